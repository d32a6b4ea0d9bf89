namespace Ridgeline.Game.Player;

/// <summary>The game-over panel's message, told whether the player was killed or an enemy got through.</summary>
public interface IGameOverReason
{
    bool failedViaDeath { set; }
}
