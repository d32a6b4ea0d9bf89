using System.Numerics;

namespace Ridgeline.Engine.Raylib;

/// <summary>The six planes of a view, taken from its view-projection (row vectors, OpenGL depth -1..1).</summary>
internal sealed class Frustum
{
    readonly Vector4[] _planes = new Vector4[6];
    Vector3 _eye;
    float _pixelsPerUnit;

    /// <summary>Smaller on screen than this many pixels across, a box is not worth drawing.</summary>
    public const float SmallestPixels = 1f;

    /// <summary>Where the eye is and how many pixels a unit covers at unit distance (vertical field of view, screen height).</summary>
    public void SetEye(Vector3 eye, float fovYDeg, int screenHeight)
    {
        _eye = eye;
        _pixelsPerUnit = screenHeight * 0.5f / MathF.Tan(fovYDeg * 0.5f * MathF.PI / 180f);
    }

    /// <summary>True when the placed box would cover less than <see cref="SmallestPixels"/> across at its distance.</summary>
    public bool TooSmall(Vector3 min, Vector3 max, in Matrix4x4 model)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                      MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float across = (max - min).Length() * scale;
        float distance = Vector3.Distance(centre, _eye);
        return distance > across && across * _pixelsPerUnit < SmallestPixels * distance;
    }

    /// <summary>True when the whole placed box lies farther from the eye than <paramref name="distance"/>.</summary>
    public bool Beyond(Vector3 min, Vector3 max, in Matrix4x4 model, float distance)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
                      MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = (max - min).Length() * 0.5f * scale;
        return Vector3.Distance(centre, _eye) - radius > distance;
    }

    public void Set(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
    }

    /// <summary>False only when the box (local bounds placed by <paramref name="model"/>) lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 min, Vector3 max, in Matrix4x4 model)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, model);
        var e = (max - min) * 0.5f;
        // the placed box's half-size along the world axes
        var ext = new Vector3(
            MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z,
            MathF.Abs(model.M12) * e.X + MathF.Abs(model.M22) * e.Y + MathF.Abs(model.M32) * e.Z,
            MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z);
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float d = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float r = MathF.Abs(p.X) * ext.X + MathF.Abs(p.Y) * ext.Y + MathF.Abs(p.Z) * ext.Z;
            if (d + r < 0f) return false;
        }
        return true;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius * len) return false;
        }
        return true;
    }
}
