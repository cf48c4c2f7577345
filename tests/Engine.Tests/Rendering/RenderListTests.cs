/*
 * Checks that the world's mesh draw list holds exactly the enabled renderers on active objects,
 * through component and object switches, destruction, re-enabling and cloning.
 */
using Breachline.Engine;

namespace Breachline.Engine.Tests.Rendering;

public class RenderListTests
{
    [Fact]
    public void DrawListTracksEnabledRenderersThroughSwitchesDestroysAndClones()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var meshes = world.GetSystem<RenderList>().Meshes;
        var rs = new MeshRenderer[6];
        for (int i = 0; i < rs.Length; i++) rs[i] = MeshRenderer.Add(world.CreateObject("r" + i), Primitives.Box, Color.White);
        Assert.Equal(6, meshes.Count);

        rs[1].Enabled = false;               // component switch
        rs[3].GameObject.SetActive(false);   // object switch
        world.Destroy(rs[5].GameObject);
        host.Step();
        // Indices 1, 3 and 5 each left by a different route, so the even ones must remain.
        Assert.Equal(Members(meshes), new HashSet<MeshRenderer> { rs[0], rs[2], rs[4] });

        rs[1].Enabled = true;
        rs[1].Enabled = true;                // twice: still listed once
        rs[3].GameObject.SetActive(true);
        var clone = world.Instantiate(rs[0].GameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(Members(meshes), new HashSet<MeshRenderer> { rs[0], rs[1], rs[2], rs[3], rs[4], clone });
        Assert.Equal(6, meshes.Count);
    }

    /// <summary>
    /// Copies the registry into a set so that order does not matter, and fails on a repeated entry,
    /// which a set alone would hide.
    /// </summary>
    static HashSet<MeshRenderer> Members(Registry<MeshRenderer> r)
    {
        var set = new HashSet<MeshRenderer>();
        for (int i = 0; i < r.Count; i++) Assert.True(set.Add(r[i]), "listed twice");
        return set;
    }
}
