/*
 * Looks in UniversalController's stored references first and searches the scene when one is null
 * or destroyed. Both methods can still return null, so callers use the result conditionally.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Menus;

/// <summary>What the end-of-level panels reach in the gameplay scene: the level outcome and the loading overlay.</summary>
static class EndLevelLinks
{
    public const string OverlayName = "Loading_";

    public static GameStateHandler? Outcome(Component from)
    {
        var h = UniversalController.Instance.ref_GameStatehandler;
        if (h is not null && !h.IsDestroyed) return h;
        return from.FindObjectOfType<GameStateHandler>();
    }

    public static GameObject? LoadingOverlay(Component from)
    {
        var controls = UniversalController.Instance.ref_IngameClicks;
        if (controls is null || controls.IsDestroyed) controls = from.FindObjectOfType<InGameclicks>();
        if (controls?.Loading is { } overlay && !overlay.IsDestroyed) return overlay;
        // The overlay is built inactive, so this search must include inactive objects, and it
        // succeeds only if the overlay was named OverlayName.
        return from.Runtime.FindIncludingInactive(OverlayName);
    }
}
