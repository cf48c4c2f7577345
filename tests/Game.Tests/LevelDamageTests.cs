using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Levels;
using Breachline.Game.Run;
using Breachline.Game.Stage;

namespace Breachline.Game.Tests;

/// <summary>
/// Damaged copies of the shipped level files, as a modder or a broken install may leave them: each is
/// loaded through its scene and played for a few seconds with the player standing and firing. Nothing may
/// escape as an exception, the frame loop goes on, every problem is logged once naming the file and its
/// line, and nothing keeps growing while the level runs. The damages are drawn per file with a fixed seed.
/// </summary>
public class LevelDamageTests
{
    public enum Damage
    {
        DropLine, RepeatLine, CutLine, Garbage, NaN, Huge, MinusOne, UnknownTemplate, UnknownComponent,
        MissingLink, WrongKindLink, EmptyPool, ExitCount, Empty, Binary, HugeFile, HugeMap, MarkedMap,
    }

    /// <summary>A warning or error the damage must give: its text names the file (and the line, when there is one).</summary>
    sealed record Expect(int Line, string Text);

    /// <summary>Expect lines: about the file as read (it is refused), or about the level as a whole.</summary>
    const int FileAsRead = 0, WholeLevel = -1;

    /// <summary>The shipped level files (the scene of each is named as the file).</summary>
    static string[] Shipped() =>
        Directory.GetFiles(LevelBuilder.LevelsDirectory, "*.level").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    const int DamagesPerFile = 3;

    /// <summary>Every file gets three damages and every damage is tried on three files; where in the file it strikes comes from the seed.</summary>
    public static TheoryData<string, Damage, int> Cases()
    {
        var data = new TheoryData<string, Damage, int>();
        var files = Shipped();
        var kinds = Enum.GetValues<Damage>();
        var rng = new System.Random(20270103);
        int k = 0;
        foreach (var file in files)
            for (int i = 0; i < DamagesPerFile; i++)
                data.Add(file, kinds[k++ % kinds.Length], rng.Next());
        return data;
    }

    static readonly Regex NumberToken = new(@"(?<=^|[\s=,:])-?\d+(\.\d+)?(?=$|[\s,])", RegexOptions.Compiled);

    /// <summary>The damaged text and what it must log.</summary>
    /// <summary>The damaged text, what it must log and, for the failure report, what changed.</summary>
    static (byte[] Bytes, List<Expect> Expected) Apply(string text, Damage damage, int seed, out string note)
    {
        note = "";
        var rng = new System.Random(seed);
        var lines = text.Replace("\r", "").Split('\n').ToList();
        var expected = new List<Expect>();
        // Lines that mean something (not blank, not only a comment), and which section each is in.
        var meaningful = new List<int>();
        var objectLines = new List<int>();
        int mapLine = -1, objectsLine = -1;
        string section = "header";
        for (int i = 0; i < lines.Count; i++)
        {
            var t = lines[i].Trim();
            if (section == "map") { if (t == "end") section = "header"; meaningful.Add(i); continue; }
            var code = t.Contains('#') ? t[..t.IndexOf('#')].Trim() : t;
            if (code.Length == 0) continue;
            meaningful.Add(i);
            if (code == "map:") { section = "map"; mapLine = i; }
            else if (code == "objects:") { section = "objects"; objectsLine = i; }
            else if (section == "objects") objectLines.Add(i);
        }
        int Pick(List<int> from) => from[rng.Next(from.Count)];
        // New object lines go right after "objects:" (one is added at the end when the file has none).
        int InsertObject(string line)
        {
            if (objectsLine < 0) { lines.Add("objects:"); objectsLine = lines.Count - 1; }
            lines.Insert(objectsLine + 1, line);
            return objectsLine + 2;   // its 1-based line number
        }
        byte[] Text() => Encoding.UTF8.GetBytes(string.Join("\n", lines));

        switch (damage)
        {
            case Damage.DropLine: lines.RemoveAt(Pick(meaningful)); break;
            case Damage.RepeatLine: { int i = Pick(meaningful); lines.Insert(i, lines[i]); break; }
            case Damage.CutLine: { int i = Pick(meaningful); lines[i] = lines[i][..rng.Next(lines[i].Length)]; note = $"line {i + 1} now \"{lines[i]}\""; break; }
            case Damage.Garbage or Damage.NaN or Damage.Huge or Damage.MinusOne:
            {
                var spots = new List<(int Line, Match M)>();
                foreach (int i in meaningful)
                    if (i < mapLine || i > mapLine && lines[i].Trim() != "end" && objectsLine >= 0 && i > objectsLine)
                        foreach (Match m in NumberToken.Matches(StripComment(lines[i]))) spots.Add((i, m));
                if (spots.Count == 0) break;
                var (line, match) = spots[rng.Next(spots.Count)];
                var with = damage switch { Damage.Garbage => "zz9", Damage.NaN => "NaN", Damage.Huge => "1e30", _ => "-1" };
                lines[line] = lines[line][..match.Index] + with + lines[line][(match.Index + match.Length)..];
                // Nothing can read garbage or NaN as a number: the line is named. A huge or negative number may be fine.
                if (damage is Damage.Garbage or Damage.NaN) expected.Add(new Expect(line + 1, ""));
                break;
            }
            case Damage.UnknownTemplate:
            {
                if (objectLines.Count == 0) { expected.Add(new Expect(InsertObject("Nowhere/Thing 0 0"), "no template \"Nowhere/Thing\"")); break; }
                int i = Pick(objectLines);
                var t = lines[i].TrimStart();
                lines[i] = "  Nowhere/Thing" + t[t.IndexOf(' ')..];
                expected.Add(new Expect(i + 1, "no template \"Nowhere/Thing\""));
                break;
            }
            case Damage.UnknownComponent:
            {
                int i = objectLines.Count > 0 ? Pick(objectLines) : -1;
                if (i < 0) { expected.Add(new Expect(InsertObject("Rooms/Key 0 0 NoSuchPart.value=1"), "no component NoSuchPart")); break; }
                var withField = Regex.Match(lines[i], @"(?<=\s)[A-Za-z]+(?=\.[A-Za-z]+=)");
                lines[i] = withField.Success
                    ? lines[i][..withField.Index] + "NoSuchPart" + lines[i][(withField.Index + withField.Length)..]
                    : StripComment(lines[i]) + " NoSuchPart.value=1";
                expected.Add(new Expect(i + 1, "no component NoSuchPart"));
                break;
            }
            case Damage.MissingLink:
            {
                var link = meaningful.Where(i => lines[i].Contains("=@")).ToList();
                if (link.Count > 0)
                {
                    int i = Pick(link);
                    lines[i] = Regex.Replace(lines[i], @"=@[A-Za-z0-9_]+", "=@nowhere");
                    expected.Add(new Expect(i + 1, "no placed object with id \"nowhere\""));
                }
                else expected.Add(new Expect(InsertObject("Rooms/FuseBox 0 0 ElecBox.roomOn=@nowhere"), "no placed object with id \"nowhere\""));
                break;
            }
            case Damage.WrongKindLink:
            {
                // A fuse box's fuse list names a lamp: the lamp has no Key.
                int box = InsertObject("Rooms/FuseBox 0 0 ElecBox.fuseList=@lamp");
                InsertObject("Rooms/Lights 1 1 id=lamp");
                expected.Add(new Expect(box + 1, "has no Key"));
                break;
            }
            case Damage.EmptyPool:
            {
                bool empty = rng.Next(2) == 0;
                lines.Insert(mapLine, empty ? "pool:" : "pool: Nowhere/Enemy 3");
                expected.Add(new Expect(mapLine + 1, empty ? "expected \"pool: TEMPLATE AMOUNT" : "no template \"Nowhere/Enemy\""));
                break;
            }
            case Damage.ExitCount:
            {
                var exit = meaningful.Where(i => lines[i].Contains("PintuPindahLevel.LockedDoor=")).ToList();
                if (exit.Count > 0)
                {
                    int i = Pick(exit);
                    lines[i] = Regex.Replace(lines[i], @"LockedDoor=(\d+)", m => "LockedDoor=" + (int.Parse(m.Groups[1].Value) + 1));
                    expected.Add(new Expect(i + 1, "the exit waits for"));
                }
                else expected.Add(new Expect(InsertObject("Rooms/Exit 0 0 PintuPindahLevel.LockedDoor=5"), "the exit waits for 5 rooms"));
                break;
            }
            case Damage.Empty:
                expected.Add(new Expect(FileAsRead, "has no floor to stand on"));
                return ([], expected);
            case Damage.Binary:
            {
                var bytes = new byte[4096 + rng.Next(4096)];
                rng.NextBytes(bytes);
                bytes[rng.Next(bytes.Length)] = 0;
                expected.Add(new Expect(FileAsRead, "could not be read: it is not a text file"));
                return (bytes, expected);
            }
            case Damage.MarkedMap:
                // A map of nothing but spawn marks: each would be an object.
                lines.InsertRange(mapLine + 1, Enumerable.Repeat(new string('S', 200), 100));
                lines.Insert(mapLine, "mark: S EnemySpawn");
                expected.Add(new Expect(WholeLevel, $"more than {LevelBuilder.MaxMarkedTiles} marked tiles"));
                break;
            case Damage.HugeFile:
            {
                // Past the size any level has: refused whole.
                var sb = new StringBuilder(text);
                while (sb.Length <= LevelBuilder.MaxFileBytes) sb.Append("# padding padding padding padding padding padding\n");
                expected.Add(new Expect(FileAsRead, "could not be read: it is larger than"));
                return (Encoding.UTF8.GetBytes(sb.ToString()), expected);
            }
            case Damage.HugeMap:
            {
                // A vast map and thousands of placed objects: cut to size, each cut told once.
                var row = new string('.', 600);
                lines.InsertRange(mapLine + 1, Enumerable.Repeat(row, 600));
                expected.Add(new Expect(mapLine + 2, "wider than"));
                expected.Add(new Expect(mapLine + 1 + LevelMap.MaxTiles + 1, "longer than"));
                for (int i = 0; i < LevelMap.MaxPlacements + 100; i++) lines.Add("  Rooms/Key " + (i % 7) + " " + (i % 5));
                if (objectsLine < 0) lines.Insert(lines.Count - LevelMap.MaxPlacements - 100, "objects:");
                break;
            }
        }
        return (Text(), expected);
    }

    static string StripComment(string line) => line.Contains('#') ? line[..line.IndexOf('#')].TrimEnd() : line;

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_level_file_loads_plays_and_says_what_is_wrong(string file, Damage damage, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("breachline-levels-");
        try
        {
            foreach (var f in Shipped()) File.Copy(Path.Combine(LevelBuilder.LevelsDirectory, f), Path.Combine(dir.FullName, f));
            var (bytes, expected) = Apply(File.ReadAllText(Path.Combine(LevelBuilder.LevelsDirectory, file)), damage, seed, out var note);
            File.WriteAllBytes(Path.Combine(dir.FullName, file), bytes);

            var host = new HeadlessHost(seed: 1);
            var w = host.World;
            GameContent.Register(w);
            LevelFiles.Of(w).Directory = dir.FullName;
            var scene = Path.GetFileNameWithoutExtension(file);
            Assert.True(w.Scenes.Exists(scene), scene);
            Assert.True(host.Load(scene));
            host.Step();
            var loaded = w.Log.Entries.Count;

            // The player stands and fires; a choice that pauses the level (the reward between levels) takes the focused one.
            void Play(float seconds)
            {
                for (float t = 0f; t < seconds; t += 0.25f)
                {
                    if (w.Time.TimeScale == 0f) host.Tap(Key.Enter);
                    host.Send(InputEvent.MouseDown(MouseButton.Left));
                    host.RunSeconds(0.25f);
                }
            }
            Play(1.5f);
            int objectsMid = w.ObjectCount, logMid = w.Log.Entries.Count;
            Play(1.5f);
            host.Send(InputEvent.MouseUp(MouseButton.Left));
            host.Step();

            var report = $"{file} {damage} {seed} {note} {string.Join(" ", expected)}:\n" + string.Join("\n", w.Log.Entries.Where(e => e.Level != LogLevel.Info).Take(30).Select(e => e.Text));
            Assert.True(w.Log.Exceptions == 0, report);
            // The level may have been left (a player put down on its exit): the loop still went on.
            Assert.True(w.Time.UnscaledNow > 2.9f, $"time {w.Time.Now} unscaled {w.Time.UnscaledNow} scale {w.Time.TimeScale} requests {w.Time.ScaleRequestCount} frames {host.Frames}\n{report}");   // the frame loop went on

            // Each problem once: no warning or error is logged twice, and each one the damage must give names the file and its line.
            var problems = w.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text).ToList();
            var twice = problems.GroupBy(t => t).FirstOrDefault(g => g.Count() > 1);
            Assert.True(twice is null, $"logged {twice?.Count()} times: {twice?.Key}\n{report}");
            foreach (var e in expected)
            {
                var named = e.Line switch
                {
                    FileAsRead => $"Level file \"{file}\" ",
                    WholeLevel => $"Level \"{file}\": ",
                    _ => $"Level \"{file}\", line {e.Line}: ",
                };
                Assert.True(problems.Any(t => t.StartsWith(named, StringComparison.Ordinal) && t.Contains(e.Text, StringComparison.Ordinal)),
                    $"expected \"{named}...{e.Text}\"\n{report}");
            }

            // Nothing keeps growing: few objects made and next to nothing logged in the second half of play.
            Assert.True(w.ObjectCount <= objectsMid + 40, $"objects {objectsMid} -> {w.ObjectCount}\n{report}");
            Assert.True(w.Log.Entries.Count - logMid <= 20, $"log {logMid} -> {w.Log.Entries.Count}\n{report}");
            Assert.True(loaded < 200, $"{loaded} log lines while loading\n{report}");
            var player = w.FindWithTag("Player");
            if (player.Exists()) Assert.True(float.IsFinite(player.Transform.Position.Length()) && player.Transform.Position.Y > -50f, $"player at {player.Transform.Position}\n{report}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>
/// A level the run reaches without its file, an exit to a scene the game does not have and a queued name
/// that is no scene: each is an error and the run goes on to a level, never stuck where it stands.
/// </summary>
public class MissingLevelTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public World W => Host.World;
        readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("breachline-levels-");
        public string Dir => dir.FullName;

        /// <summary>The shipped files but <paramref name="missing"/>, and <paramref name="changed"/> as given.</summary>
        public Rig(string? missing = null, (string File, string Text)? changed = null)
        {
            foreach (var f in Directory.GetFiles(LevelBuilder.LevelsDirectory, "*.level"))
                if (Path.GetFileName(f) != missing) File.Copy(f, Path.Combine(Dir, Path.GetFileName(f)));
            if (changed is { } c) File.WriteAllText(Path.Combine(Dir, c.File), c.Text);
            GameContent.Register(W);
            LevelFiles.Of(W).Directory = Dir;
        }

        /// <summary>Puts the player on the level's exit pad once it is armed, and waits for the next scene.</summary>
        public string LeaveByTheExit()
        {
            var from = W.Scenes.ActiveScene.Name;
            Play(1.2f);
            var pad = Live.OrFail(W.FindObjectOfType<LevelExitPad>(), "the level has an exit");
            var player = Live.OrFail(W.FindWithTag("Player"), "the level has a player");
            player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            player.Transform.Position = pad.Transform.Position;
            Assert.True(Host.StepUntil(() => W.Scenes.ActiveScene.Name != from, 5f), "still in " + from);
            return W.Scenes.ActiveScene.Name;
        }

        /// <summary>Plays on; a choice that pauses the level (the reward as it starts) takes the focused one.</summary>
        public void Play(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.25f)
            {
                if (W.Time.TimeScale == 0f) Host.Tap(Key.Enter);
                Host.RunSeconds(0.25f);
            }
        }

        public void Dispose() => dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData("Level_Play_Boss_01")]   // a level of rooms
    [InlineData("Level_Play_07")]        // a level of the run's middle
    public void A_queued_level_without_its_file_opens_with_an_error_a_floor_and_an_exit_to_the_runs_next_level(string scene)
    {
        using var rig = new Rig(missing: scene + ".level");
        Assert.True(rig.Host.Load(scene));
        rig.Host.Step();
        Assert.Equal(1, rig.W.Log.Count($"Level file \"{scene}.level\" not found in {rig.Dir}"));
        var next = LevelLoader.Instance!.Queue.First();
        Assert.Equal(next, rig.LeaveByTheExit());
        Assert.Equal(0, rig.W.Log.Exceptions);
    }

    [Fact]
    public void A_run_level_that_lost_its_start_and_its_exit_starts_the_player_on_its_floor_and_gets_an_exit()
    {
        var lines = File.ReadAllLines(Path.Combine(LevelBuilder.LevelsDirectory, "Level_Play_07.level"))
            .Where(l => !l.StartsWith("mark: P ", StringComparison.Ordinal) && !l.StartsWith("tile: E ", StringComparison.Ordinal));
        using var rig = new Rig(changed: ("Level_Play_07.level", string.Join("\n", lines)));
        Assert.True(rig.Host.Load("Level_Play_07"));
        rig.Host.Step();
        Assert.Equal(1, rig.W.Log.Count("Level \"Level_Play_07.level\" has no PlayerSpawn mark; the player starts on the floor nearest its centre."));
        Assert.Equal(1, rig.W.Log.Count("Level \"Level_Play_07.level\" has no exit; an exit pad to the run's next level is placed near the start."));
        var player = Live.OrFail(rig.W.FindWithTag("Player"), "the level has a player");
        rig.Play(2f);
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.5f);   // on the floor, not falling through the void
        var next = LevelLoader.Instance!.Queue.First();
        Assert.Equal(next, rig.LeaveByTheExit());
        Assert.Equal(0, rig.W.Log.Exceptions);
    }

    [Fact]
    public void An_exit_to_a_scene_the_game_does_not_have_is_an_error_and_leads_to_the_runs_next_level()
    {
        var text = File.ReadAllText(Path.Combine(LevelBuilder.LevelsDirectory, "level_intro_upper.level"))
            .Replace("LevelExitPad.scene=level_intro_lower", "LevelExitPad.scene=level_nowhere");
        using var rig = new Rig(changed: ("level_intro_upper.level", text));
        Assert.True(rig.Host.Load("level_intro_upper"));
        rig.Host.Step();
        var next = LevelLoader.Instance!.Queue.First();
        Assert.Equal(next, rig.LeaveByTheExit());
        Assert.Equal(1, rig.W.Log.Count("The level exit's scene \"level_nowhere\" does not exist; the exit leads to the run's next level."));
        Assert.Equal(0, rig.W.Log.Exceptions);
    }

    [Fact]
    public void A_queued_name_that_is_no_scene_is_passed_over_with_an_error()
    {
        using var rig = new Rig();
        var loader = rig.W.CreateObject("LevelLoader", Vector3.Zero);
        loader.SetActive(false);
        var levels = loader.AddComponent<LevelLoader>();
        levels.resumeQueue = ["Level_Nowhere", "Level_Play_06"];
        loader.SetActive(true);
        levels.LoadNextLevel();
        rig.Host.Step();
        Assert.Equal("Level_Play_06", rig.W.Scenes.ActiveScene.Name);
        Assert.Equal(1, rig.W.Log.Count("Queued level \"Level_Nowhere\" is not a scene; the run goes on to the next."));
        Assert.Equal(0, rig.W.Log.Exceptions);
    }
}
