using System.Globalization;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// The rescue level's screen: the clock and percentage labels, the spray button with its water
/// sound, the two one-time tutorial panels, and the pause, game-over and level-complete panels,
/// made from their templates under this object.
/// </summary>
public class UIController : Behaviour
{
    public HeliController? controller;
    public Label? gameTime, rescuedPercentage;
    public GameObject[] startControlls = Array.Empty<GameObject>();
    public GameObject[] gameOverHideControls = Array.Empty<GameObject>();
    public GameObject? loading, tut1, tut2, tutorialRoot, easyTouch;
    /// <summary>Grows by 0.02 every frame the hose sprays.</summary>
    public float totalSprayedQuantity;

    /// <summary>The three panel templates: "PauseUI", "GameOver", "LevelComplete".</summary>
    public Template? pauseUI, gameOverUI, levelCompleteUI;

    public const float SprayedPerFrame = 0.02f;

    // texts made once, so the clock and the percentage never allocate while the level runs
    string[] _times = Array.Empty<string>();
    static readonly string[] Percents = MakePercents();
    AudioSource? _water;

    /// <summary>The panel shown last (pause, game over or level complete), while it is up.</summary>
    public GameObject? openPanel { get; private set; }

    protected override void Awake() => _water = GetComponent<AudioSource>();

    protected override void Start()
    {
        controller = FindObjectOfType<HeliController>();
        SetStartControls(false);
    }

    protected override void Update()
    {
        if (controller is not null && controller.isFireOn) totalSprayedQuantity += SprayedPerFrame;
    }

    public void SetStartControls(bool on)
    {
        foreach (var c in startControlls) c?.SetActive(on);
    }

    // ---- spraying ----

    public void FirePessed()
    {
        if (Constants.isSoundOn()) _water?.Play();
        if (controller is not null) controller.isFireOn = true;
    }

    public void FireReleased()
    {
        if (Constants.isSoundOn()) _water?.Pause();
        if (controller is not null) controller.isFireOn = false;
    }

    // ---- labels ----

    /// <summary>Makes the clock's texts for 0 … <paramref name="seconds"/> up front.</summary>
    public void PrepareTimes(float seconds)
    {
        int n = Math.Max(0, (int)MathF.Ceiling(seconds)) + 1;
        if (_times.Length < n) Array.Resize(ref _times, n);
        for (int s = 0; s < n; s++) _times[s] ??= SceneController.TimeText(s);
    }

    public void ShowTime(float seconds)
    {
        if (gameTime is null) return;
        int s = Math.Max(0, (int)MathF.Floor(seconds));
        if (s >= _times.Length) Array.Resize(ref _times, s + 1);
        gameTime.text = _times[s] ??= SceneController.TimeText(s);
    }

    public void ShowRescued(float rescued)
    {
        if (rescuedPercentage is null) return;
        int r = (int)Math.Round(rescued, MidpointRounding.ToEven);
        rescuedPercentage.text = r >= 0 && r < Percents.Length ? Percents[r] : r.ToString(CultureInfo.InvariantCulture) + " %";
    }

    public static string PercentText(float rescued) =>
        ((int)Math.Round(rescued, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + " %";

    static string[] MakePercents()
    {
        var a = new string[101];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return a;
    }

    // ---- tutorial ----

    /// <summary>The first panel not yet dismissed, or none: then the tutorial is gone for good.</summary>
    public void ShowTutorial()
    {
        if (Prefs.GetInt(PrefKeys.tut1, 0) == 0) ShowPanel(tut1);
        else if (Prefs.GetInt(PrefKeys.tut2, 0) == 0) ShowPanel(tut2);
        else if (tutorialRoot is not null) { Destroy(tutorialRoot); tutorialRoot = null; }
    }

    void ShowPanel(GameObject? panel)
    {
        easyTouch?.SetActive(false);
        tutorialRoot?.SetActive(true);
        panel?.SetActive(true);
        Time.timeScale = 0f;
    }

    public void tutorial1pressed()
    {
        tut1?.SetActive(false);
        Prefs.SetInt(PrefKeys.tut1, 1);
        tut2?.SetActive(true);
    }

    public void tutorial2pressed()
    {
        tut2?.SetActive(false);
        Prefs.SetInt(PrefKeys.tut2, 1);
        Time.timeScale = 1f;
        easyTouch?.SetActive(true);
        if (tutorialRoot is not null) { Destroy(tutorialRoot); tutorialRoot = null; }
    }

    /// <summary>A tutorial panel is yet to be dismissed in this level (showing now, or due to show).</summary>
    public bool tutorialDue => tutorialRoot is not null && (Prefs.GetInt(PrefKeys.tut1, 0) == 0 || Prefs.GetInt(PrefKeys.tut2, 0) == 0);

    /// <summary>A tutorial panel is showing (the game stands still until it is dismissed).</summary>
    public bool tutorialShowing => tutorialRoot is not null && tutorialRoot.activeInHierarchy;

    // ---- panels ----

    public void ShowPauseUI()
    {
        if (openPanel is not null || tutorialShowing) return;
        Time.timeScale = 0f;
        FireReleased();
        openPanel = Create(pauseUI);
    }

    public void ShowGameOverUI()
    {
        FireReleased();
        CloseOpenPanel();
        openPanel = Create(gameOverUI);
    }

    public void ShowLevelCompleteUI()
    {
        FireReleased();
        CloseOpenPanel();
        FindWithTag("Admob")?.SendMessage("ShowInterstitial");
        openPanel = Create(levelCompleteUI);
    }

    /// <summary>Called by a panel that closes itself (resume).</summary>
    public void PanelClosed(GameObject panel)
    {
        if (ReferenceEquals(openPanel, panel)) openPanel = null;
    }

    void CloseOpenPanel()
    {
        // a pause panel open when the level ends gives way to the outcome
        if (openPanel is not null) Destroy(openPanel);
        openPanel = null;
    }

    GameObject? Create(Template? template)
    {
        if (template is null) return null;
        var go = Instantiate(template, Vector3.Zero, Quaternion.Identity, transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        return go;
    }

    public void HideGameOverControls()
    {
        FireReleased();
        foreach (var c in gameOverHideControls) c?.SetActive(false);
    }
}
