/*
 * Runs the house ads system on a simulated host and checks the events, screens and timing that a
 * game sees from interstitials, rewarded videos and banners. An ad is first requested, becomes
 * available some frames later, and can then be shown, so the tests step the host between a request
 * and its check. HouseAdsTests switches pacing off and collects the events in one list to compare
 * their order. HouseAdPacingTests keeps the default interval and covers play time between
 * interstitials, the no-ads setting and the screen strip reserved for a banner.
 */
using System.Numerics;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Tests.Services;

public class HouseAdsTests : IDisposable
{
    /// <summary>
    /// Steps of 0.1 seconds: Step(10) is one second, and Step(3) gives a request time to be
    /// answered.
    /// </summary>
    readonly TestHost _host = new(frameTime: 0.1f);
    readonly HouseAds _ads;
    /// <summary>
    /// One list for all ad kinds, with the prefixes i, b and r, so a test can check the order of
    /// events and also that nothing else was raised.
    /// </summary>
    readonly List<string> _events = new();

    public HouseAdsTests()
    {
        _ads = _host.Runtime.System<HouseAds>();
        // the pacing has its own tests below; the others look at one ad at a time
        _ads.interstitialInterval = 0f;
        // Interstitials are held back until a level has started; without this call the tests below
        // would wait for one in vain.
        _ads.LevelStarted();
        // The handlers are attached before any Init or Load, so the first answer to a request is
        // already recorded.
        _ads.OnInterstitialAdReady += () => _events.Add("i.ready");
        _ads.OnInterstitialAdLoadFailed += e => _events.Add("i.loadFailed");
        _ads.OnInterstitialAdShowSucceeded += () => _events.Add("i.showSucceeded");
        _ads.OnInterstitialAdShowFailed += e => _events.Add("i.showFailed");
        _ads.OnInterstitialAdClicked += () => _events.Add("i.clicked");
        _ads.OnInterstitialAdOpened += () => _events.Add("i.opened");
        _ads.OnInterstitialAdClosed += () => _events.Add("i.closed");
        _ads.OnBannerAdLoaded += () => _events.Add("b.loaded");
        _ads.OnBannerAdLoadFailed += e => _events.Add("b.loadFailed");
        _ads.OnRewardedVideoAdOpened += () => _events.Add("r.opened");
        _ads.OnRewardedVideoAdClosed += () => _events.Add("r.closed");
        _ads.OnRewardedVideoAvailabilityChanged += a => _events.Add("r.available:" + a);
        _ads.OnRewardedVideoAdStarted += () => _events.Add("r.started");
        _ads.OnRewardedVideoAdEnded += () => _events.Add("r.ended");
        _ads.OnRewardedVideoAdRewarded += p => _events.Add("r.rewarded:" + p.placementName);
        _ads.OnRewardedVideoAdShowFailed += e => _events.Add("r.showFailed");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes a point measured from the top left and turns y over for the pointer, which counts from
    /// the bottom: on a 720 high screen y 52 becomes 668.
    /// </summary>
    void TapTopLeft(float x, float y) => _host.Tap(new Vector2(x, _host.Runtime.Screen.height - y));

    [Fact]
    public void A_rewarded_video_counts_down_five_seconds_then_ends_rewards_and_closes()
    {
        _ads.Init("key", AdUnit.RewardedVideo);
        _host.Step(3);
        Assert.True(_ads.IsRewardedVideoAvailable());
        // Drops the event that announced the loaded video, so the list starts with the show
        // itself.
        _events.Clear();
        _host.Time.timeScale = 0f; // the continue panel pauses the game; the video runs on real time
        _ads.ShowRewardedVideo("Continue");
        _host.Step();
        Assert.Equal(new[] { "r.opened", "r.available:False", "r.started" }, _events);
        Assert.True(_ads.rewardedShowing);
        // With the 0.1 second step above this makes 4.6 seconds, still short of five; the next 0.6
        // brings it to 5.2.
        _host.Advance(4.5f);
        Assert.DoesNotContain("r.rewarded:Continue", _events);
        _host.Advance(0.6f);
        Assert.Equal(new[] { "r.opened", "r.available:False", "r.started", "r.ended", "r.rewarded:Continue", "r.closed" }, _events);
        // After closing, the next video loads by itself, with no new Init.
        _host.Step(3);
        Assert.Equal("r.available:True", _events[^1]);
    }

    [Fact]
    public void Skip_closes_the_video_without_the_reward()
    {
        _ads.Init("key", AdUnit.RewardedVideo);
        _host.Step(3);
        _ads.ShowRewardedVideo();
        // One second into the video, well before its end, so the reward has not been earned yet.
        _host.Step(10);
        _events.Clear();
        TapTopLeft(1280 - 24 - 70, 24 + 28); // the Skip button at the top right
        Assert.False(_ads.rewardedShowing);
        // Goes past the five seconds the video would have lasted, to show that the countdown does
        // not go on and reward the player after the skip.
        _host.Advance(6f);
        Assert.Contains("r.closed", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("r.rewarded") || e == "r.ended");
    }

    [Fact]
    public void An_interstitial_card_closes_only_after_two_seconds()
    {
        _ads.LoadInterstitial();
        _host.Step(3);
        Assert.True(_ads.IsInterstitialReady());
        _ads.ShowInterstitial();
        _host.Step();
        Assert.False(_ads.IsInterstitialReady());
        Assert.True(Canvas.IsPointerOverUI(new Vector2(50, 50))); // the card covers the game
        // close button: top right of a 760 × 460 card centred on the screen
        float cx = 640 + 380 - 16 - 28, cy = 360 - 230 + 16 + 28;
        // About 1.1 seconds since the card opened, under the two second limit; the later 1.1 takes
        // it over.
        _host.Advance(1f);
        TapTopLeft(cx, cy);
        Assert.True(_ads.interstitialShowing);
        // Closing from code obeys the same limit as the button and reports the refusal by
        // returning false.
        Assert.False(_ads.CloseInterstitial());
        _host.Advance(1.1f);
        TapTopLeft(cx, cy);
        Assert.False(_ads.interstitialShowing);
        _host.Step();
        // Only one "i.closed": the tap and the call that came too early raised nothing.
        Assert.Equal(new[] { "i.ready", "i.opened", "i.showSucceeded", "i.closed" }, _events);
    }

    [Fact]
    public void With_no_fill_nothing_loads_and_shows_fail()
    {
        // Set before the requests below, since it decides how they are answered.
        _ads.fill = AdFill.Never;
        _ads.Init("key", AdUnit.RewardedVideo);
        _ads.LoadInterstitial();
        _ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _host.Step(3);
        Assert.False(_ads.IsInterstitialReady());
        Assert.False(_ads.IsRewardedVideoAvailable());
        _ads.ShowInterstitial();
        _ads.ShowRewardedVideo();
        _ads.DisplayBanner();
        _host.Step();
        // A rewarded video that never loads raises no availability event, because its availability
        // did not change. DisplayBanner without a banner does nothing and raises no failure,
        // unlike the two other shows.
        Assert.Equal(new[] { "i.loadFailed", "b.loadFailed", "i.showFailed", "r.showFailed" }, _events);
        Assert.False(_ads.bannerShowing);
        Assert.False(_ads.rewardedShowing);
    }

    [Fact]
    public void A_fill_ratio_fills_about_that_share_of_requests()
    {
        _ads.fill = AdFill.Ratio(0.3f);
        int ready = 0;
        for (int i = 0; i < 200; i++)
        {
            _ads.LoadInterstitial();
            _host.Step(3);
            // Each ad that came is shown and closed, so that it cannot still be ready in the next
            // round and count twice. The 2.1 seconds get past the card's closing limit.
            if (_ads.IsInterstitialReady()) { ready++; _ads.ShowInterstitial(); _host.Advance(2.1f); _ads.CloseInterstitial(); }
        }
        // 60 of 200 are expected, with a standard deviation of about 6.5; the range allows 25
        // either way, so chance hardly matters.
        Assert.InRange(ready, 35, 85);
        Assert.Equal(AdFill.Never.mode, AdFill.Parse("never").mode);
        Assert.Equal(0.25f, AdFill.Parse("0.25").ratio);
    }

    [Theory]
    [InlineData(BannerPosition.Top)]
    [InlineData(BannerPosition.Bottom)]
    public void The_banner_is_a_strip_at_the_top_or_bottom_shown_hidden_and_destroyed(BannerPosition pos)
    {
        _ads.LoadBanner(BannerSize.Standard, pos);
        _host.Step(3);
        Assert.Equal(new[] { "b.loaded" }, _events);
        Assert.False(_ads.bannerShowing); // loaded, not yet shown
        _ads.DisplayBanner();
        _host.Step();
        Assert.True(_ads.bannerShowing);
        // A point 30 pixels in from the top or bottom edge, inside the strip; it is turned over
        // below because the pointer's y counts from the bottom.
        float y = pos == BannerPosition.Top ? 30 : 690;
        Assert.True(Canvas.IsPointerOverUI(new Vector2(640, 720 - y)));
        _ads.HideBanner();
        _host.Step();
        Assert.False(Canvas.IsPointerOverUI(new Vector2(640, 720 - y)));
        _ads.DisplayBanner();
        Assert.True(_ads.bannerShowing);
        _ads.DestroyBanner();
        // A hidden banner can be displayed again, but a destroyed one is gone, so this call has
        // nothing to show.
        _ads.DisplayBanner();
        Assert.False(_ads.bannerShowing);
    }

    [Fact]
    public void Ad_screens_survive_a_scene_change()
    {
        _host.Runtime.Scenes.Register("A", _ => { });
        _ads.LoadInterstitial();
        _host.Step(3);
        _ads.ShowInterstitial();
        _host.Step();
        // Changes to an empty scene while the card is open; both its state and its object must
        // still be there afterwards.
        _host.Load("A");
        _host.Step();
        Assert.True(_ads.interstitialShowing);
        Assert.NotNull(_host.Find("House Interstitial"));
    }

}

/// <summary>
/// Leaves the interval at its default and starts no level in the constructor, because those are the
/// conditions under test.
/// </summary>
public class HouseAdPacingTests : IDisposable
{
    readonly TestHost _host = new(frameTime: 0.25f);
    readonly HouseAds _ads;

    public HouseAdPacingTests()
    {
        _ads = _host.Runtime.System<HouseAds>();
        // The ad is requested before each test, so where one is not ready, pacing or the settings
        // hold it back rather than a missing load.
        _ads.LoadInterstitial();
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_interstitial_waits_for_the_first_level_then_comes_at_most_once_per_interval_of_play()
    {
        Assert.Equal(90f, _ads.interstitialInterval);          // the setting's default
        _host.Advance(200f);
        Assert.False(_ads.IsInterstitialReady());                // menus only: no level has started
        _ads.ShowInterstitial();
        Assert.False(_ads.interstitialShowing);

        _ads.LevelStarted();
        // 89 seconds fall just short of the 90; the next 1.5 make 90.5.
        _host.Advance(89f);
        Assert.False(_ads.IsInterstitialReady());
        _host.Advance(1.5f);
        Assert.True(_ads.IsInterstitialReady());
        _ads.ShowInterstitial();
        Assert.True(_ads.interstitialShowing);
        _host.Advance(30f);                                      // time on the card is not play
        Assert.True(_ads.CloseInterstitial());
        _ads.LoadInterstitial();
        // Had the 30 seconds on the card counted, these 60 would complete the 90 and the ad would
        // be ready. It takes the further 31, 91 seconds of play in all.
        _host.Advance(60f);
        Assert.False(_ads.IsInterstitialReady());
        _host.Advance(31f);
        Assert.True(_ads.IsInterstitialReady());
    }

    [Fact]
    public void The_interval_follows_the_settings()
    {
        var holder = GameSettings.For(_host.Runtime);
        holder.current.interstitialIntervalSeconds = 10f;
        // Apply hands the changed value to the ads system; save: false keeps the test from storing
        // it.
        holder.Apply(save: false);
        _ads.LevelStarted();
        _host.Advance(10.5f);
        Assert.True(_ads.IsInterstitialReady());
    }

    [Fact]
    public void With_no_ads_nothing_shows_and_a_rewarded_offer_pays_at_once()
    {
        var holder = GameSettings.For(_host.Runtime);
        holder.current.noAds = true;
        holder.Apply(save: false);
        _ads.LevelStarted();
        // Well past the 90 second interval, so only the setting can be what keeps the interstitial
        // back.
        _host.Advance(200f);
        Assert.False(_ads.IsInterstitialReady());
        _ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _ads.DisplayBanner();
        _host.Step(2);
        Assert.False(_ads.bannerShowing);

        var got = new List<string>();
        _ads.OnRewardedVideoAdRewarded += p => got.Add("rewarded:" + p.placementName);
        _ads.OnRewardedVideoAdClosed += () => got.Add("closed");
        Assert.True(_ads.IsRewardedVideoAvailable());            // even before any video loaded
        _ads.ShowRewardedVideo("Continue");
        _host.Step();
        // The reward is paid without opening a video screen, and the close event still follows it,
        // so a game that waits for the close can go on.
        Assert.False(_ads.rewardedShowing);
        Assert.Equal(new[] { "rewarded:Continue", "closed" }, got);
    }

    [Fact]
    public void No_button_sits_under_the_banner_strip()
    {
        var canvas = UIBuild.Canvas(_host.Runtime, "Menu", 10);
        // Ten units above the bottom edge, where the banner would cover it if the layout did not
        // make room.
        var button = UIBuild.Button(canvas.gameObject, "Play", "Play", UIBuild.Bottom, new Vector2(0, 10), new Vector2(300, 60), Color.white, () => { });
        _ads.interstitialInterval = 0f;
        _ads.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _ads.DisplayBanner();
        _host.Step(3);
        Assert.True(_ads.bannerShowing);
        // screenRect comes from the layout, so it has to be worked out again after the banner
        // appears or goes.
        canvas.Layout(1280, 720);
        float stripTop = 720 - HouseAds.BannerHeight(BannerSize.Standard);
        Assert.True(button.GetComponent<UIRect>()!.screenRect.yMax <= stripTop + 0.01f);   // screen y grows downwards

        _ads.HideBanner();
        canvas.Layout(1280, 720);
        Assert.True(button.GetComponent<UIRect>()!.screenRect.yMax > stripTop);            // the space comes back
    }

    [Theory]
    [InlineData(BannerPosition.Bottom)]
    [InlineData(BannerPosition.Top)]
    public void Switching_no_ads_on_while_the_banner_shows_frees_its_strip_and_off_brings_it_back(BannerPosition pos)
    {
        var canvas = UIBuild.Canvas(_host.Runtime, "Hud", 10);
        var anchor = pos == BannerPosition.Top ? UIBuild.Top : UIBuild.Bottom;
        var button = UIBuild.Button(canvas.gameObject, "Fire", "Fire", anchor, new Vector2(0, pos == BannerPosition.Top ? -10 : 10), new Vector2(300, 60), Color.white, () => { });
        var rect = button.GetComponent<UIRect>()!;
        var ui = _host.Runtime.GetSystem<UISystem>()!;
        _ads.LoadBanner(BannerSize.Standard, pos);
        _ads.DisplayBanner();
        _host.Step(3);
        Assert.True(_ads.bannerShowing);
        canvas.Layout(1280, 720);
        // Kept as the reference: the button's place with the strip reserved, compared once when
        // the strip is freed and again when it returns.
        var withBanner = rect.screenRect;

        var settings = GameSettings.For(_host.Runtime);
        settings.current.noAds = true;
        settings.Apply(save: false);
        // The ads system acts on the changed setting during a step, so the checks wait for one.
        _host.Step();
        Assert.False(_ads.bannerShowing);
        Assert.Equal(0f, ui.reservedTop);
        Assert.Equal(0f, ui.reservedBottom);
        Assert.Equal(new Rect(0, 0, 1280, 720), ui.FreeArea(1280, 720));
        canvas.Layout(1280, 720);
        float strip = HouseAds.BannerHeight(BannerSize.Standard);
        // Screen y grows downwards: without a top banner the button moves up, a negative change,
        // and without a bottom one it moves down by the same height.
        Assert.Equal(pos == BannerPosition.Top ? -strip : strip, rect.screenRect.y - withBanner.y, 2);   // the button takes the freed strip
        // the game asks for the banner again on the next screen: still none, and no strip
        _ads.DisplayBanner();
        _host.Step();
        Assert.False(_ads.bannerShowing);
        Assert.Equal(0f, ui.reservedTop + ui.reservedBottom);

        // No new load or display follows: the banner asked for earlier comes back by itself and
        // the button returns to its first place.
        settings.current.noAds = false;
        settings.Apply(save: false);
        _host.Step();
        Assert.True(_ads.bannerShowing);
        canvas.Layout(1280, 720);
        Assert.Equal(withBanner.y, rect.screenRect.y, 2);
    }
}
