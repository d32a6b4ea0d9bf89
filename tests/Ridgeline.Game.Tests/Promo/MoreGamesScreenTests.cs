/*
 * Drives the main menu's other-games screens through a headless host, with the catalogue served
 * over loopback HTTP, and checks both what the player sees and which addresses reach the recording
 * launcher. A test prepares the server replies and the catalogue address first, then calls Menu,
 * which loads the scene and waits for the catalogue to settle. The strip, the card and the exit
 * panel are checked against the same MoreGameData, whose arrays keep the order in which the games
 * were served. That order ties a game's name to its numbered store address.
 */
using System.Numerics;
using Orvanta;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Crosspromo;
using Ridgeline.Game.Menus;
using Kit = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Tests.Promo;

/// <summary>The main menu's other-games strip, card panel and exit-panel games, run through the real scene.</summary>
public class MoreGamesScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the server, host, launcher
    /// and preferences are fresh every time and Dispose tears them down afterwards.
    /// </summary>
    readonly PromoRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Loads the menu and, unless told otherwise, steps until the pictures have settled or the data
    /// reports that it cannot show. Either flag ends the wait, which is why tests without a
    /// catalogue can use it too. Serve the catalogue before calling this.
    /// </summary>
    MainMenuUiController Menu(bool settle = true)
    {
        _rig.host.Load("MainMenu");
        _rig.host.Step();
        if (settle)
        {
            var d = MoreGameData.Instance!;
            Assert.True(_rig.Pump(() => d.picturesSettled || d.cannotShow), "the catalogue never settled");
            _rig.host.Step();
        }
        return _rig.host.FindObjectOfType<MainMenuUiController>()!;
    }

    static Button ButtonAt(GameObject root, string path) => root.transform.Find(path)!.gameObject.GetComponent<Button>()!;
    MoreGames_Loading Card(MainMenuUiController menu) => menu.MoreGamesPanel!.GetComponentInChildren<MoreGames_Loading>(true)!;
    MoreGames_MainMenu Strip() => _rig.host.FindObjectOfType<MoreGames_MainMenu>()!;

    [Fact]
    public void Main_menu_to_a_game_card_to_its_download_and_back()
    {
        _rig.ServeCatalogue("Desert Convoy", "Harbour Watch", "Jungle Outpost");
        var menu = Menu();
        // The count is taken after the menu has loaded, so the check measures only what the click
        // adds and does not depend on ads shown earlier.
        int ads = _rig.ads.interstitialsShown;
        // the strip's heading row leads to the card; no ad placement on the way
        ButtonAt(menu.gameObject, "More Games Strip/Heading Row/Card").Click();
        Assert.True(menu.MoreGamesPanel!.activeSelf);
        Assert.Equal(ads, _rig.ads.interstitialsShown);

        var card = Card(menu);
        Assert.True(_rig.Pump(() => card.shown), "the card never showed a game");
        var data = MoreGameData.Instance!;
        // The card makes its own choice of game, so the expected title, pictures and address are
        // all looked up through the index it chose.
        int g = data.gameIndex;
        Assert.Equal(data.GameName[g], card.title!.text);
        Assert.Equal("Ridge Works", card.account!.text);
        // The served rating is 4.5; out of five stars that fills 4.5 / 5 = 0.9 of the bar.
        Assert.Equal(0.9f, card.stars!.fillAmount, 4);
        Assert.Same(data.Icons[g], card.icon!.overrideSprite!.texture);
        Assert.Same(data.ScreenShots_Saved[g], card.splash!.overrideSprite!.texture);
        Assert.Equal(Vector2.Zero, card.icon.overrideSprite.pivot);
        Assert.False(card.statusText!.gameObject.activeSelf);
        Assert.True(data.isMoreGamesInterstitialShown);

        card.download!.Click();
        Assert.Equal(new[] { $"https://store.test/game{g}" }, _rig.launcher.opened);

        card.ExitButton!.Click();
        _rig.host.Step();
        Assert.False(menu.MoreGamesPanel.activeSelf);
        Assert.True(menu.gameObject.activeSelf);
        Assert.False(data.isMoreGamesInterstitialShown);
        Assert.Empty(_rig.log.errors);
    }

    [Fact]
    public void The_menus_More_Games_button_opens_the_developers_page()
    {
        var menu = Menu();
        menu.developerPageUrl = "https://store.test/developer";
        int ads = _rig.ads.interstitialsShown;
        ButtonAt(menu.gameObject, "Side Column/More Games").Click();
        Assert.Equal(new[] { "https://store.test/developer" }, _rig.launcher.opened);
        Assert.False(menu.MoreGamesPanel!.activeSelf);
        // Exactly one ad is added here, whereas the strip's heading row leads to the card without
        // one.
        Assert.Equal(ads + 1, _rig.ads.interstitialsShown);
    }

    [Fact]
    public void Without_a_system_opener_the_address_is_shown_and_copied()
    {
        _rig.ServeCatalogue("Harbour Watch");
        _rig.launcher.exists = false;
        var menu = Menu();
        menu.OpenMoreGamesCard();
        var card = Card(menu);
        Assert.True(_rig.Pump(() => card.shown));
        card.download!.Click();
        // One game was served, so whichever way the card chooses, the index is 0 and the address
        // ends in game0.
        Assert.Equal("https://store.test/game0", _rig.clipboard.GetText());
        var notice = LinkNotice.Current!;
        Assert.Equal("https://store.test/game0", notice.address!.text);
        Assert.True(notice.address.gameObject.activeSelf);
        Assert.StartsWith("No web browser could be opened", notice.message!.text);
        _rig.host.Advance(LinkNotice.Seconds + 0.1f);
        Assert.Null(LinkNotice.Current);
    }

    [Theory]
    [InlineData("not set", "German", "Es ist kein Spielekatalog eingerichtet.")]
    [InlineData("404", "English", "The games could not be loaded. Please try again later.")]
    [InlineData("no games", "French", "Il n'y a aucun autre jeu à afficher pour le moment.")]
    [InlineData("bad icons", "Japanese", "ゲームを読み込めませんでした。後でもう一度お試しください。")]
    [InlineData("bad rating", "English", "The games could not be loaded. Please try again later.")]
    public void With_no_games_to_show_both_screens_say_why_in_the_players_language(string why, string language, string text)
    {
        // Each case breaks a different stage. "not set" matches no branch and leaves the address
        // unset; "bad icons" names a picture the server was given no reply for; "bad rating" has
        // working pictures, so only the text "great" can stop the game from showing.
        switch (why)
        {
            case "404": _rig.server.Reply("/c.xml", 404, "gone"); break;
            case "no games": _rig.server.Reply("/c.xml", 200, PromoRig.Catalogue()); break;
            case "bad icons": _rig.server.Reply("/c.xml", 200, PromoRig.Catalogue(PromoRig.Game("A", "4", "https://store.test/a", _rig.Url("/x.png"), _rig.Url("/x.png")))); break;
            case "bad rating":
                _rig.server.Reply("/i.png", 200, PromoRig.Picture(2, 2, 5, 5, 5), "image/png");
                _rig.server.Reply("/c.xml", 200, PromoRig.Catalogue(PromoRig.Game("A", "great", "https://store.test/a", _rig.Url("/i.png"), _rig.Url("/i.png"))));
                break;
        }
        if (why != "not set") _rig.Online.moreGamesUrl = _rig.Url("/c.xml");
        var menu = Menu();
        // The switch comes after the menu has loaded, so text already on the strip has to be
        // translated again, while the card is opened with the new language in force.
        Kit.SetLanguage(language);
        menu.OpenMoreGamesCard();
        var card = Card(menu);
        // The loading phrase is looked up on each pass in the current language, so the wait ends
        // at the first text that is not "loading". The short pump after it gives a late change
        // time to show itself.
        Assert.True(_rig.Pump(() => card.statusText!.text != Kit.Get("loading")));
        _rig.PumpFor(0.05f);
        Assert.False(card.shown);
        Assert.True(card.statusText!.gameObject.activeSelf);
        Assert.Equal(text, card.statusText.text);
        if (why != "bad rating")
        {
            // the strip said so in English before the switch, and follows the language
            var strip = Strip();
            Assert.True(strip.built);
            Assert.Empty(strip.gamesList);
            Assert.True(strip.statusText!.gameObject.activeSelf);
            Assert.Equal(text, strip.statusText.text);
        }
        // A catalogue that fails to load is an expected outcome and must be told to the player
        // without an error in the log.
        Assert.Empty(_rig.log.errors);
    }

    [Fact]
    public void A_strip_of_one_game_slides_the_same_entry_in_from_the_left_every_swipe()
    {
        _rig.ServeCatalogue("Harbour Watch");
        Menu();
        var strip = Strip();
        Assert.True(_rig.Pump(() => strip.currentGame is not null));
        var entry = strip.currentGame!;
        Assert.Single(strip.gamesList);
        Assert.Equal("Harbour Watch", entry.gameObject.name);
        Assert.Equal("Harbour Watch", entry.title!.text);
        var rect = entry.GetComponent<UIRect>()!;
        Assert.True(rect.anchoredPosition.X < -300f, $"starts left, at {rect.anchoredPosition.X}");
        _rig.host.Advance(MoreGames_MainMenu.SlideSeconds + 0.05f);
        Assert.Equal(0f, rect.anchoredPosition.X, 1);
        // Brings the time since the entry appeared to (slide + 0.05) + (swipe - slide - 0.2) =
        // swipe - 0.15 s, just before the next swipe, when the entry must still be at rest.
        _rig.host.Advance(strip.swipeTime - MoreGames_MainMenu.SlideSeconds - 0.2f);
        Assert.Equal(0f, rect.anchoredPosition.X, 1);
        // The jump back to the left lasts only a few frames, so the lowest X over the 30 steps is
        // kept instead of a single sample at the end.
        float least = 0f;
        for (int i = 0; i < 30; i++) { _rig.host.Step(); least = MathF.Min(least, rect.anchoredPosition.X); }
        Assert.True(least < -300f, "the entry slid in again");
        Assert.Same(entry, strip.currentGame);
        Assert.True(entry.gameObject.activeSelf);
    }

    [Fact]
    public void A_strip_entry_opens_its_own_address_not_the_cards()
    {
        _rig.ServeCatalogue("Desert Convoy", "Harbour Watch", "Jungle Outpost");
        var menu = Menu();
        var strip = Strip();
        Assert.True(_rig.Pump(() => strip.currentGame is not null));
        Assert.Equal(3, strip.gamesList.Count);
        // The open card has a chosen game of its own; with it showing, an entry that used the
        // card's index instead of its own data would open the wrong address.
        menu.OpenMoreGamesCard();
        Assert.True(_rig.Pump(() => Card(menu).shown));
        foreach (var entry in strip.gamesList)
        {
            _rig.launcher.opened.Clear();
            // the entry shown is pressed; the hidden ones answer the same call
            if (entry == strip.currentGame) entry.Download!.Click();
            else entry.OnButtonClick();
            // Recovers the served position from the name, which works because the names are
            // distinct: IndexOf would return the first of two equal ones.
            int i = Array.IndexOf(MoreGameData.Instance!.GameName, entry.myData!.name);
            Assert.Equal(new[] { $"https://store.test/game{i}" }, _rig.launcher.opened);
        }
    }

    [Fact]
    public void Each_opening_of_the_card_chooses_again()
    {
        _rig.ServeCatalogue("Desert Convoy", "Harbour Watch", "Jungle Outpost");
        var menu = Menu();
        var titles = new HashSet<string>();
        // Were the choice even and independent among three games, twelve equal picks would happen
        // about once in 177,000 runs (3 × (1/3)^12), so a repeat of one title throughout means the
        // card is not choosing again.
        for (int i = 0; i < 12; i++)
        {
            menu.OpenMoreGamesCard();
            var card = Card(menu);
            Assert.True(_rig.Pump(() => card.shown));
            titles.Add(card.title!.text);
            menu.moreGamesBackPressed();
            _rig.host.Step();
        }
        Assert.True(titles.Count > 1);
    }

    [Fact]
    public void The_exit_panel_offers_the_catalogues_first_games_and_hides_the_rest()
    {
        _rig.ServeCatalogue("Desert Convoy", "Harbour Watch");
        var menu = Menu();
        menu.CrossPressed();
        _rig.host.Step();
        var links = menu.ExitUI!.transform.Find("Card/Links")!.gameObject;
        var g1 = ButtonAt(links, "Game 1");
        var g3 = ButtonAt(links, "Game 3");
        Assert.Equal("Desert Convoy", UIBuild.ButtonLabel(g1)!.text);
        Assert.Equal("Harbour Watch", UIBuild.ButtonLabel(ButtonAt(links, "Game 2"))!.text);
        // Two games fill the first two of the three buttons, and the spare one is hidden instead
        // of left blank.
        Assert.False(g3.gameObject.activeSelf);
        ButtonAt(links, "Game 2").Click();
        // Buttons count from 1 and served games from 0, so "Game 2" opens game1.
        Assert.Equal(new[] { "https://store.test/game1" }, _rig.launcher.opened);
    }

    [Fact]
    public void Without_a_catalogue_the_exit_panel_shows_no_game_buttons()
    {
        var menu = Menu();
        menu.CrossPressed();
        _rig.host.Step();
        var links = menu.ExitUI!.transform.Find("Card/Links")!.gameObject;
        for (int n = 1; n <= 3; n++) Assert.False(links.transform.Find("Game " + n)!.gameObject.activeSelf);
    }
}
