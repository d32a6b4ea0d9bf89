/*
 * Plays one level with a bot and traces the fight on the console, leaving the BenchOutput unused.
 * Environment variables choose the mission, level, seed offset and bot, which must be settled
 * before the scene loads. The run then waits for play to start, samples the state as it steps, and
 * stops at an end panel or the time cap.
 */
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
namespace Ridgeline.Bench.Suites;
public sealed class ProbeSuite : IBenchSuite
{
    public string Name => "probe";
    public void Run(BenchOutput output)
    {
        int m = int.Parse(Environment.GetEnvironmentVariable("PM") ?? "1"), l = int.Parse(Environment.GetEnvironmentVariable("PL") ?? "7");
        int k = int.Parse(Environment.GetEnvironmentVariable("PK") ?? "0");
        bool perfect = Environment.GetEnvironmentVariable("PERFECT") == "1";
        // PK shifts the level's usual seed: 0 keeps it, 2 adds 15838.
        int seed = LevelsSuite.SeedOf(m, l) + 7919 * k;
        using var host = new TestHost(GameSetup.Install, seed: seed, frameTime: 1f / 30f);
        var rt = host.Runtime;
        if (perfect) PlayerBot.EnableFor(rt); else HumanBot.EnableFor(rt, seed);
        GameController.Instance.SelectedMission = m; GameController.Instance.SelectedLevel = l;
        host.Load(GamePlayScene.Name);
        var clicks = rt.FindObjectOfType<InGameclicks>()!;
        var state = rt.FindObjectOfType<GameStateHandler>()!;
        var health = rt.FindObjectOfType<PlayerHealth>()!;
        // May be null, in which case the noticed, tgt and err fields print blank.
        var human = rt.FindObjectOfType<HumanBot>();
        host.StepUntil(() => clicks.tapPanel?.activeSelf == false && rt.Time.timeScale > 0f, 60f);
        float t0 = rt.Time.time; float next = 0;
        var list = new List<GameObject>();
        host.StepUntil(() =>
        {
            float t = rt.Time.time - t0;
            if (t >= next)
            {
                // Advancing from the last mark, not from t, keeps samples at 0, 5, 10 without
                // drift.
                next += 5;
                list.Clear(); rt.FindGameObjectsWithTag("Enemy", list);
                // Stripping "(Clone)" groups instances by name: three active "Jeep(Clone)" print
                // as Jeep3.
                var names = string.Join(",", list.Where(e => e.activeInHierarchy).GroupBy(e => e.name.Replace("(Clone)", "")).Select(g => g.Key + g.Count()));
                Console.WriteLine($"{t,5:0} hp {health.playerHealth,3} sh {(health.isShield ? health.playerShield : 0),3} kills {state.enemyCounter,3} rockets {clicks.missileAvailabel} med {clicks.healthAvailabel} mg {clicks.launches[1]} rl {clicks.launches[0]} noticed {human?.noticedCount} tgt {human?.target?.name} err {human?.aimError:0.0} | {names}");
            }
            return clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf || clicks.GameOverPanel!.activeSelf;
        }, 900f);
        // "cleared False" covers both a loss and a run that hit the cap.
        Console.WriteLine($"end {rt.Time.time - t0:0} cleared {clicks.LevelComplete!.activeSelf} hp {health.playerHealth}");
    }
}
