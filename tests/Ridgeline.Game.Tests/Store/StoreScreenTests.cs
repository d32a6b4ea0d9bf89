/*
 * Drives the store UI on a simulated host and checks balances, owned items, visible screens and
 * label texts after button handlers are called directly. The tests create their own host, save any
 * starting balance or armour flags, build the store, run a frame, and then press. Screens are told
 * apart by index: 0 is the main screen, 1 to 4 are the item categories, 5 is the not-enough-coins
 * notice and 6 holds the coin packs. Item purchases settle inside the click, while coin packs wait
 * for the sandbox payment to be confirmed or cancelled. Later asserts often depend on the balance
 * left by earlier presses, so the order of steps matters.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Tests.Store;

/// <summary>
/// Covers item purchases, armour selection, moving between screens, and the prompt and gift objects
/// that act on the store or its coins.
/// </summary>
public class StoreScreenTests
{
    /// <summary>The built store, shown on a bare runtime with a fresh store.</summary>
    static StoreUIController OpenStore(TestHost host, int coins = 0)
    {
        // The balance is saved before the build, so whatever the store reads while it opens
        // already finds it.
        host.Prefs.SetInt(PrefKeys.TotalCoins, coins);
        var store = StoreScreen.Build(host.Runtime, active: true);
        host.Step();
        return store;
    }

    /// <summary>
    /// Scans the screens' own active flags and returns the index of the active one, or -1 when none
    /// is active. A second active screen fails the assert: with 0 and 4 both on, shown is already 0
    /// when 4 is reached, and 0 is not -1.
    /// </summary>
    static int ShownScreen(StoreUIController store)
    {
        int shown = -1;
        for (int i = 0; i < store.storeScreens.Length; i++)
        {
            if (!store.storeScreens[i]!.activeSelf) continue;
            Assert.Equal(-1, shown); // exactly one at a time
            shown = i;
        }
        return shown;
    }

    /// <summary>
    /// The category number doubles as the index of its screen, and pack numbers start at 0. For the
    /// first row, 500 coins minus the price of 500 leaves 0 and three medikits; the second press
    /// then finds 0 against 500 and must change nothing but the screen.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 500, 3)]   // medikits: pack 1 costs 500, gives 3
    [InlineData(2, 2, 1000, 5)]  // missiles: pack 2
    [InlineData(3, 0, 100, 1)]   // air strikes: pack 0
    public void A_balance_equal_to_the_price_buys_the_pack_and_leaves_nothing(int category, int pack, int price, int count)
    {
        using var host = new TestHost();
        var store = OpenStore(host, coins: price);
        store.MainScreenitemClicked(category);
        // The last arm takes every category other than 1 and 2, which in the data above is only 3,
        // the air strikes.
        Action<int> buy = category switch { 1 => store.MediPackClicked, 2 => store.MissilePackClicked, _ => store.AirStrikePackClicked };
        buy(pack);

        var m = store.refStoreManager!;
        Assert.Equal(0, m.GetTotalCoinsCount());
        int owned = category switch { 1 => m.GetMediPackCount(), 2 => m.GetMissileCount(), _ => m.GetAirStrikeCount() };
        Assert.Equal(count, owned);
        Assert.Equal("0", store.totalCoins!.text);
        // A successful purchase stays on its category screen; only the failed one below moves to
        // screen 5.
        Assert.Equal(category, ShownScreen(store));

        // one coin short now: nothing is bought and the not-enough-coins screen opens
        buy(pack);
        Assert.Equal(count, category switch { 1 => m.GetMediPackCount(), 2 => m.GetMissileCount(), _ => m.GetAirStrikeCount() });
        Assert.Equal(0, m.GetTotalCoinsCount());
        Assert.Equal(5, ShownScreen(store));
    }

    [Fact]
    public void Texts_come_from_the_store_tables_and_coin_pack_prices_end_in_99()
    {
        using var host = new TestHost();
        var store = OpenStore(host, coins: 1234);
        var m = store.refStoreManager!;
        // Changing the table alone does not prove anything about the labels, so SetInitialValues
        // is called again to refill them. The whole part comes from the table and ".99" is added:
        // 12 must read "12.99".
        m.coinsPackPrice[3] = 12;
        store.SetInitialValues();
        Assert.Equal("1234", store.totalCoins!.text);
        Assert.Equal(new[] { "1", "3", "5" }, store.mediPackValues.Select(t => t!.text));
        Assert.Equal(new[] { "100", "500", "1000" }, store.missilePackCost.Select(t => t!.text));
        Assert.Equal(new[] { "120", "140", "160", "200" }, store.armourPackValues.Select(t => t!.text));
        Assert.Equal(new[] { "1000", "2000", "4000", "8000" }, store.coinsPackValues.Select(t => t!.text));
        Assert.Equal(new[] { "1.99", "2.99", "4.99", "12.99" }, store.coinsPackCost.Select(t => t!.text));
    }

    [Fact]
    public void Armour_buys_once_then_selects_without_paying_and_the_selected_one_does_nothing()
    {
        using var host = new TestHost();
        var store = OpenStore(host, coins: 700);
        var m = store.refStoreManager!;
        store.MainScreenitemClicked(4);
        var markers = store.armourEquipBtns;
        // With no armour flags saved, all markers start hidden, so those seen later come from the
        // purchases below.
        Assert.All(markers, mk => Assert.False(mk!.gameObject.activeSelf));

        // Buying also selects. The balance runs 700 - 200 = 500, then 500 - 400 = 100, and the
        // selection moves from 0 to 1.
        store.ArmourPackClicked(0); // 200
        Assert.Equal(500, m.GetTotalCoinsCount());
        Assert.Equal(0, m.GetSelectedArmour());
        store.ArmourPackClicked(1); // 400
        Assert.Equal(100, m.GetTotalCoinsCount());
        Assert.Equal(1, m.GetSelectedArmour());
        // Texture 1 marks the selected armour and texture 0 one that is owned but not selected, so
        // selecting another must redraw both markers.
        Assert.Same(store.armourEquippedTextures[1], markers[1]!.sprite);
        Assert.Same(store.armourEquippedTextures[0], markers[0]!.sprite);

        // the selected one: nothing at all
        store.ArmourPackClicked(1);
        Assert.Equal(100, m.GetTotalCoinsCount());
        Assert.Equal(1, m.GetSelectedArmour());
        // Only 100 coins are left and this armour costs 400, so a second purchase attempt would
        // have ended on screen 5. Staying on 4 shows none was made.
        Assert.Equal(4, ShownScreen(store));

        // bought but not selected: selected for free
        store.ArmourPackClicked(0);
        Assert.Equal(100, m.GetTotalCoinsCount());
        Assert.Equal(0, m.GetSelectedArmour());
        Assert.Same(store.armourEquippedTextures[1], markers[0]!.sprite);
        Assert.Same(store.armourEquippedTextures[0], markers[1]!.sprite);

        // too dear: not bought, no marker, off to the not-enough-coins screen
        store.ArmourPackClicked(3);
        Assert.False(m.isArmourPurchased(3));
        Assert.False(markers[3]!.gameObject.activeSelf);
        Assert.Equal(5, ShownScreen(store));
    }

    [Fact]
    public void Markers_of_bought_armour_show_when_the_store_opens()
    {
        using var host = new TestHost();
        // Ownership flags and the selection are separate keys, written before the store is built
        // so that opening it has to draw the markers from saved data, without a click.
        host.Prefs.SetInt(PrefKeys.PurchaseArmour(2), PrefFlag.IntTrue);
        host.Prefs.SetInt(PrefKeys.PurchaseArmour(3), PrefFlag.IntTrue);
        host.Prefs.SetInt(PrefKeys.SelectedArmour, 3);
        var store = OpenStore(host);
        var mk = store.armourEquipBtns;
        Assert.False(mk[0]!.gameObject.activeSelf);
        Assert.True(mk[2]!.gameObject.activeSelf);
        Assert.Same(store.armourEquippedTextures[0], mk[2]!.sprite);
        Assert.Same(store.armourEquippedTextures[1], mk[3]!.sprite);
    }

    [Fact]
    public void Back_from_not_enough_coins_returns_to_the_screen_where_the_purchase_failed()
    {
        // Ten coins do not cover missile pack 0, which costs 100. Two presses of back are checked
        // because the notice must return to screen 2 first, and only from there to the main
        // screen.
        using var host = new TestHost();
        var store = OpenStore(host, coins: 10);
        store.MainScreenitemClicked(2);
        store.MissilePackClicked(0);
        Assert.Equal(5, ShownScreen(store));
        store.BackClicked();
        Assert.Equal(2, ShownScreen(store));
        store.BackClicked();
        Assert.Equal(0, ShownScreen(store));
    }

    [Fact]
    public void The_free_coins_of_the_not_enough_screen_credit_50_and_ok_goes_back()
    {
        using var host = new TestHost();
        var store = OpenStore(host, coins: 10);
        store.MainScreenitemClicked(3);
        store.AirStrikePackClicked(1);
        var ui = store.storeScreens[5]!.GetComponent<NotEnoughCoinsUI>()!;
        // The credit is checked with no frame step in between: 10 + 50 = 60, in both the stored
        // balance and the label.
        ui.WatchVideo();
        Assert.Equal(60, store.refStoreManager!.GetTotalCoinsCount());
        Assert.True(ui.congratsWindow!.activeSelf);
        Assert.Equal("60", store.totalCoins!.text);
        ui.OkBtnClicked();
        Assert.Equal(3, ShownScreen(store));
        Assert.False(ui.congratsWindow.activeSelf);
    }

    [Fact]
    public void Back_from_the_main_screen_closes_after_1_08_s_restores_time_and_reopens_on_screen_0()
    {
        using var host = new TestHost();
        var store = OpenStore(host);
        store.MainScreenitemClicked(3);
        store.BackClicked();
        Assert.Equal(0, ShownScreen(store));

        // Time must be running again as soon as back is pressed, before the close delay is over.
        // The two advances bracket that delay: still open after 1.0 s, closed after 1.15 s.
        host.Time.timeScale = 0f; // opened from gameplay
        store.BackClicked();
        Assert.Equal(1f, host.Time.timeScale);
        host.Advance(1.0f);
        Assert.True(store.gameObject.activeSelf);
        host.Advance(0.15f);
        Assert.False(store.gameObject.activeSelf);

        // left on an item screen, the store still reopens on the main screen
        store.gameObject.SetActive(true);
        store.MainScreenitemClicked(4);
        store.gameObject.SetActive(false);
        // Deactivating the store has to clear the screens' own flags too, otherwise screen 4 would
        // still be on beside screen 0 after reopening.
        Assert.All(store.storeScreens, s => Assert.False(s!.activeSelf));
        store.gameObject.SetActive(true);
        Assert.Equal(0, store.storeScreenId);
        Assert.Equal(0, ShownScreen(store));
    }

    [Fact]
    public void The_escape_key_goes_back()
    {
        using var host = new TestHost();
        var store = OpenStore(host);
        store.MainScreenitemClicked(1);
        host.PressKey(Key.Escape);
        Assert.Equal(0, ShownScreen(store));
    }

    [Fact]
    public void Store_prompt_of_gameplay_stops_time_and_opens_the_store_or_resumes()
    {
        using var host = new TestHost();
        var store = StoreScreen.Build(host.Runtime);
        var prompt = host.Runtime.CreateObject("StorePrompt").AddComponent<StorePanelClicks>();
        // The prompt gets the object it opens through this field, so it is set before yesPressed
        // is called.
        prompt.StoreRoot = store.gameObject;
        host.Step();
        prompt.yesPressed();
        Assert.Equal(0f, host.Time.timeScale);
        Assert.True(store.gameObject.activeSelf);
        Assert.False(prompt.gameObject.activeSelf);
        // The yes press hid the prompt and left the time scale at 0, so it is shown again here and
        // the no press has a stopped clock to restart.
        prompt.gameObject.SetActive(true);
        prompt.noPressed();
        Assert.Equal(1f, host.Time.timeScale);
        Assert.False(prompt.gameObject.activeSelf);
    }

    [Fact]
    public void The_gift_notice_tells_and_credits_the_amount()
    {
        using var host = new TestHost();
        var store = OpenStore(host, coins: 5);
        // The gift object is given only a label, no reference to the store, yet its 250 coins must
        // reach the balance the store reads: 5 + 250 = 255.
        var gift = host.Runtime.CreateObject("Gift").AddComponent<NotifiGift>();
        gift.Description = host.Runtime.CreateObject("Text").AddComponent<Ridgeline.Engine.UI.Label>();
        gift.Notifi_Gift_Amount(250);
        Assert.Equal("Congratulations you have got 250 coins", gift.Description.text);
        Assert.Equal(255, store.refStoreManager!.GetTotalCoinsCount());
    }
}

/// <summary>
/// Follows a coin pack from the button press through the sandbox payment to the credit. The
/// listener count on the ads manager shows whether a purchase is still waiting: one while the
/// payment is open, none once it is confirmed or cancelled.
/// </summary>
public class CoinPackPurchaseTests
{
    /// <summary>
    /// Creates the ads manager as well, since a pack press does nothing without one, and opens
    /// screen 6. The cast throws if the runtime's payment service is not the sandbox, whose Confirm
    /// and Cancel the tests call.
    /// </summary>
    static (StoreUIController store, StoreInAppUI inApp, SandboxPayment pay, AdsManager ads) Setup(TestHost host)
    {
        var ads = host.Runtime.CreateObject("AdsManager").AddComponent<AdsManager>();
        var store = StoreScreen.Build(host.Runtime, active: true);
        host.Step();
        store.MainScreenitemClicked(6);
        return (store, store.GetComponent<StoreInAppUI>()!, (SandboxPayment)GameServices.Of(host.Runtime).Payment, ads);
    }

    /// <summary>
    /// Reads the private field by its name through reflection. A delegate field with no subscribers
    /// is null, which counts as 0; renaming the field makes GetField return null and the next line
    /// throw.
    /// </summary>
    static int Listeners(AdsManager ads)
    {
        var f = typeof(AdsManager).GetField("OnItemPurchased", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        return (f!.GetValue(ads) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Theory]
    [InlineData("cp_1", 1000)]
    [InlineData("cp_3", 4000)]
    [InlineData("CoinsPack4", 8000)]
    public void A_confirmed_pack_credits_its_fixed_coins_whatever_the_pack_text_shows(string product, int coins)
    {
        using var host = new TestHost();
        var (store, inApp, pay, ads) = Setup(host);
        var m = store.refStoreManager!;
        // The labels now show 1 to 4 while the credit must stay at 1000 and up, which separates
        // the amount paid out from the amount displayed.
        m.coinsPackItemCount = new[] { 1, 2, 3, 4 }; // only the text
        store.SetInitialValues();
        inApp.ButtonClick(product);
        Assert.True(pay.dialogShowing);
        Assert.Equal(product, pay.pendingProduct);
        pay.Confirm();
        Assert.Equal(coins, m.GetTotalCoinsCount());
        Assert.Equal(coins.ToString(), store.totalCoins!.text);
        // A listener left behind would still be there at the next purchase and could credit it
        // twice.
        Assert.Equal(0, Listeners(ads));
    }

    [Fact]
    public void A_cancelled_purchase_credits_nothing_and_a_later_press_buys_again()
    {
        using var host = new TestHost();
        var (store, inApp, pay, ads) = Setup(host);
        var m = store.refStoreManager!;
        inApp.ButtonClick("cp_2");
        pay.Cancel();
        Assert.Equal(0, m.GetTotalCoinsCount());
        // Cancelling must drop the listener as well, so that the second press subscribes afresh
        // and credits 2000 once, not 4000.
        Assert.Equal(0, Listeners(ads));
        inApp.ButtonClick("cp_2");
        pay.Confirm();
        Assert.Equal(2000, m.GetTotalCoinsCount());
    }

    [Fact]
    public void A_second_press_while_the_payment_is_open_neither_loses_nor_doubles_the_first()
    {
        using var host = new TestHost();
        var (store, inApp, pay, ads) = Setup(host);
        inApp.ButtonClick("cp_1");
        // Neither the repeated press nor "Back" may add or remove the listener of the open
        // payment. One confirm then gives 1000: 0 would mean the first press was lost, 2000 that
        // it was doubled.
        inApp.ButtonClick("cp_1");
        inApp.ButtonClick("Back");
        Assert.Equal(1, Listeners(ads));
        pay.Confirm();
        Assert.Equal(1000, store.refStoreManager!.GetTotalCoinsCount());
    }

    [Fact]
    public void Without_an_ads_manager_a_pack_press_does_nothing()
    {
        using var host = new TestHost();
        var store = StoreScreen.Build(host.Runtime, active: true);
        host.Step();
        store.GetComponent<StoreInAppUI>()!.ButtonClick("cp_1");
        Assert.False(((SandboxPayment)GameServices.Of(host.Runtime).Payment).dialogShowing);
    }
}

/// <summary>The store's texts as a player reads them: names, not ids; nothing drawn over anything else.</summary>
public class StoreReadingTests
{
    [Fact]
    public void The_payment_dialog_names_the_pack_and_never_shows_its_id()
    {
        using var host = new TestHost();
        host.Runtime.CreateObject("AdsManager").AddComponent<AdsManager>();
        var store = StoreScreen.Build(host.Runtime, active: true);
        host.Step();
        store.MainScreenitemClicked(6);
        host.Step();
        // The amount is taken from the card itself, so the dialog has to agree with what the
        // player pressed, whatever the table holds.
        string shown = store.coinsPackValues[0]!.text;
        store.GetComponent<StoreInAppUI>()!.ButtonClick("cp_1");
        host.Step();
        var labels = host.Find("Test Purchase")!.GetComponentsInChildren<Ridgeline.Engine.UI.Label>().Select(l => l.text).ToArray();
        Assert.Contains("Coin Pack: " + shown + " coins", labels);
        Assert.DoesNotContain(labels, t => t.Contains("cp_1"));
        // the sandbox must not pass for a real payment
        Assert.Contains("Test purchase", labels);
        Assert.Contains("No real money is charged.", labels);
    }

    /// <summary>
    /// Walks the card screens 1 to 4 and 6 and compares the on-screen rectangles of the texts
    /// within a card, not between cards.
    /// </summary>
    [Fact]
    public void No_two_texts_on_a_card_overlap()
    {
        using var host = new TestHost();
        var store = StoreScreen.Build(host.Runtime, active: true);
        host.Step();
        for (int screen = 1; screen <= 6; screen++)
        {
            if (screen == 5) continue;   // the not-enough-coins notice is no card screen
            store.MainScreenitemClicked(screen);
            host.Step();
            // Cards are recognised by the start of their object name, so a new kind of card needs
            // one of these prefixes to be covered.
            var cards = store.storeScreens[screen]!.GetComponentsInChildren<Ridgeline.Engine.UI.Image>()
                .Where(i => i.gameObject.name.StartsWith("Pack") || i.gameObject.name.StartsWith("Armour") || i.gameObject.name.StartsWith("CoinPack"));
            foreach (var card in cards)
            {
                // Only non-empty labels directly under the card count; a label nested deeper, such
                // as one inside a button, is left out.
                var rects = card.GetComponentsInChildren<Ridgeline.Engine.UI.Label>()
                    .Where(l => l.transform.parent == card.transform && l.text.Length > 0)
                    .Select(l => (l.gameObject.name, r: l.GetComponent<Ridgeline.Engine.UI.UIRect>()!.screenRect)).ToList();
                for (int a = 0; a < rects.Count; a++)
                for (int b = a + 1; b < rects.Count; b++)
                {
                    var (ra, rb) = (rects[a].r, rects[b].r);
                    // Two rectangles overlap when they cross on both axes. The comparisons are
                    // strict, so touching edges pass: spans 0 to 10 and 10 to 20 fail 10 < 10.
                    bool overlap = ra.x < rb.xMax && rb.x < ra.xMax && ra.y < rb.yMax && rb.y < ra.yMax;
                    Assert.False(overlap, $"{card.gameObject.name}: {rects[a].name} {ra} overlaps {rects[b].name} {rb}");
                }
            }
        }
    }

    [Fact]
    public void Every_armour_card_has_a_buy_button_and_says_what_its_number_means()
    {
        using var host = new TestHost();
        // Enough to buy all four armours in a row, so no press in the loop ends on the
        // not-enough-coins screen.
        host.Prefs.SetInt(PrefKeys.TotalCoins, 100000);
        var store = StoreScreen.Build(host.Runtime, active: true);
        host.Step();
        store.MainScreenitemClicked(4);
        host.Step();
        var m = store.refStoreManager!;
        for (int i = 0; i < 4; i++)
        {
            var card = host.Find("Armour" + i)!;
            Assert.NotNull(card.transform.Find("Explain"));
            Assert.Equal(m.armourPackItemCount[i].ToString(), store.armourPackValues[i]!.text);
            // Single throws unless the card holds exactly one button named "Buy".
            var buy = card.GetComponentsInChildren<Ridgeline.Engine.UI.Button>().Single(b => b.gameObject.name == "Buy");
            // Armours 1 to 3 must still be unowned when their turn comes, so buying one may not
            // unlock the next; armour 0 is exempt from this check.
            Assert.False(m.isArmourPurchased(i) && i > 0);
            buy.Click();
            Assert.True(m.isArmourPurchased(i));
            Assert.Equal(i, m.GetSelectedArmour());
        }
    }
}
