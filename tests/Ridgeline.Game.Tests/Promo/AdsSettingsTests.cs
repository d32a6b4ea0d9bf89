/*
 * Checks that LoadXML downloads an ads settings file and stores its values in the preferences. A
 * test gives the rig's local server a reply for /ads.xml, calls Run to create the component and
 * wait for it to finish, and then reads the stored keys through Key. Broken XML or a failed
 * transfer must leave the preferences untouched, whereas a well-formed file with a missing element
 * keeps the values read before the gap. Failures are expected as plain log lines starting with
 * ERROR, with the rig's error list left empty.
 */
using System.Text;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Promo;

public class AdsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the server, log and
    /// preferences are not shared between cases.
    /// </summary>
    readonly PromoRig _rig = new();
    public void Dispose() => _rig.Dispose();

    const string Ids = "<AdID_Android><AdmobBanner>ban-1</AdmobBanner><AdmobInterstitials>int-1</AdmobInterstitials><Heyzap>hz-1</Heyzap><Unity>un-1</Unity><Analytics>an-1</Analytics></AdID_Android>";
    /// <summary>
    /// Gives the six placements the same value, so one comparison covers them and two sections can
    /// be told apart by value.
    /// </summary>
    static string Placements(string v) => $"<AdSettings><Banner>{v}</Banner><OnPlay>{v}</OnPlay><Pause>{v}</Pause><Home>{v}</Home><Replay>{v}</Replay><Exit>{v}</Exit></AdSettings>";

    static readonly string[] PlacementKeys = { "Banner", "OnPlay", "Pause", "Home", "Replay", "Exit" };
    /// <summary>
    /// These are preference keys, not element names: the AdmobBanner element is stored as
    /// AdmobBannerID, while the other four keep their element names.
    /// </summary>
    static readonly string[] IdKeys = { "AdmobBannerID", "AdmobInterstitials", "Heyzap", "Unity", "Analytics" };

    /// <summary>
    /// The address and timeout are set before the component begins loading. The wait ends after 10
    /// seconds, less than the default timeout of 15, so a test that expects a timeout has to pass a
    /// shorter one.
    /// </summary>
    LoadXML Run(float timeout = 15f)
    {
        _rig.Online.adsSettingsUrl = _rig.Url("/ads.xml");
        var l = _rig.Make<LoadXML>(x => x.timeout = timeout);
        Assert.True(_rig.Pump(() => l.done, 10f), "the download never ended");
        return l;
    }

    /// <summary>
    /// The fallback text separates a key that was never written from one holding an empty value.
    /// </summary>
    string Key(string k) => _rig.Prefs.GetString(k, "(absent)");

    [Fact]
    public void Each_value_is_stored_under_its_key_the_last_section_winning()
    {
        // Two placement sections carry 0 and then 1; the stored 1 shows that the later section
        // overwrites the earlier.
        _rig.server.Reply("/ads.xml", 200, "<AdsData>" + Ids + Placements("0") + Placements("1") + "</AdsData>");
        Run();
        Assert.Equal(new[] { "ban-1", "int-1", "hz-1", "un-1", "an-1" }, IdKeys.Select(Key));
        Assert.All(PlacementKeys, k => Assert.Equal("1", Key(k)));
        Assert.True(_rig.log.Saw("AdmobBannerID = ban-1"));
        Assert.True(_rig.log.Saw("Loaded following XML <AdsData>"));
        Assert.Equal(1, _rig.server.Hits("/ads.xml"));
    }

    [Fact]
    public void A_file_with_only_identifiers_leaves_the_placements_and_keeps_spaces()
    {
        _rig.Prefs.SetString("Pause", "old");
        _rig.server.Reply("/ads.xml", 200, "<AdsData><AdID_Android><AdmobBanner>  spaced  </AdmobBanner><AdmobInterstitials>i</AdmobInterstitials><Heyzap>h</Heyzap><Unity>u</Unity><Analytics>a</Analytics></AdID_Android></AdsData>");
        Run();
        Assert.Equal("  spaced  ", Key("AdmobBannerID"));
        Assert.Equal("old", Key("Pause"));
        Assert.Equal("(absent)", Key("Banner"));
    }

    /// <summary>
    /// Children are read in a fixed order. Pause is missing, so reading stops there, and Home stays
    /// unstored although the file contains it.
    /// </summary>
    [Fact]
    public void A_section_missing_a_child_stops_there_and_keeps_what_came_before()
    {
        _rig.server.Reply("/ads.xml", 200, "<AdsData>" + Ids + "<AdSettings><Banner>1</Banner><OnPlay>1</OnPlay><Home>1</Home></AdSettings></AdsData>");
        Run();
        Assert.Equal("ban-1", Key("AdmobBannerID"));
        Assert.Equal("1", Key("OnPlay"));
        Assert.Equal("(absent)", Key("Pause"));
        Assert.Equal("(absent)", Key("Home"));
        Assert.Empty(_rig.log.errors);
    }

    [Theory]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("malformed")]
    [InlineData("a DTD")]
    [InlineData("redirect loop")]
    [InlineData("never answers")]
    [InlineData("trickles")]
    [InlineData("cut short")]
    [InlineData("endless")]
    [InlineData("not set")]
    public void A_failed_download_stores_nothing_and_keeps_the_earlier_values(string why)
    {
        _rig.Prefs.SetString("AdmobBannerID", "earlier");
        var s = _rig.server;
        var good = "<AdsData>" + Ids + Placements("1") + "</AdsData>";
        switch (why)
        {
            // The error replies carry a perfectly good body, so only the status code can be the
            // reason that nothing is stored.
            case "404": s.Reply("/ads.xml", 404, good); break;
            case "500": s.Reply("/ads.xml", 500, good); break;
            // The identifiers are complete before the break, which shows that the whole document
            // must parse before any value is written.
            case "malformed": s.Reply("/ads.xml", 200, "<AdsData>" + Ids + "<AdSettings><Banner>1</Banner>"); break;
            case "a DTD": s.Reply("/ads.xml", 200, "<!DOCTYPE AdsData [<!ENTITY x \"boom\">]><AdsData>" + Ids + "</AdsData>"); break;
            case "redirect loop": s.RedirectLoop("/ads.xml"); break;
            case "never answers": s.Silent("/ads.xml"); break;
            case "trickles": s.Trickle("/ads.xml"); break;
            // Promises 500 more bytes than are sent, so a full, valid text still counts as a
            // failed transfer.
            case "cut short": s.ShortBody("/ads.xml", good, good.Length + 500); break;
            // 8 << 20 is 8,388,608 bytes.
            case "endless": s.Chunked("/ads.xml", 8 << 20); break;
        }
        // Run would fill in an address, so this case creates the component itself and also checks
        // that no request was made.
        if (why == "not set")
        {
            var l = _rig.Make<LoadXML>();
            Assert.True(_rig.Pump(() => l.done));
            Assert.Equal(0, s.Hits("/ads.xml"));
        }
        else Run(timeout: 1f);
        Assert.Equal("earlier", Key("AdmobBannerID"));
        Assert.All(PlacementKeys, k => Assert.Equal("(absent)", Key(k)));
        Assert.True(_rig.log.Saw("ERROR: "), why);
        Assert.Empty(_rig.log.errors);
    }

    [Fact]
    public void A_utf7_reply_never_stores_a_decoded_trick()
    {
        // in utf-7 "+AGE-" is the letter a; read any other way it stays as written
        var body = "<AdsData><AdID_Android><AdmobBanner>b+AGE-n</AdmobBanner><AdmobInterstitials>i</AdmobInterstitials><Heyzap>h</Heyzap><Unity>u</Unity><Analytics>a</Analytics></AdID_Android></AdsData>";
        _rig.server.Reply("/ads.xml", 200, Encoding.ASCII.GetBytes(body), "text/xml; charset=utf-7");
        Run(timeout: 2f);
        // Either outcome is accepted: the reply is refused and the key stays absent, or the
        // characters are stored as written.
        Assert.NotEqual("ban", Key("AdmobBannerID"));
        Assert.Empty(_rig.log.errors);
    }
}
