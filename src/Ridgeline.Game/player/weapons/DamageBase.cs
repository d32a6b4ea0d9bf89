using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>What a projectile carries for its hit: the impact effect, who fired it, its damage and the tags it hurts.</summary>
public abstract class DamageBase : Behaviour
{
    public Template? Effect;
    public GameObject? Owner;
    public int Damage = 20;
    public string[] TargetTag = { "Enemy" };
}
