using System.Diagnostics;
using System.Text;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.Tests.Web;
using Ridgeline.Game.Core;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Promo;

/// <summary>Log lines by level, so a test can tell that nothing faulted into the frame.</summary>
sealed class LogRecorder : ILogSink
{
    public readonly List<string> errors = new(), infos = new();
    public void Write(LogLevel level, string message)
    {
        lock (this)
        {
            if (level >= LogLevel.Error) errors.Add(message);
            else infos.Add(message);
        }
    }
    public bool Saw(string start) { lock (this) return infos.Exists(l => l.StartsWith(start, StringComparison.Ordinal)); }
}

/// <summary>
/// A headless host with the game's scenes, a loopback HTTP server serving the remote files, a
/// recording opener and clipboard, and settings pointing at the server.
/// </summary>
sealed class PromoRig : IDisposable
{
    public readonly LoopbackServer server = new();
    public readonly TestHost host;
    public readonly FakeAdNetwork ads = new() { rewardedAvailable = false };
    public readonly RecordingLauncher launcher = new();
    public readonly MemoryClipboard clipboard = new();
    public readonly LogRecorder log = new();
    public readonly GameSettings settings = new();

    public PromoRig()
    {
        GamePhrases.EnsureLoaded();
        host = new TestHost(GameScenes.Register);
        var services = GameServices.Of(host.Runtime);
        services.Ads = ads;
        services.Platform.launcher = launcher;
        services.Clipboard = clipboard;
        host.Log.AddSink(log);
        GameSettings.Attach(host.Runtime, settings, null);
    }

    public GameRuntime Runtime => host.Runtime;
    public PreferenceStore Prefs => host.Prefs;
    public OnlineSettings Online => settings.online;
    public string Url(string path) => server.Url(path);

    /// <summary>Steps frames (with real time passing for the transfers) until the condition holds.</summary>
    public bool Pump(Func<bool> condition, float seconds = 10f)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames for a stretch of real time (for "nothing more happens" checks).</summary>
    public void PumpFor(float seconds) => Pump(() => false, seconds);

    /// <summary>A component on an object of its own, awake and started.</summary>
    public T Make<T>(Action<T>? setUp = null) where T : Behaviour, new()
    {
        Runtime.BeginBuild();
        var c = Runtime.CreateObject(typeof(T).Name).AddComponent<T>();
        setUp?.Invoke(c);
        Runtime.EndBuild();
        return c;
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    // ---- files ----

    public static byte[] Picture(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return LoopbackServer.Png(w, h, px);
    }

    public static string Game(string name, string rating, string link, string icon, string shot) =>
        $"<Game><GameName>{name}</GameName><GameRatting>{rating}</GameRatting><PlayStoreLink>{link}</PlayStoreLink><GameIcon>{icon}</GameIcon><GameScreenshot>{shot}</GameScreenshot></Game>";

    public static string Catalogue(params string[] games) =>
        "<?xml version=\"1.0\"?><MoreGames><Android><AccountName>Ridge Works</AccountName>" + string.Concat(games) + "</Android></MoreGames>";

    /// <summary>Serves a catalogue of games named as given, each with a working icon and screenshot.</summary>
    public void ServeCatalogue(params string[] names)
    {
        var games = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            server.Reply($"/icon{i}.png", 200, Picture(8, 8, (byte)(40 * i), 120, 200), "image/png");
            server.Reply($"/shot{i}.png", 200, Picture(16, 9, 200, (byte)(40 * i), 90), "image/png");
            games[i] = Game(names[i], "4.5", $"https://store.test/game{i}", Url($"/icon{i}.png"), Url($"/shot{i}.png"));
        }
        server.Reply("/catalogue.xml", 200, Encoding.UTF8.GetBytes(Catalogue(games)), "text/xml; charset=utf-8");
        Online.moreGamesUrl = Url("/catalogue.xml");
    }
}
