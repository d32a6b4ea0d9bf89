namespace Ridgeline.Game.Ads;

/// <summary>A screen that shows the coin total; the main menu is one.</summary>
public interface ICoinsLabel
{
    void UpdateCoinsText();
}
