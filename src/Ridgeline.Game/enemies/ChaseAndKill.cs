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

/// <summary>Wakes the soldier it sits on (animation events and scene bindings call it).</summary>
public class ChaseAndKill : Behaviour
{
    public void alertself() => GetComponent<EnemyBehaviour>()?.AlertEnemy();
}
