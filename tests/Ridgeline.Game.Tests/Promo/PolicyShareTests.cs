/*
 * Checks the links and texts the game hands out: privacy pages, the share text and the store page
 * for rating. Small components are built alone with the rig's Make, while the options and rating
 * tests load the real main menu. Addresses are written to the rig's online settings before the
 * action under test, and results are read from the recording launcher, the memory clipboard, the
 * current LinkNotice or an open DialogBox.
 */
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;

namespace Ridgeline.Game.Tests.Promo;

public class PolicyShareTests : IDisposable
{
    readonly PromoRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Account4 and Account5 share page 3, and Account7 and Account8 share page 5, so later
    /// accounts sit one and then two places lower: Account6 is 4 and Account10 is 7. None gives -1,
    /// which opens nothing and raises no notice.
    /// </summary>
    [Theory]
    [InlineData(PolicyUI.Accounts.None, -1)]
    [InlineData(PolicyUI.Accounts.Account1, 0)]
    [InlineData(PolicyUI.Accounts.Account3, 2)]
    [InlineData(PolicyUI.Accounts.Account4, 3)]
    [InlineData(PolicyUI.Accounts.Account5, 3)]
    [InlineData(PolicyUI.Accounts.Account6, 4)]
    [InlineData(PolicyUI.Accounts.Account7, 5)]
    [InlineData(PolicyUI.Accounts.Account8, 5)]
    [InlineData(PolicyUI.Accounts.Account10, 7)]
    public void Ten_accounts_share_eight_policy_pages(PolicyUI.Accounts account, int page)
    {
        // Every slot holds its own index, so the address opened tells which page was picked.
        for (int i = 0; i < 8; i++) _rig.Online.privacyPolicyUrls[i] = $"https://policy.test/{i}";
        var p = _rig.Make<PolicyUI>(x => x.accountName = account);
        Assert.Equal(page, PolicyUI.PageIndex(account));
        p.PrivacyPolicyBtn();
        Assert.Equal(page < 0 ? Array.Empty<string>() : new[] { $"https://policy.test/{page}" }, _rig.launcher.opened);
        Assert.Null(LinkNotice.Current);
    }

    [Theory]
    [InlineData("", "This link is not set up yet.")]
    [InlineData("javascript:alert(1)", "This link cannot be opened.")]
    [InlineData("file:///etc/passwd", "This link cannot be opened.")]
    public void A_page_not_set_up_or_not_http_is_not_opened_and_the_player_is_told(string address, string told)
    {
        _rig.Online.privacyPolicyUrls[0] = address;
        // No account is set, so this relies on the component's default account using page 0, the
        // slot filled above.
        _rig.Make<PolicyUI>().PrivacyPolicyBtn();
        _rig.host.Step();
        Assert.Empty(_rig.launcher.opened);
        Assert.Equal(told, LinkNotice.Current!.message!.text);
        Assert.False(LinkNotice.Current.address!.gameObject.activeSelf);
    }

    /// <summary>
    /// With an empty prefix the link is dropped whole; the package id must not be left on its own
    /// at the end of the text.
    /// </summary>
    [Theory]
    [InlineData("https://store.test/details?id=", "Ridgeline\nHold the ridge and ambush the convoys in Ridgeline! https://store.test/details?id=com.ridgeline.game")]
    [InlineData("", "Ridgeline\nHold the ridge and ambush the convoys in Ridgeline!")]
    public void Share_puts_the_title_and_text_on_the_clipboard_with_a_notice(string prefix, string expected)
    {
        _rig.Online.storeLinkPrefix = prefix;
        var s = _rig.Make<Share>(x => { x.title = "Ridgeline"; x.contentPhraseId = "share_text"; });
        s.share();
        Assert.Equal(expected, _rig.clipboard.GetText());
        Assert.Equal("Copied to the clipboard. Paste it anywhere to share the game.", LinkNotice.Current!.message!.text);
        Assert.True(_rig.log.Saw("share call start") && _rig.log.Saw("share call end"));
        Assert.Empty(_rig.launcher.opened);
    }

    [Fact]
    public void The_options_panel_carries_the_privacy_row()
    {
        for (int i = 0; i < 8; i++) _rig.Online.privacyPolicyUrls[i] = $"https://policy.test/{i}";
        _rig.host.Load("MainMenu");
        _rig.host.Step();
        var menu = _rig.host.FindObjectOfType<MainMenuUiController>()!;
        menu.settingPressed();
        _rig.host.Step();
        var row = menu.SettingsUI!.transform.Find("Card/Page general/Privacy Row")!.gameObject;
        Button B(string name) => row.transform.Find(name)!.gameObject.GetComponent<Button>()!;
        B("Privacy Policy").Click();
        Assert.Equal(new[] { "https://policy.test/0" }, _rig.launcher.opened);
        B("IP Permission").Click();
        Assert.Equal("IPPermission", _rig.host.FindObjectOfType<DialogBox>()!.gameObject.name);
    }

    /// <summary>
    /// The press is checked at 0.05 s and again at 0.15 s, either side of the tenth of a second.
    /// The direct press asks nothing, while the options' button asks until "Yes" has been recorded.
    /// </summary>
    [Fact]
    public void Rate_us_opens_the_page_a_tenth_of_a_second_after_the_press_and_the_question_stays_in_the_options()
    {
        _rig.Online.storeLinkPrefix = "https://store.test/details?id=";
        _rig.host.Load("MainMenu");
        _rig.host.Step();
        var menu = _rig.host.FindObjectOfType<MainMenuUiController>()!;
        menu.ratePressed();
        _rig.host.Advance(0.05f);
        Assert.Empty(_rig.launcher.opened);
        _rig.host.Advance(0.1f);
        Assert.Null(_rig.host.FindObjectOfType<DialogBox>());
        Assert.Single(_rig.launcher.opened);

        // the question itself, from the options' privacy row; "Yes" records it and opens the page
        menu.settingPressed();
        var ask = menu.SettingsUI!.GetComponentsInChildren<Ridgeline.Engine.UI.Button>(true).Single(b => b.gameObject.name == "Rate Question");
        ask.Click();
        var d = _rig.host.FindObjectOfType<DialogBox>()!;
        Assert.Equal("RateUsPopUp", d.gameObject.name);
        d.positiveButton!.Click();
        _rig.host.Step();
        // One opening came from the direct press and one from "Yes".
        Assert.Equal(2, _rig.launcher.opened.Count);
        Assert.All(_rig.launcher.opened, a => Assert.Equal("https://store.test/details?id=com.ridgeline.game", a));
        ask.Click();
        Assert.Null(_rig.host.FindObjectOfType<DialogBox>());
    }
}
