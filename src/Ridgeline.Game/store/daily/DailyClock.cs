using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The wall-clock times of the daily features, read through the engine's clock and stored in
/// forms that do not depend on the machine's culture: the spin and the tasks keep the date-time's
/// 64-bit binary form as signed decimal text, the login gift a round-trip ISO text.
/// A stored time later than now (a clock set back, a damaged save) counts as now, so a player
/// waits at most one waiting period from the moment it is noticed.
/// </summary>
public static class DailyClock
{
    public static DateTime Now(GameRuntime rt) => rt.Clock.LocalNow;

    public static string ToBinaryText(DateTime t) => t.ToBinary().ToString(CultureInfo.InvariantCulture);

    public static bool TryParseBinaryText(string? text, out DateTime t)
    {
        t = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bin)) return false;
        try { t = DateTime.FromBinary(bin); return true; }
        catch (ArgumentException) { return false; }
    }

    public static string ToRoundTripText(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseRoundTripText(string? text, out DateTime t)
    {
        t = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out t);
    }

    /// <summary>
    /// The stored time, or now when it lies in the future; in that case the store is rewritten
    /// with now (through <paramref name="rewrite"/>) and the fact logged once.
    /// </summary>
    public static DateTime NotLaterThanNow(GameRuntime rt, DateTime stored, string key, Action<DateTime> rewrite)
    {
        var now = Now(rt);
        if (stored <= now) return stored;
        rt.Log.WarnOnce("future:" + key, $"Stored time \"{key}\" lies in the future ({stored:o}); the wait counts from now.");
        rewrite(now);
        return now;
    }

    /// <summary>Logs a stored value that cannot be used, once per key and value.</summary>
    public static void Bad(GameRuntime rt, string key, string value, string readAs) =>
        rt.Log.WarnOnce("bad:" + key + ":" + value, $"Stored \"{key}\" = \"{value}\" cannot be used; reading it as {readAs}.");
}
