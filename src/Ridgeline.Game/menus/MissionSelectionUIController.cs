/*
 * Awake sets the locks and buttons from the number of unlocked missions, before OnEnable plays the
 * opening tweens and sound. A click on an open mission stores it in GameController and then loads
 * the level screen, which reads that value when it starts. Both buttons leave through Closing,
 * whose number picks the scene.
 */
using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Menus;

/// <summary>The mission screen: one button per mission, locked until unlocked; sets the selected mission.</summary>
public class MissionSelectionUIController : Behaviour
{
    /// <summary>Lock overlay of mission i + 1, a child of that mission's button.</summary>
    public GameObject[] missionsArray = Array.Empty<GameObject>();
    public TweenPosition? TopTween;
    public TweenPosition? BottomTween;

    protected override void Awake()
    {
        int m = GameController.Instance.getUnlockedMissions();
        for (int i = 0; i < missionsArray.Length; i++)
        {
            var lockObj = missionsArray[i];
            if (lockObj is null) continue;
            // With two missions unlocked, indexes 0 and 1 are open, which are missions 1 and 2.
            bool open = i < m;
            lockObj.SetActive(!open);
            var button = lockObj.transform.parent?.gameObject.GetComponent<Button>();
            if (button is not null) button.interactable = open;
        }
    }

    protected override void OnEnable()
    {
        TopTween?.PlayForward();
        BottomTween?.PlayForward();
        MenuCalls.Opening();
        MenuCalls.Event("Mission_Selection");
    }

    public void MissionClicked(int missionNumber)
    {
        MenuCalls.Event("mission_clicked_mission_no_" + missionNumber.ToString(CultureInfo.InvariantCulture));
        var gc = GameController.Instance;
        // Checks again at the click, after the event is sent, so a locked mission is reported but
        // not selected.
        if (gc.getUnlockedMissions() < missionNumber) return;
        gc.SelectedMission = missionNumber;
        StartCoroutine(Closing(2));
    }

    public void homePressed()
    {
        MenuCalls.Lock();
        StartCoroutine(Closing(3));
    }

    protected override void Update()
    {
        // The back key loads the main menu at once, without the sounds and the 0.1 second wait of
        // homePressed.
        if (!Input.GetKeyDown(Key.Escape)) return;
        Scenes.LoadScene("MainMenu");
        Scenes.UnloadUnusedAssets();
    }

    IEnumerator Closing(int id)
    {
        MenuCalls.Click();
        MenuCalls.Lock();
        yield return new WaitForSeconds(0.1f);
        switch (id)
        {
            case 1: Scenes.LoadScene("Store"); break;
            case 2: Scenes.LoadScene("LevelSelection"); break;
            case 3: Scenes.LoadScene("MainMenu"); break;
        }
        Scenes.UnloadUnusedAssets();
    }
}
