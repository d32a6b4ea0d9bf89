using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>
/// The clock and the outcome of a timed rescue level: picks the selected level's entry, runs the
/// start timeline (loading hidden, clock, fade, controls, tutorial), counts the water that hits
/// the fire and ends the level at 100 % or when the time runs out (or the helicopter crashes).
/// </summary>
public class SceneController : Behaviour, ITimedLevel
{
    public float totalTime = 300f;
    public float startTime;
    public float elapsedTime, remainingTime;
    public bool isGameStarted, isGameOver, isGameCompleted;
    public float rescued;
    public LevelMetaGamePlay[] levelMetas = Array.Empty<LevelMetaGamePlay>();
    public LevelMetaGamePlay? currentLevelsMeta;
    public UIController? uiController;
    public GameObject? cameraSwitcher, firstCam;
    public HeliController? heliCont;

    /// <summary>Hits that make 100 %: each is 0.02 %.</summary>
    public const int HitsToRescue = 5000;
    public const float LoadingFor = 2f, ClockAfterLoading = 3f, TutorialAfterClock = 2f, TimeTextEvery = 0.5f;

    // counted whole so that 5,000 hits are exactly 100 % (a float sum of 0.02 drifts)
    int _hits;
    GameController? _gc;

    /// <summary>The selected level's index into <see cref="levelMetas"/>; levels beyond the table play the last entry.</summary>
    public int levelIndex { get; private set; }
    public int hits => _hits;

    protected override void Awake()
    {
        var gc = _gc = GameController.Instance;
        gc.sceneContoller = this;
        heliCont = FindObjectOfType<HeliController>();
        if (levelMetas.Length > 0)
        {
            levelIndex = Math.Clamp(gc.SelectedLevel - 1, 0, levelMetas.Length - 1);
            currentLevelsMeta = levelMetas[levelIndex];
            currentLevelsMeta.gameObject.SetActive(true);
            totalTime = currentLevelsMeta.levelTime * 60f;
            if (heliCont is not null) heliCont.target = currentLevelsMeta.target?.gameObject;
        }
        remainingTime = totalTime;
        uiController?.PrepareTimes(totalTime);
        StartCoroutine(PlaceFirstCamera());
    }

    IEnumerator PlaceFirstCamera()
    {
        var at = currentLevelsMeta?.firstcamTransform;
        if (firstCam is not null && at is not null)
        {
            firstCam.transform.position = at.position;
            firstCam.transform.eulerAngles = at.eulerAngles;
        }
        yield return new WaitForSeconds(0.1f);
    }

    protected override void Start() => Invoke(nameof(HideLoading), LoadingFor);

    void HideLoading()
    {
        uiController?.loading?.SetActive(false);
        Invoke(nameof(StartClock), ClockAfterLoading);
    }

    void StartClock()
    {
        startTime = Time.time;
        isGameStarted = true;
        cameraSwitcher?.SendMessage("DoFade");
        remainingTime = totalTime;
        ShowRemainingTime();
        InvokeRepeating(nameof(ShowRemainingTime), TimeTextEvery, TimeTextEvery);
        uiController?.SetStartControls(true);
        uiController?.Invoke(nameof(UIController.ShowTutorial), TutorialAfterClock);
    }

    void ShowRemainingTime() => uiController?.ShowTime(remainingTime);

    protected override void Update()
    {
        if (!isGameStarted || isGameOver || isGameCompleted) return;
        // the help panels are still to come: the clock waits for them, so no second is lost to reading
        if (uiController is { tutorialDue: true }) { startTime = Time.time; return; }
        elapsedTime = Time.time - startTime;
        remainingTime = totalTime - elapsedTime;
        if (remainingTime <= 0f)
        {
            remainingTime = 0f;
            uiController?.ShowTime(0f);
            GameOver();
        }
    }

    /// <summary>The level is lost: the clock stops and the game-over panel comes up (once; never after a completed level).</summary>
    public void GameOver()
    {
        if (isGameOver || isGameCompleted) return;
        CancelInvoke(nameof(ShowRemainingTime));
        isGameOver = true;
        uiController?.ShowGameOverUI();
    }

    public void hideGameOverControls() => uiController?.HideGameOverControls();

    GameObject? ITimedLevel.helicopter => heliCont?.gameObject;

    /// <summary>One water particle on the fire.</summary>
    public void incrementRescued()
    {
        if (isGameCompleted) return;
        _hits++;
        rescued = _hits / (float)(HitsToRescue / 100);
        var meta = currentLevelsMeta;
        if (meta is not null)
        {
            if (rescued >= 50f) meta.Reduce(1);
            if (rescued >= 80f) meta.Reduce(2);
            if (rescued >= 95f) meta.Reduce(3);
        }
        uiController?.ShowRescued(rescued);
        if (rescued >= 100f)
        {
            isGameCompleted = true;
            CancelInvoke(nameof(ShowRemainingTime));
            uiController?.ShowLevelCompleteUI();
        }
    }

    /// <summary>
    /// The clock's text for <paramref name="seconds"/> (whole seconds, rounded down): " 00 : 45",
    /// " 00:05", "04:59", "01:05".
    /// </summary>
    public static string TimeText(float seconds)
    {
        int s = (int)MathF.Floor(seconds);
        if (s < 60 && s > 9) return " 00 : " + s.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (s <= 9) return " 00:0" + Math.Max(s, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int m = s / 60, r = s % 60;
        return "0" + m.ToString(System.Globalization.CultureInfo.InvariantCulture) + (r <= 9 ? ":0" : ":") + r.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        // the reference outlives the scene otherwise, and a crash elsewhere would end a level that is gone
        if (_gc is not null && ReferenceEquals(_gc.sceneContoller, this)) _gc.sceneContoller = null;
    }
}
