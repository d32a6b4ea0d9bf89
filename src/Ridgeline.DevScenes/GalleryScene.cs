using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;

namespace Ridgeline.DevScenes;

/// <summary>
/// Every model of the game on a flat ground, lit, for looking the art over in one screenshot.
/// The camera view comes from the environment variable RIDGELINE_GALLERY_VIEW (see <see cref="Views"/>).
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    public const string ViewVariable = "RIDGELINE_GALLERY_VIEW";
    /// <summary>Names a model to frame close up from its front quarter (RIDGELINE_GALLERY_FOCUS=Tank); wins over the view.</summary>
    public const string FocusVariable = "RIDGELINE_GALLERY_FOCUS";
    /// <summary>With a focus, the side it is seen from in degrees about it (0 = front quarter, 180 = rear quarter).</summary>
    public const string AngleVariable = "RIDGELINE_GALLERY_ANGLE";

    /// <summary>The camera views: name, camera position, point looked at, and which gun hangs in front of the camera.</summary>
    public static readonly (string name, Vector3 eye, Vector3 target, string? viewGun)[] Views =
    {
        ("overview", new Vector3(8, 38, 50), new Vector3(0, 0, -6), null),
        ("vehicles", new Vector3(0, 12, 36), new Vector3(0, 1.5f, 0), null),
        ("wrecks", new Vector3(0, 12, 20), new Vector3(0, 1, -16), null),
        ("soldiers and guns", new Vector3(-17, 2.4f, 20), new Vector3(-17, 1.1f, 12), null),
        ("props", new Vector3(0, 12, -14), new Vector3(0, 1, -32), null),
        ("rocket launcher view", new Vector3(0, 6, 30), new Vector3(0, 1, 0), WeaponModels.RocketLauncherName),
        ("mini-gun view", new Vector3(0, 6, 30), new Vector3(0, 1, 0), WeaponModels.MiniGunName),
        ("vehicles from behind", new Vector3(14, 8, -10), new Vector3(0, 1.5f, 0), null),
        ("close props", new Vector3(-20, 3, -24), new Vector3(-16, 0.8f, -32), null),
        ("from the ridge", new Vector3(10, 40, 85), new Vector3(0, 0, -4), WeaponModels.MiniGunName),
        (ValleyView, Vector3.Zero, Vector3.Zero, WeaponModels.MiniGunName),
    };

    /// <summary>The view that sets a convoy on the valley's road below the ridge, seen from the player's spot.</summary>
    public const string ValleyView = "convoy in the valley";

    public const float VehicleRowZ = 0f, WreckRowZ = -16f, SoldierRowZ = 12f, PropRowZ = -32f;

    /// <summary>The view chosen by the environment text: its index, or 0 when it is missing or not a view number.</summary>
    public static int ViewFrom(string? text) =>
        int.TryParse(text, out int v) && v >= 0 && v < Views.Length ? v : 0;

    public static void Build(GameRuntime rt)
    {
        int view = ViewFrom(Environment.GetEnvironmentVariable(ViewVariable));
        if (Views[view].name == ValleyView) { BuildValleyConvoy(rt); return; }

        var settings = rt.Render.settings;
        settings.ambientLight = new Color(0.42f, 0.44f, 0.48f);
        settings.fogStart = 200f;
        settings.fogEnd = 900f;

        var ground = rt.CreateObject("Ground");
        ground.tag = "Ground";
        ground.AddComponent<MeshRenderer>().mesh = ModelKit.Cached("gallery.ground",
            b => b.Box(new Vector3(0, -0.1f, -8f), new Vector3(160f, 0.2f, 120f), ArtPalette.Ground, ArtPalette.Mud, ArtPalette.Mud));
        // a strip of road through the vehicle rows
        var road = rt.CreateObject("Road");
        road.AddComponent<MeshRenderer>().mesh = ModelKit.Cached("gallery.road",
            b => b.Box(new Vector3(0, 0.005f, -8f), new Vector3(120f, 0.01f, 34f), ArtPalette.Mud));

        var sun = rt.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.8f;
        sun.transform.rotation = Maths.Euler(50f, 150f, 0f);   // from behind the usual cameras, so the fronts are lit

        Place(rt, ArtGroup.Vehicle, VehicleRowZ, 13f, -25f);
        Place(rt, ArtGroup.Wreck, WreckRowZ, 13f, -25f);
        PlaceSoldiersAndGuns(rt);
        Place(rt, ArtGroup.Prop, PropRowZ, 4.2f, -20f, wide: true);

        var (_, eye, target, gun) = Views[view];
        var camObj = rt.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.1f;
        camObj.transform.position = eye;
        camObj.transform.LookAt(target);
        var focus = Environment.GetEnvironmentVariable(FocusVariable);
        if (!string.IsNullOrEmpty(focus) && rt.Find(focus + "(Clone)") is GameObject model)
        {
            float.TryParse(Environment.GetEnvironmentVariable(AngleVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float angle);
            Frame(camObj.transform, model, angle);
        }
        if (gun is not null)
        {
            var g = rt.Instantiate(ArtCatalogue.Get(gun).ToTemplate(), Vector3.Zero, Quaternion.Identity, camObj.transform);
            g.transform.localPosition = gun == WeaponModels.MiniGunName ? WeaponModels.MiniGunViewOffset : WeaponModels.RocketLauncherViewOffset;
            g.transform.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>The convoy on the last stretch of the real road, a patrol by the checkpoint, seen from the ridge.</summary>
    static void BuildValleyConvoy(GameRuntime rt)
    {
        var valley = Valley.Default;
        valley.Dress(rt);
        var road = valley.road;
        Vector3 OnGround(Vector3 p) => new(p.X, valley.terrain.SampleHeight(p.X, p.Z), p.Z);
        Quaternion Along(int i) => Maths.LookRotation(Flat(road[Math.Min(i + 1, road.Length - 1)] - road[Math.Max(i - 1, 0)]));

        int end = road.Length - 1;
        var cp = rt.Instantiate(ArtCatalogue.Get("Checkpoint").ToTemplate(), OnGround(road[end]), Along(end - 1));
        cp.transform.rotation = Maths.LookRotation(Flat(road[end - 1] - road[end]));   // faces the oncoming convoy
        string[] convoy = { VehicleModels.TankName, VehicleModels.HamveName, VehicleModels.PickUpName, VehicleModels.MachineGunName, VehicleModels.TankName };
        for (int k = 0; k < convoy.Length; k++)
        {
            int i = Math.Max(0, end - 8 - k * 4);
            rt.Instantiate(ArtCatalogue.Get(convoy[k]).ToTemplate(), OnGround(road[i]), Along(i));
        }
        int h = Math.Max(0, end - 40);
        rt.Instantiate(ArtCatalogue.Get(VehicleModels.HeliName).ToTemplate(), OnGround(road[h]) + new Vector3(0, 25f, 0), Along(h));
        var soldiers = ArtCatalogue.All.Where(m => m.Group == ArtGroup.Soldier).ToArray();
        for (int k = 0; k < 6; k++)
        {
            var p = OnGround(road[end - 2] + new Vector3(-6f + k * 2.2f, 0, 4f + (k % 2) * 2f));
            var s = rt.Instantiate(soldiers[k % soldiers.Length].ToTemplate(), p, Maths.Euler(0, 180f, 0));
            Pose(s, k % 4);
        }
        var camObj = rt.CreateObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.1f;
        // from the ridge's brink towards the checkpoint, where the player looks down on the road
        var brink = Vector3.Lerp(valley.ridge, road[end], 0.4f);
        camObj.transform.position = OnGround(brink) + new Vector3(0, 2f, 0);
        camObj.transform.LookAt(OnGround(road[end - 10]));
        var g = rt.Instantiate(ArtCatalogue.Get(WeaponModels.MiniGunName).ToTemplate(), Vector3.Zero, Quaternion.Identity, camObj.transform);
        g.transform.localPosition = WeaponModels.MiniGunViewOffset;
        g.transform.localRotation = Quaternion.Identity;
    }

    static Vector3 Flat(Vector3 v) { v.Y = 0; return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ; }

    /// <summary>Puts the camera at the model's front quarter, far enough to see all of it.</summary>
    static void Frame(Transform cam, GameObject model, float angle)
    {
        var (min, max) = ModelKit.Bounds(model);
        var centre = model.transform.TransformPoint((min + max) * 0.5f);
        float radius = MathF.Max(0.3f, (max - min).Length() * 0.5f);
        var dir = model.transform.TransformDirection(Vector3.Transform(Vector3.Normalize(new Vector3(0.8f, 0.45f, 1f)), Maths.Euler(0, angle, 0)));
        cam.position = centre + dir * radius * 2.6f;
        cam.LookAt(centre);
    }

    static void Place(GameRuntime rt, ArtGroup group, float z, float spacing, float yaw, bool wide = false)
    {
        var models = ArtCatalogue.All.Where(m => m.Group == group).ToArray();
        float x = -(models.Length - 1) * spacing * 0.5f;
        foreach (var m in models)
        {
            float y = m.Name == PropModels.MediKitName ? 0.4f : 0f;
            float step = wide && (m.Name is "RuinedHut" or "Checkpoint") ? spacing * 2.6f : spacing;
            if (wide && step > spacing) x += (step - spacing) * 0.5f;
            rt.Instantiate(m.ToTemplate(), new Vector3(x, y, z), Maths.Euler(0, yaw, 0));
            x += wide && step > spacing ? (step + spacing) * 0.5f : spacing;
        }
    }

    /// <summary>Soldiers in a few poses (rest, stride, aim, crouch) so the joints show, and the guns on stands.</summary>
    static void PlaceSoldiersAndGuns(GameRuntime rt)
    {
        var soldiers = ArtCatalogue.All.Where(m => m.Group == ArtGroup.Soldier).ToArray();
        for (int i = 0; i < soldiers.Length; i++)
        {
            var s = rt.Instantiate(soldiers[i].ToTemplate(), new Vector3(-21f + i * 1.6f, 0, SoldierRowZ), Maths.Euler(0, -20f, 0));
            Pose(s, i);
        }
        var guns = ArtCatalogue.All.Where(m => m.Group == ArtGroup.Weapon).ToArray();
        for (int i = 0; i < guns.Length; i++)
        {
            var stand = new Vector3(-14.5f + i * 1.3f, 0, SoldierRowZ);
            var st = rt.CreateObject("Stand");
            st.transform.position = stand;
            st.AddComponent<MeshRenderer>().mesh = ModelKit.Cached("gallery.stand", b => b.Box(new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), ArtPalette.Plaster));
            rt.Instantiate(guns[i].ToTemplate(), stand + new Vector3(0, 1.05f, 0), Maths.Euler(0, 210f, 0));
        }
    }

    static void Pose(GameObject soldier, int pose)
    {
        void Set(string joint, float pitch, float yaw = 0, float roll = 0)
        {
            var j = ModelKit.FindPart(soldier, joint);
            if (j is not null) j.transform.localRotation = Maths.Euler(pitch, yaw, roll);
        }
        // the rifle is held with arm and rifle pitches adding up to -90 (level and forward)
        switch (pose)
        {
            case 0: // at rest, rifle ready
                Set(PartNames.ArmR, -60f); Set(PartNames.Rifle, -30f); Set(PartNames.ArmL, -55f, 25f);
                break;
            case 1: // stride
                Set(PartNames.LegL, -28f); Set(PartNames.LegR, 24f);
                Set(PartNames.ArmL, -50f, 25f); Set(PartNames.ArmR, -50f); Set(PartNames.Rifle, -40f);
                break;
            case 2: // aim
                Set(PartNames.ArmR, -85f); Set(PartNames.Rifle, -5f);
                Set(PartNames.ArmL, -85f, 25f); Set(PartNames.Head, 5f);
                break;
            case 3: // crouch
                var body = ModelKit.FindPart(soldier, PartNames.Body)!;
                body.transform.localPosition = new Vector3(0, 0.5f, 0);
                Set(PartNames.LegL, -62f, -8f); Set(PartNames.LegR, -55f, 8f);
                Set(PartNames.Torso, 28f); Set(PartNames.ArmR, -75f); Set(PartNames.Rifle, -15f); Set(PartNames.ArmL, -70f, 25f);
                Set(PartNames.Head, -20f);
                break;
        }
    }
}
