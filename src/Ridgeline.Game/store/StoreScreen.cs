/*
 * Builds the store's object tree in code and leaves references to its labels, images and panels in
 * the fields of StoreUIController and NotEnoughCoinsUI. Build switches the root off, adds the
 * controllers, makes the two bars, then calls the screen methods and keeps the objects they return
 * in storeScreens, where the position is a contract: the category cards open screens by the same
 * numbers. Presses go to the controllers' methods with a pack index, screen number or product id
 * captured for each card. Counts and prices start as "0" and are not filled in here.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Store;

/// <summary>
/// Builds the store screen object tree: a canvas of its own with the top bar (back, title,
/// balance), the owned counts along the bottom, and the seven sub-screens — categories,
/// medikit, missile and air-strike packs, armour, not enough coins, coin packs.
/// </summary>
public static class StoreScreen
{
    public const string ObjectName = "Store";
    public const int SortingOrder = 40;

    // the store covers the screen: a see-through backdrop let the HUD's notes show between its cards
    static readonly Color Shade = Color.FromHex(0x0E1412), Bar = Color.FromHex(0x26332C), Card = Color.FromHex(0x33443A),
        Accent = Color.FromHex(0xF2D16B), Green = Color.FromHex(0x2E7D32), Grey = Color.FromHex(0x5F6B66), Dark = Color.FromHex(0x1A1F1C);

    /// <summary>
    /// Makes the store object, inactive unless <paramref name="active"/>; the screen wakes the
    /// first time it is shown. <paramref name="withPlayButton"/> adds the level-selection play
    /// button. Show it with <c>SetActive(true)</c> on the returned controller's object.
    /// </summary>
    public static StoreUIController Build(GameRuntime rt, bool withPlayButton = false, bool active = false)
    {
        var canvas = UIBuild.Canvas(rt, ObjectName, SortingOrder);
        var root = canvas.gameObject;
        // Off before any component is added, so the controllers wake only when the store is shown,
        // with every field below already filled. On an active root they could wake while the
        // labels and storeScreens are still missing.
        root.SetActive(false);
        var store = root.AddComponent<StoreUIController>();
        var inApp = root.AddComponent<StoreInAppUI>();
        // Through this link a finished purchase credits its coins to the store manager and redraws
        // the totals with UpdateUI.
        inApp.refStoreUI = store;
        store.canvas = root;
        // the back key closes the store when it is the panel on top
        root.AddComponent<Ridgeline.Game.Art.BackKey>().onBack = store.BackClicked;
        // Order matters to whoever picks a marker by index: 0 is bought, 1 is selected.
        store.armourEquippedTextures = new Sprite?[] { ScreenArt.MarkerBought, ScreenArt.MarkerSelected };

        UIBuild.Panel(root, "Shade", Shade);

        // top bar
        var top = UIBuild.Image(root, "TopBar", UIBuild.Top, Vector2.Zero, new Vector2(1280, 92), Bar);
        // Anchors at x 0 and 1 stretch the bar across the canvas. On a stretched axis sizeDelta is
        // added to the anchored width, so the 0 below means exactly as wide as the canvas and
        // replaces the 1280 passed above; the height stays 92.
        top.rectTransform.anchorMin = new Vector2(0, 1); top.rectTransform.anchorMax = new Vector2(1, 1);
        top.rectTransform.sizeDelta = new Vector2(0, 92);
        // The slide starts 100 up, more than the bar's height of 92, so the bar begins wholly
        // outside the screen.
        store.TopTween = Slide(top.gameObject, new Vector3(0, 100, 0));
        var back = UIBuild.Button(top.gameObject, "Back", "Back", UIBuild.Left, new Vector2(20, 0), new Vector2(150, 60), Grey, store.BackClicked);
        Localize(UIBuild.ButtonLabel(back), "back");
        Localize(UIBuild.Label(top.gameObject, "Title", "Store", 44f, UIBuild.Center, Vector2.Zero, new Vector2(500, 70), color: Accent), "store");
        // Offsets run inward from the right edge: the total covers 20 to 190, this icon 200 to 252
        // and the plus button 262 to 314, which leaves 10 between neighbours. Widening one means
        // moving those to its left.
        UIBuild.Image(top.gameObject, "CoinIcon", UIBuild.Right, new Vector2(-200, 0), new Vector2(52, 52), Color.white, ScreenArt.Coin);
        store.totalCoins = UIBuild.Label(top.gameObject, "TotalCoins", "0", 36f, UIBuild.Right, new Vector2(-20, 0), new Vector2(170, 60), TextAnchor.MiddleLeft, Accent);
        var coinsPlus = UIBuild.Button(top.gameObject, "AddCoins", "+", UIBuild.Right, new Vector2(-262, 0), new Vector2(52, 52), Green, store.StoreClicked, 36f);
        coinsPlus.name = "AddCoins";

        // bottom bar: what the player owns
        var bottom = UIBuild.Image(root, "BottomBar", UIBuild.Bottom, Vector2.Zero, new Vector2(1280, 76), Bar);
        // Stretched like the top bar, but along the bottom edge.
        bottom.rectTransform.anchorMin = new Vector2(0, 0); bottom.rectTransform.anchorMax = new Vector2(1, 0);
        bottom.rectTransform.sizeDelta = new Vector2(0, 76);
        // Starts 90 down, again more than the bar's own height of 76.
        store.BottomTween = Slide(bottom.gameObject, new Vector3(0, -90, 0));
        // The three counts stand 200 apart and end left of or near the centre, which leaves the
        // right end free for the play button.
        store.mediPackTotalCount = Owned(bottom.gameObject, "Medikits", ScreenArt.Medikit, -420);
        store.missilePackTotalCount = Owned(bottom.gameObject, "Missiles", ScreenArt.Missile, -220);
        store.airStrikePackTotalCount = Owned(bottom.gameObject, "AirStrikes", ScreenArt.Plane, -20);
        if (withPlayButton)
        {
            var play = UIBuild.Button(bottom.gameObject, "Play", "Play", UIBuild.Right, new Vector2(-24, 0), new Vector2(200, 60), Green, store.Play, 32f);
            Localize(UIBuild.ButtonLabel(play), "play");
            // Built hidden and reached through playBtn. Without withPlayButton nothing is assigned
            // to that field here, so code that shows the button must allow for its absence.
            play.gameObject.SetActive(false);
            store.playBtn = play.gameObject;
        }

        var body = UIBuild.Fill(root, "Screens").gameObject;
        // The insets of 100 and 84 keep the sub-screens clear of the bars, 92 and 76 high, with 8
        // to spare at each.
        body.GetComponent<UIRect>()!.Stretch(0, 0, 100, 84);
        // A screen's position here is its number everywhere: the category cards pass 1, 2, 3, 4
        // and 6 to MainScreenitemClicked. Moving an entry means changing those numbers too.
        var screens = new GameObject?[7];
        screens[0] = Categories(body, store);
        // The out arguments write the new label arrays straight into the controller's fields, and
        // the handler receives the pack's index, 0 to 2.
        screens[1] = Packs(body, "MediPacks", "medikit", "Medikits", ScreenArt.Medikit, out store.mediPackValues, out store.mediPackCost, store.MediPackClicked);
        screens[2] = Packs(body, "MissilePacks", "missiles", "Missiles", ScreenArt.Missile, out store.missilePackValues, out store.missilePackCost, store.MissilePackClicked);
        screens[3] = Packs(body, "AirStrikePacks", "air_strike", "Air Strike", ScreenArt.Plane, out store.airStrikePackValues, out store.airStrikePackCost, store.AirStrikePackClicked);
        screens[4] = Armour(body, store);
        screens[5] = NotEnough(body, store);
        screens[6] = CoinPacks(body, store, inApp);
        // All start hidden, so the one to show is chosen later through storeScreens. A slot left
        // null above would throw here.
        foreach (var s in screens) s!.SetActive(false);
        store.storeScreens = screens;

        // Must stay last: activating the root wakes the controllers, which by now have every
        // screen and label.
        if (active) root.SetActive(true);
        return store;
    }

    /// <summary>
    /// Prepares a bar's slide from the offset to its resting place at zero, without starting it.
    /// </summary>
    static TweenPosition Slide(GameObject bar, Vector3 offset)
    {
        var t = bar.AddComponent<TweenPosition>();
        t.from = offset;
        t.to = Vector3.Zero;
        t.duration = 0.35f;
        // StorePanelClicks sets Time.timeScale to 0 before it shows the store; on scaled time the
        // slide would stand still and leave the bar off the screen.
        t.ignoreTimeScale = true;
        // Left disabled so that nothing moves until the tween is switched on through TopTween or
        // BottomTween.
        t.enabled = false;
        return t;
    }

    /// <summary>
    /// Accepts null because UIBuild.ButtonLabel can return none; such a button simply gets no
    /// phrase. The id is in place before the component wakes, as the root is inactive during the
    /// build.
    /// </summary>
    static void Localize(Label? label, string id)
    {
        if (label is null) return;
        label.gameObject.AddComponent<LocalizedLabel>().phraseId = id;
    }

    /// <summary>
    /// Around x the icon covers -66 to -14 and the count -10 to 90, so one entry is 156 wide and
    /// fits the 200 spacing used by Build.
    /// </summary>
    static Label Owned(GameObject bar, string name, Sprite icon, float x)
    {
        UIBuild.Image(bar, name + "Icon", UIBuild.Center, new Vector2(x - 40, 0), new Vector2(52, 52), Color.white, icon);
        return UIBuild.Label(bar, name + "Count", "0", 32f, UIBuild.Center, new Vector2(x + 40, 0), new Vector2(100, 56), TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Common frame of the sub-screens: an object filling the body, with a localized heading at the
    /// top. The caller adds the content and the visibility is settled in Build.
    /// </summary>
    static GameObject Screen(GameObject body, string name, string titleId, string title)
    {
        var go = UIBuild.Fill(body, name).gameObject;
        Localize(UIBuild.Label(go, "Heading", title, 36f, UIBuild.Top, new Vector2(0, -10), new Vector2(900, 54), color: Color.white), titleId);
        return go;
    }

    static Image CardAt(GameObject parent, string name, int index, int count, Vector2 size)
    {
        float gap = 30f;
        float total = count * size.X + (count - 1) * gap;
        // Centres the row on its parent, then steps one card and one gap per index. Five cards of
        // 200 make a total of 1120, so the first centre is -560 + 100 = -460 and the next are
        // -230, 0, 230 and 460.
        float x = -total * 0.5f + size.X * 0.5f + index * (size.X + gap);
        var card = UIBuild.Image(parent, name, UIBuild.Center, new Vector2(x, -20), size, Card);
        card.cornerRadius = 14f;
        return card;
    }

    static GameObject Categories(GameObject body, StoreUIController store)
    {
        var go = Screen(body, "Categories", "store", "Store");
        // The last column is the position in storeScreens, not in this row. Number 5, the
        // not-enough-coins screen, has no card.
        var entries = new (string name, string id, string text, Sprite icon, int screen)[]
        {
            ("MediKitsBtn", "medikit", "Medikit", ScreenArt.Medikit, 1),
            ("MissilesBtn", "missiles", "Missiles", ScreenArt.Missile, 2),
            ("AirStrikesBtn", "air_strike", "Air Strike", ScreenArt.Plane, 3),
            ("ArmourBtn", "armour", "Armour", ScreenArt.Shield, 4),
            ("CoinsBtn", "coins", "Coins", ScreenArt.Coin, 6),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var card = CardAt(go, e.name, i, entries.Length, new Vector2(200, 300));
            // The Coins card shows the difference: it is at i = 4 but opens screen 6.
            int id = e.screen;
            var b = card.gameObject.AddComponent<Button>();
            // The card's own image is the button's graphic, so the whole card takes the press, not
            // just the icon or name.
            b.targetGraphic = card;
            b.onClick.AddListener(() => store.MainScreenitemClicked(id));
            UIBuild.Image(card.gameObject, "Icon", UIBuild.Center, new Vector2(0, 30), new Vector2(120, 120), Color.white, e.icon);
            Localize(UIBuild.Label(card.gameObject, "Name", e.text, 28f, UIBuild.Bottom, new Vector2(0, 24), new Vector2(190, 60), color: Accent), e.id);
        }
        return go;
    }

    /// <summary>
    /// Shared by the three consumable screens. Both arrays and the index given to buy follow the
    /// card order, so entry i always means the same pack.
    /// </summary>
    static GameObject Packs(GameObject body, string name, string titleId, string title, Sprite icon,
                            out Label?[] values, out Label?[] costs, Action<int> buy)
    {
        var go = Screen(body, name, titleId, title);
        const int n = 3;
        values = new Label?[n];
        costs = new Label?[n];
        for (int i = 0; i < n; i++)
        {
            var card = CardAt(go, "Pack" + i, i, n, new Vector2(260, 380));
            var c = card.gameObject;
            UIBuild.Image(c, "Icon", UIBuild.Top, new Vector2(0, -30), new Vector2(120, 120), Color.white, icon);
            // the "x" ends where the count begins, with a gap: the two boxes must not overlap
            UIBuild.Label(c, "Times", "x", 30f, UIBuild.Center, new Vector2(-40, 10), new Vector2(30, 50), TextAnchor.MiddleRight, Color.white);
            // The "x" box covers -55 to -25 and this one -21 to 69, a gap of 4.
            values[i] = UIBuild.Label(c, "Count", "0", 44f, UIBuild.Center, new Vector2(24, 10), new Vector2(90, 56), TextAnchor.MiddleLeft, Color.white);
            UIBuild.Image(c, "CoinIcon", UIBuild.Center, new Vector2(-50, -56), new Vector2(36, 36), Color.white, ScreenArt.Coin);
            costs[i] = UIBuild.Label(c, "Price", "0", 32f, UIBuild.Center, new Vector2(44, -56), new Vector2(120, 44), TextAnchor.MiddleLeft, Accent);
            // A copy made in each pass. A for loop has a single i, so lambdas capturing it would
            // all see 3 once the loop is done.
            int id = i;
            var b = UIBuild.Button(c, "Buy", "Buy", UIBuild.Bottom, new Vector2(0, 22), new Vector2(200, 58), Green, () => buy(id), 28f);
            Localize(UIBuild.ButtonLabel(b), "buy");
        }
        return go;
    }

    static GameObject Armour(GameObject body, StoreUIController store)
    {
        var go = Screen(body, "ArmourPacks", "armour", "Armour");
        const int n = 4;
        // The three arrays run in parallel, and their index is the id given to ArmourPackClicked.
        store.armourPackValues = new Label?[n];
        store.armourPackCost = new Label?[n];
        store.armourEquipBtns = new Image?[n];
        for (int i = 0; i < n; i++)
        {
            var card = CardAt(go, "Armour" + i, i, n, new Vector2(230, 380));
            var c = card.gameObject;
            int id = i;
            var b = c.AddComponent<Button>();
            b.targetGraphic = card;
            // The card and its Buy button both call ArmourPackClicked with the same id, so a press
            // on either has the same effect.
            b.onClick.AddListener(() => store.ArmourPackClicked(id));
            // The shield grows with the tier: 100, 106, 112 and 118.
            UIBuild.Image(c, "Icon", UIBuild.Top, new Vector2(0, -30), new Vector2(100 + i * 6, 100 + i * 6), Color.white, ScreenArt.Shield);
            store.armourPackValues[i] = UIBuild.Label(c, "Shield", "0", 40f, UIBuild.Center, new Vector2(0, 12), new Vector2(200, 50), color: Color.white);
            // what the number means: the shield takes that much damage before health does
            var explain = UIBuild.Label(c, "Explain", "Damage soaked up before your health", 18f, UIBuild.Center, new Vector2(0, -34), new Vector2(210, 42), color: Color.white);
            explain.wrap = true;
            Localize(explain, "armour_explain");
            UIBuild.Image(c, "CoinIcon", UIBuild.Bottom, new Vector2(-50, 90), new Vector2(36, 36), Color.white, ScreenArt.Coin);
            store.armourPackCost[i] = UIBuild.Label(c, "Price", "0", 32f, UIBuild.Bottom, new Vector2(44, 90), new Vector2(120, 40), TextAnchor.MiddleLeft, Accent);
            var buy = UIBuild.Button(c, "Buy", "Buy", UIBuild.Bottom, new Vector2(0, 22), new Vector2(190, 58), Green, () => store.ArmourPackClicked(id), 28f);
            Localize(UIBuild.ButtonLabel(buy), "buy");
            var marker = UIBuild.Image(c, "Marker", UIBuild.TopRight, new Vector2(-8, -8), new Vector2(56, 56), Color.white, ScreenArt.MarkerBought);
            // The marker lies over the card's corner; as a raycast target it would take presses
            // meant for the card.
            marker.raycastTarget = false;
            marker.gameObject.SetActive(false);
            store.armourEquipBtns[i] = marker;
        }
        return go;
    }

    /// <summary>
    /// Holds two boxes at the same centre: the offer, and the congratulations window that covers it
    /// once a reward is given. Only the offer is visible at first.
    /// </summary>
    static GameObject NotEnough(GameObject body, StoreUIController store)
    {
        var go = Screen(body, "NotEnoughCoins", "not_enough_coins", "Not enough coins");
        var ui = go.AddComponent<NotEnoughCoinsUI>();
        ui.refStoreUI = store;
        var box = UIBuild.Image(go, "Box", UIBuild.Center, new Vector2(0, -20), new Vector2(640, 360), Card);
        box.cornerRadius = 16f;
        UIBuild.Image(box.gameObject, "CoinIcon", UIBuild.Top, new Vector2(0, -30), new Vector2(100, 100), Color.white, ScreenArt.Coin);
        Localize(UIBuild.Label(box.gameObject, "Hint", "Watch a video to get 50 free coins", 30f, UIBuild.Center, new Vector2(0, -10), new Vector2(580, 80), color: Color.white), "free_coins_hint");
        var video = UIBuild.Button(box.gameObject, "WatchVideo", "Watch Video", UIBuild.Bottom, new Vector2(-140, 36), new Vector2(240, 64), Color.FromHex(0xC9A227), ui.WatchVideo, 28f);
        // the screen tints this button white when it first shows: a light button with dark text
        var videoImage = (Image)video.targetGraphic!;
        // The gold border keeps the button's edge and colour when its fill turns white.
        videoImage.borderWidth = 3f;
        videoImage.borderColor = Color.FromHex(0xC9A227);
        ui.videoBtn = videoImage;
        var videoText = UIBuild.ButtonLabel(video);
        if (videoText is not null) videoText.color = Dark;
        Localize(videoText, "watch_video");
        var ok = UIBuild.Button(box.gameObject, "Back", "Back", UIBuild.Bottom, new Vector2(140, 36), new Vector2(240, 64), Grey, ui.OkBtnClicked, 28f);
        Localize(UIBuild.ButtonLabel(ok), "back");

        var congrats = UIBuild.Image(go, "Congrats", UIBuild.Center, new Vector2(0, -20), new Vector2(600, 300), Dark);
        congrats.cornerRadius = 16f;
        congrats.borderWidth = 3f; congrats.borderColor = Accent;
        UIBuild.Image(congrats.gameObject, "CoinIcon", UIBuild.Top, new Vector2(0, -24), new Vector2(90, 90), Color.white, ScreenArt.Coin);
        var text = UIBuild.Label(congrats.gameObject, "Text", "Congratulations you have got 50 coins", 30f, UIBuild.Center, new Vector2(0, -10), new Vector2(560, 80), color: Accent);
        // The amount is set after the component is added, which works because the root is
        // inactive: on an active object OnEnable would already have written 0 coins.
        text.gameObject.AddComponent<RewardText>().amount = NotEnoughCoinsUI.FreeCoins;
        // Shares its handler with the offer's Back button, so a change to OkBtnClicked affects
        // both boxes.
        var done = UIBuild.Button(congrats.gameObject, "Ok", "OK", UIBuild.Bottom, new Vector2(0, 30), new Vector2(200, 60), Green, ui.OkBtnClicked, 28f);
        Localize(UIBuild.ButtonLabel(done), "ok");
        congrats.gameObject.SetActive(false);
        ui.congratsWindow = congrats.gameObject;
        return go;
    }

    static GameObject CoinPacks(GameObject body, StoreUIController store, StoreInAppUI inApp)
    {
        var go = Screen(body, "CoinPacks", "coin_pack", "Coin Pack");
        const int n = 4;
        store.coinsPackValues = new Label?[n];
        store.coinsPackCost = new Label?[n];
        // Bounded by StoreInAppUI.ProductIds, which has four entries; a fifth card would read past
        // its end.
        for (int i = 0; i < n; i++)
        {
            var card = CardAt(go, "CoinPack" + i, i, n, new Vector2(230, 380));
            var c = card.gameObject;
            // Pack i shows i + 1 overlapping coins, centred sideways and each 10 lower than the
            // last. For i = 3 the x offsets are -27, -9, 9 and 27, and y runs from -34 to -64.
            for (int k = 0; k <= i; k++)
                UIBuild.Image(c, "Coin" + k, UIBuild.Top, new Vector2((k - i * 0.5f) * 18f, -34 - k * 10), new Vector2(90, 90), Color.white, ScreenArt.Coin);
            // StoreInAppUI.ProductName puts this label's text into the name sent to the payment
            // service. The coins credited come from CoinsFor instead.
            store.coinsPackValues[i] = UIBuild.Label(c, "Coins", "0", 42f, UIBuild.Center, new Vector2(0, -30), new Vector2(210, 56), color: Accent);
            // The card's position decides the product, and ButtonClick turns the id back into the
            // same index to find its price.
            string product = StoreInAppUI.ProductIds[i];
            var b = UIBuild.Button(c, "Buy", "0", UIBuild.Bottom, new Vector2(0, 24), new Vector2(190, 60), Green, () => inApp.ButtonClick(product), 30f);
            // The price is written on the button itself, so this label gets no phrase id.
            store.coinsPackCost[i] = UIBuild.ButtonLabel(b);
        }
        return go;
    }

    /// <summary>"Congratulations you have got N coins" in the shown language, refreshed on each showing.</summary>
    sealed class RewardText : Behaviour
    {
        public int amount;
        protected override void OnEnable()
        {
            var l = GetComponent<Label>();
            string n = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The English text already contains the number because Format returns it untouched
            // when no phrase is found; only a phrase from the table is filled in from the
            // argument.
            if (l is not null) l.text = ScreenTexts.Format(Runtime, "reward_coins", "Congratulations you have got " + n + " coins", n);
        }
    }
}
