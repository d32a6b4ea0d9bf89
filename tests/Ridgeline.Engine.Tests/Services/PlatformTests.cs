/*
 * Checks the services around the game: opening web addresses, sharing, quitting, the local
 * analytics log and the sandbox purchase dialog. Most tests build their own TestHost and take the
 * service from GameServices, so no state passes from one to the next. Address tests put a
 * recording launcher in place of the real one and look at what would have been started, while one
 * Linux test runs a real process. The analytics tests read back the files written to the host's
 * data folder, and the purchase tests collect results from the finished event.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Services;

public class OpenUrlTests
{
    /// <summary>
    /// Starts nothing and reports success, so OpenURL follows its normal path while the test sees
    /// the exact file name and arguments. ToArray takes a copy, so a list changed later cannot
    /// alter the record.
    /// </summary>
    sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<(string file, string[] args)> Calls = new();
        public bool Launch(string fileName, IReadOnlyList<string> arguments) { Calls.Add((fileName, arguments.ToArray())); return true; }
    }

    /// <summary>
    /// The launcher is replaced before the caller gets the service, so no test using this opens a
    /// browser. The caller owns the host and must dispose it.
    /// </summary>
    static (TestHost host, PlatformServices p, RecordingLauncher l) Make()
    {
        var host = new TestHost();
        var p = GameServices.Of(host.Runtime).Platform;
        var l = new RecordingLauncher();
        p.launcher = l;
        return (host, p, l);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("market://details?id=com.example")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("http://exa\nmple.com")]
    public void Anything_but_http_and_https_is_refused_and_logged(string? url)
    {
        var (host, p, l) = Make();
        using var _ = host;
        // Refusal is a false result plus a log line, not an exception, even for null and the empty
        // string. The last case starts with http but has a line break inside the host name, so
        // looking at the prefix alone would not do.
        Assert.False(p.OpenURL(url));
        Assert.Empty(l.Calls);
        Assert.Contains(host.Log.Recent(), x => x.StartsWith("Refused to open"));
    }

    [Theory]
    [InlineData("https://example.com/game?id=1;rm -rf ~")]
    [InlineData("http://example.com/$(touch /tmp/pwned)")]
    [InlineData("http://example.com/a'b\"c`d`|e&f>g")]
    [InlineData("HTTPS://Example.com/Page")]
    public void An_http_address_with_shell_characters_reaches_the_opener_as_one_plain_argument(string url)
    {
        var (host, p, l) = Make();
        using var _ = host;
        Assert.True(p.OpenURL(url));
        var (file, args) = Assert.Single(l.Calls);
        Assert.Equal(PlatformServices.SystemOpener, file);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(args));
    }

    [Fact]
    public void The_system_launcher_passes_arguments_without_a_shell()
    {
        // On other systems, or without this program, the test passes without checking anything.
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) || !File.Exists("/bin/echo")) return;
        var marker = Path.Combine(Path.GetTempPath(), "ridgeline-shell-" + Guid.NewGuid().ToString("N"));
        using var host = new TestHost();
        var launcher = new SystemProcessLauncher(host.Log);
        // A shell would create the marker by either route, through the $(...) substitution or the
        // command after the semicolon. The random name rules out a file left by another run.
        Assert.True(launcher.Launch("/bin/echo", new[] { $"http://example.com/$(touch {marker});touch {marker}" }));
        // Gives the started process time to act, since looking for the marker too early would find
        // nothing in any case.
        Thread.Sleep(300);
        Assert.False(File.Exists(marker));
    }
}

public class PlatformServicesTests
{
    [Fact]
    public void Share_copies_the_text_and_shows_a_notice_for_a_while()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var p = GameServices.Of(host.Runtime).Platform;
        p.Share("Ridgeline", "", "Play Ridgeline: https://example.com");
        Assert.Equal("Play Ridgeline: https://example.com", GameServices.Of(host.Runtime).Clipboard.GetText());
        // The text is on the clipboard as soon as Share returns; the notice is checked after one
        // frame and must be gone within three more seconds.
        host.Step();
        Assert.True(p.noticeShowing);
        Assert.Equal("Copied to the clipboard", p.noticeText);
        host.Advance(3f);
        Assert.False(p.noticeShowing);
    }

    [Fact]
    public void Quit_sets_the_flag_and_tells_listeners_once_and_names_are_fixed()
    {
        using var host = new TestHost();
        var p = GameServices.Of(host.Runtime).Platform;
        int told = 0;
        p.QuitRequested += () => told++;
        p.Quit();
        // The second call must leave the count at one, so listeners that save or shut down do not
        // run twice.
        p.Quit();
        Assert.True(p.quitRequested);
        Assert.Equal(1, told);
        Assert.False(string.IsNullOrEmpty(p.productName));
        Assert.False(string.IsNullOrEmpty(PlatformServices.platformName));
    }
}

public class AnalyticsTests
{
    [Fact]
    public void Records_are_json_lines_in_the_data_folder_and_nothing_is_kept_while_collection_is_off()
    {
        using var host = new TestHost();
        var a = (LocalAnalytics)GameServices.Of(host.Runtime).Analytics;
        a.SetAnalyticsCollectionEnabled(true);
        a.SetUserProperty("sign_up_method", "Google");
        a.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        a.LogEvent("MainMenu");
        // The quotes in the parameter name test the JSON escaping: the key has to read back with
        // them intact.
        a.LogEvent("Store", "coins \"quoted\"", 150);
        a.SetAnalyticsCollectionEnabled(false);
        a.LogEvent("Dropped");

        var path = Path.Combine(host.DataDirectory, LocalAnalytics.FileName);
        var lines = File.ReadAllLines(path);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Five calls while collection is on and the one that turns it off make six lines. Both
        // switches are recorded, so the first event is at index 3 and the off switch at index 5.
        Assert.Equal(6, docs.Length);
        Assert.Equal("Google", docs[1].GetProperty("value").GetString());
        // Thirty minutes are stored as 30 × 60 = 1800 whole seconds.
        Assert.Equal(1800, docs[2].GetProperty("seconds").GetInt32());
        Assert.Equal("MainMenu", docs[3].GetProperty("name").GetString());
        Assert.Equal(150, docs[4].GetProperty("params").GetProperty("coins \"quoted\"").GetInt32());
        Assert.False(docs[5].GetProperty("enabled").GetBoolean());
        Assert.DoesNotContain(lines, l => l.Contains("Dropped"));
    }

    [Fact]
    public void The_log_is_rotated_at_its_size_cap_and_memory_keeps_only_the_last_lines()
    {
        using var host = new TestHost();
        // Built directly so that the cap can be tiny. keepFiles counts the rotated files besides
        // the current one, so three files remain.
        var a = new LocalAnalytics(host.Runtime) { maxFileBytes = 4096, keepFiles = 2 };
        // Three files of 4096 bytes hold at most 12288 bytes, far less than 1000 JSON lines need,
        // so the oldest files must be dropped along the way.
        for (int i = 0; i < 1000; i++) a.LogEvent("event_" + i, "n", i);

        string dir = host.DataDirectory;
        var files = Directory.GetFiles(dir, "analytics*.jsonl").Select(Path.GetFileName).OrderBy(f => f).ToArray();
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", LocalAnalytics.FileName }, files);
        foreach (var f in files) Assert.InRange(new FileInfo(Path.Combine(dir, f!)).Length, 1, 4096);
        // the newest lines are in the current file, the ones before in .1, with nothing lost between them
        var current = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.FileName));
        var previous = File.ReadAllLines(Path.Combine(dir, LocalAnalytics.RotatedName(1)));
        Assert.Contains("event_999", current[^1]);
        // Compares the numbers on both sides of the rotation: if the older file ends with n = 979,
        // the current one has to begin with 980. A line lost or written twice at the switch would
        // break this.
        int lastOld = int.Parse(JsonDocument.Parse(previous[^1]).RootElement.GetProperty("params").GetProperty("n").ToString());
        int firstNew = int.Parse(JsonDocument.Parse(current[0]).RootElement.GetProperty("params").GetProperty("n").ToString());
        Assert.Equal(lastOld + 1, firstNew);

        Assert.Equal(LocalAnalytics.RecentCapacity, a.Lines.Count);
        Assert.Contains("event_999", a.Lines[^1]);
    }
}

public class SandboxPaymentTests
{
    [Fact]
    public void The_dialog_shows_product_and_price_and_confirm_gives_one_success()
    {
        using var host = new TestHost();
        var pay = (SandboxPayment)GameServices.Of(host.Runtime).Payment;
        var results = new List<(bool, string)>();
        pay.PurchaseFinished += (ok, id) => results.Add((ok, id));
        pay.Purchase("coins_pack_4", "$4.99");
        host.Step();
        var labels = host.Find("Test Purchase")!.GetComponentsInChildren<Ridgeline.Engine.UI.Label>().Select(l => l.text).ToArray();
        Assert.Contains("coins_pack_4", labels);     // no name given: the id stands in
        Assert.Contains("$4.99", labels);

        // Confirm sits right of centre at the dialog's bottom
        host.Tap(new Vector2(640 + 140, 720 - (360 + 180 - 40 - 32) - 10));
        // The tap lands at x = 780 and y = 242 counted upwards, which is 478 from the top. The
        // result is there without another step.
        Assert.Equal(new[] { (true, "coins_pack_4") }, results);
        Assert.False(pay.dialogShowing);
        // With the dialog closed, Confirm has no purchase left to finish, so one purchase cannot
        // be granted twice.
        pay.Confirm();
        Assert.Single(results);
    }

    [Fact]
    public void Cancel_gives_one_failure_and_a_second_request_while_open_fails_at_once()
    {
        using var host = new TestHost();
        var pay = (SandboxPayment)GameServices.Of(host.Runtime).Payment;
        var results = new List<(bool, string)>();
        pay.PurchaseFinished += (ok, id) => results.Add((ok, id));
        pay.Purchase("a", "$1");
        pay.Purchase("b", "$2");
        // The refused request fails under its own id during the call, and the first stays open, as
        // the later cancel of a shows.
        Assert.Equal(new[] { (false, "b") }, results);
        pay.Cancel();
        pay.Cancel();
        Assert.Equal(new[] { (false, "b"), (false, "a") }, results);
    }
}
