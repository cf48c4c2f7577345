using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>The weapon as a saved run keeps it (the weapon's own fields, by value).</summary>
public sealed record SavedWeapon
{
    public string Type { get; init; } = "auto";
    public string Element { get; init; } = "yellow";
    public int Number { get; init; }
    public int Level { get; init; } = 1;
    public float Damage { get; init; }
    public ElementValues Values { get; init; }
}

/// <summary>
/// A run as it stood when a level started: the character, the level and what was still queued after it,
/// health and shield with their maxima, gold, grenades, the upgrades the shop gives (cooldowns, boost,
/// haste), the reward chosen, the ally and the weapon.
/// </summary>
public sealed record SavedRun
{
    public const int FormatVersion = 1;

    public string Character { get; init; } = "";
    public string Level { get; init; } = "";
    public IReadOnlyList<string> Queue { get; init; } = [];
    public float Hp { get; init; }
    public float MaxHp { get; init; }
    public float Shield { get; init; }
    public float MaxShield { get; init; }
    public int Gold { get; init; }
    public int Grenades { get; init; }
    public float SkillCooldown { get; init; }
    public float RollCooldown { get; init; }
    public float BoostDuration { get; init; }
    public bool Haste { get; init; }
    public int WeaponLevel { get; init; } = 1;
    public string RewardType { get; init; } = "";
    public string Ally { get; init; } = "";
    public int LevelsCleared { get; init; }
    public SavedWeapon? Weapon { get; init; }

    /// <summary>The run state's part of a save (the weapon and the level are added by whoever knows them).</summary>
    public static SavedRun Of(GameManager gm, string level, IEnumerable<string> queue, SavedWeapon? weapon, int levelsCleared = 0) => new()
    {
        LevelsCleared = levelsCleared,
        Character = gm.character,
        Level = level,
        Queue = queue.ToArray(),
        Hp = gm.currenthp,
        MaxHp = gm.maxhp,
        Shield = gm.currentshield,
        MaxShield = gm.maxShield,
        Gold = gm.gold,
        Grenades = gm.grenadetotal,
        SkillCooldown = gm.skillcoldown,
        RollCooldown = gm.rollcoldown,
        BoostDuration = gm.boostduration,
        Haste = gm.haste,
        WeaponLevel = gm.weaponLvl,
        RewardType = gm.tipe ?? "",
        Ally = gm.npc ?? "",
        Weapon = weapon,
    };

    /// <summary>Writes the saved values into a run state (the character's name included).</summary>
    public void ApplyTo(GameManager gm)
    {
        gm.character = Character;
        gm.maxhp = MaxHp;
        gm.currenthp = Hp;
        gm.maxShield = MaxShield;
        gm.currentshield = Shield;
        gm.gold = Gold;
        gm.grenadetotal = Grenades;
        gm.skillcoldown = SkillCooldown;
        gm.rollcoldown = RollCooldown;
        gm.boostduration = BoostDuration;
        gm.haste = Haste;
        gm.weaponLvl = WeaponLevel;
        gm.tipe = RewardType;
        gm.npc = Ally ?? "";
    }

    public string ToJson()
    {
        var queue = new JsonArray();
        foreach (var name in Queue) queue.Add(name);
        var root = new JsonObject
        {
            ["version"] = FormatVersion,
            ["character"] = Character,
            ["level"] = Level,
            ["queue"] = queue,
            ["hp"] = Hp,
            ["maxHp"] = MaxHp,
            ["shield"] = Shield,
            ["maxShield"] = MaxShield,
            ["gold"] = Gold,
            ["grenades"] = Grenades,
            ["skillCooldown"] = SkillCooldown,
            ["rollCooldown"] = RollCooldown,
            ["boostDuration"] = BoostDuration,
            ["haste"] = Haste,
            ["weaponLevel"] = WeaponLevel,
            ["rewardType"] = RewardType,
            ["ally"] = Ally,
            ["levelsCleared"] = LevelsCleared,
        };
        if (Weapon is { } w)
            root["weapon"] = new JsonObject
            {
                ["type"] = w.Type, ["element"] = w.Element, ["number"] = w.Number, ["level"] = w.Level, ["damage"] = w.Damage,
                ["critChance"] = w.Values.critChance, ["critScale"] = w.Values.critScale,
                ["burnStack"] = w.Values.burnStack, ["burnDps"] = w.Values.burnDps, ["burnDuration"] = w.Values.burnDuration,
                ["electChance"] = w.Values.electChance, ["electDmg"] = w.Values.electDmg, ["electChain"] = w.Values.electChain,
                ["freezeStack"] = w.Values.freezeStack, ["freezeDuration"] = w.Values.freezeDuration,
            };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Reads a save; throws <see cref="FormatException"/> naming the first thing wrong.</summary>
    public static SavedRun Parse(string text, Func<string, bool> sceneExists)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message); }
        if (node is not JsonObject o) throw new FormatException("the top level is not an object");
        if (Int(o, "version") != FormatVersion) throw new FormatException("unknown version");
        var character = Characters.Find(Str(o, "character"))?.Name ?? throw new FormatException("unknown character");
        string level = Str(o, "level");
        if (!sceneExists(level)) throw new FormatException("unknown level \"" + Replay.Excerpt(level) + "\"");
        if (o["queue"] is not JsonArray q) throw new FormatException("no queue");
        var queue = new List<string>();
        foreach (var item in q)
        {
            string name = item is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException("a queue entry is not a name");
            if (!sceneExists(name)) throw new FormatException("unknown queued level \"" + Replay.Excerpt(name) + "\"");
            queue.Add(name);
        }
        float maxHp = Positive(o, "maxHp");
        float hp = Float(o, "hp");
        if (!(hp > 0f)) throw new FormatException("the character has no health left");
        float maxShield = NonNegative(o, "maxShield");
        SavedWeapon? weapon = null;
        if (o["weapon"] is JsonObject w)
            weapon = new SavedWeapon
            {
                Type = Str(w, "type"), Element = Str(w, "element"), Number = Int(w, "number"), Level = Math.Max(1, Int(w, "level")),
                Damage = NonNegative(w, "damage"),
                Values = new ElementValues
                {
                    critChance = NonNegative(w, "critChance"), critScale = NonNegative(w, "critScale"),
                    burnStack = Math.Max(0, Int(w, "burnStack")), burnDps = NonNegative(w, "burnDps"), burnDuration = NonNegative(w, "burnDuration"),
                    electChance = NonNegative(w, "electChance"), electDmg = NonNegative(w, "electDmg"), electChain = Math.Max(0, Int(w, "electChain")),
                    freezeStack = Math.Max(0, Int(w, "freezeStack")), freezeDuration = NonNegative(w, "freezeDuration"),
                },
            };
        else if (o["weapon"] is not null) throw new FormatException("weapon is not an object");
        return new SavedRun
        {
            Character = character,
            Level = level,
            Queue = queue,
            MaxHp = maxHp,
            Hp = MathF.Min(hp, maxHp),
            MaxShield = maxShield,
            Shield = Math.Clamp(NonNegative(o, "shield"), 0f, maxShield),
            Gold = Math.Max(0, Int(o, "gold")),
            Grenades = Math.Max(0, Int(o, "grenades")),
            // The shop's cooldown cards have no lower bound, so a run may hold a cooldown below 0.
            SkillCooldown = Float(o, "skillCooldown"),
            RollCooldown = Float(o, "rollCooldown"),
            BoostDuration = NonNegative(o, "boostDuration"),
            Haste = o["haste"] is JsonValue h && h.TryGetValue(out bool hb) ? hb : throw new FormatException("haste is not true or false"),
            WeaponLevel = Math.Max(1, Int(o, "weaponLevel")),
            RewardType = Str(o, "rewardType"),
            Ally = Str(o, "ally"),
            // Saves written before the count was kept have none: 0.
            LevelsCleared = o["levelsCleared"] is null ? 0 : Math.Max(0, Int(o, "levelsCleared")),
            Weapon = weapon,
        };
    }

    static string Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : throw new FormatException(key + " is not text");

    static int Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out int i) ? i : throw new FormatException(key + " is not a whole number");

    static float Float(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && Math.Abs(d) < 1e9 ? (float)d : throw new FormatException(key + " is not a number");

    static float NonNegative(JsonObject o, string key)
    {
        float f = Float(o, key);
        return f >= 0f ? f : throw new FormatException(key + " is below 0");
    }

    static float Positive(JsonObject o, string key)
    {
        float f = Float(o, key);
        return f > 0f ? f : throw new FormatException(key + " is not above 0");
    }
}

/// <summary>
/// The saved run beside the settings ("run.json" in their folder), written atomically when a level starts
/// and removed when the run ends (lost, or finished). A save that cannot be read is moved aside to
/// "run.json.bad" with one warning, and the menu offers a new run. Without a settings file (no place to
/// store, or a test's in-memory settings) nothing is stored.
/// </summary>
public sealed class RunSave : WorldSystem
{
    public const string FileName = "run.json";
    public const int MaxFileBytes = 1 << 20;

    /// <summary>A save being continued: the level it names applies it when it starts (then it is cleared).</summary>
    public SavedRun? Resuming { get; set; }

    public static RunSave Of(World world) => world.GetSystem<RunSave>();

    /// <summary>
    /// The level scenes a run is saved in (the content names them). A save naming another scene, such as
    /// the main menu or a sandbox, is unreadable: Continue must open a level of the run. Empty: any scene.
    /// </summary>
    public HashSet<string> Levels { get; } = new(StringComparer.Ordinal);

    bool IsRunLevel(string name) => World.Scenes.Exists(name) && (Levels.Count == 0 || Levels.Contains(name));

    /// <summary>Where the save lives: beside the settings file; null when the settings are not stored.</summary>
    public string? FilePath => World.Settings.FilePath is { } s ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(s))!, FileName) : null;

    public string? BadCopyPath => FilePath is { } p ? p + ".bad" : null;

    public bool Exists => FilePath is { } p && File.Exists(p);

    /// <summary>Writes the run now; a failure is logged, never thrown.</summary>
    public bool Save(SavedRun run)
    {
        if (FilePath is not { } path) return false;
        try
        {
            AtomicFile.WriteAllText(path, run.ToJson());
            World.Log.Info("Run saved at " + run.Level + ".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            World.Log.Error("The run could not be saved to " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The saved run, or null when there is none or it cannot be read; an unreadable one is moved aside
    /// ("run.json.bad") with one warning, so the next look finds no save.
    /// </summary>
    public SavedRun? Load()
    {
        if (FilePath is not { } path || !File.Exists(path)) return null;
        string why;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new FormatException("larger than " + MaxFileBytes + " bytes");
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
            return SavedRun.Parse(text, IsRunLevel);
        }
        catch (FormatException e) { why = e.Message; }
        catch (DecoderFallbackException) { why = "not UTF-8 text"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning("The saved run at " + path + " could not be read (" + e.Message + "); a new run starts.");
            return null;
        }
        try
        {
            File.Move(path, BadCopyPath!, overwrite: true);
            World.Log.Warning("The saved run at " + path + " is unreadable (" + why + "); it was kept as " + BadCopyPath + " and a new run starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning("The saved run at " + path + " is unreadable (" + why + ") and could not be moved aside (" + e.Message + "); a new run starts.");
        }
        return null;
    }

    /// <summary>The run ended (lost or finished): its save goes.</summary>
    public void Clear(string why)
    {
        Resuming = null;
        if (FilePath is not { } path || !File.Exists(path)) return;
        try
        {
            File.Delete(path);
            World.Log.Info("Saved run removed (" + why + ").");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error("The saved run " + path + " could not be removed: " + e.Message);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RunSave({FilePath})");
}
