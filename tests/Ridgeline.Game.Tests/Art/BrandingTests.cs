/*
 * Covers the game's own face in two places: the house ads and the app icon. The ad test starts a
 * host with GameSetup.Install, takes the ads through load and show, then gathers the text of every
 * Label in the runtime and looks for the three lines. The icon test needs no host, since it reads
 * the raw bytes that GameIcon returns for a given size.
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
        // Both ads are loaded first and given three frames of 0.1 s; only then are they shown,
        // with one more frame before the labels are read.
        host.Step(3);
        ads.ShowInterstitial();
        ads.DisplayBanner();
        host.Step();
        var texts = new List<string>();
        foreach (var go in host.Runtime.AllObjects)
            if (go.GetComponent<Label>() is { } l) texts.Add(l.text);
        Assert.Contains("Hold the ridge. Stop the convoy.", texts);
        Assert.Contains("RIDGELINE", texts);
        Assert.Contains("RIDGELINE - hold the ridge", texts);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_square_with_clear_corners_and_a_drawn_middle(int size)
    {
        var px = Ridgeline.Game.Art.GameIcon.Rgba(size);
        Assert.Equal(size * size * 4, px.Length);
        // Pixels lie row by row, four bytes each with alpha last: at size 16 the alpha of (8, 1)
        // is byte (1 * 16 + 8) * 4 + 3 = 99.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.True(Alpha(0, 0) < 32 && Alpha(size - 1, size - 1) < 32, "the corners are (nearly) clear"); // edge smoothing leaves a trace at 16 px
        Assert.Equal(255, Alpha(size / 2, size / 2));
        Assert.Equal(255, Alpha(size / 2, 1));          // the edges are straight between the corners
        var colours = new HashSet<int>();
        // Only fully opaque pixels count, so the blended edge cannot raise the number of colours.
        for (int i = 0; i < px.Length; i += 4) if (px[i + 3] == 255) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count >= 6, $"{colours.Count} colours: a picture, not a plain square");
    }
}
