using Ridgeline.Engine;

namespace Ridgeline.Game;

/// <summary>What the end-of-level panels reach in the gameplay scene: the level outcome and the loading overlay.</summary>
static class EndLevelLinks
{
    public static GameStateHandler? Outcome(Component from)
    {
        var h = UniversalController.Instance.ref_GameStatehandler;
        if (h is not null && !h.IsDestroyed) return h;
        return from.FindObjectOfType<GameStateHandler>();
    }

    public static GameObject? LoadingOverlay(Component from)
    {
        // the overlay object is named after the controls' field
        return from.Runtime.FindIncludingInactive("Loading_");
    }
}
