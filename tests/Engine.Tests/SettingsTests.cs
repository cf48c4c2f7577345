/*
 * Checks the settings store against real files in a temporary folder. Constructing a Settings
 * reads the file, the setters change memory only, and Save or SaveIfChanged writes to disk, so
 * most tests save through one instance and read back through a second. Damaged files are written
 * first and must lead to defaults, or to the entries that are still good, with a single warning
 * and no exception. The constructor also clears leftover temporary files, which the last test
 * checks.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder
    /// name. The folder itself is not created here.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The file sits one folder below dir, so saving into a fresh location has to create the
    /// folders too.
    /// </summary>
    string FilePath => Path.Combine(dir, "breachline", "settings.json");

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would be the case if a test stopped
        // before writing anything.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        var log = new Logger();
        var s = new Settings(log, FilePath);
        s.SetInt("IntroSkip", 1);
        s.SetFloat("BGMVolume", 0.25f);
        s.SetString("name", "Lucas");
        s.Save();
        Assert.False(s.HasPendingChanges);
        // A second instance has nothing in memory, so these values can only come from the file.
        var again = new Settings(log, FilePath);
        Assert.Equal(1, again.GetInt("IntroSkip"));
        Assert.Equal(0.25f, again.GetFloat("BGMVolume", 1f));
        Assert.Equal("Lucas", again.GetString("name"));
        Assert.Equal(0, again.GetInt("BGMVolume")); // a float key read as int gives the default
        Assert.Equal(7, again.GetInt("missing", 7));
        // Saving goes through a temporary file beside the target, and none may be left after a
        // completed save.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// The cases are, in order: text that is not JSON, JSON whose root is not an object, an unknown
    /// type name, a string where an int is declared, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"IntroSkip\": {\"double\": 3}}")]
    [InlineData("{\"IntroSkip\": {\"int\": \"x\"}}")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_and_a_warning(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new Logger();
        var s = new Settings(log, FilePath);
        Assert.Equal(0, s.GetInt("IntroSkip"));
        Assert.Equal(1, log.Warnings);
        s.SetInt("IntroSkip", 1);
        s.Save(); // a corrupt file is replaced by a good one
        Assert.Equal(1, new Settings(new Logger(), FilePath).GetInt("IntroSkip"));
    }

    [Fact]
    public void A_missing_file_gives_defaults_and_an_info_line_and_nothing_is_written_until_saved()
    {
        var log = new Logger();
        var s = new Settings(log, FilePath);
        Assert.Equal(0, log.Warnings); // a first start is no fault: the console stays quiet
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Text.StartsWith("No settings file at ", StringComparison.Ordinal));
        s.SetInt("IntroSkip", 1);
        // Setting a value only marks a pending change; the disk is untouched until a save.
        Assert.False(File.Exists(FilePath));
        s.SaveIfChanged();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(1, s.SaveCount);
    }

    void WriteFile(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
    }

    /// <summary>
    /// Entries are judged one by one. A repeated key takes its last value but still earns the
    /// warning. Dropped are 1e999, beyond the range of a float, an entry with two types, and
    /// 3000000000, above the int limit of 2147483647. The last case puts control characters in a
    /// key that ends up being reported.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":{\"int\":1},\"a\":{\"int\":2}}", "a=2")]
    [InlineData("{\"good\":{\"int\":3},\"bad\":{\"int\":\"x\"},\"name\":{\"string\":\"Lucas\"}}", "good=3, name=Lucas")]
    [InlineData("{\"big\":{\"float\":1e999},\"two\":{\"int\":1,\"float\":2},\"v\":{\"float\":0.5},\"n\":{\"int\":3000000000}}", "v=0.5")]
    [InlineData("{\"\\u0000\\u001b[2J\":{\"int\":\"x\"},\"ok\":{\"int\":1}}", "ok=1")]
    public void A_partly_bad_file_keeps_its_good_entries_with_one_warning(string content, string kept)
    {
        WriteFile(content);
        var log = new Logger();
        var s = new Settings(log, FilePath);
        // Sorted before comparing, so the test does not depend on the order in which ToString
        // lists the entries.
        Assert.Equal(kept, string.Join(", ", s.ToString().Split(", ").Order(StringComparer.Ordinal)));
        Assert.Equal(1, log.Warnings);
        Assert.Contains("settings.json.bad", log.Entries[0].Text);
        // The bad key contains an escape character, which could drive a terminal if the log
        // repeated it raw.
        Assert.DoesNotContain('\u001b', log.Entries[0].Text);
    }

    /// <summary>
    /// The third item is well-formed JSON, so only its size can make it fail: the 19 bytes around
    /// the string push it past MaxFileBytes.
    /// </summary>
    public static TheoryData<byte[]> Garbage() => new()
    {
        new byte[] { 0xff, 0xfe, 0x00, 0x7b },                          // not UTF-8
        System.Text.Encoding.UTF8.GetBytes(new string('[', 5000)),      // nested past the reader's depth
        System.Text.Encoding.UTF8.GetBytes("{\"a\":{\"string\":\"" + new string('x', Settings.MaxFileBytes) + "\"}}"), // too big
        new byte[] { 0x00, 0x00, 0x00 },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Any_bytes_give_defaults_and_one_warning(byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, content);
        var log = new Logger();
        var s = new Settings(log, FilePath);
        Assert.Equal("", s.ToString());
        Assert.Equal(1, log.Warnings);
        Assert.Equal(0, log.Errors);
    }

    [Fact]
    public void Saving_over_an_unreadable_file_keeps_it_beside_the_new_one()
    {
        const string broken = "{\"IntroSkip\": {\"int\": 1}, oops";
        WriteFile(broken);
        var log = new Logger();
        var s = new Settings(log, FilePath);
        // The warning given on loading already names where the old content goes, before any save
        // has happened.
        Assert.Contains("kept as " + FilePath + ".bad", log.Entries[0].Text);
        s.SetInt("IntroSkip", 1);
        s.Save();
        Assert.Equal(broken, File.ReadAllText(FilePath + ".bad"));
        Assert.Equal(1, new Settings(new Logger(), FilePath).GetInt("IntroSkip"));
        Assert.True(log.Contains("The unreadable settings file was kept as " + FilePath + ".bad."));

        // A later save of a file that was read well leaves the kept copy alone.
        s.SetInt("IntroSkip", 2);
        s.Save();
        Assert.Equal(broken, File.ReadAllText(FilePath + ".bad"));
        Assert.Equal(0, log.Errors);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_as_a_folder_and_left_alone()
    {
        // Creates a folder at the path of the file itself, so it can be neither read nor replaced
        // as a file.
        Directory.CreateDirectory(FilePath);
        var log = new Logger();
        var s = new Settings(log, FilePath);
        Assert.Equal(1, log.Warnings);
        Assert.Contains("is a folder", log.Entries[0].Text);
        s.SetInt("IntroSkip", 1);
        // Must neither throw nor log an error, even though nothing can be written there.
        s.Save();
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal(0, log.Errors);
        Assert.Equal(1, s.GetInt("IntroSkip")); // still usable in memory
    }

    [Fact]
    public void Temp_files_of_killed_saves_are_removed_at_start_unless_their_process_still_runs()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(folder);
        // Runs the Unix command true, which exits at once, to obtain a process id that is known to
        // have ended.
        using var finished = System.Diagnostics.Process.Start("true")!;
        finished.WaitForExit();
        // The process id is part of the name; the cleanup uses it to tell an abandoned file from
        // one that a running copy may still be writing.
        string Temp(int pid) => Path.Combine(folder, ".settings.json." + pid + ".tmp");
        string gone = Temp(finished.Id), running = Temp(1), own = Temp(Environment.ProcessId);
        foreach (var f in new[] { gone, running, own }) File.WriteAllText(f, "{}");
        // Ends in .tmp but lacks the settings file's name pattern, so the cleanup must leave it.
        var other = Path.Combine(folder, "unrelated.tmp");
        File.WriteAllText(other, "");

        new Settings(new Logger(), FilePath);
        Assert.False(File.Exists(gone));
        Assert.True(File.Exists(running)); // pid 1 runs: another copy may be saving right now
        Assert.True(File.Exists(own));
        Assert.True(File.Exists(other));

        // Makes the file one minute older than StaleTempAge. Past that age it is removed even
        // though its process id is in use.
        File.SetLastWriteTimeUtc(running, DateTime.UtcNow - Settings.StaleTempAge - TimeSpan.FromMinutes(1));
        new Settings(new Logger(), FilePath);
        Assert.False(File.Exists(running)); // an old one goes: its process id is in use again by something else
    }
}

