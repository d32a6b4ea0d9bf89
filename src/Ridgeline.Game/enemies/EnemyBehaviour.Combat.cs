using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

// Taking cover, the hide–stand–fire cycle, the chase with its bursts and retreats, the
// suicider, firing in place, and death.
public partial class EnemyBehaviour
{
    public const float Type1FireInterval = 0.5f;
    public const float Type1StandTime = 6f;
    public const float Type2FireDelay = 2f;
    public const float Type2StandTime = 3.2f;
    public const float HideTime = 2f;
    public const float ChaseFireInterval = 0.8f;

    // ---- cover ----

    /// <summary>Runs to a free hiding point of the arena (only from patrol).</summary>
    public void AssignHidingPos()
    {
        if (current_status != EnemyStatus.Petrolling) return;
        var assigner = UniversalController.Instance.ref_targetAssigner;
        int slot;
        switch (arenaPOS)
        {
            case EnemyArena.basic:
                SetBool("canHide", false);
                slot = assigner?.hideEnemyIndex() ?? -1;
                break;
            case EnemyArena.advance:
                SetBool("canHide", false);
                slot = assigner?.XhideEnemyIndex() ?? -1;
                break;
            default:
                return;
        }
        if (slot < 0 || slot >= hidingTarget.Length)
        {
            // an arena without hiding points: fight from where it stands
            Log.WarnOnce("soldier-nohiding:" + arenaPOS, $"EnemyBehaviour: no hiding point in the {arenaPOS} arena; firing in place.");
            forward_Fire();
            return;
        }
        space_Index = slot;
        holdsHidingSlot = true;
        canUpdate = true;   // an alert that finds it idling at a patrol point ends the idle
        testDest = hidingTarget[slot];
        if (_agent is not null)
        {
            _agent.SetDestination(testDest.position);
            _agent.speed = RunSpeed;
            _agent.isStopped = false;
        }
        SetBool("canRun", true);
        current_status = EnemyStatus.Running;
        Invoke(nameof(StartUpdate), 2f);
        Invoke(nameof(allowDest), 3f);
    }

    // ---- hide–stand–fire ----

    public void canStand()
    {
        if (current_status == EnemyStatus.Die) return;
        FacePlayer();
        SetBool("canRun", false);
        SetBool("canHide", false);
        SetBool("canStand", true);
        current_status = EnemyStatus.Shooting;
        if (selected_terroristType == TerroristType.type2)
        {
            Invoke(nameof(fire), Type2FireDelay);
            Invoke(nameof(Hide), Type2StandTime);
        }
        else
        {
            InvokeRepeating(nameof(fire), Type1FireInterval, Type1FireInterval);
            Invoke(nameof(Hide), Type1StandTime);
        }
    }

    public void Hide()
    {
        if (current_status == EnemyStatus.Die) return;
        CancelInvoke(nameof(fire));
        current_status = EnemyStatus.Hide;
        FacePlayer();
        SetBool("canRun", false);
        SetBool("canHide", true);
        SetBool("canStand", false);
        Invoke(nameof(canStand), HideTime);
    }

    /// <summary>One shot at the player: <c>type2</c> fires directly, <c>type1</c> by the message "enemyFire".</summary>
    public void fire()
    {
        FacePlayer();
        if (selected_terroristType == TerroristType.type2) _firing?.enemyFire();
        else SendMessage("enemyFire");
    }

    // ---- chase ----

    public void chaseAndKill()
    {
        canChase = true;
        canKillPlayer = true;
        canUpdate = true;   // an alert that finds it idling at a patrol point ends the idle
        if (_agent is not null)
        {
            if (player_ref is not null) _agent.SetDestination(player_ref.transform.position);
            _agent.speed = RunSpeed;
            _agent.isStopped = false;
        }
        SetBool("canKillerRun", true);
        SetBool("canKillerFire", false);
        current_status = EnemyStatus.Running;
        Invoke(nameof(StartUpdate), 2f);
    }

    void ChaseStep()
    {
        var a = _agent;
        if (canChase)
        {
            if (a is not null && player_ref is not null) a.SetDestination(player_ref.transform.position);
            if (a is null || !a.enabled) return;
            float d = a.remainingDistance;
            if (d > ChaseRunBand)
            {
                a.speed = RunSpeed;
                CancelInvoke(nameof(fire));
                SetBool("canKillerRun", true);
                SetBool("canKillerFire", false);
                triggerFiring = true;
                return;
            }
            if (d < ChaseFireBand && triggerFiring)
            {
                triggerFiring = false;
                startfiring();
            }
            return;
        }
        // retreating
        if (a is not null)
        {
            if (rand_fakePos is not null) a.SetDestination(rand_fakePos.position);
            a.speed = RunSpeed;
        }
        float wait = Random.Range(4f, 8f);
        if (wait < Time.time - timer && a is not null && a.enabled) canChase = true;
    }

    /// <summary>Stops and fires a burst of one shot per 0.8 s for 4–8 s.</summary>
    public void startfiring()
    {
        if (_agent is not null) { _agent.speed = 0f; _agent.isStopped = true; }
        SetBool("canKillerRun", false);
        SetBool("canKillerFire", true);
        InvokeRepeating(nameof(fire), 0.5f, ChaseFireInterval);
        Invoke(nameof(stopFiring), Random.Range(4f, 8f));
    }

    public void stopFiring()
    {
        CancelInvoke(nameof(fire));
        setfakeDest();
    }

    /// <summary>Breaks off towards the scene's first retreat point; the chase logic then steers to the soldier's own.</summary>
    public void setfakeDest()
    {
        triggerFiring = false;
        canChase = false;
        if (_agent is not null)
        {
            _agent.enabled = true;
            _agent.isStopped = false;
            _agent.speed = RunSpeed;
            _agent.SetDestination(FirstRetreatPoint());
        }
        SetBool("canKillerRun", true);
        SetBool("canKillerFire", false);
        timer = Time.time;
    }

    Vector3 FirstRetreatPoint()
    {
        var sample = GetComponent<FakePosSample>();
        if (sample is not null) return sample.getPos();
        var cover = UniversalController.Instance.ref_FakeCoverPos;
        if (cover is not null && cover.fakePOS.Length > 0) return cover.fakePOS[0].position;
        return rand_fakePos?.position ?? transform.position;
    }

    // ---- suicider: follows the player for ever; the blast was never wired ----

    void HomingStep()
    {
        var a = _agent;
        if (a is null) return;
        if (player_ref is not null) a.SetDestination(player_ref.transform.position);
        if (a.enabled && a.remainingDistance < SuiciderReach && canKillSelf) canTriggerBlast = false;
    }

    // ---- fire from where it stands ----

    /// <summary>Stops, faces the player and starts the hide–stand–fire cycle in place.</summary>
    public void forward_Fire()
    {
        if (current_status == EnemyStatus.Die) return;
        _agent?.Stop();
        FacePlayer();
        current_status = EnemyStatus.Hide;
        SetBool("canHide", true);
        Invoke(nameof(canStand), HideTime);
    }

    // ---- advanced loop requests ----

    /// <summary>The advanced loop stood up: face the camera and fire by type.</summary>
    public void xAdvanceFire()
    {
        var cam = Camera.main;
        if (cam is not null) Face(cam.transform.position);
        if (selected_terroristType == TerroristType.type2) Invoke(nameof(fire), Type2FireDelay);
        else InvokeRepeating(nameof(fire), Type1FireInterval, Type1FireInterval);
    }

    public void cancelXadvanceFire() => CancelInvoke(nameof(fire));

    // ---- death ----

    /// <summary>Dies: frees its hiding point, stops everything and is removed 2 s later.</summary>
    public void canDie()
    {
        if (current_status == EnemyStatus.Die) return;
        SetBool("canDie", true);
        current_status = EnemyStatus.Die;
        if (_agent is not null) { _agent.speed = 0f; _agent.isStopped = true; }
        startUpdate = false;
        if (holdsHidingSlot)
        {
            var assigner = UniversalController.Instance.ref_targetAssigner;
            if (arenaPOS == EnemyArena.basic) assigner?.reset_IndexSpace(space_Index);
            else if (arenaPOS == EnemyArena.advance) assigner?.Xreset_IndexSpace(space_Index);
            holdsHidingSlot = false;
        }
        SendMessage("cancelAll");
        CancelInvoke();
        Destroy(gameObject, RemoveAfterDeath);
    }

    // ---- operations for animation events and scene bindings ----

    public void forwardStanding_Fire()
    {
        _agent?.Stop();
        FacePlayer();
        Invoke(nameof(canStand), 1f);
    }

    public void killer_Run()
    {
        if (!can_killerRun) return;
        can_killerShoot = false;
        SetBool("canKillerRun", true);
        SetBool("canKillerFire", false);
    }

    public void killer_Shoot()
    {
        if (!can_killerShoot) return;
        can_killerRun = false;
        SetBool("canRun", false);
        SetBool("canHide", true);
    }

    public void cancelAllInvoke() => CancelInvoke();

    public void cancelPreviousInvokes()
    {
        CancelInvoke();
        canUpdate = true;
        startUpdate = true;
    }

    public void allowcalling() => canChase = true;
    public void setBasicArena() => arenaPOS = EnemyArena.basic;
    public void setAdvanceArena() => arenaPOS = EnemyArena.advance;
    public void triggerBlast() { }
}
