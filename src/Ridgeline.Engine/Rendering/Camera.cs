/*
 * Converts between screen pixels, viewport fractions and world positions for a perspective camera.
 * ScreenPointToRay and WorldToScreenPoint are inverses built on the same half-angle tangent and
 * aspect, so a change to one needs the matching change in the other. A camera is listed in the
 * runtime's render registry while active, and the registry picks the main camera from that list.
 */
using System.Numerics;

namespace Ridgeline.Engine;

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Maths.Normalized(direction); }
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>A perspective camera looking along its transform's forward.</summary>
public sealed partial class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1500f;
    public float depth;
    public bool enabled = true;
    public Color backgroundColor = new(0.36f, 0.55f, 0.82f);
    /// <summary>False draws the scene's sky gradient instead of a flat background.</summary>
    public bool clearWithBackground;

    /// <summary>
    /// Searches the registry on each read; null when there is no current runtime or no enabled
    /// camera is listed.
    /// </summary>
    public static Camera? main => GameRuntime.Current?.Render.mainCamera;

    float Aspect
    {
        get
        {
            var s = gameObject.runtime.Screen;
            // A zero height would divide by zero, so 16:9 stands in.
            return s.height > 0 ? s.width / (float)s.height : 16f / 9f;
        }
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = gameObject.runtime.Screen;
        float nx = s.width > 0 ? screen.X / s.width * 2f - 1f : 0f;
        float ny = s.height > 0 ? screen.Y / s.height * 2f - 1f : 0f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Maths.Deg2Rad);
        // Point on the plane one unit ahead: at 60 degrees and 16:9, the right edge gives x =
        // 0.577 * 1.778, about 1.03.
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var t = transform;
        return new Ray(t.position, t.TransformDirection(local));
    }

    /// <summary>Screen pixels (origin bottom left) and distance along the view; z below 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = gameObject.runtime.Screen;
        var local = transform.InverseTransformDirection(world - transform.position);
        // Keeps the divisions below finite; a point level with the camera counts as just in front.
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float tan = MathF.Tan(fieldOfView * 0.5f * Maths.Deg2Rad);
        // A negative Z mirrors the result, so check the returned z before using x and y.
        float nx = local.X / (local.Z * tan * Aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * s.width, (ny + 1f) * 0.5f * s.height, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = gameObject.runtime.Screen;
        var ray = ScreenPointToRay(new Vector2(viewport.X * s.width, viewport.Y * s.height));
        float cos = Vector3.Dot(ray.direction, transform.forward);
        // viewport.Z is depth along forward, and a slanted ray must run further to reach it: depth
        // 10 at cos 0.8 is 12.5.
        return ray.GetPoint(cos > 1e-6f ? viewport.Z / cos : viewport.Z);
    }

    protected internal override void OnActiveChangedInternal(bool active)
    {
        var r = gameObject.runtime.Render;
        // The check stops a repeated activation from listing the camera twice.
        if (active) { if (!r.cameras.Contains(this)) r.cameras.Add(this); }
        else r.cameras.Remove(this);
    }

    protected internal override void OnRemovedInternal() => gameObject.runtime.Render.cameras.Remove(this);
}
