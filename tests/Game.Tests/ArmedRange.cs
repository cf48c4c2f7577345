using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// A 40 x 40 m walkable floor with the game's content, a run state for a character, the control set, the
/// weapon pools, the character with its catalogue weapon (as the sandbox arms it) and the camera rig.
/// </summary>
internal sealed class ArmedRange
{
    public readonly HeadlessHost Host = new(seed: 5);
    public World W => Host.World;
    public PlayerController Player = null!;
    public PlayerGunStat Gun => Player.GetComponentInChildren<PlayerGunStat>()!;

    public ArmedRange(string character = "Lucas", Action<World>? extra = null)
    {
        GameContent.Register(W);
        W.Scenes.Register("armed_range", w =>
        {
            YardParts.Floor(w, 40, nav: true);
            GameManagerFactory.Create(w, character);
            ControlSet.Build(w);
            WeaponContent.AddPools(w, playerBullets: 20, effects: 20);
            Player = PlayerTemplates.Spawn(w, character, Vector3.Zero)!;
            SandboxAttack.Add(w);
            CameraRig.CreateMainCamera(w, Vector3.Zero);
            extra?.Invoke(w);
        });
        Assert.True(Host.Load("armed_range"));
        Host.Step();
    }

    /// <summary>Moves the mouse over a world point.</summary>
    public void PointAt(Vector3 world)
    {
        var sp = Camera.Main(W)!.WorldToScreenPoint(world);
        Host.Send(InputEvent.MouseMove(sp.X / W.Input.ScreenWidth, sp.Y / W.Input.ScreenHeight));
    }

    public void Seconds(float s) => Host.RunSeconds(s);
}
