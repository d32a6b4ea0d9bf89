/*
 * Exercises the Loading component in its two uses: as the first scene, where it shows progress and
 * moves on to the main menu, and as a loader added to an object to open another scene. The
 * percentage text is also tested alone through its static method. The fake ad network counts the
 * interstitials that loads bring up.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Tests.Menus;

public class LoaderTests
{
    [Fact]
    public void TheFirstSceneShowsZeroThenNinetyPercentWhileHeldThenTheMainMenu()
    {
        using var m = new MenuHost();
        Assert.Equal("Loading", m.Runtime.Scenes.Get(0)!.name);
        m.host.Load(0);
        var loading = m.Get<Loading>();
        var text = loading.LoadingPercentage!;
        var seen = new List<string>();
        bool heldAtNinety = false;
        // The limit of 600 frames keeps a load that never finishes from hanging the test.
        for (int i = 0; i < 600 && m.Scene == "Loading"; i++)
        {
            m.host.Step();
            seen.Add(text.text);
            // The text alone could read 90 % in passing; this also requires the load to be
            // unfinished and waiting at 0.9 in at least one frame.
            if (text.text == "90 %" && m.Scene == "Loading") heldAtNinety |= loading.asynchOperation is { isDone: false, progress: 0.9f };
        }
        Assert.Equal("0 %", seen[0]);
        Assert.Equal("90 %", seen[^1]);
        Assert.True(heldAtNinety);
        Assert.Equal("MainMenu", m.Scene);
        Assert.Equal(0.9f, loading.LoadingFiller!.fillAmount, 3);
    }

    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(0.5f, "50 %")]
    [InlineData(0.12345f, "12.35 %")]
    [InlineData(0.9f, "90 %")]
    public void PercentTextRoundsToTwoDecimals(float progress, string expected)
    {
        // The decimal separator follows the current culture, so 12.35 could read "12,35"
        // elsewhere. The old culture is put back even when the assertion fails.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, Loading.PercentText(progress)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void OnlyALoadOfTheAdsSceneAsksForThePlacementOnceItPassesHalf()
    {
        using var m = new MenuHost();
        // An empty scene under this name is enough, since only the load itself matters.
        m.Runtime.Scenes.Register("Gameplay", _ => { });
        m.Open("MainMenu");
        m.ads.interstitialReady = true;
        var go = m.Runtime.CreateObject("Loader");
        var l = go.AddComponent<Loading>();
        l.LoadScene("Gameplay");
        Assert.True(l.ShowAds);
        Assert.True(m.host.StepUntil(() => m.Scene == "Gameplay", 2f));
        Assert.Equal(1, m.ads.interstitialsShown);

        m.Open("MainMenu");
        var l2 = m.Runtime.CreateObject("Loader").AddComponent<Loading>();
        l2.LoadScene(m.Runtime.Scenes.Get("MissionSelection")!.buildIndex);
        Assert.False(l2.ShowAds);
        Assert.True(m.host.StepUntil(() => m.Scene == "MissionSelection", 2f));
        // An ad is still ready, so the unchanged count shows that this load did not ask for one.
        Assert.Equal(1, m.ads.interstitialsShown);
    }
}
