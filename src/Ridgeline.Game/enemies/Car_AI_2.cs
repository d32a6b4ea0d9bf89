using Ridgeline.Engine;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;

namespace Ridgeline.Game.Enemies;

/// <summary>A one-shot attack trigger: when first activated, the first vehicle with a pending first shot attacks.</summary>
public class Car_AI_2 : Behaviour
{
    public bool isGenerate;
    readonly List<GameObject> _enemies = new();

    protected override void Start()
    {
        if (isGenerate) return;
        isGenerate = true;
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        foreach (var e in _enemies)
        {
            var car = e.GetComponent<car_AI>();
            if (car is null || !car.isShootCalling) continue;
            car.AllEnemyActiveForShoot();
            break;
        }
        _enemies.Clear();
    }
}
