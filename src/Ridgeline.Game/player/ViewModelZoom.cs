using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// Keeps the guns in front of the camera the same size on screen while the view zooms: the
/// holder's sideways and upward scale follows the narrowing view, so the narrower picture
/// magnifies the valley and not the gun.
/// </summary>
public class ViewModelZoom : Behaviour
{
    public Camera? cam;
    /// <summary>The field of view the guns are framed for; the first one seen when left at 0.</summary>
    public float framedFieldOfView;

    protected override void LateUpdate()
    {
        if (cam is null || cam.IsDestroyed) return;
        if (framedFieldOfView <= 0f) framedFieldOfView = cam.fieldOfView;
        transform.localScale = ScaleFor(cam.fieldOfView, framedFieldOfView);
    }

    /// <summary>The holder's scale at a field of view: x and y by the ratio of the half-angle tangents, never above 1.</summary>
    public static Vector3 ScaleFor(float fieldOfView, float framed)
    {
        float k = MathF.Tan(fieldOfView * 0.5f * Maths.Deg2Rad) / MathF.Tan(framed * 0.5f * Maths.Deg2Rad);
        k = Math.Clamp(k, 0.05f, 1f);
        return new Vector3(k, k, 1f);
    }
}
