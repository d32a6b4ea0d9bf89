/*
 * Shared helpers for the art tests: they instantiate catalogue models, find parts, list model
 * names as theory data and examine meshes. Problems is the core. It welds corners by position,
 * groups connected faces into solids with a union-find, then checks that edges pair up and that
 * each solid has a positive signed volume. An empty list means the mesh passed.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Tests.Art;

/// <summary>Builds models in a headless runtime and checks meshes for holes and inside-out faces.</summary>
static class ArtTestKit
{
    public static GameObject Build(TestHost host, string model) =>
        host.Runtime.Instantiate(ArtCatalogue.Get(model).ToTemplate(), Vector3.Zero, Quaternion.Identity);

    public static GameObject Part(GameObject root, string name) =>
        ModelKit.FindPart(root, name) ?? throw new Xunit.Sdk.XunitException($"'{root.name}' has no part '{name}'");

    /// <summary>Bounds of a part's own mesh in the part's space.</summary>
    public static (Vector3 min, Vector3 max) MeshBounds(GameObject part)
    {
        var m = part.GetComponent<MeshRenderer>()?.mesh ?? throw new Xunit.Sdk.XunitException($"'{part.name}' has no mesh");
        return (m.boundsMin, m.boundsMax);
    }

    /// <summary>
    /// One-element rows in the form xUnit takes as member data; calling it with no groups selects
    /// the whole catalogue.
    /// </summary>
    public static IEnumerable<object[]> ModelNames(params ArtGroup[] groups) =>
        ArtCatalogue.All.Where(m => groups.Length == 0 || groups.Contains(m.Group)).Select(m => new object[] { m.Name });

    readonly record struct Key(int Id);

    /// <summary>Welds corners closer than 0.1 mm into one id, whatever grid cell they fall in.</summary>
    sealed class Welder
    {
        /// <summary>
        /// Tol must not exceed Cell: only then is a point within tolerance sure to lie in the same
        /// cell or one directly beside it.
        /// </summary>
        const float Cell = 1e-3f, Tol = 1e-4f;
        readonly Dictionary<(int, int, int), List<(Vector3 p, int id)>> _cells = new();
        int _next;

        public Key Id(Vector3 v)
        {
            var c = ((int)MathF.Floor(v.X / Cell), (int)MathF.Floor(v.Y / Cell), (int)MathF.Floor(v.Z / Cell));
            // Looks through 27 cells, because two corners that nearly touch can fall on either
            // side of a cell border.
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    for (int dz = -1; dz <= 1; dz++)
                        if (_cells.TryGetValue((c.Item1 + dx, c.Item2 + dy, c.Item3 + dz), out var list))
                            foreach (var (p, id) in list)
                                if (Vector3.DistanceSquared(p, v) < Tol * Tol) return new Key(id);
            if (!_cells.TryGetValue(c, out var own)) _cells[c] = own = new();
            own.Add((v, _next));
            return new Key(_next++);
        }
    }

    /// <summary>
    /// Problems of a mesh that should be a set of closed solids: arrays out of step, degenerate
    /// faces, edges not matched by an opposite edge (a hole or a flipped face), or a solid whose
    /// volume comes out negative (inside out).
    /// </summary>
    public static List<string> Problems(Mesh m)
    {
        var problems = new List<string>();
        if (m.triangles.Length == 0 || m.triangles.Length % 3 != 0) problems.Add("no whole triangles");
        if (m.normals is null || m.normals.Length != m.vertices.Length) problems.Add("normals out of step");
        if (m.colors is null || m.colors.Length != m.vertices.Length) problems.Add("colours out of step");
        // The face loops read three indices at a time, so a mesh with broken arrays is reported
        // before they start.
        if (problems.Count > 0) return problems;

        var welder = new Welder();
        // Corners are compared by position, not index, since a hard edge repeats a vertex with
        // different normals. Both face loops share this welder so that the second can find the ids
        // of the first.
        Key K(Vector3 v) => welder.Id(v);
        var edges = new Dictionary<(Key, Key), int>();
        var parent = new Dictionary<Key, Key>();
        Key Find(Key k)
        {
            // Each step also points a key at its grandparent, which keeps later lookups short.
            while (parent[k] != k) { parent[k] = parent[parent[k]]; k = parent[k]; }
            return k;
        }
        void Union(Key a, Key b) { a = Find(a); b = Find(b); if (a != b) parent[a] = b; }

        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            if (!Maths.IsFinite(a) || !Maths.IsFinite(b) || !Maths.IsFinite(c)) { problems.Add($"face {i / 3} not finite"); continue; }
            // The length of the cross product is twice the face's area, so it is near zero when
            // the corners coincide or lie in a line.
            if (Vector3.Cross(b - a, c - a).Length() < 1e-9f) problems.Add($"face {i / 3} degenerate");
            var ks = new[] { K(a), K(b), K(c) };
            foreach (var k in ks) parent.TryAdd(k, k);
            Union(ks[0], ks[1]); Union(ks[1], ks[2]);
            for (int e = 0; e < 3; e++)
            {
                var key = (ks[e], ks[(e + 1) % 3]);
                // Corners welded into one leave an edge of no length, which has no opposite to
                // match.
                if (key.Item1 == key.Item2) continue;
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        int open = 0;
        foreach (var ((from, to), n) in edges)
            if (edges.GetValueOrDefault((to, from)) != n) open++;
        if (open > 0) problems.Add($"{open} unmatched edges");

        var volume = new Dictionary<Key, double>();
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var root = Find(K(a));
            // Adds the signed volume of the tetrahedron from the origin to this face. Corners at 1
            // on the x, y and z axes give 1/6, and swapping two of them gives -1/6. Over a closed
            // solid the sum is its volume wherever the solid stands.
            volume[root] = volume.GetValueOrDefault(root) + Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // Zero counts as a failure too, so a solid with no thickness is reported.
        int inverted = volume.Values.Count(v => v <= 0);
        if (inverted > 0) problems.Add($"{inverted} of {volume.Count} solids inside out");
        return problems;
    }
}
