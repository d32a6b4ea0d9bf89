using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Coarser copies of a model for when it is small on screen, made by vertex clustering: the
/// corners of each closed part (a wheel, a box, a barrel) that fall in one cell of a grid snap
/// to their mean, and the triangles that collapse go. Parts are clustered apart, so a wheel
/// never melts into the hull beside it; a part smaller than a cell is left out, and one too thin
/// for a cell (it would lose most of its surface) is clustered finer rather than lost. Every
/// level states the farthest any corner moved (or the size of a part left out), which is what
/// <see cref="MeshLod.Pick"/> weighs against the pixels allowed.
/// </summary>
public static class MeshSimplify
{
    /// <summary>Grid cells of the levels tried, as shares of the model's diagonal, finest first.</summary>
    static readonly float[] CellShares = { 1f / 160f, 1f / 80f, 1f / 40f, 1f / 20f, 1f / 10f, 1f / 5f, 1f / 3f };
    /// <summary>A level is kept only when it has at most this share of the triangles of the one before.</summary>
    const float MostKept = 0.75f;
    /// <summary>Share of its surface a clustered part must keep; one that keeps less is clustered finer.</summary>
    const float KeptArea = 0.3f;
    /// <summary>Models with fewer triangles than this are drawn as they are at every size.</summary>
    public const int FewestTriangles = 24;

    /// <summary>
    /// The model and its coarser levels, or null when no level would save enough to be worth a
    /// switch. The first level is <paramref name="mesh"/> itself.
    /// </summary>
    public static MeshLod? Levels(Mesh mesh)
    {
        int tris = mesh.triangles.Length / 3;
        if (tris < FewestTriangles || mesh.vertices.Length == 0) return null;
        if (mesh.boundsMax == mesh.boundsMin) mesh.RecalculateBounds();
        float diagonal = (mesh.boundsMax - mesh.boundsMin).Length();
        if (diagonal <= 0f) return null;
        var parts = new Parts(mesh);
        var levels = new List<Mesh> { mesh };
        var detail = new List<float> { 0f };
        int last = tris;
        for (int l = 0; l < CellShares.Length; l++)
        {
            var coarse = parts.Cluster(diagonal * CellShares[l], out float error);
            int n = coarse.triangles.Length / 3;
            if (n == 0 || n > last * MostKept) continue;
            coarse.name = $"{mesh.name} lod{levels.Count}";
            levels.Add(coarse);
            detail.Add(MathF.Max(error, detail[^1]));
            last = n;
        }
        return levels.Count > 1 ? new MeshLod(levels.ToArray(), detail.ToArray()) : null;
    }

    /// <summary>One level with grid cells of <paramref name="cell"/>; <paramref name="error"/> is the farthest a corner moved.</summary>
    public static Mesh Cluster(Mesh mesh, float cell, out float error) => new Parts(mesh).Cluster(cell, out error);

    /// <summary>The mesh's corners welded by place and grouped into closed parts.</summary>
    sealed class Parts
    {
        readonly Mesh _mesh;
        readonly Vector3[] _points;     // welded corners
        readonly int[] _corner;         // per triangle index: its welded corner
        readonly int[] _part;           // per welded corner: its part
        readonly int _partCount;
        readonly Vector3[] _partMin, _partMax;
        readonly float[] _partArea;

        static float Area(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() * 0.5f;

        public Parts(Mesh mesh)
        {
            _mesh = mesh;
            var v = mesh.vertices;
            var t = mesh.triangles;
            var ids = new Dictionary<Vector3, int>();
            var points = new List<Vector3>();
            _corner = new int[t.Length - t.Length % 3];
            for (int i = 0; i < _corner.Length; i++)
            {
                var p = v[t[i]];
                if (!ids.TryGetValue(p, out int id)) { id = points.Count; ids[p] = id; points.Add(p); }
                _corner[i] = id;
            }
            _points = points.ToArray();
            var root = new int[_points.Length];
            for (int i = 0; i < root.Length; i++) root[i] = i;
            int Find(int x) { while (root[x] != x) { root[x] = root[root[x]]; x = root[x]; } return x; }
            for (int i = 0; i < _corner.Length; i += 3)
            {
                int a = Find(_corner[i]), b = Find(_corner[i + 1]), c = Find(_corner[i + 2]);
                root[b] = a; root[Find(c)] = a;
            }
            _part = new int[_points.Length];
            var partOf = new Dictionary<int, int>();
            for (int i = 0; i < _points.Length; i++)
            {
                int r = Find(i);
                if (!partOf.TryGetValue(r, out int p)) { p = partOf.Count; partOf[r] = p; }
                _part[i] = p;
            }
            _partCount = partOf.Count;
            _partArea = new float[_partCount];
            for (int i = 0; i < _corner.Length; i += 3)
                _partArea[_part[_corner[i]]] += Area(_points[_corner[i]], _points[_corner[i + 1]], _points[_corner[i + 2]]);
            _partMin = new Vector3[_partCount];
            _partMax = new Vector3[_partCount];
            Array.Fill(_partMin, new Vector3(float.MaxValue));
            Array.Fill(_partMax, new Vector3(float.MinValue));
            for (int i = 0; i < _points.Length; i++)
            {
                int p = _part[i];
                _partMin[p] = Vector3.Min(_partMin[p], _points[i]);
                _partMax[p] = Vector3.Max(_partMax[p], _points[i]);
            }
        }

        public Mesh Cluster(float cell, out float error)
        {
            // each part takes the coarsest of cell, cell/2, cell/4 that leaves it most of its faces, else stays whole
            var partCell = new float[_partCount];
            Array.Fill(partCell, cell);
            var snapped = new int[_points.Length];
            var sums = new List<Vector3>();
            var counts = new List<int>();
            // a part smaller than a cell goes (the error it leaves is its own size), unless every part would
            var dropped = new bool[_partCount];
            bool allSmall = true;
            for (int p = 0; p < _partCount; p++) allSmall &= Vector3.Distance(_partMin[p], _partMax[p]) < cell;
            if (!allSmall)
                for (int p = 0; p < _partCount; p++) dropped[p] = Vector3.Distance(_partMin[p], _partMax[p]) < cell;
            var alive = new bool[_partCount];
            var area = new float[_partCount];
            var reps = Array.Empty<Vector3>();
            for (int tries = 0; ; tries++)
            {
                Snap(partCell, snapped, sums, counts);
                reps = new Vector3[sums.Count];
                for (int i = 0; i < reps.Length; i++) reps[i] = sums[i] / counts[i];
                Array.Clear(area);
                for (int i = 0; i < _corner.Length; i += 3)
                {
                    int a = snapped[_corner[i]], b = snapped[_corner[i + 1]], c = snapped[_corner[i + 2]];
                    if (a != b && b != c && a != c) area[_part[_corner[i]]] += Area(reps[a], reps[b], reps[c]);
                }
                bool more = false;
                for (int p = 0; p < _partCount; p++)
                {
                    // a part that lost most of its faces (a blade or a strut squashed to a line) is not kept so
                    alive[p] = area[p] >= KeptArea * _partArea[p];
                    if (!alive[p] && !dropped[p]) { partCell[p] *= 0.5f; more = true; }
                }
                if (tries == 2 || !more) break;
            }

            error = 0f;
            for (int i = 0; i < _points.Length; i++)
                if (alive[_part[i]] && !dropped[_part[i]]) error = MathF.Max(error, Vector3.Distance(_points[i], reps[snapped[i]]));
            for (int p = 0; p < _partCount; p++)
                if (dropped[p]) error = MathF.Max(error, Vector3.Distance(_partMin[p], _partMax[p]));
            // a part squashed flat loses its whole thickness seen edge on (a rotor blade), not the half
            // its corners moved: the error is what its box shrank by along any axis
            var newMin = new Vector3[_partCount];
            var newMax = new Vector3[_partCount];
            Array.Fill(newMin, new Vector3(float.MaxValue));
            Array.Fill(newMax, new Vector3(float.MinValue));
            for (int i = 0; i < _points.Length; i++)
            {
                int p = _part[i];
                newMin[p] = Vector3.Min(newMin[p], reps[snapped[i]]);
                newMax[p] = Vector3.Max(newMax[p], reps[snapped[i]]);
            }
            for (int p = 0; p < _partCount; p++)
            {
                if (!alive[p] || dropped[p]) continue;
                var shrank = (_partMax[p] - _partMin[p]) - (newMax[p] - newMin[p]);
                error = MathF.Max(error, MathF.Max(shrank.X, MathF.Max(shrank.Y, shrank.Z)));
            }

            var colours = _mesh.colors is { } cc && cc.Length == _mesh.vertices.Length ? cc : null;
            var seen = new HashSet<(int, int, int, Color)>();
            var pos = new List<Vector3>();
            var n = new List<Vector3>();
            var c2 = new List<Color>();
            for (int i = 0; i < _corner.Length; i += 3)
            {
                var colour = colours is null ? Color.white : colours[_mesh.triangles[i + 2]];
                int part = _part[_corner[i]];
                if (dropped[part]) continue;
                if (!alive[part])
                {
                    // a part too thin for any cell tried stays as it was rather than vanish
                    Add(_points[_corner[i]], _points[_corner[i + 1]], _points[_corner[i + 2]], colour);
                    continue;
                }
                int a = snapped[_corner[i]], bb = snapped[_corner[i + 1]], c = snapped[_corner[i + 2]];
                if (a == bb || bb == c || a == c) continue;
                // the same face twice (two sides of a collapsed sliver wound alike) is drawn once
                var key = a < bb && a < c ? (a, bb, c, colour) : bb < c ? (bb, c, a, colour) : (c, a, bb, colour);
                if (!seen.Add(key)) continue;
                Add(reps[a], reps[bb], reps[c], colour);
            }

            void Add(Vector3 pa, Vector3 pb, Vector3 pc, Color colour)
            {
                var face = Vector3.Cross(pb - pa, pc - pa);
                if (face.LengthSquared() <= 1e-12f) return;
                face = Vector3.Normalize(face);
                pos.Add(pa); pos.Add(pb); pos.Add(pc);
                n.Add(face); n.Add(face); n.Add(face);
                c2.Add(colour); c2.Add(colour); c2.Add(colour);
            }
            var tris = new int[pos.Count];
            for (int i = 0; i < tris.Length; i++) tris[i] = i;
            var m = new Mesh { name = _mesh.name, vertices = pos.ToArray(), normals = n.ToArray(), colors = c2.ToArray(), triangles = tris };
            m.MarkChanged();
            return m;
        }

        void Snap(float[] partCell, int[] snapped, List<Vector3> sums, List<int> counts)
        {
            sums.Clear(); counts.Clear();
            var cells = new Dictionary<(int, int, int, int), int>();
            for (int i = 0; i < _points.Length; i++)
            {
                int p = _part[i];
                float s = partCell[p];
                var q = (_points[i] - _partMin[p]) / s;
                var key = (p, (int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
                if (!cells.TryGetValue(key, out int id)) { id = sums.Count; cells[key] = id; sums.Add(Vector3.Zero); counts.Add(0); }
                sums[id] += _points[i];
                counts[id]++;
                snapped[i] = id;
            }
        }
    }
}
