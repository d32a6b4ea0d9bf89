using Ridgeline.Engine;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The slow-motion bullet the crosshair sends at a vehicle under it: the game slows to 5 %,
/// the bullet flies to the vehicle and hits it, and time runs again.
/// </summary>
public class golden_bullet : Behaviour
{
    public static bool flag_is_rocket { get => crosshair_testing.flag_is_rocket; set => crosshair_testing.flag_is_rocket = value; }

    public Transform? target;
    public float speed = 700f;
    public const float SlowMotion = 0.05f;
    /// <summary>What the hit costs the vehicle: the "explode" message alone leaves it as it was.</summary>
    public int hitDamage = 200;
    public Template? hitEffect;
    bool _armed;

    /// <summary>The crosshair names the target by message right after making the bullet.</summary>
    public void SetTarget(Transform t)
    {
        target = t;
        if (_armed) return;
        _armed = true;
        Time.timeScale = SlowMotion;
        flag_is_rocket = true;
        transform.LookAt(t.position);
    }

    protected override void Update()
    {
        if (target is null) return;
        if (target.IsDestroyed || !target.gameObject.activeInHierarchy) { Arrive(null); return; }
        var to = target.position;
        transform.position = Maths.MoveTowards(transform.position, to, speed * Time.deltaTime);
        transform.LookAt(to);
        if (transform.position == to) Arrive(target);
    }

    void Arrive(Transform? hit)
    {
        if (hit is not null)
        {
            var vehicle = hit.GetComponentInParent<car_AI>()?.gameObject ?? hit.gameObject;
            vehicle.SendMessageRequired("explode");
            if (hitEffect is not null) Instantiate(hitEffect, hit.position, System.Numerics.Quaternion.Identity);
            vehicle.GetComponent<DamageManager>()?.ApplyDamage(hitDamage);
        }
        Time.timeScale = 1f;
        flag_is_rocket = false;
        target = null;
        Destroy(gameObject);
    }
}

/// <summary>
/// The homing rifle round: flies to the vehicle it was fired at and hits it; a collider tagged
/// "cars" on its way takes the hit instead.
/// </summary>
public class mine_bullet : Behaviour
{
    public Transform? target;
    public float speed = 500f;
    public Template? bullet_hit_ground;
    /// <summary>What a hit costs the vehicle (the "explode" message alone changes nothing).</summary>
    public int hitDamage = 25;
    public Template? hitEffect;
    bool _done;

    protected override void OnEnable() => _done = false;

    protected override void Update()
    {
        if (_done || target is null) return;
        if (target.IsDestroyed || !target.gameObject.activeInHierarchy) { Finish(); return; }
        var to = target.position;
        transform.position = Maths.MoveTowards(transform.position, to, speed * Time.deltaTime);
        transform.LookAt(to);
        if (transform.position == to) Hit(target.gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_done || !other.gameObject.CompareTag("cars")) return;
        Hit(other.gameObject);
    }

    void Hit(GameObject go)
    {
        if (_done) return;
        var vehicle = go.GetComponentInParent<car_AI>()?.gameObject ?? go;
        vehicle.SendMessageRequired("explode");
        if (hitEffect is not null) Instantiate(hitEffect, transform.position, System.Numerics.Quaternion.Identity);
        vehicle.GetComponent<DamageManager>()?.ApplyDamage(hitDamage);
        Finish();
    }

    void Finish()
    {
        _done = true;
        Destroy(gameObject);
    }
}
