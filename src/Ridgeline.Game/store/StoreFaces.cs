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
