/*
 * Assembles the convoy menu scene in code. Build loads the phrases, has Backdrop make the road,
 * light, camera and vehicle column, then creates the music, sound and menu objects. The music and
 * sound objects carry the names from InGameGUI, by which ClassicMenu finds them to send its
 * messages. Backdrop gives the spawner one template per column kind, all following one shared path
 * and watching the camera object.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>
/// "mainMenu", the older convoy mode's menus: the immediate-mode menu pages over a backdrop
/// of a dusty road on which a short convoy column rolls past.
/// </summary>
public static class ClassicMenuScene
{
    public const string Name = "mainMenu";
    /// <summary>The backdrop column's templates, in the order the spawner makes them.</summary>
    public static readonly string[] ColumnKinds = { "Tank", "Hamve", "PickUp", "PickUp-1" };
    public const float ColumnSpeed = 6f;

    public static void Build(GameRuntime rt)
    {
        Localization.GamePhrases.EnsureLoaded(rt.Log);
        Backdrop(rt);
        var musicGo = rt.CreateObject(InGameGUI.MusicObject);
        var music = musicGo.AddComponent<ClassicMusic>();
        // ClassicMusic.Start plays track 1 straight away, so both clips have to be assigned before
        // Start runs.
        music.menuClip = Art.Sounds.menuMusic;
        music.missionClip = Art.Sounds.gameplayMusic;
        var sounds = rt.CreateObject(InGameGUI.SoundsObject).AddComponent<ClassicSounds>();
        sounds.click = Art.Sounds.buttonClick;
        var menu = rt.CreateObject("ClassicMenu").AddComponent<ClassicMenu>();
        menu.depth = 10;
        // The stored mission is forced into the valid range because the menu uses it to index
        // texts and look up levels; a stored 0 opens as mission 1.
        menu.mission = Math.Clamp(Core.SettingsGame.GetGameMission(), 1, ConvoyMissions.Count);
    }

    /// <summary>The road, the light, the camera and the column spawner; the column drives from the spawner's point towards the camera's left.</summary>
    public static MainmenuSpawner Backdrop(GameRuntime rt)
    {
        var s = rt.Render.settings;
        s.skyTop = Color.FromHex(0x5D7FA6);
        s.skyHorizon = Color.FromHex(0xE7C99A);
        s.fogColor = Color.FromHex(0xD9C29C);
        s.fogStart = 60f;
        s.fogEnd = 420f;
        s.ambientLight = new Color(0.5f, 0.47f, 0.42f);
        var sunGo = rt.CreateObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.9f, 0.75f);
        sun.intensity = 1f;
        sunGo.transform.rotation = Maths.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.6f, 0.7f)));

        rt.CreateObject("global_variables").AddComponent<global_variables>();
        // The lane centre works out at x = 71.25; ground, props, camera and path are all placed
        // relative to it, so moving the lane moves the whole picture.
        var lane = new Vector3(64.75f + 2f * 3.25f, 0f, 0f);
        var ground = rt.CreateObject("Ground");
        // The layers are stacked with small height steps: the ground's top is at 0, the road's at
        // 0.03 and the edge lines' at 0.05. Coplanar faces would flicker. The lines at 4.3 from
        // the centre stay inside the road's half width of 4.5.
        ModelKit.Part(ground, PartNames.Mesh, Vector3.Zero, ModelKit.Cached("classic.ground", b => b
            .BoxAt(new Vector3(lane.X, -0.5f, -100f), new Vector3(600f, 1f, 600f), Quaternion.Identity, Color.FromHex(0xB39866))
            .BoxAt(new Vector3(lane.X, 0.01f, -100f), new Vector3(9f, 0.04f, 600f), Quaternion.Identity, Color.FromHex(0x5E5648))
            .BoxAt(new Vector3(lane.X - 4.3f, 0.03f, -100f), new Vector3(0.3f, 0.04f, 600f), Quaternion.Identity, Color.FromHex(0xD8CFA8))
            .BoxAt(new Vector3(lane.X + 4.3f, 0.03f, -100f), new Vector3(0.3f, 0.04f, 600f), Quaternion.Identity, Color.FromHex(0xD8CFA8))));
        // The seed varies the shape and also picks the kind by its remainder: 3 gives a boulder, 4
        // a pine, 5 a bush, 6 a boulder again. The smallest sideways offset is 9, twice the road's
        // half width, which keeps the props off the road.
        int seed = 3;
        foreach (var (x, z) in new (float, float)[] { (-14, -30), (-22, 4), (12, -52), (18, -12), (-30, -70), (26, 30), (-9, 40), (35, -90) })
        {
            var prop = rt.CreateObject("Prop");
            prop.transform.position = new Vector3(lane.X + x, 0f, z);
            if (seed % 3 == 0) PropModels.Boulder(prop, seed, 2.5f);
            else if (seed % 3 == 1) PropModels.PineTree(prop, seed);
            else PropModels.DryBush(prop, seed);
            seed++;
        }

        var camGo = rt.CreateObject("Main Camera");
        camGo.transform.position = lane + new Vector3(-24f, 3.2f, -20f);
        camGo.transform.LookAt(lane + new Vector3(0f, 4.2f, -2f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 800f;
        camGo.AddComponent<AudioListener>();

        var pathGo = rt.CreateObject("ColumnPath");
        var path = pathGo.AddComponent<WaypointPath>();
        // The two points are 270 apart along z, so a vehicle at ColumnSpeed 6 takes about 45
        // seconds from end to end.
        path.points.Add(new Vector3(lane.X, 0.316f, 10f));
        path.points.Add(new Vector3(lane.X, 0.316f, -260f));
        var spawnerGo = rt.CreateObject("MainmenuSpawner");
        var spawner = spawnerGo.AddComponent<MainmenuSpawner>();
        for (int i = 0; i < ColumnKinds.Length; i++) spawner.enemy_cars[i] = ColumnVehicle(ColumnKinds[i], path, camGo);
        return spawner;
    }

    static Template ColumnVehicle(string name, WaypointPath path, GameObject watcher) => new(name, root =>
    {
        // PickUp-1 is a template of its own but borrows the PickUp model. The model must be built
        // first, because the part lookups below search the finished root.
        VehicleModels.Build(name == "PickUp-1" ? VehicleModels.PickUpName : name, root);
        var follower = root.AddComponent<PathFollower>();
        follower.path = path;
        follower.speed = ColumnSpeed;
        follower.moveOnStart = true;
        var ai = root.AddComponent<Mainmenu_car_AI>();
        ai.speed = ColumnSpeed;
        var muzzle = ModelKit.FindPart(root, PartNames.Muzzle);
        ai.enemyShootingPoint = muzzle;
        ai.playerTarget = watcher;
        // the crews keep an eye on the watcher: the tank's turret tracks it, the others' guns swing round slowly
        var gun = ModelKit.FindPart(root, PartNames.Turret) ?? ModelKit.FindPart(root, PartNames.Gun);
        // A vehicle with neither turret nor gun still drives along the path; it just gets no
        // aiming component.
        if (gun is null) return;
        if (name == "Tank") gun.AddComponent<GunsMoveToPlayer>().playerTarget = watcher;
        else
        {
            var swing = root.AddComponent<MoveTowordPlayer>();
            swing.player = watcher;
            swing.child = gun;
            swing.Move();
        }
    });
}
