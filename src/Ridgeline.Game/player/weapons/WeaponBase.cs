using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>What launchers and projectile movers share: who fired, what is locked, the kick.</summary>
public abstract class WeaponBase : Behaviour
{
    /// <summary>The object that fired; a launcher without one takes its own root.</summary>
    public GameObject? Owner;
    /// <summary>The locked target handed to a spawned projectile.</summary>
    public GameObject? Target;
    /// <summary>Tags of objects that may be locked.</summary>
    public string[] TargetTag = { "Enemy" };
    /// <summary>The projectile is driven by its rigid body (launch force, velocity-aligned facing).</summary>
    public bool RigidbodyProjectile;
    /// <summary>Kick rotation (degrees per second) given to <see cref="TorqueObject"/> at each shot.</summary>
    public Vector3 TorqueSpeedAxis;
    /// <summary>The part that kicks (the gun model).</summary>
    public GameObject? TorqueObject;
}
