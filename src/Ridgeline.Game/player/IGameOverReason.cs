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

/// <summary>The game-over panel's message, told whether the player was killed or an enemy got through.</summary>
public interface IGameOverReason
{
    bool failedViaDeath { set; }
}
