using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Merges the renderers of scenery that never moves into one mesh per ground square and
/// material, at scene build: far fewer draws, and each square still left out when out of view.
/// The merged renderers are switched off (their objects, colliders and the rest stay as they
/// were), so scenery merged this way must not move, change colour or go away later. Renderers
/// on or under a rigid body are left alone.
/// </summary>
public static class StaticBatching
{
    /// <summary>Merges the active renderers under <paramref name="roots"/>; returns the object holding the merged ones.</summary>
    public static GameObject Combine(GameRuntime runtime, IEnumerable<GameObject> roots, float squareSize, string name = "StaticBatch")
    {
        var groups = new Dictionary<(int, int, bool, Color), MeshBuilderParts>();
        // the order groups were first met in: the merged objects come out the same every run
        var order = new List<(int, int, bool, Color)>();
        var found = new List<MeshRenderer>();
        foreach (var root in roots)
        {
            found.Clear();
            // with inactive ones: scenery placed in the scene's build is not awake yet, so not "active"
            root.GetComponentsInChildren(found, true);
            foreach (var r in found)
            {
                if (!r.enabled || r.mesh is not { } mesh || mesh.triangles.Length < 3 || !SwitchedOn(r.gameObject)) continue;
                if (r.GetComponentInParent<Rigidbody>() is not null) continue;
                var model = r.transform.localToWorldMatrix;
                var centre = Vector3.Transform((mesh.boundsMin + mesh.boundsMax) * 0.5f, model);
                bool transparent = r.color.a < 0.999f;
                // opaque tints go into the vertex colours; a see-through one stays on the renderer
                var key = ((int)MathF.Floor(centre.X / squareSize), (int)MathF.Floor(centre.Z / squareSize), r.unlit, transparent ? r.color : Color.white);
                if (!groups.TryGetValue(key, out var parts)) { groups[key] = parts = new MeshBuilderParts(); order.Add(key); }
                parts.Add(mesh, model, transparent ? Color.white : r.color);
                r.enabled = false;
            }
        }
        var holder = runtime.CreateObject(name);
        foreach (var key in order)
        {
            var parts = groups[key];
            var go = holder.CreateChild($"{name} {key.Item1},{key.Item2}");
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = parts.Build($"{name} {key.Item1},{key.Item2}");
            mr.mesh.lod = parts.Levels(mr.mesh);
            mr.unlit = key.Item3;
            mr.color = key.Item4;
        }
        return holder;
    }

    /// <summary>Whether the object and all above it are switched on, woken or not.</summary>
    static bool SwitchedOn(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf || t.gameObject.destroyed) return false;
        return true;
    }

    /// <summary>
    /// World sizes of the error the merged pieces' coarser levels may make: each level takes every
    /// model's coarsest level within its bound.
    /// </summary>
    static readonly float[] LevelErrors = { 0.02f, 0.05f, 0.1f, 0.2f, 0.4f, 0.8f, 1.6f };

    sealed class MeshBuilderParts
    {
        readonly List<Vector3> _v = new(), _n = new();
        readonly List<Color> _c = new();
        readonly List<int> _t = new();
        readonly List<(Mesh mesh, Matrix4x4 model, Color tint)> _added = new();

        /// <summary>
        /// The merged mesh's coarser levels, from the merged models' own (null when none has any):
        /// each level merges every model at its coarsest level within that level's error.
        /// </summary>
        public MeshLod? Levels(Mesh merged)
        {
            bool any = false;
            foreach (var (m, _, _) in _added) any |= m.lod is not null;
            if (!any) return null;
            var levels = new List<Mesh> { merged };
            var detail = new List<float> { 0f };
            int last = merged.triangles.Length;
            foreach (float bound in LevelErrors)
            {
                var level = new MeshBuilderParts();
                float worst = 0f;
                foreach (var (m, model, tint) in _added)
                {
                    float scale = MaxScale(model);
                    var pick = m;
                    if (m.lod is { } lod)
                        for (int i = lod.levels.Length - 1; i > 0; i--)
                            if (lod.detail[i] * scale <= bound) { pick = lod.levels[i]; worst = MathF.Max(worst, lod.detail[i] * scale); break; }
                    level.Add(pick, model, tint, remember: false);
                }
                int count = level._t.Count;
                // a level that saves little is not worth its switch
                if (count > last * 3 / 4) continue;
                levels.Add(level.Build($"{merged.name} lod{levels.Count}"));
                detail.Add(MathF.Max(worst, detail[^1]));
                last = count;
            }
            return levels.Count > 1 ? new MeshLod(levels.ToArray(), detail.ToArray()) : null;
        }

        static float MaxScale(in Matrix4x4 m) =>
            MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

        public void Add(Mesh m, Matrix4x4 model, Color tint, bool remember = true)
        {
            if (remember) _added.Add((m, model, tint));
            var normalMatrix = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : model;
            // a mirroring placement turns the winding round
            bool flip = model.GetDeterminant() < 0f;
            var v = m.vertices;
            var n = m.normals is { } nn && nn.Length == v.Length ? nn : null;
            var c = m.colors is { } cc && cc.Length == v.Length ? cc : null;
            var t = m.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int vi = t[i + (flip ? 2 - k : k)];
                    if ((uint)vi >= v.Length) vi = 0;
                    _t.Add(_v.Count);
                    _v.Add(Vector3.Transform(v[vi], model));
                    var nv = n is null ? Vector3.UnitY : Vector3.TransformNormal(n[vi], normalMatrix);
                    _n.Add(nv.LengthSquared() > 1e-20f ? Vector3.Normalize(nv) : Vector3.UnitY);
                    _c.Add((c is null ? Color.white : c[vi]) * tint);
                }
            }
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), colors = _c.ToArray(), triangles = _t.ToArray() };
            m.MarkChanged();
            return m;
        }
    }
}
