using Breachline.Engine;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// A settings file whose values are of the right kind but out of every range (edited by hand, or written
/// by another version): the game reads each as the nearest sound value and plays on.
/// </summary>
public sealed class StoredSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("50", "1e30", "9", "7")]
    [InlineData("-3", "-4", "-1", "-1")]
    [InlineData("0", "0", "0", "0")]
    public void Values_out_of_range_are_read_as_the_nearest_sound_value_and_the_level_plays(string volume, string shake, string deadZone, string whole)
    {
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, $$$"""
            {"BGMVolume": {"float": {{{volume}}}}, "SFXVolume": {"float": {{{volume}}}}, "MasterVolume": {"float": {{{volume}}}},
             "VoiceVolume": {"float": {{{volume}}}}, "ShakeStrength": {"float": {{{shake}}}}, "PadDeadZone": {"float": {{{deadZone}}}},
             "PauseOnFocusLoss": {"int": {{{whole}}}}, "ControlScheme": {"string": "banana"}, "IntroSkip": {"int": {{{whole}}}}}
            """);
        var rig = new MenuRig("Level_Play_Boss_01", settings: new Settings(new Logger(), path));
        rig.Host.Send(InputEvent.MouseDown(MouseButton.Left));
        rig.Host.RunSeconds(2f);
        var w = rig.W;
        Assert.Equal(0, w.Log.Exceptions);
        Assert.True(w.Time.Now > 1.9f, "the level plays");
        foreach (var key in (string[])[AudioManager.BGMVolume, AudioManager.SFXVolume, AudioManager.MasterVolume, AudioManager.VoiceVolume])
        {
            Assert.True(w.GetSystem<AudioSystem>().Mixer.GetFloat(key, out var db), key);
            Assert.InRange(db, -80.01f, 0f);
        }
        // The file was read: its raw shake value is there, and read as a sound one.
        Assert.Equal(float.Parse(shake, System.Globalization.CultureInfo.InvariantCulture), w.Settings.GetFloat(ScreenShake.StrengthKey, float.NaN));
        Assert.InRange(ScreenShake.Strength(w), 0f, 1f);
        Assert.InRange(KeyBindings.Of(w).PadDeadZone, KeyBindings.MinDeadZone, KeyBindings.MaxDeadZone);
        Assert.Equal(ControlScheme.Keyboard, ControlScheme.Current(w));
    }
}
