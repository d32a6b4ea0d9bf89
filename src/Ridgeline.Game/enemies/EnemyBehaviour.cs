using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// A foot soldier's state machine. The mode picks the behaviour (patrol and take cover, chase,
/// suicide run, fire from where it stands, or the advanced run-hide-fire loop), the type the
/// firing rhythm, the arena which of the battlefield's point groups it uses. Per-step logic runs
/// in the physics step; everything else is timed calls of its own methods by name.
/// </summary>
public partial class EnemyBehaviour : Behaviour
{
    public enum EnemyArena { none, basic, advance }
    public enum EnemyStatus { Idle, Petrolling, Running, Hide, Shooting, Die }
    public enum TerroristMode { none, chaseAndkill, petrolingAndchase, idle_chase, suicider_Talban, XadvancePetrolingAndchase }
    public enum TerroristType { type1, type2 }

    // ---- settings ----
    public TerroristMode terroristMode = TerroristMode.petrolingAndchase;
    public TerroristType selected_terroristType = TerroristType.type1;
    public EnemyArena arenaPOS = EnemyArena.basic;
    /// <summary>Starting status; only an <c>idle_chase</c> soldier keeps it.</summary>
    public EnemyStatus current_status = EnemyStatus.Idle;

    // ---- run-time state ----
    public string coverArea = "";
    public Transform[] pet_target = Array.Empty<Transform>();
    public int pos;
    public int nextTarget;
    public Vector3 s;
    public Transform[] hidingTarget = Array.Empty<Transform>();
    public int space_Index;
    public Transform? testDest;
    public Transform[] fakepos4Hide = Array.Empty<Transform>();
    public Transform? rand_fakePos;
    public GameObject? player_ref;
    public float timer;
    public bool startUpdate;
    public bool canUpdate;
    public bool canKillPlayer;
    public bool canChase;
    public bool triggerFiring;
    public bool canHideDest;
    public bool canLocateDest;
    public bool canKillSelf;
    public bool canTriggerBlast;
    public bool can_killerRun;
    public bool can_killerShoot;

    /// <summary>True while <see cref="space_Index"/> is a slot this soldier took, so death frees only its own.</summary>
    public bool holdsHidingSlot;

    // timings and distances of the behaviour
    public const float PatrolIdle = 5f;
    public const float ArrivalDistance = 0.4f;
    public const float RunSpeed = 4f;
    public const float XAdvanceSprintSpeed = 12f;
    public const float ChaseRunBand = 12f;
    public const float ChaseFireBand = 8f;
    public const float SuiciderReach = 3f;
    public const float RemoveAfterDeath = 2f;

    NavAgent? _agent;
    Animator? _anim;
    CharacterEnemyFiring? _firing;
#if DEBUG
    int _alertKeyFrame = -1;
#endif

    public NavAgent? agent => _agent;
    public Animator? anim => _anim;

    EnemyStatus _status0;
    float _agentSpeed0;
    ReuseMark _reuse;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>();
        _anim = GetComponent<Animator>();
        _firing = GetComponent<CharacterEnemyFiring>();
        _status0 = current_status;
        if (_agent is not null) _agentSpeed0 = _agent.speed;
    }

    // a pooled soldier comes back as a new one: no points, path, cover slot or target of its last life
    protected override void OnEnable()
    {
        if (!_reuse.Returned(gameObject)) return;
        current_status = _status0;
        coverArea = "";
        pet_target = hidingTarget = fakepos4Hide = Array.Empty<Transform>();
        pos = nextTarget = space_Index = 0;
        s = Vector3.Zero;
        testDest = rand_fakePos = null;
        holdsHidingSlot = false;
        if (_agent is not null)
        {
            _agent.enabled = true;
            _agent.ResetPath();
            _agent.isStopped = false;
            _agent.speed = _agentSpeed0;
        }
        _anim?.ResetState();
        var x = GetComponent<XAdvanceChaseandFire>();
        if (x is not null) x.enabled = false;   // the alert switches it on again
        Start();
    }

    // creation: the first activation (and each later use of a pooled copy)
    protected override void Start()
    {
        timer = 0f;
        canTriggerBlast = triggerFiring = can_killerRun = can_killerShoot = canUpdate = true;
        canChase = canLocateDest = canKillSelf = canKillPlayer = canHideDest = startUpdate = false;
        player_ref = FindWithTag("Player");
        if (terroristMode == TerroristMode.idle_chase) return;   // stays put until woken
        SetBool("canWalk", true);
        current_status = EnemyStatus.Petrolling;
        Invoke(nameof(setPositions), 0.1f);
        Invoke(nameof(AlertEnemy), 1.5f);
    }

    /// <summary>Takes the point sets of the soldier's arena and walks to a random patrol point.</summary>
    public void setPositions()
    {
        var positions = UniversalController.Instance.ref_gameplayPostions;
        int set = Test.current_levelNO;
        switch (arenaPOS)
        {
            case EnemyArena.basic:
                coverArea = nameof(EnemyArena.basic);
                if (positions is null) { NoPositions(); return; }
                pet_target = positions.getPetrolPOS(set);
                hidingTarget = positions.getHidingPOS(set);
                fakepos4Hide = positions.getFakeHidingPOS(set);
                break;
            case EnemyArena.advance:
                coverArea = nameof(EnemyArena.advance);
                if (positions is null) { NoPositions(); return; }
                pet_target = positions.getXPetrolPOS(set);
                hidingTarget = positions.getXHidingPOS(set);
                fakepos4Hide = positions.getXFakeHidingPOS(set);
                break;
            default:
                return;
        }
        if (pet_target.Length > 0)
        {
            pos = Random.Range(0, pet_target.Length);
            s = pet_target[pos].position;
            Face(s);
            _agent?.SetDestination(s);
        }
        else Log.WarnOnce("soldier-nopatrol:" + coverArea, $"EnemyBehaviour: the {coverArea} arena has no patrol points.");
        if (fakepos4Hide.Length > 0) rand_fakePos = fakepos4Hide[Random.Range(0, fakepos4Hide.Length)];
        Invoke(nameof(StartUpdate), 1f);
    }

    void NoPositions() => Log.ErrorOnce("soldier-nopositions", "EnemyBehaviour: no GamePlayPositions is registered; soldiers stand where they are.");

    /// <summary>Leaves patrol and acts by mode.</summary>
    public void AlertEnemy()
    {
        if (current_status == EnemyStatus.Die) return;   // a late wake-up must not raise the dead
        switch (terroristMode)
        {
            case TerroristMode.chaseAndkill: chaseAndKill(); break;
            case TerroristMode.petrolingAndchase: AssignHidingPos(); break;
            case TerroristMode.idle_chase: forward_Fire(); break;
            case TerroristMode.suicider_Talban:
                Invoke(nameof(canKillSelff), 2f);
                chaseAndKill();
                break;
            case TerroristMode.XadvancePetrolingAndchase:
                // the patrol logic keeps running beside the loop: the status stays Petrolling
                SetBool("CanRun", true);
                if (_agent is not null) _agent.speed = XAdvanceSprintSpeed;
                var x = GetComponent<XAdvanceChaseandFire>();
                if (x is not null) x.enabled = true;
                else Log.WarnOnce("soldier-noxadvance", $"EnemyBehaviour on '{gameObject.name}': XadvancePetrolingAndchase without an XAdvanceChaseandFire.");
                break;
        }
    }

    public void StartUpdate() => startUpdate = true;
    public void allowDest() => canHideDest = true;
    public void canKillSelff() { canLocateDest = true; canKillSelf = true; }

    protected override void FixedUpdate()
    {
#if DEBUG
        // development aid: A alerts every soldier
        if (Input.GetKeyDown(Key.A) && _alertKeyFrame != Time.frameCount)
        {
            _alertKeyFrame = Time.frameCount;
            Invoke(nameof(AlertEnemy), 0.1f);
        }
#endif
        if (current_status == EnemyStatus.Die || !startUpdate || !canUpdate) return;
        if (terroristMode == TerroristMode.chaseAndkill && canKillPlayer) { ChaseStep(); return; }
        if (terroristMode == TerroristMode.suicider_Talban && canLocateDest) { HomingStep(); return; }
        var a = _agent;
        if (a is null || !a.enabled || a.remainingDistance >= ArrivalDistance) return;
        if (current_status == EnemyStatus.Petrolling)
        {
            // arrived at a patrol point: idle, then walk on
            canUpdate = false;
            startUpdate = false;
            AssignNewPos();
            a.isStopped = true;
            SetTrigger("canIdle");
            Invoke(nameof(changeTargetNow), PatrolIdle);
        }
        else if (current_status == EnemyStatus.Running && canHideDest)
        {
            // arrived at the hiding point
            a.isStopped = true;
            FacePlayer();
            current_status = EnemyStatus.Hide;
            SetBool("canHide", true);
            Invoke(nameof(canStand), 2f);
        }
    }

    /// <summary>The next patrol point: a random one, never the current one when there are two or more.</summary>
    public void AssignNewPos()
    {
        int n = pet_target.Length;
        if (n == 0) return;
        int i = Random.Range(0, n);
        if (i == pos) i = (i + 1) % n;
        nextTarget = i;
        pos = i;
    }

    public void changeTargetNow()
    {
        if (current_status != EnemyStatus.Petrolling) return;
        canUpdate = true;
        startUpdate = true;
        if (_agent is not null)
        {
            _agent.isStopped = false;
            if (nextTarget >= 0 && nextTarget < pet_target.Length) _agent.SetDestination(pet_target[nextTarget].position);
        }
        Invoke(nameof(StartUpdate), 2f);
    }

    // ---- facing ----

    /// <summary>Turns the whole body towards a point, upright (soldiers stand on the ground; the muzzle does the aiming).</summary>
    public void Face(Vector3 target)
    {
        var p = transform.position;
        var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        if (d.LengthSquared() < 1e-8f) return;
        transform.rotation = Maths.LookRotation(d);
    }

    public void FacePlayer()
    {
        if (player_ref != null) Face(player_ref.transform.position);
    }

    // ---- animation parameters ----

    void SetBool(string parameter, bool value) => _anim?.SetBool(parameter, value);
    void SetTrigger(string parameter) => _anim?.SetTrigger(parameter);
}
