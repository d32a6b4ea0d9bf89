using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// The running timed level as the shared helicopter crash sees it: the rescue mode's clock
/// implements it and registers as <see cref="GameController.sceneContoller"/>.
/// </summary>
public interface ITimedLevel
{
    /// <summary>The level's own helicopter; its crash ends the level.</summary>
    GameObject? helicopter { get; }
    void hideGameOverControls();
    /// <summary>The level is lost.</summary>
    void GameOver();
}
