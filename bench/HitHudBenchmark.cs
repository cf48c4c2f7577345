using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;
using Breachline.Game.Player;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// The heads-up display and the hit feedback at work: "sandbox_health" with the player standing in the
/// damage zone (hit every 0.5 s: flash, shake, edge tint, health text) and firing at a circling pointer
/// (the magazine's text every shot, a reload every magazine). Health is topped up before it runs out.
/// </summary>
public static class HitHudBenchmark
{
    public static FrameResult Run(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        GameContent.Register(world);
        world.Scenes.LoadNow("sandbox_health");
        for (int i = 0; i < 5; i++) world.Frame(1f / 60f);
        var pc = world.FindWithTag("Player")!.GetComponent<PlayerController>()!;
        var rb = pc.GetComponent<Rigidbody>()!;
        rb.MovePosition(SandboxHealth.DamageZoneCenter);
        var driver = world.GetSystem<Driver>();
        pc.UsesKeyboardAndMouse = true;
        driver.player = pc;
        var r = FrameBenchmarks.Measure("hithud (the player hit every 0.5 s in the damage zone while firing: hit flash, shake, edge tint, HUD texts)",
            world, quick ? 240 : 600, quick ? 1200 : 6000, double.MaxValue);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  hits: {pc.GetComponent<PlayerHitFeedback>()!.Hits}, shots requested: {pc.ShotsRequested}, alive: {!pc.isDead}"));
        return r;
    }

    /// <summary>Holds the left button with the pointer circling the player; puts health back when it runs low.</summary>
    sealed class Driver : WorldSystem
    {
        public PlayerController? player;
        int frame;

        protected internal override void EndOfFrame()
        {
            if (!player.Exists()) return;
            // A small circle round the middle of the screen, clear of the on-screen controls.
            float a = frame / 240f * MathF.Tau;
            World.Input.Enqueue(InputEvent.MouseMove(0.5f + 0.15f * MathF.Cos(a), 0.45f + 0.15f * MathF.Sin(a)));
            if (frame == 1) World.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            if (player.CurrentHp <= 20f) player.SetHealth(player.MaxHp, player.MaxHp, player.MaxShield, player.CurrentShield);
            frame++;
        }
    }
}
