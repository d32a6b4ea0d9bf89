using Ridgeline.Engine;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Player;

/// <summary>The end-of-level side of the gameplay controls: the panels the level outcome opens.</summary>
public partial class InGameclicks
{
    /// <summary>True while the fire button is held. Declared here because the level end clears it.</summary>
    public bool canFire;

    public GameObject? GameOverPanel;
    public GameObject? Continue_GameOverpanel;
    public GameObject? LevelComplete;

    public bool playStarted => tapPanel is null || tapPanel.IsDestroyed || !tapPanel.activeInHierarchy;

    /// <summary>The level is cleared: automatic fire stops.</summary>
    public void HoldFire_GameEnded() => canFire = false;

    public void ShowLevelClear()
    {
        if (LevelComplete != null) LevelComplete!.SetActive(true);
    }

    /// <summary>The continue offer after the first failure of a level.</summary>
    public void Show_Continue_G_O_Panel()
    {
        if (Continue_GameOverpanel != null) Continue_GameOverpanel!.SetActive(true);
        AdsManager.Instance?.ShowAdmobBanner();
    }

    public void ShowGameOverPanel()
    {
        // Game Over replaces the continue offer: left on top, the offer would swallow Home and Replay
        if (Continue_GameOverpanel != null && Continue_GameOverpanel!.activeSelf) Continue_GameOverpanel!.SetActive(false);
        if (GameOverPanel != null) GameOverPanel!.SetActive(true);
        AdsManager.Instance?.ShowAdmobBanner();
    }

    /// <summary>Tells the game-over label whether the player was killed (true) or an enemy got through (false).</summary>
    public void G_O_Text(bool _status)
    {
        if (GameOverPanel == null) return;
        // the label sits on the panel or below it, and may still be hidden
        var label = GameOverPanel!.GetComponentInChildren<IGameOverReason>(true);
        if (label is not null) label.failedViaDeath = _status;
    }
}
