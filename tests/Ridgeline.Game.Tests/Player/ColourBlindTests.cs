using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class ColourBlindTests
{
    /// <summary>Keeps the frames the lock-on markers draw, with their colours.</summary>
    sealed class FramePainter : IPainter2D
    {
        public readonly List<(Rect box, float thickness, Color colour)> frames = new();
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public void DrawRectLines(Rect r, float thickness, Color c) => frames.Add((r, thickness, c));
        public void FillRect(Rect r, Color c) { }
        public void FillRoundedRect(Rect r, float radius, Color c) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void FillCircle(Vector2 center, float radius, Color c) { }
        public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect r) { }
        public void PopClip() { }
    }

    static void SetColourBlind(HudStage s, bool on)
    {
        var settings = GameSettings.For(s.host.Runtime);
        settings.current.colorBlindMode = on;
        settings.Apply(save: false);
    }

    static void AssertPainted(CrosshairColours sight, Color stroke, bool edged)
    {
        Assert.All(sight.strokes, i => Assert.Equal(stroke, i.color));
        Assert.All(sight.edges, e => Assert.Equal(edged, e.gameObject.activeSelf));
        if (edged) Assert.All(sight.edges, e => Assert.Equal(HudPalette.Safe.edge, e.color));
    }

    [Fact]
    public void Crosshairs_switch_palettes_the_moment_the_setting_changes_including_the_hidden_one()
    {
        using var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        s.clicks.TaptoPlay();
        s.host.Step();
        var mini = s.clicks.Aim_M_G!.GetComponent<CrosshairColours>()!;
        var rocket = s.clicks.Aim_R_L!.GetComponent<CrosshairColours>()!;
        AssertPainted(mini, HudPalette.Normal.miniGun, edged: false);

        SetColourBlind(s, true);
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
        tank.transform.position = cam.position + cam.forward * 100f;
        var launcher = s.rig.RocketLauncher;
        Assert.True(s.host.StepUntil(() => launcher.target == tank, 5f));

        var p = new FramePainter();
        launcher.Draw(p);
        var palette = HudPalette.For(safe);
        var lockable = launcher.LockOnColor;
        var locked = launcher.LockedColor;
        if (safe) { lockable = palette.lockOn; locked = palette.locked; }
        // the lockable frame first, then the lock's larger one on top (and, safe, its inner frame)
        Assert.Equal(safe ? 3 : 2, p.frames.Count);
        Assert.Equal(lockable, p.frames[0].colour);
        Assert.All(p.frames.Skip(1), f => Assert.Equal(locked, f.colour));
        Assert.True(p.frames[1].box.width > p.frames[0].box.width);
        Assert.NotEqual(lockable, locked);
    }
}
