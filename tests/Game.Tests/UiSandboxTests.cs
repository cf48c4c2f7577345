/*
 * Drives the sandbox's UI panel with simulated mouse input and checks the widgets, audio sources
 * and mixer behind it. The constructor loads the scene anew for each test, steps it 60 frames and
 * finds the panel. Tests turn an object's name into a screen point with Centre, then click or drag
 * there.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>The sandbox's UI panel, used with the mouse in a headless world.</summary>
public class UiSandboxTests
{
    readonly HeadlessHost host = new();
    readonly SandboxUiPanel panel;

    public UiSandboxTests()
    {
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_ui"));
        host.Step(60);
        panel = host.World.FindObjectOfType<SandboxUiPanel>()!;
        Assert.NotNull(panel);
    }

    Vector2 Centre(string name)
    {
        return HeadlessHost.Centre(host.World.Find(name)!.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void The_sound_button_plays_every_synthesised_sound_in_turn()
    {
        var at = Centre("Play Sound");
        for (int i = 0; i < StockSounds.Names.Length; i++) host.Click(at);
        Assert.Equal(StockSounds.Names, panel.Played);
        Assert.Equal(12, panel.sfx!.OneShotCount); // the effects; the four music loops play on the music source
        Assert.True(panel.music!.IsPlaying);
        // The music source keeps the clip it was given last, and the last music name in the list
        // is MusicLose.
        Assert.Equal(StockSounds.MusicLose, panel.music.Clip!.Name);
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void The_slider_sets_the_master_volume_and_the_toggle_plays_the_music()
    {
        var bar = host.World.Find("Volume")!.GetComponent<RectTransform>()!;
        bar.GetLocalRect(out var min, out var max);
        // A quarter of the way along the bar in its own space, turned into a screen point: a bar
        // from -100 to 100 would give -50.
        var quarter = bar.LocalToScreen(new Vector2(min.X + (max.X - min.X) * 0.25f, 0));
        host.MouseTo(Centre("Volume"));
        // Press, move and release each get a step of their own, so the slider sees a drag over
        // several frames.
        host.Send(InputEvent.MouseDown(MouseButton.Left));
        host.Step();
        host.MouseTo(quarter);
        host.Step();
        host.Send(InputEvent.MouseUp(MouseButton.Left));
        host.Step();
        Assert.Equal(0.25f, panel.slider!.Value, 2);
        host.World.GetSystem<AudioSystem>().Mixer.GetFloat("MasterVolume", out var db);
        Assert.Equal(AudioMixer.LinearToDecibel(panel.slider.Value), db, 3);
        Assert.Equal("Master volume 25%", panel.volumeLabel!.Value);

        host.Click(Centre("Music"));
        Assert.True(panel.toggle!.IsOn);
        Assert.True(panel.music!.IsPlaying);
        host.Click(Centre("Music"));
        Assert.False(panel.music.IsPlaying);
    }

    [Fact]
    public void The_cooldown_fills_the_ring_in_real_time_even_when_paused_and_blocks_the_button_meanwhile()
    {
        // With the time scale at zero game time stands still, so the ring can fill only from real
        // time.
        host.World.Time.TimeScale = 0f;
        host.Click(Centre("Cooldown"));
        Assert.False(panel.cooldown!.Interactable);
        host.Step(58);
        Assert.InRange(panel.radial!.FillAmount, 0.45f, 0.55f);
        host.Click(Centre("Cooldown")); // ignored while it runs
        // Had the second click restarted the cooldown, these 62 steps would leave the ring near
        // half, as the first 58 did.
        host.Step(62);
        Assert.Equal(1f, panel.radial.FillAmount);
        Assert.True(panel.cooldown.Interactable);
        Assert.Equal("100%", panel.radialLabel!.Value);
    }
}
