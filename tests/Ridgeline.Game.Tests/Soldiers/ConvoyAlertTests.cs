/*
 * Checks that the first soldier killed raises the convoy alarm and that a second death does not
 * raise it again. Damage goes in through DamageManager, and the effects are read from the alerter,
 * the stop-cars preference and a recorder on a tagged truck that counts the messages it receives.
 * The second soldier must still be idle after the first death, which shows that the alarm leaves
 * soldiers alone.
 */
using System.Numerics;
using Ridgeline.Engine;
using static Ridgeline.Game.Enemies.EnemyBehaviour;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Game.Tests.Soldiers;

public class ConvoyAlertTests
{
    [Fact]
    public void The_first_soldier_shot_alerts_the_convoy_once_per_level_and_the_soldiers_ignore_it()
    {
        using var f = new SoldierField();
        f.rt.BeginBuild();
        var alerter = f.rt.CreateObject("Alerter").AddComponent<EnemiesAlerter>();
        alerter.basePoint = f.rt.CreateObject("BasePoint");
        var truck = f.rt.CreateObject("PickUp(Clone)");
        truck.tag = "Enemy";
        var probe = truck.AddComponent<GameMessageRecorder>();
        f.rt.EndBuild();
        var a = f.Soldier(TerroristMode.petrolingAndchase, at: new Vector3(-5, 0, 0));
        var b = f.Soldier(TerroristMode.idle_chase, at: new Vector3(5, 0, 0));
        foreach (var s in new[] { a, b })
            s.gameObject.AddComponent<DamageManager>().selectedEnemy = DamageManager.EnemyType.Terrorist;
        f.Run(2.5f);
        // The fallback is -1, so reading 0 proves the key was written before the alarm and is not
        // merely missing.
        Assert.Equal(0, f.host.Prefs.GetInt(PrefKeys.StopCars, -1));

        a.GetComponent<DamageManager>()!.ApplyDamage(Damage.DirectHitDamage);   // a soldier dies of any hit
        Assert.Equal(EnemyStatus.Die, a.current_status);
        Assert.Equal(GameObject.Untagged, a.gameObject.tag);
        Assert.Equal(1, probe.Count("AllEnemyActiveForShoot"));
        Assert.True(alerter.isAggressive);
        // The flag is spent by the first alarm, and the message count stays at 1 after the second
        // death.
        Assert.False(alerter.callOnce);
        Assert.False(alerter.basePoint!.activeSelf);
        Assert.Equal(1, f.host.Prefs.GetInt(PrefKeys.StopCars, -1));
        Assert.Equal(EnemyStatus.Idle, b.current_status);                       // soldiers do not react

        b.GetComponent<DamageManager>()!.ApplyDamage(Damage.DirectHitDamage);
        Assert.Equal(EnemyStatus.Die, b.current_status);
        Assert.Equal(1, probe.Count("AllEnemyActiveForShoot"));
    }
}
