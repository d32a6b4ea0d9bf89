using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Art;

/// <summary>
/// Shared plumbing of the code-made models: the mesh cache, part objects, and shapes the
/// mesh builder lacks (rods between two points, wheels, side profiles, tapered boxes).
/// Every shape here is closed and wound clockwise from outside, like the builder's own.
/// </summary>
public static class ModelKit
{
    static readonly object _lock = new();
    static readonly Dictionary<string, Mesh> _cache = new(StringComparer.Ordinal);
    // a new game gets fresh meshes, so no backend handle outlives its window
    static readonly int _reset = StaticState.Register(() => { lock (_lock) _cache.Clear(); });

    /// <summary>
    /// The mesh of that key, built once and shared by every copy of a model, with its coarser
    /// levels of detail. Keys of seeded shapes carry their seed, so the same seed always gives
    /// the same mesh.
    /// </summary>
    public static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue(key, out var m)) return m;
        }
        var b = new MeshBuilder();
        build(b);
        var made = b.Build(key);
        // coarser levels for when the model is small on screen, made once with the mesh
        made.lod = MeshSimplify.Levels(made);
        lock (_lock)
        {
            if (_cache.TryGetValue(key, out var other)) return other;
            _cache[key] = made;
        }
        return made;
    }

    /// <summary>Forgets every built mesh (the next request builds afresh).</summary>
    internal static void ClearCache() { lock (_lock) _cache.Clear(); }

    /// <summary>A child object with a mesh (or an empty pivot when <paramref name="mesh"/> is null).</summary>
    public static GameObject Part(GameObject parent, string name, Vector3 localPosition, Mesh? mesh, Quaternion? localRotation = null)
    {
        var go = parent.CreateChild(name, localPosition);
        if (localRotation is Quaternion r) go.transform.localRotation = r;
        if (mesh is not null) go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    /// <summary>The first object of that name in the tree below <paramref name="root"/> (depth first), or null.</summary>
    public static GameObject? FindPart(GameObject root, string name)
    {
        var ch = root.transform;
        for (int i = 0; i < ch.childCount; i++)
        {
            var c = ch.GetChild(i).gameObject;
            if (c.name == name) return c;
            var deeper = FindPart(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Folds the meshes that move with one another into one renderer each, so a model costs a
    /// draw per moving part rather than one per piece. A piece belongs to the nearest of
    /// <paramref name="movers"/> above it (or itself), else to <paramref name="root"/>; the pieces
    /// of each group are copied into the group's first renderer and lose their own. Objects stay
    /// where they were (named points, pivots, effects hung on them), only their meshes move.
    /// Pieces with their own tint or lighting keep their renderer.
    /// </summary>
    public static void MergeRigid(GameObject root, params string[] movers)
    {
        var groups = new List<(GameObject owner, List<MeshRenderer> parts)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh is null) continue;
            var owner = root;
            for (var t = r.transform; t is not null && t != root.transform; t = t.parent)
                if (Array.IndexOf(movers, t.gameObject.name) >= 0) { owner = t.gameObject; break; }
            int g = groups.FindIndex(x => x.owner == owner);
            if (g < 0) { groups.Add((owner, new List<MeshRenderer>())); g = groups.Count - 1; }
            groups[g].parts.Add(r);
        }
        foreach (var (_, parts) in groups)
        {
            var target = parts[0];
            var same = parts.FindAll(p => p.unlit == target.unlit && p.color == target.color);
            if (same.Count < 2) continue;
            Matrix4x4.Invert(target.transform.localToWorldMatrix, out var toTarget);
            var moves = new Matrix4x4[same.Count];
            var key = new System.Text.StringBuilder("rigid:");
            for (int i = 0; i < same.Count; i++)
            {
                moves[i] = same[i].transform.localToWorldMatrix * toTarget;
                var at = Vector3.Transform(Vector3.Zero, moves[i]);
                // code-made models place a mesh the same way every time, so name and place make the key
                key.Append(same[i].mesh!.name).Append('@')
                   .Append(MathF.Round(at.X, 3)).Append(',').Append(MathF.Round(at.Y, 3)).Append(',').Append(MathF.Round(at.Z, 3)).Append(';');
            }
            target.mesh = Cached(key.ToString(), b =>
            {
                for (int i = 0; i < same.Count; i++)
                {
                    var m = same[i].mesh!;
                    var move = moves[i];
                    bool flip = move.GetDeterminant() < 0f;
                    for (int k = 0; k + 2 < m.triangles.Length; k += 3)
                    {
                        var a = Vector3.Transform(m.vertices[m.triangles[k]], move);
                        var bb = Vector3.Transform(m.vertices[m.triangles[k + 1]], move);
                        var c = Vector3.Transform(m.vertices[m.triangles[k + 2]], move);
                        var col = m.colors is { Length: > 0 } ? m.colors[m.triangles[k]] : Color.white;
                        if (flip) b.Triangle(a, c, bb, col); else b.Triangle(a, bb, c, col);
                    }
                }
            });
            for (int i = 1; i < same.Count; i++) target.DestroyImmediate(same[i]);
        }
    }

    /// <summary>Bounds of every mesh below <paramref name="root"/>, in the root's own space (colliders are sized from this).</summary>
    public static (Vector3 min, Vector3 max) Bounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh is null) continue;
            var m = r.transform.localToWorldMatrix * toRoot;
            foreach (var v in r.mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    /// <summary>
    /// Lays snow on a built model for the winter dressing of the valley: every face turned up
    /// towards the sky turns white. Works on any model (props, wrecks, vehicles); the snowy
    /// meshes are shared like the plain ones.
    /// </summary>
    public static void Snow(GameObject root)
    {
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh is not { } plain || plain.name.EndsWith(".snow", StringComparison.Ordinal)) continue;
            var rot = Quaternion.CreateFromRotationMatrix(r.transform.localToWorldMatrix * toRoot);
            var e = Maths.ToEuler(rot);
            string key = $"{plain.name}.{(int)MathF.Round(e.X)}.{(int)MathF.Round(e.Y)}.{(int)MathF.Round(e.Z)}.snow";
            r.mesh = Cached(key, b =>
            {
                for (int i = 0; i + 2 < plain.triangles.Length; i += 3)
                {
                    var a = plain.vertices[plain.triangles[i]]; var bb = plain.vertices[plain.triangles[i + 1]]; var c = plain.vertices[plain.triangles[i + 2]];
                    var col = plain.colors is { Length: > 0 } ? plain.colors[plain.triangles[i]] : Color.white;
                    var n = Vector3.Cross(bb - a, c - a);
                    float up = n.LengthSquared() > 1e-20f ? Vector3.Transform(Vector3.Normalize(n), rot).Y : 0f;
                    float cover = (up - 0.5f) * 3f;
                    if (cover >= 1f) col = ArtPalette.Snow;
                    else if (cover > 0f) col = Color.Lerp(col, ArtPalette.Snow, cover);
                    b.Triangle(a, bb, c, col);
                }
            });
        }
    }

    // ---- shapes ----

    /// <summary>A rotated box.</summary>
    public static MeshBuilder BoxAt(this MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Color color)
        => b.At(center, rotation).Box(Vector3.Zero, size, color).Reset();

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static MeshBuilder Rod(this MeshBuilder b, Vector3 from, Vector3 to, float radius, int segments, Color color, Color? caps = null)
        => b.RodTapered(from, to, radius, radius, segments, color, caps ?? color);

    /// <summary>A truncated cone from <paramref name="from"/> (radius r0) to <paramref name="to"/> (radius r1).</summary>
    public static MeshBuilder RodTapered(this MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int segments, Color color, Color? caps = null)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return b;
        var rot = Maths.FromToRotation(Vector3.UnitY, d / len);
        b.At(from, rot);
        if (r1 <= 0f) b.Cone(Vector3.Zero, r0, len, segments, color);
        else b.Frustum(Vector3.Zero, r0, r1, len, segments, color, caps ?? color);
        return b.Reset();
    }

    /// <summary>A wheel turning about X: tyre with a hub cap on each side.</summary>
    public static MeshBuilder WheelX(this MeshBuilder b, Vector3 center, float radius, float width, Color tyre, Color hub, int segments = 10)
    {
        var half = new Vector3(width * 0.5f, 0, 0);
        b.Rod(center - half, center + half, radius, segments, tyre);
        var cap = new Vector3(width * 0.5f + 0.02f, 0, 0);
        return b.Rod(center - cap, center + cap, radius * 0.55f, segments, hub);
    }

    /// <summary>
    /// A side profile: <paramref name="outline"/> holds (z, y) points of a convex outline,
    /// counter-clockwise with z to the right and y up, extruded across <paramref name="width"/> in X.
    /// </summary>
    public static MeshBuilder Profile(this MeshBuilder b, Vector3 center, ReadOnlySpan<Vector2> outline, float width, Color sides, Color faces)
    {
        // a quarter turn about Y maps the outline's X onto Z and the extrusion onto X
        b.At(center, Maths.AngleAxis(-90f, Vector3.UnitY));
        b.Extrude(outline, width, sides, faces);
        return b.Reset();
    }

    /// <summary>A front profile: (x, y) outline, counter-clockwise, extruded along Z over <paramref name="depth"/>.</summary>
    public static MeshBuilder FrontProfile(this MeshBuilder b, Vector3 center, ReadOnlySpan<Vector2> outline, float depth, Color sides, Color faces)
    {
        b.At(center);
        b.Extrude(outline, depth, sides, faces);
        return b.Reset();
    }

    /// <summary>
    /// A six-sided solid from eight corners, indexed (x &gt; 0 ? 1 : 0) + (y &gt; 0 ? 2 : 0) + (z &gt; 0 ? 4 : 0),
    /// the corners of a box deformed without turning inside out.
    /// </summary>
    public static MeshBuilder Hexa(this MeshBuilder b, ReadOnlySpan<Vector3> c, Color top, Color sides, Color bottom, Color? front = null)
    {
        if (c.Length != 8) throw new ArgumentException("A six-sided solid needs eight corners.", nameof(c));
        static int P(int x, int y, int z) => (x > 0 ? 1 : 0) + (y > 0 ? 2 : 0) + (z > 0 ? 4 : 0);
        b.Quad(c[P(-1, 1, -1)], c[P(-1, 1, 1)], c[P(1, 1, 1)], c[P(1, 1, -1)], top);
        b.Quad(c[P(-1, -1, 1)], c[P(-1, -1, -1)], c[P(1, -1, -1)], c[P(1, -1, 1)], bottom);
        b.Quad(c[P(-1, -1, 1)], c[P(-1, 1, 1)], c[P(-1, 1, -1)], c[P(-1, -1, -1)], sides);
        b.Quad(c[P(1, -1, -1)], c[P(1, 1, -1)], c[P(1, 1, 1)], c[P(1, -1, 1)], sides);
        b.Quad(c[P(-1, -1, -1)], c[P(-1, 1, -1)], c[P(1, 1, -1)], c[P(1, -1, -1)], sides);
        b.Quad(c[P(1, -1, 1)], c[P(1, 1, 1)], c[P(-1, 1, 1)], c[P(-1, -1, 1)], front ?? sides);
        return b;
    }

    /// <summary>A box whose top is smaller (or shifted) than its bottom: turrets, cabs, sandbags.</summary>
    public static MeshBuilder Taper(this MeshBuilder b, Vector3 baseCenter, Vector2 bottomXZ, Vector2 topXZ, float height,
                                    Color top, Color sides, Vector2 topShiftXZ = default, Color? front = null)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float sx = (i & 1) != 0 ? 0.5f : -0.5f, sz = (i & 4) != 0 ? 0.5f : -0.5f;
            bool up = (i & 2) != 0;
            var s = up ? topXZ : bottomXZ;
            var shift = up ? topShiftXZ : Vector2.Zero;
            c[i] = baseCenter + new Vector3(sx * s.X + shift.X, up ? height : 0f, sz * s.Y + shift.Y);
        }
        return b.Hexa(c, top, sides, sides, front);
    }

    /// <summary>Copies a mesh's triangles through the builder's placement, recolouring each face.</summary>
    public static MeshBuilder AppendMapped(this MeshBuilder b, Mesh m, Func<Color, Color> recolour)
    {
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var c = m.colors is { Length: > 0 } ? m.colors[m.triangles[i]] : Color.white;
            b.Triangle(m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]], recolour(c));
        }
        return b;
    }

    /// <summary>
    /// Copies a mesh with every vertex moved by <paramref name="move"/>. The move depends on the
    /// position only, so faces that shared a corner still share it and the surface stays closed.
    /// </summary>
    public static MeshBuilder AppendDeformed(this MeshBuilder b, Mesh m, Func<Vector3, Vector3> move, Func<Vector3, Color, Color>? recolour = null)
    {
        for (int i = 0; i + 2 < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var bb = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var col = m.colors is { Length: > 0 } ? m.colors[m.triangles[i]] : Color.white;
            if (recolour is not null) col = recolour((a + bb + c) / 3f, col);
            b.Triangle(move(a), move(bb), move(c), col);
        }
        return b;
    }

    /// <summary>A number in [0, 1) from a seed and a few integers; the same inputs always give the same value.</summary>
    public static float Hash01(int seed, int a, int b = 0, int c = 0)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)a * 0x85EBCA77u; h = (h << 13) | (h >> 19);
        h ^= (uint)b * 0xC2B2AE3Du; h = (h << 17) | (h >> 15);
        h ^= (uint)c * 0x27D4EB2Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }
}
