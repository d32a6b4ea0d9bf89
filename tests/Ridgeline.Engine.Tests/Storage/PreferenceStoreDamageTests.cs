/*
 * Runs the preference store against real files in a temporary folder and checks what it keeps when
 * its save is damaged, missing, of a newer version or blocked. Most tests write the main file, the
 * backup or both by hand before they open a host, because the store reads them as it starts. They
 * then look at the values, the load report, the log and the files left in the folder. Several go
 * on to step the host so that the store writes, and open a second host on the same folder: a
 * report of exactly "loaded" shows that the first one left a whole save.
 */
using System.Text;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Storage;

/// <summary>Saves that a hand edit, another version or the file system got at: what survives, what is kept aside, what is said.</summary>
public class PreferenceStoreDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random part gives each
    /// case its own folder and no case reads another's saves.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rl-prefs-dmg-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreDamageTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string MainFile => Path.Combine(_dir, PreferenceStore.FileName);
    string BackupFile => Path.Combine(_dir, PreferenceStore.BackupName);
    string[] Aside(string kind) => Directory.GetFiles(_dir, PreferenceStore.FileName + "." + kind + "-*");

    TestHost Host() => new(dataDirectory: _dir);

    /// <summary>
    /// The extra entry goes in straight after the last fixed one, so it must be empty or bring its
    /// own leading comma. Save("") gives a whole save with the two good entries that later checks
    /// look for.
    /// </summary>
    static string Save(string extraEntry, int version = 1) =>
        "{\"format\":\"ridgeline-prefs\",\"version\":" + version + ",\"entries\":{" +
        "\"TotalCoins\":{\"i\":5000},\"unlockedMissions\":{\"s\":\"1_7\"}" + extraEntry + "}}";

    /// <summary>
    /// Each case is valid JSON that fails as an entry: a number in quotes, 30000000000 which is
    /// above the int limit of 2147483647, a fraction for an int, two types at once, an unknown
    /// type, no type, an array, and a float given as text. The file still parses, so the loss must
    /// stay with MissilesCount.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":\"2\"}")]
    [InlineData("{\"i\":30000000000}")]
    [InlineData("{\"i\":2.5}")]
    [InlineData("{\"i\":1,\"s\":\"x\"}")]
    [InlineData("{\"q\":1}")]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("{\"f\":\"NaN\"}")]
    public void One_bad_entry_is_dropped_and_every_good_entry_kept(string bad)
    {
        File.WriteAllText(MainFile, Save(",\"MissilesCount\":" + bad));
        using (var h = Host())
        {
            Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
            Assert.Equal("1_7", h.Prefs.GetString("unlockedMissions"));
            Assert.False(h.Prefs.HasKey("MissilesCount"));
            Assert.True(h.Log.Contains("'MissilesCount'"), "the dropped entry is logged by name");
            Assert.Contains("dropped:1", h.Prefs.LoadReport);
            // the file as it was is kept beside
            Assert.Contains(bad, File.ReadAllText(Assert.Single(Aside("damaged"))));
            // No value is set before this step, yet the next host finds nothing to drop. Mending
            // the save therefore must not wait until the game changes a value.
            h.Step();
        }
        using var again = Host();
        Assert.Equal("loaded", again.Prefs.LoadReport);
        Assert.Equal(5000, again.Prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_dropped_entry_takes_the_last_good_value_from_the_backup()
    {
        File.WriteAllText(BackupFile, Save(",\"MissilesCount\":{\"i\":7}"));
        // The two files differ only in the quotes round the 7, so an int of 7 can come from
        // nowhere but the backup.
        File.WriteAllText(MainFile, Save(",\"MissilesCount\":{\"i\":\"7\"}"));
        using var h = Host();
        Assert.Equal(7, h.Prefs.GetInt("MissilesCount"));
        Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_whole_number_written_with_a_point_and_a_byte_order_mark_are_read()
    {
        var text = Save(",\"MedicPackCount\":{\"i\":5000.0}");
        File.WriteAllBytes(MainFile, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());
        using var h = Host();
        Assert.Equal("loaded", h.Prefs.LoadReport);
        Assert.Equal(5000, h.Prefs.GetInt("MedicPackCount"));
        Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
        Assert.Empty(Aside("damaged"));
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_absent_with_one_log_line()
    {
        File.WriteAllText(MainFile, Save(",\"TotalCash\":{\"s\":\"5000\"}"));
        using var h = Host();
        Assert.Equal(0, h.Prefs.GetInt("TotalCash"));
        Assert.Equal(-1, h.Prefs.GetInt("TotalCash", -1));
        // Two reads of the wrong type were made above, so a count of one shows that the line is
        // not repeated for the same key.
        Assert.Equal(1, h.Log.Recent().Count(l => l.Contains("'TotalCash' holds a string")));
        Assert.Equal("5000", h.Prefs.GetString("TotalCash"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_from_a_newer_version_is_kept_aside_untouched(bool withBackup)
    {
        string newer = Save(",\"NewThing\":{\"s\":\"x\"}", version: 99);
        File.WriteAllText(MainFile, newer);
        if (withBackup) File.WriteAllText(BackupFile, Save(""));
        using (var h = Host())
        {
            Assert.StartsWith("newer:99", h.Prefs.LoadReport);
            // The 5000 inside the newer save is not used. Without a backup the store has no coins
            // and gives 0; with one, the 5000 comes from there.
            Assert.Equal(withBackup ? 5000 : 0, h.Prefs.GetInt("TotalCoins"));
            Assert.NotNull(h.Prefs.NewerSaveKeptAt);
            // Two saves, because a save also puts the previous main file into the backup. The kept
            // copy has to lie outside that pair, or this rotation would overwrite it.
            h.Prefs.SetInt("TotalCoins", 1); h.Step();
            h.Prefs.SetInt("TotalCoins", 2); h.Step();
            Assert.Equal(newer, File.ReadAllText(h.Prefs.NewerSaveKeptAt!));
        }
        Assert.Equal(newer, File.ReadAllText(Assert.Single(Aside("newer"))));
        using var again = Host();
        Assert.Equal("loaded", again.Prefs.LoadReport);
        Assert.Null(again.Prefs.NewerSaveKeptAt);
    }

    [Fact]
    public void Every_save_leaves_a_backup_that_holds_the_previous_file()
    {
        using var h = Host();
        // There is no earlier main file at this point, so the next check asks that a backup exists
        // and not what it holds.
        h.Prefs.SetInt("n", 1); h.Step();
        Assert.True(File.Exists(BackupFile), "a backup from the first save on");
        for (int n = 2; n <= 4; n++)
        {
            string before = File.ReadAllText(MainFile);
            h.Prefs.SetInt("n", n); h.Step();
            Assert.Equal(before, File.ReadAllText(BackupFile));
        }
        Assert.Equal(4, h.Prefs.Sequence);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_beside_starts_from_the_backup()
    {
        File.WriteAllText(BackupFile, Save(""));
        using var h = Host();
        Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
        Assert.Contains("restored", h.Prefs.LoadReport);
    }

    public static TheoryData<string> Blocks => new() { "folder-is-a-file", "file-is-a-folder", "not-writable" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_store_that_cannot_be_written_says_why_and_where(string block)
    {
        string data = Path.Combine(_dir, "data");
        SaveProblem expected;
        string where;
        switch (block)
        {
            case "folder-is-a-file":
                File.WriteAllText(data, "x"); expected = SaveProblem.FolderIsFile; where = data; break;
            case "file-is-a-folder":
                Directory.CreateDirectory(Path.Combine(data, PreferenceStore.FileName));
                expected = SaveProblem.FileIsFolder; where = Path.Combine(data, PreferenceStore.FileName); break;
            default:
                // sysfs refuses new folders even to root
                if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/kernel")) return;
                // The folder does not exist, so the store has to create it and is refused. Where
                // sysfs is missing, the case has already returned and passes without a check.
                data = "/sys/ridgeline-test-" + Guid.NewGuid().ToString("N");
                expected = SaveProblem.FolderNotWritable; where = data; break;
        }
        using var h = new TestHost(dataDirectory: null);
        var store = new GameRuntime(new RuntimeOptions { DataDirectory = data, Log = h.Log, Clock = h.Clock }).Prefs;
        Assert.DoesNotContain("loaded", store.LoadReport);
        var seen = new List<SaveProblem>();
        store.WriteProblemChanged += (p, _) => seen.Add(p);
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(expected, store.WriteProblem);
        Assert.Equal(where, store.WriteProblemPath);
        Assert.True(store.IsDirty, "the values stay in memory to be written later");
        Assert.True(h.Log.Contains("Could not store preference value"));
        Assert.DoesNotContain(h.Log.Recent(), l => l.Contains("already exists"));
        // SetInt and Save together must raise the event once, so the list holds a single element.
        if (block == "not-writable") Assert.Equal(new[] { expected }, seen);
    }
    /// <summary>
    /// Makes files that no string could be encoded to. The text is encoded first and the marks are
    /// swapped for raw bytes afterwards, since a stray character put through the encoder would come
    /// out as valid UTF-8. With 0xE9 for the mark, "1@_5" becomes 31 E9 5F 35 in hex.
    /// </summary>
    static byte[] Bytes(string ascii, params (string mark, byte[] with)[] swaps)
    {
        var b = new List<byte>(Encoding.UTF8.GetBytes(ascii));
        foreach (var (mark, with) in swaps)
        {
            var m = Encoding.UTF8.GetBytes(mark);
            // Finds the first place where the mark stands and leaves later ones alone. A result of
            // -1 means the mark is absent and the text stays as it was, which is how the lone
            // surrogate cases pass through.
            int at = Enumerable.Range(0, b.Count - m.Length + 1).FirstOrDefault(i => b.Skip(i).Take(m.Length).SequenceEqual(m), -1);
            if (at < 0) continue;
            b.RemoveRange(at, m.Length);
            b.InsertRange(at, with);
        }
        return b.ToArray();
    }

    // "@" marks where a byte that is not UTF-8 goes; the backup holds "unlockedMissions" = "1_4",
    // which fills a dropped value (a name that does not read cannot be looked up there)
    [Theory]
    [InlineData("value-not-utf8", "\"unlockedMissions\":{\"s\":\"1@_5\"}", "unlockedMissions", "1_4")]
    [InlineData("key-not-utf8", "\"unlocked@Missions\":{\"s\":\"1_5\"}", "unlockedMissions", "absent")]
    [InlineData("value-lone-surrogate", "\"unlockedMissions\":{\"s\":\"1\\ud800_5\"}", "unlockedMissions", "1\uFFFD_5")]
    [InlineData("key-lone-surrogate", "\"Lang\\udc00\":{\"s\":\"x\\ud83d\\ude00\"}", "Lang\uFFFD", "x\uD83D\uDE00")]
    [InlineData("type-not-utf8", "\"unlockedMissions\":{\"@\":\"1_5\"}", "unlockedMissions", "1_4")]
    public void Text_that_is_not_utf8_or_whole_utf16_costs_only_its_entry(string name, string entry, string key, string expected)
    {
        _ = name;
        File.WriteAllText(BackupFile, "{\"format\":\"ridgeline-prefs\",\"entries\":{\"unlockedMissions\":{\"s\":\"1_4\"}}}");
        // In UTF-8 the byte 0xE9 must be followed by continuation bytes, and here plain ASCII
        // follows, so the text cannot be decoded. The entry under test sits between two good ones,
        // so a loss on either side would show.
        byte[] main = Bytes("{\"format\":\"ridgeline-prefs\",\"entries\":{\"TotalCoins\":{\"i\":5000}," + entry + ",\"MissilesCount\":{\"i\":3}}}", ("@", new byte[] { 0xE9 }));
        File.WriteAllBytes(MainFile, main);
        using (var h = Host())
        {
            Assert.StartsWith("loaded", h.Prefs.LoadReport);
            Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
            Assert.Equal(3, h.Prefs.GetInt("MissilesCount"));
            Assert.Equal(expected, h.Prefs.GetString(key, "absent"));
            // one line says what happened and where the file went
            var lines = h.Log.Recent().Where(l => l.Contains("Preference store '")).ToList();
            Assert.Contains("copied aside as", Assert.Single(lines));
            Assert.Equal(main, File.ReadAllBytes(Assert.Single(Aside("damaged"))));
            h.Step();
        }
        using var again = Host();
        Assert.Equal("loaded", again.Prefs.LoadReport);
        Assert.Equal(expected, again.Prefs.GetString(key, "absent"));
        Assert.Single(Aside("damaged"));
    }

    [Fact]
    public void A_damaged_main_file_and_a_backup_with_a_bad_byte_start_from_the_rest_of_the_backup()
    {
        File.WriteAllText(MainFile, "{\"format\":\"ridgeline-prefs\",\"entries\":{\"TotalCoins\":");
        File.WriteAllBytes(BackupFile, Bytes(Save(",\"Language\":{\"s\":\"Fran@ais\"}"), ("@", new byte[] { 0xE7 })));
        using var h = Host();
        Assert.Contains("restored", h.Prefs.LoadReport);
        Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
        Assert.False(h.Prefs.HasKey("Language"));
        Assert.True(h.Log.Contains("'Language' holds text that is not valid UTF-8"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_logged_as_left_in_place()
    {
        File.WriteAllText(MainFile, "not json");
        // the store's clock is fixed, so the name it would move the file to is known: a folder there stops the move
        Directory.CreateDirectory(MainFile + ".damaged-20260601-120000");
        using var h = Host();
        Assert.StartsWith("damaged:", h.Prefs.LoadReport);
        Assert.True(h.Log.Contains("could not be moved aside"));
        Assert.False(h.Log.Contains("moved aside to"));
    }

    [Fact]
    public void Temporaries_of_a_write_cut_short_are_removed_at_start()
    {
        File.WriteAllText(MainFile, Save(""));
        // One temporary is cut off and the other is a complete save. Both must go: being readable
        // does not spare a leftover, and the load still comes from the main file.
        File.WriteAllText(MainFile + ".tmp", "{\"format\":");
        File.WriteAllText(BackupFile + ".tmp", Save(""));
        using var h = Host();
        Assert.Equal("loaded", h.Prefs.LoadReport);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_backup_step_that_fails_leaves_no_temporary_behind()
    {
        File.WriteAllText(MainFile, Save(""));
        Directory.CreateDirectory(BackupFile); // the backup cannot be renamed into place
        using var h = Host();
        h.Prefs.SetInt("TotalCoins", 6000);
        h.Prefs.Save();
        Assert.Equal(SaveProblem.WriteFailed, h.Prefs.WriteProblem);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        // The main file still has the old 5000, so the backup step has to come before the main
        // file is replaced, and its failure has to stop the save. In the other order the old save
        // would be gone with no copy of it.
        Assert.Contains("5000", File.ReadAllText(MainFile));
    }

    public static TheoryData<string> Odd => new(OddFiles.Kinds);

    [Theory]
    [MemberData(nameof(Odd))]
    public async Task Something_other_than_a_file_in_place_of_the_save_is_refused_and_play_goes_on_from_the_backup(string kind)
    {
        File.WriteAllText(BackupFile, Save(""));
        if (!OddFiles.Make(kind, MainFile)) return;
        // Opening something that is not a plain file, a pipe for one, can block for ever. The work
        // runs on another thread so that the wait below can give up after 20 seconds and fail the
        // test.
        var read = Task.Run(() =>
        {
            using var h = Host();
            Assert.Contains("restored", h.Prefs.LoadReport);
            Assert.Equal(5000, h.Prefs.GetInt("TotalCoins"));
            Assert.True(h.Log.Contains(", not a file"), "a sentence says what stands there");
            h.Prefs.SetInt("TotalCoins", 6000);
            h.Step();
        });
        await read.WaitAsync(TimeSpan.FromSeconds(20)); // the start does not hang
        // Reading 6000 as "loaded" shows that the save above put a real file where the odd thing
        // stood.
        using var again = Host();
        Assert.Equal("loaded", again.Prefs.LoadReport);
        Assert.Equal(6000, again.Prefs.GetInt("TotalCoins"));
    }
}
