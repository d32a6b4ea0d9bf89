using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A rotor: turns a fixed number of degrees about its own x axis every frame.</summary>
public class RotationHeliSwingBack : Behaviour
{
    public float rotation_speed = 90f;

    protected override void Update() => transform.Rotate(rotation_speed, 0f, 0f);
}
