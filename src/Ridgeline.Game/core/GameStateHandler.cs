using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>
/// Decides how a level ends: cleared when no enemy is left (panel 13 s later), reinforcements
/// when one or two are left, failed when the player dies or an enemy gets through (one
/// continue offer per level, then game over). The first outcome wins until a continue.
/// </summary>
public class GameStateHandler : Behaviour
{
    public int enemyCounter;
    public bool canCall;
    public bool health;
    public bool OnlyOnce;
    public GameObject? sound;
    public LegacyAnimation? player_anim;
    public GameObject? truckAnim;
    public GameObject? buttonsList;
    public Camera? ref_cam;

    public const float ClearFieldOfView = 25f;
    public const float HideUiDelay = 1f;
    public const float LevelClearDelay = 13f;
    public const float FailurePanelDelay = 2f;

    readonly List<GameObject> _enemies = new(32);

    protected override void Awake()
    {
        enemyCounter = 0;
        canCall = true;
        health = false;
        UniversalController.Instance.ref_GameStatehandler = this;
    }

    protected override void OnEnable() => OnlyOnce = false;

    /// <summary>After each enemy death, once its tag is gone and it has been counted.</summary>
    public void checkStatus()
    {
        Traffic.number_of_traffic -= 1;
        Traffic.kill_number_of_traffic += 1;
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        int left = _enemies.Count;
        _enemies.Clear();
        if (left == 0)
        {
            game_LevelClear();
            UniversalController.Instance.Get<ILevelScreens>()?.HoldFire_GameEnded();
            return;
        }
        if (left > 2) return;
        var sp = UniversalController.Instance.Get<IWaveSource>();
        if (IsMissing(sp)) return;
        Traffic.number_of_traffic = sp!.CurrentWaveSize;
        sp.GenerateWave();
    }

    public void game_LevelClear()
    {
        if (!canCall) return;
        if (ref_cam != null) ref_cam!.fieldOfView = ViewAngle.Scaled(Runtime, ClearFieldOfView);
        Invoke(nameof(hideUI), HideUiDelay);
        Invoke(nameof(showLevelClearPopUp), LevelClearDelay);
        canCall = false;
    }

    public void hideUI()
    {
        if (truckAnim != null) truckAnim!.SetActive(true);
        if (buttonsList != null) buttonsList!.SetActive(false);
    }

    public void showLevelClearPopUp()
    {
        Time.timeScale = 0f;
        SoundMessage("LevelCompleteSound");
        UniversalController.Instance.Get<ILevelScreens>()?.ShowLevelClear();
    }

    /// <param name="viahealth">True when the player was killed, false when an enemy got through.</param>
    public void game_LevelFailed(bool viahealth)
    {
        health = viahealth;
        if (!canCall) return;
        if (player_anim != null) player_anim!.Play();
        SoundMessage("playerDeath");
        if (!OnlyOnce)
        {
            Invoke(nameof(ActiveContinuePanel), FailurePanelDelay);
            OnlyOnce = true;
        }
        else Invoke(nameof(showGameOverPopUp), FailurePanelDelay);
        canCall = false;
    }

    public void ActiveContinuePanel() => UniversalController.Instance.Get<ILevelScreens>()?.Show_Continue_G_O_Panel();

    public void showGameOverPopUp()
    {
        Time.timeScale = 0f;
        SoundMessage("GameOverSound");
        var controls = UniversalController.Instance.Get<ILevelScreens>();
        if (IsMissing(controls)) return;
        controls!.ShowGameOverPanel();
        controls.G_O_Text(health);
    }

    public void ContinueGame()
    {
        canCall = true;
        health = false;
        var ph = UniversalController.Instance.Get<IPlayerRevival>();
        ph?.ReviveHealth();
        Time.timeScale = 1f;
        ph?.ResetPlayerPosition_By_Tween();
        // a vehicle left standing in the failure zone, or right behind it, would end the continue at once
        UniversalController.Instance.Get<ICheckpointReset>()?.SendBackAfterContinue();
    }

    public void game_LevelPaused() => Time.timeScale = 0f;

    public void explosionSound() => SoundMessage("playExplosion");

    // the engine's test: a removed component counts as missing, as the typed slots did
    static bool IsMissing(object? component) => component is null || component is EngineObject { IsDestroyed: true };

    void SoundMessage(string message)
    {
        sound = FindWithTag("SoundController");
        if (sound != null) sound!.SendMessage(message);
    }
}
