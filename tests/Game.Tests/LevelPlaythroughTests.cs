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

        public Bot(int seed)
        {
            Host = new HeadlessHost(seed);
            GameContent.Register(W);
            // Where the exit leads: the run's next level (an empty stand-in where the game has none yet).
            if (!W.Scenes.Exists(LevelLoader.Boss1)) W.Scenes.Register(LevelLoader.Boss1, _ => { });
            Assert.True(Host.Load(PlayLevels.First));
            Host.Step();
        }

        public PlayerController Player
        {
            get
            {
                var go = W.FindWithTag("Player");
                Assert.True(go.Exists(), "the player is alive at " + W.Time.Now + " s:\n" + string.Join("\n", Trace.TakeLast(40)));
                return go!.GetComponent<PlayerController>()!;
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

        /// <summary>
        /// Puts the mouse on an enemy. The aim goes to where the pointer's ray meets the enemy's body (its
        /// side facing the camera) and the shots leave the gun right of the player, so the point is moved
        /// back and to the left to send them through the enemy's middle.
        /// </summary>
        void Aim(Vector3 enemy)
        {
            var f = MathUtil.SafeNormalize(MathUtil.Flat(enemy - At));
            var right = new Vector3(f.Z, 0, -f.X);
            var point = enemy + new Vector3(0, 1f, 0.35f) - right * 0.25f;
            var cam = Camera.Main(W)!;
            var p = cam.WorldToScreenPoint(point);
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
                Trace.Add($"{W.Time.Now:F1}s hp {pc.CurrentHp} at {p.X:F1},{p.Z:F1}; enemies " +
                    string.Join("; ", W.FindObjectsOfType<EnemyGeneral>().Where(e => !e.isDead)
                        .Select(e => $"{e.GameObject.Name} {e.Transform.Position.X:F1},{e.Transform.Position.Z:F1} hp {e.currenthp:F0}")));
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

        /// <summary>Fights while running round a circle in the room (a fighter that stands still gets hit).</summary>
        public bool FightUntil(Vector3 roomCentre, Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                // A grenade at whoever comes close, every few seconds.
                var near = Nearest();
                if (i % 150 == 60 && near.Exists() && Vector3.Distance(near.Transform.Position, At) < 7f)
                {
                    Aim(near.Transform.Position);
                    Host.KeyDown(Key.Q);
                    Host.Step();
                    Host.KeyUp(Key.Q);
                }
                // A roll away from a fighter at arm's length.
                if (i % 45 == 0 && near.Exists() && Vector3.Distance(near.Transform.Position, At) < 2.2f)
                {
                    Host.KeyDown(Key.Space);
                    Host.Step();
                    Host.KeyUp(Key.Space);
                }
                var from = MathUtil.Flat(At - roomCentre);
                float angle = MathF.Atan2(from.Z, from.X) + 0.9f;
                Frame(roomCentre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3.5f);
            }
            return done();
        }

        /// <summary>
        /// Where to run while fighting: away from the enemies close by, round the room's centre (so the
        /// player never backs into a corner), pulled back toward the centre near the walls.
        /// </summary>
        Vector3 Kite(Vector3 roomCentre)
        {
            var from = MathUtil.Flat(At - roomCentre);
            var around = MathUtil.SafeNormalize(new Vector3(-from.Z, 0, from.X));
            var away = Vector3.Zero;
            foreach (var e in W.FindObjectsOfType<EnemyGeneral>())
            {
                if (e.isDead) continue;
                var d = MathUtil.Flat(At - e.Transform.Position);
                float l = d.Length();
                if (l < 5f && l > 0.01f) away += d / (l * l);
            }
            var inward = from.Length() > 4f ? -MathUtil.SafeNormalize(from) * 0.6f : Vector3.Zero;
            var dir = MathUtil.SafeNormalize(around * 0.5f + away * 3f + inward);
            return At + dir * 2f;
        }

        /// <summary>Picks up the health kit lying nearest to a point, if it is still there.</summary>
        public void Heal(Vector3 near)
        {
            var kit = W.FindGameObjectsWithTag("Medickit").OrderBy(k => Vector3.Distance(k.Transform.Position, near)).FirstOrDefault();
            if (!kit.Exists()) return;
            Assert.True(WalkUntil(kit.Transform.Position, () => !kit.Exists(), 20f), "the health kit is picked up");
        }

        public deteksipintu Door(float z) => W.FindObjectsOfType<deteksipintu>().Single(d => MathF.Abs(d.Transform.Position.Z - z) < 0.1f);

        /// <summary>Goes to the front of a door, presses E until it opens, and waits for the walk in.</summary>
        public void Enter(deteksipintu door)
        {
            var front = door.Transform.Position + new Vector3(0, 0, -1.6f);
            Assert.True(WalkUntil(front, () => door.btnPintu!.ActiveSelf, 20f), $"at the door {door.Transform.Position}: the button shows");
            PressE();
            Assert.True(door.isOpen, "the door opens");
            Assert.True(WalkUntil(At, () => !door.IsWalking && door.IsLocked, 3f), "walked in and locked");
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
        bot.Heal(new Vector3(-6.5f, 0, -4));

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
        bot.Heal(new Vector3(-6.5f, 0, 1));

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
}
