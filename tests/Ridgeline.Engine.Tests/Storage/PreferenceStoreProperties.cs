/*
 * Checks the preference store with generated input: values of mixed types must survive a restart,
 * and a save made of damaged or random bytes must open and be written back whole. Both properties
 * work in a new temporary folder for each case, open a first host, step it so that the store
 * writes, dispose it, and compare what a second host reads. The generators supply the entries and
 * the bytes, and Held turns a store into plain text per key for the second property. The fixed
 * replay seeds make a run repeat the same cases.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>Whatever keys and values the game stores come back after a restart, with their types.</summary>
public class PreferenceStoreProperties
{
    public abstract record Entry(string Key);
    public sealed record IntEntry(string Key, int Value) : Entry(Key);
    public sealed record FloatEntry(string Key, float Value) : Entry(Key);
    public sealed record TextEntry(string Key, string Value) : Entry(Key);

    /// <summary>
    /// The fixed names turn up often enough for a key to be stored twice, also with another type.
    /// The rest cover the empty key, text beyond ASCII, characters that JSON has to escape, and a
    /// surrogate pair.
    /// </summary>
    static Gen<string> Text =>
        Gen.OneOf(
            ArbMap.Default.GeneratorFor<string>().Where(s => s is not null),
            Gen.Elements("TotalCoins", "Level_1_Win", "unlockedMissions", "", "ü\u00e9中文", "a\"b\\c", "\u0000\t\n", "\uD83D\uDE00"));

    static Gen<Entry> OneEntry =>
        Gen.OneOf(
            Gen.Zip(Text, ArbMap.Default.GeneratorFor<int>()).Select(t => (Entry)new IntEntry(t.Item1, t.Item2)),
            Gen.Zip(Text, ArbMap.Default.GeneratorFor<float>().Where(float.IsFinite)).Select(t => (Entry)new FloatEntry(t.Item1, t.Item2)),
            Gen.Zip(Text, Text).Select(t => (Entry)new TextEntry(t.Item1, t.Item2)));

    [Property(MaxTest = 60, Replay = "(1188128283,297543513)")]
    public Property Every_value_survives_a_restart_with_its_type() =>
        Prop.ForAll(Gen.ListOf(OneEntry).ToArbitrary(), entries =>
        {
            string dir = Path.Combine(Path.GetTempPath(), "rl-prefs-prop-" + Guid.NewGuid().ToString("N"));
            try
            {
                // A key that comes twice keeps its last entry, type included, so the store must
                // let a later set replace an earlier value of another type.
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
                    h.Step();
                }
                using var again = new TestHost(dataDirectory: dir);
                if (again.Prefs.LoadReport != (expected.Count == 0 ? "fresh" : "loaded")) return false;
                if (again.Prefs.Count != expected.Count) return false;
                foreach (var e in expected.Values)
                {
                    // An absent key must not pass for a stored value. HoldsInt is asked first
                    // because GetInt gives 0 by default, the float default is NaN, which no
                    // generated value is, and the text default differs from the empty string.
                    // Texts are compared in the form that Storable gives.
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
    /// <summary>
    /// Keep escaped quotes out of these texts: InText takes a position as inside a text when an odd
    /// number of quotes comes before it. In {"format" position 2 follows the opening quote and is
    /// left out, 3 to 8 are taken, and at 9 the count is even again.
    /// </summary>
    static readonly byte[] GoodSave = System.Text.Encoding.UTF8.GetBytes(
        "{\"format\":\"ridgeline-prefs\",\"version\":1,\"sequence\":4,\"entries\":{\"TotalCoins\":{\"i\":5000}," +
        "\"unlockedMissions\":{\"s\":\"1_5\"},\"Language\":{\"s\":\"Fran\u00e7ais \\ud83d\\ude00\"},\"WinLostRatio_Level_1\":{\"f\":0.5}}}");

    static readonly byte[][] Splices =
    {
        new byte[] { 0xE9 }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0xFF },
        "\\ud800"u8.ToArray(), "\\udfff\\ud800"u8.ToArray(), "\\u00"u8.ToArray(), "\""u8.ToArray(), "\\"u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray(), new byte[] { 0 },
    };

    // places inside the save's names and texts, where a stray byte leaves the JSON whole
    static readonly int[] InText = Enumerable.Range(1, GoodSave.Length - 1)
        .Where(i => GoodSave.Take(i).Count(c => c == (byte)'"') % 2 == 1 && GoodSave[i - 1] != (byte)'"').ToArray();

    /// <summary>A good save with a few bytes spliced in, replaced or cut (often inside a text), or bytes of no form at all.</summary>
    static Gen<byte[]> DamagedSave =>
        Gen.OneOf(
            ArbMap.Default.GeneratorFor<byte[]>().Where(b => b is not null),
            Gen.Choose(1, 3).SelectMany(n => Gen.ArrayOf(Gen.Zip(Gen.Zip(Gen.OneOf(Gen.Elements(InText), Gen.Choose(0, GoodSave.Length)), Gen.Choose(0, Splices.Length + 1)), ArbMap.Default.GeneratorFor<byte>()), n))
                .Select(edits =>
                {
                    var b = new List<byte>(GoodSave);
                    foreach (var ((at, what), any) in edits)
                    {
                        // An earlier edit may have cut the list short, so the position is brought
                        // back to its end. There are 13 splices: 0 to 12 insert one, 13 replaces a
                        // byte if there is one, and 14 cuts off the rest.
                        int i = Math.Min(at, b.Count);
                        if (what < Splices.Length) b.InsertRange(i, Splices[what]);
                        else if (what == Splices.Length) { if (i < b.Count) b[i] = any; }
                        else b.RemoveRange(i, b.Count - i);
                    }
                    return b.ToArray();
                }));

    /// <summary>What the store holds, as text per key, so two opens can be compared.</summary>
    static Dictionary<string, string> Held(PreferenceStore p)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // The leading letter keeps the types apart, so an int 1 and a text "1" do not compare
        // equal. The "R" format and the invariant culture give a float the same digits wherever
        // the test runs.
        foreach (var k in p.Keys)
            d[k] = p.HoldsInt(k) ? "i" + p.GetInt(k) : p.GetString(k, "\u0001") is var s && s != "\u0001" ? "s" + s : "f" + p.GetFloat(k).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return d;
    }

    [Property(MaxTest = 150, Replay = "(917263541,297543513)")]
    public Property Any_bytes_in_the_save_open_without_a_throw_and_are_written_back_clean() =>
        Prop.ForAll(DamagedSave.ToArbitrary(), bytes =>
        {
            string dir = Path.Combine(Path.GetTempPath(), "rl-prefs-bytes-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), bytes);
                Dictionary<string, string> first;
                using (var h = new TestHost(dataDirectory: dir))
                {
                    first = Held(h.Prefs);
                    // Gives the store something to write even when the bytes held nothing to mend.
                    // It comes after Held, so the new key is added to the expected entries by
                    // hand.
                    h.Prefs.SetInt("probe", 1);
                    h.Step();
                }
                using var again = new TestHost(dataDirectory: dir);
                // whatever the first open kept is what the next one reads, from a file with nothing left to mend
                first["probe"] = "i1";
                var second = Held(again.Prefs);
                return (again.Prefs.LoadReport == "loaded").Label("report " + again.Prefs.LoadReport)
                    .And((second.Count == first.Count && first.All(kv => second.TryGetValue(kv.Key, out var v) && v == kv.Value)).Label("same entries"));
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        });
}
