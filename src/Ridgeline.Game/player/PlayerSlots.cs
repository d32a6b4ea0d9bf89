/*
 * Adds typed properties to the gameplay registry, which holds the values itself;
 * PlayerWeaponsAmmos assigns its slot in Awake, for example.
 */
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>The player's named slots in the gameplay registry.</summary>
public static class PlayerSlots
{
    extension(UniversalController registry)
    {
        public PlayerWeaponsAmmos? ref_PlayerWeaponsAmmos { get => registry.Get<PlayerWeaponsAmmos>(); set => registry.Set(value); }
        public HealthTutorial? ref_healthTutorial { get => registry.Get<HealthTutorial>(); set => registry.Set(value); }
        public HudKeepOut? ref_hudKeepOut { get => registry.Get<HudKeepOut>(); set => registry.Set(value); }

        public InGameclicks? ref_IngameClicks
        {
            get => registry.Get<InGameclicks>();
            // Stored under two types, so a lookup by ILevelScreens need not name InGameclicks;
            // dropping either call leaves that key unchanged.
            set { registry.Set(value); registry.Set<ILevelScreens>(value); }
        }

        public PlayerHealth? ref_PlayerHealth
        {
            get => registry.Get<PlayerHealth>();
            // Both keys must change together, or IPlayerRevival could still lead to the previous
            // player's health.
            set { registry.Set(value); registry.Set<IPlayerRevival>(value); }
        }
    }
}
