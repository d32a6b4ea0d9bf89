/*
 * Lets enemy code read and assign its scene-wide objects as properties of the registry, which
 * holds them by type; EnemiesAlerter registers itself this way in Awake, and readers must allow
 * for null.
 */
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>The enemies' named slots in the gameplay registry.</summary>
public static class EnemySlots
{
    extension(UniversalController registry)
    {
        // Set infers its key from the property's declared type, so that type and Get's argument
        // must change together.
        public EnemiesAlerter? ref_enemyAlerter { get => registry.Get<EnemiesAlerter>(); set => registry.Set(value); }
        public PathAssigner? ref_PathAssigner { get => registry.Get<PathAssigner>(); set => registry.Set(value); }
        public GamePlayPositions? ref_gameplayPostions { get => registry.Get<GamePlayPositions>(); set => registry.Set(value); }
        public TargetAssigner? ref_targetAssigner { get => registry.Get<TargetAssigner>(); set => registry.Set(value); }
        public FakeCoverPos? ref_FakeCoverPos { get => registry.Get<FakeCoverPos>(); set => registry.Set(value); }

        public spawner? ref_spawner
        {
            get => registry.Get<spawner>();
            // Stored under both types, so a lookup by IWaveSource finds the same spawner; setting
            // only the first would leave the other entry stale.
            set { registry.Set(value); registry.Set<IWaveSource>(value); }
        }
    }
}
