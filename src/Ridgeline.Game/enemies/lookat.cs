using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>A vehicle's turret or gun: follows the player once told to, and shows the muzzle flash.</summary>
public class lookat : Behaviour
{
    public GameObject? player;
    public Transform? child;
    public GameObject? muzzle;
    public bool isMove;

    /// <summary>Spherical blend per frame towards the player.</summary>
    public const float TrackFactor = 0.05f;

    Quaternion _home = Quaternion.Identity;
    ReuseMark _reuse;

    protected override void Awake()
    {
        if (child is not null) _home = child.localRotation;
    }

    // a pooled vehicle's gun comes back pointing ahead, not following, its flash out
    protected override void OnEnable()
    {
        if (!_reuse.Returned(gameObject)) return;
        isMove = false;
        if (child is not null) child.localRotation = _home;
        if (muzzle != null) muzzle!.SetActive(false);
    }

    protected override void Start()
    {
        if (player == null) player = FindWithTag("Player");
    }

    public void MoveToPlayer() => isMove = true;

    public void GunFiredShowEffects()
    {
        if (muzzle == null) return;
        muzzle!.SetActive(true);
        // a flash that is already showing starts over
        muzzle.GetComponent<ParticleSystem>()?.Play(true);
    }

    protected override void Update()
    {
        if (!isMove || child is null || player == null) return;
        var dir = player!.transform.position - child.position;
        if (dir.LengthSquared() < 1e-8f) return;
        child.rotation = Maths.Slerp(child.rotation, Maths.LookRotation(dir), TrackFactor);
    }
}
