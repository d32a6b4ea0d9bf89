using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A trigger zone on the road: a vehicle driving through it changes its stop time and swerve.</summary>
public class VectorChangeAxix : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.attachedObject;
        if (!go.CompareTag("Enemy")) return;
        var car = go.GetComponent<car_AI>();
        if (car is not null) car.isChangeAxix = true;
    }
}
