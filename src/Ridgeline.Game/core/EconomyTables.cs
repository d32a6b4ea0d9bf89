namespace Ridgeline.Game.Core;

/// <summary>
/// Level-design data of the gameplay scene for all 30 levels: the economy rows and the level
/// offers. The enemy mix is counted from the spawner's rows, so the two never disagree.
/// </summary>
public static class EconomyTables
{
    /// <summary>What each <c>enemy_cars</c> index holds in our battlefield (index 5: the foot soldier).</summary>
    public static readonly string[] EnemyNames = { "Tank", "Hamve", "PickUp", "Machine-Gun", "Heli", "Terrorist" };

    // per kind: coins per kill, experience per kill
    static readonly int[] KillReward = { 60, 25, 15, 30, 50, 10 };
    static readonly int[] KillXp = { 40, 15, 10, 20, 35, 5 };

    /// <summary>Enemies of each kind a level brings when every wave starts after the last one ended.</summary>
    public static int[] EnemyCounts(int level)
    {
        var counts = new int[EnemyNames.Length];
        foreach (int e in SpawnerTables.Opening[level]) counts[e]++;
        int waves = SpawnerTables.WavesRun(SpawnerTables.WavesPerLevel[level]);
        foreach (int e in SpawnerTables.Waves[level])
        {
            if (e == SpawnerTables.TerroristEntry) counts[e] += waves * SpawnerTables.TerroristsPerGroup[level];
            else if (e != SpawnerTables.EmptyWaveEntry) counts[e] += waves;
        }
        return counts;
    }

    public static EconomyManager.Economy[] BuildEconomy()
    {
        var rows = new EconomyManager.Economy[SpawnerTables.LevelCount];
        for (int level = 1; level <= SpawnerTables.LevelCount; level++)
        {
            var counts = EnemyCounts(level);
            var enemies = new List<EconomyManager.Enemy>();
            int score = 0, killXp = 0;
            for (int k = 0; k < counts.Length; k++)
            {
                if (counts[k] == 0) continue;
                enemies.Add(new EconomyManager.Enemy
                {
                    EnemyName = EnemyNames[k], EnemyTag = k, killReward = KillReward[k], CountPerLevel = counts[k], XP = KillXp[k],
                });
                score += counts[k] * KillReward[k] * 10;
                killXp += counts[k] * KillXp[k];
            }
            int w = SpawnerTables.WavesPerLevel[level];
            rows[level - 1] = new EconomyManager.Economy
            {
                Level = level,
                enemy = enemies.ToArray(),
                Leveldesign = new EconomyManager.LevelDesign
                {
                    Gold = level * 100,                 // the level-complete base pay
                    Cash = 250 + level * 50,
                    Score = score,
                    LevelXP = 50 + level * 10,
                    KillXP = killXp,
                    ReplayCoins = level * 25,
                    ReplayMax = 3,
                    NoOfWaves = SpawnerTables.WavesRun(w),
                    WavesCount = w,
                },
            };
        }
        return rows;
    }

    /// <summary>Offers switch on from level 5, where foot soldiers join the waves.</summary>
    public static LevelManager.LevelBasedPopUp[] BuildLevelOffers()
    {
        var rows = new LevelManager.LevelBasedPopUp[SpawnerTables.LevelCount];
        for (int level = 1; level <= SpawnerTables.LevelCount; level++)
        {
            bool hard = level >= 5;
            rows[level - 1] = new LevelManager.LevelBasedPopUp
            {
                Level_Number = level,
                ShowPopUp = hard,
                WinLoss_Ratio = 1f,
                ShowCoinPopUp = hard,
                CoinProbability = 0.3f,
                Coin = new LevelManager.InAppsforLevel { BundleID = level < 15 ? "ridgeline.coins.2000" : "ridgeline.coins.4000", Amount = level < 15 ? 2000 : 4000, type = LevelManager.InappType.Consumable },
                ShowCashPopUp = hard,
                CashProbability = 0.5f,
                Cash = new LevelManager.InAppsforLevel { BundleID = "ridgeline.cash.500", Amount = 500, type = LevelManager.InappType.Consumable },
                ShowNotification = hard,
                NotificationProbability = 0.2f,
                NotificatonDetails = new LevelManager.Notifications
                {
                    NotificationTime = 6 * 60 * 60,
                    NotificationMessage = "The convoy is back on the road. Two free medikits are waiting for you.",
                    AwardedItem_Prefs = PrefKeys.MedicPackCount,
                    AwardedItemAmount = 2,
                },
            };
        }
        return rows;
    }
}
