using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// A triangle mesh made in code. Colours are per vertex; the backend shades flat. Triangles wind
/// clockwise seen from the front (the world is left-handed). Bump <see cref="version"/> after
/// changing the arrays so the backend uploads them again.
/// </summary>
public sealed partial class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[]? normals;
    public Color[]? colors;
    public Vector2[]? uv;
    public int[] triangles = Array.Empty<int>();
    public int version;
    /// <summary>
    /// Coarser stand-ins of this model (its first level is the mesh itself) that every renderer
    /// drawing it picks from by size on screen, within <see cref="RenderSettings.modelLodPixels"/>;
    /// null draws the mesh always.
    /// </summary>
    public MeshLod? lod;

    /// <summary>Backend's cached GPU copy (opaque to the engine).</summary>
    public object? backendHandle;

    public Vector3 boundsMin, boundsMax;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        Vector3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
    }

    public void MarkChanged() { RecalculateBounds(); version++; }
}

/// <summary>Picture data for widgets, sprites and billboards: RGBA8, rows top to bottom.</summary>
public sealed partial class Texture
{
    public string name = "texture";
    public int width, height;
    public byte[] pixels = Array.Empty<byte>();
    public int version;
    public object? backendHandle;

    public Texture(int width, int height, byte[]? rgba = null, string name = "texture")
    {
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = rgba ?? new byte[width * height * 4];
    }
}
