using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// The player arena for attack tests: the 60 m floor and camera of <see cref="PlayerArena"/>, optionally
/// the real control set (grenade control, drag buttons, marker) on a 1920x1080 screen, a wall, and a
/// run state with chosen grenades and skill cooldown.
/// </summary>
internal sealed class AttackArena
{
    public readonly PlayerArena A;
    public PlayerController P => A.P;
    public World W => A.W;
    public HeadlessHost Host => A.Host;
    public GameManager Gm => A.Gm;
    public const float Dt = 0.02f;

    public sealed record Setup
    {
        public string Character { get; init; } = "Lucas";
        public bool Touch { get; init; }
        public bool ControlSet { get; init; }
        public int Grenades { get; init; } = 3;
        public float? SkillCooldown { get; init; }
        /// <summary>A wall 1 m thick across the arena, its near face at this z.</summary>
        public float? WallAt { get; init; }
        public bool Shake { get; init; }
    }

    public AttackArena(Setup? s = null)
    {
        s ??= new Setup();
        A = PlayerArena.Make(new PlayerArena.Options
        {
            Character = s.Character,
            Touch = s.Touch,
            WithControls = !s.ControlSet,
            Extra = w =>
            {
                w.Input.ScreenWidth = 1920;
                w.Input.ScreenHeight = 1080;
                var gm = Built<GameManager>(w)!;
                gm.grenadetotal = s.Grenades;
                if (s.SkillCooldown is { } cd) gm.skillcoldown = cd;
                if (s.WallAt is { } z)
                {
                    var wall = w.CreateObject("Wall", new Vector3(0, 1, z + 0.5f));
                    wall.Transform.LocalScale = new Vector3(20, 2, 1);
                    wall.AddComponent<BoxCollider>();
                }
                if (s.ControlSet)
                {
                    w.Settings.SetString(ControlScheme.SettingKey, s.Touch ? ControlScheme.Touch : ControlScheme.Keyboard);
                    UI.ControlSet.Build(w);
                }
                if (s.Shake) w.CreateObject("Shake").AddComponent<ScreenShake>();
            },
        });
        A.StepFixed(2);
    }

    static T? Built<T>(World w) where T : Component
    {
        for (int i = 0; i < w.ObjectCount; i++)
        {
            var c = w.GetObjectAt(i).GetComponent<T>();
            if (c.Exists()) return c;
        }
        return null;
    }

    public testgranat Granat => W.FindObjectOfType<testgranat>()!;
    public Joystick Shoot => MobileControl.Instance!.GetShootingJoystick()!;

    public float Seconds => W.Time.Now;

    public void StepSeconds(float s) => Host.RunSeconds(s);

    /// <summary>The angle (degrees) between the character's forward and a flat direction.</summary>
    public float AngleTo(Vector3 dir) => MathUtil.Angle(Flat(P.Transform.Forward), Flat(dir));

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0, v.Z));

    /// <summary>The screen pixel over a world point.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = A.Cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger pressed at <paramref name="from"/>, dragged by <paramref name="by"/> pixels and lifted, a frame each.</summary>
    public void Drag(Vector2 from, Vector2 by, int id = 3)
    {
        Host.TouchDown(id, from);
        Host.Step();
        Host.TouchMove(id, from + by * 0.5f);
        Host.Step();
        Host.TouchMove(id, from + by);
        Host.Step();
        Host.TouchUp(id);
        Host.Step();
    }
}

