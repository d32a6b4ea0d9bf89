using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

public enum RescuePanelKind { Pause, GameOver, LevelComplete }

/// <summary>
/// A rescue level's pause, game-over or level-complete panel. The game stands still while it is
/// shown. Level complete counts the win, opens the next level and pays the coins once.
/// Home goes to the main menu, Replay plays the level again, Next the next one (after the last,
/// the rescue level list), Resume closes the pause.
/// </summary>
public class RescuePanel : Behaviour
{
    public RescuePanelKind kind;
    public Label? coinsLabel, secondsLabel, levelLabel;
    public GameObject? nextButton;
    /// <summary>The options panel the pause opens over itself.</summary>
    public GameObject? options;

    public const float ClosingWait = 0.15f;
    public const string RescueScene = "Rescue", RescueLevelsScene = "RescueLevels";

    /// <summary>Coins this panel paid (level complete).</summary>
    public int paid { get; private set; }
    bool _leaving;

    protected override void OnEnable()
    {
        Time.timeScale = 0f;
        GameController.Instance.soundController?.PlayOpeningSound();
    }

    protected override void Start()
    {
        var gc = GameController.Instance;
        int level = Math.Clamp(gc.SelectedLevel, 1, RescueLevels.Count);
        if (levelLabel is not null) levelLabel.text = level.ToString(CultureInfo.InvariantCulture);
        if (kind == RescuePanelKind.Pause) return;
        var sc = gc.sceneContoller as SceneController;
        float left = sc?.remainingTime ?? 0f;
        if (kind == RescuePanelKind.GameOver)
        {
            bool crashed = sc?.heliCont is { destroy: true };
            Log.Info(OutcomeLine(level, crashed ? "crashed" : "lost", left, 0));
            return;
        }
        paid = RescueLevels.RecordWin(Prefs, level, left);
        Log.Info(OutcomeLine(level, "won", left, paid));
        if (coinsLabel is not null) coinsLabel.text = paid.ToString(CultureInfo.InvariantCulture);
        if (secondsLabel is not null) secondsLabel.text = SceneController.TimeText(left).Trim();
        gc.storeManager?.addCoins(paid);
        nextButton?.SetActive(level < RescueLevels.Count);
        AdsManager.Instance?.SetEvent("Rescue_Complete_Level" + level.ToString(CultureInfo.InvariantCulture));
    }

    public void Resume()
    {
        if (_leaving) return;
        Time.timeScale = 1f;
        GameController.Instance.soundController?.PlayLockSound();
        FindObjectOfType<UIController>()?.PanelClosed(gameObject);
        Destroy(gameObject);
    }

    /// <summary>The run log's line for a level's end: "Rescue level 3 won: 01:12 left, 372 coins".</summary>
    public static string OutcomeLine(int level, string outcome, float secondsLeft, int coins) =>
        "Rescue level " + level.ToString(CultureInfo.InvariantCulture) + " " + outcome + ": "
        + SceneController.TimeText(secondsLeft).Trim() + " left, " + coins.ToString(CultureInfo.InvariantCulture) + " coins";

    public void OpenOptions()
    {
        if (_leaving || options is null) return;
        GameController.Instance.soundController?.PlayButtonClick();
        options.SetActive(true);
    }

    public void Replay()
    {
        AdsManager.Instance?.OnReplayButton();
        Leave(RescueScene);
    }

    public void Home()
    {
        AdsManager.Instance?.OnHomeButton();
        Leave("MainMenu");
    }

    public void Next()
    {
        var gc = GameController.Instance;
        AdsManager.Instance?.OnNextButton();
        int level = Math.Clamp(gc.SelectedLevel, 1, RescueLevels.Count);
        if (level < RescueLevels.Count && RescueLevels.IsOpen(Prefs, level + 1))
        {
            gc.SelectedLevel = level + 1;
            Leave(RescueScene);
        }
        else Leave(RescueLevelsScene);
    }

    protected override void Update()
    {
        // the options over the pause answer their own keys (Escape backs out of them)
        if (_leaving || (options is not null && options.activeSelf)) return;
        var input = Input;
        bool pad = input.gamepadConnected;
        if (kind == RescuePanelKind.Pause && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || (pad && input.GetButtonDown(GamepadButton.Start)))) Resume();
        else if (input.GetKeyDown(Key.Enter) || (pad && input.GetButtonDown(GamepadButton.South)))
        {
            if (kind == RescuePanelKind.Pause) Resume();
            else if (kind == RescuePanelKind.LevelComplete && nextButton is not null && nextButton.activeSelf) Next();
            else Replay();
        }
    }

    void Leave(string scene)
    {
        if (_leaving) return;
        _leaving = true;
        GameController.Instance.soundController?.PlayLockSound();
        StartCoroutine(Load(scene));
    }

    IEnumerator Load(string scene)
    {
        yield return new WaitForSecondsRealtime(ClosingWait);
        Time.timeScale = 1f;
        Scenes.LoadScene(scene);
    }
}
