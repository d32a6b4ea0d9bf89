/*
 * Builds a whole convoy level from the stored mission and level numbers and returns its main
 * objects as a ConvoyParts, also kept in Last. The one-argument Build clamps the mission and calls
 * the other, which lays the battlefield, runs a helper for each group of objects and wires their
 * results together. Order matters: PlayerSide makes the Rig that the screen, controls and opening
 * cameras draw on, and MarkVehicles must register its vehicle callback before the column's pools
 * are filled. The fire button is one shared ScreenTexture, so hiding it through one holder hides
 * it for the others.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Classic;

/// <summary>What the convoy level's stages made.</summary>
public sealed record ConvoyParts(
    int Mission,
    int Level,
    BattlefieldParts Battlefield,
    InGameGUI Gui,
    ActivityPlayer Player,
    ConvoyControls Controls,
    BinocularBtn Binocular,
    BinocularExitBtn BinocularExit,
    AirStrike AirStrike,
    AirStrikeMovement Jet,
    MineBombCalling Mines,
    MineBomb Mine,
    ConvoyBriefing Briefing,
    SwitchCamera Opening,
    Camera Camera,
    MouseLook2 Look,
    time_controller Clock,
    color_controller Colours);

/// <summary>
/// "ConvoyGamePlay", the older convoy mode's level: the battlefield's valley and vehicles with
/// one convoy column, the convoy player on the ridge with binoculars, mines and air strikes, and
/// the immediate-mode convoy screen. Mission and level come from the convoy keys.
/// </summary>
public static class ConvoyScene
{
    public const string Name = "ConvoyGamePlay";
    /// <summary>
    /// Handed to MineBombCalling as its starting count. ConvoyControls.ArmMine refuses once that
    /// count is at zero.
    /// </summary>
    public const int MinesPerLevel = 2;
    /// <summary>Road distance from the convoy's entry to the mine: past it only once the whole column is on the road.</summary>
    public const float MineDistance = 175f;

    /// <summary>
    /// The column's pace until the ambush (the battlefield's creep from its second level on):
    /// the same on every convoy level, the first included, some 30 s from the entry to the mine.
    /// </summary>
    public static readonly float ColumnCruise = BattlefieldStage.CruiseSpeed(2);

    /// <summary>The colours of a colour level, in the order they are asked for.</summary>
    public static readonly Color[] ColourSchemes =
    {
        new(0.9f, 0.15f, 0.12f), new(0.2f, 0.45f, 0.95f), new(0.98f, 0.85f, 0.15f), new(0.25f, 0.85f, 0.3f), new(0.85f, 0.3f, 0.9f), new(0.95f, 0.55f, 0.15f),
    };

    /// <summary>What the last build made (for tests and the developer tools).</summary>
    public static ConvoyParts? Last { get; private set; }
    /// <summary>
    /// Registers the reset once, on first use of the class, so that a static-state reset lets go of
    /// the last level's objects.
    /// </summary>
    static ConvoyScene() => StaticState.Register(() => Last = null);

    /// <summary>
    /// An unset or odd mission key still gives a playable level: 0 becomes 1 and 5 becomes 3. The
    /// other overload writes the clamped number back to the key.
    /// </summary>
    public static void Build(GameRuntime runtime) => Build(runtime, Math.Clamp(SettingsGame.GetGameMission(), 1, ConvoyMissions.Count));

    /// <summary>
    /// Expects a mission from 1 to 3 and does not clamp it. The mission number is stored before any
    /// component is added, because several of them look it up for themselves.
    /// </summary>
    public static ConvoyParts Build(GameRuntime runtime, int mission)
    {
        Localization.GamePhrases.EnsureLoaded(runtime.Log);
        // the convoy components read the mission from its key
        Core.GamePrefs.Store.SetInt(PrefKeys.GameMission, mission);
        // Bound is one past the last level, hence the −1. For mission 2 the range is 11 to 20, so
        // a stored 5 plays level 11 and a stored 25 plays level 20.
        int level = Math.Clamp(ConvoyMissions.Level(mission), ConvoyMissions.FirstLevel(mission), ConvoyMissions.Bound(mission) - 1);
        // Read once and used for the whole build. Modes 1 and 2 are treated alike here: both turn
        // on the vehicle colours and the clock.
        int mode = ConvoyMissions.gameMode;
        // the older mode keeps its convoy to the first valley whatever its mission
        var battlefield = BattlefieldStage.Build(runtime, new LevelContext(mission, level), Valley.Default, poolEnemies: true);
        // the ridge game's level outcome is not here: the convoy screen decides
        UniversalController.Instance.ref_GameStatehandler = null;
        var valley = battlefield.Valley;
        // Three to six spawner entries, for example { 0, 3, 0 } for level 1. The same array goes
        // to the ConvoyColumn and to the pool filling at the end, so the pools match what is sent.
        var column = ConvoyMissions.Column(level);
        var columnGo = runtime.CreateObject("ConvoyColumn");
        var col = columnGo.AddComponent<ConvoyColumn>();
        // ConvoyColumn.Awake does nothing while target is null, so both fields have to be set
        // before it wakes.
        col.target = battlefield.Spawner;
        col.column = column;
        // The battlefield's failure trigger at the end of the road now reports a lost mission to
        // the "game_gui" object when something tagged "Enemy" enters it.
        battlefield.FailureTrigger.AddComponent<ConvoyEscape>();

        var audio = Sounds(runtime);
        // Must come before the screen, the aim dot, the controls and the opening cameras, which
        // take their camera and buttons from this rig.
        var rig = PlayerSide(runtime, battlefield, mission);
        var gui = Screen(runtime, rig);
        // the end screen's store button opens the convoy store of the older menus
        gui.storeRequested += () =>
        {
            // The end screen may have left time stopped. Without this the menu would open with a
            // frozen clock.
            runtime.Time.timeScale = 1f;
            // Static, so it outlives this scene; it is set before the load so that the menu finds
            // it when it is built.
            ClassicMenu.startPage = ClassicMenu.Page.Store;
            runtime.Scenes.LoadScene(ClassicMenuScene.Name);
        };
        var (air, jet) = AirStrikeKit(runtime, valley);
        var (mines, mine) = MineKit(runtime, valley);
        // Both objects are made switched off and wait for the mine's blast.
        mine.onBlast = new GameObject?[] { AttackTrigger(runtime), Grenade(runtime, valley, rig.player) };
        AimDot(runtime, rig.camera);

        var clockGo = runtime.CreateObject("time_controller");
        var clock = clockGo.AddComponent<time_controller>();
        var coloursGo = runtime.CreateObject("color_controller");
        var colours = coloursGo.AddComponent<color_controller>();
        if (mode != 0)
        {
            colours.colorSchemeRequested = true;
            // The same slice of the palette as in MarkVehicles. The two must stay equal, since a
            // vehicle's colour index is compared with the controller's current one. A column of
            // four uses the first four colours.
            colours.color_scehems = ColourSchemes[..Math.Min(column.Length, ColourSchemes.Length)];
        }
        // Only a kill in the colour now asked for moves the sequence on; other colours still count
        // as kills but change nothing here. In mode 0 the vehicles keep index −1 and never call
        // this. Plain assignment replaces the handler of an earlier build, which would hold on to
        // that level's colour controller.
        ConvoyKillCount.colourKilled = i => { if (i == colours.current) colours.RequestNextColor(); };
        MarkVehicles(battlefield, rig.binocular, mode, column.Length);

        var controlsGo = runtime.CreateObject("ConvoyControls");
        var controls = controlsGo.AddComponent<ConvoyControls>();
        controls.gui = gui;
        controls.shoot = rig.shoot;
        controls.binocular = rig.binocular;
        controls.binocularExit = rig.exit;
        controls.airStrike = air;
        controls.mines = mines;
        controls.shield = rig.shield;
        controls.look = rig.look;
        controls.cam = rig.camera;
        controls.crosshair = rig.crosshair;
        // Null when the camera has no child of that name; ConvoyControls then leaves the gun
        // models as they are.
        controls.viewModels = rig.camera.transform.Find("ViewModels")?.gameObject;
        controls.zoomFunction = rig.zoomFunction;
        controls.zoomIn = rig.zoomIn;
        controls.zoomOut = rig.zoomOut;
        // The same object as the ShootBtn's face. ConvoyControls tests its shown flag before any
        // weapon, so while the fire button is hidden the air strike, mine, shield and homing round
        // are refused too.
        controls.fire = rig.fire;
        controls.homingRound = HomingRound;
        controls.flare = Flare(runtime, rig.player);
        // Design-canvas units. The three buttons stand in a row 16 apart: 36 + 124 + 16 = 176,
        // then 176 + 124 + 16 = 316. The last argument is only the hint drawn on the button; the
        // key itself is bound in ConvoyControls.Update, so change both together.
        Face(controls.airBtn, new Rect(36, 640, 124, 124), ConvoyArt.JetIcon, "convoy_air_strike", "F");
        Face(controls.mineBtn, new Rect(176, 640, 124, 124), ConvoyArt.MineIcon, "convoy_mine", "M");
        Face(controls.shieldBtn, new Rect(316, 640, 124, 124), ConvoyArt.ShieldIcon, "convoy_shield", "E");
        Face(controls.homingBtn, new Rect(930, 650, 110, 110), ConvoyArt.FireIcon, "convoy_homing", "R");
        controls.homingBtn.background = new Color(0.35f, 0.28f, 0.08f, 0.75f);

        // the opening cameras, then the briefing with its start button
        var opening = OpeningCameras(runtime, valley, rig.camera);
        var briefingGo = runtime.CreateObject("Briefing");
        var briefing = briefingGo.AddComponent<ConvoyBriefing>();
        briefing.gui = gui;
        briefing.player = rig.activity;
        briefing.opening = opening;
        briefing.convoy = battlefield.Spawner;
        briefing.clock = clock;
        // With this set, ConvoyBriefing.StartMission starts the clock; in mode 0 the countdown is
        // never started from there.
        briefing.timed = mode != 0;
        // Kept off until its turn, because ConvoyBriefing.OnEnable notes the time the typing
        // starts from. Left on, the text would type itself out during the opening cameras.
        briefingGo.SetActive(false);
        var objectiveGo = runtime.CreateObject("mission_obj_text");
        objectiveGo.AddComponent<mission_obj_text>();
        objectiveGo.SetActive(false);
        var tap = runtime.CreateObject("Tap2Start").AddComponent<Tap2Start>();
        // The nulls keep the objective text at index 3; the briefing is at index 0.
        tap.btns = new GameObject?[] { briefingGo, null, null, objectiveGo };

        // The bot joins only when the runtime carries orders for one. It acts through the controls
        // and the briefing, so both must exist by now.
        if (PlayerBot.OrdersFor(runtime) is { } orders)
        {
            var bot = controlsGo.AddComponent<ConvoyBot>();
            bot.controls = controls;
            bot.briefing = briefing;
            bot.orders = orders;
        }
        _ = audio;
        // last: the vehicles' templates are complete now (the markers above), so their pooled copies are too
        BattlefieldStage.FillColumnPools(runtime, battlefield, column);
        return Last = new ConvoyParts(mission, level, battlefield, gui, rig.activity, controls, rig.binocular, rig.exit, air, jet, mines, mine,
            briefing, opening, rig.camera, rig.look, clock, colours);
    }

    static (ClassicMusic music, ClassicSounds sounds) Sounds(GameRuntime runtime)
    {
        // The object's name comes from InGameGUI's constant, as does that of the sounds object
        // below, so a rename there carries over here.
        var musicGo = runtime.CreateObject(InGameGUI.MusicObject);
        var src = musicGo.AddComponent<AudioSource>();
        // Adding the source makes no sound by itself; starting the track is left to the music
        // components.
        src.playOnAwake = false;
        src.loop = true;
        src.clip = Art.Sounds.gameplayMusic;
        var music = musicGo.AddComponent<ClassicMusic>();
        music.menuClip = Art.Sounds.menuMusic;
        music.missionClip = Art.Sounds.gameplayMusic;
        music.startTrack = 0;
        var scene = musicGo.AddComponent<ingame_music>();
        scene.clip1 = Art.Sounds.gameplayMusic;
        scene.clip2 = Art.Sounds.menuMusic;
        var soundsGo = runtime.CreateObject(InGameGUI.SoundsObject);
        var sounds = soundsGo.AddComponent<ClassicSounds>();
        sounds.click = Art.Sounds.buttonClick;
        sounds.win = Art.Sounds.starDing;
        sounds.loss = Art.Sounds.Get(Art.Sounds.Explosion);
        return (music, sounds);
    }

    /// <summary>
    /// Carries what PlayerSide made to Screen and Build. It holds references, so a change made
    /// through the rig is seen by the components that share the object.
    /// </summary>
    sealed record Rig(GameObject player, Camera camera, MouseLook2 look, ActivityPlayer activity, PlayerShield shield, ShootBtn shoot,
        BinocularBtn binocular, BinocularExitBtn exit, ScreenTexture fire, crosshair_testing crosshair, ZoomFunction zoomFunction,
        ZoomInOut zoomIn, ZoomInOut zoomOut);

    /// <summary>The convoy player on the ridge: the camera on a mount that turns the mission's look angles onto the valley, the mini-gun, binoculars, shield.</summary>
    static Rig PlayerSide(GameRuntime runtime, BattlefieldParts battlefield, int mission)
    {
        var player = battlefield.FiringPosition.Player;
        var camera = battlefield.FiringPosition.Camera;
        var camObj = camera.gameObject;
        camObj.name = "FPSCamera";
        // The mount takes over the camera's place under the player, so the camera itself can sit
        // at zero on it and keep its eye height.
        var mount = player.CreateChild("CameraMount", camObj.transform.localPosition);
        // the look's angles are the mission's; the mount turns its starting yaw onto the road
        mount.transform.localRotation = Maths.Euler(0f, -MouseLook2.StartYaw(mission), 0f);
        camObj.transform.SetParent(mount.transform, false);
        camObj.transform.localPosition = Vector3.Zero;
        // Cancels the mount's yaw at the start. With a start yaw of 30 the mount turns −30 and the
        // camera +30, so the view still faces where the player object faces, while the look's own
        // angle reads 30.
        camObj.transform.localRotation = Maths.Euler(0f, MouseLook2.StartYaw(mission), 0f);
        camera.depth = 0;

        var (controller, _, _, rocketModel, _) = PlayerRigStage.ArmCamera(player, camObj);
        // ArmCamera also supplies a rocket model, which this mode puts away; the ShootBtn gets the
        // controller, set to weapon 1.
        rocketModel.SetActive(false);
        controller.CurrentWeapon = 1;

        var look = camObj.AddComponent<MouseLook2>();
        // a left drag is a touch on the desktop too
        look.touchPlatform = true;
        var zoom = camObj.AddComponent<ZoomCamera>();
        var gun = camObj.AddComponent<Gun>();
        gun.cam = camera;
        var zoomFunction = camObj.AddComponent<ZoomFunction>();
        zoomFunction.enabled = false;
        camObj.AddComponent<CountdownBeep>().clip = Art.Sounds.beep;
        var crosshair = camObj.AddComponent<crosshair_testing>();
        crosshair.tex = ConvoyArt.Crosshair;
        crosshair.golden_bullet_obj = GoldenBullet;

        var activity = player.AddComponent<ActivityPlayer>();
        activity.painFadeObj = PlayerRigStage.PainFlash;
        activity.zoomCam = zoom;
        var shield = player.AddComponent<PlayerShield>();

        // One instance is given to the ShootBtn, both binocular buttons, the screen and the
        // controls. A copy would break the hiding of the weapons while the binoculars are up.
        var fire = new ScreenTexture { design = new Rect(1066, 560, 180, 180), texture = ConvoyArt.FireIcon, caption = "convoy_fire", keyHint = ControlBindings.KeyName(Key.Space), shown = true,
            background = new Color(0.55f, 0.1f, 0.08f, 0.75f) };
        var shootGo = runtime.CreateObject("ShootBtn");
        var shoot = shootGo.AddComponent<ShootBtn>();
        shoot.weaponController = controller;
        shoot.face = fire;

        // Shared by the raise and lower buttons, so that one can take away the frame the other put
        // up.
        var frame = new ScreenTexture { fullScreen = true, texture = ConvoyArt.BinocularFrame };
        var binoGo = runtime.CreateObject("BinocularBtn");
        var bino = binoGo.AddComponent<BinocularBtn>();
        bino.guiBtnSimple = new ScreenTexture { design = new Rect(1110, 372, 136, 136), texture = ConvoyArt.BinocularIcon, caption = "convoy_binoculars", keyHint = "B", shown = true };
        bino.binocularBg = frame;
        bino.shootbtn = fire;
        bino.zoomCam = zoom;
        var exitGo = runtime.CreateObject("BinocularExitBtn");
        var exit = exitGo.AddComponent<BinocularExitBtn>();
        exit.guiBtnActive = new ScreenTexture { design = new Rect(1110, 620, 136, 136), texture = ConvoyArt.BinocularIcon, caption = "convoy_lower", keyHint = "B",
            background = new Color(0.2f, 0.35f, 0.15f, 0.85f) };
        exit.binocularBg = frame;
        exit.shootbtn = fire;
        exit.zoomCam = zoom;
        exit.binocular_btn = bino;
        // Must follow the creation of exit.guiBtnActive above, or the raise button would hold a
        // different object from the one that is drawn and tapped.
        bino.exitBtn = exit.guiBtnActive;
        activity.binocular = bino;
        look.binoculars = bino;
        gun.binoculars = bino;

        var zoomGo = runtime.CreateObject("ZoomButtons");
        var zin = zoomGo.AddComponent<ZoomInOut>();
        zin.btnType = ZoomInOut.ButtonType.zoomIn;
        zin.imgSimple = ConvoyArt.ZoomInIcon;
        zin.imgActive = ConvoyArt.ZoomInIconPressed;
        var zout = zoomGo.AddComponent<ZoomInOut>();
        zout.btnType = ZoomInOut.ButtonType.zoomOut;
        zout.imgSimple = ConvoyArt.ZoomOutIcon;
        zout.imgActive = ConvoyArt.ZoomOutIconPressed;
        // Static, so without the reset a zoom step from the previous level would carry over.
        ZoomInOut.IndexZoom = 0;
        return new Rig(player, camera, look, activity, shield, shoot, bino, exit, fire, crosshair, zoomFunction, zin, zout);
    }

    static InGameGUI Screen(GameRuntime runtime, Rig rig)
    {
        var guiGo = runtime.CreateObject("InGameGUI");
        // ConvoyKillCount and ConvoyEscape find the screen by this tag to send "user_won" and
        // "user_lost_the_game". Without it no mission would end through them.
        guiGo.tag = "game_gui";
        var gui = guiGo.AddComponent<InGameGUI>();
        gui.depth = 25;
        gui.shoot_btn = rig.fire;
        gui.binocular_btn = rig.binocular.guiBtnSimple;
        gui.binocular_exit_btn = rig.exit.guiBtnActive;
        gui.binocularbtn = rig.binocular;
        gui.activity_player = rig.activity;
        return gui;
    }

    /// <summary>The jet: from high over the far valley to past the ridge, over the road at the strike's 2.8 s.</summary>
    static (AirStrike, AirStrikeMovement) AirStrikeKit(GameRuntime runtime, Valley valley)
    {
        var root = runtime.CreateObject("AirStrike");
        var air = root.AddComponent<AirStrike>();
        // The road point in the middle of the array, which is the spot the strike is timed for.
        var over = valley.road[valley.road.Length / 2];
        // Flattened to the ground plane, from the road's start towards the ridge. The two points
        // must differ in X or Z, or there is no direction to normalise.
        var dir = Vector3.Normalize(new Vector3(valley.ridge.X - valley.roadStart.X, 0f, valley.ridge.Z - valley.roadStart.Z));
        const float speed = 140f;
        var start = root.CreateChild("JetStart");
        // Set back by speed times the strike delay: 140 × 2.8 = 392 units before the road point
        // and 90 above it. Changing the speed moves the start with it, so the jet is still over
        // the road on time.
        start.transform.position = over - dir * (speed * AirStrikeMovement.StrikeAfter) + new Vector3(0f, 90f, 0f);
        var end = root.CreateChild("JetEnd");
        end.transform.position = over + dir * (speed * 4f) + new Vector3(0f, 120f, 0f);
        var jetGo = root.CreateChild("Jet");
        JetModel(jetGo);
        var src = jetGo.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 0.5f;
        var jet = jetGo.AddComponent<AirStrikeMovement>();
        jet.movement = new GameObject?[] { start, end };
        jet.jetSound = Art.Sounds.jetFlyby;
        jet.movingSpeed = speed;
        jet.strikeBlast = CombatTemplates.VehicleExplosion;
        jetGo.transform.position = start.transform.position;
        // Has to start inactive: ConvoyControls.CallAirStrike takes an active jet for a strike
        // under way and refuses the call.
        jetGo.SetActive(false);
        air.airStrikeShadow = jetGo;
        return (air, jet);
    }

    /// <summary>The mine on the road where the whole column is already under way, in sight of the ridge.</summary>
    static (MineBombCalling, MineBomb) MineKit(GameRuntime runtime, Valley valley)
    {
        var road = valley.road;
        int i = BattlefieldStage.ConvoyEntry(valley);
        float d = 0f;
        // Adds up road segments from the convoy's entry until the distance is reached. With
        // segments of 10 it stops after 18, at 180, so the mine lies up to one segment past the
        // mark. On a short road it stops at the last point but one, which leaves a next point to
        // aim along.
        while (i < road.Length - 2 && d < MineDistance) { d += Vector3.Distance(road[i], road[i + 1]); i++; }
        var root = runtime.CreateObject("MineBombCalling");
        var calling = root.AddComponent<MineBombCalling>();
        calling.mineBombCount = MinesPerLevel;
        var mineGo = runtime.CreateObject("MineBomb");
        mineGo.transform.position = road[i];
        var dir = road[Math.Min(i + 1, road.Length - 1)] - road[i];
        // Turned along the road with the slope taken out, so that the trigger box below lies
        // across the lane.
        mineGo.transform.rotation = Maths.LookRotation(new Vector3(dir.X, 0f, dir.Z));
        MineModel(mineGo);
        var box = mineGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // One unit wider than the road on each side, so a vehicle at the edge still touches it.
        // With the centre at 2 it reaches from 1 below the mine to 5 above.
        box.size = new Vector3(Valley.RoadWidth + 2f, 6f, 4f);
        box.center = new Vector3(0f, 2f, 0f);
        var src = mineGo.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Art.Sounds.Get(Art.Sounds.Explosion);
        var mine = mineGo.AddComponent<MineBomb>();
        mine.explosion = CombatTemplates.VehicleExplosion;
        mine.mineBombPos = mineGo;
        // Has to start inactive: ConvoyControls.ArmMine takes an active mine for one already laid.
        mineGo.SetActive(false);
        calling.mineBombGO = mineGo;
        return (calling, mine);
    }

    /// <summary>Target markers over the vehicles, shown with the binoculars: the machine-gun truck is the HVT; in a colour level every vehicle wears its colour.</summary>
    static void MarkVehicles(BattlefieldParts battlefield, BinocularBtn binocular, int mode, int columnLength)
    {
        // vehicles come from pools built at load: each takes its colour as it comes on the road, in column order
        int made = 0;
        // One counter for the whole column, starting at zero with each build. ConvoyKillCount
        // takes it modulo the number of colours, so with three colours the fourth call gives
        // colour 0 again.
        Func<int> nextColour = () => made++;
        var colours = ColourSchemes[..Math.Min(columnLength, ColourSchemes.Length)];
        battlefield.VehicleParts.Add(v =>
        {
            // Only vehicles that already cruise get the common pace; one with a cruise speed of
            // zero keeps it.
            if (v.GetComponent<car_AI>() is { } car && car.cruiseSpeed > 0f) car.cruiseSpeed = ColumnCruise;
            // Added before the early return below: every vehicle must count as a kill, marked or
            // not, or the column's total would never be reached.
            var count = v.AddComponent<ConvoyKillCount>();
            bool hvt = v.name == VehicleModels.MachineGunName || v.name == car_AI.MachineGun;
            bool coloured = mode != 0 && colours.Length > 0;
            if (!hvt && !coloured) return;
            // Measured before the marker is added, so that the marker does not enlarge the hit box
            // made from these bounds.
            var (mn, mx) = ModelKit.Bounds(v);
            var marker = v.CreateChild("Quad", new Vector3(0f, mx.Y + 3.5f, 0f));
            marker.tag = "Quad";
            var r = marker.AddComponent<MeshRenderer>();
            r.mesh = MarkerMesh;
            r.unlit = true;
            // Red stays only on the machine-gun truck of a plain level. In a colour level
            // ConvoyKillCount repaints the marker when the vehicle takes its colour.
            r.color = new Color(0.95f, 0.15f, 0.1f);
            r.enabled = false;
            if (coloured)
            {
                count.nextColour = nextColour;
                count.colours = colours;
                count.marker = r;
            }
            var face = marker.AddComponent<look_at_camera>();
            face.binocularbtn = binocular;
            if (hvt)
            {
                // the HVT's hit box: the crosshair's golden bullet goes for vehicles tagged "cars"
                var hit = v.CreateChild("HVT");
                hit.tag = "cars";
                hit.layer = BattlefieldLayers.Enemy;
                var box = hit.AddComponent<BoxCollider>();
                // A tenth larger than the model in each direction and centred on its bounds, which
                // makes the target a little easier to hit from the ridge.
                box.size = (mx - mn) * 1.1f;
                box.center = (mn + mx) * 0.5f;
            }
        });
    }

    /// <summary>
    /// Built on first use, then shared by the markers. The square turned by 45° has its lower tip
    /// about 1.84 below the centre and the stem runs from −1.8 to −3.4, so they join into a
    /// pointer. Placed 3.5 above the roof, it ends 0.1 over the vehicle.
    /// </summary>
    static readonly Lazy<Mesh> _marker = new(() => ModelKit.Cached("convoy.marker", b =>
        b.BoxAt(Vector3.Zero, new Vector3(2.6f, 2.6f, 0.25f), Maths.Euler(0f, 0f, 45f), Color.white)
         .BoxAt(new Vector3(0f, -2.6f, 0f), new Vector3(0.25f, 1.6f, 0.25f), Quaternion.Identity, Color.white)));
    static Mesh MarkerMesh => _marker.Value;

    static void JetModel(GameObject root)
    {
        var grey = Color.FromHex(0x7E8A93);
        var dark = Color.FromHex(0x4A545C);
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("convoy.jet", b => b
            .BoxAt(Vector3.Zero, new Vector3(1.6f, 1.4f, 12f), Quaternion.Identity, grey)
            .BoxAt(new Vector3(0f, 0f, 6.6f), new Vector3(1f, 0.9f, 1.6f), Quaternion.Identity, dark)
            .BoxAt(new Vector3(0f, -0.1f, 0.5f), new Vector3(11f, 0.25f, 3.2f), Quaternion.Identity, grey)
            .BoxAt(new Vector3(0f, 0.2f, -5f), new Vector3(4.4f, 0.2f, 1.6f), Quaternion.Identity, grey)
            .BoxAt(new Vector3(0f, 1.3f, -5f), new Vector3(0.2f, 2.2f, 1.8f), Quaternion.Identity, dark)
            .BoxAt(new Vector3(0f, 0.7f, 3.4f), new Vector3(0.9f, 0.6f, 2f), Quaternion.Identity, Color.FromHex(0x2E4D63))));
        // Just behind the hull, which is 12 long and so ends at −6; the nose points along +Z.
        var burner = root.CreateChild("Afterburner", new Vector3(0f, 0f, -6.2f));
        ParticlePresets.Smoke(burner, 0.8f);
    }

    static void MineModel(GameObject root)
    {
        // The slab is 0.24 high and centred at 0.12, so the model's origin lies on the road
        // surface.
        ModelKit.Part(root, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("convoy.mine", b => b
            .BoxAt(new Vector3(0f, 0.12f, 0f), new Vector3(1.4f, 0.24f, 1.4f), Quaternion.Identity, Color.FromHex(0x3B4A2C))
            .BoxAt(new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.14f, 0.4f), Quaternion.Identity, Color.FromHex(0x8E3030))));
        var blink = root.CreateChild("Blink", new Vector3(0f, 0.5f, 0f));
        var light = blink.AddComponent<MeshRenderer>();
        light.mesh = ModelKit.Cached("convoy.mine.light", b => b.BoxAt(Vector3.Zero, new Vector3(0.25f, 0.25f, 0.25f), Quaternion.Identity, Color.FromHex(0xFF3B2F)));
        light.unlit = true;
    }

    /// <summary>The green flare that calls the jet in, lit at the player's feet.</summary>
    static MissileAnim Flare(GameRuntime runtime, GameObject player)
    {
        var fx = player.CreateChild("Flare", new Vector3(1.5f, 0.4f, 1.5f));
        var smoke = ParticlePresets.Smoke(fx, 1.4f);
        smoke.startColor = new Color(0.35f, 0.85f, 0.4f, 0.75f);
        smoke.startColorB = new Color(0.55f, 0.95f, 0.55f, 0.6f);
        // Off until the flare is fired; ConvoyControls does that only after an air strike has been
        // called.
        fx.SetActive(false);
        var anim = player.AddComponent<MissileAnim>();
        anim.animFire = fx;
        return anim;
    }

    /// <summary>Camera 0 high over the valley, camera 1 low beside the road at the convoy's entry, camera 2 the player's.</summary>
    static SwitchCamera OpeningCameras(GameRuntime runtime, Valley valley, Camera player)
    {
        var root = runtime.CreateObject("SwitchCamera");
        var entry = valley.road[BattlefieldStage.ConvoyEntry(valley)];
        var far = root.CreateChild("Camera 0");
        far.transform.position = valley.ridge + new Vector3(-60f, 70f, -40f);
        far.transform.LookAt(valley.road[valley.road.Length / 3]);
        var c0 = far.AddComponent<Camera>();
        c0.fieldOfView = 55f;
        c0.farClipPlane = 1600f;
        c0.depth = 2;
        var low = root.CreateChild("Camera 1");
        low.transform.position = entry + new Vector3(14f, 6f, -10f);
        // Looks 25 road points ahead of the entry, or at the last point on a shorter road, and 2
        // above the surface.
        low.transform.LookAt(valley.road[Math.Min(valley.road.Length - 1, BattlefieldStage.ConvoyEntry(valley) + 25)] + new Vector3(0f, 2f, 0f));
        var c1 = low.AddComponent<Camera>();
        c1.fieldOfView = 50f;
        c1.farClipPlane = 1600f;
        c1.depth = 1;
        c1.enabled = false;
        var sw = root.AddComponent<SwitchCamera>();
        sw.cameras = new Camera?[] { c0, c1, player };
        // The player's view stays off during the opening and is last in the list, so SwitchCamera
        // has to hand over to it. The briefing's Start waits for that component's done flag.
        player.enabled = false;
        return sw;
    }

    /// <summary>After a blast the first vehicle still to fire runs its full attack (stop and fire on its own schedule).</summary>
    static GameObject AttackTrigger(GameRuntime runtime)
    {
        var go = runtime.CreateObject("Car_AI_2");
        go.AddComponent<Car_AI_2>();
        // Switching it on is the signal, so it must not be active before the blast.
        go.SetActive(false);
        return go;
    }

    /// <summary>The grenade the ambushed crew lobs at the ridge after a blast: it falls short on the slope below the player, spins and goes off.</summary>
    static GameObject Grenade(GameRuntime runtime, Valley valley, GameObject player)
    {
        var at = player.transform.position + player.transform.forward * 14f;
        // Takes the ground height under the new X and Z, since the slope falls away from the
        // player, and starts the grenade 3 above it to drop once it is switched on.
        at.Y = valley.terrain.SampleHeight(at.X, at.Z) + 3f;
        var go = runtime.CreateObject("Grenade");
        go.transform.position = at;
        ModelKit.Part(go, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("convoy.grenade", b => b
            .BoxAt(Vector3.Zero, new Vector3(0.22f, 0.3f, 0.22f), Quaternion.Identity, Color.FromHex(0x4B5D3A))
            .BoxAt(new Vector3(0f, 0.2f, 0f), new Vector3(0.08f, 0.1f, 0.08f), Quaternion.Identity, Color.FromHex(0x8A8A8A))));
        go.AddComponent<SphereCollider>().radius = 0.18f;
        go.AddComponent<Rigidbody>().mass = 0.5f;
        var fx = go.AddComponent<GrenadeEffect>();
        // Set only on the thrown grenade. The explosion template below carries a GrenadeEffect of
        // its own without it, which is how the component can tell the two apart.
        fx.isModel = true;
        fx.grenadeExplosion = new Template("GrenadeExplosion", g =>
        {
            ParticlePresets.Explosion(g, 0.8f);
            var src = g.AddComponent<AudioSource>();
            src.playOnAwake = false;
            g.AddComponent<GrenadeEffect>();
        });
        fx.onGrenadeExplode = Art.Sounds.Get(Art.Sounds.Explosion);
        go.SetActive(false);
        return go;
    }

    /// <summary>The aim dot at the centre of the view: red over an enemy, green over a medikit, white otherwise.</summary>
    static void AimDot(GameRuntime runtime, Camera camera)
    {
        var canvas = Engine.UI.UIBuild.Canvas(runtime, "AimCanvas", 5);
        var dot = Engine.UI.UIBuild.Image(canvas.gameObject, "AimDot", Engine.UI.UIBuild.Center, Vector2.Zero, new Vector2(8f, 8f), Color.white);
        // Half of the 8-unit side, which makes the square a round dot.
        dot.cornerRadius = 4f;
        var probe = camera.gameObject.CreateChild("AimProbe", new Vector3(0f, 0f, 20f));
        var alert = probe.AddComponent<AimAlert>();
        alert.aim = dot;
        alert.lookingCam = camera;
    }

    static Template HomingRound { get; } = new("HomingRound", go =>
    {
        ModelKit.Part(go, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("convoy.round", b =>
            b.BoxAt(Vector3.Zero, new Vector3(0.12f, 0.12f, 1.6f), Quaternion.Identity, Color.FromHex(0xFFD36B))));
        var rb = go.AddComponent<Rigidbody>();
        // Physics must not push or drop the round, since mine_bullet steers it to the target that
        // FireHoming sets. The trigger radius of 0.4 is much wider than the 0.12 body, so a near
        // pass still registers.
        rb.isKinematic = true;
        rb.useGravity = false;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.4f;
        var b = go.AddComponent<mine_bullet>();
        b.hitEffect = CombatTemplates.Explosion;
    });

    static Template GoldenBullet { get; } = new("GoldenBullet", go =>
    {
        ModelKit.Part(go, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("convoy.golden", b =>
            b.BoxAt(Vector3.Zero, new Vector3(0.3f, 0.3f, 1.4f), Quaternion.Identity, Color.FromHex(0xFFC83A))));
        var trail = go.CreateChild("Trail", new Vector3(0f, 0f, -0.8f));
        ParticlePresets.Smoke(trail, 0.3f);
        var b = go.AddComponent<golden_bullet>();
        b.hitEffect = CombatTemplates.VehicleExplosion;
    });

    /// <summary>
    /// Fills in the look of a button that ConvoyControls already owns instead of replacing it.
    /// Background, count and shown flag are left alone.
    /// </summary>
    static void Face(ScreenTexture t, Rect design, Texture icon, string caption, string key)
    {
        t.design = design;
        t.texture = icon;
        t.caption = caption;
        t.keyHint = key;
    }
}
