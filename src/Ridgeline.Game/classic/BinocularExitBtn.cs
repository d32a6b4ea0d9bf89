/*
 * Runs the button that ends the binocular view, as a behaviour that polls for clicks and as a
 * screen layer registered for as long as it is enabled. Update tests a click against guiBtnActive
 * and calls Lower, which ConvoyBot also calls directly. Lower swaps the shown flags, turns off the
 * renderers tagged Quad and hands over to ButtonPressedAction for the zoom and the tutorial flag.
 * guiBtnActive.shown is the state that decides whether lowering happens.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Classic;

/// <summary>Lowers the binoculars: markers hidden, view back to normal, fire button back; the first use ends the hint for good.</summary>
public class BinocularExitBtn : Behaviour, IScreenLayer
{
    public enum ButtonType { zoomOut = 0 }

    public ScreenTexture guiBtnActive = new();
    public ScreenTexture binocularBg = new() { fullScreen = true };
    public ScreenTexture shootbtn = new();
    public ZoomCamera? zoomCam;
    public ButtonType btnType = ButtonType.zoomOut;
    public BinocularBtn? binocular_btn;
    public bool binocular_Active;
    public GameObject[] look = Array.Empty<GameObject>();
    public float opd_threshold;
    public bool is_move = true;
    public float native_width = 1280f, native_height = 800f;
    public float rx, ry;

    readonly List<GameObject> _quads = new();

    protected override void Start()
    {
        rx = Runtime.Screen.width / native_width;
        ry = Runtime.Screen.height / native_height;
    }

    protected override void OnEnable() { is_move = true; Runtime.Render.AddLayer(this); }
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void Update()
    {
        if (InGameGUI.HaltsFire) return;
        int w = Runtime.Screen.width, h = Runtime.Screen.height;
        // While the tutorial value is 0 this slides towards the screen width divided by 1.1 (about
        // 1164 on a 1280 wide screen), or back to 0 once is_move is false. The step is scaled by
        // deltaTime, so the speed does not depend on the frame rate.
        if (SettingsGame.GetGameTutorial() == 0)
            opd_threshold = Maths.MoveTowards(opd_threshold, is_move ? w / 1.1f : 0f, BinocularBtn.SlideSpeed * Time.deltaTime);
        if (Input.GetMouseButtonDown(0) && guiBtnActive.Hit(Input.mousePosition, w, h)) Lower();
    }

    /// <summary>The lowering itself (a press on the button, or its key).</summary>
    public void Lower()
    {
        // A hidden button means there is nothing to lower, so a repeated call leaves the flags,
        // the zoom and the tutorial value untouched.
        if (!guiBtnActive.shown) return;
        guiBtnActive.shown = false;
        binocularBg.shown = false;
        shootbtn.shown = true;
        _quads.Clear();
        Runtime.FindGameObjectsWithTag("Quad", _quads);
        look = _quads.ToArray();
        foreach (var q in look)
        {
            var r = q.GetComponent<MeshRenderer>();
            if (r is not null) r.enabled = false;
        }
        ButtonPressedAction();
        binocular_Active = false;
        // the raise button comes back with the fire button
        if (binocular_btn is not null) binocular_btn.guiBtnSimple.shown = true;
    }

    public void ButtonPressedAction()
    {
        if (btnType != ButtonType.zoomOut) return;
        if (binocular_btn is not null) binocular_btn.showBinoculra = false;
        zoomCam?.ZoomOut();
        if (SettingsGame.GetGameTutorial() == 0) SettingsGame.SetGameTutorial(1);
    }

    public int SortOrder => 21;
    public bool LayerVisible => isActiveAndEnabled;
    public void Draw(IPainter2D p) => guiBtnActive.Draw(p);
}
