/*
 * Turns the object fully towards playerTarget each frame, without easing; MoveToPlayer is empty,
 * so tracking needs no start call.
 */
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A gun that always faces its target.</summary>
public class GunsMoveToPlayer : Behaviour
{
    public GameObject? playerTarget;
    public GameObject? currentGo;

    public void MoveToPlayer() { }

    protected override void Update()
    {
        if (playerTarget == null) return;
        transform.LookAt(playerTarget!.transform.position);
    }
}
