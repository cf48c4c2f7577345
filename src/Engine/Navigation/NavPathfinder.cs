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
    // Search state per cell, kept together so a step touches one place: cost so far, parent, the query
    // stamp that made G/Parent valid, the stamp of expansion, the slot in the open heap (-1: not in it).
    struct Node
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
        public int HeapPos;
    }

    Node[] nodes = [];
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

    /// <summary>
    /// Search with jump points (the default): the same shortest paths as plain A*, expanding only the
    /// cells where a path may turn. Off: plain A* over every neighbour (kept as the reference).
    /// </summary>
    public bool UseJumpPoints { get; set; } = true;

    /// <summary>How far a start or destination off the walkable area is moved onto it.</summary>
    public float SnapDistance { get; set; } = 2f;

    void Ensure()
    {
        int n = grid.CellCount;
        if (n != size)
        {
            size = n;
            nodes = new Node[n];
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

        int count = UseJumpPoints ? SearchJump(sc, gc) : Search(sc, gc);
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

    /// <summary>A new search from cell s: a new stamp (the nodes cleared when it wraps), an empty open list, s open at cost 0.</summary>
    void Begin(int s, int tx, int tz)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        heapCount = 0;
        nodes[s].Seen = stamp;
        nodes[s].G = 0f;
        nodes[s].Parent = -1;
        int w = grid.Width;
        float h0 = Octile(s % w, s / w, tx, tz);
        Push(s, h0, h0);
    }

    /// <summary>Writes the found path (t first, back along the parents) into raw and returns its length.</summary>
    int Trace(int t)
    {
        int n = 0;
        for (int c = t; c >= 0; c = nodes[c].Parent) raw[n++] = c;
        return n;
    }

    /// <summary>A* from cell s to cell t; writes the cell path (t first) into raw and returns its length.</summary>
    int Search(int s, int t)
    {
        int w = grid.Width;
        int tx = t % w, tz = t / w;
        Begin(s, tx, tz);
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == t) { found = true; break; }
            nodes[c].Closed = stamp;
            expanded++;
            int x = c % w, z = c / w;
            float gc = nodes[c].G;
            for (int k = 0; k < 8; k++)
            {
                int nx = x + Dx[k], nz = z + Dz[k];
                if (!grid.IsWalkable(nx, nz)) continue;
                if (k >= 4 && (!grid.IsWalkable(nx, z) || !grid.IsWalkable(x, nz))) continue;
                int nc = nz * w + nx;
                if (nodes[nc].Closed == stamp) continue;
                Relax(nc, c, gc + (k >= 4 ? Diagonal : 1f), nx, nz, tx, tz);
            }
        }
        LastExpanded = expanded;
        return found ? Trace(t) : 0;
    }


    /// <summary>
    /// A* over jump points (8 neighbours, diagonals only between two open sides). Straight runs and
    /// diagonal runs are scanned without touching the open list; a run stops at the goal or where an
    /// opening beside it appears (a cell a path might turn into). Writes the jump points (t first) into raw.
    /// </summary>
    int SearchJump(int s, int t)
    {
        int w = grid.Width;
        int tx = t % w, tz = t / w;
        Begin(s, tx, tz);
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            if (c == t) { found = true; break; }
            nodes[c].Closed = stamp;
            expanded++;
            int x = c % w, z = c / w;
            int p = nodes[c].Parent;
            if (p < 0)
            {
                for (int k = 0; k < 8; k++) TryJump(c, x, z, Dx[k], Dz[k], t, tx, tz);
                continue;
            }
            int dx = Math.Sign(x - p % w), dz = Math.Sign(z - p / w);
            if (dx != 0 && dz != 0)
            {
                bool openX = grid.IsWalkable(x + dx, z), openZ = grid.IsWalkable(x, z + dz);
                if (openZ) TryJump(c, x, z, 0, dz, t, tx, tz);
                if (openX) TryJump(c, x, z, dx, 0, t, tx, tz);
                if (openX && openZ) TryJump(c, x, z, dx, dz, t, tx, tz);
            }
            else if (dx != 0)
            {
                bool next = grid.IsWalkable(x + dx, z), up = grid.IsWalkable(x, z + 1), down = grid.IsWalkable(x, z - 1);
                if (next)
                {
                    TryJump(c, x, z, dx, 0, t, tx, tz);
                    if (up) TryJump(c, x, z, dx, 1, t, tx, tz);
                    if (down) TryJump(c, x, z, dx, -1, t, tx, tz);
                }
                if (up) TryJump(c, x, z, 0, 1, t, tx, tz);
                if (down) TryJump(c, x, z, 0, -1, t, tx, tz);
            }
            else
            {
                bool next = grid.IsWalkable(x, z + dz), right = grid.IsWalkable(x + 1, z), left = grid.IsWalkable(x - 1, z);
                if (next)
                {
                    TryJump(c, x, z, 0, dz, t, tx, tz);
                    if (right) TryJump(c, x, z, 1, dz, t, tx, tz);
                    if (left) TryJump(c, x, z, -1, dz, t, tx, tz);
                }
                if (right) TryJump(c, x, z, 1, 0, t, tx, tz);
                if (left) TryJump(c, x, z, -1, 0, t, tx, tz);
            }
        }
        LastExpanded = expanded;
        return found ? Trace(t) : 0;
    }

    void TryJump(int from, int x, int z, int dx, int dz, int t, int tx, int tz)
    {
        int j = Jump(x, z, dx, dz, t);
        if (j < 0 || nodes[j].Closed == stamp) return;
        int w = grid.Width;
        int jx = j % w, jz = j / w;
        Relax(j, from, nodes[from].G + Octile(x, z, jx, jz), jx, jz, tx, tz);
    }

    /// <summary>
    /// Offers a node the cost <paramref name="g"/> through <paramref name="parent"/>: a better cost replaces
    /// the old one (moving the node up the open heap, or back onto it), a first visit pushes it.
    /// </summary>
    void Relax(int node, int parent, float g, int nx, int nz, int tx, int tz)
    {
        if (nodes[node].Seen == stamp)
        {
            if (g >= nodes[node].G) return;
            nodes[node].G = g;
            nodes[node].Parent = parent;
            int hp = nodes[node].HeapPos;
            if (hp >= 0)
            {
                heapF[hp] = g + heapH[hp];
                Up(hp);
                return;
            }
        }
        nodes[node].Seen = stamp;
        nodes[node].G = g;
        nodes[node].Parent = parent;
        float h = Octile(nx, nz, tx, tz);
        Push(node, g + h, h);
    }

    /// <summary>From (x, z) one step in (dx, dz) and on: the first jump point, or -1.</summary>
    int Jump(int x, int z, int dx, int dz, int t)
    {
        int w = grid.Width;
        int tx = t % w, tz = t / w;
        if (dx != 0 && dz != 0)
        {
            var runs = grid.runs;
            int dirX = dx > 0 ? 0 : 1, dirZ = dz > 0 ? 2 : 3;
            while (true)
            {
                // A diagonal step needs both sides open.
                if (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz)) return -1;
                x += dx; z += dz;
                if (!grid.IsWalkable(x, z)) return -1;
                int c = z * w + x;
                if (c == t) return c;
                // A straight run from here finds a jump point, or the goal: this cell is one.
                int rx = runs[c * 4 + dirX], rz = runs[c * 4 + dirZ];
                if (rx > 0 || rz > 0) return c;
                if (tz == z && (tx - x) * dx > 0 && (tx - x) * dx <= -rx) return c;
                if (tx == x && (tz - z) * dz > 0 && (tz - z) * dz <= -rz) return c;
            }
        }
        return JumpStraight(x, z, dx, dz, t, tx, tz);
    }

    int JumpStraight(int x, int z, int dx, int dz, int t, int tx, int tz)
    {
        int w = grid.Width;
        int dir = dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;
        int d = grid.runs[(z * w + x) * 4 + dir];
        int reach = d > 0 ? d : -d;
        // The goal on this line within reach ends the run there.
        if (dx != 0 ? tz == z && (tx - x) * dx > 0 && (tx - x) * dx <= reach
                    : tx == x && (tz - z) * dz > 0 && (tz - z) * dz <= reach) return t;
        return d > 0 ? (z + dz * d) * w + x + dx * d : -1;
    }

    /// <summary>
    /// Start, then the turns of the cell path that a straight walk cannot skip, then the goal. The
    /// candidates are the start cell's centre, every turn of the path, and the goal cell's centre; the
    /// anchor always sees the next candidate (a candidate is skipped only when the anchor sees the one
    /// after it, and consecutive candidates are joined by a straight or diagonal run of open cells).
    /// </summary>
    void Smooth(Vector3 start, Vector3 goal, int n, NavPath path)
    {
        path.Add(start);
        var anchor = start;
        // raw[n-1] is the start cell, raw[0] the goal cell.
        for (int i = n - 1; i >= 0; i--)
        {
            if (i != n - 1 && i != 0 && !IsTurn(i)) continue;
            var candidate = grid.CellCenter(raw[i]);
            var next = NextCandidate(i, goal);
            if (!grid.LineWalkable(anchor, next))
            {
                if (Vector3.DistanceSquared(anchor, candidate) > 1e-8f) path.Add(candidate);
                anchor = candidate;
            }
        }
        path.Add(goal);
    }

    Vector3 NextCandidate(int i, Vector3 goal)
    {
        for (int k = i - 1; k >= 0; k--)
            if (k == 0 || IsTurn(k)) return grid.CellCenter(raw[k]);
        return goal;
    }

    /// <summary>Does the path change direction at raw[i] (between raw[i+1] and raw[i-1])?</summary>
    bool IsTurn(int i)
    {
        int w = grid.Width;
        int a = raw[i + 1], b = raw[i], c = raw[i - 1];
        int d1x = Math.Sign(b % w - a % w), d1z = Math.Sign(b / w - a / w);
        int d2x = Math.Sign(c % w - b % w), d2z = Math.Sign(c / w - b / w);
        return d1x != d2x || d1z != d2z;
    }

    // ---------------------------------------------------------------- binary heap keyed by (f, h)

    bool Less(int i, int j) => heapF[i] < heapF[j] || (heapF[i] == heapF[j] && heapH[i] < heapH[j]);

    void Push(int cell, float f, float h)
    {
        int i = heapCount++;
        heap[i] = cell; heapF[i] = f; heapH[i] = h; nodes[cell].HeapPos = i;
        Up(i);
    }

    int Pop()
    {
        int top = heap[0];
        nodes[top].HeapPos = -1;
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
        nodes[heap[to]].HeapPos = to;
    }

    void Swap(int i, int j)
    {
        (heap[i], heap[j]) = (heap[j], heap[i]);
        (heapF[i], heapF[j]) = (heapF[j], heapF[i]);
        (heapH[i], heapH[j]) = (heapH[j], heapH[i]);
        nodes[heap[i]].HeapPos = i;
        nodes[heap[j]].HeapPos = j;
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
