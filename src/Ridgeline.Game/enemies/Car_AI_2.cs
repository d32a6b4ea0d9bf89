using Ridgeline.Engine;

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
