using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

// The ground at several levels of detail: square pieces, each drawn from a coarser grid of the
// same height samples the farther it is on screen, with the road and props merged in.
public sealed partial class Valley
{
    /// <summary>Side of the square ground pieces that pick their own level of detail (sixteen cells).</summary>
    public const float PieceSize = 80f;
    /// <summary>Cells of the full grid that one cell of each level spans, finest first.</summary>
    public static readonly int[] LodSteps = { 1, 2, 4, 8 };
    /// <summary>The least share of a height error that counts across a steep slope.</summary>
    const float SteepestShare = 0.7f;
    /// <summary>From this level on, trees are drawn as one plain cone.</summary>
    const int PlainTreesFrom = 2;

    /// <summary>
    /// Depth of the skirts hung under the edges of every piece: where a piece meets one of
    /// another level the two edges differ, and the skirt of the higher one fills the gap. Kept
    /// at least this deep even where the levels agree.
    /// </summary>
    const float SkirtMargin = 0.5f;

    MeshLod[] BuildGround()
    {
        var tf = terrain;
        var fineColours = FineColours(roadDust: true);
        // a coarse facet takes one colour from under its middle: one in the road band would spread
        // the road's dust far past the road's edges, so coarse levels leave the road to its own mesh
        var coarseColours = FineColours(roadDust: false);
        int cellsPerPiece = (int)(PieceSize / tf.cellSize);
        int piecesX = (tf.width - 2) / cellsPerPiece + 1, piecesZ = (tf.depth - 2) / cellsPerPiece + 1;
        var origin = new Vector2(tf.origin.X, tf.origin.Z);

        // road and props cut into the same columns, once per kind of level
        var extras = new SortedDictionary<(int x, int z), Mesh>[LodSteps.Length];
        var fullProps = BuildProps(plain: false);
        var plainProps = BuildProps(plain: true);
        for (int l = 0; l < LodSteps.Length; l++)
        {
            int step = LodSteps[l];
            var road = step == 1 ? BuildRoad() : BuildRoad((x, z) => MathF.Max(terrain.SampleHeight(x, z), LevelHeight(step, x, z)));
            extras[l] = MeshChunks.SplitByColumn(new[] { road, l >= PlainTreesFrom ? plainProps : fullProps }, origin, PieceSize, "valley");
        }

        var result = new List<MeshLod>(piecesX * piecesZ);
        for (int pz = 0; pz < piecesZ; pz++)
            for (int px = 0; px < piecesX; px++)
            {
                int x0 = px * cellsPerPiece, z0 = pz * cellsPerPiece;
                int x1 = Math.Min(x0 + cellsPerPiece, tf.width - 1), z1 = Math.Min(z0 + cellsPerPiece, tf.depth - 1);
                float skirt = SkirtDepth(x0, z0, x1, z1);
                var levels = new Mesh[LodSteps.Length];
                var detail = new float[LodSteps.Length];
                for (int l = 0; l < LodSteps.Length; l++)
                {
                    var b = new GroundBuilder();
                    GroundLevel(b, l == 0 ? fineColours : coarseColours, LodSteps[l], x0, z0, x1, z1, skirt);
                    if (extras[l].TryGetValue((px, pz), out var more)) b.Append(more);
                    levels[l] = b.Build(l == 0 ? $"valley {px},{pz}" : $"valley {px},{pz} lod{l}");
                    detail[l] = l == 0 ? 0f : MathF.Max(detail[l - 1], HeightError(LodSteps[l], x0, z0, x1, z1));
                }
                result.Add(new MeshLod(levels, detail));
            }
        return result.ToArray();
    }

    /// <summary>The colours of the full grid's two triangles a cell, as the finest level draws them (with or without the dust under the road).</summary>
    Color[] FineColours(bool roadDust)
    {
        var tf = terrain;
        int cw = tf.width - 1, cd = tf.depth - 1;
        var colours = new Color[cw * cd * 2];
        for (int z = 0; z < cd; z++)
            for (int x = 0; x < cw; x++)
            {
                var (t0, t1) = CellTriangles(1, x, z);
                colours[(z * cw + x) * 2] = GroundColor(t0.a, t0.b, t0.c, roadDust);
                colours[(z * cw + x) * 2 + 1] = GroundColor(t1.a, t1.b, t1.c, roadDust);
            }
        return colours;
    }

    Vector3 GridPoint(int ix, int iz) => new(terrain.origin.X + ix * terrain.cellSize, terrain.origin.Y + terrain[ix, iz], terrain.origin.Z + iz * terrain.cellSize);

    /// <summary>
    /// The two triangles of the level's cell whose near corner is full-grid sample (x, z), clockwise
    /// from above. The diagonal alternates like the full grid's so the facets do not line up.
    /// </summary>
    ((Vector3 a, Vector3 b, Vector3 c), (Vector3 a, Vector3 b, Vector3 c)) CellTriangles(int step, int x, int z)
    {
        Vector3 a = GridPoint(x, z), bb = GridPoint(x + step, z), c = GridPoint(x + step, z + step), d = GridPoint(x, z + step);
        return (((x + z) / step & 1) == 0)
            ? ((a, d, c), (a, c, bb))
            : ((a, d, bb), (bb, d, c));
    }

    /// <summary>Whether the point at (u, v) across a level's cell (0..1 each) lies in its first triangle.</summary>
    static bool InFirst(bool evenCell, float u, float v) => evenCell ? v >= u : u + v <= 1f;

    /// <summary>Height of a level's surface at a ground point (the full grid's samples joined by that level's triangles).</summary>
    public float LevelHeight(int step, float wx, float wz)
    {
        var tf = terrain;
        float span = step * tf.cellSize;
        float fx = Math.Clamp((wx - tf.origin.X) / span, 0f, (tf.width - 1) / step - 0.0001f);
        float fz = Math.Clamp((wz - tf.origin.Z) / span, 0f, (tf.depth - 1) / step - 0.0001f);
        int cx = (int)fx, cz = (int)fz;
        float u = fx - cx, v = fz - cz;
        int x = cx * step, z = cz * step;
        float ha = tf[x, z], hb = tf[x + step, z], hc = tf[x + step, z + step], hd = tf[x, z + step];
        bool even = ((cx + cz) & 1) == 0;
        float h = even
            ? (v >= u ? ha + (hc - hd) * u + (hd - ha) * v : ha + (hb - ha) * u + (hc - hb) * v)
            : (u + v <= 1f ? ha + (hb - ha) * u + (hd - ha) * v : hc + (hc - hd) * (u - 1f) + (hc - hb) * (v - 1f));
        return tf.origin.Y + h;
    }

    /// <summary>
    /// The farthest a level's surface strays from the full grid's samples inside a piece, across the
    /// surface: a height step on a steep wall moves the wall itself less than the step (by the step
    /// times the slope's cosine), so cliffs and canyon sides are not held finer than they show. The
    /// share is kept from going below <see cref="SteepestShare"/>: a steep slope's patches of grass
    /// and rock still want their facets.
    /// </summary>
    float HeightError(int step, int x0, int z0, int x1, int z1)
    {
        var tf = terrain;
        float worst = 0f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float wx = tf.origin.X + x * tf.cellSize, wz = tf.origin.Z + z * tf.cellSize;
                float across = MathF.Abs(LevelHeight(step, wx, wz) - tf.origin.Y - tf[x, z]) * MathF.Max(SteepestShare, tf.SampleNormal(wx, wz).Y);
                worst = MathF.Max(worst, across);
            }
        return worst;
    }

    /// <summary>How deep the piece's skirts hang: twice the worst gap any two levels leave along its edges, and a margin.</summary>
    float SkirtDepth(int x0, int z0, int x1, int z1)
    {
        var tf = terrain;
        float worst = 0f;
        void Check(int ix, int iz)
        {
            float wx = tf.origin.X + ix * tf.cellSize, wz = tf.origin.Z + iz * tf.cellSize;
            float fine = tf.origin.Y + tf[ix, iz];
            for (int l = 1; l < LodSteps.Length; l++)
                worst = MathF.Max(worst, MathF.Abs(LevelHeight(LodSteps[l], wx, wz) - fine));
        }
        for (int x = x0; x <= x1; x++) { Check(x, z0); Check(x, z1); }
        for (int z = z0; z <= z1; z++) { Check(x0, z); Check(x1, z); }
        return 2f * worst + SkirtMargin;
    }

    /// <summary>One level of one piece: its cells, coloured as the full grid's triangles under each on average, and its skirts.</summary>
    void GroundLevel(GroundBuilder b, Color[] fine, int step, int x0, int z0, int x1, int z1, float skirt)
    {
        var tf = terrain;
        int cw = tf.width - 1;
        for (int z = z0; z < z1; z += step)
            for (int x = x0; x < x1; x += step)
            {
                var (t0, t1) = CellTriangles(step, x, z);
                Color c0, c1;
                if (step == 1) { c0 = fine[(z * cw + x) * 2]; c1 = fine[(z * cw + x) * 2 + 1]; }
                else { c0 = FineColourAt(fine, step, x, z, CentreOf(t0), cw); c1 = FineColourAt(fine, step, x, z, CentreOf(t1), cw); }
                b.Triangle(t0.a, t0.b, t0.c, c0);
                b.Triangle(t1.a, t1.b, t1.c, c1);
            }
        // Skirts on the sides that meet another piece (none at the valley's border), on every
        // level: a piece's level follows its own roughness as well as its distance, so either
        // side of a join may be the finer, and the higher edge's skirt fills the gap below it.
        if (z0 > 0) Skirt(b, step, x0, z0, x1, z0, new Vector3(0, 0, -1), skirt);
        if (z1 < tf.depth - 1) Skirt(b, step, x0, z1, x1, z1, new Vector3(0, 0, 1), skirt);
        if (x0 > 0) Skirt(b, step, x0, z0, x0, z1, new Vector3(-1, 0, 0), skirt);
        if (x1 < tf.width - 1) Skirt(b, step, x1, z0, x1, z1, new Vector3(1, 0, 0), skirt);
    }

    /// <summary>One side's skirt: the level's edge points over a straight foot <paramref name="depth"/> under the lowest of them.</summary>
    void Skirt(GroundBuilder b, int step, int xa, int za, int xb, int zb, Vector3 outward, float depth)
    {
        int n = Math.Max(Math.Abs(xb - xa), Math.Abs(zb - za)) / step;
        int dx = Math.Sign(xb - xa) * step, dz = Math.Sign(zb - za) * step;
        float low = float.MaxValue;
        for (int i = 0; i <= n; i++) low = MathF.Min(low, GridPoint(xa + i * dx, za + i * dz).Y);
        var first = GridPoint(xa, za); var last = GridPoint(xb, zb);
        var footA = new Vector3(first.X, low - depth, first.Z);
        var footB = new Vector3(last.X, low - depth, last.Z);
        // the first half fans from one end of the foot, the second from the other, the middle
        // joins them; each piece is lit and coloured as the facet above it, since a skirt shows
        // only through a gap, where it stands for that ground
        int half = n / 2;
        for (int i = 0; i < n; i++)
        {
            var p = GridPoint(xa + i * dx, za + i * dz);
            var q = GridPoint(xa + (i + 1) * dx, za + (i + 1) * dz);
            var (normal, colour) = FacetBeside(b, p, q, outward);
            b.Facing(p, q, i < half ? footA : footB, outward, normal, colour);
            if (i == half) b.Facing(p, footB, footA, outward, normal, colour);
        }
    }

    /// <summary>Normal and colour of the piece's facet on the edge p-q (the last one built there).</summary>
    static (Vector3, Color) FacetBeside(GroundBuilder b, Vector3 p, Vector3 q, Vector3 outward)
    {
        var mid = (p + q) * 0.5f - outward * 0.01f;
        return b.FacetOver(mid.X, mid.Z);
    }

    static Vector3 CentreOf((Vector3 a, Vector3 b, Vector3 c) t) => (t.a + t.b + t.c) / 3f;

    /// <summary>
    /// The colour of the full grid's triangle under a point of a coarse cell: a coarse facet takes
    /// the colour of the ground under its middle, so the valley keeps its patches of grass, rock
    /// and snow far off (a mean of them all came out grey).
    /// </summary>
    Color FineColourAt(Color[] fine, int step, int x, int z, Vector3 at, int width)
    {
        var tf = terrain;
        float fx = (at.X - tf.origin.X) / tf.cellSize, fz = (at.Z - tf.origin.Z) / tf.cellSize;
        int cx = Math.Clamp((int)fx, x, x + step - 1), cz = Math.Clamp((int)fz, z, z + step - 1);
        float u = fx - cx, v = fz - cz;
        bool first = InFirst(((cx + cz) & 1) == 0, u, v);
        return fine[(cz * width + cx) * 2 + (first ? 0 : 1)];
    }

    /// <summary>A mesh of flat triangles whose normals are given (a skirt shades like the ground it hangs from).</summary>
    sealed class GroundBuilder
    {
        readonly List<Vector3> _v = new(), _n = new();
        readonly List<Color> _c = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
        {
            var n = Vector3.Cross(b - a, c - a);
            Add(a, b, c, n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY, colour);
        }

        void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Color colour)
        {
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _c.Add(colour); _c.Add(colour); _c.Add(colour);
        }

        /// <summary>An upright triangle whose front faces <paramref name="outward"/>, lit by <paramref name="normal"/>.</summary>
        public void Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector3 normal, Color colour)
        {
            // clockwise seen from the front: the face normal (b - a) x (c - a) must point outward
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (a, b) = (b, a);
            Add(a, b, c, normal, colour);
        }

        /// <summary>Normal and colour of the triangle built so far that lies over the ground point (x, z).</summary>
        public (Vector3, Color) FacetOver(float x, float z)
        {
            var p = new Vector2(x, z);
            for (int i = 0; i + 2 < _v.Count; i += 3)
            {
                Vector2 a = new(_v[i].X, _v[i].Z), b = new(_v[i + 1].X, _v[i + 1].Z), c = new(_v[i + 2].X, _v[i + 2].Z);
                if (Inside(p, a, b, c)) return (_n[i], _c[i]);
            }
            return (Vector3.UnitY, _c.Count > 0 ? _c[^1] : Color.white);
        }

        static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        {
            static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
            float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }

        public void Append(Mesh m)
        {
            var n = m.normals; var c = m.colors;
            foreach (int i in m.triangles)
            {
                _v.Add(m.vertices[i]);
                _n.Add(n is not null && n.Length == m.vertices.Length ? n[i] : Vector3.UnitY);
                _c.Add(c is not null && c.Length == m.vertices.Length ? c[i] : Color.white);
            }
        }

        public Mesh Build(string name)
        {
            var t = new int[_v.Count];
            for (int i = 0; i < t.Length; i++) t[i] = i;
            var m = new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), colors = _c.ToArray(), triangles = t };
            m.MarkChanged();
            return m;
        }
    }
}
