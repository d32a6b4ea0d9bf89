using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Keeps effects from hiding the view: a billboard's share of the screen is its projected
/// area over the screen's; from <see cref="FadeFrom"/> on it fades, and at
/// <see cref="MaxCoverage"/> (a sixth of the screen) it is gone. So a puff drifting towards
/// the camera, or blown up by a narrow zoom, thins out instead of filling the picture.
/// Headless, so the rule is tested without a window.
/// </summary>
public static class BillboardScreenLimit
{
    public const float MaxCoverage = 1f / 6f;
    public const float FadeFrom = 1f / 24f;
    /// <summary>Nothing closer than this (metres along the view) is drawn.</summary>
    public const float NearestDepth = 0.3f;

    /// <summary>Fraction of the screen a quad of <paramref name="size"/> covers at <paramref name="depth"/> metres.</summary>
    public static float Coverage(Vector2 size, float depth, float tanHalfFov, float aspect)
    {
        if (depth <= 1e-4f) return float.PositiveInfinity;
        float h = 2f * depth * tanHalfFov;
        return size.X * size.Y / (h * h * aspect);
    }

    /// <summary>The alpha factor the rule gives a quad covering <paramref name="coverage"/> of the screen.</summary>
    public static float Fade(float coverage)
    {
        if (coverage <= FadeFrom) return 1f;
        if (coverage >= MaxCoverage) return 0f;
        float t = (coverage - FadeFrom) / (MaxCoverage - FadeFrom);
        return 1f - t * t * (3f - 2f * t);
    }

    /// <summary>Applies the rule to one billboard; false when it must not be drawn at all.</summary>
    public static bool Apply(ref Billboard b, Vector3 camPos, Vector3 camForward, float fieldOfView, float aspect)
    {
        float depth = Vector3.Dot(b.position - camPos, camForward);
        if (depth < NearestDepth) return false;
        float k = Fade(Coverage(b.size, depth, MathF.Tan(fieldOfView * 0.5f * Maths.Deg2Rad), aspect));
        if (k <= 0f) return false;
        if (k < 1f) b.color.a *= k;
        return b.color.a > 0f;
    }
}
