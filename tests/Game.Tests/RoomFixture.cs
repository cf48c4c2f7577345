using System.Numerics;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

/// <summary>
/// A flat walkable yard with the real player, a room door from its template at the origin (the room on
/// its +Z side, the player standing in front of it in its trigger), the door's spawners inside the room,
/// level exits, the item bar and, when asked, a pool of melee grunts and the on-screen controls' canvas.
/// </summary>
sealed class RoomYard
{
    public sealed record Options
    {
        public int Spawners { get; init; } = 2;
        /// <summary>Null entries added to the door's spawner list.</summary>
        public int MissingSpawners { get; init; }
        /// <summary>Grunts in the pool; null: no pool manager at all.</summary>
        public int? Pool { get; init; } = 4;
        public bool Controls { get; init; } = true;
        public int[] Exits { get; init; } = [2];
        public bool EnemyDoor { get; init; } = true;
        public bool UsePower { get; init; }
        /// <summary>Height of the walk target over the floor.</summary>
        public float MovePosHeight { get; init; }
        public int Keys { get; init; }
        public Vector3 PlayerAt { get; init; } = new(0, 0, -1.5f);
        public Action<World, RoomYard>? Extra { get; init; }
    }

    public readonly HeadlessHost Host;
    public World W => Host.World;
    public PlayerController P = null!;
    public deteksipintu Door = null!;
    public readonly List<SpawnerEnemy> Spawners = new();
    public readonly List<PintuPindahLevel> Exits = new();
    public readonly List<Stage.Key> Keys = new();
    public ItemIcon Bar = null!;
    public Canvas? ControlCanvas;

    public RoomYard(Options? o = null, int seed = 11)
    {
        o ??= new Options();
        Host = new HeadlessHost(seed);
        PlayerTemplates.Register(W);
        EnemyContent.Register(W);
        EnemyAiContent.Register(W);
        ArenaContent.Register(W);
        RoomContent.Register(W);
        W.Scenes.Register("yard", w => Build(w, o));
        Assert.True(Host.Load("yard"));
        Host.Step();
    }

    void Build(World w, Options o)
    {
        YardParts.Floor(w, 40, nav: true);
        YardParts.MainCamera(w);
        var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
        gm.ChooseCharacter("Lucas");
        if (o.Controls)
        {
            ControlCanvas = Ui.Canvas(w, "Controls");
            ControlCanvas.GameObject.Tag = "mobileController";
        }
        if (o.Pool is { } grunts)
        {
            var pool = w.CreateObject("EnemyPoolManager").AddComponent<EnemyPoolManager>();
            if (grunts > 0) pool.enemyPools.Add(new EnemyPoolManager.EnemyPool(w.Templates.Get(ArenaContent.Grunt), grunts));
        }
        Bar = RoomContent.ItemBar(w);

        var doorGo = w.Instantiate(w.Templates.Get(RoomContent.Door)!, Vector3.Zero, Quaternion.Identity);
        Door = doorGo.GetComponent<deteksipintu>()!;
        Door.enemyDoor = o.EnemyDoor;
        Door.usePower = o.UsePower;
        Door.movePos!.Transform.LocalPosition = new Vector3(0, o.MovePosHeight, 3f);
        for (int i = 0; i < o.Spawners; i++)
        {
            var s = w.Instantiate(w.Templates.Get(RoomContent.Spawner)!, new Vector3(-3 + 6f * i / Math.Max(1, o.Spawners - 1), 0, 7), MathUtil.Yaw(180));
            s.Name = "Spawner " + (i + 1);
            Spawners.Add(s.GetComponent<SpawnerEnemy>()!);
            Door.spawners.Add(Spawners[i]);
        }
        for (int i = 0; i < o.MissingSpawners; i++) Door.spawners.Add(null);
        for (int i = 0; i < o.Exits.Length; i++)
        {
            var e = w.Instantiate(w.Templates.Get(RoomContent.Exit)!, new Vector3(12 + 5 * i, 0, 10), Quaternion.Identity);
            var exit = e.GetComponent<PintuPindahLevel>()!;
            exit.LockedDoor = o.Exits[i];
            Exits.Add(exit);
        }
        for (int i = 0; i < o.Keys; i++)
        {
            var k = w.Instantiate(w.Templates.Get(RoomContent.Key)!, new Vector3(-8 - 2 * i, 0, -6), Quaternion.Identity);
            var key = k.GetComponent<Stage.Key>()!;
            key.icon = RoomContent.AddIcon(Bar, k.GetComponent<ItemLook>()!, "Key " + (i + 1));
            Keys.Add(key);
            Door.keyList.Add(key);
        }
        o.Extra?.Invoke(w, this);
        P = PlayerTemplates.Spawn(w, "Lucas", o.PlayerAt)!;
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public int Count(string text) => W.Log.Entries.Count(e => e.Text == text);

    /// <summary>Runs frames until the condition holds; false after the limit.</summary>
    public bool Until(Func<bool> condition, float seconds = 10f) => Host.StepUntil(condition, seconds);

    public bool ButtonShown => Door.btnPintu!.ActiveSelf;

    /// <summary>Presses the door's button with the keyboard's use key.</summary>
    public void PressE()
    {
        Host.KeyDown(Key.E);
        Host.Step();
        Host.KeyUp(Key.E);
        Host.Step();
    }

    /// <summary>Presses the door's button once it shows and runs until the walk into the room has ended.</summary>
    public void WalkIn()
    {
        Assert.True(Until(() => ButtonShown, 1f), "the door's button shows");
        Door.btnPintuUI!.Press();
        Assert.True(Until(() => Door.IsWalking, 1f), "the walk starts");
        Assert.True(Until(() => !Door.IsWalking, 3f), "the walk ends");
    }

    /// <summary>Enemies out of the pool and alive.</summary>
    public List<EnemyGeneral> AliveEnemies() =>
        W.FindObjectsOfType<EnemyGeneral>().Where(e => !e.isDead && e.GameObject.ActiveInHierarchy).ToList();

    public void KillAll()
    {
        foreach (var e in AliveEnemies()) e.Die();
    }

    /// <summary>Puts a key's icon in the bar as its pickup would.</summary>
    public void Carry(Stage.Key key) => key.TakeKey();
}
