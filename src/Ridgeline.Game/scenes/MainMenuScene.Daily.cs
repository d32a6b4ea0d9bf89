/*
 * Builds the menu's daily features in code: three manager objects, the prize wheel, the tasks and
 * achievements panel, and the login gift. The three panel builders follow one path: make the
 * panel, add its controller, build the widgets, then hand them to the controller's fields and wire
 * the buttons to its methods. What happens after a press is up to the controllers. Close callbacks
 * are made before their controller exists, so they capture a variable that is filled right
 * afterwards. Several arrays and child positions are matched by index, so the order of building
 * matters.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Tweening;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Store;
using static Ridgeline.Game.Art.MenuStyle;

namespace Ridgeline.Game.Scenes;

/// <summary>The main menu's daily features: their long-lived managers, the wheel panel, the tasks and achievements panel and the login gift.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// RowColor serves both the progress rows and the first six login gift cards. BarFill is drawn
    /// over BarBack, so the two must stay easy to tell apart.
    /// </summary>
    static readonly Color RowColor = Color.FromHex(0x2A3830), BarBack = Color.FromHex(0x111714), BarFill = Color.FromHex(0x6DBB5E),
        TabIdle = Color.FromHex(0x2B3A2F), TabOn = Color.FromHex(0x4B5D3A);

    /// <summary>
    /// Wheel segment colours by item index, wrapping after the eighth. Light and dark alternate,
    /// starting dark, and DailySpinPanel picks the text colour from the brightness of the entry, so
    /// a changed colour can also flip its label.
    /// </summary>
    static readonly Color[] SegmentColors =
    {
        Color.FromHex(0xC0392B), Color.FromHex(0xF6E7B0), Color.FromHex(0x3E7D32), Color.FromHex(0xF2D16B),
        Color.FromHex(0x2C5E8A), Color.FromHex(0xF6E7B0), Color.FromHex(0x8E3030), Color.FromHex(0xE3B84A),
    };

    /// <summary>
    /// Puts the three managers on objects made by the runtime, not under the menu's root. The task
    /// and achievement lists are assigned only after AddComponent has returned, so code that runs
    /// inside that call cannot read them yet. The achievements come from the same DailyContent call
    /// that TasksPanel uses to count its rows.
    /// </summary>
    static void BuildDailyManagers(GameRuntime rt)
    {
        rt.CreateObject("DailySpinManager").AddComponent<DailySpinManager>();
        rt.CreateObject("DailyTaskManager").AddComponent<DailyTaskManager>().dailyTaskGroupList = DailyContent.TaskDays();
        rt.CreateObject("AchievementsManager").AddComponent<AchievementsManager>().achievementModels = DailyContent.Achievements();
    }

    /// <summary>
    /// Prepares a slide into place without starting it. The object is expected to stand at `at`
    /// already: it then rests in the right spot if the slide is not run, and ends there if it is. A
    /// different `at` would leave the object displaced after the slide.
    /// </summary>
    static TweenPosition SlideIn(GameObject go, Vector2 at, Vector2 from)
    {
        var t = go.AddComponent<TweenPosition>();
        t.from = new Vector3(from, 0f);
        t.to = new Vector3(at, 0f);
        t.duration = 0.4f;
        t.ease = Ease.OutCubic;
        // Off until the controller that receives the tween starts it, so building the menu sets
        // nothing moving.
        t.enabled = false;
        return t;
    }

    /// <summary>
    /// Makes a shadowed label from literal text, for numbers and lines that a controller writes.
    /// Fixed wording goes through Text instead, which is called with phrase ids such as
    /// "spin_note". A caller may replace the shadow afterwards, as the day heading does with an
    /// outline.
    /// </summary>
    static Label Plain(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box,
                       TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var l = UIBuild.Label(parent, name, text, size, anchor, pos, box, align, color);
        l.effect = TextEffect.Shadow;
        return l;
    }

    // ---- the wheel ----

    static GameObject DailySpinPanel(GameObject root, MainMenuUiController menu)
    {
        // Declared before the panel because the close callback needs it. The lambda captures the
        // variable and not its value, so it sees the controller assigned just below, well before a
        // press can happen.
        DailySpinUIController? ui = null;
        var panel = Panel(root, "Daily Spin Panel", "daily_spin", () => { MenuCalls.Click(); ui!.CloseDailySpinPanel(); }, new Vector2(1160f, 640f));
        ui = panel.AddComponent<DailySpinUIController>();
        ui.coinsChanged = menu.UpdateMainMenuCoins;
        var card = Card(panel);

        // the wheel on the left, its arrow turned by a driver outside the panel
        const float size = 452f;
        // Used for both the rect and the end of its slide, so the two cannot drift apart. The
        // wheel starts 160 to the left, at x = -96, and moves right to 64.
        var wheelAt = new Vector2(64f, -4f);
        var wheel = UIBuild.Rect(card, "Wheel", UIBuild.Left, wheelAt, new Vector2(size, size)).gameObject;
        ui.TopTween = SlideIn(wheel, wheelAt, wheelAt + new Vector2(-160f, 0f));
        var face = UIBuild.Fill(wheel, "Face").gameObject.AddComponent<WheelGraphic>();
        var items = DailyContent.Wheel();
        // Angles and colours are parallel arrays: slot i of both describes wheel item i. They are
        // sized from the item list, so a longer or shorter wheel needs no change here.
        face.segmentAngles = new float[items.Length];
        face.segmentColors = new Color[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            face.segmentAngles[i] = it.Angle;
            face.segmentColors[i] = SegmentColors[i % SegmentColors.Length];
            // Turns the item's angle into a direction, counted in degrees from the top and growing
            // anticlockwise: 0 gives (0, 1), straight up, and 90 gives (-1, 0), to the left. Icon
            // and amount share this direction at radii 158 and 104, so the amount sits between the
            // icon and the hub.
            float a = it.Angle * MathF.PI / 180f;
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            // Red plus green stands in for brightness. 0xF6E7B0 gives about 0.96 + 0.91 = 1.87 and
            // counts as light, so its amount is dark and has no shadow; 0xC0392B gives about 0.75
            // + 0.22 = 0.98 and gets white text with a shadow.
            bool light = SegmentColors[i % SegmentColors.Length].r + SegmentColors[i % SegmentColors.Length].g > 1.4f;
            var icon = UIBuild.Image(wheel, "Icon " + it.ID, UIBuild.Center, dir * 158f, new Vector2(54f, 54f), Color.white, DailyArt.Prize(it.ID));
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            var amount = UIBuild.Label(wheel, "Amount " + it.ID, DailyContent.SegmentAmount(it.ID), 26f, UIBuild.Center, dir * 104f, new Vector2(80f, 36f),
                                       TextAnchor.MiddleCenter, light ? Color.FromHex(0x2A1E08) : Color.white);
            amount.effect = light ? TextEffect.None : TextEffect.Shadow;
        }
        // Centred on the wheel, so turning its transform sweeps it over the segments. At 400 high
        // it reaches 200 from the centre, inside the wheel's radius of 226.
        var arrow = UIBuild.Image(wheel, "Arrow", UIBuild.Center, Vector2.Zero, new Vector2(64f, 400f), Color.white, DailyArt.Arrow);
        arrow.raycastTarget = false;
        var hub = UIBuild.Image(wheel, "Hub", UIBuild.Center, Vector2.Zero, new Vector2(84f, 84f), Color.white, DailyArt.Hub);
        hub.raycastTarget = false;

        // The driver is a child of the root, beside the panel, so hiding the panel does not switch
        // it off along with the widgets.
        var driver = root.CreateChild("Daily Bonus Wheel");
        var bonus = driver.AddComponent<DailyBonusController>();
        // The same array that drew the face, so the segment the driver settles on and the one the
        // player sees come from one list.
        bonus.BonusItems = items;
        bonus.Arrow = arrow.transform;
        bonus.SpineSound = Source(driver, Art.Sounds.wheelTick);
        // The stop sound has its own child object, which gives it a source separate from the
        // ticking and lets the two overlap.
        bonus.ChoiceEndedSound = Source(driver.CreateChild("Stop Sound"), Art.Sounds.starDing);
        ui.refBonus = bonus;

        // the side: balances, the free-spin line, the two buttons
        var sideAt = new Vector2(-50f, -18f);
        var side = UIBuild.Rect(card, "Side", UIBuild.Right, sideAt, new Vector2(520f, 480f)).gameObject;
        // Comes in from the right while the wheel's tween comes from the left, so the two halves
        // of the card close towards each other.
        ui.bottomTween = SlideIn(side, sideAt, sideAt + new Vector2(160f, 0f));
        var balances = UIBuild.Image(side, "Balances", UIBuild.Top, Vector2.Zero, new Vector2(520f, 84f), new Color(0f, 0f, 0f, 0.35f));
        balances.cornerRadius = 14f;
        // Columns lie 170 apart. An entry spans from x - 68 (icon) to x + 82 (text box), so the
        // one at 0 ends at 82 and the next icon starts at 102.
        ui.coinsText = Balance(balances.gameObject, "Coins", ScreenArt.Coin, -170f);
        ui.cashText = Balance(balances.gameObject, "Cash", DailyArt.Cash, 0f);
        ui.spinsText = Balance(balances.gameObject, "Spins", DailyArt.SpinToken, 170f);
        ui.statusText = Plain(side, "Status", "", 28f, UIBuild.Top, new Vector2(0f, -110f), new Vector2(520f, 60f), color: Accent);
        // The string tells the controller which button was pressed: "Play" here and "buySpin"
        // below. It is plain text that the compiler cannot check, so a change of spelling must be
        // made in the controller too.
        var play = Button(side, "Play", "spin", UIBuild.Top, new Vector2(0f, -190f), new Vector2(380f, 110f), Green, () => ui.ButtonPressed("Play"), 46f);
        ui.playBtn = play;
        var buy = Button(side, "Buy Spin", "buy_spin", UIBuild.Top, new Vector2(0f, -320f), new Vector2(380f, 80f), Olive, () => ui.ButtonPressed("buySpin"), 28f);
        ui.buyspinBtn = buy;
        Text(side, "Prizes Note", "spin_note", 20f, UIBuild.Bottom, new Vector2(0f, 4f), new Vector2(520f, 60f), color: new Color(1f, 1f, 1f, 0.7f));
        // the wheel pays cash as well as coins: say which is which
        var cashNote = Text(side, "Cash Note", "cash_note", 18f, UIBuild.Bottom, new Vector2(0f, -50f), new Vector2(520f, 48f), color: new Color(1f, 1f, 1f, 0.7f));
        cashNote.wrap = true;

        // the reward panel over the card
        var reward = UIBuild.Panel(card, "Reward Panel", new Color(0f, 0f, 0f, 0.55f));
        var box = UIBuild.Image(reward.gameObject, "Box", UIBuild.Center, Vector2.Zero, new Vector2(600f, 380f), PanelColor);
        box.cornerRadius = 18f;
        box.borderWidth = 3f;
        box.borderColor = Accent;
        // Grows the box from 0.6 to full size, passing a little beyond it before settling, as
        // OutBack does. Because it plays on enable, showing the reward panel is enough to start
        // it.
        var pop = box.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.6f, 0.6f, 1f); pop.to = Vector3.One; pop.duration = 0.3f; pop.ease = Ease.OutBack; pop.playOnEnable = true;
        Text(box.gameObject, "Heading", "congratulations", 38f, UIBuild.Top, new Vector2(0f, -22f), new Vector2(560f, 56f), color: Accent).effect = TextEffect.Outline;
        ui.rewardImage = UIBuild.Image(box.gameObject, "Prize", UIBuild.Center, new Vector2(0f, 36f), new Vector2(120f, 120f), Color.white, DailyArt.Cash);
        ui.rewardImage.preserveAspect = true;
        ui.rewardText = Plain(box.gameObject, "Text", "", 32f, UIBuild.Center, new Vector2(0f, -58f), new Vector2(560f, 56f));
        Button(box.gameObject, "OK", "ok", UIBuild.Bottom, new Vector2(0f, 24f), new Vector2(220f, 68f), Green, () => { MenuCalls.Click(); ui.rewardOK(); });
        // Hidden only once its contents are built; the controller gets the object below to show it
        // when there is a prize.
        reward.gameObject.SetActive(false);
        ui.rewardPanel = reward.gameObject;
        // Prize ids count from 1 and slots from 0: id 1 is in slot 0 and id 8 in slot 7. A ninth
        // prize needs both the size and the loop limit raised.
        ui.prizeSprites = new Sprite?[8];
        for (int id = 1; id <= 8; id++) ui.prizeSprites[id - 1] = DailyArt.Prize(id);
        return panel;
    }

    /// <summary>
    /// Adds a source that stays silent until something plays it; without the playOnAwake line the
    /// clip could sound as soon as the menu is built.
    /// </summary>
    static AudioSource Source(GameObject go, AudioClip clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        return s;
    }

    /// <summary>
    /// Builds one icon and number pair around x inside the balance bar and returns only the
    /// number's label, which is the part the controller updates. The "0" shows until then.
    /// </summary>
    static Label Balance(GameObject bar, string name, Sprite icon, float x)
    {
        var img = UIBuild.Image(bar, name + " Icon", UIBuild.Center, new Vector2(x - 44f, 0f), new Vector2(48f, 48f), Color.white, icon);
        img.preserveAspect = true;
        return Plain(bar, name + " Text", "0", 30f, UIBuild.Center, new Vector2(x + 32f, 0f), new Vector2(100f, 50f), TextAnchor.MiddleLeft);
    }

    // ---- tasks and achievements ----

    static GameObject TasksPanel(GameObject root, MainMenuUiController menu)
    {
        // Declared ahead of the panel for the same reason as the wheel's controller: the close
        // callback captures it.
        TaskPanelUI? tabs = null;
        var panel = Panel(root, "Achievements Panel", "achievements", () => { MenuCalls.Click(); tabs!.Exit(); }, new Vector2(1180f, 640f));
        tabs = panel.AddComponent<TaskPanelUI>();
        var card = Card(panel);
        // The tabs take the place of the card's own title, so that is hidden. It is looked up by
        // name, and a card without a child called "Title" would fail here.
        card.transform.Find("Title")!.gameObject.SetActive(false);
        // Indexed by kind of reward: 0 is coins, 1 is spins. The tab controller and the rows share
        // this one array, so a new kind is added once, at the end.
        var sprites = new Sprite?[] { ScreenArt.Coin, DailyArt.SpinToken };
        tabs.rewardSprites = sprites;

        // the tabs in the title's place
        var tabBar = UIBuild.Rect(card, "Tabs", UIBuild.Top, new Vector2(0f, -22f), new Vector2(700f, 70f)).gameObject;
        tabs.TopTween = SlideIn(tabBar, new Vector2(0f, -22f), new Vector2(0f, 60f));
        // Tab, marker and screen share an index: 0 is daily tasks and 1 is achievements.
        // tabPhrases keeps the same order.
        tabs.selectionMarkers = new GameObject?[2];
        tabs.screens = new GameObject?[2];
        string[] tabPhrases = { "daily_tasks", "achievements" };
        for (int i = 0; i < 2; i++)
        {
            // A copy for the lambda below. The loop variable is shared by the closures made in the
            // loop, so capturing `i` directly would make both tabs select 2, its value once the
            // loop ends.
            int id = i;
            var b = Button(tabBar, "Tab " + i, tabPhrases[i], UIBuild.Center, new Vector2(i == 0 ? -175f : 175f, 0f), new Vector2(330f, 66f), TabIdle,
                           () => { MenuCalls.Click(); tabs.setSelectedBtn(id); }, 30f);
            var marker = UIBuild.Image(b.gameObject, "Selected", UIBuild.Bottom, new Vector2(0f, -10f), new Vector2(290f, 6f), Accent);
            marker.cornerRadius = 3f;
            marker.raycastTarget = false;
            marker.gameObject.SetActive(false);
            tabs.selectionMarkers[i] = marker.gameObject;
        }

        var body = UIBuild.Fill(card, "Body").gameObject;
        body.GetComponent<UIRect>()!.Stretch(36f, 36f, 110f, 104f);
        // Reads the position after Stretch has set it, so the slide ends where the layout put the
        // body. It begins 60 lower and rises.
        tabs.BottomTween = SlideIn(body, body.GetComponent<UIRect>()!.anchoredPosition, body.GetComponent<UIRect>()!.anchoredPosition + new Vector2(0f, -60f));

        // daily tasks
        var daily = UIBuild.Fill(body, "Daily Tasks").gameObject;
        var dailyUi = daily.AddComponent<DailyTaskUIController>();
        dailyUi.dayText = Plain(daily, "Day", "DAY 1", 34f, UIBuild.Top, new Vector2(0f, 0f), new Vector2(400f, 48f), color: Accent);
        dailyUi.dayText.effect = TextEffect.Outline;
        Text(daily, "Day Note", "tasks_note", 20f, UIBuild.Bottom, new Vector2(0f, -6f), new Vector2(1000f, 34f), color: new Color(1f, 1f, 1f, 0.7f));
        dailyUi.rows = new TaskModelUI[3];
        // Rows are 100 high and 112 apart, leaving gaps of 12: their tops are at -62, -174 and
        // -286. The loop limit must match the size of the rows array.
        for (int i = 0; i < 3; i++)
        {
            var row = Row<TaskModelUI>(daily, "Task " + (i + 1), new Vector2(0f, -62f - i * 112f), 100f, sprites, tabs);
            dailyUi.rows[i] = row;
        }
        tabs.screens[0] = daily;
        // Both screens start hidden, so neither shows until the tab controller turns one on.
        daily.SetActive(false);

        // achievements, in a scroll view
        var list = UIBuild.Image(body, "Achievements", UIBuild.Center, Vector2.Zero, new Vector2(1108f, 446f), new Color(0f, 0f, 0f, 0.25f));
        list.rectTransform.Stretch();
        list.cornerRadius = 12f;
        // The controller and the scroll view sit on the screen object itself, so hiding that
        // object stops both.
        var achUi = list.gameObject.AddComponent<AchievementsUIController>();
        var scroll = list.gameObject.AddComponent<ScrollView>();
        // Must come before the lines below, which take the viewport and the content as present.
        scroll.Build();
        scroll.viewport!.Stretch(6f, 6f, 6f, 6f);
        // The layout group places the rows, which is why they are built below with a null
        // position. With fitContent the content's size follows the rows, giving the view something
        // to scroll.
        var group = scroll.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        group.fitContent = true;
        group.spacing = 10f;
        group.padding = new Padding(6f, 6f, 6f, 6f);
        // One row per entry of the content the manager was given, so a new achievement in
        // DailyContent gets its row without a change here.
        var achievements = DailyContent.Achievements();
        achUi.rows = new AchievementModelUI[achievements.Count];
        for (int i = 0; i < achievements.Count; i++)
            achUi.rows[i] = Row<AchievementModelUI>(scroll.content.gameObject, "Achievement " + (i + 1), null, 92f, sprites, tabs);
        tabs.screens[1] = list.gameObject;
        list.gameObject.SetActive(false);

        // what a claim paid
        var reward = UIBuild.Panel(card, "Reward Screen", new Color(0f, 0f, 0f, 0.55f));
        var box = UIBuild.Image(reward.gameObject, "Box", UIBuild.Center, Vector2.Zero, new Vector2(560f, 320f), PanelColor);
        box.cornerRadius = 18f;
        box.borderWidth = 3f;
        box.borderColor = Accent;
        var pop = box.gameObject.AddComponent<TweenScale>();
        pop.from = new Vector3(0.6f, 0.6f, 1f); pop.to = Vector3.One; pop.duration = 0.3f; pop.ease = Ease.OutBack; pop.playOnEnable = true;
        Text(box.gameObject, "Heading", "congratulations", 36f, UIBuild.Top, new Vector2(0f, -20f), new Vector2(520f, 54f), color: Accent).effect = TextEffect.Outline;
        tabs.rewardImage = UIBuild.Image(box.gameObject, "Icon", UIBuild.Center, new Vector2(0f, 26f), new Vector2(96f, 96f), Color.white, ScreenArt.Coin);
        tabs.rewardText = Plain(box.gameObject, "Text", "", 30f, UIBuild.Center, new Vector2(0f, -50f), new Vector2(520f, 50f));
        Button(box.gameObject, "OK", "ok", UIBuild.Bottom, new Vector2(0f, 22f), new Vector2(200f, 64f), Green, () => { MenuCalls.Click(); tabs.HideReward(); });
        reward.gameObject.SetActive(false);
        // Rows reach this screen through their `paid` callback, which is the tab controller's
        // ShowReward.
        tabs.rewardScreen = reward.gameObject;
        return panel;
    }

    /// <summary>A task or achievement row: heading and details, progress bar and steps, reward, claim button and claimed marker.</summary>
    static T Row<T>(GameObject parent, string name, Vector2? topAt, float height, Sprite?[] sprites, TaskPanelUI tabs) where T : ProgressRowUI, new()
    {
        // A given position means a fixed row: pinned to the parent's top and stretched over its
        // full width. Null means a row inside a layout group, where only the height is set here.
        Image bg;
        if (topAt is { } at)
        {
            bg = UIBuild.Image(parent, name, UIBuild.Top, at, new Vector2(1100f, height), RowColor);
            bg.rectTransform.anchorMin = new Vector2(0f, 1f);
            bg.rectTransform.anchorMax = new Vector2(1f, 1f);
            // With the anchors at 0 and 1 the width is relative to the parent, so 0 means exactly
            // as wide. This replaces the 1100 passed above.
            bg.rectTransform.sizeDelta = new Vector2(0f, height);
        }
        else
        {
            bg = UIBuild.Image(parent, name, UIBuild.Top, Vector2.Zero, new Vector2(0f, height), RowColor);
            bg.rectTransform.sizeDelta = new Vector2(0f, height);
        }
        bg.cornerRadius = 12f;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        // T is limited to ProgressRowUI, so all the widgets below go into shared fields and one
        // builder serves both kinds of row.
        var row = go.AddComponent<T>();
        row.rewardSprites = sprites;
        row.paid = tabs.ShowReward;

        row.heading = Plain(go, "Heading", "", 28f, UIBuild.TopLeft, new Vector2(22f, -8f), new Vector2(470f, 40f), TextAnchor.MiddleLeft, Accent);
        row.detailsText = Plain(go, "Details", "", 22f, UIBuild.BottomLeft, new Vector2(22f, 8f), new Vector2(500f, 40f), TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.85f));
        row.detailsText.wrap = false;

        // right to left: claim, reward, progress; all from the right edge, so any row width fits
        var barBack = UIBuild.Image(go, "Bar", UIBuild.Right, new Vector2(-316f, 0f), new Vector2(240f, 30f), BarBack);
        barBack.cornerRadius = 8f;
        barBack.raycastTarget = false;
        // As wide as the bar behind it. Being a filled image, it shows progress by its fill
        // amount, so its rect need not be resized.
        row.progressBar = UIBuild.Image(barBack.gameObject, "Fill", UIBuild.Left, Vector2.Zero, new Vector2(240f, 30f), BarFill);
        row.progressBar.type = ImageType.Filled;
        row.progressBar.fillMethod = FillMethod.Horizontal;
        row.progressBar.raycastTarget = false;
        row.stepsText = Plain(barBack.gameObject, "Steps", "0 / 0", 20f, UIBuild.Center, Vector2.Zero, new Vector2(240f, 30f));

        // Measured from the right edge, the claim button covers 16 to 146, the reward text 156 to
        // 246, this icon 250 to 294 and the bar 316 to 556. Widening one of them means shifting
        // those to its left.
        row.rewardImage = UIBuild.Image(go, "Reward Icon", UIBuild.Right, new Vector2(-250f, 0f), new Vector2(44f, 44f), Color.white, sprites[0]);
        row.rewardImage.preserveAspect = true;
        row.rewardImage.raycastTarget = false;
        row.rewardText = Plain(go, "Reward", "", 28f, UIBuild.Right, new Vector2(-156f, 0f), new Vector2(90f, 44f), TextAnchor.MiddleLeft, Accent);

        row.claimBtn = Button(go, "Claim", "claim", UIBuild.Right, new Vector2(-16f, 0f), new Vector2(130f, 60f), Green, () => { MenuCalls.Click(); row.ClaimPressed(); }, 26f);
        // a task's marker takes the hidden claim button's place; an achievement keeps its button, so the marker sits by the heading
        bool keeps = typeof(T) == typeof(AchievementModelUI);
        // The achievement marker starts 568 from the right, 12 beyond the bar's left end at 556.
        // The task marker has the claim button's exact position and size. The background is
        // transparent in both cases, so only the tick and the word show.
        var marker = keeps
            ? UIBuild.Image(go, "Claimed", UIBuild.TopRight, new Vector2(-568f, -8f), new Vector2(130f, 40f), new Color(0f, 0f, 0f, 0f))
            : UIBuild.Image(go, "Claimed", UIBuild.Right, new Vector2(-16f, 0f), new Vector2(130f, 60f), new Color(0f, 0f, 0f, 0f));
        marker.raycastTarget = false;
        var tick = UIBuild.Image(marker.gameObject, "Tick", UIBuild.Left, new Vector2(0f, 0f), new Vector2(40f, 40f), Color.white, ScreenArt.MarkerSelected);
        tick.raycastTarget = false;
        Text(marker.gameObject, "Label", "claimed", 22f, UIBuild.Right, new Vector2(0f, 0f), new Vector2(86f, 40f), TextAnchor.MiddleLeft, Color.FromHex(0x8FD17F));
        marker.gameObject.SetActive(false);
        row.claimedMarker = marker.gameObject;
        return row;
    }

    // ---- the login gift ----

    static CheckDailyBonuns LoginGift(GameObject root, MainMenuUiController menu)
    {
        // Captured by the close callback before it is assigned, as in the other two panels.
        DailyBonusUiController? ui = null;
        var panel = Panel(root, "Daily Bonus Panel", "login_gift", () => { MenuCalls.Click(); ui!.ClosePress(); }, new Vector2(1180f, 560f));
        ui = panel.AddComponent<DailyBonusUiController>();
        ui.coinsChanged = menu.UpdateMainMenuCoins;
        ui.CoinsEffect = CoinBurst.Template;
        ui.CoinSound = Art.Sounds.coin;
        var card = Card(panel);
        ui.statusText = Plain(card, "Status", "", 28f, UIBuild.Top, new Vector2(0f, -92f), new Vector2(900f, 44f), color: Color.white);

        var rowAt = new Vector2(0f, 4f);
        var strip = UIBuild.Rect(card, "Gifts", UIBuild.Center, rowAt, new Vector2(1104f, 250f)).gameObject;
        ui.TopTween = SlideIn(strip, rowAt, rowAt + new Vector2(0f, -80f));
        var amounts = DailyContent.Gifts();
        ui.RewardAmount = amounts;
        // One handler per day, in day order, since the handlers take no argument to say which gift
        // was pressed. The loop below runs to 7 and reads this array by index, so the two lengths
        // must agree.
        Action[] collect = { ui.RewardCollected_Day1, ui.RewardCollected_Day2, ui.RewardCollected_Day3, ui.RewardCollected_Day4,
                             ui.RewardCollected_Day5, ui.RewardCollected_Day6, ui.RewardCollected_Day7 };
        for (int i = 0; i < 7; i++)
        {
            bool last = i == 6;
            // Centres seven cards around 0 with a step of 158: x runs from -474 for day 1 through
            // 0 for day 4 to 474 for day 7. Cards are 146 wide, so the gap is 12.
            var at = new Vector2(-3f * 158f + i * 158f, 0f);
            var size = new Vector2(146f, 236f);
            // the card under the button: day, picture
            var bg = UIBuild.Image(strip, "Gift Card " + (i + 1), UIBuild.Center, at, size, last ? Color.FromHex(0x5A4A1E) : RowColor);
            bg.cornerRadius = 14f;
            bg.borderWidth = 2f;
            bg.borderColor = last ? Accent : Accent.WithAlpha(0.35f);
            bg.raycastTarget = false;
            Text(bg.gameObject, "Day", "gift_day_" + (i + 1), 26f, UIBuild.Top, new Vector2(0f, -10f), new Vector2(140f, 40f));
            var icon = UIBuild.Image(bg.gameObject, "Icon", UIBuild.Center, new Vector2(0f, 8f), last ? new Vector2(96f, 96f) : new Vector2(76f, 76f), Color.white,
                                     last ? DailyArt.Gift : ScreenArt.Coin);
            icon.raycastTarget = false;
            // the button over it: child 0 the collected marker, child 1 the amount
            var hit = UIBuild.Image(strip, "Gift " + (i + 1), UIBuild.Center, at, size, Color.clear);
            var b = hit.gameObject.AddComponent<Button>();
            // The pressable image is clear, so the button's visual feedback is pointed at the card
            // beneath it.
            b.targetGraphic = bg;
            // The array element is read now, while the listener is added, so no copy of the loop
            // variable is needed here.
            b.onClick.AddListener(collect[i]);
            // Built first to be child 0. The tick goes inside this marker and so takes no index of
            // its own; anything else added directly to the button must come after the collect tag.
            var done = UIBuild.Image(hit.gameObject, "Collected", UIBuild.Center, Vector2.Zero, size, new Color(0f, 0f, 0f, 0.6f));
            done.cornerRadius = 14f;
            done.raycastTarget = false;
            var tick = UIBuild.Image(done.gameObject, "Tick", UIBuild.Center, new Vector2(0f, 8f), new Vector2(80f, 80f), Color.white, ScreenArt.MarkerSelected);
            tick.raycastTarget = false;
            done.gameObject.SetActive(false);
            Plain(hit.gameObject, "Amount", "X0", 30f, UIBuild.Bottom, new Vector2(0f, 14f), new Vector2(140f, 44f), color: Accent);
            // child 2: under the gift that is due, what pressing it does
            var pill = UIBuild.Image(hit.gameObject, "Collect", UIBuild.Bottom, new Vector2(0f, -52f), new Vector2(146f, 44f), Green);
            pill.cornerRadius = 12f;
            // a press on the tag is a press on its gift
            Text(pill.gameObject, "Label", "collect", 24f, UIBuild.Center, Vector2.Zero, new Vector2(136f, 40f)).effect = TextEffect.Shadow;
            pill.gameObject.SetActive(false);
            // Added in day order, so index 0 is day 1, as in the handlers' array.
            ui.RewardImages.Add(b);
        }
        Text(card, "Note", "gift_note", 22f, UIBuild.Bottom, new Vector2(80f, 50f), new Vector2(860f, 40f), color: new Color(1f, 1f, 1f, 0.7f));
        panel.SetActive(false);

        // The checker needs its own active object, because a component on the hidden panel would
        // not run. It holds the panel so that it can open it, and is returned for the menu to use.
        var checkGo = root.CreateChild("Check Daily Bonus");
        var check = checkGo.AddComponent<CheckDailyBonuns>();
        check.DailyBonus = panel;
        return check;
    }
}
