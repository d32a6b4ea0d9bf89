using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// Hit points of one vehicle or foot soldier. Hits alert the convoy below 90, light the fire
/// below 70 and kill at 0; a death counts once, asks the level outcome to check, and turns a
/// vehicle into its wreck (a tank also drops a medikit crate) or lets the soldier die.
/// </summary>
public class DamageManager : Behaviour
{
    public enum EnemyType { none = 0, Tank = 1, Helicopter = 2, PickUp = 3, Hamve = 4, MachineGunCar = 5, Terrorist = 6 }

    public int HP = 100;
    public EnemyType selectedEnemy;
    public AudioClip[] HitSound = Array.Empty<AudioClip>();
    public GameObject? fire;
    public Template? blastPrefeb;
    public Transform? centPOs;
    public Template? explosion_prefabs;
    public Template? GiftOfMediPack;
    public bool callOnce = true;
    public bool canCall = true;

    /// <summary>
    /// Where a destroyed tank's medikit lands: <see cref="GiftDropBase"/> + <see cref="GiftDropAxis"/> × n,
    /// n an integer drawn from [<see cref="GiftDropMin"/>, <see cref="GiftDropMax"/>). The battlefield
    /// sets a spot the player can see; the defaults are the shipped valley's (806, 23, 340–366).
    /// </summary>
    public Vector3 GiftDropBase = new(806f, 23f, 0f);
    public Vector3 GiftDropAxis = new(0f, 0f, 1f);
    public int GiftDropMin = 340, GiftDropMax = 367;

    int _hp0;
    string _tag0 = GameObject.Untagged;
    ReuseMark _reuse;

    protected override void Awake()
    {
        _hp0 = HP;
        _tag0 = gameObject.tag;
    }

    // a pooled enemy comes back whole: full health, counted again, not burning
    protected override void OnEnable()
    {
        if (!_reuse.Returned(gameObject)) return;
        HP = _hp0;
        callOnce = canCall = true;
        gameObject.tag = _tag0;
        if (fire != null) fire!.SetActive(false);
    }

    public const float BlastLifetime = 2.54f;
    public const float WreckDelay = 1f;
    public const int AlertBelow = 90, FireBelow = 70;

    public void ApplyDamage(int damage)
    {
        if (HP < 0) return;
        if (HitSound.Length > 0 && Constants.isSoundOn())
            AudioSource.PlayClipAtPoint(HitSound[Random.Range(0, HitSound.Length)], transform.position);
        HP -= selectedEnemy == EnemyType.Terrorist ? 100 : damage;
        UniversalController.Instance.Get<IBattleFeed>()?.EnemyHit();
        if (HP >= AlertBelow) return;
        UniversalController.Instance.ref_enemyAlerter?.alertAll();
        if (HP >= FireBelow) return;
        if (callOnce)
        {
            if (fire != null) fire!.SetActive(true);
            callOnce = false;
        }
        if (HP <= 0) Dead();
    }

    public void Dead()
    {
        if (!canCall) return;
        canCall = false;
        gameObject.tag = GameObject.Untagged;
        var outcome = UniversalController.Instance.ref_GameStatehandler;
        if (outcome != null) outcome!.enemyCounter++;
        UniversalController.Instance.Get<IBattleFeed>()?.EnemyKilled(gameObject.name);
        ProgressReports.EnemyDied();
        if (outcome != null) outcome!.checkStatus();

        if (selectedEnemy == EnemyType.Terrorist)
        {
            SendMessage("canDie");
            return;
        }

        SendMessage("enmeystopFiring");
        gameObject.SetActive(false);
        var at = centPOs != null ? centPOs!.position : transform.position;
        Vector3 blastAt = at;
        if (blastPrefeb is not null)
        {
            var blast = Instantiate(blastPrefeb, at, transform.rotation);
            blast.transform.localScale = transform.localScale;
            blastAt = blast.transform.position;
            Destroy(blast, BlastLifetime);
        }
        if (selectedEnemy != EnemyType.Helicopter)
        {
            if (explosion_prefabs is not null) Instantiate(explosion_prefabs, blastAt, Quaternion.Identity);
            // reported first: the sound controller plays the explosion from where it was reported
            CaptionFeed.Report(Runtime, CaptionKind.Explosion, blastAt);
            if (outcome != null) outcome!.explosionSound();
        }
        Destroy(gameObject, WreckDelay);

        if (selectedEnemy == EnemyType.Tank && GiftOfMediPack is not null)
        {
            var gift = Instantiate(GiftOfMediPack);
            gift.transform.position = GiftDropBase + GiftDropAxis * Random.Range(GiftDropMin, GiftDropMax);
        }
    }
}
