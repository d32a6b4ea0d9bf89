using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Draws a mesh at its object's transform while the object is active and the renderer enabled.</summary>
public sealed partial class MeshRenderer : Component
{
    public Mesh? mesh;
    /// <summary>Multiplies the vertex colours.</summary>
    public Color color = Color.white;
    public bool enabled = true;
    /// <summary>Unlit renderers ignore the light and fog (sky, muzzle flashes).</summary>
    public bool unlit;
    /// <summary>
    /// Coarser stand-ins for <see cref="mesh"/> (its first level is the mesh itself) chosen by size
    /// on screen within <see cref="RenderSettings.lodPixels"/>: pieces of ground. Null leaves the
    /// choice to the mesh's own <see cref="Mesh.lod"/>.
    /// </summary>
    public MeshLod? lod;

    internal int registryIndex = -1;

    /// <summary>The levels this renderer picks from: its own, else its mesh's; none when they were made for another mesh.</summary>
    public MeshLod? levels
    {
        get
        {
            var l = lod ?? mesh?.lod;
            return l is not null && ReferenceEquals(l.levels[0], mesh) ? l : null;
        }
    }

    /// <summary>
    /// The mesh to draw seen from <paramref name="localEye"/> (the eye in this renderer's own
    /// space): ground pieces pick within <see cref="RenderSettings.lodPixels"/>, models within
    /// <see cref="RenderSettings.modelLodPixels"/>. <paramref name="pixelsPerUnit"/> is what
    /// <see cref="MeshLod.PixelsPerUnit"/> gives for the view.
    /// </summary>
    public Mesh? LevelFor(Vector3 localEye, float pixelsPerUnit, RenderSettings settings)
    {
        if (levels is not { } l) return mesh;
        bool ground = lod is not null;
        return l.levels[l.Pick(localEye, pixelsPerUnit, ground ? settings.lodPixels : settings.modelLodPixels, ground)];
    }

    public bool visible => enabled && mesh is not null && registryIndex >= 0;

    protected internal override void OnActiveChangedInternal(bool active)
    {
        var r = gameObject.runtime.Render;
        if (active) r.Add(this); else r.Remove(this);
    }

    protected internal override void OnRemovedInternal() => gameObject.runtime.Render.Remove(this);
}

public enum LightType { Directional, Point }

/// <summary>A light; the renderer uses the first active directional light as the sun.</summary>
public sealed partial class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public bool enabled = true;

    protected internal override void OnActiveChangedInternal(bool active)
    {
        var r = gameObject.runtime.Render;
        if (active) r.lights.Add(this); else r.lights.Remove(this);
    }

    protected internal override void OnRemovedInternal() => gameObject.runtime.Render.lights.Remove(this);
}

/// <summary>Ambient light, fog and sky of the scene being drawn.</summary>
public sealed partial class RenderSettings
{
    public Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public bool fog = true;
    public Color fogColor = new(0.70f, 0.76f, 0.84f);
    public float fogStart = 150f;
    public float fogEnd = 900f;
    public Color skyTop = new(0.36f, 0.55f, 0.82f);
    public Color skyHorizon = new(0.78f, 0.84f, 0.90f);
    /// <summary>How many pixels the smallest kept detail of a piece with levels of detail may span before a finer level is drawn.</summary>
    public float lodPixels = 10f;
    /// <summary>The same for models (vehicles, soldiers, props): how far a coarser level's corners may stray, in pixels.</summary>
    public float modelLodPixels = 3f;
    /// <summary>Nothing farther than this is drawn, and the fog is full by then.</summary>
    public float drawDistance = 1100f;
    /// <summary>Share of billboards (smoke, fire, dust) drawn, 0 to 1.</summary>
    public float effectsAmount = 1f;
}

/// <summary>What the backend draws: renderers, cameras, lights, billboards and screen layers of the runtime.</summary>
public sealed partial class RenderRegistry
{
    public readonly List<MeshRenderer> renderers = new(1024);
    public readonly List<Camera> cameras = new(4);
    public readonly List<Light> lights = new(4);
    public readonly List<IBillboardSource> billboards = new(64);
    public readonly List<IScreenLayer> screenLayers = new(16);
    public readonly RenderSettings settings = new();

    /// <summary>Set by the backend: whether it has glyphs for every character of the text (a font for its script).</summary>
    public Func<string, bool> canDrawText = static _ => true;

    /// <summary>Meshes the backend puts on the GPU at its next frame instead of when first drawn.</summary>
    internal readonly List<Mesh> uploadsSoon = new();

    /// <summary>
    /// Has <paramref name="mesh"/> go up to the GPU at the next frame: for models a fight shows only
    /// later (wrecks), whose first upload mid-fight would cost a frame its time and garbage.
    /// </summary>
    public void UploadSoon(Mesh mesh)
    {
        if (!uploadsSoon.Contains(mesh)) uploadsSoon.Add(mesh);
    }

    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    /// <summary>The camera the view is drawn from: the enabled, active camera with the highest depth.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.enabled && (best is null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    public void AddLayer(IScreenLayer layer)
    {
        if (screenLayers.Contains(layer)) return;
        screenLayers.Add(layer);
        screenLayers.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }

    public void RemoveLayer(IScreenLayer layer) => screenLayers.Remove(layer);
}

/// <summary>One camera-facing quad (or a quad stretched along <see cref="axis"/> for tracers and trails).</summary>
public struct Billboard
{
    public Vector3 position;
    public Vector2 size;
    public float rotation;    // degrees, around the view direction
    public Color color;
    /// <summary>Zero for a camera-facing quad; otherwise the quad spans along this world direction (length = size.X).</summary>
    public Vector3 axis;
    /// <summary>Additive glow (fire, flashes) instead of alpha blending (smoke).</summary>
    public bool additive;
}

/// <summary>Something that hands the renderer billboards each frame (particles, tracers, markers).</summary>
public interface IBillboardSource
{
    bool BillboardsVisible { get; }
    ReadOnlySpan<Billboard> Billboards { get; }
    /// <summary>Texture of every quad, or null for a soft round puff.</summary>
    Texture? BillboardTexture { get; }
}

/// <summary>A 2D layer drawn above the 3D view (a widget canvas, the immediate-mode screens, notices).</summary>
public interface IScreenLayer
{
    int SortOrder { get; }
    bool LayerVisible { get; }
    void Draw(IPainter2D painter);
}
