using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Player;

/// <summary>
/// The on-screen controls of the gameplay scene: tap to play, pause, the held fire button,
/// the weapon switch, the missile, medikit and armour buttons with their counters, and the
/// store shortcut. Launcher 1 of the weapon controller is the mini-gun, launcher 0 the
/// rocket launcher. The end-of-level panel calls live in InGameclicks.Outcome.cs.
/// </summary>
public partial class InGameclicks : Behaviour, ILevelScreens
{
    /// <summary>
    /// Seconds of game time that must be exceeded between automatic shots. Update tests it once a
    /// frame, so frames of 0.1 s give a shot every second frame, 0.2 s apart.
    /// </summary>
    public const float AutoFireInterval = 0.15f;

    public WeaponController? ref_weaponController;
    public float fireTimer;
    /// <summary>
    /// Missiles that come with the level, read once in Start from PlayerWeaponsAmmos. The label
    /// shows them added to storeMissiles: 2 here and 3 in the store read as 5.
    /// </summary>
    public int missileAvailabel;
    public int storeMissiles;
    public int healthAvailabel;
    /// <summary>
    /// Holds the index of the selected armour, not a quantity; -1 means none is selected.
    /// </summary>
    public int armourAvailabel;
    public int tutorialLimit;

    public Label? missileLable, healthLable, armourLable;
    public GameObject? machine_btn, misile_btn;
    public GameObject? machine, missiler;
    public GameObject? switch2mini, switch2missile;
    public GameObject? Aim_M_G, Aim_R_L;
    public GameObject? tapPanel, tipPanel;
    public GameObject? tutorialpanels, basicPanel;
    public GameObject? PausePanel;
    public GameObject? ref_store;
    public GameObject? sound;

    // present on the component, read by nothing
    public int[] missileLimit = System.Array.Empty<int>();
    public GameObject? switcher, Loading;

    /// <summary>Launch requests made by the controls, per launcher index (the bot and tests read it).</summary>
    public readonly int[] launches = new int[2];

    StoreManager? _store;

    /// <summary>The persistent inventory; made here when the scene was opened without the menus.</summary>
    public StoreManager store
    {
        get
        {
            // engine test on purpose: a store removed with an old scene counts as missing
            if (_store != null) return _store;
            _store = GameController.Instance.storeManager;
            if (_store == null)
            {
                _store = Runtime.CreateObject("StoreManager").AddComponent<StoreManager>();
            }
            return _store;
        }
    }

    protected override void Awake()
    {
        tutorialLimit = Prefs.GetInt(PrefKeys.tutorialView, 0);
        if (tutorialLimit < 2) tutorialpanels?.SetActive(true);
        else basicPanel?.SetActive(true);
        // Play stays frozen behind the opening panels until TaptoPlay sets the scale back to 1.
        Time.timeScale = 0f;
        misile_btn?.SetActive(false);
        missiler?.SetActive(false);
        machine?.SetActive(true);
        canFire = false;
        UniversalController.Instance.ref_IngameClicks = this;
        FindObjectOfType<SoundController>()?.PlayGamePlayMusic();
    }

    protected override void OnEnable()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.CanvasObj = gameObject;
            ads.SetEvent("GamePlay");
        }
    }

    protected override void Start()
    {
        FindWithTag("Admob")?.SendMessage("HideBanner");
        sound = FindWithTag("SoundController");
        var ammos = FindObjectOfType<PlayerWeaponsAmmos>();
        missileAvailabel = ammos is not null ? ammos.getmyMissiles() : 0;
        storeMissiles = store.GetMissileCount();
        SetText(missileLable, missileAvailabel + storeMissiles);
        healthAvailabel = store.GetMediPackCount();
        SetText(healthLable, healthAvailabel);
        armourAvailabel = store.GetSelectedArmour();
        SetText(armourLable, ArmourShown(store, armourAvailabel));
        AdsManager.Instance?.ShowAdmobBannerBottom();
    }

    protected override void Update()
    {
        if (!canFire) return;
        float now = Time.time;
        if (now - fireTimer > AutoFireInterval)
        {
            machineFire();
            fireTimer = now;
        }
    }

    // ---- buttons ----

    public void TaptoPlay()
    {
        ButtonSound();
        Time.timeScale = 1f;
        tapPanel?.SetActive(false);
        // Awake sets only some of the weapon objects; this brings both sets into the mini-gun
        // state, which switchWeapon relies on.
        setMachineSettings();
        FindObjectOfType<spawner>()?.GenerateEnemies();
        car_AI.timeLeft = Time.time;
        var tutorial = UniversalController.Instance.ref_healthTutorial;
        if (tutorial is not null)
        {
            if (store.GetMediPackCount() > 0) tutorial.showhealthBtnOnly();
            if (store.GetSelectedArmour() != -1) tutorial.ShowJustArmourButton();
        }
        Invoke(nameof(showTip), 7f);
        // play time for the ad network's pacing counts from the first level's start
        Runtime.System<Ridgeline.Engine.Services.HouseAds>().LevelStarted();
    }

    public void pauseClick()
    {
        ButtonSound();
        Time.timeScale = 0f;
        PausePanel?.SetActive(true);
        AdsManager.Instance?.OnGamePause();
    }

    public void OnPressedState()
    {
        canFire = true;
        // Starting the timer at the press delays the first automatic shot until the button has
        // been held for more than 0.15 s.
        fireTimer = Time.time;
    }

    public void OnReleaseState() => canFire = false;

    public void switchWeapon()
    {
        ButtonSound();
        canFire = false;
        // The active button is the only record of which weapon is selected. The else matters:
        // setMissilesSettings activates misile_btn, so a separate second test would switch
        // straight back to the mini-gun.
        if (machine_btn is not null && machine_btn.activeInHierarchy) setMissilesSettings();
        else if (misile_btn is not null && misile_btn.activeInHierarchy) setMachineSettings();
    }

    public void missileFire()
    {
        // Level missiles go first, and only stored ones are deducted from the inventory. With 1
        // level missile and 2 stored, the label runs 3, 2, 1, 0; the second and third shots each
        // take one from the store, and a fourth press opens the store panel without launching.
        if (missileAvailabel > 0)
        {
            missileAvailabel--;
            SetText(missileLable, storeMissiles + missileAvailabel);
        }
        else if (storeMissiles > 0)
        {
            storeMissiles--;
            store.GiveMissile(-1);
            SetText(missileLable, missileAvailabel + storeMissiles);
        }
        else
        {
            storeCall();
            return;
        }
        Launch(0);
    }

    public void resetHealth()
    {
        if (Constants.isSoundOn()) ButtonSound();
        // Decides from the cached count, not the store, so a medikit gained elsewhere is usable
        // only after UpdateMedi has run.
        if (healthAvailabel <= 0)
        {
            storeCall();
            return;
        }
        healthAvailabel--;
        store.GiveMediPack(-1);
        SetText(healthLable, healthAvailabel);
        FindObjectOfType<PlayerHealth>()?.ResetHealth();
    }

    public void resetArmour()
    {
        armourAvailabel = store.GetSelectedArmour();
        ButtonSound();
        if (armourAvailabel == -1)
        {
            storeCall();
            return;
        }
        // The index was copied into armourAvailabel above, so clearing the selection here does not
        // lose it for the table lookup below. Clearing it also makes the next press open the store
        // until another armour is selected.
        store.SetSelectedArmour(-1);
        // The table needs at least one entry, because the fallback reads index 0.
        var table = store.armourPackItemCount;
        // an id outside the table is a broken save: treat it as the weakest armour
        int amount = armourAvailabel >= 0 && armourAvailabel < table.Length ? table[armourAvailabel] : table[0];
        UniversalController.Instance.ref_healthTutorial?.ConsumedArmour();
        FindObjectOfType<PlayerHealth>()?.ResetArmour(amount);
    }

    public void storeCall()
    {
        // Nothing in this method restarts time; play stays frozen until other code sets the scale
        // again.
        Time.timeScale = 0f;
        ref_store?.SetActive(true);
    }

    public void showheyzAd() { }

    // ---- weapon sets ----

    public void setMachineSettings()
    {
        SetSet(mini: true);
    }

    public void setMissilesSettings()
    {
        // Update launches the mini-gun whichever set is shown, so a fire button still held would
        // keep it shooting after the change to rockets.
        canFire = false;
        SetSet(mini: false);
    }

    void SetSet(bool mini)
    {
        // The two groups get opposite states, so one call both shows one weapon and hides the
        // other. Objects left unassigned are skipped.
        switch2mini?.SetActive(mini);
        machine?.SetActive(mini);
        machine_btn?.SetActive(mini);
        Aim_M_G?.SetActive(mini);
        switch2missile?.SetActive(!mini);
        missiler?.SetActive(!mini);
        misile_btn?.SetActive(!mini);
        Aim_R_L?.SetActive(!mini);
    }

    public void machineFire() => Launch(1);

    /// <summary>Seconds the tip stays up when nobody closes it: a tip, not a wall in front of the fight.</summary>
    public const float TipSeconds = 8f;

    public void showTip()
    {
        tipPanel?.SetActive(true);
        Invoke(nameof(hideTip), TipSeconds);
    }

    /// <summary>Takes the tip down unanswered; only its own button counts the tutorial as seen.</summary>
    public void hideTip() => tipPanel?.SetActive(false);

    /// <summary>The tip is on screen (the player takes no hits meanwhile).</summary>
    public bool tipShown => tipPanel is not null && !tipPanel.IsDestroyed && tipPanel.activeInHierarchy;

    void Launch(int index)
    {
        // Counts the request before the controller is consulted, so it registers even when no
        // controller is assigned. The index must be 0 or 1, the size of the array.
        launches[index]++;
        ref_weaponController?.LaunchWeapon(index);
    }

    // ---- counters ----

    public void UpdateAllLabels()
    {
        // The medikit crate calls this method through SendMessage with its name as a string, so
        // renaming it here alone would break that refresh.
        UpdateMedi();
        UpdateArmour();
        updateMissile();
        var tutorial = UniversalController.Instance.ref_healthTutorial;
        if (tutorial is not null)
        {
            // A pick-up may have supplied the first medikit, so the buttons are offered again
            // here. They are only switched on; reaching zero does not hide them.
            if (store.GetMediPackCount() > 0) tutorial.showhealthBtnOnly();
            if (store.GetSelectedArmour() != -1) tutorial.ShowJustArmourButton();
        }
    }

    public void updateAmmos(int currentAmmos)
    {
        // Despite its name, the argument selects which counter to refresh: 0 missiles, 1 medikits,
        // 2 armour. Other values do nothing.
        switch (currentAmmos)
        {
            case 0: updateMissile(); break;
            case 1: UpdateMedi(); break;
            case 2: UpdateArmour(); break;
        }
    }

    public void updateMissile()
    {
        // Only the stored part is read again; level missiles already fired stay spent.
        storeMissiles = store.GetMissileCount();
        SetText(missileLable, missileAvailabel + storeMissiles);
    }

    public void UpdateMedi()
    {
        healthAvailabel = store.GetMediPackCount();
        SetText(healthLable, healthAvailabel);
    }

    public void UpdateArmour()
    {
        armourAvailabel = store.GetSelectedArmour();
        SetText(armourLable, ArmourShown(store, armourAvailabel));
    }

    /// <summary>The armour counter as a player reads it: the shield points the selected armour gives, 0 with none.</summary>
    public static int ArmourShown(StoreManager store, int type)
    {
        var table = store.armourPackItemCount;
        // The range test also covers -1, so no selection shows 0, while index 1 shows the points
        // in table[1].
        return type >= 0 && type < table.Length ? table[type] : 0;
    }

    static void SetText(Label? label, int value)
    {
        if (label is not null) label.text = Counter(value);
    }

    // counters change a few times a level; the small table keeps the common ones allocation-free
    static readonly string[] _numbers = MakeNumbers();
    static string[] MakeNumbers()
    {
        // 101 entries cover 0 to 100 inclusive; Counter formats anything else, such as 101 or -1,
        // on demand.
        var n = new string[101];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }
    static string Counter(int v) => v >= 0 && v < _numbers.Length ? _numbers[v] : v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The sound controller is looked up by tag at each press, and a scene without one simply stays
    /// silent.
    /// </summary>
    void ButtonSound() => FindWithTag("SoundController")?.SendMessage("ButtonSoundPlay");
}

