using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;

namespace Ridgeline.Bench.Suites;

/// <summary>The scripted level-30 peak the combat and render benches share.</summary>
internal static class Peak
{
    const float Frame = 1f / 60f;

    /// <summary>The player outlasts the fight, and soldiers at the foot of the ridge do not end the level.</summary>
    public static void Immortal(GameRuntime rt)
    {
        UniversalController.Instance.ref_PlayerHealth!.playerHealth = int.MaxValue / 2;
        rt.FindObjectOfType<Enemy_Reached>()!.GetComponent<BoxCollider>()!.enabled = false;
    }

    /// <summary>Tap to play, the whole convoy out and alerted, a wave and a soldier group under way (8 s on).</summary>
    public static void Reach(GameRuntime rt, Action<int> steps)
    {
        UniversalController.Instance.ref_IngameClicks!.TaptoPlay();
        var sp = UniversalController.Instance.ref_spawner!;
        steps((int)(2f * sp.curent_game_level.Length / Frame) + 30);
        UniversalController.Instance.ref_enemyAlerter!.alertAll();
        sp.GenerateWave();
        sp.generateTerrorist();
        steps((int)(8f / Frame));
    }

    public static bool Ended(GameRuntime rt) =>
        rt.Time.timeScale == 0f || !UniversalController.Instance.ref_GameStatehandler!.canCall;

    public static int Enemies(GameRuntime rt)
    {
        var list = new List<GameObject>();
        rt.FindGameObjectsWithTag("Enemy", list);
        return list.Count;
    }
}
