using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Ads;

/// <summary>
/// Loads a scene in the background behind a progress bar and a percentage. In the first scene
/// of the build it loads "MainMenu" on its own. The load is held at 0.9 and let in from there.
/// </summary>
public class Loading : Behaviour
{
    public const string FirstScene = "MainMenu";
    /// <summary>The one scene name that asks for the loading placement (compared exactly).</summary>
    public const string AdsSceneName = "Gameplay";

    public SceneLoadOperation? asynchOperation;
    public Image? LoadingFiller;
    public Label? LoadingPercentage;
    public bool ShowAds;

    /// <summary>
    /// Scene setting: the shown progress climbs to the load's for at least this long (real
    /// seconds), so the screen can be read; 0 shows the load's own progress.
    /// </summary>
    public float minimumSeconds;

    float _started;
    float _shown;

    /// <summary>The progress the bar and text show now.</summary>
    public float shownProgress => _shown;

    protected override void Start()
    {
        if (asynchOperation is null && Scenes.activeSceneIndex == 0) LoadScene(FirstScene);
    }

    public void LoadScene(string SceneName)
    {
        Begin(Scenes.LoadSceneAsync(SceneName));
        ShowAds = SceneName == AdsSceneName;
    }

    public void LoadScene(int SceneIndex)
    {
        Begin(Scenes.LoadSceneAsync(SceneIndex));
        ShowAds = Scenes.Get(SceneIndex)?.name == AdsSceneName;
    }

    void Begin(SceneLoadOperation? op)
    {
        asynchOperation = op;
        if (op is not null) op.allowSceneActivation = false;
        _started = Time.realtimeSinceStartup;
        _shown = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        var op = asynchOperation;
        if (op is null) return;
        float progress = op.progress;
        // let in only after a frame showed the full bar, so "90 %" is seen while the load is held
        bool wasFull = _shown >= 0.9f;
        float shown = progress;
        if (minimumSeconds > 0f)
        {
            float t = (Time.realtimeSinceStartup - _started) / minimumSeconds;
            shown = MathF.Min(progress, 0.9f * Math.Clamp(t, 0f, 1f));
        }
        _shown = shown;
        if (progress > 0.5f && ShowAds)
        {
            var ads = AdsManager.Instance;
            if (ads is not null) ads.OnLoading();
            ShowAds = false;
        }
        // the engine holds a load that may not activate at exactly 0.9
        if (progress == 0.9f && wasFull) op.allowSceneActivation = true;
        Show(shown);
    }

    void Show(float progress)
    {
        if (LoadingFiller is not null) LoadingFiller.fillAmount = progress;
        if (LoadingPercentage is not null) LoadingPercentage.text = PercentText(progress);
    }

    /// <summary>Progress × 100 rounded to 2 decimals in the default number format, then " %".</summary>
    public static string PercentText(float progress) =>
        Math.Round((double)progress * 100.0, 2).ToString(CultureInfo.CurrentCulture) + " %";
}
