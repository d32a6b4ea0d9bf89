using System.Numerics;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// Turns a mesh's triangles into shared, indexed vertices for flat shading, where only a
/// triangle's last vertex gives its normal and colour. A triangle may be turned (keeping its
/// winding) so its last corner is one that already carries its values, or one no triangle has
/// claimed yet; only when neither exists does it get a vertex of its own.
/// </summary>
internal sealed class MeshSharing
{
    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Color> colors = new();
    public readonly List<int> indices = new();

    readonly Dictionary<Vector3, int> _plain = new();               // a vertex at this place, for first and second corners
    readonly Dictionary<(Vector3, Vector3, Color), int> _carrying = new(); // a claimed vertex with these values
    readonly Dictionary<Vector3, List<int>> _unclaimed = new();

    public static MeshSharing Build(Vector3[] verts, Vector3[]? norms, Color[]? cols, int[] tris, int count)
    {
        var s = new MeshSharing();
        Span<Vector3> p = stackalloc Vector3[3];
        for (int t = 0; t < count; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length) continue;
            p[0] = verts[ia]; p[1] = verts[ib]; p[2] = verts[ic];
            var face = Vector3.Cross(p[1] - p[0], p[2] - p[0]);
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.UnitY;
            var normal = norms is null ? face : norms[ic];
            var color = cols is null ? Color.white : cols[ic];
            s.Add(p, normal, color);
        }
        return s;
    }

    void Add(ReadOnlySpan<Vector3> p, Vector3 normal, Color color)
    {
        // which corner goes last: one carrying these values already, else one still free
        int last = -1, vertex = -1;
        for (int k = 0; k < 3 && last < 0; k++)
            if (_carrying.TryGetValue((p[k], normal, color), out int v)) { last = k; vertex = v; }
        for (int k = 0; k < 3 && last < 0; k++)
            if (_unclaimed.TryGetValue(p[k], out var free) && free.Count > 0)
            {
                last = k;
                vertex = free[^1];
                free.RemoveAt(free.Count - 1);
                Claim(vertex, p[k], normal, color);
            }
        if (last < 0)
        {
            last = 2;
            vertex = NewVertex(p[2]);
            _unclaimed[p[2]].Remove(vertex);
            Claim(vertex, p[2], normal, color);
        }
        // turning keeps the winding: (a b c) -> (b c a) -> (c a b)
        indices.Add(Plain(p[(last + 1) % 3]));
        indices.Add(Plain(p[(last + 2) % 3]));
        indices.Add(vertex);
    }

    void Claim(int vertex, Vector3 at, Vector3 normal, Color color)
    {
        normals[vertex] = normal;
        colors[vertex] = color;
        _carrying.TryAdd((at, normal, color), vertex);
    }

    int Plain(Vector3 at) => _plain.TryGetValue(at, out int v) ? v : NewVertex(at);

    int NewVertex(Vector3 at)
    {
        int v = positions.Count;
        positions.Add(at);
        normals.Add(Vector3.UnitY);
        colors.Add(Color.white);
        _plain.TryAdd(at, v);
        if (!_unclaimed.TryGetValue(at, out var free)) _unclaimed[at] = free = new List<int>(2);
        free.Add(v);
        return v;
    }
}
