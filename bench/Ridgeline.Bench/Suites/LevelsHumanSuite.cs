using System.Diagnostics;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Game;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Core;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// How hard the levels are for a person: every level of both missions played by the human-like
/// player over several seeds (fresh save, free supplies only), and a campaign of mission 1 on one
/// save, buying between plays and retrying lost levels. The runs are shared out over at most six
/// worker processes (RIDGELINE_HUMAN_WORKERS sets fewer on a busy machine), the campaign in one of
/// them. RIDGELINE_LEVELS_ONLY picks levels as for `levels`; RIDGELINE_HUMAN_SEEDS sets the runs
/// per level (10); RIDGELINE_HUMAN_CAMPAIGN=0 leaves the campaign out, =only plays nothing else.
/// A lost run says what lost it: the player's health, or an enemy at the checkpoint.
/// </summary>
public sealed class LevelsHumanSuite : IBenchSuite
{
    public string Name => "levels-human";

    const string PartVariable = "RIDGELINE_HUMAN_PART";
    const int MaxWorkers = 6;
    /// <summary>Plays after the first a lost campaign level may take.</summary>
    public const int MaxRetries = 3;

    static int Workers => int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_HUMAN_WORKERS"), out int n) && n > 0 ? Math.Min(n, MaxWorkers) : MaxWorkers;

    static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("RIDGELINE_HUMAN_SEEDS"), out int n) && n > 0 ? n : 10;

    public void Run(BenchOutput output)
    {
        var part = Environment.GetEnvironmentVariable(PartVariable);
        var runs = Runs();
        if (part == "campaign")
        {
            foreach (var line in Campaign(LevelsSuite.SeedOf(1, 0))) Console.WriteLine(line);
            return;
        }
        var slice = Environment.GetEnvironmentVariable(LevelsSuite.SliceVariable);
        if (slice is not null)
        {
            var p = slice.Split('/');
            int k = int.Parse(p[0], CultureInfo.InvariantCulture), of = int.Parse(p[1], CultureInfo.InvariantCulture);
            for (int i = k; i < runs.Count; i += of)
            {
                var (m, l, s) = runs[i];
                var r = Play(m, l, s);
                Console.WriteLine(FormattableString.Invariant($"@ {m} {l} {s} {(r.cleared ? 1 : 0)} {r.seconds:0.0} {r.health} {(int)r.loss}"));
            }
            return;
        }

        var campaignMode = Environment.GetEnvironmentVariable("RIDGELINE_HUMAN_CAMPAIGN");
        bool campaign = campaignMode != "0", levels = campaignMode != "only";
        var results = new List<(int m, int l, bool cleared, double seconds, int health, Loss loss)>();
        var campaignLines = new List<string>();
        var workers = new List<Process>();
        var watch = Stopwatch.StartNew();
        if (campaign)
            workers.Add(LevelsSuite.StartWorker(Name, new() { [PartVariable] = "campaign" }, f => { lock (campaignLines) campaignLines.Add(string.Join(' ', f, 1, f.Length - 1)); }));
        int n = levels ? Math.Clamp(Math.Min(Workers, Environment.ProcessorCount / 2) - (campaign ? 1 : 0), 1, Math.Max(1, runs.Count)) : 0;
        for (int k = 0; k < n; k++)
            workers.Add(LevelsSuite.StartWorker(Name, new() { [LevelsSuite.SliceVariable] = $"{k}/{n}" }, f =>
            {
                var r = (int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f[4] == "1",
                         double.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture),
                         (Loss)int.Parse(f[7], CultureInfo.InvariantCulture));
                lock (results) results.Add(r);
            }));
        foreach (var w in workers) w.WaitForExit();

        if (levels)
        {
            output.Figure("levels.human.runs", results.Count, "count");
            var bands = new (string name, int from, int to)[] { ("l01_05", 1, 5), ("l06_15", 6, 15), ("l16_25", 16, 25), ("l26_30", 26, 30) };
            var shareOf = new Dictionary<(int, int), double>();
            for (int m = 1; m <= LevelsSuite.Missions; m++)
                for (int l = 1; l <= LevelsSuite.LevelsPerMission; l++)
                {
                    var mine = results.FindAll(r => r.m == m && r.l == l);
                    if (mine.Count == 0) continue;
                    double share = mine.Count(r => r.cleared) / (double)mine.Count;
                    shareOf[(m, l)] = share;
                    string p = $"levels.human.m{m}.l{l:00}";
                    output.Figure(p + ".clear_share", Math.Round(share, 2), "share");
                    output.Figure(p + ".health_left_median", Median(mine.Select(r => (double)r.health)), "hp");
                    output.Figure(p + ".seconds_median", Math.Round(Median(mine.Select(r => r.seconds)), 1), "s");
                    // what the lost runs lost to: a fight that wears the player down, or the road
                    output.Figure(p + ".lost_health", mine.Count(r => r.loss == Loss.Health), "count");
                    output.Figure(p + ".lost_checkpoint", mine.Count(r => r.loss == Loss.Checkpoint), "count");
                }
            foreach (var (name, from, to) in bands)
            {
                var inBand = shareOf.Where(kv => kv.Key.Item2 >= from && kv.Key.Item2 <= to).Select(kv => kv.Value).ToList();
                if (inBand.Count > 0) output.Figure("levels.human.clear_share." + name, Math.Round(inBand.Average(), 3), "share");
                // each mission's own, so the missions' difficulty can be compared
                for (int m = 1; m <= LevelsSuite.Missions; m++)
                {
                    var own = shareOf.Where(kv => kv.Key.Item1 == m && kv.Key.Item2 >= from && kv.Key.Item2 <= to).Select(kv => kv.Value).ToList();
                    if (own.Count > 0) output.Figure($"levels.human.m{m}.clear_share." + name, Math.Round(own.Average(), 3), "share");
                }
                var health = results.Where(r => r.l >= from && r.l <= to).Select(r => (double)r.health).ToList();
                if (health.Count > 0) output.Figure("levels.human.health_left_median." + name, Median(health), "hp");
                var band = results.Where(r => r.l >= from && r.l <= to).ToList();
                if (band.Count > 0)
                {
                    output.Figure("levels.human.lost_health." + name, band.Count(r => r.loss == Loss.Health), "count");
                    output.Figure("levels.human.lost_checkpoint." + name, band.Count(r => r.loss == Loss.Checkpoint), "count");
                }
            }
        }
        foreach (var line in campaignLines) Console.WriteLine(line);
        output.Figure("levels.human.wall_seconds", Math.Round(watch.Elapsed.TotalSeconds), "s");
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>Every wanted level, each with the seeds 0..n-1 (seed index last, so the workers share the levels evenly).</summary>
    static List<(int mission, int level, int seed)> Runs()
    {
        var runs = new List<(int, int, int)>();
        for (int s = 0; s < Seeds; s++)
            foreach (var (m, l) in LevelsSuite.Wanted()) runs.Add((m, l, s));
        return runs;
    }

    /// <summary>Seed of one run: the level's seed for the `levels` bench, moved per seed index.</summary>
    static int SeedOf(int mission, int level, int index) => LevelsSuite.SeedOf(mission, level) + 7919 * index;

    /// <summary>What ended a lost run (None for a cleared one).</summary>
    public enum Loss { None = 0, Health = 1, Checkpoint = 2, Unfinished = 3 }

    public readonly record struct HumanResult(bool cleared, double seconds, int health, Loss loss);

    /// <summary>One level with the human-like player from a fresh save, until it is cleared or lost.</summary>
    public static HumanResult Play(int mission, int level, int index)
    {
        int seed = SeedOf(mission, level, index);
        using var host = new TestHost(GameSetup.Install, seed: seed, frameTime: 1f / 30f);
        var rt = host.Runtime;
        HumanBot.EnableFor(rt, seed);
        GameController.Instance.SelectedMission = mission;
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        return PlayLoaded(host, null);
    }

    /// <summary>
    /// Plays the loaded level to its end; with the house-ad network given, the continue offer is
    /// taken once, as a player does: a moment to read it, the tap on the video button, the 5 s
    /// video watched to its end. Game seconds from the tap to play to the outcome.
    /// </summary>
    static HumanResult PlayLoaded(TestHost host, HouseAds? videos) => PlayLoaded(host, videos, out _);

    static HumanResult PlayLoaded(TestHost host, HouseAds? videos, out bool continued)
    {
        var rt = host.Runtime;
        var clicks = rt.FindObjectOfType<InGameclicks>()!;
        var state = rt.FindObjectOfType<GameStateHandler>()!;
        var health = rt.FindObjectOfType<PlayerHealth>();
        host.StepUntil(() => clicks.tapPanel?.activeSelf == false && rt.Time.timeScale > 0f, 60f);
        double start = rt.Time.time, ended = -1;
        // the cause as the level first ends: a player killed after a vehicle got through still lost to the road
        var firstLoss = Loss.Unfinished;
        continued = false;
        while (true)
        {
            host.StepUntil(() =>
            {
                if (ended < 0 && !state.canCall) { ended = rt.Time.time; firstLoss = state.health ? Loss.Health : Loss.Checkpoint; }
                return clicks.LevelComplete!.activeSelf || clicks.Continue_GameOverpanel!.activeSelf || clicks.GameOverPanel!.activeSelf;
            }, LevelsSuite.MaxSeconds);
            if (videos is not null && !continued && clicks.Continue_GameOverpanel!.activeSelf
                && clicks.Continue_GameOverpanel.GetComponent<GameOverContinuePanel>() is { } offer)
            {
                // a third of a second to see the offer, well inside its ring
                host.Advance(0.35f);
                if (!clicks.Continue_GameOverpanel.activeSelf) break;
                offer.WatchVideo();
                if (!videos.rewardedShowing) break;
                continued = true;
                host.StepUntil(() => !videos.rewardedShowing, videos.rewardedSeconds + 2f);
                host.StepUntil(() => !offer.watchingVideo && !clicks.Continue_GameOverpanel.activeSelf || clicks.GameOverPanel!.activeSelf, 2f);
                host.Step();
                ended = -1;
                firstLoss = Loss.Unfinished;
                if (rt.Time.timeScale > 0f && !clicks.Continue_GameOverpanel.activeSelf && !clicks.GameOverPanel!.activeSelf) continue;
            }
            break;
        }
        bool cleared = clicks.LevelComplete!.activeSelf;
        if (ended < 0) ended = rt.Time.time;
        // the level-complete panel pays on its first frame
        if (cleared) host.Step(2);
        var loss = cleared ? Loss.None : firstLoss;
        return new HumanResult(cleared, ended - start, health?.playerHealth ?? 0, loss);
    }

    /// <summary>
    /// Mission 1 from level 1 on one save: before each play the store refills what ran out
    /// (medikits, rockets, then armour), a lost level is played again up to three times (the
    /// continue offer taken once per level by a video), and the campaign ends at a level lost
    /// four times. Lines as the figures are printed, each after "@ ".
    /// </summary>
    static List<string> Campaign(int seed)
    {
        var lines = new List<string>();
        using var host = new TestHost(GameSetup.Install, seed: seed, frameTime: 1f / 30f);
        var rt = host.Runtime;
        // the game's own network: a 5 s video for the continue, interstitials between levels
        var videos = rt.System<HouseAds>();
        var keep = rt.CreateObject("Managers");
        var store = keep.AddComponent<StoreManager>();
        keep.AddComponent<AdsManager>();
        HumanBot.EnableFor(rt, seed);
        int reached = 0, retriesTotal = 0, continuesTotal = 0;
        for (int level = 1; level <= LevelsSuite.LevelsPerMission; level++)
        {
            int retries = 0, lostHealth = 0, lostCheckpoint = 0;
            bool cleared = false, continueUsed = false, levelContinued = false;
            while (true)
            {
                Shop(store);
                GameController.Instance.ChooseLevel(1, level);
                host.Load(GamePlayScene.Name);
                var r = PlayLoaded(host, continueUsed ? null : videos, out bool continued);
                if (continued) { continueUsed = levelContinued = true; continuesTotal++; }
                CloseInterstitial(host, videos);
                if (r.cleared) { cleared = true; break; }
                if (r.loss == Loss.Health) lostHealth++;
                else if (r.loss == Loss.Checkpoint) lostCheckpoint++;
                if (retries == MaxRetries) break;
                retries++;
            }
            retriesTotal += retries;
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.retries {retries} count"));
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.lost_health {lostHealth} count"));
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.lost_checkpoint {lostCheckpoint} count"));
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.continued {(levelContinued ? 1 : 0)} count"));
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.coins_after {store.GetTotalCoinsCount()} coins"));
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.medikits_after {store.GetMediPackCount()} count"));
            lines.Add(Invariant($"@ levels.human.campaign.l{level:00}.rockets_after {store.GetMissileCount()} count"));
            if (!cleared) break;
            reached = level;
        }
        lines.Add(Invariant($"@ levels.human.campaign.reached {reached} level"));
        lines.Add(Invariant($"@ levels.human.campaign.retries_total {retriesTotal} count"));
        lines.Add(Invariant($"@ levels.human.campaign.continues_total {continuesTotal} count"));
        return lines;
    }

    /// <summary>An interstitial shown at the level's end is closed as soon as its close button allows.</summary>
    static void CloseInterstitial(TestHost host, HouseAds ads)
    {
        if (!ads.interstitialShowing) return;
        host.StepUntil(() => ads.CloseInterstitial(), ads.interstitialCloseDelay + 2f);
        host.Step();
    }

    /// <summary>The store's rule of a thrifty player: refill what ran out, medikits first, then rockets, then armour.</summary>
    static void Shop(StoreManager s)
    {
        if (s.GetMediPackCount() == 0) Buy(s, s.mediPackCoinPrice, s.mediPackItemCount, s.GiveMediPack);
        if (s.GetMissileCount() == 0) Buy(s, s.missilePackCoinPrice, s.missilePackItemCount, s.GiveMissile);
        if (s.GetSelectedArmour() == -1)
        {
            // armour once bought is worn again for nothing, as the store's equip button does
            for (int id = s.armourPackCoinPrice.Length - 1; id >= 0; id--)
                if (s.isArmourPurchased(id)) { s.SetSelectedArmour(id); return; }
            if (s.GetTotalCoinsCount() >= s.armourPackCoinPrice[0])
            {
                s.consumeCoins(s.armourPackCoinPrice[0]);
                s.setArmourPurchased(0);
                s.SetSelectedArmour(0);
            }
        }
    }

    /// <summary>The middle pack when the coins reach it, else the smallest, as the store's buttons sell them.</summary>
    static void Buy(StoreManager s, int[] prices, int[] counts, Action<int> give)
    {
        int id = s.GetTotalCoinsCount() >= prices[1] ? 1 : 0;
        if (s.GetTotalCoinsCount() < prices[id]) return;
        s.consumeCoins(prices[id]);
        give(counts[id]);
    }

    static string Invariant(FormattableString f) => FormattableString.Invariant(f);
}
