using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Services;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Core;

public enum LinkOutcome { Opened, NotSet, Refused, Copied }

/// <summary>
/// Opens pages for the game: only http and https, through the system opener with the address as
/// its one argument. When the address is not set up, or the system has no opener, the player is
/// told on screen; without an opener the address is also copied to the clipboard.
/// </summary>
public static class ExternalLinks
{
    public static OnlineSettings Settings(GameRuntime rt) => GameSettings.For(rt).current.online;

    public static LinkOutcome Open(GameRuntime rt, string? url)
    {
        var k = Ridgeline.Engine.UI.Localization.Kit;
        if (string.IsNullOrWhiteSpace(url))
        {
            rt.Log.Info("No address is set up for this link.");
            LinkNotice.Show(rt, k.Get("link_not_set"), null);
            return LinkOutcome.NotSet;
        }
        if (!PlatformServices.TryValidateUrl(url, out var safe, out var reason))
        {
            rt.Log.Warn($"Refused to open '{url}': {reason}.");
            LinkNotice.Show(rt, k.Get("link_refused"), null);
            return LinkOutcome.Refused;
        }
        var platform = GameServices.Of(rt).Platform;
        if (platform.OpenURL(safe)) return LinkOutcome.Opened;
        platform.clipboard.SetText(safe);
        LinkNotice.Show(rt, k.Get("link_copied"), safe);
        return LinkOutcome.Copied;
    }

    /// <summary>Puts a title and a text on the clipboard and says so (the desktop's share sheet).</summary>
    public static void ShareToClipboard(GameRuntime rt, string? title, string? text)
    {
        var t = (title ?? "").Trim();
        var body = (text ?? "").Trim();
        var all = t.Length == 0 ? body : body.Length == 0 ? t : t + "\n" + body;
        GameServices.Of(rt).Platform.clipboard.SetText(all);
        rt.Log.Info($"Shared '{t}' to the clipboard.");
        LinkNotice.Show(rt, Ridgeline.Engine.UI.Localization.Kit.Get("share_copied"), null);
    }
}

/// <summary>
/// A box near the bottom of the screen with a message and, optionally, an address the player
/// can type in; it stays a few seconds of real time (so also over a paused game).
/// </summary>
public sealed class LinkNotice : Behaviour
{
    public const float Seconds = 6f;
    static readonly Color Gold = Color.FromHex(0xF2D16B);
    public Label? message;
    public Label? address;
    public float left;

    static LinkNotice? _current;
    static readonly int _reset = StaticState.Register(() => _current = null);

    /// <summary>The notice on screen, or null.</summary>
    public static LinkNotice? Current => _current is null || _current.IsDestroyed || !_current.gameObject.activeSelf ? null : _current;

    public static LinkNotice Show(GameRuntime rt, string text, string? url)
    {
        _ = _reset;
        var n = _current;
        if (n is null || n.IsDestroyed) n = _current = Build(rt);
        n.gameObject.SetActive(true);
        n.message!.text = text;
        n.address!.text = url ?? "";
        n.address.gameObject.SetActive(!string.IsNullOrEmpty(url));
        // with an address the message may take two lines above it
        bool tall = !string.IsNullOrEmpty(url);
        n.message.rectTransform.sizeDelta = new Vector2(740f, tall ? 58f : 34f);
        if (n.message.transform.parent?.GetComponent<UIRect>() is { } box) box.sizeDelta = new Vector2(760f, tall ? 112f : 80f);
        n.left = string.IsNullOrEmpty(url) ? Seconds * 0.6f : Seconds;
        return n;
    }

    static LinkNotice Build(GameRuntime rt)
    {
        var canvas = UIBuild.Canvas(rt, "Link Notice", HouseAds.ScreenSortOrder + 20);
        rt.DontDestroyOnLoad(canvas.gameObject);
        // low in the window, in the middle of the menus' bottom bar and under a dialog's card, so it never covers the button that called it
        var box = UIBuild.Image(canvas.gameObject, "Box", UIBuild.Bottom, new Vector2(0f, 5f), new Vector2(760f, 80f), new Color(0.04f, 0.05f, 0.05f, 0.92f));
        box.cornerRadius = 14f;
        box.borderWidth = 2f;
        box.borderColor = Gold.WithAlpha(0.7f);
        box.raycastTarget = false;
        var n = canvas.gameObject.AddComponent<LinkNotice>();
        n.message = UIBuild.Label(box.gameObject, "Message", "", 22f, UIBuild.Top, new Vector2(0f, -6f), new Vector2(740f, 34f), TextAnchor.MiddleCenter);
        n.message.effect = TextEffect.Shadow;
        n.address = UIBuild.Label(box.gameObject, "Address", "", 18f, UIBuild.Bottom, new Vector2(0f, 8f), new Vector2(740f, 28f), TextAnchor.MiddleCenter, Gold);
        return n;
    }

    protected override void Update()
    {
        if ((left -= Time.unscaledDeltaTime) <= 0f) gameObject.SetActive(false);
    }
}
