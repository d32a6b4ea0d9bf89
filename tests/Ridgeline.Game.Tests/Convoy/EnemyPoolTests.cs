using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Convoy;

/// <summary>
/// Enemies of the "GamePlay" scene come from pools filled at load: a copy used, killed and used
/// again must fight as a new one, with nothing left of its last life.
/// </summary>
public class EnemyPoolTests
{
    static TestHost LoadGamePlay(int level, int seed = 12345, bool bot = false)
    {
        var host = new TestHost(GameSetup.Install, seed: seed, frameTime: 1f / 30f);
        if (bot) PlayerBot.EnableFor(host.Runtime);
        host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        GameController.Instance.SelectedMission = 1;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        host.Step();
        if (bot) host.StepUntil(() => host.Time.timeScale > 0f && host.FindObjectOfType<InGameclicks>()?.tapPanel?.activeSelf == false, 10f);
        else UniversalController.Instance.ref_IngameClicks!.TaptoPlay();
        host.Step();
        return host;
    }

    static GameObject Spawn(TestHost host, int kind)
    {
        var sp = UniversalController.Instance.ref_spawner!;
        var made = host.Runtime.Instantiate(sp.enemy_cars[kind]!, sp.startPos!.position, Quaternion.Identity);
        host.Step();
        return made;
    }

    static void KillAndPark(TestHost host, GameObject enemy, float goneAfter)
    {
        var dm = enemy.GetComponent<DamageManager>()!;
        dm.ApplyDamage(dm.HP + 1000);
        host.Advance(goneAfter + 0.2f);
        Assert.True(enemy.inPool, $"{enemy.name} was not parked {goneAfter} s after its death");
    }

    [Fact]
    public void A_reused_tank_drives_fights_and_dies_as_a_new_one()
    {
        using var host = LoadGamePlay(level: 30);
        var outcome = UniversalController.Instance.ref_GameStatehandler!;
        var tank = Spawn(host, 0);
        var dm = tank.GetComponent<DamageManager>()!;
        var car = tank.GetComponent<car_AI>()!;
        var follower = tank.GetComponent<PathFollower>()!;
        var gun = tank.GetComponentInChildren<lookat>()!;
        var turretHome = gun.child!.localRotation;
        int fullHp = dm.HP;
        float cruise = follower.speed;

        // its first life: alerted, driving at attack speed, the gun on the player, burning, dead
        host.Advance(2.5f);
        UniversalController.Instance.ref_enemyAlerter!.alertAll();
        host.Advance(3f);
        Assert.True(car.isAtack && gun.isMove && follower.isMoving);
        Assert.NotEqual(cruise, follower.speed);
        int kills = outcome.enemyCounter;
        KillAndPark(host, tank, DamageManager.WreckDelay);
        Assert.Equal(kills + 1, outcome.enemyCounter);

        var again = Spawn(host, 0);
        Assert.Same(tank, again);
        Assert.Equal(fullHp, dm.HP);
        Assert.True(dm.canCall && dm.callOnce);
        Assert.Equal("Enemy", tank.tag);
        Assert.False(dm.fire!.activeSelf, "the reused tank is still burning");
        Assert.False(car.isDie || car.isAtackMove || car.isBlast);
        Assert.False(gun.isMove);
        Assert.Equal(turretHome, gun.child.localRotation);
        Assert.False(gun.muzzle!.activeSelf);
        Assert.False(follower.isMoving, "the reused tank drives on from where its last life ended");

        // the convoy is still alerted: it sets off and turns on the player as a new tank would
        host.Advance(1.5f);
        Assert.True(follower.isMoving);
        Assert.True(follower.currentWaypoint <= 2, $"at waypoint {follower.currentWaypoint} of its old path");
        host.Advance(3f);
        Assert.True(car.isAtack && gun.isMove);

        // and it dies, and counts, once more
        KillAndPark(host, tank, DamageManager.WreckDelay);
        Assert.Equal(kills + 2, outcome.enemyCounter);
    }

    [Fact]
    public void A_reused_armoured_car_halts_where_a_new_one_would_not_where_its_last_life_said()
    {
        using var host = LoadGamePlay(level: 30);
        host.Advance(10f);
        var hamve = Spawn(host, 1);
        var car = hamve.GetComponent<car_AI>()!;
        var follower = hamve.GetComponent<PathFollower>()!;
        // its last life: alerted late, its halt 12 s away, then past a road trigger, and killed
        host.Advance(2.5f);
        UniversalController.Instance.ref_enemyAlerter!.alertAll();
        car.ChangeAxix();
        host.Advance(1f);
        KillAndPark(host, hamve, DamageManager.WreckDelay);

        Assert.Same(hamve, Spawn(host, 1));
        Assert.False(car.isChangeAxix, "the reused car still counts the road trigger of its last life");
        // a new car comes alerted 3.5 s in and halts 12 s later: neither the trigger (a halt at
        // once) nor the last life's pending halt stops it sooner
        host.Advance(12f);
        Assert.True(follower.isMoving, "the reused car halted before a new one would");
        host.Advance(4.5f);
        Assert.False(follower.isMoving);
    }

    [Fact]
    public void A_reused_soldier_keeps_no_path_cover_target_or_pose_of_its_last_life()
    {
        using var host = LoadGamePlay(level: 30);
        var soldier = Spawn(host, SpawnerTables.TerroristEntry);
        var eb = soldier.GetComponent<EnemyBehaviour>()!;
        var agent = soldier.GetComponent<NavAgent>()!;
        var anim = soldier.GetComponent<Animator>()!;
        var firing = soldier.GetComponent<CharacterEnemyFiring>()!;
        var mode = eb.terroristMode;
        string pose = anim.currentStateName;

        // the first of the mix patrols and runs for cover when its alert comes
        host.Advance(2f);
        Assert.Equal(EnemyBehaviour.EnemyStatus.Running, eb.current_status);
        Assert.True(eb.holdsHidingSlot && agent.hasPath);
        KillAndPark(host, soldier, EnemyBehaviour.RemoveAfterDeath);
        Assert.NotEqual(pose, anim.currentStateName);   // it lay down dead

        var again = Spawn(host, SpawnerTables.TerroristEntry);
        Assert.Same(soldier, again);
        Assert.NotEqual(mode, eb.terroristMode);   // the next behaviour of the mix, as a new copy takes
        Assert.Equal(EnemyBehaviour.EnemyStatus.Petrolling, eb.current_status);
        Assert.Equal(100, soldier.GetComponent<DamageManager>()!.HP);
        Assert.Equal("Enemy", soldier.tag);
        Assert.False(eb.holdsHidingSlot);
        Assert.Null(eb.testDest);
        Assert.Empty(eb.pet_target);
        Assert.False(agent.hasPath, "the reused soldier walks its old path");
        Assert.True(agent.enabled && !agent.isStopped);
        Assert.Equal(pose, anim.currentStateName);
        Assert.False(anim.GetBool("canDie"));
        Assert.False(soldier.GetComponent<XAdvanceChaseandFire>()!.enabled);
        Assert.Equal(0, firing.shots);

        // a chaser now: it runs at the player, not to its old cover
        Assert.Equal(EnemyBehaviour.TerroristMode.chaseAndkill, eb.terroristMode);
        host.Advance(2f);
        var player = host.Runtime.FindWithTag("Player")!.transform.position;
        Assert.True(eb.canChase);
        Assert.True(Vector2.Distance(new Vector2(agent.destination.X, agent.destination.Z), new Vector2(player.X, player.Z)) < 1f,
            $"the chaser heads for {agent.destination}, the player is at {player}");
    }

    [Fact]
    public void A_helicopters_wreck_is_reused_and_falls_again()
    {
        using var host = LoadGamePlay(level: 30);
        GameObject Wreck() => host.Find(car_AI.Heli.Replace("(Clone)", "") + "Wreck(Clone)")!;
        var first = Spawn(host, 4);
        host.Advance(3f);
        first.GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Step();
        var wreck = Wreck();
        var crash = wreck.GetComponent<RandomForce>()!;
        Assert.True(crash.addForce);
        host.Advance(DamageManager.BlastLifetime + 0.2f);
        Assert.True(wreck.inPool);

        var second = Spawn(host, 4);
        host.Advance(3f);
        float killedAt = host.Time.time;
        second.GetComponent<DamageManager>()!.ApplyDamage(1000);
        host.Step();
        Assert.Same(wreck, Wreck());
        Assert.True(crash.addForce && !crash.gameOver);
        Assert.True(crash.startTime >= killedAt, "the reused wreck's crash clock runs from its last fall");
        Assert.All(wreck.GetComponentsInChildren<ParticleSystem>(), ps => Assert.True(ps.isPlaying));
    }

    /// <summary>
    /// The pools are sized from the level's rows at load: the perfect bot's whole level builds no
    /// enemy, wreck or crate, nor any other object (its blasts and rounds come from pools too).
    /// </summary>
    [Theory]
    [InlineData(12, 1012)]
    [InlineData(30, 1030)]
    public void A_level_played_through_builds_no_enemy_mid_fight(int level, int seed)
    {
        using var host = LoadGamePlay(level, seed, bot: true);
        var rt = host.Runtime;
        var built = new List<string>();
        rt.objectMade = go => built.Add($"{go.name} at {rt.Time.time:F1} s");
        var sp = UniversalController.Instance.ref_spawner!;
        var outcome = UniversalController.Instance.ref_GameStatehandler!;
        host.StepUntil(() => !outcome.canCall || rt.Time.timeScale == 0f, 600f);
        Assert.True(outcome.enemyCounter > 20, $"only {outcome.enemyCounter} kills: the run proves little");
        var made = new HashSet<Template>(sp.enemy_cars!);
        foreach (var dm in rt.FindObjectsOfType<DamageManager>(includeInactive: true))
            foreach (var t in new[] { dm.blastPrefeb, dm.GiftOfMediPack })
                if (t is not null) made.Add(t);
        Assert.True(made.Count >= 6 + 1 + 1, $"only {made.Count} templates found");
        foreach (var t in made)
            Assert.True(rt.PoolGrowths(t) == 0, $"{t} was built {rt.PoolGrowths(t)} times mid-fight");
        Assert.True(built.Count == 0, $"{built.Count} objects built mid-fight: {string.Join(", ", built.Take(12))}");
    }
}
