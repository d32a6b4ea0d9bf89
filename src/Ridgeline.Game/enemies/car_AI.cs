using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// A convoy vehicle: drives its assigned path; once the convoy is alerted it stops after a time
/// that depends on the vehicle, turns its gun on the player and fires shells at the player's
/// target points at the rhythm of its kind, until it dies. Behaviour is chosen by the copy's
/// name ("Tank(Clone)" and the rest), so template names matter.
/// </summary>
public class car_AI : Behaviour
{
    public const string Tank = "Tank(Clone)";
    public const string Hamve = "Hamve(Clone)";
    public const string PickUp = "PickUp(Clone)";
    public const string MachineGun = "Machine-Gun(Clone)";
    public const string Heli = "Heli(Clone)";

    /// <summary>Upward push given to each shell as it leaves the muzzle.</summary>
    public static readonly Vector3 ShellForce = new(0f, 60f, 0f);
    public const float ShellDelay = 1.5f;
    public const float HeliFlashDelay = 2.5f;

    // ---- settings ----
    public Transform? enemyShootingPoint;
    public Template? bulletShell;
    public bool isActShotGenEnemy;
    public bool isChangeAxix;
    public int mine_score;
    public float speed = 30f;
    public bool isShootCalling;
    /// <summary>
    /// Driving speed until the convoy is alerted (0: the path follower's own speed throughout).
    /// A calm convoy creeps up the valley; once alerted it drives at the follower's speed to where it halts.
    /// </summary>
    public float cruiseSpeed;

    // ---- run time ----
    public GameObject[] playerTarget = Array.Empty<GameObject>();
    public GameObject? currentPoin;
    public int MissionSelect;
    public float DiffTimeLeft;
    public bool isAtack;
    public bool isBlast;
    public bool isDie;
    public bool isAtackMove;

    /// <summary>Game time of the tap to play.</summary>
    public static float timeLeft;
    /// <summary>How many staggered vehicles have been alerted this level.</summary>
    public static int i;
    static readonly int _reset = StaticState.Register(() => { timeLeft = 0f; i = 0; });

    PathFollower? _follower;
    float _attackSpeed = -1f;
    // the template's own speed, which a reused copy drives at again after a wave's DriveAt
    float _ownSpeed = -1f;
    lookat? _gun;
    bool _swerveTimerStarted;
    int _swerveDraw = -1;

    int _mineScore0;
    Quaternion _muzzleTurn = Quaternion.Identity;
    ReuseMark _reuse;

    protected override void Awake()
    {
        _mineScore0 = mine_score;
        if (enemyShootingPoint is not null) _muzzleTurn = enemyShootingPoint.localRotation;
    }

    protected override void Start()
    {
        _ = _reset;
        _follower = GetComponent<PathFollower>();
        _gun = GetComponentInChildren<lookat>(true);
        if (_follower is not null && _ownSpeed < 0f) _ownSpeed = _follower.speed;
        if (_attackSpeed < 0f) _attackSpeed = _ownSpeed;
        Begin();
    }

    // a pooled vehicle starts its new drive as a new one would: calm, on no path yet, its gun home
    protected override void OnEnable()
    {
        if (!_reuse.Returned(gameObject)) return;
        isAtack = isBlast = isDie = isAtackMove = isShootCalling = false;
        // the road trigger it passed in its last life would make it halt at once at its next alert
        isChangeAxix = false;
        currentPoin = null;
        DiffTimeLeft = 0f;
        mine_score = _mineScore0;
        _swerveTimerStarted = false;
        _swerveDraw = -1;
        if (enemyShootingPoint is not null) enemyShootingPoint.localRotation = _muzzleTurn;
        if (_follower is not null)
        {
            _follower.Stop();
            if (_ownSpeed > 0f) _follower.speed = _attackSpeed = _ownSpeed;
        }
        Begin();
    }

    /// <summary>The start of a drive: the cruise, the first move, and the alert when the convoy already is.</summary>
    void Begin()
    {
        var alerter = UniversalController.Instance.ref_enemyAlerter;
        bool alerted = alerter != null && alerter!.isAggressive;
        if (_follower is not null && cruiseSpeed > 0f && !alerted && !isAtack) _follower.speed = cruiseSpeed;
        if (alerted)
        {
            Invoke(nameof(selfStart), 1f);
            Invoke(nameof(canAlertSelf), 3.5f);
        }
        else
        {
            Invoke(nameof(selfStart), 2f);
        }
        spawner.number_of_traffic++;
        MissionSelect = SettingsGame.GetGameMission();
        if (mine_score != 5) mine_score += (int)speed;
        // the points stay for the level: a reused vehicle keeps the ones it found
        if (playerTarget.Length == 0) playerTarget = FindGameObjectsWithTag("point");
    }

    public void selfStart()
    {
        if (_follower is not null) _follower.StartMoving();
    }

    public void canAlertSelf() => AllEnemyActiveForShoot();

    /// <summary>The attack sequence: when to stop, and when the first shot comes.</summary>
    public void AllEnemyActiveForShoot()
    {
        DiffTimeLeft = Time.time - timeLeft;
        float stop = StopDelay();
        if (stop <= 0f) EnemyStopCall();
        else Invoke(nameof(EnemyStopCall), stop);

        isAtack = true;
        Prefs.SetInt(PrefKeys.StopCars, 1);
        isShootCalling = true;
        AttackSpeed();

        var (follows, first) = FirstShot(name);
        if (follows) _gun?.MoveToPlayer();
        if (first >= 0f) Invoke(nameof(SoldierReachedAtTarget), first);
    }

    /// <summary>
    /// Drives this drive at the given speed, the alert's included (a reinforcement wave's speed):
    /// set as the vehicle comes, before its first move.
    /// </summary>
    public void DriveAt(float metresPerSecond)
    {
        var follower = _follower ?? GetComponent<PathFollower>();
        if (follower is null) return;
        if (_ownSpeed < 0f) _ownSpeed = follower.speed;
        follower.speed = _attackSpeed = metresPerSecond;
    }

    /// <summary>From the cruise to the follower's own speed, as the convoy is alerted.</summary>
    void AttackSpeed()
    {
        if (_follower is not null && _attackSpeed > 0f) _follower.speed = _attackSpeed;
    }

    /// <summary>Seconds from the alert to the stop on the path (0 = at once). Counts staggered vehicles.</summary>
    float StopDelay()
    {
        if (MissionSelect == 3) return DiffTimeLeft < 9f ? 6f : 0f;
        if (isActShotGenEnemy)
        {
            i++;
            return i switch { 1 => 11.5f, 2 => 9.8f, 3 => 8.7f, 4 => 7.6f, _ => 5.4f };
        }
        if (DiffTimeLeft < 9f || !isChangeAxix) return 12f;
        return 0f;
    }

    /// <summary>Whether the gun follows the player after the alert, and the delay of the first shot (−1: never).</summary>
    public static (bool gunFollows, float delay) FirstShot(string vehicle) => vehicle switch
    {
        Tank => (true, 0.5f),
        Hamve => (false, 2.5f),
        PickUp => (true, 7f),
        MachineGun => (true, 5f),
        Heli => (true, 4f),
        _ => (false, -1f),
    };

    /// <summary>The same after a mine blast.</summary>
    public static (bool gunFollows, float delay) BlastShot(string vehicle) => vehicle switch
    {
        Tank => (true, 0.5f),
        Hamve => (false, 2.5f),
        PickUp => (true, 6f),
        MachineGun => (true, 8f),
        Heli => (true, 4f),
        _ => (false, -1f),
    };

    /// <summary>Seconds between firing cycles (−1: the kind does not repeat).</summary>
    public static float RepeatDelay(string vehicle) => vehicle switch
    {
        Tank => 3f,
        Hamve => 1f,
        PickUp => 5f,
        MachineGun => 1.5f,
        Heli => 2f,
        _ => -1f,
    };

    public void EnemyStopCall()
    {
        _follower?.Stop();
        isAtackMove = true;
    }

    public void SoldierReachedAtTarget()
    {
        if (!isShootCalling) return;
        isShootCalling = false;
        EnemyShoot();
    }

    /// <summary>One firing cycle: flash, aim at a target point, a shell 1.5 s later, the next cycle.</summary>
    public void EnemyShoot()
    {
        if (isDie) return;
        if (ConvoySwitches.HaltsFire) return;
        string n = name;
        if (n == PickUp || n == MachineGun) _gun?.GunFiredShowEffects();
        else if (n == Heli) Invoke(nameof(heliAlert), HeliFlashDelay);

        if (playerTarget.Length == 0)
        {
            // nothing to aim at: the chain ends here, as a scene without target points is a setup fault
            Log.ErrorOnce("car_AI-no-points", "car_AI: no object tagged \"point\"; vehicles cannot aim and hold their fire.");
            return;
        }
        currentPoin = playerTarget[Random.Range(0, playerTarget.Length)];
        if (enemyShootingPoint is not null && currentPoin != null)
            enemyShootingPoint.LookAt(currentPoin!.transform.position);
        Invoke(nameof(GunFiredShowEffects), ShellDelay);
        float again = RepeatDelay(n);
        if (again >= 0f) Invoke(nameof(EnemyShoot), again);
    }

    /// <summary>Creates one shell at the muzzle, pushed upwards.</summary>
    public void GunFiredShowEffects()
    {
        if (bulletShell is null || enemyShootingPoint is null) return;
        var shell = Instantiate(bulletShell, enemyShootingPoint.position, enemyShootingPoint.rotation);
        var body = shell.GetComponent<Rigidbody>();
        body?.AddForce(ShellForce);
        CaptionFeed.Report(Runtime, CaptionKind.Shell, enemyShootingPoint.position);
    }

    public void heliAlert() => _gun?.GunFiredShowEffects();

    public void enmeystopFiring() => isDie = true;

    public void ChangeAxix() => isChangeAxix = true;

    /// <summary>A road mine went off: stop (a Hamve drives on) and open fire.</summary>
    public void Blast()
    {
        string n = name;
        if (n != Hamve) _follower?.Stop();
        isShootCalling = true;
        isBlast = true;
        var (follows, first) = BlastShot(n);
        if (follows) _gun?.MoveToPlayer();
        if (first >= 0f) Invoke(nameof(SoldierReachedAtTarget), first);
    }

    /// <summary>The older mine kill: counts on the convoy screen and removes the vehicle outright.</summary>
    public void explodeBoomb()
    {
        ConvoySwitches.car_destroyed++;
        ConvoySwitches.score += mine_score;
        spawner.number_of_traffic--;
        spawner.kill_number_of_traffic++;
        if (spawner.number_of_traffic == 0) FindWithTag("game_gui")?.SendMessage("user_won");
        Destroy(gameObject);
    }

    // special weapons' "explode" message leaves vehicles as they are
    public void explode() { }
    public void checkStatus() { }
    public void RandromSpawnPoint() { }

    protected override void Update()
    {
        if (!isAtackMove || ConvoySwitches.HaltsFire || ConvoySwitches.game_starting) return;
        Swerve(Time.deltaTime);
    }

    /// <summary>The sideways dodge after the stop, by mission.</summary>
    void Swerve(float dt)
    {
        if (!_swerveTimerStarted)
        {
            _swerveTimerStarted = true;
            StartCoroutine(EndSwerve());
        }
        if (MissionSelect < 1 || MissionSelect > 3) return;
        if (_swerveDraw < 0) _swerveDraw = Random.Range(0, 3);
        bool right = _swerveDraw != 1;
        float d = right ? 1.5f : -1.5f;
        float yaw = (MissionSelect, right, isChangeAxix) switch
        {
            (1, true, true) => 25f, (1, true, false) => -80f, (1, false, true) => -55f, (1, false, false) => -7f,
            (2, true, true) => 55f, (2, true, false) => 75f, (2, false, _) => -5f,
            (3, true, true) => -40f, (3, true, false) => 150f, _ => -150f,
        };
        var t = transform;
        t.rotation = Maths.Slerp(t.rotation, Maths.Euler(0f, yaw, 0f), dt);
        var p = t.position;
        if (MissionSelect == 3)
            t.position = Maths.Lerp(p, isChangeAxix ? new Vector3(p.X - 3f, p.Y, p.Z + d) : new Vector3(p.X + d, p.Y, p.Z - 3f), 2f * dt);
        else if (isChangeAxix)
            t.position = Maths.Lerp(p, new Vector3(p.X + d, p.Y, p.Z + 1.5f), 2f * dt);
    }

    System.Collections.IEnumerator EndSwerve()
    {
        yield return new WaitForSeconds(2f);
        isAtackMove = false;
    }
}

/// <summary>
/// Hands each vehicle's path follower the waypoint path the <see cref="PathAssigner"/> picks,
/// so the assigner stays the one path source of the battlefield.
/// </summary>
public class AssignedRoutes : Behaviour, IPathProvider
{
    public PathAssigner? assigner;
    readonly Dictionary<VehiclePath, WaypointPath?> _byPath = new();

    public WaypointPath? GetPath(GameObject follower)
    {
        var a = assigner ?? UniversalController.Instance.ref_PathAssigner;
        var chosen = a?.getmyPath(follower);
        if (chosen is null || chosen.Count == 0) return null;
        if (!_byPath.TryGetValue(chosen, out var wp))
        {
            wp = chosen.waypoints[0].parent?.GetComponent<WaypointPath>();
            _byPath[chosen] = wp;
        }
        return wp;
    }
}
