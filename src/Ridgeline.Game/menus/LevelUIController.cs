using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Menus;

/// <summary>
/// The level screen of the selected mission: locks, the chosen level's highlight, the list
/// scrolled to it, and the play button that loads "GamePlay" after a real-time wait.
/// </summary>
public class LevelUIController : Behaviour, ILevelMenu
{
    public const float PlayWaitSeconds = 5f;
    public const int AllLevelsOpen = 100;

    public int unlockedLevels = 1;
    /// <summary>Lock overlay of level i + 1, a child of that level's button.</summary>
    public GameObject[] stagesArray = Array.Empty<GameObject>();
    public GameObject? loadingPanel;
    public GameObject? PlayButton;
    public ScrollView? levelsSCroll;
    public Sprite? unselectedLevelButton;
    public Sprite? selectedLevelButton;
    public TweenPosition? TopTween;
    public TweenPosition? BottomTween;

    protected override void OnEnable()
    {
        Tween_PlayFoward();
        MenuCalls.Opening();
        AdsManager.Instance?.SetCanvas(gameObject);
        MenuCalls.Event("Level_Selection");
    }

    protected override void Start()
    {
        var gc = GameController.Instance;
        unlockedLevels = gc.SelectedMission < gc.getUnlockedMissions() ? AllLevelsOpen : gc.getUnlockedLevels();
        StartCoroutine(SetUp());
    }

    IEnumerator SetUp()
    {
        for (int i = 0; i < stagesArray.Length; i++)
        {
            var lockObj = stagesArray[i];
            if (lockObj is null) continue;
            bool open = i < unlockedLevels;
            lockObj.SetActive(!open);
            var button = LevelButton(i);
            if (button is not null) button.interactable = open;
        }
        SelectHighestLevel();
        yield return new WaitForSeconds(0.2f);
    }

    Button? LevelButton(int i) => stagesArray[i]?.transform.parent?.gameObject.GetComponent<Button>();

    public void SelectHighestLevel()
    {
        int h = unlockedLevels > stagesArray.Length ? stagesArray.Length : unlockedLevels;
        LevelClicked(h);
        // level 1 at the top, the last at the bottom: the chosen row is always in the frame
        if (h != 0 && levelsSCroll is not null)
            levelsSCroll.verticalNormalizedPosition = ListPosition(h);
    }

    /// <summary>The list's scroll position that shows level <paramref name="level"/> (1 the top of the list).</summary>
    public static float ListPosition(int level) => 1f - (level - 1) / (float)(GameController.LevelsPerMission - 1);

    public void LevelClicked(int lvlNumb)
    {
        MenuCalls.Event("level_clicked_level_no_" + lvlNumb.ToString(CultureInfo.InvariantCulture));
        if (lvlNumb > unlockedLevels) return;
        var gc = GameController.Instance;
        gc.ChooseLevel(gc.SelectedMission, lvlNumb);
        Invoke(nameof(ShowPlayButton), 0.05f);
        for (int i = 0; i < stagesArray.Length; i++)
        {
            var img = LevelButton(i)?.gameObject.GetComponent<Image>();
            if (img is not null) img.sprite = i == lvlNumb - 1 ? selectedLevelButton : unselectedLevelButton;
        }
        MenuCalls.Lock();
    }

    void ShowPlayButton() => PlayButton?.SetActive(true);

    public void Play()
    {
        loadingPanel?.SetActive(true);
        AdsManager.Instance?.OnLoading();
        StartCoroutine(LoadAfterWait());
        Scenes.UnloadUnusedAssets();
        MenuCalls.Click();
    }

    IEnumerator LoadAfterWait()
    {
        yield return new WaitForSecondsRealtime(PlayWaitSeconds);
        Scenes.LoadScene("GamePlay");
    }

    public void BackClicked() => StartCoroutine(Closing(1));

    IEnumerator Closing(int id)
    {
        MenuCalls.Click();
        MenuCalls.Lock();
        yield return new WaitForSeconds(0.1f);
        switch (id)
        {
            case 1: Scenes.LoadScene("MissionSelection"); break;
            case 2: loadingPanel?.SetActive(true); Scenes.LoadScene("GamePlay"); break;
            case 3: Scenes.LoadScene("MainMenu"); break;
        }
        Scenes.UnloadUnusedAssets();
    }

    public void Tween_PlayFoward()
    {
        TopTween?.PlayForward();
        BottomTween?.PlayForward();
    }

    protected override void Update()
    {
        // the back key only tidies up here; leaving is the back button's job
        if (Input.GetKeyDown(Key.Escape)) Scenes.UnloadUnusedAssets();
    }
}
