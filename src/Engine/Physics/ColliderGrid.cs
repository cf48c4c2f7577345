using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Colliders binned by their bounds on a uniform grid over the ground plane (X and Z; the game is seen from
/// above, so height does not split much). Cells are hashed into a fixed table, so the grid needs no
/// bounds and allocates nothing once its entry arrays have grown. Colliders spanning many cells (floors)
/// go to a short list that every query sees. A query returns each collider once, whose bounds overlap the box.
/// </summary>
internal sealed class ColliderGrid
{
    const float CellSize = 2f;
    const float InvCell = 1f / CellSize;
    const int Buckets = 4096;            // a power of two
    const int MaxCellsPerCollider = 64;
    const float Limit = 1e6f;            // beyond this a collider counts as large (and the cell maths stays in range)

    readonly int[] head = new int[Buckets];
    int[] next = new int[4096];
    int[] cellX = new int[4096], cellZ = new int[4096];
    Collider[] items = new Collider[4096];
    int count;
    readonly List<Collider> large = new(64);   // colliders too big for the cells (floors)

    public ColliderGrid() => Array.Fill(head, -1);

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Fill(head, -1);
        Array.Clear(items, 0, count);
        count = 0;
        large.Clear();
        Count = 0;
    }

    /// <summary>Adds the collider at its current bounds (<see cref="Collider.aabbMin"/>, <see cref="Collider.aabbMax"/>).</summary>
    public void Add(Collider c)
    {
        Count++;
        var min = c.aabbMin;
        var max = c.aabbMax;
        if (!(MathF.Abs(min.X) < Limit && MathF.Abs(min.Z) < Limit && MathF.Abs(max.X) < Limit && MathF.Abs(max.Z) < Limit))
        {
            large.Add(c);
            return;
        }
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            large.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                Push(c, x, z);
    }

    void Push(Collider c, int x, int z)
    {
        if (count == items.Length)
        {
            int n = count * 2;
            Array.Resize(ref items, n);
            Array.Resize(ref next, n);
            Array.Resize(ref cellX, n);
            Array.Resize(ref cellZ, n);
        }
        int b = Bucket(x, z);
        items[count] = c;
        cellX[count] = x;
        cellZ[count] = z;
        next[count] = head[b];
        head[b] = count;
        count++;
    }

    /// <summary>
    /// Every collider whose bounds overlap the box (each once), into <paramref name="results"/> after it is cleared.
    /// <paramref name="m"/> marks the colliders seen: a number no earlier query of any grid used.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, int m)
    {
        results.Clear();
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (c.gridMark == m) continue;
            c.gridMark = m;
            if (Overlaps(c, min, max)) results.Add(c);
        }
        if (!(MathF.Abs(min.X) < Limit && MathF.Abs(min.Z) < Limit && MathF.Abs(max.X) < Limit && MathF.Abs(max.Z) < Limit))
        {
            // A box beyond the grid's range: look at every entry.
            for (int i = 0; i < count; i++) Consider(items[i], m, min, max, results);
            return;
        }
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Buckets)
        {
            for (int i = 0; i < count; i++) Consider(items[i], m, min, max, results);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int e = head[Bucket(x, z)]; e >= 0; e = next[e])
                    if (cellX[e] == x && cellZ[e] == z) Consider(items[e], m, min, max, results);
    }

    static void Consider(Collider c, int m, Vector3 min, Vector3 max, List<Collider> results)
    {
        if (c.gridMark == m) return;
        c.gridMark = m;
        if (Overlaps(c, min, max)) results.Add(c);
    }

    static bool Overlaps(Collider c, Vector3 min, Vector3 max) =>
        c.aabbMin.X <= max.X && min.X <= c.aabbMax.X &&
        c.aabbMin.Y <= max.Y && min.Y <= c.aabbMax.Y &&
        c.aabbMin.Z <= max.Z && min.Z <= c.aabbMax.Z;

    static int Cell(float v) => (int)MathF.Floor(v * InvCell);

    static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (Buckets - 1));
}
