using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// Shows the medikit and armour buttons and their pop-ups. Slots of <see cref="healthObjs"/>:
/// 0 medikit pop-up, 1 medikit button, 2 armour pop-up, 3 armour button, 4 armour bar.
/// </summary>
public class HealthTutorial : Behaviour
{
    public GameObject?[] healthObjs = new GameObject?[5];
    /// <summary>The tip panel, which gives way to a supply pop-up (they share the top of the view).</summary>
    public GameObject? tip;
    public GameObject? sound;

    protected override void Awake() => UniversalController.Instance.ref_healthTutorial = this;

    // the other slots are part of every scene that has this component; only the medikit
    // button may be missing (a scene without medikits)
    GameObject Slot(int i) => healthObjs[i] ?? throw new InvalidOperationException($"HealthTutorial slot {i} is not set.");

    /// <summary>The medikit or the armour pop-up is on screen (the player takes no hits meanwhile).</summary>
    public bool popUpShown => Shown(0) || Shown(2);

    bool Shown(int i) => i < healthObjs.Length && healthObjs[i] is { } go && !go.IsDestroyed && go.activeInHierarchy;

    public void showHealthPopUp()
    {
        tip?.SetActive(false);
        Slot(0).SetActive(true);
    }

    public void taponHealthPOpUp()
    {
        Time.timeScale = 1f;
        Slot(0).SetActive(false);
        Slot(1).SetActive(true);
    }

    public void showhealthBtnOnly()
    {
        if (healthObjs.Length > 1 && healthObjs[1] is { } btn) btn.SetActive(true);
    }

    public void showArmourPopUp()
    {
        tip?.SetActive(false);
        Slot(2).SetActive(true);
    }

    public void taponArmourPOpUp()
    {
        Time.timeScale = 1f;
        Slot(2).SetActive(false);
        Slot(3).SetActive(true);
        Slot(4).SetActive(true);
    }

    public void tapOnArmourJustActiveBtn()
    {
        Time.timeScale = 1f;
        Slot(2).SetActive(false);
        Slot(3).SetActive(true);
    }

    public void showARmourBtnOnly()
    {
        var health = FindObjectOfType<PlayerHealth>();
        if (health is not null) health.isShield = true;
        Slot(4).SetActive(true);
        Slot(3).SetActive(true);
    }

    public void ShowJustArmourButton() => Slot(3).SetActive(true);

    public void ConsumedArmour()
    {
        var health = FindObjectOfType<PlayerHealth>();
        if (health is not null) health.isShield = true;
        Slot(4).SetActive(true);
        Slot(3).SetActive(false);
    }
}
