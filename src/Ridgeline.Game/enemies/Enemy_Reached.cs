using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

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
