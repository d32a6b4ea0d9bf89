using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>Wakes the soldier it sits on (animation events and scene bindings call it).</summary>
public class ChaseAndKill : Behaviour
{
    public void alertself() => GetComponent<EnemyBehaviour>()?.AlertEnemy();
}
