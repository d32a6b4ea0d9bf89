/*
 * Moves a vehicle at constant speed along two straight legs, with the reached flags choosing the
 * leg in Update and being cleared together at the end.
 */
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A decorative vehicle driving start → turn → end, then jumping back to start, for ever.</summary>
public class PickupMovement : Behaviour
{
    public Transform? startPos, turnPos, endPos;
    public bool reachedTurn, reachedEnd;
    public const float Speed = 5f;

    protected override void Start()
    {
        if (startPos is null) return;
        transform.position = startPos.position;
        transform.rotation = startPos.rotation;
    }

    protected override void Update()
    {
        if (startPos is null || turnPos is null || endPos is null) return;
        var t = transform;
        // Scaled by frame time: a 0.02 s frame moves 0.1 units.
        float step = Speed * Time.deltaTime;
        if (!reachedTurn)
        {
            t.position = Maths.MoveTowards(t.position, turnPos.position, step);
            // Exact equality works only because MoveTowards lands on the target instead of passing
            // it.
            if (t.position == turnPos.position) reachedTurn = true;
        }
        else
        {
            // Only the second leg turns the vehicle; the first keeps the start rotation.
            t.LookAt(endPos.position);
            t.position = Maths.MoveTowards(t.position, endPos.position, step);
            if (t.position == endPos.position) reachedEnd = true;
        }
        if (reachedTurn && reachedEnd)
        {
            t.position = startPos.position;
            t.rotation = startPos.rotation;
            reachedTurn = reachedEnd = false;
        }
    }
}
