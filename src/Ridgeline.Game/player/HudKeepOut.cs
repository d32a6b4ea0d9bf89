using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// What the fight's overlays share the screen with. The HUD's controls are see-through, so a
/// marker drawn under one still shows through it and reads as part of the button: markers and
/// lock labels keep out of the controls' rectangles instead. The enemy markers of the last pass
/// are kept here too, so a lock label can keep off another enemy's marker.
/// </summary>
public sealed class HudKeepOut : Behaviour
{
    /// <summary>The controls to keep clear of (fire, rocket, switch, supplies, pause, store); hidden ones do not count.</summary>
    public UIRect?[] controls = Array.Empty<UIRect?>();

    /// <summary>Pixels of clear ground kept round a control, at 720p.</summary>
    public const float Margin = 4f;

    const int MaxMarks = 64;
    readonly Rect[] _marks = new Rect[MaxMarks];
    readonly GameObject?[] _markOwners = new GameObject?[MaxMarks];
    int _markCount;

    protected override void Awake() => UniversalController.Instance.ref_hudKeepOut = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(UniversalController.Instance.ref_hudKeepOut, this)) UniversalController.Instance.ref_hudKeepOut = null;
    }

    /// <summary>True when the rectangle (screen pixels, top-left origin) touches a shown control.</summary>
    public bool OverControl(Rect r, float scale = 1f)
    {
        float m = Margin * scale;
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            if (c is null || c.IsDestroyed || !c.gameObject.activeInHierarchy) continue;
            var sr = c.screenRect;
            if (sr.width <= 0f || sr.height <= 0f) continue;
            if (Overlaps(r, new Rect(sr.x - m, sr.y - m, sr.width + 2f * m, sr.height + 2f * m))) return true;
        }
        return false;
    }

    /// <summary>Starts a new pass of enemy markers.</summary>
    public void ClearMarks()
    {
        Array.Clear(_markOwners, 0, _markCount);
        _markCount = 0;
    }

    public void AddMark(Rect r, GameObject owner)
    {
        if (_markCount >= MaxMarks) return;
        _marks[_markCount] = r;
        _markOwners[_markCount++] = owner;
    }

    /// <summary>True when the rectangle touches a marker of an enemy other than <paramref name="owner"/>.</summary>
    public bool OverOtherMark(Rect r, GameObject owner)
    {
        for (int i = 0; i < _markCount; i++)
            if (!ReferenceEquals(_markOwners[i], owner) && Overlaps(r, _marks[i])) return true;
        return false;
    }

    public static bool Overlaps(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
