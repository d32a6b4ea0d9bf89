using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>A helicopter's crash: pushed sideways and down for up to 15 s, rotor torn off, a blast on hitting the ground.</summary>
public class RandomForce : Behaviour
{
    public GameObject? rotor, rotor2;
    public GameObject? destroyerParticle, fireParticle;
    public AudioClip? blast;
    public bool addForce;
    public float startTime;
    public bool gameOver;
    /// <summary>Scene binding: begin the crash as soon as the object is created.</summary>
    public bool crashOnStart;

    public static readonly Vector3 CrashForce = new(5f, -10f, 7f);
    public const float PushFor = 15f;
    public const float BlastVolume = 0.4f;

    Rigidbody? _body;
    bool _grounded;

    ReuseMark _reuse;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        if (crashOnStart) AddForce();
    }

    // a pooled wreck falls afresh
    protected override void OnEnable()
    {
        if (!_reuse.Returned(gameObject)) return;
        addForce = gameOver = _grounded = false;
        if (crashOnStart) AddForce();
    }

    public void AddForce()
    {
        addForce = true;
        startTime = Time.time;
        Invoke(nameof(removeRotor), 3f);
        Invoke(nameof(deleteRotor), 4f);
        Invoke(nameof(GameOver), 10f);
        if (SceneLevel() is { } level) level.hideGameOverControls();
    }

    /// <summary>The timed scene's controller when this is that scene's own helicopter; its crash ends the level.</summary>
    ITimedLevel? SceneLevel()
    {
        var sc = GameController.Instance.sceneContoller;
        return sc is not null && sc.helicopter is { } heli && ReferenceEquals(heli, gameObject) ? sc : null;
    }

    public void removeRotor()
    {
        if (rotor != null) rotor!.transform.SetParent(null, true);
        if (fireParticle != null) fireParticle!.SetActive(true);
        if (destroyerParticle != null) destroyerParticle!.SetActive(true);
    }

    public void deleteRotor()
    {
        if (rotor != null) rotor!.SetActive(false);
        if (rotor2 != null) rotor2!.SetActive(false);
    }

    public void GameOver()
    {
        if (gameOver) return;
        gameOver = true;
        CancelInvoke(nameof(GameOver));
        SceneLevel()?.GameOver();
    }

    protected override void Update()
    {
        if (!addForce || Time.time - startTime >= PushFor) return;
        (_body ??= GetComponent<Rigidbody>())?.AddRelativeForce(CrashForce);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_grounded || !addForce || !collision.collider.attachedObject.CompareTag("Ground")) return;
        _grounded = true;
        GetComponent<AudioSource>()?.PlayOneShot(blast, BlastVolume);
        Invoke(nameof(GameOver), 4.3f);
        addForce = false;
    }

    protected override void OnDestroy()
    {
        // a rotor thrown clear of the wreck goes with it
        if (rotor != null && rotor!.transform.parent is null) Destroy(rotor);
    }
}
