/*
 * Checks player health, armour, the hit flash, free missiles, the medikit crate and the convoy
 * shield by running the game components on a CombatField whose clock the test steps by hand. The
 * nested Rig fits the health component with separate HUD images, a message recorder and a counted
 * flash template, so a test hits the player and reads the fields afterwards. Tests that need none
 * of this use a bare CombatField. Objects are made between BeginBuild and EndBuild. Rig also
 * writes to the shared UniversalController.Instance, from which the health tutorial is reached.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Classic;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Combat;

public class HealthTests
{
    /// <summary>
    /// Owns its CombatField and disposes it, so each test holds the rig with a using declaration.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly CombatField f;
        public readonly PlayerHealth health;
        public readonly Image bar, armourBar, colour, armourColour;
        /// <summary>
        /// Goes up when a flash is built, not when a hit lands; the two counts part on level 1
        /// below 70 health.
        /// </summary>
        public int flashes;
        public readonly GameMessageRecorder tutorial;

        public Rig(int level)
        {
            f = new CombatField(level);
            var rt = f.rt;
            rt.BeginBuild();
            var tut = rt.CreateObject("HealthTutorial");
            tutorial = tut.AddComponent<GameMessageRecorder>();
            // The tutorial sits on the same object as the recorder, which lets a test count the
            // showHealthPopUp messages that reach it.
            UniversalController.Instance.ref_healthTutorial = tut.AddComponent<HealthTutorial>();
            var hud = rt.CreateObject("Hud");
            bar = hud.CreateChild("Bar").AddComponent<Image>();
            armourBar = hud.CreateChild("ArmourBar").AddComponent<Image>();
            colour = hud.CreateChild("Colour").AddComponent<Image>();
            armourColour = hud.CreateChild("ArmourColour").AddComponent<Image>();
            // the rig's own health, with a bar and a colour image of its own each so the two show apart
            health = f.rig.PlayerHealth;
            health.heakthBar = bar;
            health.armour_heakthBar = armourBar;
            health.heakthBarColor = colour;
            health.armour_heakthBarColor = armourColour;
            // The template body runs for each copy made, so it counts the flash as well as
            // building it.
            health.painFadeObj = new Template("PainFade", go =>
            {
                flashes++;
                go.AddComponent<PainFade>().painFadeObj = go;
            });
            rt.EndBuild();
            // One frame passes before a test touches the health, so start-up work is done by then.
            f.host.Step();
        }

        /// <summary>
        /// Here n is a number of hits, not an amount of damage: a hit costs one point whatever is
        /// passed, so the 2 has no bearing on the results.
        /// </summary>
        public void Hits(int n) { for (int i = 0; i < n; i++) health.DecreaseHealth(2); }
        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Without_armour_the_player_dies_on_the_100th_hit()
    {
        // Level 3 has neither the tutorial of level 1 nor the armour gift of level 2, so hits act
        // on plain health.
        using var r = new Rig(level: 3);
        Assert.Equal(1, r.f.sound.Count("IngameMusicPlay"));
        Assert.Same(r.health, UniversalController.Instance.ref_PlayerHealth);
        // Each call passes 50 yet takes one point: health is 99 after the first hit and 1 after
        // the 99th.
        for (int i = 1; i <= 99; i++)
        {
            r.health.DecreaseHealth(50);
            Assert.Equal(100 - i, r.health.playerHealth);
        }
        Assert.True(r.health.player_isAlive);
        Assert.True(r.f.outcome.canCall);
        r.Hits(1);
        Assert.Equal(0, r.health.playerHealth);
        Assert.False(r.health.player_isAlive);
        // canCall turns false once the level's outcome is decided, and health records that the
        // player's death decided it.
        Assert.False(r.f.outcome.canCall);
        Assert.True(r.f.outcome.health);
        Assert.Equal(0f, r.bar.fillAmount, 3);
        Assert.Equal(100, r.flashes);
    }

    [Fact]
    public void Type_3_armour_takes_200_hits_and_its_bar_is_empty_after_100()
    {
        using var r = new Rig(level: 3);
        // The store's count for type 3 is 200 points, and hits use these up before they touch
        // health.
        r.health.ResetArmour(r.f.Store.armourPackItemCount[3]);
        Assert.Equal(200, r.health.playerShield);
        r.Hits(100);
        // The bar is scaled to 100 points, not 200, so it is already empty with half the armour
        // left; isShield is what tells whether armour remains.
        Assert.Equal(0f, r.armourBar.fillAmount, 3);
        Assert.True(r.health.isShield);
        r.Hits(100);
        Assert.Equal(100, r.health.playerHealth);
        Assert.False(r.health.isShield);
        Assert.Equal(1f, r.bar.fillAmount);
        r.Hits(1);
        Assert.Equal(99, r.health.playerHealth);
    }

    /// <summary>
    /// The rows stand on both sides of each edge. From 71 a hit leaves 70 and green, from 70 it
    /// leaves 69 and yellow; from 31 it leaves 30 and yellow, from 30 it leaves 29 and red.
    /// </summary>
    [Theory]
    [InlineData(71, "green")]
    [InlineData(70, "yellow")]
    [InlineData(31, "yellow")]
    [InlineData(30, "red")]
    [InlineData(1, "red")]
    public void One_hit_from_a_health_sets_the_bar_colour(int from, string expected)
    {
        using var r = new Rig(level: 3);
        r.health.playerHealth = from;
        r.Hits(1);
        var want = expected switch { "green" => r.health.greenColor, "yellow" => r.health.yellowColor, _ => r.health.redColor };
        Assert.Equal(want, r.colour.color);
    }

    [Fact]
    public void The_medikit_button_restores_a_green_full_bar()
    {
        using var r = new Rig(level: 3);
        // Eighty hits leave 20, well inside the red range, so the green seen later must come from
        // ResetHealth.
        r.Hits(80);
        Assert.Equal(r.health.redColor, r.colour.color);
        r.health.ResetHealth();
        Assert.Equal(100, r.health.playerHealth);
        Assert.Equal(1f, r.bar.fillAmount);
        Assert.Equal(r.health.greenColor, r.colour.color);
    }

    [Fact]
    public void Level_1_shows_the_medikit_tutorial_at_70_then_skips_flash_colour_and_death_below_it()
    {
        using var r = new Rig(level: 1);
        // 29 hits leave 71; the pop-up waits for the 30th, which lands on 70.
        r.Hits(29);
        Assert.Equal(0, r.tutorial.Count("showHealthPopUp"));
        r.Hits(1);
        Assert.Equal(70, r.health.playerHealth);
        Assert.Equal(1, r.f.rt.Prefs.GetInt(PrefKeys.HealthTutorial, 0));
        Assert.Equal(1, r.tutorial.Count("showHealthPopUp"));
        Assert.Equal(1, r.f.controlsProbe.Count("UpdateAllLabels"));
        int flashes = r.flashes;
        // Going from 70 to 69 flashes and turns the bar yellow on level 3; here the hit only
        // lowers the health.
        r.Hits(1);
        Assert.Equal(flashes, r.flashes);
        Assert.Equal(r.health.greenColor, r.colour.color);
        // health reaches 0 without a death; the hit after it finds 0 and kills
        r.Hits(69);
        Assert.Equal(0, r.health.playerHealth);
        Assert.True(r.health.player_isAlive);
        r.Hits(1);
        Assert.False(r.health.player_isAlive);
        // Still one after 71 further hits, so the pop-up is not repeated.
        Assert.Equal(1, r.tutorial.Count("showHealthPopUp"));
    }

    [Fact]
    public void Level_2_gives_armour_type_1_from_the_first_hit_at_90()
    {
        using var r = new Rig(level: 2);
        // Nine hits leave 91, one short of the gift; the tenth reaches 90.
        r.Hits(9);
        Assert.False(r.f.Store.isArmourPurchased(1));
        r.Hits(1);
        Assert.True(r.f.Store.isArmourPurchased(1));
        r.Hits(2);
        // Hits 10, 11 and 12 leave 90, 89 and 88, and the labels are refreshed on all three, not
        // just when the armour is first given.
        Assert.Equal(3, r.f.controlsProbe.Count("UpdateAllLabels"));
    }

    [Fact]
    public void The_hit_flash_fades_over_0_75s_of_game_time_and_freezes_in_a_pause()
    {
        using var r = new Rig(level: 3);
        r.Hits(1);
        var fade = r.f.rt.FindObjectOfType<PainFade>()!;
        Assert.Contains(fade, r.f.rt.Render.screenLayers);
        r.f.host.Advance(0.3f);
        float a = fade.alpha;
        // An even fade has 1 - 0.3 / 0.75 = 0.6 left here; the range allows for whole frames.
        Assert.InRange(a, 0.5f, 0.65f);
        r.f.host.Time.timeScale = 0f;
        r.f.host.Advance(1f);
        Assert.Equal(a, fade.alpha);
        r.f.host.Time.timeScale = 1f;
        // 0.3 + 0.5 = 0.8 s of game time, just past the 0.75 s the flash lasts; the paused second
        // does not count.
        r.f.host.Advance(0.5f);
        Assert.True(fade.IsDestroyed);
        Assert.DoesNotContain(fade, r.f.rt.Render.screenLayers);
    }

    /// <summary>
    /// The numbers do not simply rise with the level: 24 gives 30, but 25 and later give 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 5)]
    [InlineData(3, 8)]
    [InlineData(5, 8)]
    [InlineData(6, 10)]
    [InlineData(7, 10)]
    [InlineData(8, 12)]
    [InlineData(9, 14)]
    [InlineData(11, 14)]
    [InlineData(12, 15)]
    [InlineData(14, 18)]
    [InlineData(16, 20)]
    [InlineData(20, 20)]
    [InlineData(21, 30)]
    [InlineData(24, 30)]
    [InlineData(25, 25)]
    [InlineData(26, 25)]
    [InlineData(30, 25)]
    public void Free_missiles_by_level(int level, int missiles)
    {
        using var f = new CombatField(level);
        f.rt.BeginBuild();
        var ammo = f.rt.CreateObject("Ammo").AddComponent<PlayerWeaponsAmmos>();
        // This one-entry table is deliberately wrong. The component must put in its own 26
        // entries, for levels 0 to 25, and answer higher levels with the last one.
        ammo.basic_missilesLimit = new[] { 99 };
        f.rt.EndBuild();
        Assert.Equal(missiles, ammo.getmyMissiles());
        f.host.Step();
        Assert.Equal(26, ammo.basic_missilesLimit.Length);
        Assert.Equal(missiles, ammo.getmyMissiles());
        Assert.Equal(missiles, ammo.missiles);
    }

    [Fact]
    public void A_medikit_crate_shot_many_times_gives_one_medikit()
    {
        using var f = new CombatField();
        f.rt.BeginBuild();
        var crate = f.rt.Instantiate(CombatTemplates.MediKitCrate, new Vector3(0, 0, 20), Quaternion.Identity);
        f.rt.EndBuild();
        var gift = crate.GetComponent<GiveGiftOfMediPack>()!;
        // The crate is made with no rotation and must still end up turned; an angle is compared
        // because rounding rules out exact equality.
        Assert.True(Maths.Angle(Maths.Euler(270, 180, 0), crate.transform.rotation) < 0.01f);
        for (int i = 0; i < 3; i++)
        {
            f.rt.BeginBuild();
            var b = f.rt.Instantiate(CombatTemplates.PlayerBullet, new Vector3(0.1f * i, 0, 12), Quaternion.Identity);
            f.rt.EndBuild();
            // Waits for each bullet to go before firing the next, so the hits come one after
            // another and not in one frame.
            f.host.StepUntil(() => b.IsDestroyed, 1f);
        }
        Assert.Equal(1, f.Store.GetMediPackCount());
        Assert.True(gift.DestroyEffect!.activeSelf);
        f.host.Advance(2.1f);
        Assert.True(crate.IsDestroyed);
        // Counted again after the crate has gone, so its removal must not hand out a second
        // medikit.
        Assert.Equal(1, f.Store.GetMediPackCount());
    }

    [Fact]
    public void The_convoy_shield_starts_from_one_and_is_kept_in_its_key()
    {
        using var f = new CombatField();
        f.rt.BeginBuild();
        var shield = f.rt.CreateObject("Shield").AddComponent<PlayerShield>();
        f.rt.EndBuild();
        Assert.Equal(1, shield.shieldCount);
        // The starting count is already stored when the build ends, without a frame having run.
        Assert.Equal(1, f.rt.Prefs.GetInt(PrefKeys.Shield, 0));
        shield.StartShieldAdd(3);
        shield.StartShield();
        // The two calls together lead from 1 to 3, and the stored value must follow the field.
        Assert.Equal(3, shield.shieldCount);
        Assert.Equal(3, f.rt.Prefs.GetInt(PrefKeys.Shield, 0));
    }
}
