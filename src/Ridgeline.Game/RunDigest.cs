using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Player;
using Ridgeline.Game.Rescue;

namespace Ridgeline.Game;

/// <summary>
/// A fingerprint of a running game: game time, the random stream, the player (health, armour,
/// view), the kills, the coins and every living fighter's place, turn and hit points, in the
/// runtime's own object order. Two runs with the same seed, build, frame times and inputs must
/// give the same value at the same frame; the first value that differs says when they parted.
/// </summary>
public static class RunDigest
{
    /// <summary>What a run stands at, for a line on the console and for comparing two runs.</summary>
    public readonly record struct Summary(ulong digest, string outcome, int kills, int health, int coins, float seconds, int frames)
    {
        public override string ToString() => FormattableString.Invariant(
            $"{outcome}, {kills} kills, health {health}, {coins} coins, {seconds:0.00} s of game time in {frames} frames, digest {digest:X16}");
    }

    public static ulong Of(GameRuntime rt) => Walk(rt, null);

    /// <summary>What the digest is made of, one line per part, to find where two runs part.</summary>
    public static string Describe(GameRuntime rt)
    {
        var text = new System.Text.StringBuilder();
        Walk(rt, text);
        return text.ToString();
    }

    static ulong Walk(GameRuntime rt, System.Text.StringBuilder? text)
    {
        var h = new Fnv();
        var t = rt.Time;
        h.Add(t.frameCount);
        h.Add(t.time);
        h.Add(t.unscaledTime);
        h.Add(t.timeScale);
        var (s0, s1, s2, s3) = rt.Random.State;
        h.Add((int)s0); h.Add((int)s1); h.Add((int)s2); h.Add((int)s3);
        h.Add(rt.Prefs.GetInt(PrefKeys.TotalCoins, 0));
        h.Add(rt.Scenes.activeSceneName);
        text?.Append(FormattableString.Invariant($"frame {t.frameCount} time {t.time} {t.unscaledTime} x{t.timeScale} random {s0:X8}{s1:X8}{s2:X8}{s3:X8} coins {rt.Prefs.GetInt(PrefKeys.TotalCoins, 0)}\n"));
        var objects = rt.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var dm = go.GetComponent<DamageManager>();
            var car = go.GetComponent<car_AI>();
            var player = go.GetComponent<PlayerHealth>();
            var state = go.GetComponent<GameStateHandler>();
            var heli = go.GetComponent<HeliController>();
            var rescue = go.GetComponent<SceneController>();
            if (dm is null && car is null && player is null && state is null && heli is null && rescue is null) continue;
            h.Add(go.name); h.Add(go.tag);
            h.Add(go.transform.position); h.Add(go.transform.rotation);
            if (dm is not null) h.Add(dm.HP);
            if (car is not null) { h.Add(car.isAtack ? 1 : 0); h.Add(car.isAtackMove ? 1 : 0); }
            if (player is not null) { h.Add(player.playerHealth); h.Add(player.playerShield); h.Add(player.player_isAlive ? 1 : 0); }
            if (text is not null)
                text.Append(FormattableString.Invariant($"{go.name} {go.tag} {go.transform.position} {go.transform.rotation} hp {dm?.HP} health {player?.playerHealth}/{player?.playerShield} kills {state?.enemyCounter} attack {car?.isAtack}/{car?.isAtackMove} view {state?.ref_cam?.transform.position} {state?.ref_cam?.transform.rotation} {state?.ref_cam?.fieldOfView}\n"));
            if (rescue is not null) { h.Add(rescue.hits); h.Add(rescue.remainingTime); h.Add((rescue.isGameStarted ? 1 : 0) | (rescue.isGameOver ? 2 : 0) | (rescue.isGameCompleted ? 4 : 0)); }
            if (state is not null)
            {
                h.Add(state.enemyCounter); h.Add(state.canCall ? 1 : 0);
                if (state.ref_cam is { } cam && !cam.IsDestroyed) { h.Add(cam.transform.position); h.Add(cam.transform.rotation); h.Add(cam.fieldOfView); }
            }
        }
        return h.Value;
    }

    /// <summary>The digest with what a player reads off the end screen.</summary>
    public static Summary Summarise(GameRuntime rt)
    {
        var state = rt.FindObjectOfType<GameStateHandler>();
        var health = rt.FindObjectOfType<PlayerHealth>();
        return new Summary(Of(rt), Outcome(rt), state?.enemyCounter ?? 0, health?.playerHealth ?? 0,
            rt.Prefs.GetInt(PrefKeys.TotalCoins, 0), rt.Time.time, rt.Time.frameCount);
    }

    /// <summary>"won" or "lost" once the level's end panel shows, else "playing" (or "in menus" off the battlefield).</summary>
    public static string Outcome(GameRuntime rt) => Outcome(Ends(rt));

    /// <summary>What tells how the level on screen ends: the battlefield's controls or the rescue's clock; null in the menus.</summary>
    public static Component? Ends(GameRuntime rt) => (Component?)rt.FindObjectOfType<InGameclicks>() ?? rt.FindObjectOfType<SceneController>();

    /// <summary>The outcome as <paramref name="ends"/> (from <see cref="Ends"/>) tells it.</summary>
    public static string Outcome(Component? ends)
    {
        if (ends is SceneController rescue && !rescue.IsDestroyed)
            return rescue.isGameCompleted ? "won" : rescue.isGameOver ? "lost" : "playing";
        if (ends is not InGameclicks clicks || clicks.IsDestroyed) return "in menus";
        if (clicks.LevelComplete is { } won && won.activeSelf) return "won";
        if ((clicks.Continue_GameOverpanel is { } offer && offer.activeSelf) || (clicks.GameOverPanel is { } over && over.activeSelf)) return "lost";
        return "playing";
    }

    /// <summary>True once the level on screen is won or lost.</summary>
    public static bool LevelEnded(GameRuntime rt) => Outcome(rt) is "won" or "lost";

    /// <summary>FNV-1a over raw bits, so any difference at all shows and no culture enters.</summary>
    struct Fnv
    {
        public Fnv() { }
        public ulong Value { get; private set; } = 14695981039346656037UL;
        void Byte(byte b) { Value ^= b; Value *= 1099511628211UL; }
        public void Add(int v) { for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i))); }
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        public void Add(string s) { foreach (char c in s) Add(c); }
    }
}
