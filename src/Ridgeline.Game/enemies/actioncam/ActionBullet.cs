using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The action-camera kit's bullet: it flies by ray steps, and the first collider its ray meets
/// ends the flight; a hit zone there receives the hit with the bullet's damage, force and
/// direction. The action camera, if any, follows it.
/// </summary>
public class ActionBullet : Behaviour
{
    public int Damage = 34;
    public int HitForce = 20;
    public float Speed = 120f;
    public float Range = 500f;
    /// <summary>Flight direction (the bullet's forward when it starts).</summary>
    public Vector3 direction;

    float _travelled;
    bool _done;

    protected override void Start()
    {
        if (direction == Vector3.Zero) direction = transform.forward;
        direction = Maths.Normalized(direction);
        var cam = FindObjectOfType<ActionCamera>();
        cam?.SetTarget(transform);
    }

    protected override void Update()
    {
        if (_done) return;
        float step = Speed * Time.deltaTime;
        if (step <= 0f) return;
        var world = Runtime.System<PhysicsWorld>();
        if (world.Raycast(transform.position, direction, out var hit, step, Physics.AllLayers, false))
        {
            Hit(hit);
            return;
        }
        transform.position += direction * step;
        _travelled += step;
        if (_travelled >= Range) { _done = true; Destroy(gameObject); }
    }

    /// <summary>Resolves a hit: the zone (on the collider or above it) is told, then the bullet goes.</summary>
    public void Hit(RaycastHit hit)
    {
        if (_done) return;
        _done = true;
        transform.position = hit.point;
        var zone = hit.collider.gameObject.GetComponentInParent<HitReceiver>();
        if (zone is not null)
        {
            var cam = FindObjectOfType<ActionCamera>();
            if (cam is not null && zone.root is not null) cam.lookAtRoot = zone.root;
            zone.OnHit(hit, this);
        }
        Destroy(gameObject);
    }
}

/// <summary>Base of the kit's hit zones: a collider on a character that takes the kit bullet's hits.</summary>
public abstract class HitReceiver : Behaviour
{
    /// <summary>The character this zone belongs to.</summary>
    public GameObject? root;
    public Template? hitParticle;
    public AudioClip[] hitSounds = Array.Empty<AudioClip>();

    public abstract void OnHit(RaycastHit hit, ActionBullet bullet);

    /// <summary>The kit's own reaction to a hit: a sound and the hit particle at the point.</summary>
    protected void KitHit(RaycastHit hit)
    {
        if (hitSounds.Length > 0 && Constants.isSoundOn())
            AudioSource.PlayClipAtPoint(hitSounds[Random.Range(0, hitSounds.Length)], hit.point);
        if (hitParticle is not null)
        {
            var fx = Instantiate(hitParticle, hit.point, Maths.LookRotation(hit.normal == Vector3.Zero ? Maths.Up : hit.normal));
            Destroy(fx, 2f);
        }
    }
}
