/*
 * Tests the consent flow and the dialogs of AdsManager: the country lookup, the age, consent, IP
 * and rating questions, and the videos tied to dialogs. Ads builds a manager with a canvas and
 * waits for its lookup to end; tests then open a dialog, click a button, step a frame and read the
 * stored preferences. Those preferences are what decides whether a question comes again, so many
 * tests open the same dialog twice. PromoRig supplies the local server, a fake ad service and a
 * launcher that records opened links, and each test case has a fresh one.
 */
using System.Text;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Promo;

public class ConsentTests : IDisposable
{
    readonly PromoRig _rig = new();
    public void Dispose() => _rig.Dispose();

    AdsManager Ads()
    {
        var ads = _rig.Make<AdsManager>(a => a.DialogBox = AdsTemplates.Dialog);
        // The canvas is set before any frames are pumped, because a lookup that ends in a listed
        // country opens its dialog straight away.
        ads.SetCanvas(UIBuild.Canvas(_rig.Runtime, "Screen").gameObject);
        // with no address the lookup ends at once, deciding on no country
        Assert.True(_rig.Pump(() => ads.consentCheckDone), "the lookup never ended");
        return ads;
    }

    /// <summary>
    /// Null means that no dialog is open. After a click the tests step one frame before they expect
    /// null, which gives the dialog time to go.
    /// </summary>
    DialogBox? Shown() => _rig.host.FindObjectOfType<DialogBox>();

    /// <summary>
    /// The code is compared letter for letter with the list. The list has EL and UK, so GR and GB
    /// ask nothing, and neither does "de" in small letters.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"success\",\"countryCode\":\"DE\",\"query\":\"1.2.3.4\"}", "DE", true)]
    [InlineData("{\"countryCode\":\"EL\"}", "EL", true)]
    [InlineData("{\"countryCode\":\"UK\"}", "UK", true)]
    [InlineData("{\"countryCode\":\"US\"}", "US", false)]
    [InlineData("{\"countryCode\":\"GB\"}", "GB", false)]
    [InlineData("{\"countryCode\":\"GR\"}", "GR", false)]
    [InlineData("{\"countryCode\":\"de\"}", "de", false)]
    public void The_age_question_is_asked_only_in_the_listed_countries(string reply, string code, bool asked)
    {
        _rig.server.Reply("/geo", 200, reply);
        _rig.Online.geoIpUrl = _rig.Url("/geo");
        var ads = Ads();
        Assert.True(_rig.Pump(() => ads.consentCheckDone));
        Assert.Equal(code, ads.countryCode);
        var d = Shown();
        Assert.Equal(asked, d is not null);
        if (asked) Assert.Equal("AgePopUp", d!.gameObject.name);
        Assert.Empty(_rig.log.errors);
    }

    static void Serve(PromoRig r, string why)
    {
        switch (why)
        {
            case "no key": r.server.Reply("/geo", 200, "{\"country\":\"Germany\"}"); break;
            // The reply ends right after the key and its punctuation, so there are no two
            // characters left to read.
            case "too short": r.server.Reply("/geo", 200, "x countryCode\":\""); break;
            // The body names a listed country, so the question stays away only if the status code
            // is respected.
            case "404": r.server.Reply("/geo", 404, "{\"countryCode\":\"DE\"}"); break;
            case "500": r.server.Reply("/geo", 500, "oops"); break;
            case "redirect loop": r.server.RedirectLoop("/geo"); break;
            case "never answers": r.server.Silent("/geo"); break;
            // 400 bytes are announced and far fewer sent. The part that arrives already contains
            // DE, and it must not be used.
            case "cut short": r.server.ShortBody("/geo", "{\"countryCode\":\"DE\"", 400); break;
            case "endless": r.server.Chunked("/geo", 4 << 20); break;
            case "utf-7": r.server.Reply("/geo", 200, Encoding.ASCII.GetBytes("+ACI-countryCode+ACI-:+ACI-DE+ACI-"), "application/json; charset=utf-7"); break;
        }
    }

    [Theory]
    [InlineData("no key")]
    [InlineData("too short")]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("redirect loop")]
    [InlineData("never answers")]
    [InlineData("cut short")]
    [InlineData("endless")]
    [InlineData("utf-7")]
    [InlineData("not set")]
    public void A_failed_or_unreadable_lookup_asks_nothing(string why)
    {
        Serve(_rig, why);
        if (why != "not set") _rig.Online.geoIpUrl = _rig.Url("/geo");
        // The manager is built here and not through Ads because the time-out must be shortened
        // before the lookup starts. The one second ends the silent and endless cases well inside
        // the 8 seconds allowed.
        var ads = _rig.Make<AdsManager>(a => { a.DialogBox = AdsTemplates.Dialog; a.geoIpTimeout = 1f; });
        Assert.True(_rig.Pump(() => ads.consentCheckDone, 8f), why);
        // A little more time passes after the lookup, so a dialog that opened late would still be
        // caught.
        _rig.PumpFor(0.1f);
        // a utf-7 reply may be refused or read as bytes, but never decoded into a listed code
        if (why == "utf-7") Assert.DoesNotContain(ads.countryCode, AdsManager.ConsentCountries);
        else Assert.Null(ads.countryCode);
        Assert.Null(Shown());
        // A failed lookup leaves no answer behind, so it does not count as a question already
        // settled.
        Assert.False(_rig.Prefs.HasKey(PrefKeys.ConsentReceived));
        // One request and no retry. The redirect loop may add up to five followed redirects, six
        // hits in all.
        Assert.True(_rig.server.Hits("/geo") <= 1 + (why == "redirect loop" ? 5 : 0), why);
        Assert.Empty(_rig.log.errors);
    }

    /// <summary>
    /// The text is split at the key and the second non-empty piece is used; its first three
    /// characters are skipped and the next two taken. In {"countryCode":"DE"} the skipped ones are
    /// the quote, colon and quote. A space after the colon shifts this by one and gives a quote and
    /// D.
    /// </summary>
    [Theory]
    [InlineData("{\"countryCode\":\"DE\"}", true, "DE")]
    [InlineData("countryCode\":\"FR\" and countryCode\":\"IT\"", true, "IT")]   // a leading key leaves an empty piece, dropped
    [InlineData("{\"countryCode\":\"D", false, "")]
    [InlineData("{\"code\":\"DE\"}", false, "")]
    [InlineData("{\"countryCode\": \"DE\"}", true, "\"D")]                     // the reply is not read as JSON
    public void The_code_is_two_characters_three_after_the_key(string reply, bool read, string code)
    {
        Assert.Equal(read, AdsManager.TryReadCountryCode(reply, out var got));
        Assert.Equal(code, got);
    }

    [Fact]
    public void The_country_list_holds_the_thirty_two_codes_in_order()
    {
        // Count and order are both pinned, so a change to the list has to be made here as well.
        Assert.Equal(32, AdsManager.ConsentCountries.Length);
        Assert.Equal("BE EL LT PT BG ES LU RO CZ FR HU SI DK HR MT SK DE IT NL FI EE CY AT SE IE LV PL UK CH NO IS LI",
                     string.Join(' ', AdsManager.ConsentCountries));
    }

    [Fact]
    public void Yes_to_the_age_question_records_no_consent_and_is_not_asked_again()
    {
        var ads = Ads();
        // Ads ended its lookup without a country, so the code is set by hand and StartConsent
        // called directly, with no server involved.
        ads.countryCode = "DE";
        ads.StartConsent();
        var d = Shown()!;
        Assert.Equal("Age Verification", d.headingText!.text);
        Assert.Equal("Are you under 16?", d.instructionText!.text);
        d.positiveButton!.Click();
        _rig.host.Step();
        Assert.True(d.IsDestroyed);
        // The two values differ in case: the consent is stored as "False" with a capital, the
        // received mark as "true" without. The comparison is exact, so code that reads them
        // depends on this spelling.
        Assert.Equal("False", _rig.Prefs.GetString(PrefKeys.UserConsent, ""));
        Assert.Equal("true", _rig.Prefs.GetString(PrefKeys.ConsentReceived, ""));
        ads.StartConsent();
        _rig.host.Step();
        Assert.Null(Shown());
    }

    [Fact]
    public void No_to_the_age_question_stores_nothing_and_the_question_comes_again()
    {
        var ads = Ads();
        ads.countryCode = "FI";
        ads.StartConsent();
        Shown()!.negativeButton!.Click();
        _rig.host.Step();
        Assert.Null(Shown());
        // Neither key is written, and the missing ConsentReceived is what lets the next
        // StartConsent ask again.
        Assert.False(_rig.Prefs.HasKey(PrefKeys.UserConsent));
        Assert.False(_rig.Prefs.HasKey(PrefKeys.ConsentReceived));
        ads.StartConsent();
        Assert.NotNull(Shown());
    }

    /// <summary>
    /// Both answers mark the consent as received; the choice itself is in UserConsent alone.
    /// </summary>
    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void The_consent_dialog_records_its_answer(bool yes, string stored)
    {
        var ads = Ads();
        var d = ads.ShowPopUp("Consent", "Data", "Agree", "Decline", "May we?")!;
        _rig.host.Step();
        (yes ? d.positiveButton! : d.negativeButton!).Click();
        Assert.Equal(stored, _rig.Prefs.GetString(PrefKeys.UserConsent, ""));
        Assert.Equal("true", _rig.Prefs.GetString(PrefKeys.ConsentReceived, ""));
    }

    [Fact]
    public void The_IP_question_is_asked_until_it_is_allowed()
    {
        var ads = Ads();
        ads.ShowIPPermissionPopUp();
        var d = Shown()!;
        Assert.Equal("IPPermission", d.gameObject.name);
        Assert.Equal("User Permissions..!", d.headingText!.text);
        d.negativeButton!.Click();
        _rig.host.Step();
        Assert.Equal("false", _rig.Prefs.GetString(PrefKeys.IPPermission, ""));
        // PermissionGranted becomes "true" even on a refusal, so the answer has to be read from
        // IPPermission. While that is "false" the question is asked again.
        Assert.Equal("true", _rig.Prefs.GetString(PrefKeys.PermissionGranted, ""));

        ads.ShowIPPermissionPopUp();
        Shown()!.positiveButton!.Click();
        _rig.host.Step();
        Assert.Equal("true", _rig.Prefs.GetString(PrefKeys.IPPermission, ""));
        ads.ShowIPPermissionPopUp();
        _rig.host.Step();
        Assert.Null(Shown());
        Assert.True(_rig.log.Saw("IPPermission has been set"));
    }

    /// <summary>
    /// The page address is the prefix followed by the application id. With an empty prefix nothing
    /// is launched and a notice appears, but the click is recorded all the same, so the question
    /// does not return.
    /// </summary>
    [Theory]
    [InlineData("https://store.test/details?id=", "https://store.test/details?id=com.ridgeline.game")]
    [InlineData("", null)]
    public void Yes_to_rate_us_opens_the_game_page_and_records_it(string prefix, string? opened)
    {
        _rig.Online.storeLinkPrefix = prefix;
        var ads = Ads();
        ads.ShowRateUsPopUp();
        var d = Shown()!;
        Assert.Equal("Will you Rate Us?", d.headingText!.text);
        d.positiveButton!.Click();
        _rig.host.Step();
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, _rig.launcher.opened);
        // with no store address the player is told so instead
        if (opened is null) Assert.Equal("This link is not set up yet.", LinkNotice.Current!.message!.text);
        Assert.Equal("true", _rig.Prefs.GetString(PrefKeys.RateUsClicked, ""));
        ads.ShowRateUsPopUp();
        _rig.host.Step();
        Assert.Null(Shown());
    }

    // real time passes in long frames: pacing counts seconds, not frames
    void Wait(float seconds)
    {
        // The frame time is raised to one second for the wait and then restored, so a long pause
        // takes few steps and later frames have their usual length.
        float frame = _rig.host.FrameTime;
        _rig.host.FrameTime = 1f;
        _rig.host.Advance(seconds);
        _rig.host.FrameTime = frame;
    }

    DialogBox Question(AdsManager ads) => ads.ShowPopUp("Consent", "Question", "Yes", "No", "Do you agree?")!;

    [Fact]
    public void A_dialogs_opening_video_is_paced_like_an_interstitial_and_paid_five_times_a_day()
    {
        _rig.ads.rewardedAvailable = true;
        var ads = Ads();
        // not in the first moments of a run
        var first = Question(ads);
        // A rewarded video is available here, so the pacing alone keeps it from playing.
        Assert.False(first.openingVideoShown);
        Assert.Equal(0, _rig.ads.videosShown);
        first.negativeButton!.Click();

        int paid = 0;
        for (int day = 0; day < 2; day++)
        {
            for (int i = 0; i < AdsManager.PopUpVideosPerDay; i++)
            {
                // One second more than the spacing puts the next dialog clearly past the limit.
                Wait(AdsManager.AdSpacing + 1f);
                var d = Question(ads);
                Assert.True(d.openingVideoShown, $"video {i + 1} of day {day + 1}");
                // The cash arrives with the reward callback and not when the video opens, so the
                // total is checked after this call.
                _rig.ads.Reward();
                paid += DialogBox.VideoCash;
                Assert.Equal(paid, _rig.Prefs.GetInt(PrefKeys.TotalCoins, 0));
                // a second dialog straight after gets none
                d.positiveButton!.Click();
                var again = Question(ads);
                Assert.False(again.openingVideoShown);
                again.negativeButton!.Click();
                _rig.host.Step();
            }
            // The spacing is waited out again, which leaves the daily count as the one reason for
            // the next dialog to get no video.
            Wait(AdsManager.AdSpacing + 1f);
            var sixth = Question(ads);
            Assert.False(sixth.openingVideoShown);
            sixth.negativeButton!.Click();
            Assert.Equal(AdsManager.PopUpVideosPerDay, ads.popUpVideosPaidToday);
            // The daily count follows the wall clock, while the spacing follows running frames.
            // Moving the date by a day opens a new allowance for the second round.
            _rig.host.AdvanceWallClock(TimeSpan.FromDays(1));
        }
        Assert.Equal(2 * AdsManager.PopUpVideosPerDay, _rig.ads.videosShown);
        Assert.Equal(2 * AdsManager.PopUpVideosPerDay * DialogBox.VideoCash, _rig.Prefs.GetInt(PrefKeys.TotalCoins, 0));
    }

    [Fact]
    public void The_free_coins_offer_plays_no_video_before_its_answer_and_coins_videos_are_paid_by_the_dialog()
    {
        _rig.ads.rewardedAvailable = true;
        var ads = Ads();
        // The opening wait is over, so the missing video is due to this kind of dialog and not to
        // pacing.
        Wait(AdsManager.AdSpacing + 1f);
        var d = ads.ShowPopUp("WatchVideoPopUp", "Watch", "OK", "", "Coins!")!;
        _rig.host.Step();
        Assert.False(d.openingVideoShown);
        Assert.Equal(0, _rig.ads.videosShown);
        Assert.Equal(1, ads.rewardedListenerCount);
        // a coins video reaching the dialog's listener is paid by the dialog
        var label = new CoinsLabel();
        d.mainMenuUiController = label;
        // The same 30 coins are reported once as completed and once as skipped. The total of 30
        // and the single label refresh show that a skipped video neither pays nor updates the
        // display.
        d.RewardCashVideo(RewardVideoResults.Completed, RewardType.Coins, 30);
        d.RewardCashVideo(RewardVideoResults.Skipped, RewardType.Coins, 30);
        Assert.Equal(30, _rig.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        Assert.Equal(1, label.refreshed);
        d.positiveButton!.Click();
        _rig.host.Step();
        // Closing the dialog removes its listener; one left behind would let a closed dialog react
        // to later videos.
        Assert.Equal(0, ads.rewardedListenerCount);
    }

    [Fact]
    public void No_interstitial_shows_while_a_dialog_is_open()
    {
        var ads = Ads();
        var d = Question(ads);
        ads.OnGameComplete();
        Assert.Equal(0, _rig.ads.interstitialsShown);
        d.negativeButton!.Click();
        _rig.host.Step();
        // The same call that was held back now shows its ad, so the open dialog was what blocked
        // it.
        ads.OnGameComplete();
        Assert.Equal(1, _rig.ads.interstitialsShown);
    }

    [Fact]
    public void An_auto_destroying_dialog_goes_two_seconds_after_it_first_opens()
    {
        _rig.Runtime.BeginBuild();
        var go = _rig.Runtime.Instantiate(AdsTemplates.Dialog);
        var box = go.GetComponent<DialogBox>()!;
        // The flag is set between BeginBuild and EndBuild so that it is already in place when the
        // dialog first opens and its clock starts.
        box.autoDestroy = true;
        _rig.Runtime.EndBuild();
        _rig.host.Advance(1.9f);
        Assert.False(box.IsDestroyed);
        go.SetActive(false);
        go.SetActive(true);   // opening again does not restart the clock
        // 1.9 + 0.2 makes 2.1 seconds since the first opening. Had reopening restarted the clock,
        // the dialog would still be here.
        _rig.host.Advance(0.2f);
        Assert.True(box.IsDestroyed);
    }

    /// <summary>
    /// Stands in for the menu's coin display and counts refreshes, so a test can tell one update
    /// from none or two.
    /// </summary>
    sealed class CoinsLabel : ICoinsLabel
    {
        public int refreshed;
        public void UpdateCoinsText() => refreshed++;
    }
}
