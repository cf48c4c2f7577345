/*
 * Checks that Settings keeps typed values in a JSON file and falls back to defaults when the file
 * is missing or unreadable. The test framework builds a new instance of the class for each test
 * case, so each case has its own temporary folder, which Dispose removes afterwards. Persistence
 * is checked by opening a second Settings on the same path, since the first could answer from
 * memory.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-settings-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "breachline", "settings.json");

    /// <summary>
    /// The folder may not exist if a test never wrote to it, and deleting a missing folder would
    /// throw.
    /// </summary>
    public void Dispose()
    {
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
        var again = new Settings(log, FilePath);
        Assert.Equal(1, again.GetInt("IntroSkip"));
        Assert.Equal(0.25f, again.GetFloat("BGMVolume", 1f));
        Assert.Equal("Lucas", again.GetString("name"));
        Assert.Equal(0, again.GetInt("BGMVolume")); // a float key read as int gives the default
        Assert.Equal(7, again.GetInt("missing", 7));
        // Saving must leave no temporary file beside the real one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "*.tmp"));
    }

    /// <summary>
    /// The contents fail at different depths: broken syntax, an array as the root, an unaccepted
    /// type tag, a text value under the int tag, and an empty file. Each gives exactly one warning
    /// and no exception.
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
    public void A_missing_file_gives_defaults_and_a_warning_and_nothing_is_written_until_saved()
    {
        var log = new Logger();
        var s = new Settings(log, FilePath);
        Assert.Equal(1, log.Warnings);
        s.SetInt("IntroSkip", 1);
        Assert.False(File.Exists(FilePath));
        // SetInt alone touched only memory; the pending change is what makes this call write, and
        // it counts as one save.
        s.SaveIfChanged();
        Assert.True(File.Exists(FilePath));
        Assert.Equal(1, s.SaveCount);
    }
}
