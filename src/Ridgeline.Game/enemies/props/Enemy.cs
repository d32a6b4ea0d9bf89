/*
 * Moves a runner at constant speed towards a random point while turning it smoothly to face that
 * way. The countdown in timethink, not arrival, decides when the next point is drawn, so a runner
 * that gets there early stays put until the count ends.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A free runner: runs to a random spot in a 400-unit square, picking a new one every 100–500 frames.</summary>
public class Enemy : Behaviour
{
    public Transform? Myself;
    public float Speed = 3f;
    public Vector3 targetPosition;
    public int timethink;
    public AudioClip[] footstepSound = Array.Empty<AudioClip>();

    LegacyAnimation? _anim;

    protected override void Start()
    {
        _anim = Myself?.GetComponent<LegacyAnimation>() ?? GetComponentInChildren<LegacyAnimation>();
        _anim?.CrossFade("Run", 0.3f);
    }

    protected override void Update()
    {
        _anim?.CrossFade("Run", 0.3f);
        // A draw of 100 gives 100 countdown frames; the next target comes on the frame after.
        if (timethink <= 0)
        {
            targetPosition = new Vector3(Random.Range(-200, 200), 0f, Random.Range(-200, 200));
            timethink = Random.Range(100, 500);
        }
        else
        {
            timethink--;
        }
        var t = transform;
        // Matching the runner's own height keeps the move and the turn level.
        targetPosition.Y = t.position.Y;
        var dir = Maths.Normalized(targetPosition - t.position);
        if (dir != Vector3.Zero)
            t.rotation = Maths.Slerp(t.rotation, Maths.LookRotation(dir), 5f * Time.deltaTime);
        t.position = Maths.MoveTowards(t.position, targetPosition, Speed * Time.deltaTime);
    }
}
