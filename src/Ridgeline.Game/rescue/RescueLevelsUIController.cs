using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Rescue;

/// <summary>The rescue levels' list: opens the levels won so far and the next, plays the one clicked; back to the mission screen.</summary>
public class RescueLevelsUIController : Behaviour
{
    /// <summary>Lock overlay of level i + 1, a child of that level's button.</summary>
    public GameObject[] locks = Array.Empty<GameObject>();
    /// <summary>The tick on level i + 1 once it has been won.</summary>
    public GameObject[] ticks = Array.Empty<GameObject>();
    public GameObject? loadingPanel;
    public TweenPosition? TopTween;

    bool _leaving;

    protected override void OnEnable()
    {
        TopTween?.PlayForward();
        MenuCalls.Opening();
        MenuCalls.Event("Rescue_Selection");
    }

    protected override void Start() => Refresh();

    public void Refresh()
    {
        int open = RescueLevels.Unlocked(Prefs);
        for (int i = 0; i < locks.Length; i++)
        {
            var lk = locks[i];
            if (lk is null) continue;
            lk.SetActive(i >= open);
            var b = lk.transform.parent?.gameObject.GetComponent<Button>();
            if (b is not null) b.interactable = i < open;
            if (i < ticks.Length) ticks[i]?.SetActive(RescueLevels.Wins(Prefs, i + 1) > 0);
        }
    }

    public void LevelClicked(int level)
    {
        if (_leaving || !RescueLevels.IsOpen(Prefs, level)) return;
        GameController.Instance.SelectedLevel = level;
        MenuCalls.Click();
        loadingPanel?.SetActive(true);
        _leaving = true;
        StartCoroutine(Load("Rescue"));
    }

    public void Back()
    {
        if (_leaving) return;
        _leaving = true;
        MenuCalls.Click();
        StartCoroutine(Load("MissionSelection"));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Back();
    }

    IEnumerator Load(string scene)
    {
        yield return new WaitForSecondsRealtime(0.1f);
        Scenes.LoadScene(scene);
    }
}
