using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
namespace Ridgeline.Game.Store;

// The menus the store hands back to when it closes. The store sits below the menus, so it finds
// them by these faces.

/// <summary>The level selection: slides back in after the store, and starts the chosen level.</summary>
public interface ILevelMenu
{
    void Tween_PlayFoward();
    void Play();
}

/// <summary>The main menu's coin total, redrawn after the store closes.</summary>
public interface IMenuCoins
{
    void UpdateMainMenuCoins();
}
