using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Player;

public class CaptionsTests
{
    /// <summary>The HUD past the tap to play, captions set as asked.</summary>
    static (HudStage s, CaptionsHud captions) Started(bool captions = true)
    {
        // The tutorial state is stored before the stage is built, and a single tap then starts
        // play.
        var s = new HudStage(h => h.Prefs.SetInt(PrefKeys.tutorialView, 2));
        GameSettings.For(s.host.Runtime).current.captions = captions;
        s.clicks.TaptoPlay();
        s.host.Step();
        return (s, s.host.FindObjectOfType<CaptionsHud>()!);
    }

    /// <summary>A point <paramref name="distance"/> away on that side of the player's view, at eye height.</summary>
    static Vector3 Towards(HudStage s, CaptionSide side, float distance = 60f)
    {
        var cam = s.rig.Camera.transform;
        // Dropping the height keeps the point level with the eyes even if the camera is pitched.
        // The direction is then normalised, so the view must not be straight up or down.
        var fwd = cam.forward with { Y = 0f };
        fwd = Vector3.Normalize(fwd);
        // A quarter turn about the vertical axis: forward (0, 0, 1) gives right (1, 0, 0).
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var dir = side switch { CaptionSide.Ahead => fwd, CaptionSide.Behind => -fwd, CaptionSide.Right => right, _ => -right };
        return cam.position + dir * distance;
    }

    // the phrase ids the lead's phrase tables carry; a missing one shows as its id
    static string Expected(CaptionKind kind, CaptionSide side)
    {
        string what = kind switch { CaptionKind.Explosion => "cap_explosion", CaptionKind.Shell => "cap_shell", CaptionKind.Helicopter => "cap_heli", _ => "cap_hit" };
        string where = side switch { CaptionSide.Left => "dir_left", CaptionSide.Right => "dir_right", CaptionSide.Ahead => "dir_ahead", _ => "dir_behind" };
        return "[" + Ridgeline.Engine.UI.Localization.Kit.Get(what) + " — " + Ridgeline.Engine.UI.Localization.Kit.Get(where) + "]";
    }

    static Label Line(CaptionsHud c, int line) => c.lineLabels[line]!;
    /// <summary>
    /// Visibility is taken through the parents too, so a line also counts as hidden when an object
    /// above it is switched off.
    /// </summary>
    static bool LineShown(CaptionsHud c, int line) => c.lineObjects[line]!.activeInHierarchy;

    /// <summary>Makes the sound of <paramref name="kind"/> through the component that plays it, from <paramref name="at"/>.</summary>
    static void Sound(HudStage s, CaptionKind kind, Vector3 at)
    {
        var rt = s.host.Runtime;
        // The build is opened once here, and each case closes it after setting up its objects and
        // before triggering the sound.
        rt.BeginBuild();
        switch (kind)
        {
            case CaptionKind.Explosion:
            {
                // a vehicle destroyed there
                var car = rt.CreateObject("Hamve(Clone)");
                car.tag = "Enemy";
                car.transform.position = at;
                var dm = car.AddComponent<DamageManager>();
                dm.selectedEnemy = DamageManager.EnemyType.Hamve;
                rt.EndBuild();
                dm.ApplyDamage(1000);
                return;
            }
            case CaptionKind.Shell:
            {
                // a vehicle's gun there fires a shell at the player
                var car = rt.CreateObject("Tank(Clone)");
                var muzzle = car.CreateChild("Muzzle");
                car.transform.position = at;
                var ai = car.AddComponent<car_AI>();
                ai.enemyShootingPoint = muzzle.transform;
                // The shell is only a bare body without gravity, since the caption comes from the
                // firing and not from what the shell hits.
                ai.bulletShell = new Template("TestShell", go => go.AddComponent<Rigidbody>().useGravity = false);
                rt.EndBuild();
                ai.GunFiredShowEffects();
                return;
            }
            case CaptionKind.Helicopter:
            {
                // a helicopter that has set off (no route: it counts as flying at once)
                var heli = rt.CreateObject("Heli(Clone)");
                heli.transform.position = at;
                heli.AddComponent<HelicopterNear>();
                rt.EndBuild();
                s.host.Step();
                return;
            }
            default:
            {
                // an enemy round flying from there into the player
                var round = rt.Instantiate(CombatTemplates.EnemyBullet, at, Maths.LookRotation(s.rig.Player.transform.position + new Vector3(0, 0.9f, 0) - at));
                // The round is aimed 0.9 above the player's origin, at the body instead of the
                // feet.
                rt.EndBuild();
                // A finished round is either returned to its pool or destroyed, so both count as
                // the end of its flight.
                Assert.True(s.host.StepUntil(() => round.inPool || round.IsDestroyed, 3f));
                return;
            }
        }
    }

    [Theory]
    [InlineData(CaptionKind.Explosion, CaptionSide.Left)]
    [InlineData(CaptionKind.Shell, CaptionSide.Right)]
    [InlineData(CaptionKind.Helicopter, CaptionSide.Behind)]
    [InlineData(CaptionKind.Hit, CaptionSide.Right)]
    [InlineData(CaptionKind.Hit, CaptionSide.Behind)]
    [InlineData(CaptionKind.Shell, CaptionSide.Ahead)]
    public void Each_sound_gets_a_caption_naming_the_side_it_came_from(CaptionKind kind, CaptionSide side)
    {
        var (s, captions) = Started();
        using var _ = s;
        // Hits start nearer, at 25 units, because the round has to reach the player within the
        // three seconds that Sound allows.
        Sound(s, kind, Towards(s, side, kind == CaptionKind.Hit ? 25f : 80f));
        s.host.Step();
        // A count of exactly one also proves that the sound didn't raise a second caption of
        // another kind.
        Assert.Equal(1, captions.shownCount);
        Assert.Equal(Expected(kind, side), captions.ShownText(0));
        Assert.Equal(Expected(kind, side), Line(captions, 0).text);
        Assert.True(LineShown(captions, 0));
        Assert.False(LineShown(captions, 1));
    }

    [Fact]
    public void Captions_last_two_and_a_half_seconds_renew_for_a_repeat_and_keep_the_newest_three_at_the_bottom()
    {
        var (s, captions) = Started();
        using var _ = s;
        var rt = s.host.Runtime;
        CaptionFeed.Report(rt, CaptionKind.Explosion, Towards(s, CaptionSide.Left));
        s.host.Advance(2f);
        // the same sound from the same side renews its line instead of stacking a copy
        CaptionFeed.Report(rt, CaptionKind.Explosion, Towards(s, CaptionSide.Left, 120f));
        s.host.Advance(2f);
        // Four seconds after the first report its own 2.5 s are long over, so the line stands only
        // because of the renewal at 2 s. At 4.7 s the renewal has run out as well.
        Assert.Equal(1, captions.shownCount);
        s.host.Advance(0.7f);
        Assert.Equal(0, captions.shownCount);
        Assert.False(LineShown(captions, 0));

        // Each report gets a frame of its own, which settles their order by age. The two shells
        // come from different sides and so take separate lines; the left one, being oldest, is the
        // one dropped.
        CaptionFeed.Report(rt, CaptionKind.Shell, Towards(s, CaptionSide.Left));
        s.host.Step();
        CaptionFeed.Report(rt, CaptionKind.Shell, Towards(s, CaptionSide.Right));
        s.host.Step();
        CaptionFeed.Report(rt, CaptionKind.Helicopter, Towards(s, CaptionSide.Behind));
        s.host.Step();
        CaptionFeed.Report(rt, CaptionKind.Hit, Towards(s, CaptionSide.Ahead));
        s.host.Step();
        // three lines; the oldest gave way, the newest is at the bottom
        Assert.Equal(3, captions.shownCount);
        Assert.Equal(Expected(CaptionKind.Hit, CaptionSide.Ahead), Line(captions, 0).text);
        Assert.Equal(Expected(CaptionKind.Helicopter, CaptionSide.Behind), Line(captions, 1).text);
        Assert.Equal(Expected(CaptionKind.Shell, CaptionSide.Right), Line(captions, 2).text);
        Assert.True(LineShown(captions, 0) && LineShown(captions, 1) && LineShown(captions, 2));
    }

    [Fact]
    public void The_side_follows_the_view_as_the_player_turns_to_the_sound()
    {
        var (s, captions) = Started();
        using var _ = s;
        CaptionFeed.Report(s.host.Runtime, CaptionKind.Explosion, Towards(s, CaptionSide.Left));
        s.host.Step();
        Assert.Equal(Expected(CaptionKind.Explosion, CaptionSide.Left), Line(captions, 0).text);
        // the look turns the camera under the player; the player's turn carries it round
        var player = s.rig.Player.transform;
        // A quarter turn to the left brings a sound on the left straight ahead. The caption must
        // therefore keep the sound's position and work out the side again as the view changes.
        player.rotation = player.rotation * Maths.Euler(0f, -90f, 0f);
        s.host.Step();
        Assert.Equal(Expected(CaptionKind.Explosion, CaptionSide.Ahead), Line(captions, 0).text);
    }

    [Fact]
    public void With_the_setting_off_nothing_shows_and_turning_it_on_shows_only_later_sounds()
    {
        var (s, captions) = Started(captions: false);
        using var _ = s;
        var rt = s.host.Runtime;
        CaptionFeed.Report(rt, CaptionKind.Explosion, Towards(s, CaptionSide.Left));
        s.host.Step();
        Assert.Equal(0, captions.shownCount);
        Assert.False(LineShown(captions, 0));

        var settings = GameSettings.For(rt);
        settings.current.captions = true;
        settings.Apply(save: false);
        s.host.Step();
        // The explosion reported while captions were off must not have been kept for later.
        Assert.Equal(0, captions.shownCount);
        CaptionFeed.Report(rt, CaptionKind.Hit, Towards(s, CaptionSide.Right));
        s.host.Step();
        Assert.Equal(Expected(CaptionKind.Hit, CaptionSide.Right), Line(captions, 0).text);

        settings.current.captions = false;
        settings.Apply(save: false);
        s.host.Step();
        // The hit is only a few frames old, so its line goes because of the setting and not
        // because its time ran out.
        Assert.False(LineShown(captions, 0));
    }

    [Fact]
    public void Captions_hide_under_the_pause_panel_and_come_back_after_it()
    {
        var (s, captions) = Started();
        using var _ = s;
        CaptionFeed.Report(s.host.Runtime, CaptionKind.Shell, Towards(s, CaptionSide.Behind));
        s.host.Step();
        Assert.True(LineShown(captions, 0));
        s.host.PressKey(Key.Escape);
        Assert.True(s.clicks.PausePanel!.activeSelf);
        Assert.False(LineShown(captions, 0));
        // time stands still under the panel, and so does the caption's
        s.host.Advance(5f);
        // The panel is closed by hand here, so the time scale has to be restored by hand too.
        s.clicks.PausePanel.SetActive(false);
        s.host.Time.timeScale = 1f;
        s.host.Step();
        Assert.True(LineShown(captions, 0));
    }

    [Fact]
    public void Showing_captions_allocates_nothing_per_frame()
    {
        var (s, captions) = Started();
        using var _ = s;
        var rt = s.host.Runtime;
        var settings = GameSettings.For(rt).current;
        // the frames of the rest of the HUD, measured with captions off, are the baseline
        settings.captions = false;
        // These frames get one-time allocations out of the way before the baseline is measured.
        s.host.Step(30);
        // The counter covers the current thread only, so the measure holds for work that the host
        // does on this thread while stepping.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.host.Step(30);
        long off = GC.GetAllocatedBytesForCurrentThread() - before;

        settings.captions = true;
        CaptionFeed.Report(rt, CaptionKind.Explosion, Towards(s, CaptionSide.Left));
        CaptionFeed.Report(rt, CaptionKind.Hit, Towards(s, CaptionSide.Right));
        // Two frames let the first captions appear before measuring starts, so the cost of first
        // showing them is left out.
        s.host.Step(2);
        var player = s.rig.Player.transform;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // turning makes the sides change, and their texts with them
            player.rotation = player.rotation * Maths.Euler(0f, 6f, 0f);
            // Thirty turns of 6 degrees make half a circle, so the earlier sounds change sides
            // along the way. Towards is worked out afresh each time, which keeps every new shell
            // behind the player.
            CaptionFeed.Report(rt, CaptionKind.Shell, Towards(s, CaptionSide.Behind));
            s.host.Step();
        }
        long on = GC.GetAllocatedBytesForCurrentThread() - before;
        // A full display proves that captions were really being shown during the measurement;
        // otherwise equal figures would mean nothing.
        Assert.Equal(3, captions.shownCount);
        // The rest of the HUD may allocate, so the two runs of 30 frames are compared with each
        // other and not with zero.
        Assert.Equal(off, on);
    }
}
