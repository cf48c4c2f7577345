using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>A floor rectangle (top face at <see cref="Height"/>) that agents may walk on.</summary>
public readonly record struct NavFloor(Vector2 Min, Vector2 Max, float Height);

/// <summary>
/// A box that blocks walking: centre, full size and yaw in degrees. Boxes whose vertical span misses the
/// band from the floor to the agent's height do not block.
/// </summary>
public readonly record struct NavBox(Vector3 Center, Vector3 Size, float Yaw = 0f);

/// <summary>How the walkable grid is baked.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one square cell, in metres.</summary>
    public float CellSize = 0.5f;
    /// <summary>Cells whose centre is closer than this to an obstacle or the floor's edge are blocked.</summary>
    public float AgentRadius = 0.4f;
    /// <summary>Obstacles lower than this above the floor are stepped over.</summary>
    public float StepHeight = 0.3f;
    /// <summary>Obstacles whose bottom is higher than this above the floor are walked under.</summary>
    public float AgentHeight = 1.8f;
}

/// <summary>
/// The walkable area: a grid of square cells over the floors, each walkable or blocked, with the floor's
/// height. Built by <see cref="Bake"/>; queried by A* (<see cref="NavPathfinder"/>) and by the agents.
/// </summary>
public sealed class NavGrid
{
    bool[] walkable = [];
    float[] height = [];

    public float CellSize { get; private set; } = 0.5f;
    /// <summary>World x, z of the grid's lower corner.</summary>
    public Vector2 Origin { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public int CellCount => Width * Depth;
    public int WalkableCount { get; private set; }
    /// <summary>Raised by every bake; paths and agents compare it to notice a re-bake.</summary>
    public int Version { get; private set; }

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && walkable[z * Width + x];
    public bool IsWalkable(int cell) => (uint)cell < (uint)walkable.Length && walkable[cell];
    public float HeightAt(int cell) => height[cell];

    public int CellX(float worldX) => (int)MathF.Floor((worldX - Origin.X) / CellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - Origin.Y) / CellSize);

    /// <summary>The cell index under a world point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth ? z * Width + x : -1;
    }

    public Vector3 CellCenter(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, height[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>True when the world point lies over a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) => IsWalkable(CellAt(p));

    /// <summary>
    /// Bakes the grid. Cells lie over the union of the floors; a cell is walkable when its centre is on a
    /// floor, at least the agent radius inside the floor's edge, and at least the agent radius away from
    /// every obstacle that reaches into the agent's height band. Reuses its arrays when the size holds.
    /// </summary>
    public void Bake(ReadOnlySpan<NavFloor> floors, ReadOnlySpan<NavBox> obstacles, NavBakeSettings settings)
    {
        Version++;
        CellSize = settings.CellSize > 0.01f ? settings.CellSize : 0.5f;
        if (floors.Length == 0)
        {
            Width = Depth = 0;
            WalkableCount = 0;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in floors)
        {
            min = Vector2.Min(min, Vector2.Min(f.Min, f.Max));
            max = Vector2.Max(max, Vector2.Max(f.Min, f.Max));
        }
        Origin = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize - 1e-4f));
        int n = Width * Depth;
        if (walkable.Length != n)
        {
            walkable = new bool[n];
            height = new float[n];
        }
        float r = Math.Max(0f, settings.AgentRadius);

        // Floors: the highest floor under each cell centre wins.
        Array.Fill(walkable, false);
        foreach (var f in floors)
        {
            var fmin = Vector2.Min(f.Min, f.Max) + new Vector2(r);
            var fmax = Vector2.Max(f.Min, f.Max) - new Vector2(r);
            CellsIn(fmin, fmax, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * Width + x;
                    if (!walkable[cell] || height[cell] < f.Height)
                    {
                        walkable[cell] = true;
                        height[cell] = f.Height;
                    }
                }
        }

        // Obstacles, inflated by the agent radius in their own frame.
        foreach (var b in obstacles)
        {
            var half = new Vector2(MathF.Abs(b.Size.X), MathF.Abs(b.Size.Z)) * 0.5f + new Vector2(r);
            float bottom = b.Center.Y - MathF.Abs(b.Size.Y) * 0.5f, top = b.Center.Y + MathF.Abs(b.Size.Y) * 0.5f;
            float yaw = b.Yaw * MathUtil.Deg2Rad;
            float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
            float ex = MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y;
            float ez = MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y;
            var centre = new Vector2(b.Center.X, b.Center.Z);
            CellsIn(centre - new Vector2(ex, ez), centre + new Vector2(ex, ez), out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * Width + x;
                    if (!walkable[cell]) continue;
                    float floorY = height[cell];
                    if (top <= floorY + settings.StepHeight || bottom >= floorY + settings.AgentHeight) continue;
                    var p = CellCenter(cell);
                    float dx = p.X - centre.X, dz = p.Z - centre.Y;
                    // Into the box's frame: a positive yaw turns +Z toward +X.
                    float lx = c * dx - s * dz, lz = s * dx + c * dz;
                    if (MathF.Abs(lx) < half.X && MathF.Abs(lz) < half.Y) walkable[cell] = false;
                }
        }

        int count = 0;
        for (int i = 0; i < n; i++) if (walkable[i]) count++;
        WalkableCount = count;
        BuildJumpTables();
    }

    /// <summary>
    /// Per cell and straight direction (0 +x, 1 -x, 2 +z, 3 -z): d > 0 when the d-th cell on is the next
    /// one with a forced neighbour (where a path may turn); d ≤ 0 when none comes before a blocked cell,
    /// -d open cells on. The path search's straight runs are one look-up with it.
    /// </summary>
    internal int[] jump = [];

    void BuildJumpTables()
    {
        int n = Width * Depth;
        if (jump.Length != 4 * n) jump = new int[4 * n];
        for (int dir = 0; dir < 4; dir++)
        {
            int dx = dir == 0 ? 1 : dir == 1 ? -1 : 0, dz = dir == 2 ? 1 : dir == 3 ? -1 : 0;
            int baseIndex = dir * n;
            // Sweep against the direction so each cell's answer builds on its neighbour ahead.
            int lines = dx != 0 ? Depth : Width, len = dx != 0 ? Width : Depth;
            for (int line = 0; line < lines; line++)
            {
                for (int i = 0; i < len; i++)
                {
                    int step = (dx + dz) > 0 ? len - 1 - i : i;
                    int x = dx != 0 ? step : line, z = dx != 0 ? line : step;
                    if (!IsWalkable(x, z)) continue;
                    int nx = x + dx, nz = z + dz;
                    int d;
                    if (!IsWalkable(nx, nz)) d = 0;
                    else if (Forced(nx, nz, dx, dz)) d = 1;
                    else
                    {
                        int ahead = jump[baseIndex + nz * Width + nx];
                        d = ahead > 0 ? ahead + 1 : ahead - 1;
                    }
                    jump[baseIndex + z * Width + x] = d;
                }
            }
        }

        // Interleaved per cell so the runs a search step reads from one cell share a cache line.
        if (runs.Length != 4 * n) runs = new int[4 * n];
        for (int c = 0; c < n; c++)
            for (int dir = 0; dir < 4; dir++)
                runs[c * 4 + dir] = jump[dir * n + c];
    }

    /// <summary>The straight run tables, 4 entries per cell (+x, -x, +z, -z).</summary>
    internal int[] runs = [];

    /// <summary>Arriving at (x, z) moving straight: is a side open where the cell behind it on that side is blocked?</summary>
    internal bool Forced(int x, int z, int dx, int dz)
    {
        if (dx != 0)
            return (IsWalkable(x, z + 1) && !IsWalkable(x - dx, z + 1)) || (IsWalkable(x, z - 1) && !IsWalkable(x - dx, z - 1));
        return (IsWalkable(x + 1, z) && !IsWalkable(x + 1, z - dz)) || (IsWalkable(x - 1, z) && !IsWalkable(x - 1, z - dz));
    }

    /// <summary>The cells whose centres lie inside [min, max]: columns x0..x1, rows z0..z1 (empty when x0 &gt; x1 or z0 &gt; z1).</summary>
    void CellsIn(Vector2 min, Vector2 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Ceiling((min.X - Origin.X) / CellSize - 0.5f));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - Origin.X) / CellSize - 0.5f));
        z0 = Math.Max(0, (int)MathF.Ceiling((min.Y - Origin.Y) / CellSize - 0.5f));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Y - Origin.Y) / CellSize - 0.5f));
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (horizontal),
    /// at the floor's height. A point over a walkable cell is its own answer.
    /// </summary>
    public bool NearestWalkable(Vector3 p, float maxDistance, out Vector3 result)
    {
        result = p;
        if (Width == 0) return false;
        int cell = CellAt(p);
        if (IsWalkable(cell))
        {
            result = new Vector3(p.X, height[cell], p.Z);
            return true;
        }
        int cx = CellX(p.X), cz = CellZ(p.Z);
        int rings = (int)MathF.Ceiling(Math.Max(0f, maxDistance) / CellSize) + 1;
        float best = maxDistance * maxDistance;
        int bestCell = -1;
        Vector3 bestPoint = default;
        for (int ring = 0; ring <= rings; ring++)
        {
            // Every cell in this ring is at least (ring - 1) cells away: stop once that beats the best.
            float ringMin = Math.Max(0, ring - 1) * CellSize;
            if (bestCell >= 0 && ringMin * ringMin > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(1, step))
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)Width) continue;
                    int c = z * Width + x;
                    if (!walkable[c]) continue;
                    // The closest point of the cell's square.
                    float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
                    float qx = Math.Clamp(p.X, minX + 1e-3f, minX + CellSize - 1e-3f);
                    float qz = Math.Clamp(p.Z, minZ + 1e-3f, minZ + CellSize - 1e-3f);
                    float d = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                    if (d <= best)
                    {
                        best = d;
                        bestCell = c;
                        bestPoint = new Vector3(qx, height[c], qz);
                    }
                }
            }
        }
        if (bestCell < 0) return false;
        result = bestPoint;
        return true;
    }

    /// <summary>
    /// True when a straight walk from a to b (horizontal) crosses only walkable cells: every cell the
    /// segment touches is checked, so the line never clips a blocked corner.
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        // Both ends are inside the grid, so every cell between is too: index the array directly.
        var cells = walkable;
        int w = Width;
        int idx = z * w + x;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        float tx = dx != 0 ? (sx > 0 ? (x + 1 - ax) : (ax - x)) * tdx : float.MaxValue;
        float tz = dz != 0 ? (sz > 0 ? (z + 1 - az) : (az - z)) * tdz : float.MaxValue;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        int rowStep = sz * w;
        while (steps > 0)
        {
            float diff = tx - tz;
            if (diff < 1e-6f && diff > -1e-6f && steps >= 2)
            {
                // Through a corner exactly: both side cells must be open.
                if (!cells[idx + sx] || !cells[idx + rowStep]) return false;
                idx += sx + rowStep; tx += tdx; tz += tdz; steps -= 2;
            }
            else if (diff < 0f) { idx += sx; tx += tdx; steps--; }
            else { idx += rowStep; tz += tdz; steps--; }
            if (!cells[idx]) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable area as triangles (each row's run of walkable cells is one quad) into caller lists,
    /// cleared first. Vertices lie at the floor's height.
    /// </summary>
    public void Triangulate(List<Vector3> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        for (int z = 0; z < Depth; z++)
        {
            int x = 0;
            while (x < Width)
            {
                int c = z * Width + x;
                if (!walkable[c]) { x++; continue; }
                float y = height[c];
                int start = x;
                while (x < Width && walkable[z * Width + x] && height[z * Width + x] == y) x++;
                float x0 = Origin.X + start * CellSize, x1 = Origin.X + x * CellSize;
                float z0 = Origin.Y + z * CellSize, z1 = z0 + CellSize;
                int v = vertices.Count;
                vertices.Add(new Vector3(x0, y, z0));
                vertices.Add(new Vector3(x0, y, z1));
                vertices.Add(new Vector3(x1, y, z1));
                vertices.Add(new Vector3(x1, y, z0));
                indices.Add(v); indices.Add(v + 1); indices.Add(v + 2);
                indices.Add(v); indices.Add(v + 2); indices.Add(v + 3);
            }
        }
    }
}
