using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.App.Tests;

public class ValleyLodTests
{
    static readonly Valley V = Valley.Default;
    static readonly Dictionary<(int x, int z), MeshLod> Pieces = V.Ground.ToDictionary(Key);

    static (int x, int z) Key(MeshLod lod)
    {
        var at = lod.levels[0].name["valley ".Length..].Split(',');
        return (int.Parse(at[0]), int.Parse(at[1]));
    }

    static float BorderX(int px) => V.terrain.origin.X + px * Valley.PieceSize;
    static float BorderZ(int pz) => V.terrain.origin.Z + pz * Valley.PieceSize;

    [Fact]
    public void TheFinestLevelIsTodaysGroundRoadAndProps()
    {
        // the skirts aside, which stand upright on the piece's borders
        int fine = 0;
        foreach (var (key, lod) in Pieces)
        {
            var m = lod.levels[0];
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                if (!OnBorder(key, m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]])) fine += 3;
        }
        Assert.Equal(V.TerrainMesh.triangles.Length + V.RoadMesh.triangles.Length + V.PropsMesh.triangles.Length, fine);
        // and the coarser levels cost less, level by level
        for (int l = 1; l < Valley.LodSteps.Length; l++)
            Assert.True(Pieces.Values.Sum(p => p.levels[l].triangles.Length) < Pieces.Values.Sum(p => p.levels[l - 1].triangles.Length));
    }

    static bool OnBorder((int x, int z) key, Vector3 a, Vector3 b, Vector3 c)
    {
        bool Plane(Func<Vector3, float> axis, float at) => MathF.Abs(axis(a) - at) < 1e-3f && MathF.Abs(axis(b) - at) < 1e-3f && MathF.Abs(axis(c) - at) < 1e-3f;
        return Plane(v => v.X, BorderX(key.x)) || Plane(v => v.X, BorderX(key.x + 1)) || Plane(v => v.Z, BorderZ(key.z)) || Plane(v => v.Z, BorderZ(key.z + 1));
    }

    [Fact]
    public void EveryLevelCoversItsPieceWithoutHoles()
    {
        foreach (var (key, lod) in Pieces)
        {
            float x0 = BorderX(key.x), z0 = BorderZ(key.z);
            float x1 = MathF.Min(x0 + Valley.PieceSize, V.terrain.origin.X + V.terrain.SizeX);
            float z1 = MathF.Min(z0 + Valley.PieceSize, V.terrain.origin.Z + V.terrain.SizeZ);
            for (int l = 0; l < lod.levels.Length; l++)
            {
                // the ground facets (inside the piece, facing up) tile its square exactly once
                var m = lod.levels[l];
                double area = 0;
                for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                {
                    Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
                    if (!OnGrid(a) || !OnGrid(b) || !OnGrid(c)) continue;
                    var n = Vector3.Cross(b - a, c - a);
                    if (n.Y <= 0f) continue;
                    area += n.Y * 0.5;
                }
                Assert.Equal((x1 - x0) * (z1 - z0), area, 1);
            }
        }
    }

    /// <summary>
    /// The ground under the road is dusty, and a coarse facet takes one colour from under its
    /// middle: none may take that dust, or it spreads as a jagged sand stripe past the road's edges.
    /// </summary>
    [Fact]
    public void CoarseLevelsLeaveTheRoadsDustUnderTheRoad()
    {
        // the colours of the full grid's facets that lie under the road
        var road = V.RoadMesh;
        const float bucket = 8f;
        var under = new Dictionary<(int, int), List<(Vector2, Vector2, Vector2)>>();
        for (int i = 0; i + 2 < road.triangles.Length; i += 3)
        {
            Vector2 P(int k) { var v = road.vertices[road.triangles[i + k]]; return new Vector2(v.X, v.Z); }
            var t = (P(0), P(1), P(2));
            var min = Vector2.Min(t.Item1, Vector2.Min(t.Item2, t.Item3)); var max = Vector2.Max(t.Item1, Vector2.Max(t.Item2, t.Item3));
            for (int bx = (int)MathF.Floor(min.X / bucket); bx <= (int)MathF.Floor(max.X / bucket); bx++)
                for (int bz = (int)MathF.Floor(min.Y / bucket); bz <= (int)MathF.Floor(max.Y / bucket); bz++)
                {
                    if (!under.TryGetValue((bx, bz), out var list)) under[(bx, bz)] = list = new();
                    list.Add(t);
                }
        }
        bool UnderRoad(Vector2 p) => under.TryGetValue(((int)MathF.Floor(p.X / bucket), (int)MathF.Floor(p.Y / bucket)), out var l) && l.Any(t => Inside(p, t));
        var fine = V.TerrainMesh;
        var dusty = new HashSet<Color>();
        for (int i = 0; i + 2 < fine.triangles.Length; i += 3)
        {
            var c = (fine.vertices[fine.triangles[i]] + fine.vertices[fine.triangles[i + 1]] + fine.vertices[fine.triangles[i + 2]]) / 3f;
            // well inside: the dust follows the road's own line, which its edges only come near
            var p = new Vector2(c.X, c.Z);
            if (UnderRoad(p) && UnderRoad(p + new Vector2(1.5f, 0)) && UnderRoad(p - new Vector2(1.5f, 0))
                && UnderRoad(p + new Vector2(0, 1.5f)) && UnderRoad(p - new Vector2(0, 1.5f))) dusty.Add(fine.colors![fine.triangles[i]]);
        }
        Assert.NotEmpty(dusty);

        foreach (var lod in Pieces.Values)
            for (int l = 1; l < lod.levels.Length; l++)
            {
                var m = lod.levels[l];
                for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                {
                    Vector3 a = m.vertices[m.triangles[i]], b = m.vertices[m.triangles[i + 1]], c = m.vertices[m.triangles[i + 2]];
                    if (!OnGrid(a) || !OnGrid(b) || !OnGrid(c) || Vector3.Cross(b - a, c - a).Y <= 0f) continue;
                    Assert.DoesNotContain(m.colors![m.triangles[i]], dusty);
                }
            }
    }

    // a ground facet's corners are height samples; the road and props never sit exactly on them all
    static bool OnGrid(Vector3 p)
    {
        var tf = V.terrain;
        float fx = (p.X - tf.origin.X) / tf.cellSize, fz = (p.Z - tf.origin.Z) / tf.cellSize;
        int ix = (int)MathF.Round(fx), iz = (int)MathF.Round(fz);
        return MathF.Abs(fx - ix) < 1e-3f && MathF.Abs(fz - iz) < 1e-3f && ix < tf.width && iz < tf.depth
            && MathF.Abs(tf.origin.Y + tf[ix, iz] - p.Y) < 1e-3f;
    }

    /// <summary>
    /// Where two pieces meet at different levels, the gap between their edges is filled by the
    /// skirt of the piece whose edge stands higher, for every pair of levels (either side may be
    /// the finer) and every metre along every join.
    /// </summary>
    [Fact]
    public void SkirtsCloseEveryJoinBetweenLevels()
    {
        var steps = Valley.LodSteps;
        int checkedGaps = 0;
        foreach (var (key, lod) in Pieces)
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                if (!Pieces.ContainsKey((key.x + dx, key.z + dz))) continue;
                // the border of this piece that faces that neighbour
                bool alongZ = dx != 0;
                float at = alongZ ? BorderX(key.x + (dx > 0 ? 1 : 0)) : BorderZ(key.z + (dz > 0 ? 1 : 0));
                float from = alongZ ? BorderZ(key.z) : BorderX(key.x);
                float to = MathF.Min(from + Valley.PieceSize, alongZ ? V.terrain.origin.Z + V.terrain.SizeZ : V.terrain.origin.X + V.terrain.SizeX);
                for (int mine = 0; mine < steps.Length; mine++)
                {
                    var wall = WallOf(lod.levels[mine], alongZ, at);
                    for (int theirs = 0; theirs < steps.Length; theirs++)
                        for (float s = from; s <= to; s += 1f)
                        {
                            if (theirs == mine) continue;
                            float wx = alongZ ? at : s, wz = alongZ ? s : at;
                            float high = V.LevelHeight(steps[mine], wx, wz), low = V.LevelHeight(steps[theirs], wx, wz);
                            if (high - low < 0.05f) continue;
                            checkedGaps++;
                            foreach (float y in new[] { low, (low + high) * 0.5f, high - 0.02f })
                                Assert.True(wall.Any(t => Inside(new Vector2(s, y), t)),
                                    $"gap at {(alongZ ? "x" : "z")}={at} {s} y={y} between level {mine} of piece {key} and level {theirs} beside it");
                        }
                }
            }
        Assert.True(checkedGaps > 1000, $"only {checkedGaps} gaps looked at");
    }

    /// <summary>The mesh's upright triangles standing in the border plane, as (along, height) triangles.</summary>
    static List<(Vector2, Vector2, Vector2)> WallOf(Mesh m, bool alongZ, float at)
    {
        var wall = new List<(Vector2, Vector2, Vector2)>();
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var p = new[] { m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]] };
            if (p.Any(v => MathF.Abs((alongZ ? v.X : v.Z) - at) > 1e-3f)) continue;
            Vector2 Flat(Vector3 v) => new(alongZ ? v.Z : v.X, v.Y);
            wall.Add((Flat(p[0]), Flat(p[1]), Flat(p[2])));
        }
        return wall;
    }

    static bool Inside(Vector2 p, (Vector2 a, Vector2 b, Vector2 c) t)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        float d1 = Side(t.a, t.b, p), d2 = Side(t.b, t.c, p), d3 = Side(t.c, t.a, p);
        const float e = 1e-3f;
        return !((d1 < -e || d2 < -e || d3 < -e) && (d1 > e || d2 > e || d3 > e));
    }
}
