/*
 * Turns calls for shot, hit, death, tank and helicopter sounds into one-shot clips on the object's
 * own audio source. Every request ends in Play, which ignores an unset clip, so an enemy needs
 * only the clips it uses.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>An enemy's sound bank, called by name from animation events: shots every second call, hits every fourth.</summary>
public class EnemySoundController_TC : Behaviour
{
    public AudioClip[] dieSound = Array.Empty<AudioClip>();
    public AudioClip[] shootSound = Array.Empty<AudioClip>();
    public AudioClip[] hitSound = Array.Empty<AudioClip>();
    public AudioClip? tankMgSound, tankRLSound, tankRunningSound, tankBlastSound;
    public AudioClip? heliMGSound, heliRlSound, heliBlastSound;
    public int hitCount, shootCount;
    public int shootSoundindex = 1;

    AudioSource? _audio;

    ReuseMark _reuse;

    protected override void OnEnable()
    {
        // Only a reused object passes here; it drops half-finished counts and draws a new shot
        // clip through Start.
        if (!_reuse.Returned(gameObject)) return;
        hitCount = shootCount = 0;
        Start();
    }

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        // One shot clip is drawn and kept for the whole use, while hit and death clips are drawn
        // at each playing.
        shootSoundindex = shootSound.Length > 0 ? Random.Range(0, shootSound.Length) : 0;
    }

    void Play(AudioClip? clip)
    {
        // The source is looked up here if a sound is requested before Start has cached it.
        if (clip is null) return;
        (_audio ??= GetComponent<AudioSource>())?.PlayOneShot(clip);
    }

    public void PlayShootSound()
    {
        shootCount++;
        if (shootCount < 2) return;
        shootCount = 0;
        // With no shot clips the index is 0, which fails the length test, so nothing plays.
        if (shootSoundindex >= 0 && shootSoundindex < shootSound.Length) Play(shootSound[shootSoundindex]);
    }

    public void PlayHitSound()
    {
        hitCount++;
        // Calls 1 to 3 are silent, the 4th plays and restarts the count, so the 8th is next.
        if (hitCount < 4) return;
        hitCount = 0;
        if (hitSound.Length > 0) Play(hitSound[Random.Range(0, hitSound.Length)]);
    }

    public void PlayDieSound()
    {
        if (dieSound.Length > 0) Play(dieSound[Random.Range(0, dieSound.Length)]);
    }

    public void PlayTankSound(int type)
    {
        switch (type)
        {
            case 0: Play(tankMgSound); break;
            case 1: Play(tankRLSound); break;
            case 2: Play(tankBlastSound); break;
        }
    }

    public void PlayTankRunningSound() => Play(tankRunningSound);

    public void PlayHeliSound(int id)
    {
        switch (id)
        {
            case 0: Play(heliMGSound); break;
            case 1: Play(heliRlSound); break;
            case 2: Play(heliBlastSound); break;
        }
    }
}
