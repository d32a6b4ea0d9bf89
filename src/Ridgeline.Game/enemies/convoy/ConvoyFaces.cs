namespace Ridgeline.Game.Enemies;

// What the convoy screen needs from the player's side of the convoy mode. The player folder
// implements these; the convoy switches stay below it and never name its classes.

/// <summary>The convoy player as the HUD and the vehicles see it.</summary>
public interface IConvoyPlayer
{
    /// <summary>What one shot of a convoy vehicle costs the player.</summary>
    const int ShotDamage = 7;

    int playerHealth { get; }
    int shieldHealth { get; }
    bool ShieldUp { get; }
    /// <summary>True from the raise of the binoculars until the mission runs again.</summary>
    bool is_Click_Binocular { get; set; }
    int totalEnemiesOfThisLevel { get; }
    /// <summary>A vehicle's shot that reached the player.</summary>
    void DecreaseHealth(int damage);
}

/// <summary>A screen-texture button of the convoy screen that the HUD hides and shows.</summary>
public interface IConvoyButton
{
    bool Shown { get; set; }
}
