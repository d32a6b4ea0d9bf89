namespace Ridgeline.Game.Core;

// What the level's outcome (GameStateHandler) needs from the subsystems above core. Each is
// implemented by one gameplay component and found through UniversalController, so core never
// names the spawner, the controls or the player.

/// <summary>The gameplay controls as the outcome drives them: hold fire and show the end panels.</summary>
public interface ILevelScreens
{
    void HoldFire_GameEnded();
    void ShowLevelClear();
    void Show_Continue_G_O_Panel();
    void ShowGameOverPanel();
    void G_O_Text(bool _status);
    /// <summary>The player has tapped to play: the start panel and the walk-through are behind.</summary>
    bool playStarted { get; }
}

/// <summary>The spawner as the outcome sees it: the size of the running wave, and the next one.</summary>
public interface IWaveSource
{
    int CurrentWaveSize { get; }
    void GenerateWave();
}

/// <summary>The player brought back after a continue: full health and alive, then back at the firing position.</summary>
public interface IPlayerRevival
{
    void ReviveHealth();
    void ResetPlayerPosition_By_Tween();
}

/// <summary>The checkpoint's failure zone: after a continue it sends the vehicles that got through back down the road.</summary>
public interface ICheckpointReset
{
    void SendBackAfterContinue();
}

/// <summary>What the HUD's feedback hears about the fight: rounds that hit, kills, and hits taken.</summary>
public interface IBattleFeed
{
    void EnemyHit();
    /// <param name="enemyName">The enemy object's name ("Tank(Clone)", "Terrorist(Clone)" ...).</param>
    void EnemyKilled(string enemyName);
    /// <param name="from">Where the round that hit the player came from.</param>
    void PlayerHit(System.Numerics.Vector3 from);
}
