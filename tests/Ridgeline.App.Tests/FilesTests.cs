/*
 * Checks the settings file, the settings holder inside a running game, and the run log folder,
 * with each file test working in a TempDir of its own. The settings tests write a file by hand or
 * through Save, load it with SettingsFile, and compare the values, the log lines and what then
 * lies in the folder. They tell damage apart from refusal: a damaged file is copied or moved aside
 * and replaced by usable values, while one that cannot be read stays untouched and changes go to a
 * second file beside it. Times are passed in, so tests that check a timestamped name can fix it.
 */
using Ridgeline.Engine;

namespace Ridgeline.App.Tests;

/// <summary>
/// The folder exists from construction until Dispose, and the GUID in its name keeps tests running
/// side by side apart. Dispose swallows only IOException, so a leftover open file does not fail a
/// test, but any other error does.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ridgeline-app-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class SettingsFileTests
{
    [Fact]
    public void SavedSettingsComeBackTheSame()
    {
        using var dir = new TempDir();
        var log = new EngineLog();
        // The folder "sub" does not exist yet, so Save has to create it.
        var file = new SettingsFile(Path.Combine(dir.Path, "sub", "settings.json"), log);
        var s = new GameSettings
        {
            windowMode = WindowMode.Fullscreen, width = 1600, height = 900, vsync = false, frameCap = 90,
            masterVolume = 0.7f, musicVolume = 0.3f, effectsVolume = 0.9f, mouseSensitivity = 2.5f,
            invertY = true, fieldOfView = 75f, uiScale = 1.25f,
            noAds = true, interstitialIntervalSeconds = 120f, pauseOnFocusLoss = false, captions = true, colorBlindMode = true,
            keyBindings = { ["Fire"] = "F" }, padBindings = { ["Zoom"] = "LeftShoulder" },
        };
        Assert.True(file.Save(s));
        var back = file.Load(DateTime.Now);
        // Comparing the serialized text covers the key and pad bindings and the nested online
        // block in one step, without a list of members here that must grow with the class.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(s), System.Text.Json.JsonSerializer.Serialize(back));
        Assert.Contains("\"Fullscreen\"", File.ReadAllText(file.Path)); // readable by a person
        Assert.False(File.Exists(file.Path + ".tmp"));
    }

    [Fact]
    public void ABorderlessWindowAndBindingsAreReadFromAHandWrittenFile()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(path, "{ \"windowMode\": \"Borderless\", \"keyBindings\": { \"Fire\": \"G\" }, \"noAds\": true }");
        var s = new SettingsFile(path, new EngineLog()).Load(DateTime.Now);
        Assert.Equal(WindowMode.Borderless, s.windowMode);
        Assert.Equal("G", s.keyBindings["Fire"]);
        Assert.True(s.noAds);
        Assert.True(s.pauseOnFocusLoss);                  // left out: the default
    }

    [Fact]
    public void MissingFileGivesDefaults()
    {
        using var dir = new TempDir();
        var s = new SettingsFile(Path.Combine(dir.Path, "settings.json"), new EngineLog()).Load(DateTime.Now);
        Assert.Equal((1280, 720, WindowMode.Windowed), (s.width, s.height, s.windowMode));
    }

    /// <summary>
    /// The cases are a truncated object, text that is no JSON, and two valid JSON documents, an
    /// array and null, whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 1600, ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void ADamagedFileIsKeptAsideAndDefaultsAreUsed(string text)
    {
        using var dir = new TempDir();
        var log = new EngineLog();
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(path, text);
        // The fixed time makes the name of the file put aside predictable: 4 March 2026, 05:06:07
        // gives the suffix 20260304-050607.
        var s = new SettingsFile(path, log).Load(new DateTime(2026, 3, 4, 5, 6, 7));
        Assert.Equal(1280, s.width);
        Assert.False(File.Exists(path));
        string aside = Path.Combine(dir.Path, "settings.json.damaged-20260304-050607");
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Single(log.Recent(), l => l.Contains("settings.json.damaged-20260304-050607"));
    }

    [Theory]
    [InlineData("\"fieldOfView\": \"wide\"", "fieldOfView")]
    [InlineData("\"masterVolume\": \"loud\"", "masterVolume")]
    [InlineData("\"windowMode\": \"Sideways\"", "windowMode")]
    [InlineData("\"keyBindings\": [1]", "keyBindings")]
    [InlineData("\"online\": { \"geoIpUrl\": 5, \"adsSettingsUrl\": \"http://127.0.0.1:9/a.xml\" }", "online.geoIpUrl")]
    public void OneValueThatDoesNotFitResetsOnlyItself(string bad, string name)
    {
        using var dir = new TempDir();
        var log = new EngineLog();
        string path = Path.Combine(dir.Path, "settings.json");
        // Good values stand both before and after the bad one, so the test shows that reading goes
        // on past it and keeps what follows.
        string text = "{ \"width\": 1600, " + bad + ", \"padBindings\": { \"Fire\": \"A\" }, \"online\": { \"moreGamesUrl\": \"http://127.0.0.1:9/c.xml\" }, \"invertY\": true }";
        // When the bad value is itself in an "online" block, the standard block is cut out, so
        // that the key does not appear twice in one object.
        text = text.Replace(", \"online\": { \"moreGamesUrl\": \"http://127.0.0.1:9/c.xml\" }", bad.StartsWith("\"online\"") ? "" : ", \"online\": { \"moreGamesUrl\": \"http://127.0.0.1:9/c.xml\" }");
        File.WriteAllText(path, text);
        var s = new SettingsFile(path, log).Load(new DateTime(2026, 3, 4, 5, 6, 7));
        var defaults = new GameSettings();
        Assert.Equal((1600, true, "A"), (s.width, s.invertY, s.padBindings["Fire"]));
        // In each case one of these is the damaged member and the others were never in the file,
        // so all four must equal the defaults. The damaged keyBindings case is covered by the log
        // line that names it.
        Assert.Equal((defaults.fieldOfView, defaults.masterVolume, defaults.windowMode, defaults.online.geoIpUrl), (s.fieldOfView, s.masterVolume, s.windowMode, s.online.geoIpUrl));
        if (bad.StartsWith("\"online\"")) Assert.Equal("http://127.0.0.1:9/a.xml", s.online.adsSettingsUrl);
        else Assert.Equal("http://127.0.0.1:9/c.xml", s.online.moreGamesUrl);
        Assert.Single(log.Recent(), l => l.Contains($"'{name}'"));
        // the file as it was is copied aside once, and written again without the value
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir.Path, "settings.json.damaged-20260304-050607")));
        // The second load is given a later time. Had the rewritten file still held the bad value,
        // another copy would appear with the suffix 20260304-050700 and the count below would be
        // two.
        var again = new SettingsFile(path, log).Load(new DateTime(2026, 3, 4, 5, 7, 0));
        Assert.Equal(1600, again.width);
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.damaged-*"));
    }

    /// <summary>
    /// Builds a reader that reports one path as unreadable and passes every other path on to
    /// SafeFile. The file beside the settings therefore still reads normally, and no real file
    /// permissions are needed to act out the refusal.
    /// </summary>
    static SettingsFile.Reader Refused(string path) => (string p, long max, out byte[] bytes, out string why) =>
    {
        if (p == path) { bytes = Array.Empty<byte>(); why = "Access to the path is denied."; return FileReadStatus.Unreadable; }
        return SafeFile.TryReadAll(p, max, out bytes, out why);
    };

    [Fact]
    public void AFileThatCannotBeReadIsNeverWrittenOverAndChangesGoBeside()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        File.WriteAllText(path, "{ \"fieldOfView\": 80, \"keyBindings\": { \"Fire\": \"G\" } }");
        byte[] before = File.ReadAllBytes(path);
        var log = new EngineLog();
        var file = new SettingsFile(path, log, Refused(path));
        var s = file.Load(DateTime.Now);
        // 60 is the default; the 80 in the file was never seen, because the reader refused it.
        Assert.Equal(60f, s.fieldOfView);
        Assert.NotNull(file.Unreadable);
        Assert.Contains(log.Recent(), l => l.Contains("cannot be read") && l.Contains("left as it is"));
        s.mouseSensitivity = 2f;
        Assert.True(file.Save(s));
        Assert.Equal(before, File.ReadAllBytes(path));
        // Save succeeded, but into the ".new" file, which is why the bytes at the original path
        // are unchanged.
        Assert.Equal(path + ".new", file.SavePath);
        // the next start that still cannot read the file carries on from the changes beside it
        var next = new SettingsFile(path, new EngineLog(), Refused(path));
        Assert.Equal(2f, next.Load(DateTime.Now).mouseSensitivity);
        // once it reads again, the player's own file holds
        var readable = new SettingsFile(path, new EngineLog());
        // 80 comes from the player's file. The sensitivity is the default 1, not the 2 saved
        // earlier, so the ".new" file is not merged in once the main file can be read.
        Assert.Equal((80f, 1f), (readable.Load(DateTime.Now).fieldOfView, readable.Load(DateTime.Now).mouseSensitivity));
        Assert.Equal(path, readable.SavePath);
    }

    public static TheoryData<string> OddFiles => new() { "fifo", "dev-zero", "socket", "folder" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task SomethingOtherThanAFileInPlaceOfTheSettingsIsRefusedWithASentence(string kind)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        if (kind == "folder") Directory.CreateDirectory(path);
        else if (!Ridgeline.Engine.Testing.OddFiles.Make(kind, path)) return;
        var log = new EngineLog();
        var file = new SettingsFile(path, log);
        // Opening a FIFO with no writer blocks, and reading a device such as /dev/zero never
        // reaches an end. Running Load on another thread with a limit of 20 seconds turns such a
        // hang into a failed test; Save below is guarded the same way.
        var s = await Task.Run(() => file.Load(DateTime.Now)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(1280, s.width);
        Assert.Contains(log.Recent(), l => l.Contains(", not a file") && l.Contains("left as it is"));
        Assert.True(await Task.Run(() => file.Save(s)).WaitAsync(TimeSpan.FromSeconds(20)));
        // A folder needs only to be there still. The other kinds must still exist and still be
        // something other than a regular file, which shows that Save did not replace them.
        Assert.True(kind == "folder" ? Directory.Exists(path) : File.Exists(path) && SafeFile.NotRegular(path) is not null, "left as it was");
    }

    [Fact]
    public void AFixedSeedFuzzOfDamagedSettingsNeverThrowsAndWhatLoadsIsWhatIsWrittenBack()
    {
        const string good = "{ \"windowMode\": \"Borderless\", \"width\": 1600, \"fieldOfView\": 75, \"invertY\": true, \"keyBindings\": { \"Fire\": \"G\" }, \"online\": { \"moreGamesUrl\": \"http://127.0.0.1:9/c.xml\", \"privacyPolicyUrls\": [\"https://p.test/1\"] } }";
        var splices = new[] { "\"", "{", "}", "[", "]", ",", ":", "null", "true", "-1e999", "\"wide\"", "\\ud800", "//", "/*", "\u00e9" };
        // The fixed seed repeats the same edits on each run, so a failure can be reproduced.
        // Adding, removing or reordering a call on rng changes every later case.
        var rng = new Random(30);
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        static string Json(GameSettings g) => System.Text.Json.JsonSerializer.Serialize(g);
        for (int n = 0; n < 400; n++)
        {
            var b = new List<byte>(System.Text.Encoding.UTF8.GetBytes(good));
            // One to three edits are made, each on the result of the one before.
            for (int e = 0, edits = 1 + rng.Next(3); e < edits; e++)
            {
                // The position may equal the length, which means the very end. Inserting there is
                // valid and cutting there removes nothing, but RemoveAt needs the check below. An
                // emptied list still works, as the position is then 0.
                int at = rng.Next(b.Count + 1);
                switch (rng.Next(4))
                {
                    case 0: b.InsertRange(at, System.Text.Encoding.UTF8.GetBytes(splices[rng.Next(splices.Length)])); break;
                    // A single random byte can break the UTF-8 encoding, which the text splices do
                    // not do.
                    case 1: b.Insert(at, (byte)rng.Next(256)); break;
                    case 2: if (at < b.Count) b.RemoveAt(at); break;
                    default: b.RemoveRange(at, b.Count - at); break;
                }
            }
            // Emptying the folder drops files put aside in the previous round, so the counts below
            // belong to this round alone.
            foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
            File.WriteAllBytes(path, b.ToArray());
            var file = new SettingsFile(path, new EngineLog());
            var s = file.Load(DateTime.Now);
            // Sanitizing a clone must change nothing, which shows that Load already returns values
            // in their permitted form, whatever the damage was.
            Assert.Equal(Json(s), Json(s.Clone().Sanitized()));
            Assert.Null(file.Unreadable);
            // a file that loaded is clean from now on: saved and read again it gives the same, with nothing more put aside
            Assert.True(file.Save(s));
            // Counted after the first load, since some edits do damage and others leave a readable
            // file. The number itself does not matter, only that the second load adds nothing to
            // it.
            int aside = Directory.GetFiles(dir.Path, "settings.json.damaged-*").Length;
            Assert.Equal(Json(s), Json(new SettingsFile(path, new EngineLog()).Load(DateTime.Now)));
            Assert.Equal(aside, Directory.GetFiles(dir.Path, "settings.json.damaged-*").Length);
        }
    }

    [Fact]
    public void TheOnlineAddressesAreKeptAndAMissingOrPartBlockIsFilledIn()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        // One block holds three cases: an address with spaces around it, which is trimmed; a null,
        // which becomes an empty string; and a list with one entry, which is filled with empty
        // strings up to PolicyPageCount.
        File.WriteAllText(path, "{ \"online\": { \"moreGamesUrl\": \" http://127.0.0.1:8/c.xml \", \"geoIpUrl\": null, \"privacyPolicyUrls\": [\"https://p.test/1\"] } }");
        var s = new SettingsFile(path, new EngineLog()).Load(DateTime.Now);
        Assert.Equal("http://127.0.0.1:8/c.xml", s.online.moreGamesUrl);
        Assert.Equal("", s.online.geoIpUrl);
        Assert.Equal(OnlineSettings.PolicyPageCount, s.online.privacyPolicyUrls.Length);
        Assert.Equal(new[] { "https://p.test/1", "", "" }, s.online.privacyPolicyUrls[..3]);
        Assert.Equal("", s.online.GamePageUrl());

        File.WriteAllText(path, "{ \"online\": null }");
        var none = new SettingsFile(path, new EngineLog()).Load(DateTime.Now);
        Assert.Equal("", none.online.adsSettingsUrl);
        Assert.Equal("com.ridgeline.game", none.online.appId);

        // a copy for one run does not share the address list with the saved settings
        var copy = s.Clone();
        // Writing into the copy's array would show in the original if Clone copied only the
        // reference.
        copy.online.privacyPolicyUrls[0] = "changed";
        Assert.Equal("https://p.test/1", s.online.privacyPolicyUrls[0]);
    }

    [Fact]
    public void OutOfRangeValuesAreBroughtIntoRange()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, "settings.json");
        // Each value lies outside its range and ends at the nearest limit: volume 7 becomes 1,
        // field of view 500 becomes 110, width 10 becomes 320 and frame cap -5 becomes 0.
        File.WriteAllText(path, "{ \"masterVolume\": 7, \"fieldOfView\": 500, \"width\": 10, \"frameCap\": -5 }");
        var s = new SettingsFile(path, new EngineLog()).Load(DateTime.Now);
        Assert.Equal(1f, s.masterVolume);
        Assert.Equal(110f, s.fieldOfView);
        Assert.Equal(320, s.width);
        Assert.Equal(0, s.frameCap);
        Assert.True(File.Exists(path)); // a readable file is not moved aside
    }

    [Fact]
    public void TheGameReadsTheRunsSettingsAndAppliesChanges()
    {
        using var host = new Ridgeline.Engine.Testing.TestHost();
        Assert.Equal(60f, GameSettings.For(host.Runtime).current.fieldOfView); // defaults without an executable
        GameSettings? written = null;
        // The last argument is the function that stores the settings. Here it only records the
        // object it receives, so no file is involved.
        var holder = GameSettings.Attach(host.Runtime, new GameSettings { fieldOfView = 70f }, s => written = s);
        float heard = 0;
        holder.changed += s => heard = s.masterVolume;
        Assert.Same(holder, GameSettings.For(host.Runtime));
        // 3 is above the top volume. Listeners must hear 1, so Apply has to bring values into
        // range before it raises changed.
        holder.current.masterVolume = 3f;
        holder.Apply();
        Assert.Equal(1f, heard);
        // The writer gets the live object itself, not a copy of it.
        Assert.Same(holder.current, written);
    }
}

public class RunLogTests
{
    [Fact]
    public void TheNewestTenRunLogsAreKept()
    {
        using var dir = new TempDir();
        var start = new DateTime(2026, 1, 1, 10, 0, 0);
        // Twelve old logs, from 10:00 to 10:11, and the one opened at 11:00 make thirteen. Keeping
        // ten removes those of 10:00, 10:01 and 10:02, so 10:03 is the oldest left.
        for (int i = 0; i < 12; i++)
        {
            File.WriteAllText(Path.Combine(dir.Path, $"ridgeline-{start.AddMinutes(i):yyyyMMdd-HHmmss-fff}-1.log"), "old");
        }
        File.WriteAllText(Path.Combine(dir.Path, "notes.txt"), "not a log");
        // The block disposes the log before its text is read back below. The pruning is checked
        // while the log is still open, so it must have happened by then.
        using (var log = RunLog.Open(dir.Path, start.AddHours(1)))
        {
            // The braces show that the message is written as it stands and not treated as a format
            // string.
            log.Write(LogLevel.Warning, "a line with {braces}");
            var logs = Directory.GetFiles(dir.Path, "ridgeline-*.log").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
            Assert.Equal(RunLog.Keep, logs.Count);
            Assert.Contains(Path.GetFileName(log.FilePath), logs);
            // the three oldest went
            Assert.DoesNotContain($"ridgeline-{start:yyyyMMdd-HHmmss-fff}-1.log", logs);
            Assert.DoesNotContain($"ridgeline-{start.AddMinutes(2):yyyyMMdd-HHmmss-fff}-1.log", logs);
            Assert.Contains($"ridgeline-{start.AddMinutes(3):yyyyMMdd-HHmmss-fff}-1.log", logs);
            Assert.True(File.Exists(Path.Combine(dir.Path, "notes.txt")));
        }
        var text = File.ReadAllText(Directory.GetFiles(dir.Path, "*.log").OrderBy(f => f, StringComparer.Ordinal).Last());
        Assert.Contains("a line with {braces}", text);
    }
}
