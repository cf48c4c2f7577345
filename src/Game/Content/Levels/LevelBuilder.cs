using System.Globalization;
using System.Numerics;
using System.Reflection;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.Stage;

namespace Breachline.Game.Content.Levels;

/// <summary>Colours of a level's built geometry.</summary>
public sealed record LevelStyle(Color Floor, Color FloorAlt, Color Wall, Color WallTop)
{
    public static readonly LevelStyle Default = new(Color.FromHex(0x39404E), Color.FromHex(0x343A47), Color.FromHex(0x7E879A), Color.FromHex(0xA4ADBF));
}

/// <summary>The boxes a built level is made of, for colliders and the walkable-area bake.</summary>
public sealed class LevelGeometry : Component
{
    /// <summary>
    /// Centres and full sizes in world metres, one entry per merged rectangle rather than per tile.
    /// </summary>
    public List<(Vector3 Center, Vector3 Size)> floorBoxes = new();
    public List<(Vector3 Center, Vector3 Size)> wallBoxes = new();
    public float cell = 1f;
}

/// <summary>
/// Where one world reads its level files: the game's own folder unless told otherwise (a test's folder of
/// changed copies, a mod's folder).
/// </summary>
public sealed class LevelFiles : WorldSystem
{
    public string Directory { get; set; } = LevelBuilder.LevelsDirectory;

    public static LevelFiles Of(World world) => world.GetSystem<LevelFiles>();
}

/// <summary>
/// Builds a level from its map: the floor and the walls merged into one mesh each (few draw calls), their
/// merged boxes as static colliders and as the walkable area's floors and obstacles, marker objects,
/// templates on tiles and the placed objects with their settings. Problems are logged as warnings with
/// line numbers; what can be built is built.
/// </summary>
public static class LevelBuilder
{
    public const float FloorThickness = 0.2f;
    /// <summary>The most tiles with a mark or a template a level builds (the shipped levels have a few dozen).</summary>
    public const int MaxMarkedTiles = 300;

    /// <summary>Where the game's level files are, next to the game: Content/Levels.</summary>
    public static string LevelsDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    public static GameObject Build(World world, LevelMap map, LevelStyle? style = null)
    {
        style ??= LevelStyle.Default;
        foreach (var p in map.Problems) world.Log.Warning(map.Describe(p));
        var root = world.CreateObject("Level " + map.Name);
        var geo = root.AddComponent<LevelGeometry>();
        geo.cell = map.Cell;

        var floor = world.CreateObject("Floor", Vector3.Zero, root.Transform);
        floor.Tag = "floor";
        // The walkable area insets each floor by the agent's radius; floors that meet must overlap by as
        // much, or their seam would block agents. Edges on walls keep their margin from the wall obstacles.
        float overlap = NavMesh.Of(world).Settings.AgentRadius + 0.01f;
        foreach (var r in map.MergedRects(LevelMap.IsFloor))
        {
            var (c, size) = map.RectBox(r, -FloorThickness, FloorThickness);
            geo.floorBoxes.Add((c, size));
            var piece = world.CreateObject("Floor Box", c, floor.Transform);
            piece.Tag = "floor";
            piece.AddComponent<BoxCollider>().Size = size;
            piece.AddComponent<NavSurface>().Size = size + new Vector3(2f * overlap, 0f, 2f * overlap);
        }
        var floorMesh = new MeshBuilder();
        // The floor draws as a checker of two tones so that movement reads at a glance.
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
            {
                if (!LevelMap.IsFloor(map.Tile(x, z))) continue;
                var t = map.TileCenter(x, z);
                floorMesh.Color(((x + z) & 1) == 0 ? style.Floor : style.FloorAlt)
                    .Box(new Vector3(t.X, -FloorThickness / 2, t.Z), new Vector3(map.Cell, FloorThickness, map.Cell));
            }
        MeshRenderer.Add(floor, floorMesh.Build(map.Name + "-floor"), Color.White, "floor");

        var walls = world.CreateObject("Walls", Vector3.Zero, root.Transform);
        walls.Tag = "Wall";
        walls.Layer = GameLayers.Wall;
        var wallMesh = new MeshBuilder();
        foreach (var r in map.MergedRects(LevelMap.IsWall))
        {
            var (c, size) = map.RectBox(r, 0f, map.WallHeight);
            geo.wallBoxes.Add((c, size));
            wallMesh.Color(style.Wall).Box(c, size);
            wallMesh.Color(style.WallTop).Box(c + new Vector3(0, size.Y / 2 + 0.01f, 0), new Vector3(size.X, 0.02f, size.Z));
            // One static box per merged run of wall tiles: it stops bodies, bullets and rays, and agents walk around it.
            var box = world.CreateObject("Wall", c, walls.Transform);
            box.Tag = "Wall";
            box.Layer = GameLayers.Wall;
            box.AddComponent<BoxCollider>().Size = size;
            box.AddComponent<NavObstacle>().Size = size;
        }
        if (geo.wallBoxes.Count > 0) MeshRenderer.Add(walls, wallMesh.Build(map.Name + "-walls"), Color.White, "wall");

        var missingTiles = new HashSet<string>(StringComparer.Ordinal);   // a missing tile template is told once, not per tile
        int marked = 0;
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
            {
                char ch = map.Tile(x, z);
                if (!map.Marks.ContainsKey(ch) && !map.TileTemplates.ContainsKey(ch)) continue;
                // Each marked tile is an object: a damaged map of nothing but marks would build for minutes.
                if (++marked > MaxMarkedTiles)
                {
                    if (marked == MaxMarkedTiles + 1) world.Log.Warning($"Level \"{map.Label}\": more than {MaxMarkedTiles} marked tiles; the rest are plain floor");
                    continue;
                }
                if (map.Marks.TryGetValue(ch, out var markName))
                    world.CreateObject(markName, map.TileCenter(x, z), root.Transform);
                else if (map.TileTemplates.TryGetValue(ch, out var template))
                    Place(world, map, new Placement(template, map.TileCenter(x, z).X, map.TileCenter(x, z).Z, 0f, [], map.LetterLines.GetValueOrDefault(ch)), missingTiles);
            }

        var placed = new List<(Placement Line, GameObject Object)>();
        foreach (var p in map.Placements)
        {
            var go = Place(world, map, p);
            if (go.Exists()) placed.Add((p, go));
        }
        LevelLinks.Wire(world, map, root, placed);
        return root;
    }

    /// <summary>A level file larger than this is refused as damaged (the shipped ones are a few kilobytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads and parses a level file in the world's level folder (<see cref="LevelFiles"/>; a file name, or a
    /// path below it). A missing, unreadable, binary or oversized file, or one without a floor to stand on,
    /// is logged as an error and gives null: the caller skips the level.
    /// </summary>
    public static LevelMap? Load(World world, string fileName)
    {
        var dir = LevelFiles.Of(world).Directory;
        var path = Path.Combine(dir, fileName);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                world.Log.Error($"Level file \"{fileName}\" could not be read: it is larger than {MaxFileBytes} bytes");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            world.Log.Error($"Level file \"{fileName}\" not found in {dir}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Level file \"{fileName}\" could not be read: {e.Message}");
            return null;
        }
        if (text.Contains('\0'))
        {
            world.Log.Error($"Level file \"{fileName}\" could not be read: it is not a text file");
            return null;
        }
        var map = LevelMap.Parse(text);
        map.Source = fileName;
        if (!map.HasFloor)
        {
            foreach (var p in map.Problems) world.Log.Warning(map.Describe(p));
            world.Log.Error($"Level file \"{fileName}\" has no floor to stand on; the level is skipped");
            return null;
        }
        return map;
    }

    /// <summary>
    /// Where the player starts: the level's first mark of this name, else the map's centre when there is
    /// floor there (warned when <paramref name="warnAtCentre"/>), else (a file that lost its mark) the floor
    /// tile nearest the centre, with a warning, so the player never starts over the void or in a wall.
    /// </summary>
    public static Vector3 Spawn(World world, LevelMap map, GameObject level, string mark, bool warnAtCentre = true)
    {
        var marks = new List<Transform>();
        Markers(level, mark, marks);
        if (marks.Count > 0) return marks[0].Position;
        var best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        for (int z = 0; z < map.Depth; z++)
            for (int x = 0; x < map.Width; x++)
            {
                if (!LevelMap.IsFloor(map.Tile(x, z))) continue;
                var c = map.TileCenter(x, z);
                if (c.LengthSquared() < bestDistance) (best, bestDistance) = (c, c.LengthSquared());
            }
        // A floor tile touching the centre: the centre itself is floor.
        if (MathF.Sqrt(bestDistance) <= 0.75f * map.Cell)
        {
            if (warnAtCentre) world.Log.Warning($"Level \"{map.Label}\" has no {mark} mark; the player starts at its centre.");
            return Vector3.Zero;
        }
        world.Log.Warning($"Level \"{map.Label}\" has no {mark} mark; the player starts on the floor nearest its centre.");
        return best;
    }

    /// <summary>
    /// The marker objects of a built level with this name, in map order (top row first, left to right).
    /// Works during the scene's build, before the level's objects are active.
    /// </summary>
    public static void Markers(GameObject level, string name, List<Transform> into)
    {
        into.Clear();
        var t = level.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name && !child.GameObject.IsDestroyed) into.Add(child);
        }
    }

    static GameObject? Place(World world, LevelMap map, Placement p, HashSet<string>? toldOnce = null)
    {
        var where = p.Line > 0 ? $"line {p.Line}" : "a tile";
        var template = world.Templates.Get(p.Template);
        if (!template.Exists())
        {
            if (toldOnce is null || toldOnce.Add(p.Template)) world.Log.Warning($"Level \"{map.Label}\", {where}: no template \"{p.Template}\"");
            return null;
        }
        var go = world.Instantiate(template, new Vector3(p.X, template.Transform.LocalPosition.Y, p.Z), MathUtil.Yaw(p.Yaw));
        foreach (var (key, value) in p.Settings)
        {
            // Object settings and links to other objects are applied once everything is placed.
            if (Placement.IsObjectSetting(key) || LevelLinks.IsReference(value)) continue;
            var error = Apply(go, key, value);
            if (error is not null) world.Log.Warning($"Level \"{map.Label}\", {where}: {key}={value}: {error}");
        }
        return go;
    }

    /// <summary>Sets "Component.field" on the first such component of the object or its children.</summary>
    public static string? Apply(GameObject go, string key, string value)
    {
        int dot = key.IndexOf('.');
        if (dot <= 0) return "expected Component.field";
        string typeName = key[..dot], fieldName = key[(dot + 1)..];
        var list = new List<Component>();
        go.GetComponentsInChildren(list, includeInactive: true);
        var comp = list.FirstOrDefault(c => c.GetType().Name == typeName);
        if (!comp.Exists()) return $"no component {typeName}";
        var field = comp.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
        if (field is null) return $"{typeName} has no public field {fieldName}";
        object? parsed = Read(go.World, field.FieldType, value);
        if (parsed is null) return $"cannot read \"{value}\" as {field.FieldType.Name}";
        field.SetValue(comp, parsed);
        return null;
    }

    /// <summary>
    /// A setting's value as the field's type: text, whole numbers, numbers, true/false, enum names, a
    /// template by name (a GameObject field), a type with its own TryParse ("GoldSmall:5"), or an array or
    /// list of those written with commas ("a:1,b:2"). Null when it cannot be read.
    /// </summary>
    static object? Read(World world, Type t, string value)
    {
        var ci = CultureInfo.InvariantCulture;
        if (t == typeof(string)) return value;
        if (t == typeof(int)) return int.TryParse(value, NumberStyles.Integer, ci, out var i) ? i : null;
        if (t == typeof(float)) return float.TryParse(value, NumberStyles.Float, ci, out var f) && float.IsFinite(f) ? f : null;
        if (t == typeof(bool)) return bool.TryParse(value, out var b) ? b : null;
        if (t.IsEnum) return Enum.TryParse(t, value, out var en) ? en : null;
        if (t == typeof(GameObject)) return world.Templates.Get(value);
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element is not null)
        {
            var parts = value.Length == 0 ? [] : value.Split(',', StringSplitOptions.TrimEntries);
            var items = Array.CreateInstance(element, parts.Length);
            for (int k = 0; k < parts.Length; k++)
            {
                var item = element.IsArray || element.IsGenericType ? null : Read(world, element, parts[k]);
                if (item is null) return null;
                items.SetValue(item, k);
            }
            if (t.IsArray) return items;
            var list = (System.Collections.IList)Activator.CreateInstance(t)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        var tryParse = t.GetMethod("TryParse", BindingFlags.Public | BindingFlags.Static, [typeof(string), t.MakeByRefType()]);
        if (tryParse is null || tryParse.ReturnType != typeof(bool)) return null;
        var args = new object?[] { value, null };
        return (bool)tryParse.Invoke(null, args)! ? args[1] : null;
    }
}
