/*
 * Runs as a chain of timed calls on this component, with no per-frame update: each step schedules
 * the next, so cancelling the pending call breaks the loop. Begin loads the point arrays for the
 * soldier's area, then LocateLocation, changeDestination, canHide, canStand, canCelEverything,
 * AgainRun and back2Target follow in turn and lead back to LocateLocation. The two running legs
 * end by polling the agent's remaining distance, the hide and fire phases by fixed delays.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The advanced run–hide–fire loop: sprint to a random hiding point, crouch 1 s, stand and
/// fire for 4 s, run to a random retreat point, and 1 s after getting near it start again.
/// The soldier's alert enables it; the firing itself is asked of <see cref="EnemyBehaviour"/>
/// by the messages "xAdvanceFire" and "cancelXadvanceFire". Death's "cancelAll" ends it.
/// </summary>
public class XAdvanceChaseandFire : Behaviour
{
    public enum EnmyArena { none, basic, advance }

    public Transform[] positionObjects = Array.Empty<Transform>();
    public Transform[] fakepositionObjects = Array.Empty<Transform>();
    public NavAgent? agent;
    public Animator? anim;

    public const float NearDistance = 5f;
    public const float RetreatSpeed = 6f;

    bool _begun;
    /// <summary>
    /// The pool use in which Begin last ran; it tells a new life from a mere re-enable within the
    /// same one.
    /// </summary>
    int _begunUse;

    // the first run, when the alert first enables the component
    protected override void Start() => Begin();

    // a pooled soldier's alert on a later use starts the loop afresh (Start ran in its first life)
    protected override void OnEnable()
    {
        // Before the first Start this leaves the work to Start; re-enabling within one life must
        // not stack a second set of timers.
        if (!_begun || gameObject.poolUses == _begunUse) return;
        positionObjects = fakepositionObjects = Array.Empty<Transform>();
        Begin();
    }

    /// <summary>
    /// The area must match an enum name exactly; with any other text, no EnemyBehaviour or no
    /// registered positions, the loop never starts for this life.
    /// </summary>
    void Begin()
    {
        _begun = true;
        _begunUse = gameObject.poolUses;
        var eb = GetComponent<EnemyBehaviour>();
        string area = eb?.coverArea ?? "";
        var positions = UniversalController.Instance.ref_gameplayPostions;
        int set = Test.current_levelNO;
        if (area == nameof(EnmyArena.basic))
        {
            if (positions is null) return;
            positionObjects = positions.getHidingPOS(set);
            fakepositionObjects = positions.getFakeHidingPOS(set);
        }
        else if (area == nameof(EnmyArena.advance))
        {
            if (positions is null) return;
            positionObjects = positions.getXHidingPOS(set);
            fakepositionObjects = positions.getXFakeHidingPOS(set);
        }
        else return;
        LocateLocation();
    }

    public void LocateLocation()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        FaceCamera();
        // Drawn straight from the array, without reserving a TargetAssigner slot, so two soldiers
        // can pick the same point.
        if (agent is not null && positionObjects.Length > 0)
            agent.SetDestination(positionObjects[Random.Range(0, positionObjects.Length)].position);
        InvokeRepeating(nameof(changeDestination), 2f, 1f);
    }

    public void changeDestination()
    {
        // Polled at 2 s, 3 s, 4 s and so on: a soldier who comes within 5 units at 2.4 s runs on
        // until 3 s.
        if (agent is null || !agent.enabled || agent.remainingDistance >= NearDistance) return;
        FaceCamera();
        agent.isStopped = true;
        agent.speed = 0f;
        canHide();
        // Cancels by name, because canHide has just scheduled canStand and that call must survive.
        CancelInvoke(nameof(changeDestination));
    }

    public void canHide()
    {
        anim?.SetBool("RunAgain", false);
        anim?.SetBool("CanHide", true);
        Invoke(nameof(canStand), 1f);
    }

    public void canStand()
    {
        anim?.SetBool("CanHide", false);
        anim?.SetTrigger("canStandFire");
        canCelEverything();
        SendMessage("xAdvanceFire");
    }

    public void canCelEverything()
    {
        CancelInvoke();
        CancelInvoke(nameof(changeDestination));
        CancelInvoke(nameof(canStand));
        CancelInvoke(nameof(canHide));
        CancelInvoke(nameof(mayWalk));
        // Has to follow the cancels, since the bare CancelInvoke would wipe it too; this delay is
        // the length of the firing phase.
        Invoke(nameof(AgainRun), 4f);
    }

    public void AgainRun()
    {
        if (agent is null || !agent.enabled) return;
        SendMessage("cancelXadvanceFire");
        if (fakepositionObjects.Length > 0)
            agent.SetDestination(fakepositionObjects[Random.Range(0, fakepositionObjects.Length)].position);
        // The speed stays in force for the next run to cover, as LocateLocation sets none.
        agent.speed = RetreatSpeed;
        agent.isStopped = false;
        anim?.SetBool("RunAgain", true);
        InvokeRepeating(nameof(back2Target), 0.2f, 1.5f);
    }

    public void back2Target()
    {
        // Polled at 0.2 s, 1.7 s, 3.2 s: getting near at 2 s is noticed at 3.2 s, and the next run
        // starts at 4.2 s.
        if (agent is null || !agent.enabled || agent.remainingDistance >= NearDistance) return;
        CancelInvoke(nameof(back2Target));
        Invoke(nameof(LocateLocation), 1f);
    }

    public void StopchangeDestination() => CancelInvoke(nameof(changeDestination));

    public void mayWalk()
    {
        if (agent is null) return;
        agent.speed = 5f;
        agent.isStopped = false;
    }

    public void speedZero()
    {
        if (agent is not null)
        {
            agent.speed = 0f;
            agent.isStopped = true;
            // With the agent disabled, changeDestination and AgainRun return early, so the loop
            // cannot move on through them.
            agent.enabled = false;
        }
        CancelInvoke(nameof(back2Target));
    }

    /// <summary>The soldier died.</summary>
    public void cancelAll() => CancelInvoke();

    void FaceCamera()
    {
        var cam = Camera.main;
        if (cam is null) return;
        var p = transform.position;
        var c = cam.transform.position;
        // Height is dropped so the soldier only turns about the vertical; a camera straight
        // overhead gives no direction and leaves the rotation alone.
        var d = new System.Numerics.Vector3(c.X - p.X, 0, c.Z - p.Z);
        if (d.LengthSquared() > 1e-8f) transform.rotation = Maths.LookRotation(d);
    }
}
