using System.Numerics;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Game.Tests;

/// <summary>
/// Plays "Level_Play_01" headless with keyboard and mouse, as a player would: walks to each door and
/// presses E, shoots the nearest enemy while a room is locked, fetches the key and the fuse, uses the fuse
/// box, and leaves by the exit.
/// </summary>
public class LevelPlaythroughTests
{
    sealed class Bot
    {
        public readonly HeadlessHost Host;
        public World W => Host.World;
        readonly HashSet<Key> held = new();
        bool firing;

        public Bot(int seed, string scene = PlayLevels.First)
        {
            Host = new HeadlessHost(seed);
            GameContent.Register(W);
            // Where the exit leads: the run's next level (an empty stand-in where the game has none yet).
            if (!W.Scenes.Exists(LevelLoader.Boss1)) W.Scenes.Register(LevelLoader.Boss1, _ => { });
            Assert.True(Host.Load(scene));
            Host.Step();
            // What this checks is the level's flow (doors, keys, the fuse box, the exit), not how hard its
            // fights are: a sturdier player keeps a change in the fights' tuning from failing it. The enemies
            // still have to be shot dead one by one.
            Player.SetHealth(1000f, 1000f, 0f, 0f);
        }

        public PlayerController Player
        {
            get
            {
                var go = W.FindWithTag("Player");
                Assert.True(go.Exists(), "the player is alive at " + W.Time.Now + " s:\n" + string.Join("\n", Trace.TakeLast(40)));
                return go.GetComponent<PlayerController>()!;
            }
        }
        public Vector3 At => Player.Transform.Position;

        void Hold(Key k, bool on)
        {
            if (on && held.Add(k)) Host.KeyDown(k);
            else if (!on && held.Remove(k)) Host.KeyUp(k);
        }

        void Steer(Vector3 to)
        {
            var d = MathUtil.Flat(to - At);
            bool go = d.Length() > 0.3f;
            Hold(Key.D, go && d.X > 0.2f);
            Hold(Key.A, go && d.X < -0.2f);
            Hold(Key.W, go && d.Z > 0.2f);
            Hold(Key.S, go && d.Z < -0.2f);
        }

        void Stop() => Steer(At);

        /// <summary>Puts the mouse on an enemy's middle: the shots leave the muzzle for the point under the pointer.</summary>
        void Aim(Vector3 enemy)
        {
            var cam = Camera.Main(W)!;
            var p = cam.WorldToScreenPoint(enemy + new Vector3(0, 1f, 0));
            Host.MouseTo(new Vector2(p.X, p.Y));
        }

        void Fire(bool on)
        {
            if (on == firing) return;
            firing = on;
            Host.Send(on ? InputEvent.MouseDown(MouseButton.Left) : InputEvent.MouseUp(MouseButton.Left));
        }

        EnemyGeneral? Nearest()
        {
            EnemyGeneral? best = null;
            float bestD = float.MaxValue;
            foreach (var e in W.FindObjectsOfType<EnemyGeneral>())
            {
                if (e.isDead) continue;
                float d = Vector3.Distance(e.Transform.Position, At);
                if (d < bestD) { bestD = d; best = e; }
            }
            return best;
        }

        /// <summary>One frame: fight what is near while walking toward <paramref name="to"/>.</summary>
        public void Frame(Vector3 to, bool fight = true)
        {
            if (W.Time.FrameCount % 30 == 0 && W.FindWithTag("Player") is { } pgo)
            {
                // What the failure message shows: the last seconds of the fight.
                var pc = pgo.GetComponent<PlayerController>()!;
                var p = pc.Transform.Position;
                Trace.Add($"{W.Time.Now:F1}s hp {pc.CurrentHp} at {p.X:F1},{p.Z:F1} locks {pc.Locks} active {pc.isActive}; enemies " +
                    string.Join("; ", W.FindObjectsOfType<EnemyGeneral>().Where(e => !e.isDead)
                        .Select(e => $"{e.GameObject.Name} {e.Transform.Position.X:F1},{e.Transform.Position.Z:F1} hp {e.currenthp:F0}{BossState(e)}")));
            }
            var enemy = fight ? Nearest() : null;
            if (enemy.Exists() && Vector3.Distance(enemy.Transform.Position, At) < 14f)
            {
                Aim(enemy.Transform.Position);
                Fire(true);
            }
            else Fire(false);
            Steer(to);
            Host.Step();
        }

        static string BossState(EnemyGeneral e) =>
            e.GetComponent<Breachline.Game.Bosses.MiniBoss>() is { } b && b.Exists()
                ? $" {b.StateName} active {b.isActive} cd {b.ActionCooldown} sight {b.ceknembak!.SightLength:F1} anim {b.anim!.GetCurrentStateName()}"
                : "";

        public void PressE()
        {
            Stop();
            Host.KeyDown(Key.E);
            Host.Step();
            Host.KeyUp(Key.E);
            Host.Step();
        }

        /// <summary>Walks (fighting) until the condition holds; false after the time limit.</summary>
        public readonly List<string> Trace = new();

        public bool WalkUntil(Vector3 to, Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                Frame(to);
            }
            return done();
        }

        /// <summary>Half the floor of a room of the level, less a margin from its walls.</summary>
        static readonly Vector3 RoomHalfSize = new(6.5f, 0, 4.8f);

        /// <summary>Fights while keeping away from the enemies in the room (a fighter that stands still gets hit).</summary>
        public bool FightUntil(Vector3 roomCentre, Func<bool> done, float seconds, Vector3? halfSize = null)
        {
            var half = halfSize ?? RoomHalfSize;
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                // A grenade, every few seconds, at whoever comes on but is not yet at arm's length (a throw
                // holds the thrower a moment).
                var near = Nearest();
                float nearD = near.Exists() ? Vector3.Distance(near.Transform.Position, At) : 99f;
                if (i % 150 == 60 && near.Exists() && nearD > 3.5f && nearD < 7f)
                {
                    Aim(near.Transform.Position);
                    Host.KeyDown(Key.Q);
                    Host.Step();
                    Host.KeyUp(Key.Q);
                }
                // A roll away from a fighter at arm's length.
                if (i % 45 == 0 && nearD < 2.2f)
                {
                    Host.KeyDown(Key.Space);
                    Host.Step();
                    Host.KeyUp(Key.Space);
                }
                Frame(Kite(roomCentre, half));
            }
            return done();
        }

        /// <summary>
        /// Where to run while fighting: of eight steps round the player, the one on walkable floor inside the
        /// room that ends farthest from the nearest melee enemy (gunners count less: they keep their distance),
        /// preferring to go on the way it went (no dithering) and away from the room's edges.
        /// </summary>
        Vector3 Kite(Vector3 roomCentre, Vector3 halfSize)
        {
            var nav = NavMesh.Of(W);
            Vector3 best = At;
            float bestScore = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var q = At + dir * 1.5f;
                var local = q - roomCentre;
                if (MathF.Abs(local.X) > halfSize.X || MathF.Abs(local.Z) > halfSize.Z) continue;
                if (!nav.SamplePosition(q, 0.3f, out _)) continue;
                float nearest = 99f;
                foreach (var e in W.FindObjectsOfType<EnemyGeneral>())
                {
                    if (e.isDead) continue;
                    float d = Vector3.Distance(MathUtil.Flat(e.Transform.Position), MathUtil.Flat(q));
                    if (e.GetComponent<RangedEnemyAI>().Exists()) d += 3f;
                    nearest = MathF.Min(nearest, d);
                }
                float edge = MathF.Min(halfSize.X - MathF.Abs(local.X), halfSize.Z - MathF.Abs(local.Z));
                float score = MathF.Min(nearest, 6f) + 0.6f * Vector3.Dot(dir, lastKite) + 0.3f * MathF.Min(edge, 2f);
                if (score > bestScore) { bestScore = score; best = q; }
            }
            lastKite = MathUtil.SafeNormalize(MathUtil.Flat(best - At));
            return best;
        }

        Vector3 lastKite = Vector3.UnitX;

        public deteksipintu Door(float z) => W.FindObjectsOfType<deteksipintu>().Single(d => MathF.Abs(d.Transform.Position.Z - z) < 0.1f);

        /// <summary>Goes to the front of a door, presses E until it opens, and waits for the walk in.</summary>
        public void Enter(deteksipintu door, bool locks = true)
        {
            var front = door.Transform.Position + new Vector3(0, 0, -1.6f);
            Assert.True(WalkUntil(front, () => door.btnPintu!.ActiveSelf, 20f), $"at the door {door.Transform.Position}: the button shows");
            PressE();
            Assert.True(door.isOpen, "the door opens");
            Assert.True(WalkUntil(At, () => !door.IsWalking && door.IsLocked == locks, 3f), locks ? "walked in and locked" : "walked in");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_player_fights_through_the_level_room_by_room_and_leaves_by_the_exit(int seed)
    {
        var bot = new Bot(seed);
        var w = bot.W;
        var exit = w.FindObjectOfType<PintuPindahLevel>()!;
        var key = w.FindObjectsOfType<Stage.Key>().Single(k => !k.GetComponent<ItemLook>()!.fuse);
        var fuse = w.FindObjectsOfType<Stage.Key>().Single(k => k.GetComponent<ItemLook>()!.fuse);
        var box = w.FindObjectOfType<ElecBox>()!;
        var doorA = bot.Door(-15);
        var doorB = bot.Door(-2);
        var doorC = bot.Door(11);
        Assert.Equal(3, exit.LockedDoor);
        Assert.Equal(3, doorA.spawners.Count);
        Assert.Equal([key], doorB.keyList);

        // Room 1.
        bot.Enter(doorA);
        Assert.Equal(3, w.FindObjectsOfType<EnemyGeneral>().Count(e => !e.isDead)); // the room filled
        Assert.True(bot.FightUntil(new Vector3(0, 0, -8.5f), () => !doorA.IsLocked, 60f), "room 1 cleared");
        Assert.Equal(2, exit.LockedDoor);

        // The keyed door turns the player away without the key.
        var frontB = doorB.Transform.Position + new Vector3(0, 0, -1.6f);
        Assert.True(bot.WalkUntil(frontB, () => doorB.btnPintu!.ActiveSelf, 20f));
        bot.PressE();
        Assert.False(doorB.isOpen);
        Assert.True(((UINotif)doorB.uiNotif!).IsSliding);
        Assert.True(bot.WalkUntil(key.Transform.Position, () => key.Taken, 20f), "the key is picked up");
        Assert.True(key.IsCarried);
        bot.Enter(doorB);
        Assert.False(key.IsCarried);
        Assert.True(bot.FightUntil(new Vector3(0, 0, 4.5f), () => !doorB.IsLocked, 60f), "room 2 cleared");
        Assert.Equal(2, exit.LockedDoor); // a powered room leaves the count to its fuse box

        // The fuse box gates the exit.
        Assert.True(bot.WalkUntil(fuse.Transform.Position, () => fuse.Taken, 20f), "the fuse is picked up");
        var boxFront = box.Transform.Position + new Vector3(0, 0, -1.2f);
        Assert.True(bot.WalkUntil(boxFront, () => box.itemButton!.ActiveSelf, 20f));
        bot.PressE();
        Assert.True(box.Powered);
        Assert.True(box.roomOn!.ActiveSelf);
        Assert.False(box.roomOff!.ActiveSelf);
        Assert.Equal(1, exit.LockedDoor);
        Assert.False(exit.IsUnlocked);

        // Room 3, then the exit.
        bot.Enter(doorC);
        Assert.True(bot.FightUntil(new Vector3(0, 0, 17.5f), () => !doorC.IsLocked, 60f), "room 3 cleared");
        Assert.Equal(0, exit.LockedDoor);
        Assert.True(exit.IsUnlocked);
        var exitFront = exit.Transform.Position + new Vector3(0, 0, -1.4f);
        Assert.True(bot.WalkUntil(exitFront, () => exit.btnPintu!.ActiveSelf, 20f));
        Assert.False(bot.Player.isDead);
        var queue = LevelLoader.Instance!;
        Assert.Equal(LevelLoader.Boss1, queue.Queue.First());
        bot.PressE();
        for (int i = 0; i < 180 && w.Scenes.ActiveScene.Name == PlayLevels.First; i++) bot.Host.Step();
        Assert.Equal(LevelLoader.Boss1, w.Scenes.ActiveScene.Name); // the exit's leave clip led on through SceneChanger
        Assert.DoesNotContain(LevelLoader.Boss1, queue.Queue);
        Assert.Equal(0, w.Log.Exceptions);
        Assert.Equal(0, w.Log.Errors);
    }

    [Fact]
    public void The_first_boss_level_is_played_through_the_guard_room_the_trapper_and_out_by_the_exit_its_death_opens()
    {
        var bot = new Bot(seed: 21, LevelLoader.Boss1);
        var w = bot.W;
        var boss = w.FindObjectOfType<Breachline.Game.Bosses.MiniBoss>()!;
        var exit = w.FindObjectOfType<BossLevelDoor>()!;
        Assert.False(exit.doorCollider!.Enabled);

        var guardRoom = bot.Door(-11f);
        bot.Enter(guardRoom);
        Assert.True(bot.FightUntil(new Vector3(0, 0, -5.5f), () => !guardRoom.IsLocked, 60f), "the guard room is cleared");
        // Behind its closed door the trapper waits where it stands: the arena opens on it, not on a boss at the door.
        Assert.False(boss.Detected);
        Assert.True(boss.Transform.Position.Z > 10f, "the trapper waits in its arena: " + boss.Transform.Position);

        var arena = bot.Door(0f);
        bot.Enter(arena, locks: false);
        Assert.True(bot.FightUntil(new Vector3(0, 0, 9f), () => boss.IsDead, 240f, new Vector3(8.5f, 0, 6.5f)),
            "the trapper falls:\n" + string.Join("\n", bot.Trace.TakeLast(20)));
        Assert.True(boss.ActionsChosen > 3, "it fought back");
        Assert.True(exit.doorCollider.Enabled, "its death opens the exit");

        string next = LevelLoader.Instance!.Queue.First();
        var front = exit.Transform.Position + new Vector3(0, 0, -1.4f);
        Assert.True(bot.WalkUntil(front, () => exit.doorButton!.ActiveSelf, 20f), "the exit's button shows");
        bot.PressE();
        for (int i = 0; i < 180 && w.Scenes.ActiveScene.Name == LevelLoader.Boss1; i++) bot.Host.Step();
        Assert.Equal(next, w.Scenes.ActiveScene.Name);
        Assert.Equal((0, 0), (w.Log.Exceptions, w.Log.Errors));
    }
}
