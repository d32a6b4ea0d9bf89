using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>
/// A thrown grenade that spins until it lands and goes off after a delay, or (not a model) the
/// explosion it leaves, which lives a few seconds. Grenades never hurt the player.
/// </summary>
public class GrenadeEffect : Behaviour
{
    public bool isModel;
    public float destroyModel = 9.5f;
    public float destroyExplosion = 4f;
    public bool rotateObject = true;
    public bool decreaseHealthOnce = true;
    public Template? grenadeExplosion;
    public AudioClip? onGrenadeExplode;
    public bool isGrenade = true;
    public bool IsGrenade { set => isGrenade = value; }
    public const float SpinSpeed = 720f;

    protected override void Start()
    {
        if (isModel)
        {
            Invoke(nameof(GoOff), destroyModel);
            return;
        }
        var audio = GetComponent<AudioSource>();
        if (audio is not null)
        {
            if (onGrenadeExplode is not null) audio.clip = onGrenadeExplode;
            if (Prefs.GetInt(PrefKeys.SoundOn, PrefDefaults.SoundOn) != 0) audio.Play();
            else audio.Stop();
        }
        Destroy(gameObject, destroyExplosion);
    }

    protected override void Update()
    {
        if (!isModel || !rotateObject) return;
        transform.Rotate(new Vector3(0f, 0f, SpinSpeed * Time.deltaTime));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.attachedObject.CompareTag("Terrain")) rotateObject = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isModel || !decreaseHealthOnce) return;
        if (other.attachedObject.CompareTag("Player")) decreaseHealthOnce = false;
    }

    public void GoOff()
    {
        if (!isModel) return;
        if (grenadeExplosion is not null)
        {
            var blast = Instantiate(grenadeExplosion, transform.position, Quaternion.Identity);
            var fx = blast.GetComponent<GrenadeEffect>();
            if (fx is not null) fx.onGrenadeExplode = onGrenadeExplode;
        }
        Destroy(gameObject);
    }
}

/// <summary>Shows a launch effect when fired (the flare that calls the jet in), for a few seconds.</summary>
public class MissileAnim : Behaviour
{
    public GameObject? animFire;
    public float showFor = 6f;

    public void FireAnimActive()
    {
        if (animFire is null) return;
        // a shown effect starts again from its first frame
        animFire.SetActive(false);
        animFire.SetActive(true);
        CancelInvoke(nameof(HideFire));
        Invoke(nameof(HideFire), showFor);
    }

    public void HideFire() => animFire?.SetActive(false);
}
