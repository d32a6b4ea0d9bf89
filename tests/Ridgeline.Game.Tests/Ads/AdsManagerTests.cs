/*
 * Runs AdsManager against a fake ad network inside a test host. The constructor puts the fake into
 * GameServices, and Make then builds the manager that the test drives. A test plays the network's
 * part by calling Reward, Close or CloseInterstitial on the fake, then checks the calls it
 * recorded, the events the manager raised and the coins saved in the host's preferences. xUnit
 * creates a new instance of the class for each case, so host, fake and saved coins start fresh
 * every time.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Ads;

public class AdsManagerTests : IDisposable
{
    readonly TestHost _host = new();
    readonly FakeAdNetwork _ads = new();

    /// <summary>
    /// The fake has to be registered before Make runs, because the tests expect the manager's own
    /// setup calls to land in it.
    /// </summary>
    public AdsManagerTests() => GameServices.Of(_host.Runtime).Ads = _ads;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The flag is set before EndBuild, while the object is still being built. The key deletion
    /// test looks at the preferences straight after Make, with no Step, so the manager must have
    /// acted on the flag by the time EndBuild returns.
    /// </summary>
    AdsManager Make(bool deleteKeys = false)
    {
        var rt = _host.Runtime;
        rt.BeginBuild();
        var m = rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        m.isPlayerPrefsDelete = deleteKeys;
        rt.EndBuild();
        return m;
    }

    /// <summary>
    /// Reads the saved value afresh on each use; a missing key counts as 0, so "nothing paid" holds
    /// even if the key was never written.
    /// </summary>
    int Coins => _host.Prefs.GetInt(PrefKeys.TotalCoins, 0);

    [Fact]
    public void SetUpInitialisesEachUnitLoadsAndStartsAnalytics()
    {
        var m = Make();
        _host.Step();
        // Take(6) fixes the order of the first six calls only; calls after them are free to
        // change.
        Assert.Equal(new[] { "Init Interstitial", "Init Banner", "Init RewardedVideo", "Validate", "LoadInterstitial", "LoadBanner Standard Bottom" },
                     _ads.calls.Take(6));
        Assert.True(m.analyticsReady);
        var lines = ((LocalAnalytics)GameServices.Of(_host.Runtime).Analytics).Lines;
        Assert.Contains(lines, l => l.Contains("\"sign_up_method\"") && l.Contains("Google"));
        Assert.Contains(lines, l => l.Contains("\"seconds\":1800"));
        Assert.Contains(lines, l => l.Contains("\"name\":\"login\""));
    }

    [Fact]
    public void ClosedInterstitialLoadsTheNextOneOnce()
    {
        var m = Make();
        _host.Step();
        // Switching the object off and on would leave two close handlers if enabling subscribed
        // without disabling having unsubscribed; one close would then load twice. Clearing the
        // calls first lets the last line compare the whole list.
        m.gameObject.SetActive(false);
        m.gameObject.SetActive(true);
        _ads.calls.Clear();
        _ads.CloseInterstitial();
        Assert.Equal(new[] { "LoadInterstitial" }, _ads.calls);
    }

    /// <summary>
    /// Method names for the reflection lookup in the theories. GetMethod finds public methods only,
    /// so a placement made non-public would give null and fail its case.
    /// </summary>
    public static TheoryData<string> Placements => new()
    {
        nameof(AdsPlacement.OnLoading), nameof(AdsPlacement.OnHomeButton), nameof(AdsPlacement.OnNextButton),
        nameof(AdsPlacement.OnReplayButton), nameof(AdsPlacement.OnGameFail),
        nameof(AdsPlacement.OnGameComplete), nameof(AdsPlacement.OnMoreGames),
    };

    // each opens a panel the player asked for; an interstitial would cover it
    [Theory]
    [InlineData(nameof(AdsPlacement.OnGamePause))]
    [InlineData(nameof(AdsPlacement.OnExitScreen))]
    [InlineData(nameof(AdsPlacement.OnSettingsScreen))]
    public void PlacementsOfThePlayersOwnPanelsShowNoInterstitial(string placement)
    {
        AdsPlacement m = Make();
        typeof(AdsPlacement).GetMethod(placement)!.Invoke(m, null);
        Assert.Equal(0, _ads.interstitialsShown);
    }

    [Theory]
    [InlineData(nameof(AdsPlacement.OnHomeButton))]
    [InlineData(nameof(AdsPlacement.OnLoading))]
    public void TheWayBackToTheMenuShowsNoInterstitialWithinNinetySecondsOfTheLast(string placement)
    {
        var m = Make();
        var back = typeof(AdsPlacement).GetMethod(placement)!;
        m.OnGameComplete();
        Assert.Equal(1, _ads.interstitialsShown);
        // The first wait ends 5 seconds short of the spacing, so the call is refused; 6 more
        // seconds put it 1 second past, and it shows. This also proves that a refused call does
        // not restart the wait, since only 6 seconds have passed since that one.
        _host.Advance(AdsManager.AdSpacing - 5f);
        back.Invoke(m, null);
        Assert.Equal(1, _ads.interstitialsShown);
        _host.Advance(6f);
        back.Invoke(m, null);
        Assert.Equal(2, _ads.interstitialsShown);
    }

    [Theory, MemberData(nameof(Placements))]
    public void EveryPlacementShowsAnInterstitialOnlyWhenOneIsReady(string placement)
    {
        AdsPlacement m = Make();
        var call = typeof(AdsPlacement).GetMethod(placement)!;
        // No time passes between the two calls, so the second also shows that an attempt without a
        // ready ad does not count as the last one shown.
        _ads.interstitialReady = false;
        call.Invoke(m, null);
        Assert.Equal(0, _ads.interstitialsShown);
        _ads.interstitialReady = true;
        call.Invoke(m, null);
        Assert.Equal(1, _ads.interstitialsShown);
    }

    /// <summary>
    /// With 75 of Cash the coins go from 0 to 75. With 75 of another type the listener still hears
    /// type and amount, but the coins stay at 0.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Cash, 75, 75)]
    [InlineData(RewardType.Coins, 75, 0)]
    [InlineData(RewardType.Gold, 75, 0)]
    [InlineData(RewardType.Grenades, 75, 0)]
    public void ACompletedVideoIsDeliveredOnceAndOnlyCashIsPaidByTheManager(RewardType type, int amount, int paid)
    {
        var m = Make();
        var heard = new List<(RewardVideoResults, RewardType, int)>();
        m.OnRewardedVideoCallBack += (r, t, v) => heard.Add((r, t, v));
        m.ShowRewardedVideo(type, amount);
        Assert.Equal(1, _ads.videosShown);
        _ads.Reward();
        _ads.Reward(); // a stray second report pays nothing: the handler removed itself
        // Comparing the whole list checks the number of deliveries as well as their contents.
        Assert.Equal(new[] { (RewardVideoResults.Completed, type, amount) }, heard);
        Assert.Equal(paid, Coins);
        Assert.Equal(RewardVideoResults.Completed, m._rewardVideoResults);
    }

    [Fact]
    public void WithNoVideoNothingIsShownOrDeliveredAndTheListenerStays()
    {
        var m = Make();
        int heard = 0;
        m.OnRewardedVideoCallBack += (_, _, _) => heard++;
        _ads.rewardedAvailable = false;
        m.ShowRewardedVideo(RewardType.Cash, 75);
        Assert.Equal(0, _ads.videosShown);
        // The manager must not subscribe to the network when no video can be shown, or the Reward
        // below would pay for a video nobody saw. Its own listener stays registered for a later
        // attempt.
        Assert.Equal(0, _ads.rewardedListeners);
        Assert.Equal(1, m.rewardedListenerCount);
        _ads.Reward();
        Assert.Equal(0, heard);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void ASkippedVideoIsReportedAsSkippedAndPaysNothingNowOrWithTheNextOne()
    {
        var m = Make();
        var ended = new List<RewardVideoResults>();
        int completed = 0;
        m.OnRewardedVideoNotCompleted += ended.Add;
        m.OnRewardedVideoCallBack += (_, _, _) => completed++;
        m.ShowRewardedVideo(RewardType.Cash, 75);
        Assert.True(m.rewardedVideoShowing);
        _ads.Close(); // closed early: no reward, the waiting screen hears "skipped"
        Assert.False(m.rewardPending);
        Assert.False(m.rewardedVideoShowing);
        Assert.Equal(new[] { RewardVideoResults.Skipped }, ended);
        // The second attempt ends in a failure to show instead of an early close; both must drop
        // the pending reward and report their own result.
        m.ShowRewardedVideo(RewardType.Cash, 50);
        _ads.VideoShowFailed(new AdError(AdError.NotReady, "gone"));
        Assert.Equal(new[] { RewardVideoResults.Skipped, RewardVideoResults.Failed }, ended);
        Assert.Equal(0, completed);
        m.ShowRewardedVideo(RewardType.Cash, 100);
        // One handler must be left after two abandoned videos. If their rewards were still
        // waiting, the coins would reach 225 (75 + 50 + 100) instead of 100.
        Assert.Equal(1, _ads.rewardedListeners);
        _ads.Reward();
        Assert.Equal(100, Coins);

        m.ShowRewardedVideo(RewardType.Cash, 75);
        _ads.Close();
        m.ShowRewardedVideosNew(); // a video without reward handling pays nothing
        _ads.Reward();
        Assert.Equal(100, Coins);
    }

    [Fact]
    public void CashIsPaidEvenWithNoListener()
    {
        var m = Make();
        // Starting from 10 shows that the reward is added to the balance, giving 110, and does not
        // replace it.
        _host.Prefs.SetInt(PrefKeys.TotalCoins, 10);
        m.ShowRewardedVideo(RewardType.Cash, 100);
        _ads.Reward();
        Assert.Equal(110, Coins);
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthersOrThePayment()
    {
        var m = Make();
        int second = 0;
        // The throwing listener is registered first on purpose: a plain event call would stop
        // there, skip the second listener and throw out of Reward. The manager therefore has to
        // call listeners one by one and contain their exceptions.
        m.OnRewardedVideoCallBack += (_, _, _) => throw new InvalidOperationException("listener fault");
        m.OnRewardedVideoCallBack += (_, _, _) => second++;
        m.ShowRewardedVideo(RewardType.Cash, 20);
        _ads.Reward();
        Assert.Equal(1, second);
        Assert.Equal(20, Coins);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsItsListeners()
    {
        var first = Make();
        _host.Step();
        int heard = 0;
        first.OnRewardedVideoCallBack += (_, _, _) => heard++;
        // The count is taken before the second manager exists, so any Init call made by the copy
        // shows up as a difference.
        int inits = _ads.calls.Count(c => c.StartsWith("Init"));
        _host.Prefs.SetInt(PrefKeys.TotalCoins, 5);

        var second = Make();
        _host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdsManager.Instance);
        Assert.True(first.gameObject.survivesSceneLoad);
        Assert.Equal(inits, _ads.calls.Count(c => c.StartsWith("Init")));
        // One listener means the copy neither added its own close handler nor took away the first
        // manager's.
        Assert.Equal(1, _ads.closedListeners);
        first.ShowRewardedVideo(RewardType.Gold, 1);
        _ads.Reward();
        Assert.Equal(1, heard);
        Assert.Equal(5, Coins);
    }

    [Fact]
    public void TheDeveloperSwitchDeletesEveryKeyEvenOnARemovedCopy()
    {
        Make();
        _host.Prefs.SetInt(PrefKeys.TotalCoins, 500);
        // The 500 coins are saved after the first manager was built, so only this second copy can
        // have deleted them.
        Make(deleteKeys: true);
        Assert.False(_host.Prefs.HasKey(PrefKeys.TotalCoins));
    }

    [Fact]
    public void BannersAskTheNetworkInOrder()
    {
        var m = Make();
        // Drops the bottom banner request made during setup, so the list below holds just what the
        // two calls cause, the repeated DestroyBanner included.
        _ads.calls.Clear();
        m.ShowAdmobBannerTop();
        m.HideBanner();
        Assert.Equal(new[] { "LoadBanner Standard Top", "DisplayBanner", "HideBanner", "DestroyBanner", "DestroyBanner" }, _ads.calls);
    }

    [Fact]
    public void LoadSceneHangsTheLoadingScreenUnderTheCanvasAndLoads()
    {
        _host.Runtime.Scenes.Register("Start", _ => { });
        // The marker is created by the scene's builder, so finding it at the end proves that the
        // builder ran and not just that the name changed.
        _host.Runtime.Scenes.Register("Next", rt => rt.CreateObject("Next Marker"));
        _host.Load("Start");
        var m = Make();
        m.Loading = AdsTemplates.LoadingScreen;
        var canvas = _host.Runtime.CreateObject("Canvas");
        m.SetCanvas(canvas);
        Assert.Same(canvas, m.GetCanvas());
        m.LoadScene("Next");
        // Checked before any Step: the loading screen must be in place as soon as LoadScene
        // returns, while the scene change may take up to the 5 seconds allowed below.
        Assert.Equal(1, canvas.transform.childCount);
        var screen = canvas.transform.GetChild(0).gameObject;
        Assert.NotNull(screen.GetComponent<Loading>());
        Assert.True(_host.StepUntil(() => _host.Runtime.Scenes.activeSceneName == "Next", 5f));
        Assert.NotNull(_host.Find("Next Marker"));
    }
}
