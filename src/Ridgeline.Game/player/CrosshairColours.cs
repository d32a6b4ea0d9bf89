using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Art;

namespace Ridgeline.Game.Player;

/// <summary>
/// Paints a crosshair's strokes from the HUD palette and repaints them the moment the
/// colour-blind setting changes. The safe palette also shows a dark edge under each stroke.
/// </summary>
public class CrosshairColours : Behaviour
{
    /// <summary>The rocket sight (brackets) rather than the mini-gun's cross.</summary>
    public bool rocket;
    public Image[] strokes = Array.Empty<Image>();
    /// <summary>One edge under each stroke, drawn before the strokes.</summary>
    public Image[] edges = Array.Empty<Image>();

    SettingsHolder? _settings;

    protected override void Awake()
    {
        _settings = GameSettings.For(Runtime);
        _settings.changed += OnSettingsChanged;
    }

    protected override void OnEnable() => Apply();

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.changed -= OnSettingsChanged;
    }

    void OnSettingsChanged(GameSettings s) => Apply();

    public void Apply()
    {
        var palette = HudPalette.Current(Runtime);
        var c = rocket ? palette.rocket : palette.miniGun;
        for (int i = 0; i < strokes.Length; i++) strokes[i].color = c;
        bool edged = palette.edge.a > 0f;
        for (int i = 0; i < edges.Length; i++)
        {
            edges[i].color = palette.edge;
            edges[i].gameObject.SetActive(edged);
        }
    }
}
