using System.Numerics;

namespace Breachline.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: no walkable area near the start.</summary>
    Invalid,
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A path's corners, start first and destination last. Reused between queries (no allocation).</summary>
public sealed class NavPath
{
    Vector3[] corners = new Vector3[64];

    public int Count { get; private set; }
    public NavPathStatus Status { get; internal set; }
    public Vector3 this[int index] => corners[index];
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 p)
    {
        if (Count == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[Count++] = p;
    }

    internal void CopyFrom(NavPath other)
    {
        Count = 0;
        for (int i = 0; i < other.Count; i++) Add(other.corners[i]);
        Status = other.Status;
    }

    /// <summary>Length along the corners from corner <paramref name="from"/> on.</summary>
    public float Length(int from = 0)
    {
        float d = 0f;
        for (int i = Math.Max(1, from + 1); i < Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }
}

/// <summary>
/// A* over the walkable grid: 8 neighbours, no cutting of blocked corners, the octile distance as the
/// (admissible) heuristic, ties broken toward the goal. The raw cell path is smoothed by keeping only the
/// turns a straight walk cannot skip. Every buffer is sized once per grid, so a query allocates nothing.
/// </summary>
public sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;
    static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    readonly NavGrid grid;
    int size = -1;
    float[] g = [];
    int[] parent = [];
    int[] seen = [];      // stamp: g/parent valid for this query
    int[] closed = [];    // stamp: expanded in this query
    int[] heapPos = [];
    int[] heap = [];
    float[] heapF = [];
    float[] heapH = [];
    int[] region = [];
    int[] raw = [];
    int heapCount;
    int stamp;
    int regionVersion = -1;

    public NavPathfinder(NavGrid grid) => this.grid = grid;

    /// <summary>Cells expanded by the last query (for benchmarks and tests of the heuristic).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>How far a start or destination off the walkable area is moved onto it.</summary>
    public float SnapDistance { get; set; } = 2f;

    void Ensure()
    {
        int n = grid.CellCount;
        if (n != size)
        {
            size = n;
            g = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            heapPos = new int[n];
            heap = new int[n];
            heapF = new float[n];
            heapH = new float[n];
            region = new int[n];
            raw = new int[n];
            stamp = 0;
            regionVersion = -1;
        }
        if (regionVersion != grid.Version) LabelRegions();
    }

    /// <summary>Connected parts of the walkable area: two cells share a label when a path joins them.</summary>
    void LabelRegions()
    {
        regionVersion = grid.Version;
        Array.Fill(region, 0);
        int label = 0, w = grid.Width;
        var stack = raw; // free at this point
        for (int start = 0; start < size; start++)
        {
            if (region[start] != 0 || !grid.IsWalkable(start)) continue;
            label++;
            int top = 0;
            stack[top++] = start;
            region[start] = label;
            while (top > 0)
            {
                int c = stack[--top];
                int x = c % w, z = c / w;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + Dx[k], nz = z + Dz[k];
                    if (!grid.IsWalkable(nx, nz)) continue;
                    int nc = nz * w + nx;
                    if (region[nc] != 0) continue;
                    region[nc] = label;
                    stack[top++] = nc;
                }
            }
        }
    }

    /// <summary>The label of the connected part under a cell (0: blocked).</summary>
    public int RegionOf(int cell)
    {
        Ensure();
        return (uint)cell < (uint)size ? region[cell] : 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// True only for a complete path; an unreachable destination gives a partial path to the nearest
    /// reachable point, and no walkable area near the start gives an invalid, empty path.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        LastExpanded = 0;
        if (grid.CellCount == 0) return false;
        Ensure();
        if (!grid.NearestWalkable(from, SnapDistance, out var start)) return false;
        bool complete = grid.NearestWalkable(to, SnapDistance, out var goal);
        int sc = grid.CellAt(start);
        int gc = complete ? grid.CellAt(goal) : -1;
        if (gc < 0 || region[gc] != region[sc])
        {
            complete = false;
            gc = NearestInRegion(to, region[sc]);
            if (gc < 0) return false;
            goal = grid.CellCenter(gc);
        }

        int count = Search(sc, gc);
        if (count == 0) return false;
        Smooth(start, goal, count, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return complete;
    }

    /// <summary>The cell of a region nearest to a point (ring search outward from the point's cell).</summary>
    int NearestInRegion(Vector3 p, int label)
    {
        int w = grid.Width, d = grid.Depth;
        int cx = Math.Clamp(grid.CellX(p.X), 0, w - 1), cz = Math.Clamp(grid.CellZ(p.Z), 0, d - 1);
        int maxRing = Math.Max(w, d);
        int best = -1;
        float bestD = float.MaxValue;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (best >= 0 && (ring - 1) * (ring - 1) > bestD) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)d) continue;
                int step = dz == -ring || dz == ring ? 1 : Math.Max(1, 2 * ring);
                for (int dx = -ring; dx <= ring; dx += step)
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)w) continue;
                    int c = z * w + x;
                    if (region[c] != label) continue;
                    float dd = dx * dx + dz * dz;
                    if (dd < bestD) { bestD = dd; best = c; }
                }
            }
        }
        return best;
    }

    static float Octile(int ax, int az, int bx, int bz)
    {
        int dx = Math.Abs(ax - bx), dz = Math.Abs(az - bz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>A* from cell s to cell t; writes the cell path (t first) into raw and returns its length.</summary>
    int Search(int s, int t)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Fill(seen, 0);
            Array.Fill(closed, 0);
            stamp = 1;
        }
        int w = grid.Width;
        int tx = t % w, tz = t / w;
        heapCount = 0;
        seen[s] = stamp;
        g[s] = 0f;
        parent[s] = -1;
        Push(s, Octile(s % w, s / w, tx, tz), Octile(s % w, s / w, tx, tz));
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == t) { found = true; break; }
            closed[c] = stamp;
            expanded++;
            int x = c % w, z = c / w;
            float gc = g[c];
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                if (!grid.IsWalkable(nx, nz)) continue;
                if (k >= 4 && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz))) continue;
                int nc = nz * w + nx;
                if (closed[nc] == stamp) continue;
                float ng = gc + (k >= 4 ? Diagonal : 1f);
                if (seen[nc] == stamp)
                {
                    if (ng >= g[nc]) continue;
                    g[nc] = ng;
                    parent[nc] = c;
                    int hp = heapPos[nc];
                    if (hp >= 0)
                    {
                        heapF[hp] = ng + heapH[hp];
                        Up(hp);
                        continue;
                    }
                }
                seen[nc] = stamp;
                g[nc] = ng;
                parent[nc] = c;
                float h = Octile(nx, nz, tx, tz);
                Push(nc, ng + h, h);
            }
        }
        LastExpanded = expanded;
        if (!found) return 0;
        int n = 0;
        for (int c = t; c >= 0; c = parent[c]) raw[n++] = c;
        return n;
    }

    /// <summary>Start, then the turns of the cell path that a straight walk cannot skip, then the goal.</summary>
    void Smooth(Vector3 start, Vector3 goal, int n, NavPath path)
    {
        path.Add(start);
        var anchor = start;
        // raw[n-1] is the start cell, raw[0] the goal cell. Candidates are the cells where the path turns.
        // The anchor always sees the next candidate: a turn is skipped only when the anchor sees the one
        // after it, and a kept turn sees the next along a straight run.
        for (int i = n - 2; i >= 1; i--)
        {
            int a = raw[i + 1], b = raw[i], c = raw[i - 1];
            if (b - a == c - b) continue; // straight on
            // b is a turn: can the walk from the anchor reach the next turn (or goal) without it?
            int next = NextTurn(i - 1);
            var target = next == 0 ? goal : grid.CellCenter(raw[next]);
            if (!grid.LineWalkable(anchor, target))
            {
                var corner = grid.CellCenter(b);
                path.Add(corner);
                anchor = corner;
            }
        }
        path.Add(goal);
    }

    int NextTurn(int i)
    {
        for (; i >= 1; i--)
            if (raw[i] - raw[i + 1] != raw[i - 1] - raw[i]) return i;
        return 0;
    }

    // ---------------------------------------------------------------- binary heap keyed by (f, h)

    bool Less(int i, int j) => heapF[i] < heapF[j] || (heapF[i] == heapF[j] && heapH[i] < heapH[j]);

    void Push(int cell, float f, float h)
    {
        int i = heapCount++;
        heap[i] = cell; heapF[i] = f; heapH[i] = h; heapPos[cell] = i;
        Up(i);
    }

    int Pop()
    {
        int top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            Move(heapCount, 0);
            Down(0);
        }
        return top;
    }

    void Move(int from, int to)
    {
        heap[to] = heap[from]; heapF[to] = heapF[from]; heapH[to] = heapH[from];
        heapPos[heap[to]] = to;
    }

    void Swap(int i, int j)
    {
        (heap[i], heap[j]) = (heap[j], heap[i]);
        (heapF[i], heapF[j]) = (heapF[j], heapF[i]);
        (heapH[i], heapH[j]) = (heapH[j], heapH[i]);
        heapPos[heap[i]] = i;
        heapPos[heap[j]] = j;
    }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(i, p)) break;
            Swap(i, p);
            i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && Less(l, m)) m = l;
            if (r < heapCount && Less(r, m)) m = r;
            if (m == i) break;
            Swap(i, m);
            i = m;
        }
    }
}
