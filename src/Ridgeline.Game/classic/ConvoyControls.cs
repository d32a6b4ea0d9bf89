using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The convoy screen's own buttons beside fire (air strike, mine, shield, homing round) and the
/// desktop's keys, mouse and gamepad for all of them. A key does only what its button could:
/// it works while that button is shown and the mission runs.
/// </summary>
public class ConvoyControls : Behaviour, IScreenLayer
{
    public InGameGUI? gui;
    public ShootBtn? shoot;
    public BinocularBtn? binocular;
    public BinocularExitBtn? binocularExit;
    public AirStrike? airStrike;
    public MineBombCalling? mines;
    public PlayerShield? shield;
    public MissileAnim? flare;
    public MouseLook2? look;
    public ZoomInOut? zoomIn, zoomOut;
    public Camera? cam;
    public crosshair_testing? crosshair;
    /// <summary>The gun models in front of the view, put away while the binoculars are up.</summary>
    public GameObject? viewModels;
    /// <summary>Closes the view slowly on a won mission.</summary>
    public ZoomFunction? zoomFunction;
    /// <summary>The homing rifle round (<see cref="mine_bullet"/>) the R key sends at the vehicle under the crosshair.</summary>
    public Template? homingRound;
    public float homingInterval = 0.8f;
    public const float HomingReach = 1500f;

    public ScreenTexture fire = new(), airBtn = new(), mineBtn = new(), shieldBtn = new(), homingBtn = new();

    public float mouseDegreesPerPixel = 0.12f;
    public float stickYawSpeed = 90f, stickPitchSpeed = 60f, stickDeadZone = 0.15f;

    float _nextHoming;
    readonly Rect[] _zoomDesign = { new(1186, 130, 70, 70), new(1186, 210, 70, 70) };

    /// <summary>Air strikes the button can call: the level's own, and those bought in the store.</summary>
    public int AirStrikesOnHand => (airStrike?.airStrikeCount ?? 0) + Prefs.GetInt(PrefKeys.AirStrikeCount, 0);

    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    bool Running => !InGameGUI.Idle;

    /// <summary>
    /// Calls the jet. When the level's own strikes ("AirStrike") are spent, one bought in the
    /// store ("AirStrikeCount") is moved over first, so a bought strike is spent only when called.
    /// </summary>
    public bool CallAirStrike()
    {
        if (airStrike is null || !Running || !fire.shown) return false;
        var jet = airStrike.airStrikeShadow;
        if ((jet is not null && jet.activeSelf) || airStrike.IsInvoking(nameof(AirStrike.StartAirStrikeAfterDelay))) return false;
        if (airStrike.airStrikeCount <= 0)
        {
            int owned = Prefs.GetInt(PrefKeys.AirStrikeCount, 0);
            if (owned <= 0) return false;
            Prefs.SetInt(PrefKeys.AirStrikeCount, owned - 1);
            airStrike.StartAirStrikeAdd(1);
        }
        airStrike.StartAirStrike();
        flare?.FireAnimActive();
        return true;
    }

    public bool ArmMine()
    {
        if (mines is null || !Running || !fire.shown || mines.mineBombCount <= 0) return false;
        if ((mines.mineBombGO is { } m && m.activeSelf) || mines.IsInvoking(nameof(MineBombCalling.StartMineBombAfterDelay))) return false;
        mines.StartMineBomb();
        return true;
    }

    public bool UseShield()
    {
        if (shield is null || !Running || !fire.shown || shield.shieldCount <= 0 || ActivityPlayer.isShield) return false;
        shield.StartShield();
        return true;
    }

    /// <summary>Whether the next homing round may leave (they come one per <see cref="homingInterval"/>).</summary>
    public bool HomingReady => homingRound is not null && Time.time >= _nextHoming;

    /// <summary>Sends a homing round at the vehicle under the crosshair, if any.</summary>
    public bool FireHoming()
    {
        if (homingRound is null || cam is null || !Running || !fire.shown || Time.time < _nextHoming) return false;
        var ray = cam.ScreenPointToRay(new Vector2(Runtime.Screen.width / 2, Runtime.Screen.height / 2));
        var physics = Runtime.GetSystem<PhysicsWorld>();
        if (physics is null || !physics.Raycast(ray, out var hit, HomingReach, crosshair_testing.ViewMask)) return false;
        var vehicle = hit.collider.attachedObject.GetComponentInParent<car_AI>();
        if (vehicle is null) return false;
        _nextHoming = Time.time + homingInterval;
        var round = Instantiate(homingRound, cam.transform.position + cam.transform.forward * 2f, cam.transform.rotation);
        var b = round.GetComponent<mine_bullet>();
        if (b is not null) b.target = vehicle.transform;
        return true;
    }

    /// <summary>Degrees the view starts below the horizon, onto the road.</summary>
    public float startPitch = -14f;
    bool _pitched;

    protected override void Update()
    {
        int w = Runtime.Screen.width, h = Runtime.Screen.height;
        if (!_pitched && look is not null)
        {
            _pitched = true;
            look.Turn(0f, startPitch);
        }
        // the zoom buttons are pixel rectangles of their own: keep them on the design canvas
        var area = DesignArea.Of(Runtime, w, h);
        if (zoomIn is not null) zoomIn.guiBtn = area.ToScreen(_zoomDesign[0]);
        if (zoomOut is not null) zoomOut.guiBtn = area.ToScreen(_zoomDesign[1]);
        bool showExtras = fire.shown && Running;
        bool glassesUp = binocular is { showBinoculra: true };
        if (viewModels is not null && viewModels.activeSelf == glassesUp) viewModels.SetActive(!glassesUp);
        // the crosshair (and its golden bullet) only while the player can fire
        if (crosshair is not null && crosshair.enabled != showExtras) crosshair.enabled = showExtras;
        if (zoomFunction is not null && !zoomFunction.enabled && InGameGUI.game_end && gui is { game_status: true }) zoomFunction.enabled = true;
        airBtn.shown = mineBtn.shown = shieldBtn.shown = homingBtn.shown = showExtras;
        if (zoomIn is not null) zoomIn.enabled = showExtras;
        if (zoomOut is not null) zoomOut.enabled = showExtras;
        if (airStrike is not null) airBtn.count = AirStrikesOnHand;
        if (mines is not null) mineBtn.count = mines.mineBombCount;
        if (shield is not null) shieldBtn.count = shield.shieldCount;

        var input = Input;
        bool pad = input.gamepadConnected;
        Taps(input, w, h);

        if (gui is not null)
        {
            bool pauseKey = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || (pad && input.GetButtonDown(GamepadButton.Start));
            if (pauseKey)
            {
                if (InGameGUI.is_paused) gui.Resume();
                else if (!InGameGUI.game_end) gui.PauseClick();
                else gui.EndMenu();
            }
            bool ok = input.GetKeyDown(Key.Enter) || (pad && input.GetButtonDown(GamepadButton.South));
            if (ok && InGameGUI.game_end)
            {
                if (gui.game_status) gui.NextOrReplay(); else gui.RestartLevel();
                return;
            }
        }
        if (InGameGUI.HaltsFire) return;

        // binoculars: B or the pad's Y, up and down
        if (input.GetKeyDown(Key.B) || (pad && input.GetButtonDown(GamepadButton.North)))
        {
            if (binocularExit is not null && binocularExit.guiBtnActive.shown) binocularExit.Lower();
            else if (binocular is not null && Running) binocular.Raise();
        }
        // the game stands still behind the binoculars, but the view turns with the same drag, mouse and stick
        if (glassesUp && !InGameGUI.HaltsFire) Look(input, pad);
        if (!Running) return;

        if (!glassesUp) Look(input, pad);
        bool fireHeld = input.GetKey(Key.Space) || input.GetKey(Key.LeftControl) || (pad && input.GetAxis(GamepadAxis.RightTrigger) > 0.5f);
        if (fireHeld && fire.shown) shoot?.ButtonPressedAction();
        if (input.GetKeyDown(Key.F) || (pad && input.GetButtonDown(GamepadButton.LeftShoulder))) CallAirStrike();
        if (input.GetKeyDown(Key.M) || (pad && input.GetButtonDown(GamepadButton.RightShoulder))) ArmMine();
        if (input.GetKeyDown(Key.E) || (pad && input.GetButtonDown(GamepadButton.East))) UseShield();
        if (input.GetKeyDown(Key.R) || (pad && input.GetButtonDown(GamepadButton.West))) FireHoming();
        float wheel = input.mouseScrollDelta;
        if (showExtras && (wheel > 0f || input.GetKeyDown(Key.Z))) zoomIn?.ButtonPressedAction();
        if (showExtras && (wheel < 0f || input.GetKeyDown(Key.X))) zoomOut?.ButtonPressedAction();
    }

    void Taps(InputState input, int w, int h)
    {
        if (!input.GetMouseButtonDown(0)) return;
        var p = input.mousePosition;
        if (airBtn.Hit(p, w, h)) CallAirStrike();
        else if (mineBtn.Hit(p, w, h)) ArmMine();
        else if (shieldBtn.Hit(p, w, h)) UseShield();
        else if (homingBtn.Hit(p, w, h)) FireHoming();
    }

    void Look(InputState input, bool pad)
    {
        if (look is null) return;
        var settings = GameSettings.For(Runtime).current;
        // slower through the zoom; real time, since the binoculars stop the game
        float sens = settings.mouseSensitivity * (cam is not null ? cam.fieldOfView / 60f : 1f);
        var looking = new LookInput { mouseDegreesPerPixel = mouseDegreesPerPixel, stickYawSpeed = stickYawSpeed, stickPitchSpeed = stickPitchSpeed, stickDeadZone = stickDeadZone };
        var turn = looking.Read(input, pad, sens, settings.invertY, Time.unscaledDeltaTime);
        if (turn != Vector2.Zero) look.Turn(turn.X, turn.Y);
    }

    public int SortOrder => 15;
    public bool LayerVisible => isActiveAndEnabled;

    public void Draw(IPainter2D p)
    {
        if (InGameGUI.Idle) return;
        bool held = Input.GetKey(Key.Space) || Input.GetMouseButton(0) && fire.Touched(Input, p.ScreenWidth, p.ScreenHeight);
        fire.Draw(p, held);
        airBtn.Draw(p);
        mineBtn.Draw(p);
        shieldBtn.Draw(p);
        homingBtn.Draw(p);
    }
}
