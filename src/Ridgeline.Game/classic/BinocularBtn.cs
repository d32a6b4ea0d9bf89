using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using L = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Classic;

/// <summary>
/// Raises the binoculars: the view zooms in, the target markers (tagged "Quad") show, the fire
/// button goes and the game stands still. Until the binocular hint is done a panel with the
/// hint slides in from the right edge.
/// </summary>
public class BinocularBtn : Behaviour, IBinocularState, IScreenLayer
{
    public enum ButtonType { zoomIn = 0 }

    public ScreenTexture guiBtnSimple = new();
    public ScreenTexture binocularBg = new() { fullScreen = true };
    public ScreenTexture shootbtn = new();
    /// <summary>The exit button, shown with the frame.</summary>
    public ScreenTexture? exitBtn;
    public ZoomCamera? zoomCam;
    public ButtonType btnType = ButtonType.zoomIn;
    public bool showBinoculra;
    public bool binocular_simple;
    public GameObject[] look = Array.Empty<GameObject>();
    public float opd_threshold;
    public bool is_move;
    public float native_width = 1280f, native_height = 800f;
    public float rx, ry;
    public int hintFontSize;
    public float hintOffset;
    /// <summary>Hint panel and label, design units; their x follows the slide.</summary>
    public Rect lbl_dir_textR = new(0, 165, 640, 110), Dialogue_bgR = new(0, 150, 760, 120);
    public Color Dialogue_bg = new(0.07f, 0.09f, 0.08f, 0.88f);
    public const float SlideSpeed = 900f;

    bool IBinocularState.showBinoculra => showBinoculra;
    readonly List<GameObject> _quads = new();

    protected override void Start()
    {
        rx = Runtime.Screen.width / native_width;
        ry = Runtime.Screen.height / native_height;
        hintFontSize = Runtime.Screen.width / 28;
        hintOffset = Runtime.Screen.width / 24;
    }

    protected override void OnEnable()
    {
        binocular_simple = true;
        is_move = true;
        Runtime.Render.AddLayer(this);
    }

    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void Update()
    {
        if (InGameGUI.Idle) return;
        int w = Runtime.Screen.width, h = Runtime.Screen.height;
        if (SettingsGame.GetGameTutorial() == 0)
            opd_threshold = Maths.MoveTowards(opd_threshold, is_move ? w / 1.2f : 0f, SlideSpeed * Time.deltaTime);
        var input = Input;
        for (int i = 0; i < input.touchCount; i++)
            if (guiBtnSimple.Hit(input.GetTouch(i).position, w, h)) Raise();
    }

    /// <summary>The raise itself (a touch on the button, or its key).</summary>
    public void Raise()
    {
        if (!guiBtnSimple.shown) return;
        guiBtnSimple.shown = false;
        binocularBg.shown = true;
        shootbtn.shown = false;
        if (exitBtn is not null) exitBtn.shown = true;
        _quads.Clear();
        Runtime.FindGameObjectsWithTag("Quad", _quads);
        look = _quads.ToArray();
        foreach (var q in look)
        {
            var r = q.GetComponent<MeshRenderer>();
            if (r is not null) r.enabled = true;
        }
        ButtonPressedAction();
        FindWithTag("Player")?.GetComponent<ActivityPlayer>()?.callDoWait();
        binocular_simple = false;
    }

    public void ButtonPressedAction()
    {
        if (btnType != ButtonType.zoomIn) return;
        zoomCam?.ZoomIn();
        showBinoculra = true;
    }

    public int SortOrder => 20;
    public bool LayerVisible => isActiveAndEnabled;

    public void Draw(IPainter2D p)
    {
        binocularBg.Draw(p);
        if (!InGameGUI.Idle) guiBtnSimple.Draw(p);
        // a hint completed halfway in (the binoculars used early) goes, rather than freezing where it was
        if (InGameGUI.Idle || opd_threshold <= 0f || SettingsGame.GetGameTutorial() != 0) return;
        int w = p.ScreenWidth;
        var area = DesignArea.Of(Runtime, w, p.ScreenHeight);
        float s = area.scale;
        var bg = new Rect(w - opd_threshold - 70f, area.y0 + Dialogue_bgR.y * s, Dialogue_bgR.width * s, Dialogue_bgR.height * s);
        p.FillRoundedRect(bg, 16f * s, Dialogue_bg);
        p.DrawRectLines(bg, 2f * s, new Color(0.95f, 0.82f, 0.42f, 0.8f));
        float size = MathF.Min(hintFontSize, 30f * s);
        var text = L.Get("convoy_binocular_hint");
        p.DrawText(text, new Vector2(w - opd_threshold + 0f, area.y0 + lbl_dir_textR.y * s + 14f * s), size, Color.white);
    }
}
