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
    /// <summary>The view and the controls the steps watch, so each step moves on when the player does what it says.</summary>
    public MouseLooking2? look;
    public InGameclicks? clicks;
    /// <summary>Degrees the view must turn (by a drag or the mouse look) before the look step counts as done.</summary>
    public float lookDoneDegrees = 12f;

    const int LookStep = 0, FireStep = 1, SwitchStep = 2;
    int _watched = -1;
    float _yaw0, _pitch0;
    int _shots0;
    bool _rockets0;

    protected override void Start()
    {
        disableAll();
        Time.timeScale = 1f;
    }

    /// <summary>The walk-through step shown now (0 look, 1 fire, 2 switch, 3 play, 4 start), −1 with none.</summary>
    public int currentStep
    {
        get
        {
            if (!gameObject.activeInHierarchy) return -1;
            for (int i = 0; i < 5 && i < panels.Length; i++)
                if (panels[i] is { } p && p.activeSelf) return i;
            return -1;
        }
    }

    protected override void Update()
    {
        int step = currentStep;
        if (step != _watched)
        {
            // what the step asks for is measured from the moment it shows
            _watched = step;
            if (look is not null) { _yaw0 = look.rotationX; _pitch0 = look.rotationY; }
            if (clicks is not null) { _shots0 = clicks.launches[1]; _rockets0 = Shown(clicks.misile_btn); }
            return;
        }
        switch (step)
        {
            case LookStep when look is not null:
                if (MathF.Abs(look.rotationX - _yaw0) + MathF.Abs(look.rotationY - _pitch0) >= lookDoneDegrees) tapTouchArea();
                break;
            case FireStep when clicks is not null:
                // the first round out of the mini-gun: the player has held FIRE
                if (clicks.launches[1] > _shots0) tapFireArea();
                break;
            case SwitchStep when clicks is not null:
                if (Shown(clicks.misile_btn) != _rockets0) tapSwitchWeaponArea();
                break;
        }
    }

    static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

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
