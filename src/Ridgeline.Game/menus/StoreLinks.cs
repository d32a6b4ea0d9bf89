namespace Ridgeline.Game.Menus;

/// <summary>Default pages the menus open; each screen holds its own copy as a setting.</summary>
public static class StoreLinks
{
    public const string GamePage = "https://ridgeline-game.example.com/";
    public const string DeveloperPage = "https://ridgeline-game.example.com/games";
    public const string Game1 = "https://ridgeline-game.example.com/games/1";
    public const string Game2 = "https://ridgeline-game.example.com/games/2";
    public const string Game3 = "https://ridgeline-game.example.com/games/3";
}
