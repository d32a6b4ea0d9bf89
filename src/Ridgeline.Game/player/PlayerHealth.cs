using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// The player's health and armour shield, shown on two bars. Every enemy hit costs exactly one
/// point (of the shield while armour is on), flashes the screen red, and at 0 health fails the
/// level. Levels 1 and 2 hook the medikit tutorial and the armour gift onto the hits.
/// </summary>
public class PlayerHealth : Behaviour, IPlayerRevival
{
    /// <summary>The level being played; the gameplay scene sets it (the selection's level otherwise).</summary>
    public LevelContext? levelContext;
    public int playerHealth = 100;
    public int playerShield = 100;
    public bool isShield;
    public bool player_isAlive = true;
    public Image? heakthBar, armour_heakthBar;
    public Image? heakthBarColor, armour_heakthBarColor;
    public Template? painFadeObj;
    public Color PainColor = new(0.75f, 0f, 0f, 0.5f);
    public TweenRotation? tweenRotation;
    public int healhtTutorialCounter, armourTutorialCounter;
    public Vector3 CurrentPosition;

    /// <summary>The three states of the colour images.</summary>
    public Color greenColor = new(0.24f, 0.8f, 0.3f), yellowColor = new(0.98f, 0.8f, 0.16f), redColor = new(0.9f, 0.18f, 0.14f);

    /// <summary>
    /// One point of a 100-point bar: 30 hits bring the fill from 1 to about 0.7.
    /// </summary>
    public const float BarStep = 0.01f;
    /// <summary>
    /// Seconds of game time, since PainFade measures its fade with Time.time.
    /// </summary>
    public const float FlashLength = 0.75f;

    protected override void Start()
    {
        FindWithTag("SoundController")?.SendMessage("IngameMusicPlay");
        UniversalController.Instance.ref_PlayerHealth = this;
        if (heakthBar != null) heakthBar!.fillAmount = 1f;
        if (armour_heakthBar != null) armour_heakthBar!.fillAmount = 1f;
        Paint(heakthBarColor, greenColor);
        Paint(armour_heakthBarColor, greenColor);
        player_isAlive = true;
        playerHealth = 100;
        playerShield = 100;
    }

    static void Paint(Image? img, Color c)
    {
        if (img != null) img!.color = c;
    }

    /// <summary>One hit; <paramref name="damage"/> is ignored.</summary>
    public void DecreaseHealth(int damage)
    {
        if (playerHealth < 1)
        {
            playerHealth = 0;
            Die();
            return;
        }
        // a tutorial note over the fight: the player reads it without being shot to pieces
        if (TutorialNoteShown()) return;
        if (isShield)
        {
            playerShield -= 1;
            if (armour_heakthBar != null) armour_heakthBar!.fillAmount -= BarStep;
            if (playerShield <= 0) isShield = false;
        }
        else
        {
            playerHealth -= 1;
            if (heakthBar != null) heakthBar!.fillAmount -= BarStep;
        }

        int level = (levelContext ?? GameController.Instance.Level).Level;
        if (playerHealth <= 70 && level == 1)
        {
            if (Prefs.GetInt(PrefKeys.HealthTutorial, 0) > 0) return;
            StoreManager.AddTo(Prefs, PrefKeys.HealthTutorial, 1);
            var tut = UniversalController.Instance.ref_healthTutorial;
            if (tut != null) tut!.SendMessage("showHealthPopUp");
            RefreshCounters();
        }
        if (playerHealth <= 90 && level == 2)
        {
            if (Prefs.GetInt(PrefKeys.Armourutorial, 0) > 0) return;
            var store = GameController.Instance.storeManager;
            if (store != null) store!.setArmourPurchased(1);
            else Log.WarnOnce("playerhealth-nostore", "PlayerHealth: no store manager; the level-2 armour gift is not recorded.");
            RefreshCounters();
        }

        if (playerHealth >= 30 && playerHealth <= 69) Paint(heakthBarColor, yellowColor);
        if (playerHealth >= 0 && playerHealth <= 29) Paint(heakthBarColor, redColor);

        if (painFadeObj is not null)
        {
            var flash = Instantiate(painFadeObj);
            flash.GetComponent<PainFade>()?.FadeIn(PainColor, FlashLength);
        }

        if (playerHealth > 0) return;
        Die();
    }

    /// <summary>The tip, or the medikit or armour pop-up, is on screen (before the tap to play nobody fires).</summary>
    static bool TutorialNoteShown()
    {
        var tut = UniversalController.Instance.ref_healthTutorial;
        if (tut != null && tut!.popUpShown) return true;
        var controls = UniversalController.Instance.ref_IngameClicks;
        return controls != null && controls!.tipShown;
    }

    /// <summary>
    /// The flag drops before the level is failed, so whatever the handler runs already sees a dead
    /// player; MouseLooking2 stops turning the view on the same flag.
    /// </summary>
    void Die()
    {
        player_isAlive = false;
        UniversalController.Instance.ref_GameStatehandler?.game_LevelFailed(true);
    }

    static void RefreshCounters()
    {
        var controls = UniversalController.Instance.ref_IngameClicks;
        // The method is found by its name in a string, so renaming it on the receiver would not
        // show up as a compile error here.
        if (controls != null) controls!.SendMessage("UpdateAllLabels");
    }

    public void ReviveHealth()
    {
        ResetHealth();
        if (!IsDestroyed) player_isAlive = true;
    }

    public void ResetHealth()
    {
        playerHealth = 100;
        if (heakthBar != null) heakthBar!.fillAmount = 1f;
        Paint(heakthBarColor, greenColor);
    }

    /// <summary>
    /// Sets isShield, which makes DecreaseHealth spend these points before health.
    /// </summary>
    public void ResetArmour(int health)
    {
        playerShield = health;
        isShield = true;
        if (armour_heakthBar != null) armour_heakthBar!.fillAmount = 1f;
    }

    /// <summary>Turns the player back to the starting pose after a continue.</summary>
    public void ResetPlayerPosition_By_Tween()
    {
        if (tweenRotation == null) return;
        // Rewinding first makes the turn play from its beginning after each continue.
        tweenRotation!.ResetToBeginning();
        tweenRotation.PlayForward();
    }
}
