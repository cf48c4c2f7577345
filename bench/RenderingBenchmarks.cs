using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;
using Breachline.Game.Content.Scenes;

namespace Breachline.Bench;

/// <summary>The headless side of the drawing components: particle simulation and trail recording.</summary>
public static class RenderingBenchmarks
{
    /// <summary>20 looping particle systems kept full (256 particles each, with gravity) and 50 moving trails.</summary>
    public static FrameResult Effects(bool quick)
    {
        var world = new World(1);
        world.Log.Capture = false;
        world.Scenes.Register("bench-fx", w =>
        {
            for (int i = 0; i < 20; i++)
            {
                var go = w.CreateObject("fx", new Vector3(i, 0, 0));
                var ps = go.AddComponent<ParticleSystem>();
                ps.MaxParticles = 256;
                // 400 particles a second living 0.5 to 1 s would keep 200 to 400 alive, so at the
                // middle lifetime (about 300) the cap of 256 sets the count. With a lower rate or
                // shorter lives the systems would not stay full.
                ps.EmissionRate = 400f;
                ps.StartLifetimeMin = 0.5f;
                ps.StartLifetimeMax = 1f;
                ps.GravityModifier = 1f;
                ps.Bursts = [new ParticleBurst(0.5f, 50)];
            }
            for (int i = 0; i < 50; i++)
            {
                var go = w.CreateObject("bullet", new Vector3(0, 1, i));
                go.AddComponent<TrailRenderer>().Time = 0.3f;
                go.AddComponent<Mover>();
            }
        });
        world.Scenes.LoadNow("bench-fx");
        return FrameBenchmarks.Measure("effects (20 particle systems x 256, 50 trails)", world, quick ? 120 : 600, quick ? 600 : 6000);
    }

    /// <summary>
    /// The "sandbox_render2" scene headless, with what the window's drawing asks of the engine each frame:
    /// every decal's projection check and every text's layout. A floor ring rides on the runner, so one
    /// decal projects anew every frame (onto the floor and whatever else it reaches).
    /// </summary>
    public static FrameResult Render2(bool quick)
    {
        var world = new World(3);
        world.Log.Capture = false;
        GameContent.Register(world);
        world.Scenes.LoadNow(SandboxRender2.SceneName);
        var runner = world.Find("Runner")!;
        var ring = world.CreateObject("Ring");
        ring.Transform.SetParent(runner.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0, -1f, 0);
        ring.Transform.Rotation = Decal.FacingUp();
        ring.AddComponent<Decal>().Size = new Vector3(1.6f, 1.6f, 0.6f);
        world.CreateObject("Draw Asks").AddComponent<DrawAsks>();
        return FrameBenchmarks.Measure("render2 (sandbox_render2 headless + decal checks and text layouts, one decal moving)", world, quick ? 120 : 600, quick ? 600 : 6000);
    }

    /// <summary>After the late hooks: what the backend's drawing calls on decals and texts.</summary>
    sealed class DrawAsks : Behaviour
    {
        readonly List<Decal> decals = new();
        readonly List<Text> texts = new();

        protected override void Start()
        {
            World.FindObjectsOfType(decals);
            World.FindObjectsOfType(texts);
        }

        protected override void LateUpdate()
        {
            for (int i = 0; i < decals.Count; i++) decals[i].EnsureProjected();
            for (int i = 0; i < texts.Count; i++) _ = texts[i].Layout;
        }
    }

    sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(20f * Time.DeltaTime, 0, 0);
    }
}
