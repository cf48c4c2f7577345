/*
 * Loads the "sandbox_hud" scene on a headless host and drives it with key taps, as a person trying
 * out the HUD would. The one test runs its checks in sequence on a single world, so a notice
 * started early is still sliding while icons and shake are tested. The wait near the end lets the
 * effects run out, and the log is read last, so an error logged by an earlier step fails the test
 * too.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

public class HudSandboxTests
{
    [Fact]
    public void The_sandbox_keys_raise_a_notice_add_and_remove_icons_and_shake_while_the_camera_follows_the_player()
    {
        var host = new HeadlessHost(seed: 3);
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_hud"));
        host.Step(30);
        var w = host.World;

        var cam = Camera.Main(w)!;
        var controller = cam.GetComponent<CameraController>()!;
        var marker = w.FindWithTag("Player")!; // the sandbox's player
        Assert.Same(marker.Transform, controller.CurrentTarget);
        Assert.True(Vector3.Distance(cam.Transform.Position, marker.Transform.Position + controller.TargetOffset) < 1f);

        var notif = w.FindObjectOfType<UINotif>()!;
        host.Tap(Key.N);
        Assert.True(notif.IsSliding);
        host.Step();
        Assert.Equal("The door is locked", notif.NotifText!.Value);

        var bar = w.FindObjectOfType<ItemIcon>()!;
        host.Tap(Key.I);
        host.Tap(Key.I);
        host.Tap(Key.I);
        Assert.Equal(3, bar.ShownCount);
        host.Tap(Key.O);
        Assert.Equal(2, bar.ShownCount);

        var shake = ScreenShake.Of(w)!;
        host.Tap(Key.H);
        Assert.NotEqual(Vector3.Zero, shake.shakeOffset);
        host.Tap(Key.J);
        Assert.True(shake.IsShakingContinuously);
        host.Tap(Key.J);
        Assert.False(shake.IsShakingContinuously);

        host.Tap(Key.T);
        Assert.NotNull(w.Find("Sliding Text"));
        host.Tap(Key.U);

        // Four seconds outlast the three-second notice, so the slide must have ended by itself and
        // the shake offset must be back at zero.
        host.RunSeconds(4f);
        Assert.False(notif.IsSliding);
        Assert.Equal(Vector3.Zero, shake.shakeOffset);
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Errors);
    }
}
