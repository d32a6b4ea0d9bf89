using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// The hit flash: a translucent red rim round the view, drawn over the 3D view but under the
/// HUD and its panels; its alpha falls from 1 to 0 over the fade length of game time (so it
/// freezes while the game is paused), then it goes. Only the newest flash draws, so hits in
/// quick succession never stack into a solid tint, and the middle of the view stays clear.
/// The battlefield's flash template is pooled, and the fade runs in Update rather than a
/// routine, so a hit allocates nothing once the first flash has been made.
/// </summary>
public class PainFade : Behaviour, IScreenLayer
{
    /// <summary>The overlay object itself (removed when the flash ends).</summary>
    public GameObject? painFadeObj;
    public Texture? fadeTexture;
    /// <summary>The flash element's own colour; the colour passed to <see cref="FadeIn"/> is not used.</summary>
    public Color textureColor = new(0.85f, 0.05f, 0.05f, 0.45f);

    public const int OverlayLayer = 14;
    /// <summary>Under the HUD canvas (order 10), so the tint never covers a panel.</summary>
    public const int OverlayDepth = 8;
    /// <summary>Opacity at the screen's edge at the flash's start; the rim thins to nothing inwards.</summary>
    public const float MaxAlpha = 0.38f;
    /// <summary>Share of the smaller screen side the rim reaches in from each edge.</summary>
    public const float RimDepth = 0.22f;

    static PainFade? s_newest;
    static readonly int _reset = StaticState.Register(() => s_newest = null);

    public float alpha { get; private set; }
    bool _showing;
    GameObject? _overlay;
    float _start, _length;

    public int SortOrder => OverlayDepth;
    public bool LayerVisible => _showing && isActiveAndEnabled;

    public void FadeIn(Color color, float fadeLength)
    {
        var overlay = painFadeObj != null ? painFadeObj! : gameObject;
        overlay.layer = OverlayLayer;
        _ = _reset;
        alpha = 1f;
        _showing = true;
        s_newest = this;
        Runtime.Render.AddLayer(this);
        _overlay = overlay;
        _start = Time.time;
        _length = fadeLength;
        Tick();
    }

    protected override void Update()
    {
        if (_overlay is not null) Tick();
    }

    void Tick()
    {
        float t = Time.time - _start;
        if (t < _length) { alpha = 1f - t / _length; return; }
        alpha = 0f;
        Hide();
        var overlay = _overlay!;
        _overlay = null;
        Destroy(overlay);
    }


    void Hide()
    {
        if (!_showing) return;
        _showing = false;
        Runtime.Render.RemoveLayer(this);
    }

    protected override void OnDestroy() => Hide();

    public void Draw(IPainter2D painter)
    {
        if (!ReferenceEquals(s_newest, this)) return;
        float a = MathF.Min(textureColor.a, MaxAlpha) * alpha;
        if (a <= 0f) return;
        float w = painter.ScreenWidth, h = painter.ScreenHeight;
        float depth = MathF.Min(w, h) * RimDepth;
        // nested frames: strongest at the edge, none in the middle
        const int bands = 6;
        float step = depth / bands;
        for (int i = 0; i < bands; i++)
        {
            var c = textureColor;
            c.a = a * (1f - i / (float)bands);
            float o = i * step;
            painter.FillRect(new Rect(o, o, w - 2f * o, step), c);
            painter.FillRect(new Rect(o, h - o - step, w - 2f * o, step), c);
            painter.FillRect(new Rect(o, o + step, step, h - 2f * o - 2f * step), c);
            painter.FillRect(new Rect(w - o - step, o + step, step, h - 2f * o - 2f * step), c);
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(s_newest, this)) s_newest = null;
        // a parked or switched-off flash does not finish its fade later
        _overlay = null;
        Hide();
    }
}
