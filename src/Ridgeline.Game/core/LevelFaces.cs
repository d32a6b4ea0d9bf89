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
