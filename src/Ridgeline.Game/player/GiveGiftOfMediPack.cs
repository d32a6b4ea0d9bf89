/*
 * Grants one medikit for the first bullet that strikes the crate, then hides and removes it.
 * OnEnable prepares each activation and undoes what a previous use left behind when the object is
 * reused. OnCollisionEnter schedules removal, plays the feedback and has OffRenderer hide the mesh
 * partway through. OnlyOnce carries the taken state between them.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>The medikit crate a destroyed tank drops: shooting it adds one medikit to the inventory.</summary>
public class GiveGiftOfMediPack : Behaviour
{
    public AudioClip? EnableSound, CollectSound;
    /// <summary>Pick-up effect with its own audio source.</summary>
    public GameObject? DestroyEffect;
    /// <summary>
    /// Set by the first bullet hit; it guards the gift only, so a second bullet before removal
    /// replays the sound but adds nothing.
    /// </summary>
    public bool OnlyOnce;

    AudioSource? _audio;
    MeshRenderer? _renderer;

    public const float RemoveDelay = 2f;
    /// <summary>
    /// Must stay below RemoveDelay: the mesh vanishes at 0.5 s, while the object and its audio
    /// source last until 2 s.
    /// </summary>
    public const float RendererOffDelay = 0.5f;

    ReuseMark _reuse;

    protected override void OnEnable()
    {
        if (_reuse.Returned(gameObject))
        {
            // a pooled crate is whole again: not taken, drawn, heard
            OnlyOnce = false;
            if (_renderer is not null) _renderer.enabled = true;
            // Has to precede the sound check below, which mutes the source again when sound is
            // off.
            if (_audio is not null) _audio.mute = false;
            if (DestroyEffect != null)
            {
                DestroyEffect!.SetActive(false);
                if (DestroyEffect.GetComponent<AudioSource>() is { } fxAudio) fxAudio.mute = false;
            }
        }
        transform.rotation = Maths.Euler(270f, 180f, 0f);
        _audio = GetComponent<AudioSource>();
        if (Constants.isSoundOn() && _audio is not null) _audio.PlayOneShot(EnableSound);
        else if (_audio is not null) _audio.mute = true;
        _renderer = GetComponentInChildren<MeshRenderer>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider;
        if (!other.gameObject.CompareTag("Bullet") && !other.attachedObject.CompareTag("Bullet")) return;
        Destroy(gameObject, RemoveDelay);
        if (Constants.isSoundOn())
        {
            _audio?.PlayOneShot(CollectSound);
        }
        else
        {
            if (_audio is not null) _audio.mute = true;
            // Muted before the effect is activated, so it starts silent.
            if (DestroyEffect != null && DestroyEffect!.GetComponent<AudioSource>() is { } fxAudio) fxAudio.mute = true;
        }
        if (DestroyEffect != null) DestroyEffect!.SetActive(true);
        Invoke(nameof(OffRenderer), RendererOffDelay);
        if (!OnlyOnce)
        {
            OnlyOnce = true;
            var store = GameController.Instance.storeManager;
            if (store != null) store!.GiveMediPack(1);
            else StoreManager.AddTo(Prefs, PrefKeys.MedicPackCount, 1);
            // Comes after the gift because UpdateAllLabels rereads the stored medikit count.
            var controls = UniversalController.Instance.ref_IngameClicks;
            if (controls != null) controls!.SendMessage("UpdateAllLabels");
        }
    }

    public void OffRenderer()
    {
        if (_renderer is not null) _renderer.enabled = false;
    }
}
