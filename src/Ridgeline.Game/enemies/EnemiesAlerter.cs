using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// The scene-wide switch that turns the convoy aggressive the first time an enemy is hurt:
/// one convoy alert per level.
/// </summary>
public class EnemiesAlerter : Behaviour
{
    public bool callOnce = true;
    public bool isAggressive;
    /// <summary>Hidden at the first alert.</summary>
    public GameObject? basePoint;

    readonly List<GameObject> _enemies = new(32);

    protected override void Awake()
    {
        UniversalController.Instance.ref_enemyAlerter = this;
        // each level starts calm, so every level gets its own convoy alert
        Prefs.SetInt(PrefKeys.StopCars, 0);
    }

    public void alertAll()
    {
        if (!callOnce || isAggressive) return;
        if (basePoint != null) basePoint!.SetActive(false);
        if (Prefs.GetInt(PrefKeys.StopCars, 0) == 0)
        {
            Prefs.SetInt(PrefKeys.StopCars, 1);
            _enemies.Clear();
            Runtime.FindGameObjectsWithTag("Enemy", _enemies);
            // only vehicle AIs answer this message; soldiers ignore the convoy alert
            for (int i = 0; i < _enemies.Count; i++) _enemies[i].SendMessage("AllEnemyActiveForShoot");
            _enemies.Clear();
        }
        callOnce = false;
        isAggressive = true;
    }
}
