/*
 * Draws the navigation grid and the agents' routes over the 3D scene while the overlay is switched
 * on. Install hooks the key check into the per-frame list and the drawing into the 3D pass, and
 * the two share only the visible flag. The grid's triangles are kept in static lists between
 * frames and rebuilt when the grid changes, while agents are read afresh on each draw.
 */
using System.Numerics;
using Breachline.Engine.Navigation;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Breachline.Engine.Raylib;

/// <summary>
/// F4 toggles an overlay of the navigation: the walkable area (blue), each agent's path (yellow) and
/// steering target (cyan), drawn in the 3D pass in world coordinates, like the meshes.
/// </summary>
public static class NavDebugDraw
{
    static bool visible;
    static readonly List<Vector3> verts = new();
    static readonly List<int> tris = new();
    static int bakedVersion = -1;
    static NavGrid? bakedGrid;

    public static bool Visible { get => visible; set => visible = value; }

    /// <summary>Plugs the toggle and the drawing into the window backend once.</summary>
    public static void Install(RaylibHooks hooks)
    {
        RaylibHooks.AddOnce(hooks.Frame, Toggle);
        RaylibHooks.AddOnce(hooks.Draw3D, Draw);
    }

    static void Toggle(World world)
    {
        if (world.Input.GetKeyDown(Key.F4)) visible = !visible;
    }

    static void Draw(World world)
    {
        if (!visible) return;
        var nav = world.FindSystem<NavMesh>();
        if (nav is null) return;
        var grid = nav.Grid;
        // Both tests are needed: a replaced grid may carry the same version number as the old one,
        // and the same grid may change in place.
        if (!ReferenceEquals(grid, bakedGrid) || grid.Version != bakedVersion)
        {
            grid.Triangulate(verts, tris);
            bakedGrid = grid;
            bakedVersion = grid.Version;
        }
        var lift = new Vector3(0, 0.03f, 0);
        var fill = new RlColor(90, 170, 255, 90);
        var edge = new RlColor(150, 210, 255, 200);
        // Six indices make one quad, taken as a, b, c, then a, c, d, so the fourth corner sits at
        // i + 5. Twelve indices give passes at 0 and 6; an incomplete last group is skipped.
        for (int i = 0; i + 5 < tris.Count; i += 6)
        {
            var a = verts[tris[i]] + lift;
            var b = verts[tris[i + 1]] + lift;
            var c = verts[tris[i + 2]] + lift;
            var d = verts[tris[i + 5]] + lift;
            // Both windings, so the fill shows whichever way the camera faces.
            global::Raylib_cs.Raylib.DrawTriangle3D(a, b, c, fill);
            global::Raylib_cs.Raylib.DrawTriangle3D(a, c, b, fill);
            global::Raylib_cs.Raylib.DrawTriangle3D(a, c, d, fill);
            global::Raylib_cs.Raylib.DrawTriangle3D(a, d, c, fill);
            global::Raylib_cs.Raylib.DrawLine3D(a, b, edge);
            global::Raylib_cs.Raylib.DrawLine3D(c, d, edge);
        }

        var pathColor = new RlColor(250, 210, 60, 255);
        var steerColor = new RlColor(60, 220, 250, 255);
        // Higher than the fill's 0.03, so paths stay visible above it.
        var up = new Vector3(0, 0.08f, 0);
        for (int i = 0; i < nav.AgentCount; i++)
        {
            var agent = nav.GetAgent(i);
            if (!agent.IsActiveAndEnabled) continue;
            var pos = agent.Transform.Position + up;
            var path = agent.Path;
            if (path.Count > 0)
            {
                var prev = pos;
                // Corners before CornerIndex are left out: with five corners and index 3, lines
                // run from the agent to corner 3, then to 4.
                for (int k = agent.CornerIndex; k < path.Count; k++)
                {
                    var p = path[k] + up;
                    global::Raylib_cs.Raylib.DrawLine3D(prev, p, pathColor);
                    global::Raylib_cs.Raylib.DrawSphere(p, 0.07f, pathColor);
                    prev = p;
                }
            }
            var st = agent.SteeringTarget + up;
            global::Raylib_cs.Raylib.DrawLine3D(pos, st, steerColor);
            global::Raylib_cs.Raylib.DrawSphere(st, 0.12f, steerColor);
        }
    }
}
