using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgeline.Engine;

/// <summary>
/// The solid shapes other than the lone terrain, binned once per step on a coarse XZ grid, so
/// each fast body's sweep looks at the few shapes near its path instead of walking Jitter's whole
/// tree (which the terrain's thousands of triangles dominate). Flat reused arrays: no allocation
/// once sized.
/// </summary>
internal sealed class SweepGrid
{
    const float Cell = 16f, InvCell = 1f / Cell;
    /// <summary>
    /// Must stay a power of two, or Mask would no longer pick out every bucket.
    /// </summary>
    const int Buckets = 1024, Mask = Buckets - 1;
    const int MaxCellsPerEntry = 64; // bigger shapes go on a list every sweep checks

    // places in the body list instead of references: filling the entries every step then
    // costs no GC write barriers
    internal struct Entry
    {
        public int body, collider, shape;
        public Vector3 min, max;
    }

    List<PhysicsBody>? _bodies;

    Entry[] _entries = new Entry[256];
    /// <summary>
    /// Parallel to _entries: the _stamp of the last cast that tested each entry, so raising _stamp
    /// unmarks them all without clearing.
    /// </summary>
    int[] _seen = new int[256];
    int _count, _stamp;
    /// <summary>
    /// Bucket b owns _slots from _start[b] up to, not including, _start[b + 1]; hence the one extra
    /// element.
    /// </summary>
    readonly int[] _start = new int[Buckets + 1], _cursor = new int[Buckets];
    int[] _slots = new int[1024];
    readonly List<int> _large = new(8);
    Vector3 _min, _max; // around every entry

    public int Count => _count;

    public void Build(List<PhysicsBody> bodies)
    {
        _bodies = bodies;
        _count = 0;
        _large.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.jitter is null || b.removed || b.worldSpace || b.sweptThisStep) continue;
            for (int k = 0; k < b.colliders.Count; k++)
            {
                var c = b.colliders[k];
                if (c.isTrigger) continue;
                for (int s = 0; s < c.shapes.Count; s++)
                {
                    var box = c.shapes[s].WorldBoundingBox;
                    if (_count == _entries.Length) { Array.Resize(ref _entries, _count * 2); Array.Resize(ref _seen, _count * 2); }
                    ref var en = ref _entries[_count++];
                    en.body = i; en.collider = k; en.shape = s;
                    en.min = PhysicsWorld.V(box.Min); en.max = PhysicsWorld.V(box.Max);
                }
            }
        }
        _min = new Vector3(float.MaxValue); _max = new Vector3(float.MinValue);
        for (int e = 0; e < _count; e++) { _min = Vector3.Min(_min, _entries[e].min); _max = Vector3.Max(_max, _entries[e].max); }
        Array.Clear(_start);
        int total = 0;
        for (int e = 0; e < _count; e++)
        {
            ref var en = ref _entries[e];
            Span(en, out int x0, out int z0, out int x1, out int z1);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerEntry) { _large.Add(e); continue; }
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) { _start[Hash(x, z) + 1]++; total++; }
        }
        for (int i = 0; i < Buckets; i++) _start[i + 1] += _start[i];
        if (_slots.Length < total) _slots = new int[Math.Max(total, _slots.Length * 2)];
        Array.Copy(_start, _cursor, Buckets);
        for (int e = 0; e < _count; e++)
        {
            ref var en = ref _entries[e];
            Span(en, out int x0, out int z0, out int x1, out int z1);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerEntry) continue;
            for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) _slots[_cursor[Hash(x, z)]++] = e;
        }
    }

    static void Span(in Entry e, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(e.min.X); z0 = CellOf(e.min.Z); x1 = CellOf(e.max.X); z1 = CellOf(e.max.Z);
    }

    /// <summary>
    /// The clamp keeps far-off coordinates within int range; Floor, unlike a bare cast, puts -0.5
    /// in cell -1.
    /// </summary>
    static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e6f, 1e6f));
    /// <summary>
    /// Different cells may share a bucket, which costs extra box tests but no wrong hits.
    /// </summary>
    static int Hash(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & Mask);

    /// <summary>
    /// Nearest shape the ray from <paramref name="o"/> along unit <paramref name="dir"/> meets within
    /// <paramref name="maxDistance"/>, skipping <paramref name="self"/> and what <paramref name="mayHit"/> refuses.
    /// </summary>
    public bool Cast(Vector3 o, Vector3 dir, float maxDistance, PhysicsBody self, Func<Collider, bool> mayHit,
        out Collider? hit, out Vector3 normal, out float distance)
    {
        hit = null; normal = default; distance = maxDistance;
        if (_count == 0) return false;
        // the whole segment clear of everything binned
        var far = o + dir * maxDistance;
        Vector3 lo = Vector3.Min(o, far), hi = Vector3.Max(o, far);
        if (lo.X > _max.X || lo.Y > _max.Y || lo.Z > _max.Z || hi.X < _min.X || hi.Y < _min.Y || hi.Z < _min.Z) return false;
        // On wrap the old marks are wiped, so none can match a reused stamp.
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); _stamp = 1; }
        var jo = PhysicsWorld.J(o); var jd = PhysicsWorld.J(dir);
        for (int i = 0; i < _large.Count; i++) Test(_large[i], o, dir, jo, jd, self, mayHit, ref hit, ref normal, ref distance);

        // walk the XZ cells along the ray, nearest first; stop once past the best hit
        float gx = o.X * InvCell, gz = o.Z * InvCell, dx = dir.X * InvCell, dz = dir.Z * InvCell;
        int cx = CellOf(o.X), cz = CellOf(o.Z);
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity, tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        // Distance along the ray to the next X border: from x = 8 heading straight along +X, (0 +
        // 1 - 0.5) / (1/16) = 8, then 16 more per cell. An axis without motion stays at infinity
        // and is not stepped.
        float nx = sx > 0 ? (cx + 1 - gx) / dx : sx < 0 ? (cx - gx) / dx : float.PositiveInfinity;
        float nz = sz > 0 ? (cz + 1 - gz) / dz : sz < 0 ? (cz - gz) / dz : float.PositiveInfinity;
        float t = 0f;
        for (int guard = 0; guard < 100000; guard++)
        {
            int bucket = Hash(cx, cz);
            for (int k = _start[bucket], end = _start[bucket + 1]; k < end; k++) Test(_slots[k], o, dir, jo, jd, self, mayHit, ref hit, ref normal, ref distance);
            if (nx <= nz) { t = nx; cx += sx; nx += tdx; } else { t = nz; cz += sz; nz += tdz; }
            // t is where the next cell begins, so nothing first met there can beat the best hit.
            if (t > distance) break;
        }
        return hit is not null;
    }

    void Test(int e, Vector3 o, Vector3 dir, JVector jo, JVector jd, PhysicsBody self, Func<Collider, bool> mayHit,
        ref Collider? hit, ref Vector3 normal, ref float distance)
    {
        if (_seen[e] == _stamp) return;
        _seen[e] = _stamp;
        ref var en = ref _entries[e];
        var body = _bodies![en.body];
        if (body == self || !SlabHit(o, dir, en.min, en.max, distance)) return;
        var collider = body.colliders[en.collider];
        if (!mayHit(collider)) return;
        if (!collider.shapes[en.shape].RayCast(in jo, in jd, out var n, out float lambda) || lambda > distance) return;
        hit = collider; normal = PhysicsWorld.V(n); distance = lambda;
    }

    /// <summary>Whether the ray enters the box before <paramref name="max"/>.</summary>
    static bool SlabHit(Vector3 o, Vector3 d, Vector3 mn, Vector3 mx, float max)
    {
        // Starting at 0 rejects boxes behind the origin and accepts one that contains it.
        float t0 = 0f, t1 = max;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? mn.X : a == 1 ? mn.Y : mn.Z, hi = a == 0 ? mx.X : a == 1 ? mx.Y : mx.Z;
            // Parallel to this pair of faces: dividing would blow up, so the origin must already
            // lie between them.
            if (MathF.Abs(da) < 1e-12f) { if (oa < lo || oa > hi) return false; continue; }
            float inv = 1f / da, ta = (lo - oa) * inv, tb = (hi - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }
}
