using System.Diagnostics;
using System.Runtime.InteropServices;
using Ridgeline.Engine.UI;

namespace Ridgeline.Engine.Services;

/// <summary>Text to and from the system clipboard; the backend gives the real one.</summary>
public interface IClipboard
{
    void SetText(string text);
    string GetText();
}

/// <summary>A clipboard kept in memory (headless runs, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";
    public void SetText(string text) => _text = text ?? "";
    public string GetText() => _text;
}

/// <summary>Starts a program with a list of arguments, each passed as it is (no shell).</summary>
public interface IProcessLauncher
{
    bool Launch(string fileName, IReadOnlyList<string> arguments);
}

public sealed class SystemProcessLauncher : IProcessLauncher
{
    readonly EngineLog _log;
    public SystemProcessLauncher(EngineLog log) { _log = log; }

    public bool Launch(string fileName, IReadOnlyList<string> arguments)
    {
        var psi = new ProcessStartInfo(fileName) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warn($"Could not start {fileName}: {ex.Message}");
            return false;
        }
    }
}

/// <summary>
/// The platform services the game asks for: open an address in the browser, quit, the product
/// and platform names, and share (text to the clipboard with a short notice on screen).
/// </summary>
public sealed class PlatformServices
{
    readonly GameRuntime _rt;
    Canvas? _notice;
    float _noticeLeft;

    public PlatformServices(GameRuntime runtime)
    {
        _rt = runtime;
        launcher = new SystemProcessLauncher(runtime.Log);
    }

    public IProcessLauncher launcher { get; set; }
    public IClipboard clipboard { get; set; } = new MemoryClipboard();
    /// <summary>How long the share notice stays, in seconds of real time.</summary>
    public float noticeSeconds = 2.5f;

    /// <summary>The game's name; the game sets its own.</summary>
    public string productName { get; set; } = "Game";

    public static string platformName =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows" :
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS" :
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : RuntimeInformation.OSDescription;

    /// <summary>The program that opens an address on this system.</summary>
    public static string SystemOpener =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer" :
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";

    /// <summary>Set once quitting was asked for; the executable ends the run at the end of the frame.</summary>
    public bool quitRequested { get; private set; }
    public event Action? QuitRequested;

    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        _rt.Log.Info("Quit requested.");
        try { QuitRequested?.Invoke(); }
        catch (Exception ex) { _rt.Log.Error($"A quit listener failed: {ex}"); }
    }

    /// <summary>Longest address passed to the system opener; store and web links are far shorter.</summary>
    public const int MaxUrlLength = 2048;

    /// <summary>Whether an address may be opened: absolute http or https with a host, at most <see cref="MaxUrlLength"/> characters. Returns the address to pass on.</summary>
    public static bool TryValidateUrl(string? url, out string safe, out string reason)
    {
        safe = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "the address is empty"; return false; }
        if (url.Length > MaxUrlLength) { reason = $"the address is longer than {MaxUrlLength} characters"; return false; }
        foreach (char ch in url)
            if (char.IsControl(ch)) { reason = "the address holds control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }
        // escaping can lengthen the address past the limit
        if (uri.AbsoluteUri.Length > MaxUrlLength) { reason = $"the address is longer than {MaxUrlLength} characters"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{uri.Scheme}' is not http or https"; return false; }
        if (string.IsNullOrEmpty(uri.Host)) { reason = "the address has no host"; return false; }
        safe = uri.AbsoluteUri;
        reason = "";
        return true;
    }

    /// <summary>
    /// Opens an http or https address with the system opener, the address as its one argument
    /// (no shell). Anything else is refused and logged.
    /// </summary>
    public bool OpenURL(string? url)
    {
        if (!TryValidateUrl(url, out var safe, out var reason))
        {
            string shown = url is { Length: > 200 } ? url[..200] + "…" : url ?? "";
            _rt.Log.Warn($"Refused to open '{shown}': {reason}.");
            return false;
        }
        _rt.Log.Info($"Opening {safe}");
        return launcher.Launch(SystemOpener, new[] { safe });
    }

    /// <summary>Shares by copying the text to the clipboard; a notice says so.</summary>
    public void Share(string? title, string? subject, string? text)
    {
        var body = text ?? "";
        clipboard.SetText(body);
        _rt.Log.Info($"Shared '{title}' to the clipboard.");
        ShowNotice("Copied to the clipboard");
    }

    public string? noticeText { get; private set; }

    /// <summary>A short notice at the bottom of the screen for <paramref name="seconds"/> of real time (the share notice's time when 0).</summary>
    public void ShowNotice(string message, float seconds = 0f)
    {
        noticeText = message;
        if (_notice is null || _notice.gameObject.IsDestroyed)
        {
            _notice = UIBuild.Canvas(_rt, "Notice", HouseAds.ScreenSortOrder + 10);
            _rt.DontDestroyOnLoad(_notice.gameObject);
            // low in the window, between the corner buttons of a bottom bar, where it covers no button of the menus
            var box = UIBuild.Image(_notice.gameObject, "Box", UIBuild.Bottom, new System.Numerics.Vector2(0, 5), new System.Numerics.Vector2(560, 64), new Color(0, 0, 0, 0.78f));
            box.cornerRadius = 12f;
            box.raycastTarget = false;
            UIBuild.Label(box.gameObject, "Text", message, 26f, UIBuild.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(540, 60));
        }
        var label = _notice.GetComponentInChildren<Label>(true);
        if (label is not null)
        {
            label.text = message;
            // a long notice (a save problem naming its folder) gets a wider box and two or three lines
            bool wide = message.Length > 40;
            var size = wide ? new System.Numerics.Vector2(770, 82) : new System.Numerics.Vector2(560, 64);
            label.fontSize = wide ? 19f : 26f;
            label.lineSpacing = wide ? 1.05f : 1.15f;
            label.rectTransform.sizeDelta = size - new System.Numerics.Vector2(20, 4);
            if (label.transform.parent?.gameObject.GetComponent<Image>() is { } boxImage) boxImage.rectTransform.sizeDelta = size;
        }
        _notice.gameObject.SetActive(true);
        _noticeLeft = seconds > 0f ? seconds : noticeSeconds;
    }

    public bool noticeShowing => _notice is not null && !_notice.gameObject.IsDestroyed && _notice.gameObject.activeSelf;

    internal void Tick(float realDt)
    {
        if (_notice is null || !_notice.gameObject.activeSelf) return;
        if ((_noticeLeft -= realDt) <= 0f) _notice.gameObject.SetActive(false);
    }
}
