/*
 * Runs the rendering sandbox scene without a window and judges it through the world's RenderList,
 * which holds the meshes, particles, trails, lines and decals to draw. One test lets the scene run
 * for three seconds, then inspects the effects and the list counts. The other switches to an empty
 * scene and checks what remains in the lists. Both register the game content before loading a
 * scene by name.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Content;

namespace Breachline.Game.Tests.Sandbox;

public class SandboxRenderingTests
{
    [Fact]
    public void TheSandboxEffectsRunHeadlessWithoutErrors()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_rendering"));
        host.RunSeconds(3f);

        Assert.Equal(0, host.World.Log.Exceptions);
        Assert.Equal(0, host.World.Log.Errors);
        var list = host.World.GetSystem<RenderList>();

        var fountain = host.World.Find("Fountain")!.GetComponent<ParticleSystem>()!;
        Assert.True(fountain.IsPlaying);
        Assert.InRange(fountain.ParticleCount, 100, fountain.MaxParticles);
        // Live particles occupy indices 0 to ParticleCount - 1, so this visits the whole fountain.
        for (int i = 0; i < fountain.ParticleCount; i++)
            Assert.True(fountain.GetParticle(i).Position.Y > -0.3f, "fountain water lives on under the floor");

        var trail = host.World.Find("Comet")!.GetComponent<TrailRenderer>()!;
        Assert.True(trail.PointCount > 10);
        // The first and last points are the trail's two ends; a gap above 1 shows the comet really
        // travelled.
        Assert.True(Vector3.Distance(trail.GetPoint(0), trail.GetPoint(trail.PointCount - 1)) > 1f);

        Assert.Equal(1, list.Lines.Count);
        Assert.Equal(2, list.Decals.Count);
        // floor, walls, spinner, pedestal, lamp posts, comet and the live orbs
        Assert.True(list.Meshes.Count >= 14);
    }

    [Fact]
    public void LeavingTheSceneEmptiesTheDrawLists()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        // The builder creates nothing, so an entry left after the switch must come from the
        // earlier scene or from a survivor.
        host.World.Scenes.Register("empty", _ => { });
        host.Load("sandbox_rendering");
        host.RunSeconds(1f);
        host.Load("empty");
        var list = host.World.GetSystem<RenderList>();
        // Only what survives scene loads (the player and the run state) is still drawn.
        for (int i = 0; i < list.Meshes.Count; i++)
            Assert.True(list.Meshes[i].GameObject.Transform.Root.GameObject.SurvivesSceneLoads, list.Meshes[i].Name);
        Assert.Equal(0, list.Particles.Count);
        Assert.Equal(0, list.Trails.Count);
        Assert.Equal(0, list.Lines.Count);
        Assert.Equal(0, list.Decals.Count);
    }
}
