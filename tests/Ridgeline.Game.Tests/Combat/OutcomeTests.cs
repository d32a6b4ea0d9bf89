/*
 * Follows a level to its end through the outcome object: cleared by the last kill, or lost through
 * health or a breakthrough. The first report closes canCall, which decides whether a later one can
 * start anything, and delayed steps then run on the host clock. A clear leads to the
 * level-complete panel, a first failure to the continue offer and a second failure to game over.
 * ContinueGame opens canCall again but does not give a second offer. Tests look just before and
 * just after each delay.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game;

namespace Ridgeline.Game.Tests.Combat;

public class OutcomeTests
{
    /// <summary>
    /// The zoom, the firing lock and canCall change inside ApplyDamage, with no frame in between.
    /// The checks then fall at 0.95 s and 1.05 s for the buttons, and at 12.95 s and 13.05 s for
    /// the panel, which also stops the clock.
    /// </summary>
    [Fact]
    public void Last_kill_zooms_at_once_hides_the_buttons_after_1s_and_shows_the_panel_after_13s()
    {
        using var f = new CombatField(panelContents: false);
        var e = f.Enemy("Tank(Clone)", DamageManager.EnemyType.Tank, Vector3.Zero, hp: 4);
        // Set to true first, so that the later false must come from the kill.
        f.controls.canFire = true;
        f.host.Step();
        e.ApplyDamage(4);
        Assert.Equal(25f, f.cam.fieldOfView);
        Assert.False(f.controls.canFire);
        Assert.False(f.outcome.canCall);

        f.host.Advance(0.95f);
        Assert.True(f.buttons.activeSelf);
        Assert.False(f.truckAnim.activeSelf);
        f.host.Advance(0.1f);
        Assert.False(f.buttons.activeSelf);
        Assert.True(f.truckAnim.activeSelf);

        f.host.Advance(11.9f);
        Assert.False(f.levelComplete.activeSelf);
        Assert.Equal(1f, f.host.Time.timeScale);
        f.host.Advance(0.1f);
        Assert.True(f.levelComplete.activeSelf);
        Assert.Equal(0f, f.host.Time.timeScale);
        Assert.Equal(1, f.sound.Count("LevelCompleteSound"));
        Assert.Equal(1, f.outcome.enemyCounter);
    }

    [Fact]
    public void Reinforcements_start_only_when_one_or_two_enemies_are_left()
    {
        using var f = new CombatField();
        f.rt.BeginBuild();
        var spGo = f.rt.CreateObject("Spawner");
        var sp = spGo.AddComponent<spawner>();
        sp.loadLevel = true;
        sp.loadLevelNumber = 5;
        f.rt.EndBuild();
        var enemies = Enumerable.Range(0, 4).Select(i => f.Enemy("PickUp(Clone)", DamageManager.EnemyType.PickUp, new Vector3(i * 10, 0, 0), hp: 4)).ToArray();
        f.host.Step();
        int waveLength = sp.curent_wave_level.Length;
        Assert.True(waveLength > 0);

        // A mark that is easy to tell from a wave's length: a plain death takes it to 99, a new
        // wave overwrites it.
        spawner.number_of_traffic = 100;
        enemies[0].ApplyDamage(4);               // 3 left: nothing starts
        Assert.Equal(99, spawner.number_of_traffic);
        Assert.Equal(0, f.sound.Count("IngameMusicPlay2"));

        enemies[1].ApplyDamage(4);               // 2 left: the next wave
        // Exactly the wave's length, so the dying enemy is not subtracted from the wave it calls
        // in.
        Assert.Equal(waveLength, spawner.number_of_traffic);
        Assert.Equal(1, f.sound.Count("IngameMusicPlay2"));
        Assert.True(sp.agressiveWave);

        // Marked again, because otherwise the value left by the previous wave would hide whether
        // this death asked for one.
        spawner.number_of_traffic = 100;
        enemies[2].ApplyDamage(4);               // 1 left: asked again
        Assert.Equal(waveLength, spawner.number_of_traffic);
        Assert.Equal(3, spawner.kill_number_of_traffic);
    }

    /// <summary>
    /// Runs once for a death and once for a breakthrough, since the path is the same and only the
    /// recorded cause differs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_failure_offers_a_continue_after_2s_the_second_ends_in_game_over(bool viaHealth)
    {
        using var f = new CombatField(panelContents: false);
        // A living enemy keeps the level uncleared while the failures play out.
        f.Enemy("Keep", DamageManager.EnemyType.Tank, Vector3.Zero);
        f.host.Step();
        f.outcome.game_LevelFailed(viaHealth);
        Assert.Equal(1, f.sound.Count("playerDeath"));
        f.host.Advance(1.9f);
        Assert.False(f.continuePanel.activeSelf);
        f.host.Advance(0.15f);
        Assert.True(f.continuePanel.activeSelf);
        Assert.False(f.gameOver.activeSelf);

        // a repeated report while the offer stands changes only how it happened
        f.outcome.game_LevelFailed(!viaHealth);
        Assert.Equal(!viaHealth, f.outcome.health);
        // Longer than the 2 s delay, so a second sequence started by the repeated report would
        // have shown game over by now.
        f.host.Advance(2.1f);
        Assert.False(f.gameOver.activeSelf);

        // Closed by hand, so that a false further down means the offer did not come back.
        f.continuePanel.SetActive(false);
        f.outcome.ContinueGame();
        Assert.True(f.outcome.canCall);
        Assert.False(f.outcome.health);
        Assert.Equal(1f, f.host.Time.timeScale);

        f.outcome.game_LevelFailed(viaHealth);
        f.host.Advance(1.9f);
        Assert.False(f.gameOver.activeSelf);
        f.host.Advance(0.15f);
        Assert.True(f.gameOver.activeSelf);
        Assert.False(f.continuePanel.activeSelf);
        Assert.Equal(0f, f.host.Time.timeScale);
        Assert.Equal(1, f.sound.Count("GameOverSound"));
        // The label has to show the cause of the second failure, not the one left over from the
        // repeated report.
        Assert.Equal(viaHealth, f.label.failedViaDeath);
    }

    /// <summary>
    /// The cause is written even after the clear, but no death sound or offer follows. The clear
    /// keeps its own schedule: 3 + 3 + 7.2 = 13.2 s, just past the 13 s delay.
    /// </summary>
    [Fact]
    public void A_failure_after_the_clear_is_ignored_but_remembered()
    {
        using var f = new CombatField();
        var e = f.Enemy("Tank(Clone)", DamageManager.EnemyType.Tank, Vector3.Zero, hp: 4);
        f.host.Step();
        e.ApplyDamage(4);
        f.host.Advance(3f);
        f.outcome.game_LevelFailed(true);
        Assert.True(f.outcome.health);
        Assert.Equal(0, f.sound.Count("playerDeath"));
        f.host.Advance(3f);
        Assert.False(f.continuePanel.activeSelf);
        f.host.Advance(7.2f);
        Assert.True(f.levelComplete.activeSelf);
        Assert.False(f.gameOver.activeSelf);
    }

    /// <summary>
    /// The late enemy is the only one alive when it dies, so the condition for a clear is met
    /// twice. The counter reaches 2, but the completion sound plays once.
    /// </summary>
    [Fact]
    public void Deaths_after_the_clear_still_count_but_clear_nothing_twice()
    {
        using var f = new CombatField();
        var a = f.Enemy("A", DamageManager.EnemyType.Hamve, Vector3.Zero, hp: 4);
        f.host.Step();
        a.ApplyDamage(4);
        var late = f.Enemy("Late", DamageManager.EnemyType.Hamve, Vector3.One, hp: 4);
        late.ApplyDamage(4);
        Assert.Equal(2, f.outcome.enemyCounter);
        f.host.Advance(13.1f);
        Assert.Equal(1, f.sound.Count("LevelCompleteSound"));
    }
}
