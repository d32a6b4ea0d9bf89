using Ridgeline.Engine;
using Ridgeline.Engine.Services;

namespace Ridgeline.Game.Art;

/// <summary>Our name and lines on the house ads' interstitial, rewarded screen and banner.</summary>
public static class HouseAdBranding
{
    public static readonly HouseAdCard Card = new(
        Title: "RIDGELINE",
        Tagline: "Hold the ridge. Stop the convoy.",
        RewardedCaption: "Your reward is on its way",
        BannerText: "RIDGELINE - hold the ridge",
        CardColor: Color.FromHex(0x2B3A2F),
        AccentColor: Color.FromHex(0xF2D16B));
}
