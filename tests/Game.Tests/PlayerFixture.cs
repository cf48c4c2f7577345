using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Player;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// A flat 60 × 60 m floor with a main camera (field of view 50), a run state for the character, optionally
/// the on-screen control set, and the character's template placed at the origin facing +Z.
/// </summary>
internal sealed class PlayerArena
{
    public const float BaseFov = 50f;

    public readonly HeadlessHost Host = new();
    public World W => Host.World;
    public PlayerController P = null!;
    public Camera Cam = null!;
    public GameManager Gm = null!;
    public MobileControl? Controls;
    public Joystick? Move;
    public Button? RollButton;

    public sealed record Options
    {
        public string Character { get; init; } = "Lucas";
        public bool Touch { get; init; }
        public bool WithControls { get; init; } = true;
        public bool WithButtons { get; init; } = true;
        public float? RollCooldown { get; init; }
        public float Shield { get; init; }
        public Action<World>? Extra { get; init; }
    }

    public static PlayerArena Make(Options? o = null)
    {
        o ??= new Options();
        var a = new PlayerArena();
        PlayerTemplates.Register(a.W);
        a.W.Scenes.Register("arena", w => a.Build(w, o));
        a.W.Scenes.Register("elsewhere", w => w.CreateObject("Other"));
        a.Host.Load("arena");
        a.Host.Step();       // start steps
        a.StepFixed(10);     // settle on the floor
        return a;
    }

    void Build(World w, Options o)
    {
        var cam = w.CreateObject("Main Camera", new Vector3(0, 14, -10));
        cam.Tag = "MainCamera";
        Cam = cam.AddComponent<Camera>();
        Cam.FieldOfView = BaseFov;

        YardParts.Floor(w, 60, nav: false);

        Gm = w.CreateObject("GameManager").AddComponent<GameManager>();
        Gm.ChooseCharacter(o.Character);
        if (o.RollCooldown is { } cd) Gm.rollcoldown = cd;
        Gm.currentshield = o.Shield;

        if (o.WithControls)
        {
            var canvas = Ui.Canvas(w, "Controls");
            canvas.Tag = "mobileController";
            Controls = canvas.GameObject.AddComponent<MobileControl>();
            Move = Ui.Joystick(canvas.Transform, "Move", new Vector2(0, 0), new Vector2(250, 250), 300, Color.Gray, Color.White);
            var shoot = Ui.Joystick(canvas.Transform, "Shoot", new Vector2(1, 0), new Vector2(-250, 250), 300, Color.Gray, Color.White);
            Button? skill = null;
            if (o.WithButtons)
            {
                RollButton = Ui.Button(canvas.Transform, "Roll", "Roll", new Vector2(1, 0), new Vector2(-550, 150), new Vector2(160, 160), Color.Gray);
                skill = Ui.Button(canvas.Transform, "Skill", "Skill", new Vector2(1, 0), new Vector2(-550, 400), new Vector2(160, 160), Color.Gray);
            }
            Controls.Bind(Move, shoot, RollButton, skill);
        }

        o.Extra?.Invoke(w);
        P = PlayerTemplates.Spawn(w, o.Character, Vector3.Zero)!;
        P.UsesKeyboardAndMouse = !o.Touch;
    }

    public long FixedSteps => W.Time.FixedStepCount;

    /// <summary>Runs whole frames until exactly <paramref name="n"/> more physics steps have run.</summary>
    public void StepFixed(int n)
    {
        long target = FixedSteps + n;
        while (FixedSteps < target) Host.Step();
    }

    public Vector3 Position => P.Transform.Position;

    /// <summary>Presses a key and runs frames until one physics step has seen it, then lets go.</summary>
    public void TapInStep(Key k)
    {
        Host.KeyDown(k);
        StepFixed(1);
        Host.KeyUp(k);
    }

    /// <summary>Taps a button with a finger: down in one frame, up in the next.</summary>
    public void Tap(Button b)
    {
        var p = HeadlessHost.Centre(b);
        Host.TouchDown(7, p);
        Host.Step();
        Host.TouchUp(7);
        Host.Step();
    }
}
