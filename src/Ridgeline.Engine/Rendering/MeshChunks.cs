using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Cuts meshes into square columns of the ground plan (X-Z), each triangle going to the column
/// its centre falls in, so a renderer per column can be left out when the view does not reach it.
/// Several meshes cut together share their columns (one mesh a column, theirs in the order given).
/// </summary>
public static class MeshChunks
{
    public static List<Mesh> Split(Mesh mesh, Vector2 origin, float size, string name) => Split(new[] { mesh }, origin, size, name);

    public static List<Mesh> Split(IReadOnlyList<Mesh> meshes, Vector2 origin, float size, string name) =>
        SplitByColumn(meshes, origin, size, name).Values.ToList();

    /// <summary>The same cut, each piece under its column's (x, z) index, in column order.</summary>
    public static SortedDictionary<(int x, int z), Mesh> SplitByColumn(IReadOnlyList<Mesh> meshes, Vector2 origin, float size, string name)
    {
        var cells = new Dictionary<(int, int), MeshParts>();
        foreach (var mesh in meshes)
        {
            var v = mesh.vertices;
            var n = mesh.normals is { } nn && nn.Length == v.Length ? nn : null;
            var c = mesh.colors is { } cc && cc.Length == v.Length ? cc : null;
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                var key = ((int)MathF.Floor((centre.X - origin.X) / size), (int)MathF.Floor((centre.Z - origin.Y) / size));
                if (!cells.TryGetValue(key, out var parts)) cells[key] = parts = new MeshParts();
                for (int k = 0; k < 3; k++)
                {
                    int vi = t[i + k];
                    parts.tris.Add(parts.verts.Count);
                    parts.verts.Add(v[vi]);
                    parts.norms.Add(n is null ? Vector3.UnitY : n[vi]);
                    parts.cols.Add(c is null ? Color.white : c[vi]);
                }
            }
        }
        var result = new SortedDictionary<(int x, int z), Mesh>();
        foreach (var key in cells.Keys)
        {
            var p = cells[key];
            var m = new Mesh
            {
                name = $"{name} {key.Item1},{key.Item2}",
                vertices = p.verts.ToArray(),
                normals = p.norms.ToArray(),
                colors = p.cols.ToArray(),
                triangles = p.tris.ToArray(),
            };
            m.MarkChanged();
            result.Add(key, m);
        }
        return result;
    }

    sealed class MeshParts
    {
        public readonly List<Vector3> verts = new(), norms = new();
        public readonly List<Color> cols = new();
        public readonly List<int> tris = new();
    }
}
