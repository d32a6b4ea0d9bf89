using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// Makes a soldier's bullets: one copy of <see cref="bullet"/> at the muzzle per shot. The
/// weapon kit's mover and damage on the bullet fly it and hurt the player on contact. The
/// muzzle is turned towards the player before each shot, with a little scatter, because the
/// soldier's body only turns upright and the player sits on the ridge above.
/// </summary>
public class CharacterEnemyFiring : Behaviour
{
    public Template? bullet;
    public Transform? fireOrigin;
    /// <summary>Largest aim error in degrees, each way; 0 aims dead on.</summary>
    public float aimScatter = 1.8f;
    /// <summary>Optional flash at the muzzle and shot sound.</summary>
    public ParticleSystem? muzzleFlash;
    public AudioSource? shotSound;

    GameObject? _target;
    bool _warned;
    /// <summary>Shots made (for tests and the bench).</summary>
    public int shots;

    ReuseMark _reuse;

    protected override void OnEnable()
    {
        if (!_reuse.Returned(gameObject)) return;
        shots = 0;
        _target = null;
    }

    public void enemyFire()
    {
        if (fireOrigin is null || bullet is null)
        {
            if (!_warned) Log.Warn($"CharacterEnemyFiring on '{gameObject.name}': no bullet or muzzle set; it cannot fire.");
            _warned = true;
            return;
        }
        // the walk-through before the tap to play is a lesson, not an ambush: the posts and patrols
        // already on the field hold their fire until play starts
        if (UniversalController.Instance.Get<ILevelScreens>() is { playStarted: false }) return;
        Aim();
        Instantiate(bullet, fireOrigin.position, fireOrigin.rotation);
        shots++;
        muzzleFlash?.Play();
        if (shotSound is not null && shotSound.clip is not null && Constants.isSoundOn()) shotSound.PlayOneShot(shotSound.clip);
    }

    void Aim()
    {
        if (_target == null || !_target.activeInHierarchy) _target = FindWithTag("Player");
        if (_target is null) return;
        var from = fireOrigin!.position;
        var d = _target.transform.position - from;
        if (d.LengthSquared() < 1e-6f) return;
        var look = Maths.LookRotation(d);
        if (aimScatter > 0f)
            look *= Maths.Euler(Random.Range(-aimScatter, aimScatter), Random.Range(-aimScatter, aimScatter), 0f);
        fireOrigin.rotation = look;
    }

#if DEBUG
    // development aid: hold Z to fire every frame
    protected override void Update()
    {
        if (Input.GetKey(Key.Z)) enemyFire();
    }
#endif
}
