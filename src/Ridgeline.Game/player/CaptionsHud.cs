using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>Where a sound came from, seen from the camera.</summary>
public enum CaptionSide { Ahead, Right, Behind, Left }

/// <summary>
/// Captions for gameplay sounds, when the setting is on: up to three short lines such as
/// "[Explosion — left]" at the bottom left, above the banner strip and clear of the buttons, each
/// shown for <see cref="ShowFor"/> s of game time. The side follows the view, so a caption turns
/// to "ahead" as the player looks round to it. A sound of the same kind from the same side
/// renews its line instead of stacking a copy. Hidden while any of <see cref="hideWhen"/> is up.
/// Texts are made once per language, so showing captions allocates nothing per frame.
/// </summary>
public class CaptionsHud : Behaviour
{
    public const int Lines = 3;
    public const float ShowFor = 2.5f;
    /// <summary>Half-width of "ahead" and of "behind", degrees either side of the view.</summary>
    public const float AheadHalfAngle = 45f;

    public const float LineWidth = 480f, LineHeight = 34f, LineGap = 6f;
    // above the house banner's bottom strip (75 units) and left of it
    public static readonly Vector2 Corner = new(24f, 96f);

    /// <summary>Line 0 is the bottom one and shows the newest caption.</summary>
    public GameObject?[] lineObjects = Array.Empty<GameObject?>();
    public Label?[] lineLabels = Array.Empty<Label?>();
    /// <summary>Panels that hide the captions while shown (pause, end of level, store).</summary>
    public GameObject?[] hideWhen = Array.Empty<GameObject?>();

    struct Shown
    {
        public CaptionKind kind;
        public Vector3 source;
        public float until;
        public CaptionSide side;
        public string? text;
    }

    // oldest first
    readonly Shown[] _shown = new Shown[Lines];
    int _shownCount;
    int _cursor;
    SettingsHolder? _settings;
    CaptionFeed? _feed;

    static readonly string[] KindPhrases = { "cap_explosion", "cap_shell", "cap_heli", "cap_hit" };
    static readonly string[] SidePhrases = { "dir_ahead", "dir_right", "dir_behind", "dir_left" };
    const int KindCount = 4, SideCount = 4;
    readonly string[] _texts = new string[KindCount * SideCount];
    string? _textsLanguage;

    /// <summary>Builds the caption lines under <paramref name="hudRoot"/>.</summary>
    public static CaptionsHud Build(GameObject hudRoot, GameObject?[] hideWhen)
    {
        var box = UIBuild.Rect(hudRoot, "Captions", UIBuild.BottomLeft, Corner, new Vector2(LineWidth, Lines * LineHeight + (Lines - 1) * LineGap)).gameObject;
        var objects = new GameObject?[Lines];
        var labels = new Label?[Lines];
        for (int i = 0; i < Lines; i++)
        {
            var plate = UIBuild.Image(box, "Caption" + i, UIBuild.BottomLeft, new Vector2(0f, i * (LineHeight + LineGap)), new Vector2(LineWidth, LineHeight), new Color(0f, 0f, 0f, 0.6f));
            plate.cornerRadius = 6f;
            plate.raycastTarget = false;
            var area = UIBuild.Fill(plate.gameObject, "Text");
            area.Stretch(12f, 8f, 0f, 0f);
            var label = area.gameObject.AddComponent<Label>();
            label.text = "";
            label.fontSize = 22f;
            label.alignment = TextAnchor.MiddleLeft;
            label.wrap = false;
            label.effect = TextEffect.Outline;
            plate.gameObject.SetActive(false);
            objects[i] = plate.gameObject;
            labels[i] = label;
        }
        var hud = box.AddComponent<CaptionsHud>();
        hud.lineObjects = objects;
        hud.lineLabels = labels;
        hud.hideWhen = hideWhen;
        return hud;
    }

    protected override void Awake()
    {
        _settings = GameSettings.For(Runtime);
        _feed = CaptionFeed.Of(Runtime);
        _cursor = _feed.count;
    }

    /// <summary>Captions on screen now (tests and the layout check read it).</summary>
    public int shownCount => _shownCount;

    /// <summary>The text of shown caption <paramref name="index"/>, oldest first.</summary>
    public string ShownText(int index) => index >= 0 && index < _shownCount ? _shown[index].text ?? "" : "";

    protected override void Update()
    {
        var feed = _feed ??= CaptionFeed.Of(Runtime);
        if (_settings is null || !_settings.current.captions)
        {
            // off: forget what was heard, so turning them on shows only what comes next
            _cursor = feed.count;
            _shownCount = 0;
            ShowLines(false);
            return;
        }

        float now = Time.time;
        while (_cursor < feed.count)
        {
            if (feed.TryGet(_cursor, out var e) && now - e.Time < ShowFor) Take(e, now);
            _cursor++;
        }
        Expire(now);
        RefreshTexts();
        ShowLines(!PanelShown());
    }

    void Take(in CaptionEvent e, float now)
    {
        var side = SideOf(e.Source);
        float until = e.Time + ShowFor;
        int at = -1;
        for (int i = 0; i < _shownCount; i++)
            if (_shown[i].kind == e.Kind && _shown[i].side == side) { at = i; break; }
        if (at < 0 && _shownCount == Lines) at = 0; // full: the oldest line gives way
        if (at >= 0)
        {
            // the renewed or replaced line moves to the newest place
            for (int i = at; i < _shownCount - 1; i++) _shown[i] = _shown[i + 1];
            _shownCount--;
        }
        _shown[_shownCount++] = new Shown { kind = e.Kind, source = e.Source, until = until, side = side };
    }

    void Expire(float now)
    {
        int w = 0;
        for (int r = 0; r < _shownCount; r++)
            if (_shown[r].until > now) _shown[w++] = _shown[r];
        _shownCount = w;
    }

    void RefreshTexts()
    {
        var kit = Ridgeline.Engine.UI.Localization.Kit;
        if (!ReferenceEquals(_textsLanguage, kit.ShownLanguage))
        {
            _textsLanguage = kit.ShownLanguage;
            for (int k = 0; k < KindCount; k++)
                for (int s = 0; s < SideCount; s++)
                    _texts[k * SideCount + s] = "[" + kit.Get(KindPhrases[k]) + " — " + kit.Get(SidePhrases[s]) + "]";
        }
        for (int i = 0; i < _shownCount; i++)
        {
            ref var c = ref _shown[i];
            c.side = SideOf(c.source);
            c.text = _texts[(int)c.kind * SideCount + (int)c.side];
        }
    }

    bool PanelShown()
    {
        for (int i = 0; i < hideWhen.Length; i++)
            if (hideWhen[i] != null && hideWhen[i]!.activeInHierarchy) return true;
        return false;
    }

    void ShowLines(bool visible)
    {
        for (int line = 0; line < lineObjects.Length; line++)
        {
            int index = _shownCount - 1 - line;
            bool on = visible && index >= 0;
            var go = lineObjects[line];
            if (go is null) continue;
            if (on && lineLabels.Length > line && lineLabels[line] is { } label && !ReferenceEquals(label.text, _shown[index].text))
                label.text = _shown[index].text ?? "";
            if (go.activeSelf != on) go.SetActive(on);
        }
    }

    /// <summary>The side of <paramref name="source"/> as seen from the main camera now.</summary>
    CaptionSide SideOf(Vector3 source)
    {
        var cam = Runtime.Render.mainCamera;
        if (cam is null) return CaptionSide.Ahead;
        var t = cam.transform;
        return Side(t.position, t.forward, source);
    }

    /// <summary>
    /// The side of <paramref name="source"/> for a viewer at <paramref name="eye"/> looking along
    /// <paramref name="forward"/>, on the ground plane (height does not count): within
    /// <see cref="AheadHalfAngle"/> of the view is ahead, within it of the back is behind.
    /// </summary>
    public static CaptionSide Side(Vector3 eye, Vector3 forward, Vector3 source)
    {
        var to = new Vector2(source.X - eye.X, source.Z - eye.Z);
        var ahead = new Vector2(forward.X, forward.Z);
        if (to.LengthSquared() < 1e-6f || ahead.LengthSquared() < 1e-8f) return CaptionSide.Ahead;
        // left-handed, +Y up: the right of a view along (x, z) is (z, -x)
        float front = Vector2.Dot(to, ahead);
        float right = to.X * ahead.Y - to.Y * ahead.X;
        float angle = MathF.Atan2(right, front) * (180f / MathF.PI);
        if (MathF.Abs(angle) <= AheadHalfAngle) return CaptionSide.Ahead;
        if (MathF.Abs(angle) >= 180f - AheadHalfAngle) return CaptionSide.Behind;
        return angle > 0f ? CaptionSide.Right : CaptionSide.Left;
    }
}
