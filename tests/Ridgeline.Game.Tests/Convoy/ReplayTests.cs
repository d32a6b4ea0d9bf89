using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Convoy;

public class ReplayTests
{
    /// <summary>
    /// Plays a level for a stretch of game time with the same shots every run: the tap to play,
    /// then every quarter second the view swings onto the enemy nearest the player and the
    /// mini-gun fires, and every fourth second a rocket goes. Returns a digest of the state.
    /// </summary>
    static (ulong hash, int kills, string text) Play(int level, float seconds, int seed)
    {
        using var host = new TestHost(GameScenes.Register, seed: seed, frameTime: 1f / 30f);
        host.Runtime.MakeCurrent();
        GameController.Instance.SelectedLevel = level;
        host.Load(GamePlayScene.Name);
        host.Step();
        var rt = host.Runtime;
        var reg = UniversalController.Instance;
        reg.ref_IngameClicks!.TaptoPlay();
        var cam = reg.ref_GameStatehandler!.ref_cam!;
        var guns = rt.FindObjectOfType<WeaponController>()!;
        var enemies = new List<GameObject>();
        int frames = (int)(seconds * 30f);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            if (f % 8 != 0) continue;
            enemies.Clear();
            rt.FindGameObjectsWithTag("Enemy", enemies);
            GameObject? nearest = null;
            float best = float.MaxValue;
            foreach (var e in enemies)
            {
                float d = Vector3.Distance(e.transform.position, cam.transform.position);
                if (d < best) { best = d; nearest = e; }
            }
            if (nearest is null) continue;
            cam.transform.LookAt(nearest.transform.position + new Vector3(0, 1f, 0));
            guns.LaunchWeapon(f % 120 == 0 ? 0 : 1);
        }

        var h = new HashCode64();
        var lines = new System.Text.StringBuilder();
        // the enemies in a fixed order of their own (name, then place): the registry's order is
        // not part of how the level plays, nor are the copies waiting in a pool
        var fighters = rt.AllObjects
            .Where(go => !go.IsDestroyed && !go.inPool && (go.GetComponent<DamageManager>() is not null || go.GetComponent<car_AI>() is not null))
            .OrderBy(go => go.name, StringComparer.Ordinal)
            .ThenBy(go => go.transform.position.X).ThenBy(go => go.transform.position.Y).ThenBy(go => go.transform.position.Z)
            .ToList();
        foreach (var go in fighters)
        {
            var dm = go.GetComponent<DamageManager>();
            var car = go.GetComponent<car_AI>();
            h.Add(go.name); h.Add(go.tag); h.Add(go.transform.position); h.Add(go.transform.rotation);
            if (dm is not null) h.Add(dm.HP);
            if (car is not null) { h.Add(car.isAtack ? 1 : 0); h.Add(car.isAtackMove ? 1 : 0); }
            lines.Append(go.name).Append(' ').Append(go.transform.position).Append(' ').Append(dm?.HP).Append('\n');
        }
        var outcome = reg.ref_GameStatehandler!;
        h.Add(outcome.enemyCounter);
        h.Add(spawner.number_of_traffic); h.Add(spawner.kill_number_of_traffic);
        h.Add(reg.ref_spawner!.current_wave); h.Add(reg.ref_spawner!.currentIndex); h.Add(reg.ref_spawner!.currenttIndex);
        h.Add(reg.ref_PlayerHealth!.playerHealth);
        h.Add(cam.transform.rotation);
        h.Add(host.Time.time);
        lines.Append("kills ").Append(outcome.enemyCounter).Append(" health ").Append(reg.ref_PlayerHealth!.playerHealth);
        return (h.Value, outcome.enemyCounter, lines.ToString());
    }

    /// <summary>
    /// The digest of level 5 after 60 s with seed 777, as this version plays it. A change that
    /// moves it changes how a level plays: if that is meant, run this test, take the new value
    /// from its failure message, paste it here and say why in the commit message.
    /// </summary>
    // moved when ground wrecks became pooled: a reused wreck's fire keeps its particle seed, so
    // fewer draws from the game's random stream than when every wreck was built anew; moved again
    // when vehicles and soldiers became pooled and built at load: a reused enemy's particles keep
    // their seeds too, and the enemies' bodies are made in another order (Jitter meets pairs in
    // the order bodies were made); moved again when a reused vehicle stopped keeping the road
    // trigger of its last life (a reused armoured car halted at once, far out, at its alert)
    const ulong PinnedDigest = 0xA77B33DF5E8A2457UL;

    [Fact]
    public void The_same_seed_and_the_same_shots_give_the_same_level_after_60_seconds()
    {
        // a developer's preview settings in the shell would stage another battle
        using var clean = new PreviewVariablesCleared();
        var a = Play(level: 5, seconds: 60f, seed: 777);
        // the second run under another culture: the digest takes raw bits, never formatted text
        var b = WithCulture("de-DE", () => Play(level: 5, seconds: 60f, seed: 777));
        Assert.True(a.kills > 0, "the scripted shots hit nothing, so the run proves little:\n" + a.text);
        Assert.True(a.hash == b.hash, "runs differ:\n" + a.text + "\n---\n" + b.text);
        Assert.True(a.hash == PinnedDigest,
            $"level 5 plays differently from the pinned run: digest 0x{a.hash:X16}, pinned 0x{PinnedDigest:X16}\n" + a.text);
    }

    sealed class PreviewVariablesCleared : IDisposable
    {
        static readonly string[] Names =
        {
            BattlefieldPreview.ConvoyVariable, BattlefieldPreview.AlertVariable, BattlefieldPreview.EyeVariable,
            BattlefieldPreview.LookVariable, BattlefieldPreview.MissionVariable,
        };
        readonly string?[] _saved = new string?[Names.Length];

        public PreviewVariablesCleared()
        {
            for (int i = 0; i < Names.Length; i++)
            {
                _saved[i] = Environment.GetEnvironmentVariable(Names[i]);
                Environment.SetEnvironmentVariable(Names[i], null);
            }
        }

        public void Dispose()
        {
            for (int i = 0; i < Names.Length; i++) Environment.SetEnvironmentVariable(Names[i], _saved[i]);
        }
    }

    static T WithCulture<T>(string name, Func<T> run)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo culture;
        try { culture = System.Globalization.CultureInfo.GetCultureInfo(name); }
        catch (System.Globalization.CultureNotFoundException) { return run(); } // invariant-only runtime: nothing to vary
        System.Globalization.CultureInfo.CurrentCulture = culture;
        try { return run(); }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>FNV-1a over the raw bits of what is added, so any difference at all shows.</summary>
    sealed class HashCode64
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;
        void Byte(byte b) { Value ^= b; Value *= 1099511628211UL; }
        public void Add(int v) { for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i))); }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        public void Add(string s) { foreach (char c in s) Add(c); }
    }
}
