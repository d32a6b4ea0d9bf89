/*
 * Plays the real "GamePlay" scene on a TestHost and checks what the player sees of the fight:
 * hits, kills, waves, warnings, the end message, the zoom and the hit tint. Both test classes
 * start a host in the constructor, choose the level, load the scene and tap past the start panel,
 * and Dispose ends the host. The tests then change scene objects directly, let the host run, and
 * read either the public state of BattleFeedback or what a painter recorded during Draw. The small
 * nested painters keep only the calls their tests need.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The HUD's reading of the fight in the real "GamePlay" scene.</summary>
public sealed class BattleFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each Fact and each InlineData row, so every case gets its
    /// own host and freshly loaded scene.
    /// </summary>
    readonly TestHost _host;

    public BattleFeedbackTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 0.05f);
        // The level has to be chosen before the load, and TaptoPlay can only be called after it,
        // since the scene supplies InGameclicks.
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        _host.FindObjectOfType<InGameclicks>()!.TaptoPlay();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    BattleFeedback Feed => _host.FindObjectOfType<BattleFeedback>()!;

    [Fact]
    public void Kills_hits_and_hits_taken_show_at_the_crosshair_and_the_count_follows_the_enemies()
    {
        // Gives the spawner time to put enemies on the field; with none, the victim lookup below
        // would throw.
        _host.Advance(5f);
        var feed = Feed;
        int left = feed.enemiesLeft;
        Assert.True(left > 0);
        Assert.Equal(_host.Runtime.FindGameObjectsWithTag("Enemy").Length, left);
        Assert.True(feed.wavesTotal >= 1 && feed.waveShown >= 1 && feed.waveShown <= feed.wavesTotal);

        var victim = _host.Runtime.FindGameObjectsWithTag("Enemy").First(e => EnemyNames.IsVehicle(e.name));
        var dm = victim.GetComponent<DamageManager>()!;
        // Four points wound the vehicle and 1000 kill it. No frame runs in between, so both timers
        // must be set within the ApplyDamage call itself.
        dm.ApplyDamage(4);
        Assert.True(feed.hitTimer > 0f);
        dm.ApplyDamage(1000);
        Assert.True(feed.killTimer > 0f);
        Assert.Equal(EnemyNames.Display(victim.name) + " destroyed", feed.killNote);   // vehicles by name; a soldier is "Soldier down"
        Assert.DoesNotContain("(Clone)", feed.killNote);
        // Only the note is exercised here and nothing dies, which is why the count below drops by
        // one and not two.
        feed.EnemyKilled("Terrorist(Clone)");
        Assert.Equal("Soldier down", feed.killNote);
        _host.Advance(0.5f);
        Assert.Equal(left - 1, feed.enemiesLeft);
        Assert.Equal(0f, feed.hitTimer);
    }

    /// <summary>
    /// Records texts and rounded backings and drops every other drawing call.
    /// </summary>
    sealed class Banners : IPainter2D
    {
        public readonly List<(string text, Color c)> texts = new();
        public readonly List<Color> backings = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void FillRect(Rect r, Color c) { }
        public readonly List<Rect> boxes = new();
        /// <summary>
        /// Colour and rectangle are added together, so one index finds both.
        /// </summary>
        public void FillRoundedRect(Rect r, float radius, Color c) { backings.Add(c); boxes.Add(r); }
        public void DrawRectLines(Rect r, float thickness, Color c) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) => texts.Add((text.ToString(), c));
        /// <summary>
        /// A fixed estimate in place of a font: each character is half the text size wide, so 20
        /// characters at size 30 measure 300 by 30.
        /// </summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    [Theory]
    [InlineData("MiniGunModel")]
    [InlineData("RocketLauncherModel")]
    public void The_kill_note_keeps_clear_of_the_weapons_barrels(string model)
    {
        var feed = Feed;
        // the longest vehicle name there is, in the game's longest words
        _host.Runtime.System<Ridgeline.Engine.UI.LocalizationKit>().SetLanguage("German");
        var names = new[] { car_AI.Tank, car_AI.Hamve, car_AI.PickUp, car_AI.MachineGun };
        // Sorted after the language switch, so the translated names are the ones measured. The
        // suffix matches the names that spawned objects carry.
        feed.EnemyKilled(names.OrderByDescending(n => EnemyNames.Display(n).Length).First() + "(Clone)");
        var p = new Banners();
        feed.Draw(p);
        // Text and box share an index because each banner draws one backing and one text. If the
        // note isn't drawn, FindIndex gives -1 and the lookup throws.
        var box = p.boxes[p.texts.FindIndex(t => t.text == feed.killNote)];
        var cam = _host.FindObjectOfType<WeaponController>()!.GetComponentInParent<Camera>()!;
        // Inactive objects are included here and in the loop, so the weapon not in use is checked
        // too.
        var weapon = _host.Runtime.FindIncludingInactive(model)!;
        foreach (var part in weapon.GetComponentsInChildren<Transform>(true))
        {
            // Tests the pivot of each part, not the extent of its mesh.
            var at = cam.WorldToScreenPoint(part.position);
            var pt = new Vector2(at.X, _host.Runtime.Screen.height - at.Y);   // top-left origin, as the painter draws
            Assert.False(box.Contains(pt), $"the note {box} covers {part.gameObject.name} at {pt}");
        }
        // The longest note must not run off the left edge either.
        Assert.True(box.x > 0f);
    }

    [Theory]
    [InlineData(0.2f)]    // full
    [InlineData(1.4f)]    // half faded
    [InlineData(1.58f)]   // nearly gone
    public void The_kill_notes_backing_fades_with_its_text(float after)
    {
        var feed = Feed;
        feed.EnemyKilled("Terrorist(Clone)");
        _host.Advance(after);
        var p = new Banners();
        feed.Draw(p);
        int i = p.texts.FindIndex(t => t.text == feed.killNote);
        Assert.True(i >= 0, "the kill note is not drawn");
        // every banner is one backing then its text, so the note's backing pairs with its index
        Assert.Equal(p.texts.Count, p.backings.Count);
        float text = p.texts[i].c.a, backing = p.backings[i].a;
        // The ratio has to hold at every age: text at 0.5 opacity needs a backing between 0.2 and
        // 0.25. A backing that stayed solid or faded on its own schedule would leave this range.
        Assert.InRange(backing / text, 0.4f, 0.5f);
        // Makes sure the two late cases really are fading, or the ratio would only be tested at
        // full strength.
        if (after > 1.3f) Assert.True(text < 0.75f);
    }

    [Theory]
    [InlineData(4, false, 0, 1, 4)]   // the opening convoy
    [InlineData(4, true, 0, 2, 4)]    // the first reinforcement wave
    [InlineData(4, true, 1, 2, 4)]    // its last entry is out
    [InlineData(4, true, 2, 3, 4)]
    [InlineData(4, true, 5, 4, 4)]    // all run
    [InlineData(0, false, 0, 1, 1)]   // a level without waves
    public void The_wave_shown_counts_the_opening_convoy_and_each_reinforcement_wave(int setting, bool reinforcing, int counter, int shown, int total)
    {
        var sp = UniversalController.Instance.ref_spawner!;
        // Stops the spawner's scheduled calls, which could otherwise change the fields set below
        // before they are read.
        sp.CancelInvoke();
        sp.total_waves = setting;
        sp.isWaveAvailable = setting > 0;
        sp.agressiveWave = reinforcing;
        sp.current_wave = counter;
        _host.Step();
        // The opening convoy is wave 1. Once reinforcing, counters 0 and 1 both show wave 2,
        // counter 2 shows 3, and counter 5 is held at the total of 4. A level without waves still
        // reads 1 of 1.
        Assert.Equal((shown, total), (Feed.waveShown, Feed.wavesTotal));
    }

    [Fact]
    public void A_vehicle_nearing_the_checkpoint_is_reported_with_the_road_it_has_left_not_a_straight_line()
    {
        var rt = _host.Runtime;
        var zone = rt.FindObjectOfType<Enemy_Reached>()!.transform.position;
        var road = rt.Find("Path 1 (road)")!.GetComponent<WaypointPath>()!;
        // Measures on the ground plane only, so height differences add nothing to the distance.
        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
        // the waypoint inside the warning where the road's bends make the way longest against the straight line
        int best = -1;
        float bestRoad = 0f, bestGain = 0f;
        // Stops one short of the end because the car needs a next waypoint, best + 1, to head for.
        for (int k = 0; k < road.Count - 1; k++)
        {
            // Starts with the hop from the road's end to the zone, then adds each stretch from k
            // onwards. With four waypoints and k = 1 that is 3 to zone, 1 to 2 and 2 to 3.
            float left = Flat(road[road.Count - 1], zone);
            for (int i = k; i < road.Count - 1; i++) left += Flat(road[i], road[i + 1]);
            float gain = left - Flat(road[k], zone);
            // The 10 m margin keeps the car well inside the warning distance, so the warning is
            // sure to be due.
            if (left < Feed.warnDistance - 10f && gain > bestGain) { best = k; bestRoad = left; bestGain = gain; }
        }
        // The result below may be off by 1 m, so with a gain above 15 m a straight-line reading
        // can't pass by chance.
        Assert.True(best >= 0 && bestGain > 15f, $"no bend on the last {Feed.warnDistance} m of road to test with ({bestGain:0} m)");

        var sp = UniversalController.Instance.ref_spawner!;
        rt.BeginBuild();
        var car = rt.Instantiate(sp.enemy_cars[1]!, road[best], Quaternion.Identity);
        rt.EndBuild();
        _host.Step();
        var follower = car.GetComponent<PathFollower>()!;
        // Starting gives the follower its road and next waypoint; stopping at once keeps the car
        // on the chosen spot, so the distance worked out above still holds.
        follower.StartMoving(road, best + 1);
        follower.Stop();
        _host.Advance(0.3f);
        Assert.Equal(bestRoad, Feed.nearestToCheckpoint, 1f);
        var painter = new RecordingPainter();
        Feed.Draw(painter);
        // Taken from the feed's own figure, not from bestRoad, since the two may differ by up to a
        // metre and round differently.
        int metres = (int)MathF.Round(Feed.nearestToCheckpoint);
        Assert.Contains(painter.Calls, c => c.StartsWith($"text Armoured car is {metres} m from the checkpoint!"));
        Assert.Contains(painter.Calls, c => c.StartsWith("text Wave 1/") && c.Contains("Enemies left"));
    }

    [Fact]
    public void Convoy_destroyed_shows_through_the_wait_and_goes_with_the_panel()
    {
        var rt = _host.Runtime;
        _host.Advance(2f);
        foreach (var e in rt.FindGameObjectsWithTag("Enemy")) e.GetComponent<DamageManager>()?.ApplyDamage(1000);
        // Cancels spawns still pending, so the field can stay empty. The second sweep, a second
        // later, gets the enemies that appeared after the first.
        UniversalController.Instance.ref_spawner!.CancelInvoke();
        _host.Advance(1f);
        foreach (var e in rt.FindGameObjectsWithTag("Enemy")) e.GetComponent<DamageManager>()?.ApplyDamage(1000);
        Assert.True(_host.StepUntil(() => Feed.convoyDestroyedShown, 5f));
        // Ten seconds more, still before the level-complete panel, show that the message doesn't
        // time out.
        _host.Advance(10f);
        Assert.True(Feed.convoyDestroyedShown);
        var clicks = _host.FindObjectOfType<InGameclicks>()!;
        Assert.True(_host.StepUntil(() => clicks.LevelComplete!.activeSelf, 5f));
        // The feed gets one frame to notice the panel before its message and layer must be gone.
        _host.Step();
        Assert.False(Feed.convoyDestroyedShown);
        Assert.False(Feed.LayerVisible);
    }

    [Fact]
    public void The_zoom_narrows_the_view_but_the_gun_keeps_its_place_and_size_on_screen()
    {
        var cam = Camera.main!;
        var gun = _host.Runtime.AllObjects.First(o => o.name == "MiniGunModel").transform;
        // Projects a point fixed to the gun, so it follows any move or rescale of the model.
        Vector2 Screen(Vector3 local) { var p = cam.WorldToScreenPoint(gun.TransformPoint(local)); return new Vector2(p.X, p.Y); }
        var a0 = Screen(new Vector3(0.2f, 0.1f, 0.5f));
        // One point alone would only prove the gun's place; two that both stay within a pixel also
        // prove its size. Narrowing the view would normally magnify the gun.
        var b0 = Screen(new Vector3(-0.1f, -0.1f, -0.3f));
        cam.fieldOfView = 30f;
        _host.Step();
        var a1 = Screen(new Vector3(0.2f, 0.1f, 0.5f));
        var b1 = Screen(new Vector3(-0.1f, -0.1f, -0.3f));
        Assert.True(Vector2.Distance(a0, a1) < 1f, $"{a0} → {a1}");
        Assert.True(Vector2.Distance(b0, b1) < 1f, $"{b0} → {b1}");
    }
}

/// <summary>The hit tint in the real scene: a translucent rim under the HUD, never a sheet over the view or a panel.</summary>
public sealed class HitTintTests : IDisposable
{
    readonly TestHost _host;

    public HitTintTests()
    {
        GamePhrases.EnsureLoaded();
        // At 0.02 s a frame, six hits on successive frames fall within 0.12 s, so their flashes
        // overlap.
        _host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        _host.FindObjectOfType<InGameclicks>()!.TaptoPlay();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps every filled rectangle and texture with its colour, as those are what could cover the
    /// view; lines, circles and text are ignored.
    /// </summary>
    sealed class Fills : IPainter2D
    {
        public readonly List<(Rect r, Color c)> rects = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void FillRect(Rect r, Color c) => rects.Add((r, c));
        public void FillRoundedRect(Rect r, float radius, Color c) => rects.Add((r, c));
        public void DrawRectLines(Rect r, float thickness, Color c) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) => rects.Add((dest, tint));
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    [Fact]
    public void Hits_in_quick_succession_leave_the_middle_clear_and_the_tint_under_every_panel()
    {
        var health = UniversalController.Instance.ref_PlayerHealth!;
        for (int i = 0; i < 6; i++) { health.DecreaseHealth(2); _host.Step(); }
        var tints = _host.Runtime.Render.screenLayers.OfType<PainFade>().ToList();
        Assert.NotEmpty(tints);
        var hud = _host.FindObjectOfType<InGameclicks>()!.GetComponent<Ridgeline.Engine.UI.Canvas>()!;
        var p = new Fills();
        foreach (var t in tints)
        {
            // A lower SortOrder is drawn earlier and so ends up underneath.
            Assert.True(t.SortOrder < hud.SortOrder, "the tint would cover the HUD and its panels");
            t.Draw(p);
        }
        // With nothing drawn, the checks below would pass without testing anything.
        Assert.NotEmpty(p.rects);
        // only the newest flash draws: opacities never stack past the cap
        var centre = new Vector2(640, 360);
        Assert.DoesNotContain(p.rects, x => x.r.Contains(centre));
        foreach (var probe in new[] { new Vector2(2, 2), new Vector2(640, 2), new Vector2(1278, 700) })
        {
            float through = 1f;
            // Layers let through the product of what each lets through: two at 0.3 pass 0.7 × 0.7
            // = 0.49 and look 0.51 opaque. Stacked flashes would thus exceed the cap even if each
            // one kept to it.
            foreach (var (r, c) in p.rects) if (r.Contains(probe)) through *= 1f - c.a;
            Assert.True(1f - through <= PainFade.MaxAlpha + 1e-3f, $"the rim at {probe} is {1f - through:P0} opaque");
        }
    }
}
