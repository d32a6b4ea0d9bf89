namespace Ridgeline.Engine.Services;

/// <summary>
/// What the house ads show: the game hands in its own name, lines and colours; the engine only
/// lays them out. The plain card carries no game's branding.
/// </summary>
public sealed record HouseAdCard(
    string Title,
    string Tagline,
    string RewardedCaption,
    string BannerText,
    Color CardColor,
    Color AccentColor)
{
    public string Notice { get; init; } = "Advertisement";

    public static readonly HouseAdCard Plain = new(
        "HOUSE AD", "", "Your reward is on its way", "HOUSE AD",
        Color.FromHex(0x2B3A2F), Color.FromHex(0xF2D16B));
}
