/*
 * Outlines the physics system's colliders and marks its recorded contacts, so that collision
 * shapes can be compared with the visible meshes. The per-frame hook handles the key and tells the
 * physics system whether to record contacts; the 3D hook then reads poses and contacts back from
 * that system. Both look the system up on each call and do without it when the world has none.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Breachline.Engine.Raylib;

/// <summary>F3 toggles wireframes of every live collider (green solid, yellow trigger, grey static) and the last step's contacts (red).</summary>
public static class PhysicsDebugDraw
{
    static bool visible;

    public static bool Visible { get => visible; set => visible = value; }

    public static void Register(RaylibHooks hooks)
    {
        RaylibHooks.AddOnce(hooks.Frame, Frame);
        RaylibHooks.AddOnce(hooks.Draw3D, Draw);
    }

    static void Frame(World world)
    {
        if (global::Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F3)) visible = !visible;
        var sys = world.FindSystem<PhysicsSystem>();
        // Copied every frame, not just on a key press, so a change made through Visible also
        // reaches the physics system.
        if (sys is not null) sys.RecordDebugContacts = visible;
    }

    static void Draw(World world)
    {
        if (!visible) return;
        var sys = world.FindSystem<PhysicsSystem>();
        if (sys is null) return;
        for (int i = 0; i < sys.ColliderCount; i++)
        {
            var c = sys.GetCollider(i);
            // The trigger test comes first, so a trigger attached to a rigidbody is yellow, not
            // green.
            var color = c.IsTrigger ? new RColor(255, 220, 40, 255) : c.AttachedRigidbody.Exists() ? new RColor(60, 255, 90, 255) : new RColor(170, 170, 170, 255);
            DrawCollider(sys, c, color);
        }
        var contacts = sys.DebugContacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var (p, n) = contacts[i];
            global::Raylib_cs.Raylib.DrawSphere(p, 0.06f, new RColor(255, 40, 40, 255));
            global::Raylib_cs.Raylib.DrawLine3D(p, p + n * 0.4f, new RColor(255, 40, 40, 255));
        }
    }

    static void DrawCollider(PhysicsSystem sys, Collider c, RColor color)
    {
        sys.GetWorldPose(c, out var pos, out var rot, out var scale);
        switch (c)
        {
            case BoxCollider b:
            {
                // Half extents; Abs keeps them positive under a mirrored scale: size (2, 1, 4)
                // with scale (1, -2, 1) gives (1, 1, 2).
                var h = Vector3.Abs(b.Size * scale) * 0.5f;
                Span<Vector3> v = stackalloc Vector3[8];
                for (int k = 0; k < 8; k++)
                {
                    // Bits 0, 1 and 2 of k pick the sign on X, Y and Z, so corner 5 is (+X, -Y,
                    // +Z).
                    var local = new Vector3((k & 1) != 0 ? h.X : -h.X, (k & 2) != 0 ? h.Y : -h.Y, (k & 4) != 0 ? h.Z : -h.Z);
                    v[k] = pos + Vector3.Transform(local, rot);
                }
                // Joins corners whose numbers differ in one bit, starting from the one where it is
                // clear, so each of the 12 edges is drawn once.
                for (int k = 0; k < 8; k++)
                    for (int bit = 1; bit < 8; bit <<= 1)
                        if ((k & bit) == 0) global::Raylib_cs.Raylib.DrawLine3D(v[k], v[k | bit], color);
                break;
            }
            case SphereCollider s:
            {
                // A sphere stays round under uneven scale by taking the largest axis: radius 0.5
                // with scale (1, -3, 2) gives 1.5.
                float r = MathF.Abs(s.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                global::Raylib_cs.Raylib.DrawSphereWires(pos, r, 6, 8, color);
                break;
            }
            case CapsuleCollider cap:
            {
                // The physics system supplies the segment and radius, so the pose read above is
                // not used here.
                sys.CapsuleSegment(cap, out var a, out var b2, out float r);
                global::Raylib_cs.Raylib.DrawCapsuleWires(a, b2, r, 8, 3, color);
                break;
            }
            case MeshCollider m when m.Mesh is not null:
            {
                var mesh = m.Mesh;
                var idx = mesh.Indices;
                var vs = mesh.Vertices;
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    // Scale, then rotate, then move; another order would skew or misplace an
                    // unevenly scaled mesh.
                    var a = pos + Vector3.Transform(vs[idx[t]] * scale, rot);
                    var b3 = pos + Vector3.Transform(vs[idx[t + 1]] * scale, rot);
                    var d = pos + Vector3.Transform(vs[idx[t + 2]] * scale, rot);
                    global::Raylib_cs.Raylib.DrawLine3D(a, b3, color);
                    global::Raylib_cs.Raylib.DrawLine3D(b3, d, color);
                    global::Raylib_cs.Raylib.DrawLine3D(d, a, color);
                }
                break;
            }
        }
    }
}
