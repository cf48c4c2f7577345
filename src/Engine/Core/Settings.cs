/*
 * Keeps key and value settings in a dictionary and mirrors them to a JSON file. The constructor
 * loads the file once; after that the getters, setters and deletes touch only memory, and changes
 * raise HasPendingChanges. Save writes the whole dictionary and lowers the flag, and SaveIfChanged
 * calls it only while the flag is up. A value carries its kind both in memory and on disk, so a
 * read under another kind yields the caller's default.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Breachline.Engine;

/// <summary>
/// The player's stored settings: typed keys (int, float, string). Changes stay in memory until
/// <see cref="Save"/> (the host also saves pending changes at quit). The file is written atomically
/// (temp file, then rename); a missing or corrupt file gives defaults and a warning.
/// </summary>
public sealed class Settings
{
    enum Kind { Int, Float, String }
    /// <summary>
    /// Kind says which of I, F and S is meaningful; the setters fill the others with 0 or null.
    /// </summary>
    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Logger log;

    /// <summary>In memory only when <paramref name="path"/> is null.</summary>
    public Settings(Logger log, string? path = null)
    {
        this.log = log;
        FilePath = path;
        // The log field has to be set by now, because Load warns through it when the file is
        // missing or unreadable.
        if (path is not null) Load();
    }

    public string? FilePath { get; }
    public bool HasPendingChanges { get; private set; }
    /// <summary>How many times the settings were written out (tests read it).</summary>
    public int SaveCount { get; private set; }

    /// <summary>$XDG_CONFIG_HOME/breachline/settings.json, or ~/.config/breachline/settings.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : xdg;
        return Path.Combine(root, "breachline", "settings.json");
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// There is no conversion between kinds: after SetFloat("v", 1f), GetInt("v", 5) gives 5
    /// although HasKey("v") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    /// <summary>
    /// A null is stored as an empty string, since Load rejects a file that holds a null value.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        // Deleting an absent key changes nothing, so the flag stays as it was.
        if (values.Remove(key)) HasPendingChanges = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        HasPendingChanges = true;
    }

    void Set(string key, Entry e)
    {
        // Replaces an earlier value of the key whatever its kind, and counts as a change even when
        // the new value is equal.
        values[key] = e;
        HasPendingChanges = true;
    }

    /// <summary>Writes every setting out now. Failures are logged, never thrown.</summary>
    public void Save()
    {
        // Both are updated ahead of the path test, so an in-memory instance counts its saves too.
        SaveCount++;
        HasPendingChanges = false;
        if (FilePath is null) return;
        try
        {
            var root = new JsonObject();
            // Ordinal sorting makes the output depend on the contents alone, not on the order in
            // which keys were set.
            foreach (var (key, e) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // The wrapper object records the kind, as in {"v": {"float": 1}}; without it Load
                // could not tell an int 1 from a float 1.
                root[key] = e.Kind switch
                {
                    Kind.Int => new JsonObject { ["int"] = e.I },
                    Kind.Float => new JsonObject { ["float"] = e.F },
                    _ => new JsonObject { ["string"] = e.S },
                };
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            // The temp file sits in the target's own directory so that the move is a plain rename,
            // and the process id keeps two running processes from sharing a temp name.
            var temp = Path.Combine(dir, "." + Path.GetFileName(FilePath) + "." + Environment.ProcessId + ".tmp");
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error("Settings could not be saved to " + FilePath + ": " + ex.Message);
        }
    }

    public void SaveIfChanged()
    {
        if (HasPendingChanges) Save();
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            log.Warning("No settings file at " + FilePath + "; using defaults.");
            return;
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath!)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            // Entries are gathered aside and copied into values only after the last one has
            // parsed, so a bad entry cannot leave half a file in effect.
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (key, v) in node)
            {
                // An entry must be an object with exactly one property, whose name is the kind.
                if (v is not JsonObject o || o.Count != 1) throw new JsonException("bad entry " + key);
                var (kind, val) = o.First();
                loaded[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, val!.GetValue<int>(), 0f, null),
                    "float" => new Entry(Kind.Float, 0, val!.GetValue<float>(), null),
                    "string" => new Entry(Kind.String, 0, 0f, val!.GetValue<string>()),
                    _ => throw new JsonException("unknown kind " + kind),
                };
            }
            foreach (var kv in loaded) values[kv.Key] = kv.Value;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            // A JSON null arrives here as a NullReferenceException, and a value of the wrong type
            // as an InvalidOperationException or FormatException.
            values.Clear();
            log.Warning("Settings file " + FilePath + " is unreadable (" + ex.Message + "); using defaults.");
        }
    }

    public override string ToString() => string.Join(", ", values.Select(kv => kv.Key + "=" + (kv.Value.Kind switch
    {
        Kind.Int => kv.Value.I.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.F.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.S,
    })));
}
