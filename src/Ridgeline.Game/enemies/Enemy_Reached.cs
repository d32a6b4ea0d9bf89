using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>The zone at the player's position: an enemy that enters it fails the level, even at full health.</summary>
public class Enemy_Reached : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Enemy") && !other.attachedObject.CompareTag("Enemy")) return;
        UniversalController.Instance.ref_GameStatehandler?.game_LevelFailed(false);
    }
}
