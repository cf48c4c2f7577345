/*
 * Guards the layering of the game's source folders by reading the sources as text. Sources finds
 * the repository root, reads the files, blanks comments and literals and notes each file's
 * namespace; Rooms.Uses then searches that blanked code with regular expressions for names that
 * point at a room. The tests compare the result with the MayUse table, and Rooms.FindLoop searches
 * both the table and the real uses for cycles. Blanking has to come before any search and must
 * keep every character's position, because line numbers are counted from match offsets. The game
 * files and the types per room are read lazily, once, and shared by the tests.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Breachline.Game.Tests;

/// <summary>
/// The rooms of the game layer (docs/game/rooms.md): every file sits in the room of its folder, and a
/// room uses only the rooms below it. Read from the sources: namespace declarations, using directives
/// and names qualified with a room (comments and string texts do not count).
/// </summary>
public class RoomTests
{
    /// <summary>Each room and the rooms it may use; Content may use every room, and no room uses Content.</summary>
    internal static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["Run"] = [],
        ["Weapons"] = ["Run"],
        ["Player"] = ["Run", "Weapons"],
        ["Economy"] = ["Run", "Weapons", "Player"],
        ["Enemies"] = ["Run", "Weapons", "Player", "Economy"],
        ["Allies"] = ["Run", "Weapons", "Player", "Economy", "Enemies"],
        ["Bosses"] = ["Run", "Weapons", "Player", "Economy", "Enemies"],
        ["Story"] = ["Run", "Weapons", "Player", "Economy", "Enemies", "Allies", "Bosses"],
        ["Stage"] = ["Run", "Weapons", "Player", "Economy", "Enemies", "Allies", "Bosses", "Story"],
        ["UI"] = ["Run", "Weapons", "Player", "Economy", "Enemies", "Allies", "Bosses", "Story", "Stage"],
        ["Content"] = ["Run", "Weapons", "Player", "Economy", "Enemies", "Allies", "Bosses", "Story", "Stage", "UI"],
    };

    /// <summary>
    /// Takes the third part of the path as the room, so src/Game/Enemies/A.cs must declare
    /// Breachline.Game.Enemies. A file lying directly in src/Game has its own name as that part and
    /// is reported as no room. Only Content may use deeper namespaces; elsewhere the match is
    /// exact. Faults are gathered so that one run lists them all.
    /// </summary>
    [Fact]
    public void Every_game_file_sits_in_the_room_of_its_folder()
    {
        var faults = new List<string>();
        foreach (var file in Sources.GameFiles())
        {
            string folder = file.Relative.Split('/')[2]; // src/Game/<folder>/...
            if (!MayUse.ContainsKey(folder))
                faults.Add($"{file.Relative}: the folder {folder} is no room (add it to docs/game/rooms.md and to {nameof(MayUse)})");
            else if (file.Namespace is null)
                faults.Add($"{file.Relative}: no namespace (expected Breachline.Game.{folder})");
            else if (file.Namespace != "Breachline.Game." + folder && !(folder == "Content" && file.Namespace.StartsWith("Breachline.Game.Content.", StringComparison.Ordinal)))
                faults.Add($"{file.Relative}: namespace {file.Namespace}, expected Breachline.Game.{folder}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_room_uses_a_room_it_may_not()
    {
        var faults = new List<string>();
        foreach (var file in Sources.GameFiles())
        {
            if (file.Room is not { } room || !MayUse.TryGetValue(room, out var allowed)) continue; // the test above reports it
            // A use is a fault unless it names the file's own room or one in its allowed list. A
            // name after Breachline.Game that is no room at all is in no list either, so it is
            // reported too.
            foreach (var d in Rooms.Uses(file.Code, Sources.RoomTypes))
                if (d.Room != room && Array.IndexOf(allowed, d.Room) < 0)
                    faults.Add($"{file.Relative}:{d.Line}: {room} may not use {d.Room} ({d.Text})");
        }
        // A global using set in the project file appears in no source file, so Uses could not see
        // it; the project text is searched for it separately.
        foreach (var project in new[] { "src/Game/Game.csproj" })
            foreach (Match m in Regex.Matches(File.ReadAllText(Sources.Path(project)), "<Using Include=\"(Breachline\\.Game[^\"]*)\""))
                faults.Add($"{project}: a global using of {m.Groups[1].Value} lets every room use it unseen");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_rooms_have_no_loop_in_the_table_or_in_the_code()
    {
        // The table and the code are checked apart: the table could hold a loop that no code uses
        // yet, and the code could form one through uses the table forbids.
        Assert.Null(Rooms.FindLoop(MayUse.ToDictionary(e => e.Key, e => (IEnumerable<string>)e.Value)));
        var used = new Dictionary<string, IEnumerable<string>>();
        foreach (var file in Sources.GameFiles())
        {
            if (file.Room is not { } room) continue;
            // Fetches the room's set or stores a new one. The dictionary's values are typed as
            // IEnumerable for FindLoop, hence the cast back to the HashSet that was put in.
            var set = (HashSet<string>)(used.TryGetValue(room, out var s) ? s : used[room] = new HashSet<string>());
            // A room's use of itself is left out, since FindLoop would report it as a loop of one,
            // such as "Run -> Run".
            foreach (var d in Rooms.Uses(file.Code, Sources.RoomTypes))
                if (d.Room != room) set.Add(d.Room);
        }
        Assert.Null(Rooms.FindLoop(used));
    }

    /// <summary>Engine words that are also a game sound's name, and what they name in the engine.</summary>
    static readonly Dictionary<string, string> EngineOwnWords = new() { ["hit"] = "the humanoid rig's pose clip and trigger" };

    [Fact]
    public void The_engine_names_no_game_fact()
    {
        // The layers must be registered before their names are looked up by number. The constants
        // of GameLayers supply those numbers.
        GameLayers.Register();
        var layerNames = typeof(GameLayers).GetFields().Where(f => f.IsLiteral).Select(f => Layers.LayerToName((int)f.GetValue(null)!)).ToArray();
        // A layer without a name would make the quoted search below meaningless, so this is ruled
        // out first.
        Assert.All(layerNames, n => Assert.False(string.IsNullOrEmpty(n)));
        var faults = new List<string>();
        foreach (var folder in new[] { "src/Engine", "src/Engine.Raylib" })
            foreach (var file in Sources.Read(folder))
            {
                // The raw text is needed because layer and sound names stand inside string
                // literals, which Code has blanked. The search for Breachline.Game uses Code
                // instead, so an engine comment may mention it.
                string text = File.ReadAllText(Sources.Path(file.Relative));
                if (file.Code.Contains("Breachline.Game", StringComparison.Ordinal)) faults.Add($"{file.Relative}: names the game's code (Breachline.Game)");
                // Character names are matched as whole words anywhere in the text, comments
                // included. Layer and sound names count only as a complete literal between double
                // quotes, since as bare words they may be ordinary language.
                foreach (var name in Characters.Names)
                    if (Regex.IsMatch(text, $@"\b{name}\b")) faults.Add($"{file.Relative}: names the character {name}");
                foreach (var name in layerNames)
                    if (text.Contains('"' + name + '"', StringComparison.Ordinal)) faults.Add($"{file.Relative}: names the game's layer \"{name}\"");
                foreach (var name in StockSounds.Names)
                    if (!EngineOwnWords.ContainsKey(name) && text.Contains('"' + name + '"', StringComparison.Ordinal)) faults.Add($"{file.Relative}: names the game's sound \"{name}\"");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The reader itself: what counts as a use of a room, and what does not.
    [Theory]
    [InlineData("using Breachline.Game.UI;", "UI")]
    [InlineData("global using Breachline.Game.Enemies.Feedback;", "Enemies")]
    [InlineData("using static Breachline.Game.Run.Notify;", "Run")]
    [InlineData("using Bar = Breachline.Game.UI.Reloadbar;", "UI")]
    [InlineData("var x = new Breachline.Game.Content.Scenes.SandboxAi();", "Content")]
    [InlineData("var c = UI.ControlSet.Build(w);", "UI")]
    [InlineData("class A { void F() => Game.Weapons.GrenadeArc.Velocity(a, b, 1, 2); }", "Weapons")]
    [InlineData("// using Breachline.Game.UI;", "")]
    [InlineData("/* Breachline.Game.UI.LoseScreen */ var s = \"Breachline.Game.UI\";", "")]
    [InlineData("var s = $\"{Breachline.Game.Player.PlayerController.SkillKey} pressed\";", "Player")]
    [InlineData("var p = gun.Player.ShotAnimator; var q = this.UI.Canvas;", "")]
    [InlineData("var p = Player.Transform;", "")]
    public void The_reader_sees_each_way_of_naming_a_room_and_nothing_in_comments_or_texts(string code, string expected)
    {
        // A small stand-alone type table keeps this test independent of the real sources. It
        // decides the short forms: UI.ControlSet counts because ControlSet is listed under UI,
        // while Player.Transform does not because Transform is not listed under Player.
        var types = new Dictionary<string, HashSet<string>>
        {
            ["UI"] = ["ControlSet", "Reloadbar"],
            ["Weapons"] = ["GrenadeArc"],
            ["Player"] = ["PlayerController"],
        };
        var rooms = Rooms.Uses(Sources.StripCommentsAndTexts(code), types).Select(d => d.Room).Distinct();
        Assert.Equal(expected, string.Join(",", rooms));
    }

    [Fact]
    public void A_loop_is_found_and_named()
    {
        // Run is finished first and has no uses. Player then leads to UI, and UI back to Player,
        // which is still on the path, so the loop is named from Player.
        var table = new Dictionary<string, IEnumerable<string>>
        {
            ["Run"] = [],
            ["Player"] = ["Run", "UI"],
            ["UI"] = ["Player"],
        };
        Assert.Equal("Player -> UI -> Player", Rooms.FindLoop(table));
    }
}

/// <summary>Reads which rooms a piece of code uses.</summary>
internal static class Rooms
{
    /// <summary>
    /// One use of a room: Line counts from 1 and Text is the matched source, trimmed, for the fault
    /// message.
    /// </summary>
    public readonly record struct Use(string Room, int Line, string Text);

    /// <summary>
    /// Covers plain, global, static and alias directives and captures only the first name after
    /// Breachline.Game: Breachline.Game.Enemies.Feedback gives Enemies.
    /// </summary>
    static readonly Regex UsingDirective = new(@"^[ \t]*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?Breachline\.Game\.(\w+)[\w.]*\s*;", RegexOptions.Multiline);
    /// <summary>
    /// The lookbehind in this and the next two patterns refuses a start in the middle of a word or
    /// after a dot, so gun.Player.ShotAnimator yields the pair gun and Player, never Player and
    /// ShotAnimator.
    /// </summary>
    static readonly Regex FullName = new(@"(?<![\w.])(?:global::)?Breachline\.Game\.(\w+)\b");
    static readonly Regex GameName = new(@"(?<![\w.])Game\.(\w+)\.(\w+)");
    static readonly Regex RoomName = new(@"(?<![\w.])(\w+)\.(\w+)");

    /// <summary>
    /// The uses of rooms in <paramref name="code"/> (comments and texts already blanked): using
    /// directives, names qualified from Breachline.Game, and names qualified with a room's name alone
    /// (<c>UI.ControlSet</c>) when the next name is one of that room's types, so that a property called
    /// Player is not taken for the room.
    /// </summary>
    public static List<Use> Uses(string code, IReadOnlyDictionary<string, HashSet<string>> roomTypes)
    {
        var uses = new List<Use>();
        // Offsets already accounted for. The patterns overlap, so the first pass to claim an
        // offset wins and one name is not reported twice.
        var taken = new HashSet<int>();
        void Add(string room, Match m)
        {
            if (!taken.Add(m.Index)) return;
            // Counts line breaks up to the match. This gives the line of the source file only
            // because blanking kept every line break in place.
            int line = 1;
            for (int i = 0; i < m.Index; i++) if (code[i] == '\n') line++;
            uses.Add(new Use(room, line, m.Value.Trim()));
        }
        // Claims the offset of the file's own namespace name, so that the FullName pass does not
        // take the declaration for a use.
        foreach (Match m in Regex.Matches(code, @"^[ \t]*namespace\s+[\w.]+", RegexOptions.Multiline)) taken.Add(m.Index + m.Value.IndexOf("Breachline", StringComparison.Ordinal));
        // Two offsets are claimed: the name inside the directive, to keep FullName from counting
        // it again, and, through Add, the start of the directive itself.
        foreach (Match m in UsingDirective.Matches(code)) { taken.Add(m.Index + m.Value.IndexOf("Breachline", StringComparison.Ordinal)); Add(m.Groups[1].Value, m); }
        foreach (Match m in FullName.Matches(code)) Add(m.Groups[1].Value, m);
        foreach (Match m in GameName.Matches(code))
            if (roomTypes.ContainsKey(m.Groups[1].Value)) Add(m.Groups[1].Value, m);
        // Any pair of dotted names matches here, so both halves are checked: the first must be a
        // room and the second a type of that room. The Game.X.Y pass above asks only for the room.
        foreach (Match m in RoomName.Matches(code))
            if (roomTypes.TryGetValue(m.Groups[1].Value, out var types) && types.Contains(m.Groups[2].Value)) Add(m.Groups[1].Value, m);
        return uses;
    }

    /// <summary>A loop in a table of uses, as "A -> B -> A", or null when there is none.</summary>
    public static string? FindLoop(IReadOnlyDictionary<string, IEnumerable<string>> uses)
    {
        // Depth-first search. A room on the current path has state 1, and meeting it again closes
        // a loop; a room with state 2 was fully explored without one and is not entered again.
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        string? Visit(string room)
        {
            // Drops the rooms that merely led to the loop: with the path A, B, C and a use of B
            // from C, the result is "B -> C -> B".
            if (state.TryGetValue(room, out var s))
                return s == 1 ? string.Join(" -> ", path.Skip(path.IndexOf(room)).Append(room)) : null;
            state[room] = 1;
            path.Add(room);
            // A room that is used but has no entry of its own counts as one without uses.
            if (uses.TryGetValue(room, out var next))
                foreach (var n in next)
                    if (Visit(n) is { } loop) return loop;
            path.RemoveAt(path.Count - 1);
            state[room] = 2;
            return null;
        }
        // Starts from each key in turn, because a loop need not be reachable from the first room.
        foreach (var room in uses.Keys)
            if (Visit(room) is { } loop) return loop;
        return null;
    }
}

/// <summary>The repository's source files, read once.</summary>
internal static class Sources
{
    /// <summary>
    /// Code is the blanked text, not the file's raw content. Room is null for a file without a
    /// namespace and for one in plain Breachline.Game, so callers have to skip those.
    /// </summary>
    public sealed record SourceFile(string Relative, string? Namespace, string Code)
    {
        /// <summary>"Enemies" for Breachline.Game.Enemies, "Content" for any Breachline.Game.Content namespace.</summary>
        public string? Room => Namespace is { } ns && ns.StartsWith("Breachline.Game.", StringComparison.Ordinal)
            ? ns["Breachline.Game.".Length..].Split('.')[0]
            : null;
    }

    /// <summary>
    /// Walks up from the test's output folder until a folder holds the solution file, so the tests
    /// do not depend on the working directory. Without one it throws, and nothing can be read.
    /// </summary>
    static readonly Lazy<string> root = new(() =>
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Breachline.slnx"))) return d.FullName;
        throw new InvalidOperationException("Breachline.slnx not found above " + AppContext.BaseDirectory);
    });

    /// <summary>
    /// This method hides the framework's Path class inside Sources, which is why System.IO.Path is
    /// written out here.
    /// </summary>
    public static string Path(string relative) => System.IO.Path.Combine(root.Value, relative);

    static readonly Lazy<List<SourceFile>> game = new(() => Read("src/Game"));

    /// <summary>
    /// Callers get the one shared list, so they must not change it.
    /// </summary>
    public static List<SourceFile> GameFiles() => game.Value;

    /// <summary>The types each room declares (top-level names), for names qualified with a room alone.</summary>
    public static IReadOnlyDictionary<string, HashSet<string>> RoomTypes => roomTypes.Value;

    /// <summary>
    /// Built from GameFiles on first use. Files without a room are skipped, and the files of one
    /// room add to the same set.
    /// </summary>
    static readonly Lazy<Dictionary<string, HashSet<string>>> roomTypes = new(() =>
    {
        var d = new Dictionary<string, HashSet<string>>();
        foreach (var f in GameFiles())
        {
            if (f.Room is not { } room) continue;
            if (!d.TryGetValue(room, out var set)) d[room] = set = new HashSet<string>();
            // Records the name after the declaring keyword, at any nesting depth; for a delegate
            // the return type is stepped over first, so "delegate void Done" gives Done.
            foreach (Match m in Regex.Matches(f.Code, @"\b(?:class|struct|interface|enum|record|delegate\s+\w+(?:<[^>]*>)?)\s+(\w+)")) set.Add(m.Groups[1].Value);
        }
        return d;
    });

    public static List<SourceFile> Read(string folder)
    {
        var list = new List<SourceFile>();
        var dir = Path(folder);
        // Ordinal order makes the fault lists come out the same on each machine.
        foreach (var path in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on every platform: the bin and obj test below and the split into
            // folders both rely on them.
            var rel = System.IO.Path.GetRelativePath(root.Value, path).Replace('\\', '/');
            // Build output can hold generated C# files, which are not the repository's own
            // sources.
            if (rel.Contains("/bin/", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal)) continue;
            var code = StripCommentsAndTexts(File.ReadAllText(path));
            // Searches the blanked code, so a namespace named in a comment or a string is not
            // taken. The first declaration stands for the whole file, in file-scoped or block
            // form.
            var ns = Regex.Match(code, @"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
            list.Add(new SourceFile(rel, ns.Success ? ns.Groups[1].Value : null, code));
        }
        return list;
    }

    /// <summary>
    /// The code with comments and the text of string and character literals blanked (line breaks kept,
    /// so line numbers stay), while the code inside interpolation holes stays.
    /// </summary>
    public static string StripCommentsAndTexts(string s)
    {
        var o = new StringBuilder(s.Length);
        // The one read position, shared by the loop and both local functions. Each character
        // passed adds exactly one to the output, so output and input offsets stay equal; a new
        // branch must keep to that.
        int i = 0;
        void Blank(int end)
        {
            // Stops at the end of the text, so callers may pass an end beyond it.
            for (; i < end && i < s.Length; i++) o.Append(s[i] == '\n' ? '\n' : ' ');
        }
        while (i < s.Length)
        {
            char c = s[i];
            char n = i + 1 < s.Length ? s[i + 1] : '\0';
            // A line comment ends before its line break, which is then copied as ordinary code; a
            // block comment includes its closing mark. An unclosed comment blanks the rest of the
            // file.
            if (c == '/' && n == '/') { int e = s.IndexOf('\n', i); Blank(e < 0 ? s.Length : e); }
            else if (c == '/' && n == '*') { int e = s.IndexOf("*/", i + 2, StringComparison.Ordinal); Blank(e < 0 ? s.Length : e + 2); }
            else if (c == '"' || c == '\'' || ((c == '$' || c == '@') && (n == '"' || ((n == '@' || n == '$') && i + 2 < s.Length && s[i + 2] == '"'))))
                String();
            else { o.Append(c); i++; }
        }
        return o.ToString();

        // Entered with the position on the prefix or the opening quote, and left just after the
        // closing quote or at the end of the text. It handles character literals too, since the
        // closing quote is whichever one opened it.
        void String()
        {
            bool interpolated = false, verbatim = false;
            while (s[i] is '$' or '@')
            {
                if (s[i] == '$') interpolated = true; else verbatim = true;
                o.Append(' ');
                i++;
            }
            char quote = s[i];
            if (quote == '"' && i + 2 < s.Length && s[i + 1] == '"' && s[i + 2] == '"')
            {
                // A raw string: as many quotes close it as opened it.
                int q = 0;
                while (i + q < s.Length && s[i + q] == '"') q++;
                // The search starts after the opening run of quotes, so that run cannot be taken
                // for its own end. Unclosed, the string reaches to the end of the text.
                int e = s.IndexOf(new string('"', q), i + q, StringComparison.Ordinal);
                Blank(e < 0 ? s.Length : e + q);
                return;
            }
            o.Append(' ');
            i++;
            while (i < s.Length)
            {
                char c = s[i];
                // Passes the backslash and the character after it together, so an escaped quote
                // does not end the literal. In a verbatim string a backslash is plain text and is
                // not handled here.
                if (!verbatim && c == '\\') { Blank(i + 2); continue; }
                if (c == quote)
                {
                    // In a verbatim string a doubled quote stands for one quote in the text, so
                    // the literal goes on.
                    if (verbatim && i + 1 < s.Length && s[i + 1] == quote) { Blank(i + 2); continue; }
                    o.Append(' ');
                    i++;
                    return;
                }
                if (interpolated && c == '{')
                {
                    // A doubled brace is a literal brace, not the start of a hole. For a real hole
                    // only the code stays: in $"{a} x" the result is three blanks, a, and four
                    // blanks.
                    if (i + 1 < s.Length && s[i + 1] == '{') { Blank(i + 2); continue; }
                    // The hole: code up to its closing brace, strings inside it handled in turn.
                    o.Append(' ');
                    i++;
                    int depth = 1;
                    // The depth counter keeps braces inside the hole, such as an object
                    // initializer's, from ending it: the inner pair takes it from 1 to 2 and back,
                    // and is copied as code.
                    while (i < s.Length && depth > 0)
                    {
                        char h = s[i];
                        // Calls itself for a literal inside the hole, so that its text is blanked
                        // and a brace in it does not disturb the depth.
                        if (h == '"' || h == '\'' || ((h == '$' || h == '@') && i + 1 < s.Length && s[i + 1] == '"')) { String(); continue; }
                        if (h == '{') depth++;
                        else if (h == '}' && --depth == 0) { o.Append(' '); i++; break; }
                        o.Append(h);
                        i++;
                    }
                    continue;
                }
                o.Append(c == '\n' ? '\n' : ' ');
                i++;
            }
        }
    }
}
