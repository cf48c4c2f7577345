using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Breachline.Engine;

/// <summary>
/// The player's stored settings: typed keys (int, float, string). Changes stay in memory until
/// <see cref="Save"/> (the host also saves pending changes at quit). The file is written atomically
/// (temp file, then rename); a missing or corrupt file gives defaults and one warning, keeping every
/// good entry of a partly bad file, and an unreadable file is kept beside the new one ("settings.json.bad")
/// when a save replaces it.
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

    /// <summary>$XDG_CONFIG_HOME/breachline/settings.json or ~/.config/breachline/settings.json; null when no absolute place exists (<see cref="StoragePaths"/>).</summary>
    public static string? DefaultPath() => StoragePaths.SettingsFile();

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
        SaveCount++;
        HasPendingChanges = false;
        if (FilePath is null || pathIsFolder) return;
        string? temp = null;
        try
        {
            var root = new JsonObject();
            foreach (var (key, e) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                root[key] = e.Kind switch
                {
                    Kind.Int => new JsonObject { ["int"] = e.I },
                    Kind.Float => new JsonObject { ["float"] = e.F },
                    _ => new JsonObject { ["string"] = e.S },
                };
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            temp = Path.Combine(dir, TempPrefix + Environment.ProcessId + ".tmp");
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            if (keepBadCopy && File.Exists(FilePath))
            {
                // The file on disk held something we could not read: it stays beside the new one.
                if (File.Exists(BadCopyPath)) File.Delete(BadCopyPath);
                File.Replace(temp, FilePath, BadCopyPath);
                keepBadCopy = false;
                log.Info("The unreadable settings file was kept as " + BadCopyPath + ".");
            }
            else File.Move(temp, FilePath, overwrite: true);
            temp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            log.Error("Settings could not be saved to " + FilePath + ": " + ex.Message);
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    public void SaveIfChanged()
    {
        if (HasPendingChanges) Save();
    }

    /// <summary>Where an unreadable settings file is kept before a save replaces it.</summary>
    public string? BadCopyPath => FilePath is null ? null : FilePath + ".bad";

    /// <summary>Files bigger than this are not read (a settings file is a few hundred bytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Temp files of saves killed before their rename are removed at the next start after this age, even when their process id is in use again.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromHours(1);

    bool keepBadCopy;
    bool pathIsFolder;

    string TempPrefix => "." + Path.GetFileName(FilePath) + ".";

    void Load()
    {
        try
        {
            RemoveStaleTemps();
            if (Directory.Exists(FilePath))
            {
                pathIsFolder = true;
                log.Warning("Settings path " + FilePath + " is a folder, not a file; using defaults, and settings are not stored.");
                return;
            }
            if (!File.Exists(FilePath))
            {
                // A first start has none: that is no fault, so it is an info line, not a warning on the console.
                log.Info("No settings file at " + FilePath + "; using defaults.");
                return;
            }
            ReadEntries(ReadText(FilePath));
        }
        catch (Exception ex)
        {
            values.Clear();
            Unreadable(ex is JsonException or IOException or UnauthorizedAccessException or InvalidDataException ? ex.Message : ex.GetType().Name + ": " + ex.Message);
        }
    }

    void Unreadable(string why)
    {
        keepBadCopy = true;
        log.Warning("Settings file " + FilePath + " is unreadable (" + why + "); using defaults. It will be kept as " + BadCopyPath + " when the settings are next saved.");
    }

    static string ReadText(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxFileBytes + 1];
        int n = 0, read;
        while (n < buffer.Length && (read = stream.Read(buffer, n, buffer.Length - n)) > 0) n += read;
        if (n > MaxFileBytes) throw new InvalidDataException("larger than " + MaxFileBytes + " bytes");
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, n);
    }

    /// <summary>Keeps every good entry; bad ones and repeated keys (the last one counts) are reported in one warning.</summary>
    void ReadEntries(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int bad = 0;
        string? firstProblem = null;
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            string key = property.Name;
            if (!TryReadEntry(property.Value, out var entry))
            {
                bad++;
                firstProblem ??= "bad entry \"" + Excerpt(key) + "\"";
                continue;
            }
            if (!seen.Add(key))
            {
                bad++;
                firstProblem ??= "repeated key \"" + Excerpt(key) + "\"";
            }
            values[key] = entry;
        }
        if (bad == 0) return;
        keepBadCopy = true;
        log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Settings file {FilePath} has {bad} unreadable entr{(bad == 1 ? "y" : "ies")} (first: {firstProblem}); kept the {values.Count} good one{(values.Count == 1 ? "" : "s")}. The file will be kept as {BadCopyPath} when the settings are next saved."));
    }

    static bool TryReadEntry(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Object) return false;
        int count = 0;
        foreach (var p in v.EnumerateObject())
        {
            if (++count > 1) return false;
            switch (p.Name)
            {
                case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                    entry = new Entry(Kind.Int, i, 0f, null);
                    break;
                case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f):
                    entry = new Entry(Kind.Float, 0, f, null);
                    break;
                case "string" when p.Value.ValueKind == JsonValueKind.String:
                    entry = new Entry(Kind.String, 0, 0f, p.Value.GetString());
                    break;
                default:
                    return false;
            }
        }
        return count == 1;
    }

    /// <summary>A key as it may appear in a message: at most 40 characters, control characters escaped.</summary>
    static string Excerpt(string key)
    {
        var sb = new StringBuilder();
        foreach (char c in key.Length > 40 ? key[..40] : key)
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString());
        if (key.Length > 40) sb.Append("...");
        return sb.ToString();
    }

    /// <summary>
    /// Removes the temp files of saves that never reached their rename (the process was killed): those whose
    /// process is gone, and any older than <see cref="StaleTempAge"/>. Another running copy's fresh temp file stays.
    /// </summary>
    void RemoveStaleTemps()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath!));
        if (dir is null || !Directory.Exists(dir)) return;
        string prefix = TempPrefix;
        foreach (var path in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            var middle = Path.GetFileName(path)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            bool old = DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleTempAge;
            if (pid == Environment.ProcessId && !old) continue;
            if (old || !ProcessRuns(pid)) TryDelete(path);
        }
    }

    static bool ProcessRuns(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public override string ToString() => string.Join(", ", values.Select(kv => kv.Key + "=" + (kv.Value.Kind switch
    {
        Kind.Int => kv.Value.I.ToString(CultureInfo.InvariantCulture),
        Kind.Float => kv.Value.F.ToString(CultureInfo.InvariantCulture),
        _ => kv.Value.S,
    })));
}
