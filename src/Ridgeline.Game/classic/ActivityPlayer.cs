using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The convoy player on the object tagged "Player": health and shield, what a vehicle's shot
/// costs, and the stop of the game while the binoculars are up. It holds the two mission
/// briefings that the start panel types out.
/// </summary>
public class ActivityPlayer : Behaviour, IConvoyPlayer
{
    public int playerHealth = 100;
    public int shieldHealth = 100;
    public static bool isShield;
    static readonly int _reset = StaticState.Register(() => isShield = false);

    public Template? painFadeObj;
    public Color PainColor = new(0.75f, 0f, 0f, 0.5f);
    public int totalEnemiesOfThisLevel;
    public bool is_move;
    public bool is_Click_Binocular;
    public ZoomCamera? zoomCam;
    public GameObject[] look = Array.Empty<GameObject>();
    /// <summary>The binocular control whose lowering ends the stop.</summary>
    public IBinocularState? binocular;

    /// <summary>Phrase ids of the briefings of mission 1 and of missions 2 and 3.</summary>
    public string wholeText = "convoy_briefing_1";
    public string wholeTextMission2 = "convoy_briefing_2";
    /// <summary>Seconds per typed character of the briefing.</summary>
    public const float WAIT_TIME = 0.03f;
    public int briefingFontSize;

    readonly List<GameObject> _quads = new();
    PainFade? _pain;

    int IConvoyPlayer.playerHealth => playerHealth;
    int IConvoyPlayer.shieldHealth => shieldHealth;
    bool IConvoyPlayer.ShieldUp => isShield;
    bool IConvoyPlayer.is_Click_Binocular { get => is_Click_Binocular; set => is_Click_Binocular = value; }
    int IConvoyPlayer.totalEnemiesOfThisLevel => totalEnemiesOfThisLevel;

    protected override void Start()
    {
        _ = _reset;
        isShield = false;
        briefingFontSize = Runtime.Screen.width / 30;
        SettingsGame.SetGameStatus(1);
        var sp = FindWithTag("spawn")?.GetComponent<spawner>();
        totalEnemiesOfThisLevel = sp?.max_number_of_traffic ?? 0;
        Prefs.SetInt(PrefKeys.StopCars, 0);
    }

    protected override void Update()
    {
        // the binoculars came down: the mission runs on (the exit button leaves time and the starting flag to us)
        if (is_Click_Binocular && binocular is { showBinoculra: false } && !InGameGUI.HaltsFire) ResumeAfterBinoculars();
    }

    public void ResumeAfterBinoculars()
    {
        is_Click_Binocular = false;
        is_move = false;
        InGameGUI.game_starting = false;
        Time.timeScale = 1f;
    }

    /// <summary>A vehicle's shot: the shield takes it while up, else health; 0 means 1.</summary>
    public void DecreaseHealth(int damage)
    {
        int amount = damage == 0 ? 1 : damage;
        if (isShield)
        {
            shieldHealth -= amount;
            if (shieldHealth <= 0) isShield = false;
            return;
        }
        if (playerHealth <= 0)
        {
            playerHealth = 0;
            Lost();
            return;
        }
        playerHealth -= amount;
        Flash();
        if (playerHealth <= 0) Lost();
    }

    void Lost() => FindWithTag("game_gui")?.SendMessage("user_lost_the_game");

    void Flash()
    {
        if (_pain == null || _pain!.IsDestroyed)
        {
            if (painFadeObj is null) return;
            _pain = Instantiate(painFadeObj).GetComponent<PainFade>();
        }
        _pain?.FadeIn(PainColor, 0.75f);
    }

    /// <summary>The binoculars went up: the game stands still and counts as starting.</summary>
    public void callDoWait()
    {
        is_move = true;
        is_Click_Binocular = true;
        InGameGUI.game_starting = true;
        Time.timeScale = 0f;
    }

    /// <summary>A mine went off with the binoculars up: markers off, view back, hint done; buttons and frame stay.</summary>
    public void ExitBinocularonBlast()
    {
        SetQuads(false);
        zoomCam?.ZoomOut();
        if (SettingsGame.GetGameTutorial() == 0) SettingsGame.SetGameTutorial(1);
    }

    /// <summary>Called when a mine goes off with the binoculars down; there is nothing to put away.</summary>
    public void HideBinocular() { }

    /// <summary>The shield supply was spent: the shield is up and full.</summary>
    public void RaiseShield()
    {
        isShield = true;
        shieldHealth = 100;
    }

    void SetQuads(bool on)
    {
        _quads.Clear();
        Runtime.FindGameObjectsWithTag("Quad", _quads);
        look = _quads.ToArray();
        foreach (var q in look)
        {
            var r = q.GetComponent<MeshRenderer>();
            if (r is not null) r.enabled = on;
        }
    }
}
