using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Coloured quads gathered over a frame (particles, trails, lines, decals) and drawn in a few calls: they
/// are written straight into device-mesh memory and uploaded once, instead of being fed vertex by vertex.
/// Chunks of 16,384 quads (16-bit indices); a chunk is made the first time a frame needs it and kept.
/// A textured buffer also carries texture coordinates and is flushed once per texture.
/// </summary>
internal sealed unsafe class QuadBuffer : IDisposable
{
    public const int ChunkQuads = 16384;
    readonly List<RMesh> chunks = new();
    readonly bool textured;
    RMaterial material;
    bool materialReady;
    int quads;   // written since the last flush, over all chunks
    int drawnThisFrame;

    public QuadBuffer(bool textured = false) => this.textured = textured;

    /// <summary>Quads added since the last flush.</summary>
    public int Pending => quads;

    /// <summary>Quads drawn by the last <see cref="Flush"/>.</summary>
    public int LastQuadCount { get; private set; }

    /// <summary>When set, every quad added is also kept here (corners and colours), for the reference drawing.</summary>
    public List<(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor ca, RColor cb, RColor cc, RColor cd)>? Record;

    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Record?.Add((a, b, c, d, ca, cb, cc, cd));
        int chunk = quads / ChunkQuads;
        if (chunk >= chunks.Count) chunks.Add(MakeChunk());
        var m = chunks[chunk];
        int q = quads % ChunkQuads;
        float* v = m.Vertices + q * 12;
        v[0] = a.X; v[1] = a.Y; v[2] = a.Z;
        v[3] = b.X; v[4] = b.Y; v[5] = b.Z;
        v[6] = c.X; v[7] = c.Y; v[8] = c.Z;
        v[9] = d.X; v[10] = d.Y; v[11] = d.Z;
        byte* col = m.Colors + q * 16;
        col[0] = ca.R; col[1] = ca.G; col[2] = ca.B; col[3] = ca.A;
        col[4] = cb.R; col[5] = cb.G; col[6] = cb.B; col[7] = cb.A;
        col[8] = cc.R; col[9] = cc.G; col[10] = cc.B; col[11] = cc.A;
        col[12] = cd.R; col[13] = cd.G; col[14] = cd.B; col[15] = cd.A;
        quads++;
    }

    /// <summary>A quad with texture coordinates (a textured buffer; an untextured one ignores them).</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor ca, RColor cb, RColor cc, RColor cd, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (textured)
        {
            int chunk = quads / ChunkQuads;
            if (chunk >= chunks.Count) chunks.Add(MakeChunk());
            float* t = chunks[chunk].TexCoords + (quads % ChunkQuads) * 8;
            t[0] = ua.X; t[1] = ua.Y; t[2] = ub.X; t[3] = ub.Y; t[4] = uc.X; t[5] = uc.Y; t[6] = ud.X; t[7] = ud.Y;
        }
        Add(a, b, c, d, ca, cb, cc, cd);
    }

    /// <summary>Starts a frame's count of drawn quads.</summary>
    public void BeginFrame() => drawnThisFrame = 0;

    /// <summary>Uploads and draws what was added since the last flush (with the current matrices and blend state), with a texture or the white default.</summary>
    public void Flush(Texture2D? texture = null)
    {
        drawnThisFrame += quads;
        LastQuadCount = drawnThisFrame;
        if (quads == 0) return;
        if (!materialReady) { material = LoadMaterialDefault(); materialReady = true; }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? RaylibTextures.Default;
        for (int i = 0; i * ChunkQuads < quads; i++)
        {
            var m = chunks[i];
            int n = Math.Min(ChunkQuads, quads - i * ChunkQuads);
            UpdateMeshBuffer(m, 0, m.Vertices, n * 12 * sizeof(float), 0);
            if (textured) UpdateMeshBuffer(m, 1, m.TexCoords, n * 8 * sizeof(float), 0);
            UpdateMeshBuffer(m, 3, m.Colors, n * 16, 0);
            m.TriangleCount = n * 2;   // a copy: draws only the quads written
            DrawMesh(m, material, Matrix4x4.Identity);
        }
        quads = 0;
    }

    RMesh MakeChunk()
    {
        var m = new RMesh
        {
            VertexCount = ChunkQuads * 4,
            TriangleCount = ChunkQuads * 2,
            Vertices = (float*)MemAlloc((uint)(ChunkQuads * 12 * sizeof(float))),
            TexCoords = textured ? (float*)MemAlloc((uint)(ChunkQuads * 8 * sizeof(float))) : null,
            Colors = (byte*)MemAlloc((uint)(ChunkQuads * 16)),
            Indices = (ushort*)MemAlloc((uint)(ChunkQuads * 6 * sizeof(ushort))),
        };
        for (int q = 0; q < ChunkQuads; q++)
        {
            ushort k = (ushort)(q * 4);
            ushort* ix = m.Indices + q * 6;
            ix[0] = k; ix[1] = (ushort)(k + 1); ix[2] = (ushort)(k + 2);
            ix[3] = k; ix[4] = (ushort)(k + 2); ix[5] = (ushort)(k + 3);
        }
        UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in chunks) UnloadMesh(m);
        chunks.Clear();
    }
}
