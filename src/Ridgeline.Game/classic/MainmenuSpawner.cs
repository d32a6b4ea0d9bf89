/*
 * Sends a column of vehicles along the road behind the menus and gives each an optional firing
 * routine. The global_variables component must wake first, because the spawner takes its lane
 * positions from there. MainmenuSpawner counts frames in Update and works through its templates
 * until the column is complete. Mainmenu_car_AI adds itself to the Traffic count, and once told to
 * fire it repeats through timed calls to itself.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>The lane constants of the menu backdrop's road.</summary>
public class global_variables : Behaviour
{
    public static float first_lane;
    public static float lane_distance;

    protected override void Awake()
    {
        // Lanes lie 3.25 apart from 64.75, so the third is at 64.75 + 2 × 3.25 = 71.25. Before
        // this runs both values are 0.
        first_lane = 64.75f;
        lane_distance = 3.25f;
    }
}

/// <summary>
/// The menus' backdrop: a column of four vehicles, one every 151 frames, rolling past behind
/// the menu as scenery.
/// </summary>
public class MainmenuSpawner : Behaviour
{
    public Template?[] enemy_cars = new Template?[4];
    public int counter;
    public int counter_create_time = 80;
    public int max_number_of_traffic = 4;
    public bool isGenerateWave = true;
    public float lane_start_dis, lane_distance;

    public static int obj_to_make;
    public static int waveCounter = 1;
    public static int number_of_traffic;
    static MainmenuSpawner() => StaticState.Register(() => { obj_to_make = 0; waveCounter = 1; number_of_traffic = 0; });

    /// <summary>Where each vehicle is made: the third lane, 10 m along.</summary>
    public static Vector3 SpawnPoint => new(global_variables.first_lane + 2f * global_variables.lane_distance, 0.316f, 10f);

    protected override void Start()
    {
        lane_start_dis = global_variables.first_lane;
        lane_distance = global_variables.lane_distance;
        number_of_traffic = 0;
        obj_to_make = 0;
        waveCounter = 1;
        // Replaces the field's 80, whatever the scene set. Update waits until the counter exceeds
        // 150, hence 151 frames.
        counter_create_time = 150;
    }

    protected override void Update()
    {
        // Counts on even between columns, so after a long gap a new column's first vehicle comes
        // at once.
        counter++;
        if (counter <= counter_create_time || number_of_traffic >= max_number_of_traffic || !isGenerateWave) return;
        counter = 0;
        // An empty or missing slot makes no vehicle but still uses up its turn and its wait.
        var template = obj_to_make < enemy_cars.Length ? enemy_cars[obj_to_make] : null;
        if (template is not null)
        {
            var made = Instantiate(template, SpawnPoint, Maths.Euler(0f, 180f, 0f));
            made.SetActive(true);
        }
        obj_to_make++;
        // A column is four slots, whatever the array's length.
        if (obj_to_make >= 4)
        {
            obj_to_make = 0;
            isGenerateWave = false;
        }
    }

    /// <summary>Starts another column of four. No menu asks for one.</summary>
    public void NextWaveGenerate()
    {
        waveCounter++;
        isGenerateWave = true;
    }
}

/// <summary>
/// A backdrop vehicle: it counts itself into the wave spawner's vehicle counter, and could fire
/// at the player by ray test; in the menus nothing starts its firing.
/// </summary>
public class Mainmenu_car_AI : Behaviour
{
    public GameObject? enemyShootingPoint;
    public GameObject? playerTarget;
    public bool isShootCalling, isAtack, isBlast;
    public float speed = 30f;
    public int mine_score;
    public const float Reach = 300f;
    public const int ShotDamage = IConvoyPlayer.ShotDamage;

    protected override void Start() => Traffic.number_of_traffic++;

    public void AllEnemyActiveForShoot()
    {
        // SoldierReachedAtTarget clears this flag, so two requests waiting together start only one
        // round of firing.
        isShootCalling = true;
        ScheduleFirst();
    }

    public void Blast()
    {
        // Every vehicle but the Hamve stops on its path.
        if (name != car_AI.Hamve) GetComponent<PathFollower>()?.Stop();
        isShootCalling = true;
        isBlast = true;
        ScheduleFirst();
    }

    void ScheduleFirst()
    {
        // Matched on the exact object name; any other name gives -1 and never opens fire.
        float first = name switch { car_AI.Tank => 0.5f, car_AI.Hamve => 2.5f, car_AI.PickUp => 6f, "PickUp-1(Clone)" => 8f, _ => -1f };
        if (first >= 0f) Invoke(nameof(SoldierReachedAtTarget), first);
    }

    public void SoldierReachedAtTarget()
    {
        if (!isShootCalling) return;
        isShootCalling = false;
        EnemyShoot();
    }

    public void EnemyShoot()
    {
        // Leaving here also ends the repetition, since the next shot is scheduled only at the end.
        if (InGameGUI.HaltsFire) return;
        if (enemyShootingPoint is not null && playerTarget is not null)
        {
            var muzzle = enemyShootingPoint.transform;
            muzzle.LookAt(playerTarget.transform.position);
            var physics = Runtime.GetSystem<PhysicsWorld>();
            // Only the ray's reported hit counts, so a collider in between shields the player.
            if (physics is not null && physics.Raycast(new Ray(muzzle.position, muzzle.forward), out var hit, Reach))
            {
                var t = hit.collider.attachedObject;
                if (t.CompareTag("Player")) t.GetComponent<IConvoyPlayer>()?.DecreaseHealth(ShotDamage);
            }
        }
        // Differs from the first delay: a tank fires at 0.5 s, 2.5 s and 4.5 s.
        float again = name switch { car_AI.Tank => 2f, car_AI.Hamve => 4f, car_AI.PickUp => 6f, "PickUp-1(Clone)" => 10f, _ => -1f };
        if (again >= 0f) Invoke(nameof(EnemyShoot), again);
    }
}
