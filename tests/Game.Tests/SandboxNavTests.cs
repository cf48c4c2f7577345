/*
 * Exercises the navigation sandbox with its three walkers, first on their own loop and then under
 * a mouse click. Each test loads a fresh scene through Sandbox and collects the agents through
 * Walkers. The first checks position and animation state after every frame, so a brief step off
 * the grid fails too. The second sends input through the host and looks only at where the walkers
 * end up.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Animation;
using Breachline.Engine.Navigation;
using Breachline.Game.Content;

namespace Breachline.Game.Tests;

public class SandboxNavTests
{
    static HeadlessHost Sandbox()
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        Assert.True(host.Load("sandbox_nav"));
        return host;
    }

    static List<NavAgent> Walkers(World w)
    {
        var list = new List<NavAgent>();
        w.FindObjectsOfType(list);
        return list;
    }

    [Fact]
    public void Walkers_loop_around_the_walls_on_the_walkable_area_and_their_rigs_walk()
    {
        var host = Sandbox();
        var walkers = Walkers(host.World);
        Assert.Equal(3, walkers.Count);
        var grid = NavMesh.Of(host.World).Grid;
        // ToArray reads the positions now; a lazy query would read them after the walk and find no
        // movement.
        var start = walkers.Select(a => a.Transform.Position).ToArray();
        // The state names of all walkers go into one set, so each state needs to be reached by
        // only one of them.
        var seen = new HashSet<string>();
        // At 60 frames a second this is 1200 frames, or 20 s.
        for (int f = 0; f < 60 * 20; f++)
        {
            host.Step();
            foreach (var a in walkers)
            {
                Assert.True(grid.IsWalkable(a.Transform.Position), $"{a.Name} off the walkable area at {a.Transform.Position}");
                seen.Add(a.GetComponent<Animator>()!.GetCurrentStateName());
            }
        }
        for (int i = 0; i < walkers.Count; i++)
            Assert.True(Vector3.Distance(start[i], walkers[i].Transform.Position) > 2f, $"{walkers[i].Name} did not move");
        Assert.Contains("Idle", seen);
        Assert.Contains("Walk", seen);
        Assert.Contains("Run", seen);
        Assert.Equal(0, host.World.Log.Exceptions);
    }

    [Fact]
    public void A_left_click_on_the_floor_sends_the_walkers_there()
    {
        var host = Sandbox();
        host.Step();
        var cam = Camera.Main(host.World)!;
        var target = new Vector3(-9f, 0, 4f);
        // The floor point is projected through the camera so that the click lands on it wherever
        // the camera stands.
        var screen = cam.WorldToScreenPoint(target);
        host.MouseTo(new Vector2(screen.X, screen.Y));
        host.Send(InputEvent.MouseDown(MouseButton.Left));
        host.Step();
        // The release comes one frame after the press, so the two are handled in separate frames.
        host.Send(InputEvent.MouseUp(MouseButton.Left));
        host.Step(60 * 6); // within the 8 s before the loop resumes
        var walkers = Walkers(host.World);
        foreach (var a in walkers)
            Assert.True(Vector3.Distance(a.Transform.Position, target) < 2f, $"{a.Name} at {a.Transform.Position}");
    }
}
