using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Breachline.Engine.Raylib;

/// <summary>
/// The reference our drawing is measured against (the window benchmark's raw mode): one frame's list of
/// meshes and effect quads, recorded once, then drawn again and again with Raylib alone, with none of our
/// bookkeeping between the list and the device. Two ways:
/// - plain: what a straightforward Raylib program does: <c>DrawMesh</c> for each renderer with Raylib's
///   default material in the renderer's colour, and the quads through Raylib's immediate batch;
/// - batched: the fewest calls our approach needs, prepared in advance: one instanced call per mesh and
///   texture per 64 renderers with our shader, and the quads written once per frame into the device quads.
/// Our renderer drawing the same frozen world, against these, gives our overhead as a ratio.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    readonly record struct RecordedMesh(Engine.Mesh Mesh, Engine.Texture? Texture, Matrix4x4 Transform, Vector4 Color, Vector4 Emission, bool Unlit, bool SeeThrough);

    readonly List<RecordedMesh> recordedMeshes = new();
    readonly List<(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor ca, RColor cb, RColor cc, RColor cd)> recordedQuads = new();
    // the batched way's groups: same mesh, texture and pass, transforms and colours laid out ahead
    readonly List<(RecordedMesh first, Matrix4x4[] transforms, Vector4[] colors, Vector4[] emissions)> recordedGroups = new();
    RMaterial plainMaterial;
    bool plainReady;

    /// <summary>Meshes and quads recorded by <see cref="RecordReference"/>.</summary>
    public int ReferenceMeshes => recordedMeshes.Count;
    public int ReferenceQuads => recordedQuads.Count;

    /// <summary>Draws the world once as usual and keeps that frame's meshes (as the main camera sees them, each as drawn) and effect quads.</summary>
    public void RecordReference(World w)
    {
        recordedMeshes.Clear();
        recordedQuads.Clear();
        effectQuads.Record = recordedQuads;
        texturedQuads.Record = recordedQuads;
        try { Render(w); }
        finally { effectQuads.Record = null; texturedQuads.Record = null; }
        var cam = Camera.Main(w);
        var mask = cam.Exists() ? cam.CullingMask : LayerMask.All;
        var list = w.GetSystem<RenderList>().Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh is null || r.Mesh.TriangleCount == 0 || (mask.Value != -1 && !mask.Contains(r.GameObject.Layer))) continue;
            var color = r.EffectiveColor;
            var e = r.EffectiveEmission;
            bool unlit = r.Material?.Unlit ?? false;
            // the mesh our drawing chose for it (a coarser one while it is small), so both draw the same triangles
            recordedMeshes.Add(new RecordedMesh(Drawn(r), r.Material?.MainTexture, Matrix4x4.Transpose(r.Transform.LocalToWorld),
                color.ToVector4(), new Vector4(e.R, e.G, e.B, 0f), unlit, color.A < 0.999f || unlit));
        }
        // opaque groups first, then see-through lit, then unlit (as our pass order)
        recordedGroups.Clear();
        for (int pass = 0; pass < 3; pass++)
        {
            var groups = new Dictionary<BatchKey, List<RecordedMesh>>();
            var order = new List<BatchKey>();
            foreach (var m in recordedMeshes)
            {
                int p = !m.SeeThrough ? 0 : m.Unlit ? 2 : 1;
                if (p != pass) continue;
                var key = new BatchKey(m.Mesh, m.Texture);
                if (!groups.TryGetValue(key, out var g)) { groups[key] = g = new(); order.Add(key); }
                g.Add(m);
            }
            foreach (var key in order)
            {
                var g = groups[key];
                recordedGroups.Add((g[0], g.Select(m => m.Transform).ToArray(), g.Select(m => m.Color).ToArray(), g.Select(m => m.Emission).ToArray()));
            }
        }
    }

    /// <summary>The recorded frame the plain way (see the class notes).</summary>
    public void DrawReferencePlain(World w)
    {
        if (!plainReady) { plainMaterial = LoadMaterialDefault(); plainReady = true; }
        BeginReference(w, out var cam);
        try
        {
            for (int i = 0; i < recordedMeshes.Count; i++)
            {
                var m = recordedMeshes[i];
                if (!TryGetMesh(m.Mesh, out var rm)) continue;
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(new Engine.Color(m.Color.X, m.Color.Y, m.Color.Z, m.Color.W));
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextures.Get(m.Texture);
                if (m.SeeThrough) Rlgl.DisableDepthMask();
                DrawMesh(rm, plainMaterial, m.Transform);
                if (m.SeeThrough) Rlgl.EnableDepthMask();
            }
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < recordedQuads.Count; i++)
            {
                var q = recordedQuads[i];
                Vertex(q.a, q.ca); Vertex(q.b, q.cb); Vertex(q.c, q.cc); Vertex(q.d, q.cd);
            }
            Rlgl.End();
        }
        finally { EndReference(); }
    }

    static void Vertex(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The recorded frame the batched way (see the class notes).</summary>
    public void DrawReferenceBatched(World w)
    {
        if (!instanced.Valid) { DrawReferencePlain(w); return; }
        BeginReference(w, out var cam);
        try
        {
            var light = w.FindObjectOfType<Light>();
            Vector3 dir = light.Exists() ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            var lc = light.Exists() ? light.Color * light.Intensity : Engine.Color.White;
            var amb = light.Exists() ? light.Ambient : new Engine.Color(0.4f, 0.4f, 0.45f);
            SetLight(ref instanced, dir, lc, amb);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            for (int i = 0; i < recordedGroups.Count; i++)
            {
                var (first, transforms, colors, emissions) = recordedGroups[i];
                if (!TryGetMesh(first.Mesh, out var rm)) continue;
                if (first.SeeThrough) Rlgl.DisableDepthMask();
                SetFloat(instanced, instanced.Unlit, first.Unlit ? 1f : 0f);
                instanced.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextures.Get(first.Texture);
                for (int start = 0; start < transforms.Length; start += InstanceChunk)
                {
                    int n = Math.Min(InstanceChunk, transforms.Length - start);
                    fixed (Vector4* c = &colors[start])
                    fixed (Vector4* e = &emissions[start])
                    fixed (Matrix4x4* t = &transforms[start])
                    {
                        SetShaderValueV(instanced.Shader, instanced.InstColor, c, ShaderUniformDataType.Vec4, n);
                        if (instanced.InstEmission >= 0) SetShaderValueV(instanced.Shader, instanced.InstEmission, e, ShaderUniformDataType.Vec4, n);
                        DrawMeshInstanced(rm, instanced.Material, t, n);
                    }
                }
                if (first.SeeThrough) Rlgl.EnableDepthMask();
            }
            SetFloat(instanced, instanced.Unlit, 0f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < recordedQuads.Count; i++)
            {
                var q = recordedQuads[i];
                effectQuads.Add(q.a, q.b, q.c, q.d, q.ca, q.cb, q.cc, q.cd);
            }
            effectQuads.Flush();
        }
        finally { EndReference(); }
    }

    void BeginReference(World w, out Camera? cam)
    {
        cam = Camera.Main(w);
        BeginDrawing();
        ClearBackground(ToRl(cam.Exists() ? cam.Background : Engine.Color.Black));
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        if (cam.Exists())
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlProjection(cam)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View));
        }
    }

    void EndReference()
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        EndMode3D();
        EndDrawing();
    }
}
