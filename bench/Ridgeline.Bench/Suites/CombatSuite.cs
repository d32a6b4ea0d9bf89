using System.Diagnostics;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Bench.Suites;

/// <summary>
/// Level 30 of the gameplay battlefield at its peak: the opening convoy of 13 all out and
/// alerted (stopped and firing), a wave running, a soldier group out, and 300 of the player's
/// rounds in flight. Figures: the cost of a whole simulated frame, managed bytes per steady
/// frame (with everyone firing, and with no gun creating rounds; then, pools filled, with enemies
/// killed and waves coming in), and game seconds simulated per wall second with nothing drawn.
/// </summary>
public sealed class CombatSuite : IBenchSuite
{
    public string Name => "combat";
    const float Frame = 1f / 60f;
    const int Projectiles = 300;
    const int Measured = 1200;

    public void Run(BenchOutput output)
    {
        using (var field = new Field())
        {
            field.Peak();
            output.Figure("combat.level30.enemies_alive", field.Enemies(), "");
            output.Figure("combat.level30.projectiles_in_flight", field.InFlight(), "");
            var (ms, bytes) = field.Measure(Measured);
            output.Figure("combat.level30.peak_frame", ms, "ms");
            output.Figure("combat.level30.bytes_per_frame_firing", bytes, "B");
            // the shells, impacts and flashes already under way run out first
            field.SilenceGuns();
            field.Steps((int)(10f / Frame));
            field.Refill();
            field.Steps(60);
            var (quietMs, quietBytes) = field.Measure(Measured);
            output.Figure("combat.level30.peak_frame_guns_silent", quietMs, "ms");
            output.Figure("combat.level30.bytes_per_frame_guns_silent", quietBytes, "B");
        }
        // the same fight once the pools of rounds, impacts and flashes have filled (60 s on: the
        // first 300 rounds have flown their life and gone back), the rounds topped up, and an enemy
        // killed every 2.5 s while three or more are left (its wreck, blast, sound and a tank's
        // crate), so waves come in as in play: what is left is what the fight itself makes
        using (var field = new Field { KillEvery = 150 })
        {
            field.Peak();
            for (int i = 0; i < 3; i++) { field.Refill(); field.Measure(Measured); }
            field.Refill();
            int kills0 = field.Kills(), alive0 = field.Enemies(), grown0 = field.PoolGrowths();
            var (_, warmBytes) = field.Measure(Measured);
            int kills = field.Kills() - kills0;

            output.Figure("combat.level30.bytes_per_frame_firing_pools_filled", warmBytes, "B");
            output.Figure("combat.level30.pools_filled.kills", kills, "count");
            output.Figure("combat.level30.pools_filled.enemies_spawned", kills + field.Enemies() - alive0, "count");
            output.Figure("combat.level30.pools_filled.pool_growths", field.PoolGrowths() - grown0, "count");
        }
        // from the tap: the convoy comes out and is alerted at once, so it fires throughout;
        // frames of 1/60 s (as drawn) and of 0.1 s (five physics steps a frame, as a fast headless run)
        foreach (var (label, frame) in new[] { ("60fps", 1f / 60f), ("10fps", 0.1f) })
        {
            using var field = new Field();
            field.Tap();
            field.Steps(2, frame);
            UniversalController.Instance.ref_enemyAlerter!.alertAll();
            var sw = Stopwatch.StartNew();
            const float seconds = 120f;
            field.Steps((int)(seconds / frame), frame);
            output.Figure($"combat.level30.game_seconds_per_wall_second_{label}", seconds / sw.Elapsed.TotalSeconds, "x");
            output.Figure($"combat.level30.enemies_left_after_120s_{label}", field.Enemies(), "");
        }
    }

    sealed class Field : IDisposable
    {
        readonly ManualClock _clock = new();
        readonly GameRuntime _rt;
        readonly List<GameObject> _rounds = new();
        readonly List<GameObject> _scratch = new();
        readonly Camera _cam;

        public Field()
        {
            StaticState.ResetAll();
            _rt = new GameRuntime(new RuntimeOptions { Clock = _clock, Seed = 30, DataDirectory = null });
            _rt.Log.MinimumLevel = LogLevel.Error;
            _rt.MakeCurrent();
            GameScenes.Register(_rt);
            GameController.Instance.SelectedLevel = 30;
            _rt.LoadSceneNow(GamePlayScene.Name);
            Steps(1);
            _cam = UniversalController.Instance.ref_GameStatehandler!.ref_cam!;
            // the bench measures the fight, not its end: the player outlasts it, and the soldiers
            // that get to the foot of the ridge (the failure zone) do not end the level
            UniversalController.Instance.ref_PlayerHealth!.playerHealth = int.MaxValue / 2;
            _rt.FindObjectOfType<Enemy_Reached>()!.GetComponent<BoxCollider>()!.enabled = false;
        }

        /// <summary>Frames between kills (0: none); a kill waits while two or fewer enemies are left, so the level never ends.</summary>
        public int KillEvery;
        int _sinceKill;

        public void Steps(int n, float frame = Frame)
        {
            for (int i = 0; i < n; i++)
            {
                _clock.Advance(frame);
                _rt.Frame();
                if (KillEvery > 0 && ++_sinceKill >= KillEvery) { _sinceKill = 0; KillOne(); }
            }
        }

        int _next;

        /// <summary>Kills one enemy outright through its own hit points (a soldier or a vehicle in turn, as the list falls).</summary>
        void KillOne()
        {
            _scratch.Clear();
            _rt.FindGameObjectsWithTag("Enemy", _scratch);
            if (_scratch.Count < 3) { _scratch.Clear(); return; }
            var dm = _scratch[_next++ % _scratch.Count].GetComponent<DamageManager>();
            _scratch.Clear();
            dm?.ApplyDamage(dm.HP + 1);
        }

        public int Kills() => UniversalController.Instance.ref_GameStatehandler!.enemyCounter;

        public int PoolGrowths() => _rt.poolGrowths;

        public void Tap() => UniversalController.Instance.ref_IngameClicks!.TaptoPlay();

        /// <summary>All 13 out and alerted, a wave under way with its soldiers, the rounds flying.</summary>
        public void Peak()
        {
            Tap();
            var sp = UniversalController.Instance.ref_spawner!;
            Steps((int)(2f * sp.curent_game_level.Length / Frame) + 30);
            UniversalController.Instance.ref_enemyAlerter!.alertAll();
            sp.GenerateWave();
            sp.generateTerrorist();
            Steps((int)(8f / Frame));
            Refill();
            Steps(60);
        }

        /// <summary>Tops the player's rounds in flight up to 300, fired high over the valley so they fly their whole life.</summary>
        public void Refill()
        {
            _rounds.RemoveAll(r => !r.activeInHierarchy);   // spent rounds go back to their pool
            var eye = _cam.transform.position;
            int k = 0;
            while (_rounds.Count < Projectiles)
            {
                float yaw = -40f + (k * 37 % 80), pitch = -25f - (k * 13 % 40);
                var round = _rt.Instantiate(CombatTemplates.PlayerBullet, eye + new Vector3(0, 2, 0), Maths.Euler(pitch, yaw, 0));
                round.GetComponent<MoverBullet>()!.Lifetime = 60;
                _rounds.Add(round);
                k++;
            }
        }

        public int InFlight() => _rounds.Count(r => r.activeInHierarchy);

        public int Enemies()
        {
            _scratch.Clear();
            _rt.FindGameObjectsWithTag("Enemy", _scratch);
            return _scratch.Count;
        }

        /// <summary>Stops every enemy gun from making rounds, so a frame creates nothing.</summary>
        public void SilenceGuns()
        {
            foreach (var car in _rt.FindObjectsOfType<car_AI>()) car.bulletShell = null;
            foreach (var f in _rt.FindObjectsOfType<CharacterEnemyFiring>()) f.bullet = null;
        }

        public (double ms, double bytes) Measure(int frames)
        {
            if (_rt.Time.timeScale == 0f || !UniversalController.Instance.ref_GameStatehandler!.canCall)
                Console.Error.WriteLine($"combat: the level has ended (time scale {_rt.Time.timeScale}); figures cover a stopped game");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // a time stamp, not a Stopwatch: the stretch counts no bytes of the bench's own
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Steps(frames);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
            return (ms, bytes);
        }

        public void Dispose() => _rt.Shutdown();
    }
}
