/*
 * Tests the catalogue of other games from download to card: reading the XML, fetching the
 * pictures, choosing a game and preparing its data. A local server in PromoRig plays the network;
 * a test registers its replies, puts the catalogue address in the online settings and calls Load,
 * which runs frames until the result has settled. Tests of choice and rating skip the network and
 * fill the fields through Fixed. The per-game arrays run in parallel, so one index names the same
 * game in each of them. xUnit makes a new instance of the class per test case, so each case has
 * its own rig and disposes it.
 */
using System.Text;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Crosspromo;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Promo;

public class CatalogueTests : IDisposable
{
    readonly PromoRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Replies and the address must be set up before this call, as the component starts loading
    /// here. The one-second limits keep the silent-server cases short; setUp runs after them and
    /// can override them. With settle on, waiting goes on past the XML until the pictures are done
    /// or there is nothing to show.
    /// </summary>
    MoreGameData Load(Action<MoreGameData>? setUp = null, bool settle = true)
    {
        var d = _rig.Make<MoreGameData>(x => { x.catalogueTimeout = 1f; x.pictureTimeout = 1f; setUp?.Invoke(x); });
        Assert.True(_rig.Pump(() => d.state != CatalogueState.Loading && (!settle || d.picturesSettled || d.cannotShow), 10f), "the catalogue never settled");
        return d;
    }

    [Fact]
    public void A_catalogue_is_read_in_file_order_with_its_pictures_once_per_run()
    {
        _rig.ServeCatalogue("Desert Convoy", "Harbour Watch");
        var d = Load();
        Assert.Equal(CatalogueState.Loaded, d.state);
        Assert.Equal("Ridge Works", d.AccountTitle);
        Assert.Equal(2, d.ElementLength);
        Assert.Equal(new[] { "Desert Convoy", "Harbour Watch" }, d.GameName);
        Assert.Equal("https://store.test/game1", d.PlayStoreLink[1]);
        Assert.Equal((8, 8), (d.Icons[0]!.width, d.Icons[0]!.height));
        Assert.Equal((16, 9), (d.ScreenShots_Saved[1]!.width, d.ScreenShots_Saved[1]!.height));
        Assert.True(d.IsReady);
        Assert.True(_rig.log.Saw("Count = 1"));

        // a second catalogue later in the run removes itself; nothing is fetched again
        var again = _rig.Make<MoreGameData>();
        // The step gives the second catalogue a frame in which to find the first and remove
        // itself. The hit counts of 1 then cover both objects.
        _rig.host.Step();
        Assert.True(again.IsDestroyed);
        Assert.Same(d, MoreGameData.Instance);
        Assert.Equal(1, _rig.server.Hits("/catalogue.xml"));
        Assert.Equal(1, _rig.server.Hits("/icon0.png"));
        Assert.Empty(_rig.Prefs.Keys);
    }

    [Theory]
    [InlineData("404")]
    [InlineData("500")]
    [InlineData("malformed")]
    [InlineData("missing child")]
    [InlineData("no account")]
    [InlineData("no games")]
    [InlineData("redirect loop")]
    [InlineData("never answers")]
    [InlineData("cut short")]
    [InlineData("endless")]
    [InlineData("not set")]
    public void A_catalogue_that_fails_downloads_no_pictures_and_never_becomes_ready(string why)
    {
        var s = _rig.server;
        // This picture is sound and served in every case, so zero hits on it shows that no
        // download was tried, not that one failed.
        s.Reply("/icon.png", 200, PromoRig.Picture(4, 4, 1, 2, 3), "image/png");
        var game = PromoRig.Game("Harbour Watch", "4", "https://store.test/h", _rig.Url("/icon.png"), _rig.Url("/icon.png"));
        var good = PromoRig.Catalogue(game);
        switch (why)
        {
            // The body is a valid catalogue, so the status code alone has to cause the failure
            // here and in the 500 case.
            case "404": s.Reply("/c.xml", 404, good); break;
            case "500": s.Reply("/c.xml", 500, good); break;
            case "malformed": s.Reply("/c.xml", 200, good.Replace("</Android>", "")); break;
            // The first game is complete and the second lacks its rating. One incomplete game
            // fails the whole catalogue, and the good one's pictures are not fetched either.
            case "missing child": s.Reply("/c.xml", 200, PromoRig.Catalogue(game, game.Replace("<GameRatting>4</GameRatting>", ""))); break;
            case "no account": s.Reply("/c.xml", 200, good.Replace("<AccountName>Ridge Works</AccountName>", "")); break;
            case "no games": s.Reply("/c.xml", 200, PromoRig.Catalogue()); break;
            case "redirect loop": s.RedirectLoop("/c.xml"); break;
            case "never answers": s.Silent("/c.xml"); break;
            // The announced length is 100 bytes more than the body, so the text is a complete
            // catalogue but the transfer is not.
            case "cut short": s.ShortBody("/c.xml", good, good.Length + 100); break;
            // 8 << 20 is 8,388,608 bytes sent in chunks, so no length is known beforehand.
            case "endless": s.Chunked("/c.xml", 8 << 20); break;
        }
        if (why != "not set") _rig.Online.moreGamesUrl = _rig.Url("/c.xml");
        var d = Load();
        // An empty catalogue still counts as Loaded, because its XML was read properly. That is
        // why cannotShow and IsReady are checked apart from the state.
        Assert.Equal(why switch { "not set" => CatalogueState.NotSet, "no games" => CatalogueState.Loaded, _ => CatalogueState.Failed }, d.state);
        Assert.True(d.cannotShow);
        Assert.False(d.IsReady);
        Assert.Equal(0, s.Hits("/icon.png"));
        // A failed download is an expected outcome and must not be logged as an error.
        Assert.Empty(_rig.log.errors);
        Assert.Empty(_rig.Prefs.Keys);
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("huge header")]
    [InlineData("404")]
    [InlineData("not http")]
    public void A_broken_icon_is_left_out_and_the_other_games_still_show(string why)
    {
        var s = _rig.server;
        s.Reply("/good.png", 200, PromoRig.Picture(4, 4, 9, 9, 9), "image/png");
        switch (why)
        {
            case "not a picture": s.Reply("/bad.png", 200, Encoding.UTF8.GetBytes("<html>hello</html>"), "image/png"); break;
            // The data holds 2 x 2 pixels, 16 bytes, but the header claims a width of 1,000,000.
            // The picture has to be refused without trouble from the claimed size.
            case "huge header": s.Reply("/bad.png", 200, Ridgeline.Engine.Tests.Web.LoopbackServer.Png(2, 2, new byte[16], claimedWidth: 1_000_000), "image/png"); break;
            case "404": s.Reply("/bad.png", 404, "gone"); break;
        }
        // This address has a scheme other than http, so it is left out with no reply needed from
        // the server.
        var bad = why == "not http" ? "file:///etc/passwd" : _rig.Url("/bad.png");
        s.Reply("/c.xml", 200, PromoRig.Catalogue(
            PromoRig.Game("Broken", "4", "https://store.test/b", bad, bad),
            PromoRig.Game("Working", "5", "https://store.test/w", _rig.Url("/good.png"), _rig.Url("/good.png"))));
        _rig.Online.moreGamesUrl = _rig.Url("/c.xml");
        var d = Load();
        Assert.Null(d.Icons[0]);
        Assert.True(d.iconFailed[0]);
        Assert.NotNull(d.Icons[1]);
        Assert.False(d.cannotShow);
        // The index is put on the broken game by hand, since the normal choice could land on
        // either. SkipFailedIcon must then move it to the next game with an icon.
        d.gameIndex = 0;
        Assert.True(d.SkipFailedIcon());
        Assert.Equal(1, d.gameIndex);
        Assert.Empty(_rig.log.errors);
    }

    /// <summary>
    /// The bar runs from 0 to 1 for ratings from 0 to 5, so 3.25 / 5 gives 0.65.
    /// </summary>
    [Theory]
    [InlineData("4.5", 0.9f)]
    [InlineData("5", 1f)]
    [InlineData("0", 0f)]
    [InlineData("3.25", 0.65f)]
    public void The_rating_fills_the_star_bar_by_fifths(string rating, float fill)
    {
        var d = Fixed(rating);
        Assert.Equal(fill, d.LoadingData!.rateValue, 4);
    }

    /// <summary>
    /// NaN and Infinity are texts that .NET parses as floats without complaint, so a successful
    /// parse is not enough; the value must be finite too. A refused rating shows as null card data.
    /// </summary>
    [Theory]
    [InlineData("four")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_rating_that_is_not_a_number_fails_the_card(string rating)
    {
        var d = Fixed(rating);
        Assert.Null(d.LoadingData);
    }

    [Fact]
    public void The_rating_is_read_the_same_on_a_comma_decimal_system()
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        // German uses the dot to group digits, so a culture-bound parse would read "4.5" as 45 and
        // fill the bar to 9 instead of 0.9. The old culture is put back in finally, even if the
        // assertion throws.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(0.9f, Fixed("4.5").LoadingData!.rateValue, 4); }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }

    /// <summary>A catalogue filled in place, for the choice and the card's data.</summary>
    MoreGameData Fixed(string rating, params string[] names)
    {
        // No frames are run after this, and the fields are filled directly. All arrays get length
        // n to match ElementLength, and each game has the same rating. Icons stay null but
        // iconFailed is false, so no game counts as broken.
        var d = _rig.Make<MoreGameData>(x => x.URL = "http://127.0.0.1:1/never-fetched");
        if (names.Length == 0) names = new[] { "Harbour Watch" };
        int n = names.Length;
        d.ElementLength = n;
        d.GameName = names;
        d.RattingNum = Enumerable.Repeat<string?>(rating, n).ToArray();
        d.PlayStoreLink = names.Select(x => (string?)("https://store.test/" + x)).ToArray();
        d.Icons = new Ridgeline.Engine.Texture?[n];
        d.ScreenShots_Saved = new Ridgeline.Engine.Texture?[n];
        d.iconFailed = new bool[n];
        d.AccountTitle = "Ridge Works";
        return d;
    }

    [Fact]
    public void A_game_named_like_ours_is_never_chosen_while_others_exist()
    {
        var d = Fixed("4", "Ridgeline Mountain Ambush", "Harbour Watch", "XRidgeline Mountain Ambush");
        d.productName = "Ridgeline Mountain Ambush";
        var chosen = new HashSet<int>();
        // Two hundred picks give both allowed games ample chance to turn up while the one with our
        // name must stay out.
        for (int i = 0; i < 200; i++) { d.SetGameIndex(); chosen.Add(d.gameIndex); }
        Assert.DoesNotContain(0, chosen);
        // one character inserted at the front shares almost no places, so it counts as different
        Assert.Contains(2, chosen);
        Assert.Contains(1, chosen);
    }

    [Fact]
    public void When_every_game_resembles_ours_the_thirty_first_pick_stays()
    {
        // The shared start "Ridgeline Mountain " is 19 characters, so each name matches the
        // product in at least 19 places and every pick is rejected. After 30 repeats the next pick
        // is accepted regardless, which keeps the search from running for ever.
        var d = Fixed("4", "Ridgeline Mountain A", "Ridgeline Mountain B", "Ridgeline Mountain C");
        d.productName = "Ridgeline Mountain Ambush";
        d.SetGameIndex();
        Assert.Equal(30, d.gameRandomCount);
        Assert.InRange(d.gameIndex, 0, 2);
    }

    /// <summary>
    /// Characters are compared at equal positions, with case, up to the end of the shorter text.
    /// "Ridge" gives 5, a small r loses one of 9, and an extra letter in front shifts everything so
    /// that nothing matches. A null name counts as 0.
    /// </summary>
    [Theory]
    [InlineData("Ridgeline", "Ridgeline", 9)]
    [InlineData("XRidgeline", "Ridgeline", 0)]
    [InlineData("Ridge", "Ridgeline", 5)]
    [InlineData("ridgeline", "Ridgeline", 8)]
    [InlineData(null, "Ridgeline", 0)]
    public void Names_are_compared_place_by_place(string? name, string product, int matches) =>
        Assert.Equal(matches, MoreGameData.MatchCount(name, product));

    [Fact]
    public void A_long_catalogue_is_cut_to_a_bounded_number_of_downloads()
    {
        var games = Enumerable.Range(0, 40).Select(i => PromoRig.Game("G" + i, "4", "https://store.test/" + i, _rig.Url("/p.png"), _rig.Url("/p.png"))).ToArray();
        _rig.server.Reply("/p.png", 200, PromoRig.Picture(2, 2, 1, 1, 1), "image/png");
        _rig.server.Reply("/c.xml", 200, PromoRig.Catalogue(games));
        _rig.Online.moreGamesUrl = _rig.Url("/c.xml");
        var d = Load();
        Assert.Equal(MoreGameData.MaxGames, d.ElementLength);
        // Icon and screenshot share one address, yet each is requested separately: two downloads
        // per kept game, and none for games past the cut.
        Assert.Equal(2 * MoreGameData.MaxGames, _rig.server.Hits("/p.png"));
    }
    [Fact]
    public void Large_pictures_are_kept_at_the_size_shown_and_past_the_budget_a_game_is_left_out_whole()
    {
        _rig.server.Reply("/p.png", 200, PromoRig.Picture(1024, 1024, 5, 6, 7), "image/png");
        var games = Enumerable.Range(0, 4).Select(i => PromoRig.Game("G" + i, "4", "https://store.test/" + i, _rig.Url("/p.png"), _rig.Url("/p.png"))).ToArray();
        _rig.server.Reply("/c.xml", 200, PromoRig.Catalogue(games));
        _rig.Online.moreGamesUrl = _rig.Url("/c.xml");
        var web = _rig.host.Runtime.System<Ridgeline.Engine.Web.WebSystem>();
        // Four bytes per pixel at the stored sizes: 16,384 + 77,284 = 93,668 pixels, or 374,672
        // bytes a game. At full size a single 1024 x 1024 picture would take 4,194,304.
        long perGame = (128 * 128 + 278 * 278) * 4L;
        web.PictureBudgetBytes = 2 * perGame + perGame / 2; // two games whole, and half of a third
        // large decodes take their turns; on a loaded machine a 1 s time-out can end one early
        var d = Load(x => x.pictureTimeout = 5f);
        // which pictures come first is up to the network: any two games may be the ones kept, or fewer
        int kept = Enumerable.Range(0, 4).Count(i => !d.notKept[i]);
        Assert.InRange(kept, 1, 2);
        for (int i = 0; i < 4; i++)
        {
            // A game past the budget loses both pictures, even if one had fitted, and is marked as
            // a failed icon so that the card passes over it.
            if (d.notKept[i]) { Assert.Null(d.Icons[i]); Assert.Null(d.ScreenShots_Saved[i]); Assert.True(d.iconFailed[i]); continue; }
            Assert.Equal((128, 128), (d.Icons[i]!.width, d.Icons[i]!.height));
            Assert.Equal((278, 278), (d.ScreenShots_Saved[i]!.width, d.ScreenShots_Saved[i]!.height));
        }
        // The total has to match exactly, so a picture dropped with its game must have returned
        // its bytes.
        Assert.Equal(kept * perGame, web.PictureBytes);
        // the card takes a game that was kept
        d.gameIndex = Array.IndexOf(d.notKept, true);
        // At most two of the four games were kept, so a left-out one exists and the search starts
        // from it.
        Assert.True(d.SkipFailedIcon());
        Assert.False(d.notKept[d.gameIndex]);
        Assert.True(d.IsReady);
        // the catalogue's pictures give their bytes back when it goes
        _rig.host.Runtime.DestroyImmediate(d.gameObject);
        Assert.Equal(0, web.PictureBytes);
    }
}
