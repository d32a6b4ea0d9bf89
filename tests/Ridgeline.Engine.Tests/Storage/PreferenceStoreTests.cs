/*
 * Covers how the preference store saves, reloads and recovers its file. Each test works in a
 * directory of its own, and opening another TestHost on that directory plays the part of a
 * restart. Values are set through Prefs, a Step writes them, and the tests then look at the files
 * or at a later host. The damage tests overwrite the main file between two hosts and expect the
 * backup to take over.
 */
using System.Text;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID keeps cases from seeing each
    /// other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The directory must exist before any host does, because one test writes its broken files
    /// first.
    /// </summary>
    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string MainFile => Path.Combine(_dir, PreferenceStore.FileName);
    /// <summary>
    /// This pattern must not match a damaged backup: one test has both kinds and expects a single
    /// match here.
    /// </summary>
    string[] DamagedFiles => Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");

    TestHost Host() => new(dataDirectory: _dir);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using (var h = Host())
        {
            h.Prefs.SetInt("coins", 1500);
            h.Prefs.SetFloat("volume", 0.25f);
            h.Prefs.SetString("unlockedMissions", "1_7");
            h.Step();
        }
        using var again = Host();
        Assert.Equal(1500, again.Prefs.GetInt("coins"));
        Assert.Equal(0.25f, again.Prefs.GetFloat("volume"));
        Assert.Equal("1_7", again.Prefs.GetString("unlockedMissions"));
        // a key read as another type gives the default
        Assert.Equal(9, again.Prefs.GetInt("volume", 9));
        Assert.Equal("d", again.Prefs.GetString("coins", "d"));
    }

    [Fact]
    public void A_changed_key_is_on_disk_at_the_end_of_the_frame()
    {
        using var h = Host();
        h.Prefs.SetInt("x", 1);
        // Setting a value changes memory only; the file appears with the step.
        Assert.False(File.Exists(MainFile));
        h.Step();
        Assert.Contains("\"x\"", File.ReadAllText(MainFile));
        h.Prefs.SetInt("x", 2);
        // The second save moves the file holding 1 to the backup name, so the backup lags one save
        // behind.
        h.Step();
        // the previous good copy is kept
        Assert.Contains("\"i\": 1", File.ReadAllText(Path.Combine(_dir, PreferenceStore.BackupName)));
        // No temporary file may be left once a save is complete.
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_persist()
    {
        using (var h = Host())
        {
            h.Prefs.SetInt("a", 1); h.Prefs.SetInt("b", 2);
            h.Step();
            h.Prefs.DeleteKey("a");
            Assert.False(h.Prefs.HasKey("a"));
            h.Step();
        }
        // A reopened store proves that the deletion of "a" was saved, and that "b" was left alone.
        using (var h = Host())
        {
            Assert.False(h.Prefs.HasKey("a"));
            Assert.Equal(2, h.Prefs.GetInt("b"));
            h.Prefs.DeleteAll();
            h.Step();
        }
        using var last = Host();
        Assert.Equal(0, last.Prefs.Count);
    }

    /// <summary>
    /// Each name selects a case in the switch below. "empty" has no case of its own and lands in
    /// the default, as would a new name added without one.
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "truncated", "random", "wrongtype", "huge", "notjson", "empty",
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_moved_aside_and_the_last_good_copy_is_used(string damage)
    {
        using (var h = Host())
        {
            h.Prefs.SetInt("coins", 100); h.Step();
            h.Prefs.SetInt("coins", 200); h.Step();   // backup now holds 100, main 200
        }
        // The host is disposed by now, so the text read here is the finished save and can be
        // damaged without being overwritten.
        string good = File.ReadAllText(MainFile);
        switch (damage)
        {
            case "truncated": File.WriteAllText(MainFile, good[..(good.Length / 2)]); break;
            case "random":
                // The seed keeps the bytes the same on every run.
                var bytes = new byte[4096]; new Random(3).NextBytes(bytes); File.WriteAllBytes(MainFile, bytes); break;
            // The result is still valid JSON, so only a check of the value's type can reject it.
            // The replacement depends on the exact spacing of the saved text; if that changed, the
            // file would stay good and the test would read 200.
            case "wrongtype": File.WriteAllText(MainFile, good.Replace("\"i\": 200", "\"i\": \"two hundred\"")); break;
            case "huge":
                // One byte over the limit is enough to be refused, and SetLength gets there
                // without writing the content.
                using (var fs = File.Create(MainFile)) fs.SetLength(PreferenceStore.MaxFileBytes + 1); break;
            case "notjson": File.WriteAllText(MainFile, "coins=200\n"); break;
            default: File.WriteAllText(MainFile, ""); break;
        }
        using var after = Host();
        // 100 is the value from the save before last, which shows that the backup was read.
        Assert.Equal(100, after.Prefs.GetInt("coins"));
        Assert.Single(DamagedFiles);
        Assert.True(after.Log.Contains("damaged"));
        after.Step();
        // A further host on the same directory must also find 100, so the recovery holds for the
        // next start as well.
        Assert.Equal(100, Host2Read());
    }

    int Host2Read()
    {
        using var h = Host();
        return h.Prefs.GetInt("coins");
    }

    [Fact]
    public void With_no_good_copy_the_game_starts_fresh_and_keeps_both_bad_files()
    {
        // With both copies unreadable there is nothing to fall back on, so the store starts empty
        // but sets each bad file aside under its own name.
        File.WriteAllText(MainFile, "{ broken");
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.BackupName), "also broken");
        using var h = Host();
        Assert.Equal(0, h.Prefs.Count);
        Assert.Single(DamagedFiles);
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.BackupName + ".damaged-*"));
        Assert.Contains("fresh", h.Prefs.LoadReport);
    }

    [Fact]
    public void Non_finite_floats_are_refused()
    {
        using var h = Host();
        h.Prefs.SetFloat("f", float.NaN);
        Assert.False(h.Prefs.HasKey("f"));
    }
}
