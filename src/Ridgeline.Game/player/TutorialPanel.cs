using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// The first-play walk-through, one panel per tap: look area, fire button, weapon switch,
/// start of play; then the panel after the last step. Panel 5 is the tips panel, whose button
/// completes the tutorial and counts it in "tutorialView".
/// </summary>
public class TutorialPanel : Behaviour
{
    public GameObject?[] panels = new GameObject?[6];
    /// <summary>HUD buttons hidden on start; 5 and 6 are revealed by the steps.</summary>
    public GameObject?[] btns = System.Array.Empty<GameObject?>();
    public GameObject? sound;

    protected override void Start()
    {
        disableAll();
        Time.timeScale = 1f;
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    public void tapTouchArea()
    {
        Show(panels[0], false);
        Show(Btn(5), true);
        Show(panels[1], true);
    }

    public void tapFireArea()
    {
        Show(panels[1], false);
        Show(panels[2], true);
        Show(Btn(6), true);
    }

    public void tapSwitchWeaponArea()
    {
        Show(panels[2], false);
        Show(panels[3], true);
        Show(Btn(6), true);
    }

    public void tapSwitchPlay()
    {
        Show(panels[3], false);
        Show(panels[4], true);
    }

    public void ShowTips()
    {
        StoreManager.AddTo(Prefs, PrefKeys.tutorialView, 1);
        Show(panels[5], false);
        Time.timeScale = 1f;
    }

    public void disableAll()
    {
        foreach (var b in btns) b?.SetActive(false);
    }

    GameObject? Btn(int i) => i < btns.Length ? btns[i] : null;
}
