/*
 * Walks what a frame would draw and folds each value read into one float. Render takes the world's
 * RenderList, runs View for the main camera and then for cameras that cover part of the screen,
 * and finishes with Ui, which sends a UiVisit through the canvases. View reads the scene lists
 * again for each camera it is given, so a second view adds its own full cost. The sum has no
 * meaning of its own; it only gives the reads a use.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests;

/// <summary>
/// The engine's side of drawing a frame, without a window: each frame it asks every camera, mesh
/// renderer (coarser stand-ins included), outline, decal (projected onto the level as the window does
/// the first time one shows), line, world sprite, trail, particle and UI graphic (text layout included)
/// for what the window backend reads to draw it, so what that costs in managed memory counts in a
/// headless frame. The device calls themselves are the window benchmark's to measure.
/// </summary>
public sealed class DrawingWalk : IRenderer
{
    /// <summary>
    /// Kept between frames so that outlines share one list instead of allocating a new one each
    /// time. View empties it after each outline, so it holds no renderers between uses.
    /// </summary>
    readonly List<MeshRenderer> outlined = new();

    /// <summary>What the frame's reads added up to (kept, so the walk cannot be optimised away).</summary>
    public float Checksum { get; private set; }

    /// <summary>Frames walked.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Checksum is replaced on each call, not accumulated, while Frames keeps counting.
    /// </summary>
    public void Render(World world)
    {
        Frames++;
        float sum = 0f;
        var list = world.GetSystem<RenderList>();
        var main = Camera.Main(world);
        if (main.Exists()) sum += View(world, list, main);
        for (int i = 0; i < list.Cameras.Count; i++)
        {
            var c = list.Cameras[i];
            // The main camera has been walked already. Another camera counts only if its viewport
            // is a part of the screen with some area: one at half width and half height is walked,
            // a full or zero-width one is skipped.
            if (ReferenceEquals(c, main) || c.Viewport.IsFull || c.Viewport.Width <= 0f || c.Viewport.Height <= 0f) continue;
            sum += View(world, list, c);
        }
        sum += Ui(world);
        Checksum = sum;
    }

    /// <summary>
    /// Returns one camera's share of the sum. The culling mask filters the meshes alone; the other
    /// lists are read whole for each camera walked.
    /// </summary>
    float View(World world, RenderList list, Camera cam)
    {
        float sum = cam.View.M11 + cam.PixelRect.width + cam.Background.R + cam.Transform.Right.X + cam.Transform.Up.Y;
        var light = world.FindObjectOfType<Light>();
        if (light.Exists()) sum += light.Transform.Forward.X + light.Intensity + light.Ambient.R;
        var mask = cam.CullingMask;
        for (int i = 0; i < list.Meshes.Count; i++)
        {
            var r = list.Meshes[i];
            if (r.Mesh is null || !mask.Contains(r.GameObject.Layer)) continue;
            for (var m = r.Mesh; m is not null; m = m.Coarser) sum += m.BoundsRadius + m.TriangleCount;
            sum += r.EffectiveColor.A + r.EffectiveEmission.R + r.Transform.LocalToWorld.M41;
            if (r.Material is { } mat) sum += mat.TextureScale.X + (mat.Unlit ? 1f : 0f) + (mat.MainTexture?.Version ?? 0);
        }
        for (int i = 0; i < list.Outlines.Count; i++)
        {
            var o = list.Outlines[i];
            sum += o.PixelWidth(720) + o.OutlineColor.A;
            o.GetRenderers(outlined);
            for (int k = 0; k < outlined.Count; k++) sum += outlined[k].Transform.LocalToWorld.M42;
            outlined.Clear();
        }
        for (int i = 0; i < list.Decals.Count; i++)
        {
            var d = list.Decals[i];
            sum += d.EffectiveColor.A;
            // Must come before Positions and UVs are read, so that the projection's cost falls
            // inside the walk. The loop indexes both arrays by the length of Positions, so UVs
            // must be at least as long.
            d.EnsureProjected();
            var pos = d.Positions;
            var uv = d.UVs;
            for (int t = 0; t < pos.Length; t++) sum += pos[t].Y + uv[t].X;
        }
        for (int i = 0; i < list.Lines.Count; i++)
        {
            var l = list.Lines[i];
            // A line with no points has no first position to ask for. With none or one, the loop
            // below does not run and the line adds nothing.
            var prev = l.PositionCount > 0 ? l.GetWorldPosition(0) : Vector3.Zero;
            for (int p = 1; p < l.PositionCount; p++)
            {
                var next = l.GetWorldPosition(p);
                // Fraction along the line by point index, not by length: with three points, p = 1
                // gives 0.5 and p = 2 gives 1. The loop needs at least two points, so the divisor
                // is never zero.
                float f = p / (float)(l.PositionCount - 1);
                sum += l.BandSide(prev, next, cam.Transform.Position).X + l.WidthAt(f) + l.ColorAt(f).A;
                prev = next;
            }
        }
        for (int i = 0; i < list.Sprites.Count; i++)
        {
            var s = list.Sprites[i];
            s.GetCorners(cam.Transform.Right, cam.Transform.Up, out var tl, out _, out var br, out _);
            sum += tl.X + br.Y + s.Color.A + (s.Sprite?.Version ?? 0);
        }
        for (int i = 0; i < list.Trails.Count; i++)
        {
            var t = list.Trails[i];
            for (int p = 0; p < t.PointCount; p++) sum += t.GetPoint(p).X + t.GetAge(p);
        }
        for (int i = 0; i < list.Particles.Count; i++)
        {
            var s = list.Particles[i];
            for (int p = 0; p < s.ParticleCount; p++)
            {
                // A read-only reference reads the particle in place, without copying the struct
                // for each one.
                ref readonly var part = ref s.GetParticle(p);
                sum += part.Position.X + part.Size + part.Color.A + part.Age / part.Lifetime;
            }
        }
        return sum;
    }

    static float Ui(World world)
    {
        // A world without a UI system is valid here and adds 0.
        var ui = world.FindSystem<UiSystem>();
        if (ui is null) return 0f;
        var visit = new UiVisit();
        for (int i = 0; i < ui.CanvasCount; i++)
        {
            var c = ui.GetCanvas(i);
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || !c.TryGetScreenMatrix(out _)) continue;
            // The visitor is a struct, so it goes by reference: the sums made during the walk land
            // in this local, where a copy would lose them.
            UiTree.Walk(c, ref visit);
        }
        return visit.Sum;
    }

    struct UiVisit : IUiTreeVisitor
    {
        public float Sum;

        public void Visit(in UiTreeItem item)
        {
            var g = item.Graphic;
            Sum += g.Color.A * item.Alpha + item.Matrix.M11 + item.Size.X;
            var sel = g.GetComponent<Selectable>();
            // A control's tint counts only on the graphic it targets, so another graphic on the
            // same object does not add it.
            if (sel.Exists() && ReferenceEquals(sel.TargetGraphic, g)) Sum += sel.CurrentTint.A;
            switch (g)
            {
                case Image img:
                    Sum += img.FillAmount + (img.Sprite?.Version ?? 0);
                    break;
                case Text text:
                    // Asking for the layout at the size the tree gave this item brings text layout
                    // into the measured cost.
                    var layout = text.GetLayout(item.Size);
                    Sum += text.ShownCharacters + text.AlignmentPoint.X + layout.FontSize + layout.Height;
                    for (int i = 0; i < layout.LineCount; i++) Sum += layout[i].Width + layout[i].Start;
                    break;
                // A figure without a skeleton matches no case and adds only the common terms
                // above.
                case SkeletonFigure fig when fig.Skeleton is not null:
                    for (int i = 0; i < fig.BoneCount; i++)
                    {
                        fig.GetBoneWorld(i, out var start, out _, out var end);
                        Sum += start.X + end.Y + fig.GetBone(i).Width;
                    }
                    break;
            }
        }
    }
}
