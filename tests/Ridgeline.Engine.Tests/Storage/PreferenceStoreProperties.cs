/*
 * Checks with random data that a preference store gives back what was written after a restart.
 * Text and OneEntry build lists of int, float and text entries, and the property writes each list
 * through one TestHost, then opens a second host on the same directory. A dictionary filled during
 * the writes holds the expected end state, which is compared with the reloaded store. The first
 * host has to step a frame and be disposed before the second one opens.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>Whatever keys and values the game stores come back after a restart, with their types.</summary>
public class PreferenceStoreProperties
{
    /// <summary>
    /// The record type stands for the stored type, so the comparison after the restart can tell an
    /// int entry from a float or text entry under the same key.
    /// </summary>
    public abstract record Entry(string Key);
    public sealed record IntEntry(string Key, int Value) : Entry(Key);
    public sealed record FloatEntry(string Key, float Value) : Entry(Key);
    public sealed record TextEntry(string Key, string Value) : Entry(Key);

    /// <summary>
    /// Fixed picks sit beside random strings so that the empty string, quotes, control characters
    /// and a surrogate pair turn up often. Repeated picks also make keys collide, which exercises
    /// overwriting.
    /// </summary>
    static Gen<string> Text =>
        Gen.OneOf(
            ArbMap.Default.GeneratorFor<string>().Where(s => s is not null),
            Gen.Elements("TotalCoins", "Level_1_Win", "unlockedMissions", "", "ü\u00e9中文", "a\"b\\c", "\u0000\t\n", "\uD83D\uDE00"));

    /// <summary>
    /// Floats are limited to finite ones: a refused NaN would still be counted in the expected
    /// entries.
    /// </summary>
    static Gen<Entry> OneEntry =>
        Gen.OneOf(
            Gen.Zip(Text, ArbMap.Default.GeneratorFor<int>()).Select(t => (Entry)new IntEntry(t.Item1, t.Item2)),
            Gen.Zip(Text, ArbMap.Default.GeneratorFor<float>().Where(float.IsFinite)).Select(t => (Entry)new FloatEntry(t.Item1, t.Item2)),
            Gen.Zip(Text, Text).Select(t => (Entry)new TextEntry(t.Item1, t.Item2)));

    /// <summary>
    /// The fixed replay seed makes each run try the same 60 lists.
    /// </summary>
    [Property(MaxTest = 60, Replay = "(1188128283,297543513)")]
    public Property Every_value_survives_a_restart_with_its_type() =>
        Prop.ForAll(Gen.ListOf(OneEntry).ToArbitrary(), entries =>
        {
            string dir = Path.Combine(Path.GetTempPath(), "rl-prefs-prop-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The last write to a key wins, even when it changes the type, so this map is also
                // keyed ordinally and overwritten.
                var expected = new Dictionary<string, Entry>(StringComparer.Ordinal);
                using (var h = new TestHost(dataDirectory: dir))
                {
                    foreach (var e in entries)
                    {
                        switch (e)
                        {
                            case IntEntry i: h.Prefs.SetInt(i.Key, i.Value); break;
                            case FloatEntry f: h.Prefs.SetFloat(f.Key, f.Value); break;
                            case TextEntry t: h.Prefs.SetString(t.Key, t.Value); break;
                        }
                        expected[e.Key] = e;
                    }
                    // Changes reach the disk at the end of a frame, so this step does the saving.
                    h.Step();
                }
                using var again = new TestHost(dataDirectory: dir);
                // An empty list saves nothing to load, hence "fresh".
                if (again.Prefs.LoadReport != (expected.Count == 0 ? "fresh" : "loaded")) return false;
                if (again.Prefs.Count != expected.Count) return false;
                foreach (var e in expected.Values)
                {
                    // The defaults passed here can't pass for a stored value: NaN never equals a
                    // finite float. Text is compared in its Storable form, since that is what the
                    // store keeps.
                    bool same = e switch
                    {
                        IntEntry i => again.Prefs.HoldsInt(i.Key) && again.Prefs.GetInt(i.Key) == i.Value,
                        FloatEntry f => again.Prefs.GetFloat(f.Key, float.NaN).Equals(f.Value),
                        TextEntry t => again.Prefs.GetString(t.Key, "\u0001absent") == PreferenceStore.Storable(t.Value),
                        _ => false,
                    };
                    if (!same) return false;
                }
                return true;
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        });
}
