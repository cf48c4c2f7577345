using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.Run;
using Breachline.Game.Stage;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Levels;

/// <summary>
/// What a level file says about its placed objects beyond their own fields, applied once every object is
/// placed: the object settings (<c>id=</c>, <c>room=</c>, <c>scale=</c>, <c>active=</c>), links to other
/// objects by id (<c>Component.field=@id,@id</c>), the rooms (a room door gets the spawners, roofs and
/// hints of its room), the icons of keys and fuses in the item bar, the enemy pool of the <c>pool:</c>
/// lines, and a check that every level exit counts down as many rooms and fuse boxes as the level has.
/// Mistakes are warnings with their line; the rest of the level still builds.
/// </summary>
public static class LevelLinks
{
    /// <summary>A setting value that names other placed objects: "@id" or "@a,@b".</summary>
    public static bool IsReference(string value) => value.StartsWith('@');

    public static void Wire(World world, LevelMap map, GameObject root, List<(Placement Line, GameObject Object)> placed)
    {
        void Warn(Placement? p, string text) =>
            world.Log.Warning(p is null ? $"Level \"{map.Label}\": {text}" : $"Level \"{map.Label}\", line {p.Line}: {text}");

        // Ids first: links may point forward in the file.
        var ids = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (p, go) in placed)
        {
            var id = p.Get("id");
            if (id is null) continue;
            if (id.Length == 0 || !ids.TryAdd(id, go)) Warn(p, $"id \"{id}\" is empty or used twice");
        }

        var hidden = new List<GameObject>();
        foreach (var (p, go) in placed)
        {
            foreach (var (key, value) in p.Settings)
            {
                string? error = null;
                if (Placement.IsObjectSetting(key))
                {
                    switch (key)
                    {
                        case "id" or "room": break;
                        case "scale":
                            if (ParseScale(value) is { } scale) go.Transform.LocalScale = scale;
                            else error = $"expected X,Y,Z or X,Z (each above 0, at most {MaxScale})";
                            break;
                        case "active":
                            if (!bool.TryParse(value, out var on)) error = "expected true or false";
                            else if (!on) hidden.Add(go);
                            break;
                        default: error = "unknown object setting (id, room, scale, active)"; break;
                    }
                }
                else if (IsReference(value)) error = ApplyReference(go, key, value, ids);
                if (error is not null) Warn(p, $"{key}={value}: {error}");
            }
        }

        WireRooms(placed, Warn);
        AddItemIcons(world, placed);
        AddPool(world, map, root, Warn);
        CheckExits(placed, Warn);

        // Switched off last, so every link above could still find what it needs.
        foreach (var go in hidden) go.SetActive(false);
    }

    /// <summary>The largest scale a level may give an object (a room's roof is some tens of metres).</summary>
    public const float MaxScale = 1000f;

    static Vector3? ParseScale(string value)
    {
        var parts = value.Split(',');
        var ci = CultureInfo.InvariantCulture;
        var n = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, ci, out n[i]) || !(n[i] > 0f && n[i] <= MaxScale)) return null;
        return parts.Length switch
        {
            3 => new Vector3(n[0], n[1], n[2]),
            2 => new Vector3(n[0], 1f, n[1]),
            _ => null,
        };
    }

    /// <summary>
    /// Sets "Component.field" to placed objects named by id: a field of type scene object, transform or
    /// component (the first of that type on the object or its children), or a list or array of them.
    /// </summary>
    public static string? ApplyReference(GameObject go, string key, string value, IReadOnlyDictionary<string, GameObject> ids)
    {
        int dot = key.IndexOf('.');
        string typeName = key[..dot], fieldName = key[(dot + 1)..];
        var comps = new List<Component>();
        go.GetComponentsInChildren(comps, includeInactive: true);
        var comp = comps.FirstOrDefault(c => c.GetType().Name == typeName);
        if (!comp.Exists()) return $"no component {typeName}";
        var field = comp.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
        if (field is null) return $"{typeName} has no public field {fieldName}";

        var targets = new List<GameObject>();
        foreach (var part in value.Split(','))
        {
            var id = part.Trim().TrimStart('@');
            if (!part.Trim().StartsWith('@') || !ids.TryGetValue(id, out var target)) return $"no placed object with id \"{id}\"";
            targets.Add(target);
        }

        var type = field.FieldType;
        var element = type.IsArray ? type.GetElementType()! :
            type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element is null)
        {
            if (targets.Count != 1) return "the field takes one object";
            var v = Resolve(targets[0], type, out var error);
            if (error is not null) return error;
            field.SetValue(comp, v);
            return null;
        }
        var values = new List<object?>();
        foreach (var t in targets)
        {
            var v = Resolve(t, element, out var error);
            if (error is not null) return error;
            values.Add(v);
        }
        if (type.IsArray)
        {
            var arr = Array.CreateInstance(element, values.Count);
            for (int i = 0; i < values.Count; i++) arr.SetValue(values[i], i);
            field.SetValue(comp, arr);
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var v in values) list.Add(v);
            field.SetValue(comp, list);
        }
        return null;
    }

    static object? Resolve(GameObject target, Type type, out string? error)
    {
        error = null;
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            var comps = new List<Component>();
            target.GetComponentsInChildren(comps, includeInactive: true);
            var c = comps.FirstOrDefault(type.IsInstanceOfType);
            if (!c.Exists()) error = $"\"{target.Name}\" has no {type.Name}";
            return c;
        }
        error = $"a field of type {type.Name} cannot name an object";
        return null;
    }

    /// <summary>Each room door gets its room's spawners, roof pieces and hints (unless the file listed its own).</summary>
    static void WireRooms(List<(Placement Line, GameObject Object)> placed, Action<Placement?, string> warn)
    {
        var rooms = new Dictionary<string, List<(Placement Line, GameObject Object)>>(StringComparer.Ordinal);
        foreach (var entry in placed)
        {
            var room = entry.Line.Get("room");
            if (room is null) continue;
            if (!rooms.TryGetValue(room, out var list)) rooms[room] = list = new();
            list.Add(entry);
        }
        foreach (var (name, members) in rooms)
        {
            var doors = new List<deteksipintu>();
            var spawners = new List<SpawnerEnemy>();
            var roofs = new List<Animator>();
            var hints = new List<GameObject>();
            foreach (var (_, go) in members)
            {
                var d = go.GetComponent<deteksipintu>();
                var s = go.GetComponent<SpawnerEnemy>();
                var a = go.GetComponent<Animator>();
                if (d.Exists()) doors.Add(d);
                if (s.Exists()) spawners.Add(s);
                if (a.Exists() && a.HasParameter("fade")) roofs.Add(a);
                if (go.GetComponent<hint>().Exists()) hints.Add(go);
            }
            if (doors.Count == 0)
            {
                warn(members[0].Line, $"room \"{name}\" has no door");
                continue;
            }
            foreach (var door in doors)
            {
                if (door.spawners.Count == 0) foreach (var s in spawners) door.spawners.Add(s);
                if (door.atap.Count == 0) foreach (var a in roofs) door.atap.Add(a);
                if (door.hints.Count == 0) foreach (var h in hints) door.hints.Add(h);
            }
        }
    }

    /// <summary>Every placed key and fuse without an icon gets one in the scene's item bar (made when missing).</summary>
    static void AddItemIcons(World world, List<(Placement Line, GameObject Object)> placed)
    {
        ItemIcon? bar = null;
        int keys = 0, fuses = 0;
        foreach (var (_, go) in placed)
        {
            var key = go.GetComponent<Stage.Key>();
            if (!key.Exists() || key.icon.Exists()) continue;
            if (!bar.Exists()) bar = FindBar(world);
            if (!bar.Exists()) bar = RoomContent.ItemBar(world);
            var look = go.GetComponent<ItemLook>();
            if (!look.Exists())
            {
                look = go.AddComponent<ItemLook>();
                look.color = ItemColor.White;
            }
            key.icon = RoomContent.AddIcon(bar, look, look.fuse ? "Fuse " + ++fuses : "Key " + ++keys);
        }
    }

    // While a scene builds its objects are not active yet, so the type look-ups do not see them.
    static ItemIcon? FindBar(World world)
    {
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (go.IsDestroyed) continue;
            var bar = go.GetComponent<ItemIcon>();
            if (bar.Exists()) return bar;
        }
        return null;
    }

    /// <summary>The level's enemy pool from its "pool:" lines (one manager; the first of a scene stays).</summary>
    static void AddPool(World world, LevelMap map, GameObject root, Action<Placement?, string> warn)
    {
        var kinds = new List<EnemyPoolManager.EnemyPool>();
        foreach (var line in map.Pools)
        {
            var template = world.Templates.Get(line.Template);
            if (!template.Exists())
            {
                world.Log.Warning($"Level \"{map.Label}\", line {line.Line}: no template \"{line.Template}\"");
                continue;
            }
            kinds.Add(new EnemyPoolManager.EnemyPool(template, line.Amount, line.Once, line.Cooldown));
        }
        // No kind to draw from: no pool, so the scene's own (if any) is the one the spawners use.
        if (kinds.Count == 0) return;
        var pool = world.CreateObject("EnemyPoolManager", Vector3.Zero, root.Transform).AddComponent<EnemyPoolManager>();
        pool.enemyPools.AddRange(kinds);
    }

    /// <summary>An exit that waits for more (or fewer) rooms and fuse boxes than count it down is a level that never opens (or opens early).</summary>
    static void CheckExits(List<(Placement Line, GameObject Object)> placed, Action<Placement?, string> warn)
    {
        int countdowns = 0;
        foreach (var (_, go) in placed)
        {
            var d = go.GetComponent<deteksipintu>();
            if (d.Exists() && d.enemyDoor && !d.usePower) countdowns++;
            if (go.GetComponent<ElecBox>().Exists()) countdowns++;
        }
        foreach (var (p, go) in placed)
        {
            var exit = go.GetComponent<PintuPindahLevel>();
            if (!exit.Exists() || exit.LockedDoor == countdowns) continue;
            warn(p, $"the exit waits for {exit.LockedDoor} rooms and fuse boxes, but {countdowns} count it down");
        }
    }
}
