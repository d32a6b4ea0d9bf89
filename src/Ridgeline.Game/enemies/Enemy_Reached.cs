using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The zone at the player's position: an enemy that enters it fails the level, even at full health.
/// After a continue the vehicles in or near the zone are sent back down their road (an alerted
/// one halts there), so the continued level is a fight again and not a second failure a moment later.
/// </summary>
public class Enemy_Reached : Behaviour, ICheckpointReset
{
    /// <summary>Vehicles within this distance of the zone are sent back after a continue.</summary>
    public float sendBackRadius = 70f;
    /// <summary>How far back along its path (metres) a sent-back vehicle restarts.</summary>
    public float sendBackDistance = 160f;

    readonly List<GameObject> _enemies = new(32);

    protected override void Awake() => UniversalController.Instance.Set<ICheckpointReset>(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(UniversalController.Instance.Get<ICheckpointReset>(), this))
            UniversalController.Instance.Set<ICheckpointReset>(null);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Enemy") && !other.attachedObject.CompareTag("Enemy")) return;
        UniversalController.Instance.ref_GameStatehandler?.game_LevelFailed(false);
    }

    public void SendBackAfterContinue()
    {
        var here = transform.position;
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        foreach (var e in _enemies)
        {
            var follower = e.GetComponent<PathFollower>();
            // ground vehicles only: the helicopter flies its own circuit and soldiers fight on foot
            if (!EnemyNames.IsVehicle(e.name) || follower?.path is not { Count: > 1 } path) continue;
            if (Flat(e.transform.position - here).Length() > sendBackRadius) continue;
            int from = IndexBack(path, Math.Min(follower.currentWaypoint, path.Count - 1), sendBackDistance);
            e.transform.position = path[from];
            var next = path[Math.Min(from + 1, path.Count - 1)] - path[from];
            if (Flat(next).LengthSquared() > 1e-4f) e.transform.rotation = Maths.LookRotation(Maths.Normalized(Flat(next)));
            follower.StartMoving(path, from + 1);
            // an alerted vehicle fights from where it is put: driving on, it would be back at the
            // checkpoint some 15 s later and the continue would be lost again before a fair fight
            if (e.GetComponent<car_AI>() is { isAtack: true }) follower.Stop();
        }
        _enemies.Clear();
    }

    /// <summary>The waypoint at least <paramref name="metres"/> back along the path from waypoint <paramref name="at"/>.</summary>
    public static int IndexBack(WaypointPath path, int at, float metres)
    {
        int i = at;
        float gone = 0f;
        while (i > 0 && gone < metres)
        {
            gone += Vector3.Distance(path[i], path[i - 1]);
            i--;
        }
        return i;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
