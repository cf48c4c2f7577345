using System.Numerics;
using Raylib_cs;
using EColor = Breachline.Engine.Color;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Draws a UI skeletal figure as simple shapes, bone by bone in skeleton order (later bones on top): limbs as
/// bars with round ends, discs, blocks. Untextured; each bone's colour times the figure's (fade groups included).
/// </summary>
internal static class FigureDraw
{
    const int DiscSegments = 20;

    public static void Draw(SkeletonFigure fig, Matrix3x2 m, EColor tint)
    {
        if (fig.Skeleton is null) return;
        uint tex = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < fig.BoneCount; i++)
        {
            var bone = fig.GetBone(i);
            if (bone.Shape == FigureShape.None) continue;
            fig.GetBoneWorld(i, out var start, out _, out var end);
            var c = bone.Color * tint;
            byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
            if (a == 0) continue;
            switch (bone.Shape)
            {
                case FigureShape.Disc:
                    Disc(m, (start + end) * 0.5f, bone.Length * 0.5f, tex, r, g, b, a);
                    break;
                case FigureShape.Block:
                    Bar(m, start, end, bone.Width * 0.5f, tex, r, g, b, a);
                    break;
                default:
                    Bar(m, start, end, bone.Width * 0.5f, tex, r, g, b, a);
                    Disc(m, start, bone.Width * 0.5f, tex, r, g, b, a);
                    Disc(m, end, bone.Width * 0.5f, tex, r, g, b, a);
                    break;
            }
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Bar(Matrix3x2 m, Vector2 start, Vector2 end, float halfWidth, uint tex, byte r, byte g, byte b, byte a)
    {
        var d = end - start;
        float len = d.Length();
        var n = len > 1e-4f ? new Vector2(-d.Y, d.X) / len * halfWidth : new Vector2(0, halfWidth);
        // Begin first: switching the draw mode starts a batch entry with the default texture.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(r, g, b, a);
        // Counter-clockwise in canvas space (y up), as the images are drawn.
        Vertex(m, start + n);
        Vertex(m, start - n);
        Vertex(m, end - n);
        Vertex(m, end + n);
        Rlgl.End();
    }

    static void Disc(Matrix3x2 m, Vector2 centre, float radius, uint tex, byte r, byte g, byte b, byte a)
    {
        if (radius <= 0f) return;
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(r, g, b, a);
        var prev = centre + new Vector2(radius, 0f);
        for (int i = 1; i <= DiscSegments; i++)
        {
            float t = i * MathF.Tau / DiscSegments;
            var next = centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
            Vertex(m, centre);
            Vertex(m, prev);
            Vertex(m, next);
            prev = next;
        }
        Rlgl.End();
    }

    static void Vertex(Matrix3x2 m, Vector2 local)
    {
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
