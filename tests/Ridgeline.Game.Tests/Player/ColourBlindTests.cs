/*
 * Checks that the colour-blind setting recolours the crosshairs, the rocket lock frames and the
 * battle marks, and that shape still carries the meaning where colour no longer does. Each test
 * builds a HudStage, taps to play and flips the setting through SetColourBlind. The crosshairs are
 * scene objects, so AssertPainted reads their colours directly. The lock frames and battle marks
 * are drawn through a painter, so those tests hand FramePainter to Draw and inspect what it
 * recorded.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class ColourBlindTests
{
    /// <summary>Keeps the frames and strokes the markers draw, with their colours.</summary>
    sealed class FramePainter : IPainter2D
    {
        /// <summary>
        /// Entries stay in drawing order. The lock test depends on that: index 0 has to be the
        /// lockable frame and the later ones the lock.
        /// </summary>
        public readonly List<(Rect box, float thickness, Color colour)> frames = new();
        public readonly List<(Vector2 a, Vector2 b, Color colour)> strokes = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void DrawRectLines(Rect r, float thickness, Color c) => frames.Add((r, thickness, c));
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => strokes.Add((a, b, c));
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) { }
        /// <summary>
        /// Gives text a predictable size without a font: half the size in width per character, so
        /// 10 characters at size 20 measure 100 by 20.
        /// </summary>
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    /// <summary>
    /// Changing the field is not enough by itself: Apply is what passes the new value on to a HUD
    /// that is already built. It is called with save off, as the tests need the change in the
    /// running game and not in storage.
    /// </summary>
    static void SetColourBlind(HudStage s, bool on)
    {
        var settings = GameSettings.For(s.host.Runtime);
        settings.current.colorBlindMode = on;
        settings.Apply(save: false);
    }

    /// <summary>
    /// The edge colour is compared only when the edges should show, since an inactive edge puts no
    /// colour on the screen.
    /// </summary>
    static void AssertPainted(CrosshairColours sight, Color stroke, bool edged)
    {
        Assert.All(sight.strokes, i => Assert.Equal(stroke, i.color));
        Assert.All(sight.edges, e => Assert.Equal(edged, e.gameObject.activeSelf));
        if (edged) Assert.All(sight.edges, e => Assert.Equal(HudPalette.Safe.edge, e.color));
    }

    [Fact]
    public void Crosshairs_switch_palettes_the_moment_the_setting_changes_including_the_hidden_one()
    {
        // The preference has to be set in this callback, which HudStage runs before it loads the
        // scene.
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        s.clicks.TaptoPlay();
        s.host.Step();
        var mini = s.clicks.Aim_M_G!.GetComponent<CrosshairColours>()!;
        var rocket = s.clicks.Aim_R_L!.GetComponent<CrosshairColours>()!;
        AssertPainted(mini, HudPalette.Normal.miniGun, edged: false);

        SetColourBlind(s, true);
        // No Step comes between the setting and this check, so the repaint has to happen inside
        // Apply and not on a later frame.
        AssertPainted(mini, HudPalette.Safe.miniGun, edged: true);
        // the rocket sight was hidden at the change and shows in the safe colours
        s.clicks.switchWeapon();
        s.host.Step();
        Assert.True(s.clicks.Aim_R_L.activeInHierarchy);
        AssertPainted(rocket, HudPalette.Safe.rocket, edged: true);

        SetColourBlind(s, false);
        AssertPainted(rocket, HudPalette.Normal.rocket, edged: false);
        s.clicks.switchWeapon();
        s.host.Step();
        AssertPainted(mini, HudPalette.Normal.miniGun, edged: false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lock_is_framed_over_its_lockable_marker_in_the_palette_and_doubled_in_the_safe_one(bool safe)
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        s.clicks.TaptoPlay();
        s.clicks.switchWeapon();
        SetColourBlind(s, safe);
        var cam = s.rig.Camera.transform;
        var tank = s.host.Runtime.CreateObject("Tank(Clone)");
        tank.tag = "Enemy";
        // 100 units straight along the camera's forward axis puts the tank in the middle of the
        // view, where the launcher can take it as its target within the 5 seconds allowed.
        tank.transform.position = cam.position + cam.forward * 100f;
        var launcher = s.rig.RocketLauncher;
        Assert.True(s.host.StepUntil(() => launcher.target == tank, 5f));

        var p = new FramePainter();
        launcher.Draw(p);
        var palette = HudPalette.For(safe);
        // In the normal palette the launcher's own two colours are expected; in the safe one the
        // palette's pair replaces them.
        var lockable = launcher.LockOnColor;
        var locked = launcher.LockedColor;
        if (safe) { lockable = palette.lockOn; locked = palette.locked; }
        // the lockable frame first, then the lock's larger one on top (and, safe, its inner frame)
        Assert.Equal(safe ? 3 : 2, p.frames.Count);
        Assert.Equal(lockable, p.frames[0].colour);
        Assert.All(p.frames.Skip(1), f => Assert.Equal(locked, f.colour));
        Assert.True(p.frames[1].box.width > p.frames[0].box.width);
        // Keeps the colour checks above meaningful: if both colours were equal, they could not
        // tell a lockable frame from a lock.
        Assert.NotEqual(lockable, locked);
    }

    [Fact]
    public void Battle_marks_take_the_safe_palette_one_colour_per_meaning_and_keep_their_shapes()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        s.clicks.TaptoPlay();
        var rt = s.host.Runtime;
        var cam = s.rig.Camera.transform;
        // The two enemies stand about 17 degrees left and 16 degrees right of the view axis, which
        // keeps their markers away from the crosshair so that AtCrosshair can separate them from
        // the hit marker.
        foreach (var (name, ahead, aside) in new[] { ("Hamve(Clone)", 100f, -30f), ("Heli(Clone)", 140f, 40f) })
        {
            var e = rt.CreateObject(name);
            e.tag = "Enemy";
            e.transform.position = cam.position + cam.forward * ahead + cam.right * aside;
        }
        s.host.Advance(0.5f);
        var feed = s.host.FindObjectOfType<BattleFeedback>()!;
        var centre = new Vector2(640f, 360f);

        // Registers a fresh hit before each drawing, so the hit marker is present in both the
        // normal and the safe recording and their stroke counts can be compared.
        FramePainter Drawn()
        {
            feed.EnemyHit();
            var p = new FramePainter();
            feed.Draw(p);
            return p;
        }
        // Sorts strokes by the distance of their midpoint from the screen centre. A tick from
        // (650, 370) to (660, 380) has its midpoint at (655, 375), about 21 pixels away, and
        // counts as part of the hit marker.
        bool AtCrosshair((Vector2 a, Vector2 b, Color colour) l) => Vector2.Distance((l.a + l.b) * 0.5f, centre) < 40f;

        var normal = Drawn();
        SetColourBlind(s, true);
        var safe = Drawn();

        // the same shapes: a square on the helicopter, a diamond on the vehicle, the hit marker's four ticks
        Assert.Equal(2, feed.markersDrawn);
        Assert.Single(safe.frames);
        Assert.Equal(4, safe.strokes.Count(l => !AtCrosshair(l)));
        Assert.Equal(4, safe.strokes.Count(AtCrosshair));
        Assert.Equal(normal.frames.Count, safe.frames.Count);
        Assert.Equal(normal.strokes.Count, safe.strokes.Count);
        // normal marks tell the kinds apart by colour too; safe ones use one colour and leave it to the shapes
        Assert.NotEqual(normal.frames[0].colour, normal.strokes.First(l => !AtCrosshair(l)).colour);
        Assert.Equal(HudPalette.Safe.enemy, safe.frames[0].colour);
        Assert.All(safe.strokes.Where(l => !AtCrosshair(l)), l => Assert.Equal(HudPalette.Safe.enemy, l.colour));
        Assert.All(safe.strokes.Where(AtCrosshair), l => Assert.Equal(HudPalette.Safe.hit, l.colour));
    }
}
