using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Enemies;

/// <summary>The crosshair's colour: red over an enemy, green over a pick-up, white otherwise.</summary>
public class AimAlert : Behaviour
{
    public Image? aim;
    public Camera? lookingCam;

    /// <summary>
    /// The ray passes the player's own body and shots: the view sits just over the player's
    /// box, which a ray looking down onto the road would otherwise meet within a metre.
    /// </summary>
    public const int ViewMask = ~((1 << Player.CombatTemplates.PlayerLayer) | (1 << Player.CombatTemplates.PlayerProjectileLayer));

    protected override void FixedUpdate()
    {
        var main = Camera.main;
        if (main is null || aim is null) return;
        var cam = lookingCam ?? main;
        var screen = cam.WorldToScreenPoint(transform.position);
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(screen.X, screen.Y));
        var colour = Color.white;
        if (Runtime.System<PhysicsWorld>().Raycast(ray, out var hit, float.PositiveInfinity, ViewMask))
        {
            var go = hit.collider.gameObject;
            var root = go.transform.root.gameObject;
            if (go.CompareTag("Enemy") || root.CompareTag("Enemy")) colour = Color.red;
            else if (go.CompareTag("Gift") || root.CompareTag("Gift")) colour = Color.green;
        }
        aim.color = colour;
    }
}
