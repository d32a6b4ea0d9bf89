using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Builds low-poly meshes from primitives with flat faces and per-face colours. Every triangle
/// gets its own three vertices so shading stays flat. Winding is clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();
    Matrix4x4 _xf = Matrix4x4.Identity;

    public int VertexCount => _v.Count;

    /// <summary>Places following primitives (scale, then rotation, then translation).</summary>
    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        _xf = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Reset() { _xf = Matrix4x4.Identity; return this; }

    /// <summary>A triangle; corners clockwise seen from the front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, _xf); b = Vector3.Transform(b, _xf); c = Vector3.Transform(c, _xf);
        // clockwise from the front in a left-handed world: normal = (b - a) x (c - a)
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise from the front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box centred at <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color, color);

    /// <summary>A box with its own colours for the top, the sides and the bottom.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color top, Color sides, Color bottom)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);       // +Y
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), bottom); // -Y
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), sides);  // -X
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);      // +X
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides);  // -Z
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), sides);      // +Z
        return this;
    }

    /// <summary>A cylinder along +Y from <paramref name="baseCenter"/>, with caps.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, Color? caps = null)
        => Frustum(baseCenter, radius, radius, height, segments, color, caps ?? color);

    /// <summary>A cone along +Y.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color)
        => Frustum(baseCenter, radius, 0f, height, segments, color, color);

    /// <summary>A truncated cone along +Y (radii at the bottom and the top).</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float r0, float r1, float height, int segments, Color sides, Color caps)
    {
        segments = Math.Max(3, segments);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * r0; var b1 = baseCenter + d1 * r0;
            var t0 = top + d0 * r1; var t1 = top + d1 * r1;
            if (r1 > 0f) Quad(b1, t1, t0, b0, sides); else Triangle(b1, top, b0, sides);
            Triangle(baseCenter, b1, b0, caps);           // bottom, facing down
            if (r1 > 0f) Triangle(top, t0, t1, caps);     // top, facing up
        }
        return this;
    }

    /// <summary>A low-poly ball (an octahedron subdivided <paramref name="detail"/> times).</summary>
    public MeshBuilder Ball(Vector3 center, float radius, int detail, Color color)
    {
        Vector3[] o = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int[] f = { 2, 4, 0, 2, 0, 5, 2, 5, 1, 2, 1, 4, 3, 0, 4, 3, 5, 0, 3, 1, 5, 3, 4, 1 };
        for (int i = 0; i < f.Length; i += 3) Sub(o[f[i]], o[f[i + 1]], o[f[i + 2]], Math.Clamp(detail, 0, 3));
        return this;

        void Sub(Vector3 a, Vector3 b, Vector3 c, int d)
        {
            if (d == 0) { Triangle(center + a * radius, center + b * radius, center + c * radius, color); return; }
            var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
            Sub(a, ab, ca, d - 1); Sub(ab, b, bc, d - 1); Sub(ca, bc, c, d - 1); Sub(ab, bc, ca, d - 1);
        }
    }

    /// <summary>A prism from a convex, counter-clockwise 2D outline in the X-Y plane, extruded along Z (depth centred on 0).</summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float depth, Color sides, Color faces)
    {
        float hz = depth * 0.5f;
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            var p0 = outline[i]; var p1 = outline[(i + 1) % n];
            Quad(new(p1.X, p1.Y, -hz), new(p1.X, p1.Y, hz), new(p0.X, p0.Y, hz), new(p0.X, p0.Y, -hz), sides);
        }
        for (int i = 1; i < n - 1; i++)
        {
            var a = outline[0]; var b = outline[i]; var c = outline[i + 1];
            Triangle(new(a.X, a.Y, -hz), new(c.X, c.Y, -hz), new(b.X, b.Y, -hz), faces);
            Triangle(new(a.X, a.Y, hz), new(b.X, b.Y, hz), new(c.X, c.Y, hz), faces);
        }
        return this;
    }

    /// <summary>Adds another mesh's triangles (through the current placement).</summary>
    public MeshBuilder Append(Mesh m, Color? tint = null)
    {
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var c = m.colors is { Length: > 0 } ? m.colors[m.triangles[i]] : Color.white;
            if (tint is Color t) c *= t;
            Triangle(m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]], c);
        }
        return this;
    }

    public Mesh Build(string name = "mesh")
    {
        var m = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            triangles = _t.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
