/*
 * Builds a fixed test picture whose correct look is known in advance, so a wrong axis, blend or
 * clip shows at once. Build places the camera, light and boxes as plain objects, then adds two
 * behaviours that put themselves into the renderer's lists when enabled and take themselves out
 * when disabled. From then on the renderer reads the billboards and calls the panel's Draw, and
 * nothing here changes from frame to frame.
 */
using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.DevScenes;

/// <summary>
/// "RenderCheck", for checking the backend by eye and in the smoke run: a camera at the origin
/// looking along +Z over a ground plate, a red box to the right (+X), a blue box ahead (+Z), a
/// yellow box above the blue one, a row of billboards and a 2D panel.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    public static void Build(GameRuntime rt)
    {
        rt.Render.settings.fog = false;
        var cam = rt.CreateObject("Main Camera");
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.transform.position = new Vector3(0, 2, -2);

        var sun = rt.CreateObject("Sun");
        sun.AddComponent<Light>().intensity = 0.9f;
        sun.transform.rotation = Maths.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)));

        // With the box centred on its position, a height of 1 at y = -0.5 puts the top face at y =
        // 0. The 2-high boxes centred at y = 1 then stand exactly on it.
        Box(rt, "Ground", new Vector3(0, -0.5f, 20), new Vector3(40, 1, 50), Color.FromHex(0x66884A));
        Box(rt, "Right", new Vector3(6, 1, 12), new Vector3(2, 2, 2), Color.red);
        Box(rt, "Ahead", new Vector3(0, 1, 16), new Vector3(2, 2, 2), Color.blue);
        Box(rt, "Above", new Vector3(0, 4, 16), new Vector3(1, 1, 1), Color.yellow);
        rt.CreateObject("Puffs").AddComponent<PuffRow>();
        rt.CreateObject("Panel").AddComponent<CheckPanel>();
    }

    static void Box(GameRuntime rt, string name, Vector3 at, Vector3 size, Color c)
    {
        var go = rt.CreateObject(name);
        go.transform.position = at;
        // The mesh is built around the local origin and the transform alone carries the position;
        // passing the position to both would apply it twice.
        go.AddComponent<MeshRenderer>().mesh = new MeshBuilder().Box(Vector3.Zero, size, c).Build(name);
    }

    sealed class PuffRow : Behaviour, IBillboardSource
    {
        readonly Billboard[] _b = new Billboard[6];
        protected override void Awake()
        {
            // Slots 0 to 4 get x = -6, -4.5, -3, -1.5 and 0. Even slots are additive and odd ones
            // are not, so both blend modes appear side by side.
            for (int i = 0; i < 5; i++)
                _b[i] = new Billboard { position = new Vector3(-6 + i * 1.5f, 3, 10), size = new Vector2(1.2f, 1.2f), color = new Color(1, 0.6f, 0.2f, 0.9f), additive = i % 2 == 0 };
            // The sixth slot is the one billboard given an axis: a long, thin strip, 4 by 0.15,
            // along the X/Z diagonal.
            _b[5] = new Billboard { position = new Vector3(-3, 1.5f, 8), size = new Vector2(4f, 0.15f), axis = new Vector3(1, 0, 1), color = new Color(1, 0.9f, 0.4f), additive = true };
        }
        protected override void OnEnable() => Runtime.Render.billboards.Add(this);
        protected override void OnDisable() => Runtime.Render.billboards.Remove(this);
        public bool BillboardsVisible => true;
        public ReadOnlySpan<Billboard> Billboards => _b;
        public Texture? BillboardTexture => null;
    }

    sealed class CheckPanel : Behaviour, IScreenLayer
    {
        protected override void OnEnable() => Runtime.Render.AddLayer(this);
        protected override void OnDisable() => Runtime.Render.RemoveLayer(this);
        public int SortOrder => 0;
        public bool LayerVisible => true;
        public void Draw(IPainter2D p)
        {
            p.FillRoundedRect(new Rect(20, 20, 360, 150), 14, new Color(0, 0, 0, 0.55f));
            p.DrawText("Top left: English", new Vector2(36, 32), 24, Color.white);
            p.DrawText("Русский текст", new Vector2(36, 62), 24, Color.white);
            p.DrawText("日本語のテキスト 한국어", new Vector2(36, 92), 24, Color.white);
            p.FillPie(new Vector2(330, 130), 26, 0, 90, Color.yellow);
            // The clip covers x 20 to 120 and y 180 to 210, wholly inside the larger rectangle
            // filled next, so orange beyond those edges means clipping failed. The pop must match
            // this push.
            p.PushClip(new Rect(20, 180, 100, 30));
            p.FillRect(new Rect(0, 150, 400, 100), new Color(1f, 0.5f, 0f)); // clipped to 100 x 30
            p.PopClip();
        }
    }
}
