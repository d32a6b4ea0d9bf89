/*
 * Runs the full game setup and checks that the engine's house ads show the game's own name and
 * lines. The ads are loaded, given a few frames, shown, and then searched for as label text among
 * the runtime's objects.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Art;

public class BrandingTests
{
    /// <summary>The engine's house ads know no game; the game's setup must hand in our card.</summary>
    [Fact]
    public void The_house_interstitial_and_banner_carry_our_lines_once_the_game_is_set_up()
    {
        using var host = new TestHost(GameSetup.Install, frameTime: 0.1f);
        var services = GameServices.Of(host.Runtime);
        Assert.Equal("Ridgeline", services.Platform.productName);
        var ads = host.Runtime.System<HouseAds>();
        ads.interstitialInterval = 0f; // pacing aside: this is about the card's lines
        ads.LevelStarted();
        ads.LoadInterstitial();
        ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        host.Step(3);
        ads.ShowInterstitial();
        ads.DisplayBanner();
        host.Step();
        // Gathers text from the whole runtime, so the test does not depend on where the ads place
        // their labels.
        var texts = new List<string>();
        foreach (var go in host.Runtime.AllObjects)
            if (go.GetComponent<Label>() is { } l) texts.Add(l.text);
        Assert.Contains("Hold the ridge. Stop the convoy.", texts);
        Assert.Contains("RIDGELINE", texts);
        Assert.Contains("RIDGELINE - hold the ridge", texts);
    }
}
