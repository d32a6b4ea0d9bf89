/*
 * Runs level choice for the selected mission, from the first highlight to loading the battle or
 * going back. Start works out how many levels are open, and SetUp then locks the rest and calls
 * SelectHighestLevel, which goes through LevelClicked just as a click on a level does. The list is
 * moved at once and again in LateUpdate, with _centreOn carrying the request until the layout has
 * sizes. Levels are numbered from 1 but stagesArray from 0, hence the shifts by one.
 */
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
    /// <summary>
    /// Works as "no limit": indexes below 100 pass the open test in SetUp, and SelectHighestLevel
    /// cuts the number down to the list's length.
    /// </summary>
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
        // A mission before the newest unlocked one is open throughout: with 3 missions unlocked,
        // mission 2 gets 100, while mission 3 gets its count from getUnlockedLevels.
        unlockedLevels = gc.SelectedMission < gc.getUnlockedMissions() ? AllLevelsOpen : gc.getUnlockedLevels();
        StartCoroutine(SetUp());
    }

    IEnumerator SetUp()
    {
        for (int i = 0; i < stagesArray.Length; i++)
        {
            var lockObj = stagesArray[i];
            if (lockObj is null) continue;
            // With 3 levels unlocked, indexes 0 to 2 (levels 1 to 3) lose their lock and index 3
            // keeps it.
            bool open = i < unlockedLevels;
            lockObj.SetActive(!open);
            var button = LevelButton(i);
            if (button is not null) button.interactable = open;
        }
        SelectHighestLevel();
        yield return new WaitForSeconds(0.2f);
    }

    /// <summary>
    /// Climbs from the lock overlay to its parent. Null for an empty slot or a parent without a
    /// Button; i itself must lie inside the array.
    /// </summary>
    Button? LevelButton(int i) => stagesArray[i]?.transform.parent?.gameObject.GetComponent<Button>();

    public void SelectHighestLevel()
    {
        int h = unlockedLevels > stagesArray.Length ? stagesArray.Length : unlockedLevels;
        LevelClicked(h);
        // in the frame at once; centred (as far as the list goes) once the list is laid out
        if (h != 0 && levelsSCroll is not null)
        {
            // 1 is the top of the list and 0 the bottom: of 10 levels, level 1 gives 1 and level
            // 10 gives 0. The Max keeps a one-level list from dividing by zero.
            levelsSCroll.verticalNormalizedPosition = 1f - (h - 1) / (float)Math.Max(1, stagesArray.Length - 1);
            _centreOn = h;
        }
    }

    /// <summary>
    /// Level number, from 1, still waiting to be centred; 0 means nothing is pending.
    /// </summary>
    int _centreOn;

    protected override void LateUpdate()
    {
        if (_centreOn == 0 || levelsSCroll is not { viewport: { } view, content: { } content }) return;
        var row = stagesArray[_centreOn - 1]?.transform.parent?.gameObject.GetComponent<UIRect>();
        if (row is null) { _centreOn = 0; return; }
        Rect v = view.screenRect, c = content.screenRect, r = row.screenRect;
        if (v.height <= 0f || r.height <= 0f) return;   // not laid out yet
        // Cleared before the move so it happens once; later frames leave the player's own
        // scrolling alone.
        _centreOn = 0;
        float scrollable = c.height - v.height;
        if (scrollable <= 0f) return;
        // the row's centre to the frame's centre; level 1 stays at the top, the last at the bottom
        float offset = Math.Clamp(r.y - c.y + r.height * 0.5f - v.height * 0.5f, 0f, scrollable);
        // Content 1000 high in a view of 400 can scroll 600; a row 100 high at 480 gives offset
        // 330, so the position is 0.45.
        levelsSCroll.verticalNormalizedPosition = 1f - offset / scrollable;
    }

    public void LevelClicked(int lvlNumb)
    {
        MenuCalls.Event("level_clicked_level_no_" + lvlNumb.ToString(CultureInfo.InvariantCulture));
        // A locked level is still reported as an event, but changes neither the choice nor the
        // highlight.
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
        // Counts real seconds, so a time scale of zero cannot hold up the load.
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
