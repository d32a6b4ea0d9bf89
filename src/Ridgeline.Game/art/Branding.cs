using Ridgeline.Engine;
using Ridgeline.Engine.Services;

namespace Ridgeline.Game.Art;

/// <summary>Our name, and our lines on the house ads' interstitial, rewarded screen and banner.</summary>
public static class Branding
{
    public const string ProductName = "Ridgeline";

    public static readonly HouseAdCard HouseAds = new(
        Title: "RIDGELINE",
        Tagline: "Hold the ridge. Stop the convoy.",
        RewardedCaption: "Your reward is on its way",
        BannerText: "RIDGELINE - hold the ridge",
        CardColor: Color.FromHex(0x2B3A2F),
        AccentColor: Color.FromHex(0xF2D16B));

    /// <summary>Puts our name and cards on the runtime's services.</summary>
    public static void Apply(GameRuntime runtime)
    {
        var services = GameServices.Of(runtime);
        services.HouseAdCard = HouseAds;
        services.PaymentLook = new PaymentLook(MenuStyle.PanelColor, MenuStyle.Accent.WithAlpha(0.6f), Color.white, MenuStyle.Accent,
                                               MenuStyle.Green, MenuStyle.Dark);
        services.Platform.productName = ProductName;
    }
}
