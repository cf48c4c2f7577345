/*
 * Steps a world of particle emitters and moving trails without a window, to show what their
 * simulation costs per frame. LoadNow runs the registered callback that builds the objects, then
 * FrameBenchmarks.Measure warms the world up and measures it, with both stretches shorter when
 * quick is set.
 */
using System.Numerics;
using Breachline.Engine;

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

    sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(20f * Time.DeltaTime, 0, 0);
    }
}
