using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Describes the AI at <paramref name="index"/> in plain values (false past the last): where it stands and
/// looks, its view cone's half-angle in degrees (360: all around), how far it notices, its attack range,
/// whether it is alert and a short name of what it is doing.
/// </summary>
public delegate bool AiDebugSource(World world, int index, out Vector3 position, out Vector3 forward,
    out float coneHalfAngle, out float range, out float attackRange, out bool alert, out string state);

/// <summary>
/// F6 toggles the AI overlay: each enemy's view cone as a fan of 21 rays out to its noticing distance
/// (cyan, red once alert; a ring when it sees all around), its attack range (a faint red ring) and its
/// state written over its head. The game hands in the source; this file knows no game type.
/// </summary>
public static class AiDebugDraw
{
    static bool visible;
    static AiDebugSource? source;

    public static bool Visible { get => visible; set => visible = value; }

    public static void Install(RaylibHooks hooks, AiDebugSource describe)
    {
        source = describe;
        RaylibHooks.AddOnce(hooks.Frame, Toggle);
        RaylibHooks.AddOnce(hooks.Draw3D, Draw3D);
        RaylibHooks.AddOnce(hooks.Draw2D, Draw2D);
    }

    static void Toggle(World world)
    {
        if (world.Input.GetKeyDown(Key.F6)) visible = !visible;
    }

    static void Draw3D(World world)
    {
        if (!visible || source is null) return;
        var calm = new RlColor(70, 220, 240, 200);
        var alert = new RlColor(255, 80, 60, 220);
        var attack = new RlColor(255, 90, 70, 110);
        for (int i = 0; source(world, i, out var pos, out var fwd, out float half, out float range, out float attackRange, out bool alerted, out _); i++)
        {
            var c = alerted ? alert : calm;
            var eye = pos + new Vector3(0, 0.15f, 0);
            fwd = new Vector3(fwd.X, 0, fwd.Z);
            if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.UnitZ;
            fwd = Vector3.Normalize(fwd);
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            if (half >= 180f)
            {
                Ring(eye, range, c, 48);
            }
            else
            {
                float h = half * MathF.PI / 180f;
                var prev = Vector3.Zero;
                for (int k = 0; k <= 20; k++)
                {
                    float a = yaw - h + 2f * h * k / 20f;
                    var end = eye + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * range;
                    global::Raylib_cs.Raylib.DrawLine3D(eye, end, c);
                    if (k > 0) global::Raylib_cs.Raylib.DrawLine3D(prev, end, c);
                    prev = end;
                }
            }
            Ring(eye, attackRange, attack, 32);
        }
    }

    static void Ring(Vector3 centre, float radius, RlColor color, int segments)
    {
        var prev = centre + new Vector3(0, 0, radius);
        for (int k = 1; k <= segments; k++)
        {
            float a = k * MathF.Tau / segments;
            var p = centre + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
            global::Raylib_cs.Raylib.DrawLine3D(prev, p, color);
            prev = p;
        }
    }

    static void Draw2D(World world)
    {
        if (!visible || source is null) return;
        var cam = Camera.Main(world);
        if (!cam.Exists()) return;
        for (int i = 0; source(world, i, out var pos, out _, out _, out _, out _, out bool alerted, out var state); i++)
        {
            var s = cam.WorldToScreenPoint(pos + new Vector3(0, 2.3f, 0));
            if (s.Z <= 0f) continue;
            int w = global::Raylib_cs.Raylib.MeasureText(state, 18);
            var c = alerted ? new RlColor(255, 120, 100, 255) : new RlColor(200, 240, 250, 255);
            global::Raylib_cs.Raylib.DrawText(state, (int)s.X - w / 2, (int)s.Y, 18, c);
        }
    }
}
