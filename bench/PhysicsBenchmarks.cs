using System.Diagnostics;
using System.Numerics;
using Breachline.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Breachline.Game.Run;

namespace Breachline.Bench;

/// <summary>
/// An arena (floor, four walls, eight inner walls) with 200 character capsules steered by velocity and
/// 300 bullets in flight that respawn when they hit something. Stepped once per frame at 1/60 s, through
/// our layer ("physics") and on Jitter2 directly with the same bodies ("physics-jitter").
/// </summary>
/// <remarks>
/// <para>What Jitter2 2.13 allocates in a step (`physics-growth SCENE` lists it frame by frame): nothing per
/// step as such. Every byte is a container of the solver growing past the largest size it has held:
/// the body set of an island (islands are pooled, each keeps the capacity of the largest group of
/// touching bodies it ever held, and merges and splits hand the bodies to whichever pooled island comes
/// up), the contact set and connection list of each body, the shards of the arbiter table and the
/// arbiter pool. Capacities only grow, so the bytes fall off as the world has seen its largest crowds:
/// the 200-capsule crowd is still growing them after a minute (its groups reach a hundred bodies and
/// more), a room of 30 nearly not. The one container that also shrinks is the broad phase's table of
/// candidate pairs: 16384 slots, doubled above 8192 pairs and halved again below an eighth full, 128 KB
/// to 256 KB at a time. Bullets that are solver bodies are what fill it (at 40 m/s each one's box reaches
/// 4 to 8 m ahead, and pairs are pruned lazily), so in the crowd it swings between about 4000 and 8300
/// pairs and is remade now and then. None of these has a capacity setting in Jitter2's public interface.
/// The game's bullets are projectiles without a solver body, which is why a game room holds 50 to 70
/// candidate pairs and its solver bytes are a few a frame.</para>
/// <para>Do Jitter2's bytes count against a game scene's budget? Yes: they are made in our frame loop and
/// the collector takes them like ours, and "it is the library's" is no reason a player would accept. The
/// game-scene benchmarks count them and show their share in the name. Here, in the benchmarks of the
/// physics layer itself, they are shown apart: these benchmarks hold our layer at 0, and Jitter2's share
/// is compared with the same scene on Jitter2 directly ("physics-jitter", "physics-room-jitter").</para>
/// </remarks>
public static class PhysicsBenchmarks
{
    /// <summary>
    /// The result names spell out "300 bullets" as text, so a new count has to be changed there
    /// too.
    /// </summary>
    const int Bullets = 300;
    /// <summary>Characters in the crowded arena, and in one room of the game (30 enemies).</summary>
    const int Crowd = 200, Room = 30;
    /// <summary>
    /// Half is half the arena's side: the outer walls stand at this distance, and a bullet beyond
    /// it is sent back to a start point.
    /// </summary>
    const float Half = 30f, BulletSpeed = 40f;

    /// <summary>
    /// Gives each wall's centre and full size, four outer walls first and then the inner ones.
    /// </summary>
    static (Vector3 pos, Vector3 size)[] Walls()
    {
        var list = new List<(Vector3, Vector3)>
        {
            (new Vector3(0, 1, Half), new Vector3(Half * 2, 2, 0.5f)),
            (new Vector3(0, 1, -Half), new Vector3(Half * 2, 2, 0.5f)),
            (new Vector3(Half, 1, 0), new Vector3(0.5f, 2, Half * 2)),
            (new Vector3(-Half, 1, 0), new Vector3(0.5f, 2, Half * 2)),
        };
        // Inner walls stand on a 15 m circle, 45 degrees apart. Even ones run along x and odd ones
        // along z: i = 2 lies at about (0, 1, 15) and is 6 m long in x.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            list.Add((new Vector3(MathF.Cos(a) * 15f, 1, MathF.Sin(a) * 15f), i % 2 == 0 ? new Vector3(6, 2, 0.3f) : new Vector3(0.3f, 2, 6)));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Rows of 20, with the row taken by integer division: i = 0 gives (-23.75, 1, -21.3) and i =
    /// 199 gives (23.75, 1, 23.7). A 1.8 m capsule centred at height 1 starts 0.1 m above the
    /// floor.
    /// </summary>
    static Vector3 CharacterStart(int i) => new((i % 20 - 9.5f) * 2.5f, 1f, (i / 20 - 4.5f) * 5f + 1.2f);
    /// <summary>
    /// Returns a level velocity of 3.5 m/s towards a target that moves with the frame number. It
    /// depends only on its arguments, so both versions steer by the same rule.
    /// </summary>
    static Vector3 Steer(int i, int frame, Vector3 p)
    {
        float a = i * 0.37f + frame * 0.01f;
        var target = new Vector3(MathF.Cos(a) * 20f, p.Y, MathF.Sin(a * 1.3f) * 20f);
        var d = target - p;
        d.Y = 0;
        float l = d.Length();
        // Within 1 mm of the target the answer is zero, which avoids dividing by a length near
        // zero.
        return l > 1e-3f ? d / l * 3.5f : Vector3.Zero;
    }
    /// <summary>
    /// Starts a bullet on a 5 m circle at height 1, flying level at BulletSpeed. Each generation
    /// turns the start by 0.7 rad, so a respawn takes a new line. For i = 0, gen = 0 the position
    /// is (5, 1, 0) and the velocity about (18.1, 0, 35.6).
    /// </summary>
    static void BulletStart(int i, int gen, out Vector3 pos, out Vector3 vel)
    {
        float a = i * 2.399f + gen * 0.7f;
        pos = new Vector3(MathF.Cos(a) * 5f, 1f, MathF.Sin(a) * 5f);
        vel = new Vector3(MathF.Cos(a + 1.1f), 0, MathF.Sin(a + 1.1f)) * BulletSpeed;
    }

    // ---------------------------------------------------------------- through our layer

    public static FrameResult Layer(bool quick) => Layer(quick, Crowd, "physics");
    public static FrameResult RoomLayer(bool quick) => Layer(quick, Room, "physics-room");
    public static FrameResult Raw(bool quick) => Raw(quick, Crowd, "physics-jitter");
    public static FrameResult RoomRaw(bool quick) => Raw(quick, Room, "physics-room-jitter");

    /// <summary>The arena with its characters and bullets, loaded and ready to step.</summary>
    internal static World BuildLayerWorld(int Characters)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Time.FixedDeltaTime = 1f / 60f;   // one physics step per frame
        world.Scenes.Register("arena", w =>
        {
            var floor = w.CreateObject("Floor", new Vector3(0, -0.5f, 0));
            floor.AddComponent<BoxCollider>().Size = new Vector3(Half * 2, 1, Half * 2);
            foreach (var (pos, size) in Walls())
            {
                var wall = w.CreateObject("Wall", pos);
                wall.Layer = GameLayers.Wall;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            for (int i = 0; i < Characters; i++)
            {
                var c = w.CreateObject("Enemy", CharacterStart(i));
                c.Layer = GameLayers.Enemy;
                var rb = c.AddComponent<Rigidbody>();
                rb.Mass = 70f;
                rb.Constraints = RigidbodyConstraints.FreezeRotation;
                var cap = c.AddComponent<CapsuleCollider>();
                cap.Radius = 0.4f;
                cap.Height = 1.8f;
                c.AddComponent<Walker>().index = i;
            }
            for (int i = 0; i < Bullets; i++)
            {
                BulletStart(i, 0, out var p, out _);
                var b = w.CreateObject("Bullet", p);
                b.Layer = GameLayers.Bullet;
                var rb = b.AddComponent<Rigidbody>();
                rb.Mass = 0.01f;
                rb.UseGravity = false;
                b.AddComponent<SphereCollider>().Radius = 0.08f;
                b.AddComponent<Shot>().index = i;
            }
        });
        world.Scenes.LoadNow("arena");
        world.GetSystem<PhysicsSystem>().IgnoreLayerCollision(GameLayers.Bullet, GameLayers.Bullet);
        return world;
    }

    static FrameResult Layer(bool quick, int Characters, string name)
    {
        var world = BuildLayerWorld(Characters);
        var sys = world.GetSystem<PhysicsSystem>();
        int warm = quick ? 120 : 600, frames = quick ? 300 : 3000;
        for (int i = 0; i < warm; i++) world.Frame(1f / 60f);
        long solverBefore = sys.JitterAllocatedBytes;
        sys.Timings = default;
        var r = FrameBenchmarks.Measure(name, world, 0, frames, 0);
        Console.WriteLine("  " + sys.Timings.Describe());
        Console.WriteLine("  " + QueryCost(sys));
        double solver = (sys.JitterAllocatedBytes - solverBefore) / (double)frames;
        // Bytes allocated inside Jitter2's code (step, position setter, tree ray cast) are reported apart from ours.
        return r with
        {
            Name = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{name} (our layer: {Characters} capsules, 300 bullets, arena; 1 step/frame; bytes are ours, Jitter2's own code adds {solver:0} B)"),
            BytesPerFrame = r.BytesPerFrame - solver,
            BytesBudget = 0,
        };
    }

    /// <summary>What a ray and a small overlap cost in this scene (queries still test every live collider's bounds).</summary>
    static string QueryCost(PhysicsSystem sys)
    {
        QueryCostOnce(sys);              // the first round runs while the JIT is still optimising the query code
        // Gives background compilation time to finish; the text from the first round is thrown
        // away.
        Thread.Sleep(300);
        return QueryCostOnce(sys);
    }

    static string QueryCostOnce(PhysicsSystem sys)
    {
        // The buffer is created outside the timed loops and reused for each overlap query.
        var buffer = new Collider[16];
        const int n = 20000;
        int hits = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            // Steps of 0.618 rad fan the rays around the arena's centre, level with the floor at
            // height 1.
            float a = i * 0.618f;
            if (sys.Raycast(new Vector3(0, 1, 0), new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), out _, 20f)) hits++;
        }
        // Milliseconds to microseconds per call: 40 ms over 20,000 calls is 2 us.
        double ray = sw.Elapsed.TotalMilliseconds * 1000.0 / n;
        sw.Restart();
        for (int i = 0; i < n; i++)
        {
            float a = i * 0.618f;
            // Adds the returned counts to the ray hits, so the printed total mixes both kinds of
            // query.
            hits += sys.OverlapSphere(new Vector3(MathF.Cos(a) * 10f, 1, MathF.Sin(a) * 10f), 1.5f, buffer);
        }
        double overlap = sw.Elapsed.TotalMilliseconds * 1000.0 / n;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"queries over {sys.ColliderCount} colliders: Raycast (20 m) {ray:0.00} us, OverlapSphere (r 1.5 m) {overlap:0.00} us ({hits} hits)");
    }

    /// <summary>
    /// The scene adds the Rigidbody before this component, so Awake can find it; FixedUpdate uses
    /// it without a null test.
    /// </summary>
    sealed class Walker : Behaviour
    {
        public int index;
        Rigidbody? rb;
        protected override void Awake() => rb = GetComponent<Rigidbody>();
        protected override void FixedUpdate()
        {
            var v = Steer(index, (int)Time.FixedStepCount, Transform.Position);
            // X and Z are overwritten each step, so a shove from a collision does not build up. Y
            // is kept, so gravity goes on acting.
            rb!.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
        }
    }

    sealed class Shot : Behaviour
    {
        public int index;
        int gen;
        Rigidbody? rb;
        /// <summary>
        /// Set by the collision callback and read in the next FixedUpdate, so the body is moved
        /// there and not inside the callback.
        /// </summary>
        bool hit;
        protected override void Awake() => rb = GetComponent<Rigidbody>();
        protected override void Start() => Respawn();
        protected override void OnCollisionEnter(Collision c) => hit = true;
        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            // Compares squares to save a root: 0.8 * 1600 = 1280, so below about 35.8 m/s the
            // bullet counts as stopped by something.
            bool slowed = rb!.Velocity.LengthSquared() < BulletSpeed * BulletSpeed * 0.8f;
            if (hit || slowed || MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) Respawn();
        }
        void Respawn()
        {
            // Cleared on each respawn; otherwise the old hit would restart the bullet on every
            // step.
            hit = false;
            BulletStart(index, ++gen, out var p, out var v);
            Transform.Position = p;
            rb!.Velocity = v;
        }
    }

    // ---------------------------------------------------------------- the same bodies on Jitter2 directly

    static FrameResult Raw(bool quick, int Characters, string name)
    {
        var w = new Jitter2.World { SubstepCount = 2 };
        var floor = w.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0, -0.5f, 0);
        floor.AddShape(new BoxShape(Half * 2, 1, Half * 2));
        foreach (var (pos, size) in Walls())
        {
            var wall = w.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            wall.Position = new JVector(pos.X, pos.Y, pos.Z);
            wall.AddShape(new BoxShape(size.X, size.Y, size.Z));
        }
        var chars = new RigidBody[Characters];
        for (int i = 0; i < Characters; i++)
        {
            var b = w.CreateRigidBody();
            var p = CharacterStart(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(new CapsuleShape(0.4f, 1.0f));
            b.SetMassInertia(70f);
            b.AllowedMotion = MotionAxes.Linear;
            b.Damping = (0f, 0f);
            chars[i] = b;
        }
        var bullets = new RigidBody[Bullets];
        var gens = new int[Bullets];
        for (int i = 0; i < Bullets; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new SphereShape(0.08f));
            b.SetMassInertia(0.01f);
            b.AffectedByGravity = false;
            b.Damping = (0f, 0f);
            BulletStart(i, 0, out var p, out var v);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Velocity = new JVector(v.X, v.Y, v.Z);
            bullets[i] = b;
        }
        int frame = 0;
        void StepOnce()
        {
            frame++;
            for (int i = 0; i < Characters; i++)
            {
                var b = chars[i];
                var p = b.Position;
                var v = Steer(i, frame, new Vector3(p.X, p.Y, p.Z));
                b.Velocity = new JVector(v.X, b.Velocity.Y, v.Z);
            }
            for (int i = 0; i < Bullets; i++)
            {
                var b = bullets[i];
                var p = b.Position;
                bool slowed = b.Velocity.LengthSquared() < BulletSpeed * BulletSpeed * 0.8f;
                if (slowed || MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half)
                {
                    BulletStart(i, ++gens[i], out var np, out var nv);
                    b.Position = new JVector(np.X, np.Y, np.Z);
                    b.Velocity = new JVector(nv.X, nv.Y, nv.Z);
                }
            }
            w.Step(1f / 60f, false);
        }
        int warm = quick ? 120 : 600, frames = quick ? 300 : 3000;
        for (int i = 0; i < warm; i++) StepOnce();
        var times = new double[frames];
        var sw = new Stopwatch();
        var pairTable = new PairTableWatch(w);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            StepOnce();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
            pairTable.Check();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - pairTable.Bytes;
        if (pairTable.Remakes > 0)
            Console.WriteLine($"  {name}: Jitter2 remade its candidate-pair table {pairTable.Remakes} times ({pairTable.Bytes} B), counted apart from the bytes/frame");
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // The reference, all of it Jitter2's own bytes: its containers growing to the largest crowd seen so
        // far (islands' body sets, bodies' contact sets and connection lists, the arbiter table and pool; see
        // the remarks above), and in the crowd the candidate-pair table remade when the pairs cross 8192 or
        // fall back below 4096: 256 KB, 87 B a frame over 3000 frames, in the crowd and in some runs of the room
        // (Jitter2 draws each box's margin at random, and here bullets pair with bullets). The budgets hold the
        // bytes near what they are (the crowd 330 to 520 B a frame, the room 25 to 30, 117 with a remake) so that
        // a change that makes Jitter2 allocate per step shows. The table's remakes are reported on their own
        // line and left out of the figure: whether one falls in the measured frames is decided by where each
        // process's hash and margins put the pairs, and in the short run's 300 frames one remake alone is
        // 874 B a frame (a grow and a shrink together put a clean run at 2,200 B/frame, twice the budget).
        double budget = Characters == Crowd ? 1024 : 160;
        return new FrameResult($"{name} (same {Characters} capsules and 300 bullets on Jitter2 directly, no CCD: bullets may tunnel)", frames, times.Average(), sorted[(int)(frames * 0.99)], bytes / (double)frames, budget, sorted[frames / 2]);
    }
}

/// <summary>
/// Watches Jitter2's candidate-pair table (an internal set in a private field of its dynamic tree, both looked
/// up once): each time its slot array is replaced, the new array's bytes are added to <see cref="Bytes"/>.
/// </summary>
sealed class PairTableWatch
{
    const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
    static readonly System.Reflection.FieldInfo? PairsField = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", Fields);
    static readonly System.Reflection.FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", Fields);

    readonly object? pairs;
    Array? slots;

    public int Remakes { get; private set; }
    public long Bytes { get; private set; }

    public PairTableWatch(Jitter2.World world)
    {
        pairs = PairsField?.GetValue(world.DynamicTree);
        slots = Slots();
    }

    Array? Slots() => pairs is null ? null : SlotsField?.GetValue(pairs) as Array;

    public void Check()
    {
        var now = Slots();
        if (now is null || ReferenceEquals(now, slots)) return;
        slots = now;
        Remakes++;
        // an array: 16 bytes of header, 8 of length, then the slots (8 bytes each: two body ids)
        Bytes += 24 + (long)now.Length * System.Runtime.InteropServices.Marshal.SizeOf(now.GetType().GetElementType()!);
    }
}
