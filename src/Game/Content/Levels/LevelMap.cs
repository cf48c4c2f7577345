using System.Globalization;
using System.Numerics;

namespace Breachline.Game.Content.Levels;

/// <summary>One object placed by a level file: a template name, a floor position, a turn and field settings.</summary>
public sealed record Placement(string Template, float X, float Z, float Yaw, IReadOnlyList<(string Key, string Value)> Settings, int Line)
{
    /// <summary>A setting without a component ("id=", "room=", "scale=", "active="): about the placed object itself.</summary>
    public static bool IsObjectSetting(string key) => key.IndexOf('.') < 0;

    /// <summary>The value of an object setting, or null.</summary>
    public string? Get(string key)
    {
        for (int i = 0; i < Settings.Count; i++)
            if (Settings[i].Key == key) return Settings[i].Value;
        return null;
    }
}

/// <summary>One kind of enemy of the level's pool ("pool: TEMPLATE AMOUNT [once [COOLDOWN]]").</summary>
public sealed record PoolLine(string Template, int Amount, bool Once, float Cooldown, int Line);

/// <summary>
/// A level as readable text: a tile map (walls, floor, doors, markers) and a list of placed objects.
/// The format is described in docs/content.md. Parse problems are collected with their line numbers;
/// the rest of the level still builds.
/// </summary>
public sealed class LevelMap
{
    /// <summary>Rows and columns of the map beyond these are cut (a damaged file must not build a huge level).</summary>
    public const int MaxTiles = 128;
    /// <summary>Placed objects beyond this many are left out.</summary>
    public const int MaxPlacements = 500;
    /// <summary>The most enemies one "pool:" line may hold.</summary>
    public const int MaxPoolAmount = 100;
    /// <summary>How far from the map's centre (in metres) a placed object may stand.</summary>
    public const float MaxDistance = 1000f;
    /// <summary>Problems kept with their text; the rest are only counted (a damaged file gives one line each, not thousands).</summary>
    public const int MaxProblems = 50;

    public string Name { get; private set; } = "level";
    /// <summary>The file the level was read from (null for a map parsed from text); its warnings name it.</summary>
    public string? Source { get; internal set; }
    /// <summary>How warnings name the level: its file, else its name.</summary>
    public string Label => Source ?? Name;

    /// <summary>A parse problem as logged: the level, then the problem with its line ("Level "a.level", line 3: ...").</summary>
    public string Describe(string problem) => $"Level \"{Label}\"{(problem.StartsWith("line ", StringComparison.Ordinal) ? ", " : ": ")}{problem}";
    /// <summary>Metres per tile.</summary>
    public float Cell { get; private set; } = 1f;
    public float WallHeight { get; private set; } = 2f;
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public List<Placement> Placements { get; } = new();
    /// <summary>Tile letters that mark a spot with an empty named object ("mark: P PlayerSpawn").</summary>
    public Dictionary<char, string> Marks { get; } = new();
    /// <summary>Tile letters that place a template on each such tile ("tile: C Props/Crate").</summary>
    public Dictionary<char, string> TileTemplates { get; } = new();
    /// <summary>The line that gave each tile letter its meaning (its warnings name it).</summary>
    public Dictionary<char, int> LetterLines { get; } = new();
    /// <summary>The kinds of the level's enemy pool, in file order (the order the random draw indexes).</summary>
    public List<PoolLine> Pools { get; } = new();
    public List<string> Problems { get; } = new();
    /// <summary>Problems found beyond <see cref="MaxProblems"/>: counted, not kept.</summary>
    public int MoreProblems { get; private set; }
    char[,] tiles = new char[0, 0];
    bool placementsCut, rowsCut;

    /// <summary>The tile at column x, row z (row 0 is the top line of the map, the far side, +Z).</summary>
    public char Tile(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth ? tiles[x, z] : ' ';

    /// <summary>True when some tile has floor under it (a level to stand on).</summary>
    public bool HasFloor
    {
        get
        {
            for (int z = 0; z < Depth; z++)
                for (int x = 0; x < Width; x++)
                    if (IsFloor(tiles[x, z])) return true;
            return false;
        }
    }

    public static bool IsWall(char c) => c == '#';
    /// <summary>Everything that is neither wall nor void has floor under it.</summary>
    public static bool IsFloor(char c) => c != '#' && c != ' ';

    /// <summary>World centre of a tile: the map is centred on the origin, row 0 at the far (+Z) edge.</summary>
    public Vector3 TileCenter(int x, int z) =>
        new((x - (Width - 1) / 2f) * Cell, 0f, ((Depth - 1) / 2f - z) * Cell);

    public static LevelMap Parse(string text)
    {
        var map = new LevelMap();
        var rows = new List<string>();
        string section = "header";
        int lineNo = 0, mapLine = 0;
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            lineNo++;
            if (section == "map")
            {
                if (raw.Trim() == "end") { section = "header"; continue; }
                var row = raw.TrimEnd();
                if (rows.Count == MaxTiles) { map.Problem($"line {lineNo}: the map is longer than {MaxTiles} rows; the rest is cut"); rows.Add(""); }
                if (rows.Count > MaxTiles) continue;
                if (row.Length > MaxTiles)
                {
                    if (!map.rowsCut) map.Problem($"line {lineNo}: the map row is wider than {MaxTiles} tiles; the rest of each such row is cut");
                    map.rowsCut = true;
                    row = row[..MaxTiles];
                }
                rows.Add(row);
                continue;
            }
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (line == "map:") { section = "map"; mapLine = lineNo; continue; }
            if (line == "objects:") { section = "objects"; continue; }
            if (section == "objects") { map.ParsePlacement(line, lineNo); continue; }
            int colon = line.IndexOf(':');
            if (colon < 0) { map.Problem($"line {lineNo}: expected \"key: value\""); continue; }
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "name": map.Name = value; break;
                case "mark" or "tile":
                {
                    var kv = value.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (kv.Length != 2 || kv[0].Length != 1 || kv[0][0] is '#' or '.' or ' ')
                    {
                        map.Problem($"line {lineNo}: expected \"{key}: LETTER NAME\"");
                        break;
                    }
                    (key == "mark" ? map.Marks : map.TileTemplates)[kv[0][0]] = kv[1];
                    map.LetterLines[kv[0][0]] = lineNo;
                    break;
                }
                case "pool": map.ParsePool(value, lineNo); break;
                case "cell": map.Cell = map.Number(value, lineNo, map.Cell, 0.1f, 10f); break;
                case "height": map.WallHeight = map.Number(value, lineNo, map.WallHeight, 0.1f, 20f); break;
                default: map.Problem($"line {lineNo}: unknown key \"{key}\""); break;
            }
        }
        if (rows.Count > MaxTiles) rows.RemoveAt(rows.Count - 1);
        // Without its "end" the rest of the file was read as map rows: what follows is lost.
        if (section == "map") map.Problem($"line {mapLine}: the map has no \"end\" line; every line after it was read as map");
        map.Width = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        map.Depth = rows.Count;
        map.tiles = new char[map.Width, map.Depth];
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
                map.tiles[x, z] = x < rows[z].Length ? rows[z][x] : ' ';
        if (map.Depth == 0) map.Problem("the level has no map");
        if (map.MoreProblems > 0) map.Problems.Add($"{map.MoreProblems} more problems");
        return map;
    }

    void Problem(string text)
    {
        if (Problems.Count < MaxProblems) Problems.Add(text);
        else MoreProblems++;
    }

    float Number(string s, int line, float fallback, float min, float max)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Problem($"line {line}: \"{s}\" is not a number in {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    // "pool: TEMPLATE AMOUNT [once [COOLDOWN]]"
    void ParsePool(string value, int lineNo)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var ci = CultureInfo.InvariantCulture;
        bool once = parts.Length >= 3 && parts[2] == "once";
        float cooldown = 10f;
        if (parts.Length < 2 || parts.Length > 4 || !int.TryParse(parts[1], NumberStyles.Integer, ci, out var amount) || amount < 0 || amount > MaxPoolAmount
            || (parts.Length >= 3 && !once)
            || (parts.Length == 4 && (!float.TryParse(parts[3], NumberStyles.Float, ci, out cooldown) || !(cooldown >= 0f && cooldown <= 3600f))))
        {
            Problem($"line {lineNo}: expected \"pool: TEMPLATE AMOUNT [once [COOLDOWN]]\" (AMOUNT 0..{MaxPoolAmount}, COOLDOWN 0..3600 s)");
            return;
        }
        Pools.Add(new PoolLine(parts[0], amount, once, cooldown, lineNo));
    }

    // "template x z [yaw] [Component.field=value ...]"; x and z in metres from the map's centre.
    void ParsePlacement(string line, int lineNo)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3)
        {
            Problem($"line {lineNo}: a placed object needs a template name, x and z");
            return;
        }
        var ci = CultureInfo.InvariantCulture;
        if (Placements.Count >= MaxPlacements)
        {
            if (!placementsCut) Problem($"line {lineNo}: more than {MaxPlacements} placed objects; the rest are left out");
            placementsCut = true;
            return;
        }
        if (!float.TryParse(parts[1], NumberStyles.Float, ci, out var x) || !float.TryParse(parts[2], NumberStyles.Float, ci, out var z)
            || !(MathF.Abs(x) <= MaxDistance) || !(MathF.Abs(z) <= MaxDistance))
        {
            Problem($"line {lineNo}: bad position \"{parts[1]} {parts[2]}\"");
            return;
        }
        float yaw = 0;
        int i = 3;
        if (parts.Length > 3 && float.TryParse(parts[3], NumberStyles.Float, ci, out var y))
        {
            i = 4;
            if (float.IsFinite(y)) yaw = y;
            else Problem($"line {lineNo}: bad turn \"{parts[3]}\"");
        }
        var settings = new List<(string, string)>();
        for (; i < parts.Length; i++)
        {
            int eq = parts[i].IndexOf('=');
            if (eq <= 0) { Problem($"line {lineNo}: expected Component.field=value, not \"{parts[i]}\""); continue; }
            settings.Add((parts[i][..eq], parts[i][(eq + 1)..]));
        }
        Placements.Add(new Placement(parts[0], x, z, yaw, settings, lineNo));
    }

    /// <summary>
    /// Tiles of one kind merged into few axis-aligned rectangles (runs along rows, then equal runs down
    /// the rows), in tile units: (x, z, width, depth).
    /// </summary>
    public List<(int X, int Z, int W, int D)> MergedRects(Func<char, bool> kind)
    {
        var result = new List<(int, int, int, int)>();
        var open = new Dictionary<(int x, int w), int>(); // run -> index in result of the rect still growing
        for (int z = 0; z < Depth; z++)
        {
            var next = new Dictionary<(int, int), int>();
            int x = 0;
            while (x < Width)
            {
                if (!kind(tiles[x, z])) { x++; continue; }
                int start = x;
                while (x < Width && kind(tiles[x, z])) x++;
                var run = (start, x - start);
                if (open.TryGetValue(run, out var idx))
                {
                    var r = result[idx];
                    result[idx] = (r.Item1, r.Item2, r.Item3, r.Item4 + 1);
                    next[run] = idx;
                }
                else
                {
                    result.Add((start, z, x - start, 1));
                    next[run] = result.Count - 1;
                }
            }
            open = next;
        }
        return result;
    }

    /// <summary>World centre and size of a merged tile rectangle, at the given height and thickness.</summary>
    public (Vector3 Center, Vector3 Size) RectBox((int X, int Z, int W, int D) r, float bottom, float height)
    {
        var a = TileCenter(r.X, r.Z);
        var b = TileCenter(r.X + r.W - 1, r.Z + r.D - 1);
        var center = (a + b) / 2f;
        return (new Vector3(center.X, bottom + height / 2f, center.Z), new Vector3(r.W * Cell, height, r.D * Cell));
    }
}
