using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Scenes;

// The land, the light and the firing position on the ridge.
public static partial class BattlefieldStage
{
    /// <summary>Land, sky and light of the valley; the ground's collider; the layers that do not meet.</summary>
    static void DressLand(GameRuntime runtime, Valley valley)
    {
        var land = valley.Dress(runtime);
        var ground = land.transform.Find("Terrain")!.gameObject;
        ground.AddComponent<TerrainCollider>().heightField = valley.terrain;
        PrewarmEffects(runtime);

        var physics = runtime.System<PhysicsWorld>();
        physics.IgnoreLayerCollision(BattlefieldLayers.EnemyShot, BattlefieldLayers.Enemy);
        physics.IgnoreLayerCollision(BattlefieldLayers.EnemyShot, BattlefieldLayers.EnemyShot);
        CombatTemplates.SetUpLayers(runtime);
    }

    /// <summary>The object tagged "Player" at the front of the ridge top, so the road's last bends and the checkpoint show below.</summary>
    static (GameObject player, Camera camera) PlaceFiringPosition(GameRuntime runtime, Valley valley)
    {
        var player = runtime.CreateObject("Player");
        player.tag = "Player";
        player.layer = CombatTemplates.PlayerLayer;
        var spot = valley.layout.PlayerSpot;
        player.transform.position = Ground(valley.terrain, spot.X, spot.Y);
        player.transform.rotation = Maths.Euler(0f, valley.layout.PlayerYaw, 0f);
        var body = player.AddComponent<BoxCollider>();
        body.size = new Vector3(3f, 3f, 3f);
        body.center = new Vector3(0f, 1.5f, 0f);
        var camObj = player.CreateChild("Main Camera", new Vector3(0f, 1.7f, 0f));
        camObj.transform.localRotation = Maths.Euler(valley.layout.CameraPitch, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = ViewAngle.Setting(runtime);
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1600f;
        camObj.AddComponent<AudioListener>();
        return (player, cam);
    }

    /// <summary>
    /// The points vehicles fire at (eight, or more on some levels): the first of them, as many
    /// of the three on the player's body the level's row names (its share of hits), the rest a
    /// little off (near misses that burst on the ridge or fly over).
    /// </summary>
    static GameObject[] PlaceTargetPoints(GameRuntime runtime, GameObject player, LevelTuning.Row row)
    {
        int hits = row.vehicleHits, count = row.vehiclePoints;
        var points = runtime.CreateObject("TargetPoints");
        var onPlayer = new Vector3[] { new(0f, 1.4f, 0.4f), new(0.9f, 2.0f, 0f), new(-0.9f, 1.0f, 0.3f) };
        var nearMisses = new Vector3[]
        {
            new(3.5f, 0.6f, 2.0f), new(-3.8f, 1.2f, 1.5f), new(1.5f, 4.5f, -2.5f), new(-2.0f, 0.3f, 4.0f), new(4.5f, 3.0f, -1.0f),
            new(-4.2f, 3.4f, -0.5f), new(2.6f, 5.0f, 1.0f), new(-3.0f, 0.4f, -3.5f),
        };
        hits = Math.Clamp(hits, 0, onPlayer.Length);
        var targets = new GameObject[Math.Max(count, hits + 1)];
        for (int i = 0; i < targets.Length; i++)
        {
            var p = points.CreateChild("point " + i);
            p.tag = "point";
            var offset = i < hits ? onPlayer[i] : NearMiss(nearMisses, i - hits);
            p.transform.position = player.transform.TransformPoint(offset);
            targets[i] = p;
        }
        return targets;
    }

    /// <summary>The listed near misses, then more round the player, 3.4–4.6 m out (clear of its 3 m box) at 0.4–5 m up.</summary>
    static Vector3 NearMiss(Vector3[] listed, int i)
    {
        if (i < listed.Length) return listed[i];
        float a = i * 2.39996f, r = 3.4f + i % 3 * 0.6f;
        return new Vector3(MathF.Cos(a) * r, 0.4f + i * 1.3f % 4.6f, MathF.Sin(a) * r);
    }

    /// <summary>A cold grey morning, for looking a valley over in another light.</summary>
    static readonly ValleyLight GreyMorning = new(
        SkyTop: Color.FromHex(0x6F7F91), SkyHorizon: Color.FromHex(0xD5DCE3), Fog: Color.FromHex(0xC8D0D8),
        FogStart: 70f, FogEnd: 700f, Ambient: new Color(0.55f, 0.58f, 0.64f),
        SunColor: new Color(0.86f, 0.9f, 1f), SunIntensity: 0.55f, SunDirection: new Vector3(0.45f, -0.7f, 0.55f));

    /// <summary>Lights the land as the mission's valley is lit (3: a grey morning).</summary>
    internal static void LightForMission(GameRuntime runtime, GameObject land, int mission)
    {
        var sun = land.transform.Find("Sun")?.GetComponent<Light>();
        Valley.ApplyLight(runtime, sun, mission == 3 ? GreyMorning : ValleyLayout.ForMission(mission).Light);
    }

    /// <summary>Rounds and effects for a level's peak, built now: a fight takes them from their pools instead of building them.</summary>
    static void PrewarmEffects(GameRuntime runtime)
    {
        runtime.Prewarm(CombatTemplates.PlayerBullet, 160);
        runtime.Prewarm(CombatTemplates.PlayerRocket, 8);
        runtime.Prewarm(CombatTemplates.Cartridge, 32);
        runtime.Prewarm(CombatTemplates.MuzzleFlash, 8);
        runtime.Prewarm(CombatTemplates.BulletImpact, 40);
        runtime.Prewarm(CombatTemplates.Explosion, 40);
        // a helicopter's falling wreck bursts at every touch, the player's rounds included, for 4 s each
        runtime.Prewarm(CombatTemplates.VehicleExplosion, 20);
        runtime.Prewarm(CombatTemplates.EnemyBullet, 16);
        runtime.Prewarm(PlayerRigStage.PainFlash, 12);
    }
}
