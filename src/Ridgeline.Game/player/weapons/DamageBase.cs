using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Player;

/// <summary>What a projectile carries for its hit: the impact effect, who fired it, its damage and the tags it hurts.</summary>
public abstract class DamageBase : Behaviour
{
    public Template? Effect;
    public GameObject? Owner;
    public int Damage = 20;
    public string[] TargetTag = { "Enemy" };
}
