using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Player;

/// <summary>
/// A projectile's contact: on its first contact only it hurts the player (one hit), hits an
/// enemy directly or explodes, shows its impact effect and goes. Without contact reactions it
/// is a timed fuse. A pooled copy is armed afresh on every use (OnEnable).
/// </summary>
public class Damage : DamageBase
{
    public bool Explosive;
    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;
    public bool HitedActive = true;
    public float TimeActive;
    public float timetemp;
    public bool isBlast;

    /// <summary>Points a direct hit costs a <see cref="DamageManager"/> (its own rules make a soldier lose 100).</summary>
    public const int DirectHitDamage = 4;
    public const float ExplosionUpwardsModifier = 3f;
    const float EffectLifetime = 3f;

    bool _spent, _fuseSet;

    // one explosion at a time on the main thread: shared scratch lists
    static readonly List<Collider> s_inRadius = new(64);
    static readonly List<DamageManager> s_hurt = new(16);
    static readonly List<Rigidbody> s_pushed = new(16);

    protected override void OnEnable()
    {
        _spent = false;
        isBlast = false;
        _fuseSet = false;
    }

    protected override void Update()
    {
        if (HitedActive || _spent) return;
        // set on the first frame of a use, after the launcher has named the owner
        if (!_fuseSet)
        {
            _fuseSet = true;
            if (Owner != null && Owner!.GetComponent<Collider>() is not null) timetemp = Time.time;
        }
        if (Time.time >= timetemp + TimeActive) Active();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isBlast || _spent) return;
        var other = collision.collider.attachedObject;
        if (other.CompareTag("Player"))
        {
            other.GetComponent<PlayerHealth>()?.DecreaseHealth(2);
            // the convoy mode's player: a vehicle's shot costs what the convoy vehicles' shots cost
            other.GetComponent<IConvoyPlayer>()?.DecreaseHealth(IConvoyPlayer.ShotDamage);
            // the shooter, when known; else back along the round's flight
            var from = Owner != null ? Owner!.transform.position : transform.position - transform.forward * 50f;
            UniversalController.Instance.Get<IBattleFeed>()?.PlayerHit(from);
            CaptionFeed.Report(Runtime, CaptionKind.Hit, from);
        }
        isBlast = true;
        if (!HitedActive) return;
        if (other.CompareTag("Particle") || other.CompareTag(gameObject.tag)) return;
        if (!Explosive)
            other.GetComponentInParent<DamageManager>()?.ApplyDamage(DirectHitDamage);
        SpawnEffect();
        if (Explosive) ExplosionDamage();
        _spent = true;
        Destroy(gameObject);
    }

    /// <summary>Detonates now (the missile's end of life, the fuse).</summary>
    public void Active()
    {
        if (_spent) return;
        _spent = true;
        SpawnEffect();
        if (Explosive) ExplosionDamage();
        Destroy(gameObject);
    }

    void SpawnEffect()
    {
        if (Effect is null) return;
        var fx = Instantiate(Effect, transform.position, transform.rotation);
        Destroy(fx, EffectLifetime);
    }

    /// <summary>
    /// Every enemy with a collider in the radius takes the damage once, however many colliders
    /// it has; every rigid body in it is pushed once, upwards-biased.
    /// </summary>
    void ExplosionDamage()
    {
        var at = transform.position;
        var world = Runtime.System<PhysicsWorld>();
        world.OverlapSphere(at, ExplosionRadius, s_inRadius, Physics.AllLayers, false);
        s_hurt.Clear();
        s_pushed.Clear();
        for (int i = 0; i < s_inRadius.Count; i++)
        {
            var c = s_inRadius[i];
            if (c.IsDestroyed) continue;
            var dm = c.attachedObject.GetComponentInParent<DamageManager>();
            if (dm is not null && !s_hurt.Contains(dm)) s_hurt.Add(dm);
            var rb = c.attachedRigidbody;
            if (rb is not null && !s_pushed.Contains(rb)) s_pushed.Add(rb);
        }
        s_inRadius.Clear();
        for (int i = 0; i < s_hurt.Count; i++) s_hurt[i].ApplyDamage(Damage);
        for (int i = 0; i < s_pushed.Count; i++)
            s_pushed[i].AddExplosionForce(ExplosionForce, at, ExplosionRadius, ExplosionUpwardsModifier);
        s_hurt.Clear();
        s_pushed.Clear();
    }
}
