/*
 * Builds a small convoy world for tests without loading a scene. ConvoyField sets the mission,
 * then creates the player, its target points, a path, an alerter and a shell template; Vehicle
 * adds armed vehicles that follow that path. When a vehicle fires, the new shell's ShellProbe
 * writes the time and the shooter's name into the field's shells list, which tests can read to
 * check who fired and when.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Convoy;

/// <summary>
/// A flat strip with the player, four target points and vehicles on a long straight path;
/// frames of 10 ms so timed calls land within a frame of their time.
/// </summary>
sealed class ConvoyField : IDisposable
{
    public readonly TestHost host;
    public GameRuntime rt => host.Runtime;
    public readonly GameObject player;
    public readonly WaypointPath path;
    public readonly Template shell;
    public readonly List<(float time, string vehicle)> shells = new();
    public EnemiesAlerter? alerter;

    public ConvoyField(int mission = 0, bool aggressive = false)
    {
        host = new TestHost(frameTime: 0.01f);
        // The mission is stored before the objects are created, so components that read it while
        // starting up see the chosen value.
        host.Prefs.SetInt(PrefKeys.GameMission, mission);
        rt.MakeCurrent();
        rt.BeginBuild();
        player = rt.CreateObject("Player");
        player.tag = "Player";
        player.transform.position = new Vector3(0, 40, 0);
        for (int i = 0; i < 4; i++)
        {
            var p = rt.CreateObject("point " + i);
            p.tag = "point";
            // The points stand in a row at X -1.5, -0.5, 0.5 and 1.5, one metre above the player's
            // position.
            p.transform.position = new Vector3(i - 1.5f, 41, 0);
        }
        path = rt.CreateObject("Path").AddComponent<WaypointPath>();
        // The path is 4900 m long, so a vehicle at speed 10 does not run out of road during a
        // test.
        path.AddWaypoint(new Vector3(0, 0, 100));
        path.AddWaypoint(new Vector3(0, 0, 5000));
        var alerterGo = rt.CreateObject("EnemiesAlerter");
        alerter = alerterGo.AddComponent<EnemiesAlerter>();
        alerter.isAggressive = aggressive;
        shell = new Template("Shell", go =>
        {
            go.AddComponent<Rigidbody>().useGravity = false;
            go.AddComponent<SphereCollider>().radius = 0.1f;
            // The field must be set while the template builds, because ShellProbe reads it in
            // Awake.
            go.AddComponent<ShellProbe>().field = this;
        });
        rt.EndBuild();
    }

    /// <summary>A vehicle named as a spawner copy ("Tank(Clone)"), with its turret, muzzle and flash.</summary>
    public car_AI Vehicle(string name, Vector3 at, bool staggered = false, bool changeAxix = false)
    {
        rt.BeginBuild();
        var go = rt.CreateObject(name);
        go.tag = "Enemy";
        go.transform.position = at;
        var follower = go.AddComponent<PathFollower>();
        follower.path = path;
        follower.speed = 10f;
        var turret = go.CreateChild("Turret", new Vector3(0, 2, 0));
        var muzzle = turret.CreateChild("Muzzle", new Vector3(0, 0, 3));
        var flash = muzzle.CreateChild("Flash");
        // The flash starts hidden and is handed to the gun as its muzzle object.
        flash.SetActive(false);
        var gun = turret.AddComponent<lookat>();
        gun.child = turret.transform;
        gun.muzzle = flash;
        var car = go.AddComponent<car_AI>();
        car.enemyShootingPoint = muzzle.transform;
        car.bulletShell = shell;
        car.isActShotGenEnemy = staggered;
        car.isChangeAxix = changeAxix;
        rt.EndBuild();
        return car;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Notes when each shell appears and who fired it.</summary>
sealed class ShellProbe : Behaviour
{
    public ConvoyField? field;
    protected override void Awake()
    {
        // A shell does not say who fired it, so the vehicle whose shooting point is nearest to
        // where the shell appears is taken as the shooter. This needs at least one vehicle, a
        // shooting point on every one, and enough space between them.
        var nearest = field!.rt.FindObjectsOfType<car_AI>()
            .OrderBy(c => Vector3.Distance(c.enemyShootingPoint!.position, transform.position)).First();
        field.shells.Add((Time.time, nearest.name));
    }
}
