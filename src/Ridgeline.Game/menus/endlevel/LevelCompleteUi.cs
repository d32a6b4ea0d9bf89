using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The level-complete panel: pays SelectedLevel × 100 + kills and advances the unlock the first
/// time it is shown, pops in three stars, and offers next level, replay or home.
/// </summary>
public class LevelCompleteUi : BaseUI
{
    public Label? enemiesKilled;
    public Label? bonus;
    public Label? totalScore;
    public GameObject? Star1, Star2, Star3;
    public AudioClip? StarSound;
    /// <summary>The level this panel closes; the gameplay scene sets it (the selection's level otherwise).</summary>
    public LevelContext? levelContext;

    LevelContext Played => levelContext ?? GameController.Instance.Level;

    public const float FirstStar = 1.15f, StarGap = 0.5f;

    /// <summary>The analytics event of a completed level: "Complete_Level07", "Complete_Level12".</summary>
    public static string CompleteEvent(int level) =>
        (level < 10 ? "Complete_Level0" : "Complete_Level") + level.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        Time.timeScale = 1f;
        StartCoroutine(Stars());
        ProgressReports.LevelWon(GameController.Instance.SelectedLevel);
        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            ads.SetEvent(CompleteEvent(Played.Level));
            ads.OnGameComplete();
            ads.ShowAdmobBanner();
        }
    }

    protected override void Start()
    {
        var gc = GameController.Instance;
        gc.UnlockNextStage();
        int level = Played.Level;
        int killed = EndLevelLinks.Outcome(this)?.enemyCounter ?? 0;
        int bonusValue = level * 100;
        if (bonus is not null) bonus.text = bonusValue.ToString(CultureInfo.InvariantCulture);
        if (enemiesKilled is not null) enemiesKilled.text = killed.ToString(CultureInfo.InvariantCulture);
        int total = ReadBack(bonus, bonusValue) + ReadBack(enemiesKilled, killed);
        if (totalScore is not null) totalScore.text = total.ToString(CultureInfo.InvariantCulture);
        gc.storeManager?.addCoins(total);
    }

    // The total is what the panel shows; a number too big for 16 bits is taken as it is rather
    // than failing the panel.
    static int ReadBack(Label? text, int value) =>
        text is not null && short.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out short v) ? v : value;

    IEnumerator Stars()
    {
        yield return new WaitForSeconds(FirstStar);
        ShowStar(Star1);
        yield return new WaitForSeconds(StarGap);
        ShowStar(Star2);
        yield return new WaitForSeconds(StarGap);
        ShowStar(Star3);
    }

    void ShowStar(GameObject? star)
    {
        star?.SetActive(true);
        if (StarSound is null || !Constants.isSoundOn()) return;
        var cam = Camera.main;
        AudioSource.PlayClipAtPoint(StarSound, cam is not null ? cam.transform.position : transform.position);
    }

    public void NextPressed()
    {
        var played = Played;
        if (played.Level == GameController.LevelsPerMission)
        {
            AdsManager.Instance?.OnHomeButton();
            StartCoroutine(HomeAfterFrame());
            return;
        }
        AdsManager.Instance?.OnReplayButton();
        // the next level becomes the selection, and the reload builds it
        var next = played.Next();
        GameController.Instance.ChooseLevel(next.Mission, next.Level);
        Replay();
    }

    IEnumerator HomeAfterFrame()
    {
        yield return new WaitForSecondsRealtime(0f);
        Scenes.LoadScene("MainMenu");
    }
}
