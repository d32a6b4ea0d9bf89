using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// The walkable ground as a grid of square cells: a cell is walkable when the ground there is
/// no steeper than the slope limit and no obstacle (grown by the agent radius) covers it. Paths
/// are found with A* over 8 neighbours (no corner cutting) and pulled straight where the line
/// between two points stays on walkable cells. All search buffers are owned by the grid and
/// reused, so a search allocates nothing once the grid is built.
/// </summary>
public sealed class NavGrid
{
    public readonly Vector3 origin;
    public readonly int width, depth;
    public readonly float cellSize;
    readonly byte[] _walkable;
    readonly float[] _height;
    readonly int[] _region;
    readonly HeightField? _ground;

    // search state, stamped per search instead of cleared
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _seen;
    readonly int[] _closed;
    readonly int[] _heapNode;
    readonly float[] _heapF;
    readonly int[] _heapPos;
    int _heapCount;
    int _search;
    readonly List<int> _cellPath = new(256);

    /// <summary>Searches stop after this many expanded cells and use the best cell so far.</summary>
    public int maxExpansions = 40000;
    public int searches { get; private set; }

    public NavGrid(Vector3 origin, int width, int depth, float cellSize, HeightField? ground = null)
    {
        if (width < 1 || depth < 1 || !(cellSize > 0f)) throw new ArgumentException("A walk grid needs at least one cell of positive size.");
        this.origin = origin; this.width = width; this.depth = depth; this.cellSize = cellSize;
        _ground = ground;
        int n = width * depth;
        _walkable = new byte[n]; _height = new float[n]; _region = new int[n];
        _g = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
        _heapNode = new int[n]; _heapF = new float[n]; _heapPos = new int[n];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var c = CellCenter(x, z);
                int i = z * width + x;
                _height[i] = ground?.SampleHeight(c.X, c.Z) ?? origin.Y;
                _walkable[i] = 1;
            }
    }

    /// <summary>A grid covering a height field, cells no steeper than <paramref name="maxSlopeDegrees"/>.</summary>
    public static NavGrid FromHeightField(HeightField field, float maxSlopeDegrees = 35f, float cellSize = 1f)
    {
        int w = Math.Max(1, (int)MathF.Floor(field.SizeX / cellSize));
        int d = Math.Max(1, (int)MathF.Floor(field.SizeZ / cellSize));
        var g = new NavGrid(field.origin, w, d, cellSize, field);
        float minUp = MathF.Cos(maxSlopeDegrees * Maths.Deg2Rad);
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                var c = g.CellCenter(x, z);
                if (field.SampleNormal(c.X, c.Z).Y < minUp) g._walkable[z * w + x] = 0;
            }
        g.RebuildRegions();
        return g;
    }

    public Vector3 CellCenter(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Y, origin.Z + (z + 0.5f) * cellSize);

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth;

    public (int x, int z) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - origin.X) / cellSize), (int)MathF.Floor((p.Z - origin.Z) / cellSize));

    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * width + x] != 0;

    public bool IsWalkable(Vector3 p) { var (x, z) = CellOf(p); return IsWalkable(x, z); }

    public void SetWalkable(int x, int z, bool walkable) { if (InBounds(x, z)) _walkable[z * width + x] = (byte)(walkable ? 1 : 0); }

    /// <summary>Ground height under a point (the height field's when there is one).</summary>
    public float GroundHeight(Vector3 p)
    {
        if (_ground is not null) return _ground.SampleHeight(p.X, p.Z);
        var (x, z) = CellOf(p);
        x = Math.Clamp(x, 0, width - 1); z = Math.Clamp(z, 0, depth - 1);
        return _height[z * width + x];
    }

    /// <summary>Marks the cells under a box (centre, full size, yaw in degrees), grown by <paramref name="margin"/>, as blocked.</summary>
    public void AddObstacle(Vector3 center, Vector3 size, float yawDegrees = 0f, float margin = 0.4f)
    {
        var rot = Quaternion.CreateFromAxisAngle(Maths.Up, yawDegrees * Maths.Deg2Rad);
        var inv = Quaternion.Inverse(rot);
        float hx = size.X * 0.5f + margin, hz = size.Z * 0.5f + margin;
        float reach = MathF.Sqrt(hx * hx + hz * hz);
        var (x0, z0) = CellOf(center - new Vector3(reach, 0, reach));
        var (x1, z1) = CellOf(center + new Vector3(reach, 0, reach));
        for (int z = Math.Max(0, z0); z <= Math.Min(depth - 1, z1); z++)
            for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
            {
                var c = CellCenter(x, z);
                var local = Vector3.Transform(new Vector3(c.X - center.X, 0, c.Z - center.Z), inv);
                // a cell is blocked when any part of it is inside the grown box
                float h = cellSize * 0.5f;
                if (MathF.Abs(local.X) <= hx + h * 0.7f && MathF.Abs(local.Z) <= hz + h * 0.7f) _walkable[z * width + x] = 0;
            }
    }

    /// <summary>Labels connected walkable areas; call after changing cells.</summary>
    public void RebuildRegions()
    {
        Array.Clear(_region);
        int label = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (_walkable[i] == 0 || _region[i] != 0) continue;
            label++;
            _region[i] = label;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int cx = c % width, cz = c / width;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + Dx[k], nz = cz + Dz[k];
                    if (!Passable(cx, cz, nx, nz, k)) continue;
                    int ni = nz * width + nx;
                    if (_region[ni] != 0) continue;
                    _region[ni] = label;
                    stack.Push(ni);
                }
            }
        }
    }

    public int RegionOf(int x, int z) => InBounds(x, z) ? _region[z * width + x] : 0;

    static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    const float Diag = 1.41421356f;

    bool Passable(int cx, int cz, int nx, int nz, int k)
    {
        if (!IsWalkable(nx, nz)) return false;
        if (k >= 4 && (!IsWalkable(nx, cz) || !IsWalkable(cx, nz))) return false; // no corner cutting
        return true;
    }

    /// <summary>The walkable cell nearest to (x, z), optionally inside one region; false when there is none within reach.</summary>
    public bool NearestWalkable(int x, int z, int region, out int rx, out int rz, int maxRadius = 64)
    {
        rx = x; rz = z;
        if (IsWalkable(x, z) && (region == 0 || _region[z * width + x] == region)) return true;
        float best = float.MaxValue; int bx = -1, bz = -1;
        for (int r = 0; r <= maxRadius; r++)
        {
            // the ring of cells r steps around (x, z)
            if (r == 0) Consider(x, z, x, z, region, ref best, ref bx, ref bz);
            else
            {
                for (int d = -r; d <= r; d++)
                {
                    Consider(x + d, z - r, x, z, region, ref best, ref bx, ref bz);
                    Consider(x + d, z + r, x, z, region, ref best, ref bx, ref bz);
                }
                for (int d = -r + 1; d <= r - 1; d++)
                {
                    Consider(x - r, z + d, x, z, region, ref best, ref bx, ref bz);
                    Consider(x + r, z + d, x, z, region, ref best, ref bx, ref bz);
                }
            }
            // cells of the next ring are at least r + 1 away
            if (bx >= 0 && best <= (r + 1f) * (r + 1f)) break;
        }
        if (bx < 0) return false;
        rx = bx; rz = bz;
        return true;
    }

    void Consider(int cx, int cz, int x, int z, int region, ref float best, ref int bx, ref int bz)
    {
        if (!IsWalkable(cx, cz)) return;
        if (region != 0 && _region[cz * width + cx] != region) return;
        float d = (cx - x) * (cx - x) + (cz - z) * (cz - z);
        if (d < best) { best = d; bx = cx; bz = cz; }
    }

    /// <summary>True when every cell the segment passes through is walkable (a grid walk, cell by cell).</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float fx = (a.X - origin.X) / cellSize, fz = (a.Z - origin.Z) / cellSize;
        float tx = (b.X - origin.X) / cellSize, tz = (b.Z - origin.Z) / cellSize;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!IsWalkable(x, z)) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float dtx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float dtz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nx = dx != 0 ? (dx > 0 ? (x + 1 - fx) : (fx - x)) * dtx : float.PositiveInfinity;
        float nz = dz != 0 ? (dz > 0 ? (z + 1 - fz) : (fz - z)) * dtz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (nx < nz) { x += sx; nx += dtx; }
            else { z += sz; nz += dtz; }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// A path from <paramref name="start"/> to <paramref name="goal"/> as corner points on the
    /// ground, written into <paramref name="corners"/> (cleared first). A goal off the walkable
    /// area, or in an area the start cannot reach, is replaced by the nearest reachable point.
    /// Returns false only when the start itself has no walkable cell near it.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        searches++;
        var (sx, sz) = CellOf(start);
        if (!IsWalkable(sx, sz))
        {
            if (!NearestWalkable(sx, sz, 0, out sx, out sz)) return false;
            start = Snap(start, sx, sz);
        }
        int region = _region[sz * width + sx];
        var (gx, gz) = CellOf(goal);
        if (!IsWalkable(gx, gz) || _region[gz * width + gx] != region)
        {
            if (!NearestWalkable(gx, gz, region, out gx, out gz, Math.Max(width, depth))) { gx = sx; gz = sz; }
            goal = Snap(goal, gx, gz);
        }
        start.Y = GroundHeight(start);
        goal.Y = GroundHeight(goal);
        corners.Add(start);
        if (sx == gx && sz == gz || LineWalkable(start, goal))
        {
            corners.Add(goal);
            return true;
        }
        int reached = AStar(sx, sz, gx, gz);
        _cellPath.Clear();
        for (int c = reached; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();
        if (reached != gz * width + gx) { var rc = _cellPath[^1]; goal = CellCenter(rc % width, rc / width); goal.Y = GroundHeight(goal); }
        // string pulling: from each anchor, walk on while the anchor still sees the next cell
        Vector3 anchor = start;
        int i = 0;
        int last = _cellPath.Count - 1;
        while (i < last)
        {
            // gallop out to the first cell the anchor cannot see, then close in on the last one it can
            int lo = i + 1, hi = -1, stride = 1;
            while (lo < last)
            {
                int cand = Math.Min(last, lo + stride);
                if (LineWalkable(anchor, PointOf(cand, goal))) { lo = cand; stride *= 2; }
                else { hi = cand; break; }
            }
            while (hi > 0 && hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (LineWalkable(anchor, PointOf(mid, goal))) lo = mid; else hi = mid;
            }
            var p = PointOf(lo, goal);
            p.Y = GroundHeight(p);
            corners.Add(p);
            anchor = p;
            i = lo;
        }
        if (corners.Count == 1 || Vector3.DistanceSquared(corners[^1], goal) > 1e-6f) corners.Add(goal);
        return true;
    }

    Vector3 PointOf(int pathIndex, Vector3 goal)
    {
        if (pathIndex == _cellPath.Count - 1) return goal;
        int c = _cellPath[pathIndex];
        return CellCenter(c % width, c / width);
    }

    Vector3 Snap(Vector3 p, int x, int z)
    {
        // nearest point of that cell to p, kept a little inside it
        var c = CellCenter(x, z);
        float h = cellSize * 0.45f;
        return new Vector3(Math.Clamp(p.X, c.X - h, c.X + h), p.Y, Math.Clamp(p.Z, c.Z - h, c.Z + h));
    }

    int AStar(int sx, int sz, int gx, int gz)
    {
        _search++;
        if (_search == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _search = 1; }
        int start = sz * width + sx, goal = gz * width + gx;
        _heapCount = 0;
        _g[start] = 0; _parent[start] = -1; _seen[start] = _search;
        Push(start, H(sx, sz, gx, gz));
        int best = start; float bestH = float.MaxValue;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int c = Pop();
            if (c == goal) return goal;
            if (_closed[c] == _search) continue;
            _closed[c] = _search;
            int cx = c % width, cz = c / width;
            float h = H(cx, cz, gx, gz);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded > maxExpansions) break;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!Passable(cx, cz, nx, nz, k)) continue;
                int ni = nz * width + nx;
                if (_closed[ni] == _search) continue;
                float ng = _g[c] + (k < 4 ? 1f : Diag);
                if (_seen[ni] == _search && ng >= _g[ni]) continue;
                _g[ni] = ng; _parent[ni] = c;
                float f = ng + H(nx, nz, gx, gz);
                if (_seen[ni] == _search && _heapPos[ni] >= 0) DecreaseKey(ni, f);
                else { _seen[ni] = _search; Push(ni, f); }
            }
        }
        return best;
    }

    /// <summary>Octile distance, nudged up a little so that among equal totals the cell nearer the goal goes first
    /// (on open ground this keeps the search to a narrow band instead of a wide fan of ties).</summary>
    static float H(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return (dx > dz ? dx + (Diag - 1f) * dz : dz + (Diag - 1f) * dx) * 1.002f;
    }

    // binary min-heap on f, with positions so a cell's key can drop in place
    void Push(int node, float f)
    {
        int i = _heapCount++;
        _heapNode[i] = node; _heapF[i] = f; _heapPos[node] = i;
        Up(i);
    }

    int Pop()
    {
        int top = _heapNode[0];
        _heapPos[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heapNode[0] = _heapNode[_heapCount]; _heapF[0] = _heapF[_heapCount]; _heapPos[_heapNode[0]] = 0;
            Down(0);
        }
        return top;
    }

    void DecreaseKey(int node, float f) { int i = _heapPos[node]; _heapF[i] = f; Up(i); }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapF[p] <= _heapF[i]) break;
            Swap(i, p); i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = i * 2 + 1, r = l + 1, m = i;
            if (l < _heapCount && _heapF[l] < _heapF[m]) m = l;
            if (r < _heapCount && _heapF[r] < _heapF[m]) m = r;
            if (m == i) break;
            Swap(i, m); i = m;
        }
    }

    void Swap(int a, int b)
    {
        (_heapNode[a], _heapNode[b]) = (_heapNode[b], _heapNode[a]);
        (_heapF[a], _heapF[b]) = (_heapF[b], _heapF[a]);
        _heapPos[_heapNode[a]] = a; _heapPos[_heapNode[b]] = b;
    }
}
