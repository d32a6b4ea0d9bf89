/*
 * Once Move sets isMove, blends the child object's rotation towards the player each frame.
 */
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A gun that swings slowly towards the player once told to move.</summary>
public class MoveTowordPlayer : Behaviour
{
    public GameObject? player;
    public GameObject? child;
    public bool isMove;

    protected override void Start()
    {
        if (player == null) player = FindWithTag("Player");
    }

    public void Move() => isMove = true;

    protected override void Update()
    {
        if (!isMove || player == null || child == null) return;
        var c = child!.transform;
        var dir = player!.transform.position - c.position;
        // Nearly coinciding positions give no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-8f) return;
        // At 60 frames a second this blends about 0.0033 per frame.
        c.rotation = Maths.Slerp(c.rotation, Maths.LookRotation(dir), 0.2f * Time.deltaTime);
    }
}
