using Ridgeline.Engine;

namespace Ridgeline.Game.Player;

/// <summary>
/// The full-screen hit flash: drawn in front of everything, its alpha falls from 1 to 0 over
/// the fade length of game time (so it freezes while the game is paused), then it goes.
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
    public const int OverlayDepth = 1000;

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
        alpha = 1f;
        _showing = true;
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

    protected override void OnDisable()
    {
        // a parked or switched-off flash does not finish its fade later
        _overlay = null;
        Hide();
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
        var c = textureColor;
        c.a *= alpha;
        if (c.a <= 0f) return;
        var screen = new Rect(0, 0, painter.ScreenWidth, painter.ScreenHeight);
        if (fadeTexture is not null) painter.DrawTexture(fadeTexture, new Rect(0, 0, fadeTexture.width, fadeTexture.height), screen, c);
        else painter.FillRect(screen, c);
    }
}
