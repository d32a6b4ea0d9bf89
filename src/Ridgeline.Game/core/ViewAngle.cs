using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// The player's field-of-view setting applied to the game's camera angles. Every angle the game
/// states (60° normal, 30° desktop zoom, 20° binoculars, 25° level clear) is an angle at the
/// reference of 60°; a wider or narrower setting scales them all alike, so zoom stays relative.
/// </summary>
public static class ViewAngle
{
    public const float Reference = 60f;

    /// <summary>The player's vertical field of view, degrees.</summary>
    public static float Setting(GameRuntime rt) => GameSettings.For(rt).current.fieldOfView;

    /// <summary>An angle stated for the 60° view, as it is for the player's setting.</summary>
    public static float Scaled(GameRuntime rt, float atReference) => atReference * Setting(rt) / Reference;
}
