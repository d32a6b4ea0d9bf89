using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using L = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Classic;

/// <summary>An opening camera sequence: camera 0 for 2 s, camera 1 for 4 s, then camera 2 (the player's view).</summary>
public class SwitchCamera : Behaviour
{
    public Camera?[] cameras = new Camera?[3];
    public const float FirstSwitch = 2f, SecondSwitch = 4f;
    /// <summary>True once camera 2 is on.</summary>
    public bool done;

    protected override void Start() => Invoke(nameof(ToSecond), FirstSwitch);

    public void ToSecond()
    {
        Set(0, false);
        Set(1, true);
        Invoke(nameof(ToThird), SecondSwitch);
    }

    public void ToThird()
    {
        Set(1, false);
        Set(2, true);
        done = true;
    }

    void Set(int i, bool on) { if (i < cameras.Length && cameras[i] is { } c) c.enabled = on; }
}

/// <summary>
/// The countdown of a timed convoy level: whole seconds left, a beep sent to the player's camera
/// once at 10 s, and (our timed mode) the convoy gets away when it runs out.
/// </summary>
public class time_controller : Behaviour, IScreenLayer
{
    public int time_of_game;
    public float end_time;
    public float total_time_used;
    public int time_left;
    public int beep_mark;
    public bool game_ended;
    public GameObject? cameraObject;
    /// <summary>Whether this level runs against the clock (its countdown started).</summary>
    public bool running;

    readonly CachedNumber _shown = new();

    protected override void Start()
    {
        time_of_game = ConvoyMissions.gameMode == 0 ? 90 : 60;
        cameraObject = Find("FPSCamera");
        beep_mark = 10;
    }

    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    /// <summary>Starts the clock of a timed level: <see cref="time_of_game"/> seconds from now.</summary>
    public void StartCountdown()
    {
        end_time = Time.time;
        inc_time(time_of_game);
        running = true;
    }

    public void inc_time(int i)
    {
        end_time += i;
        total_time_used += i;
    }

    protected override void Update()
    {
        if (game_ended) return;
        if (InGameGUI.game_end) { game_ended = true; return; }
        time_left = (int)(end_time - Time.time);
        if (time_left == beep_mark)
        {
            cameraObject?.SendMessage("beep");
            beep_mark = -2;
        }
        if (running && time_left <= 0 && end_time > 0f)
        {
            game_ended = true;
            FindWithTag("game_gui")?.SendMessage("user_lost_the_game");
        }
    }

    public int SortOrder => 12;
    public bool LayerVisible => isActiveAndEnabled && running && !game_ended && !InGameGUI.Idle;
    public void Draw(IPainter2D p)
    {
        var area = DesignArea.Of(Runtime, p.ScreenWidth, p.ScreenHeight);
        float s = area.scale;
        var r = new Rect(p.ScreenWidth / 2f - 90f * s, area.y0 + 22f * s, 180f * s, 58f * s);
        bool late = time_left <= 10;
        p.FillRoundedRect(r, 10f * s, late ? new Color(0.6f, 0.1f, 0.08f, 0.85f) : new Color(0.08f, 0.1f, 0.09f, 0.72f));
        var text = _shown.Plain(Math.Max(time_left, 0));
        var m = p.MeasureText(text, 36f * s);
        p.DrawText(text, new Vector2(r.center.X - m.X / 2, r.center.Y - m.Y / 2), 36f * s, Color.white);
    }
}

/// <summary>Answers the countdown's "beep" with the warning tone.</summary>
public class CountdownBeep : Behaviour
{
    public AudioClip? clip;
    public void beep()
    {
        if (clip is not null && Constants.isSoundOn()) AudioSource.PlayClipAtPoint(clip, transform.position);
    }
}

/// <summary>The scene's music: plays on start; <see cref="change_music"/> restarts it with one of its two clips.</summary>
public class ingame_music : Behaviour
{
    public AudioClip? clip1, clip2;
    AudioSource? _audio;

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        _audio?.Play();
    }

    public void change_music(int i)
    {
        if (_audio is null) return;
        _audio.Stop();
        _audio.clip = i == 1 ? clip1 : clip2;
        _audio.Play();
    }
}

/// <summary>
/// The colour sequence of a colour level: the colour to hit now, shown top left; each request
/// steps to the next colour and a request past the last one wins the mission.
/// </summary>
public class color_controller : Behaviour, IScreenLayer
{
    public Color[] color_scehems = Array.Empty<Color>();
    public int current;
    public bool colorSchemeRequested;
    public bool newColorRequested;
    public int mode;

    protected override void OnEnable()
    {
        mode = ConvoyMissions.gameMode;
        if (mode == 0) colorSchemeRequested = false;
        Runtime.Render.AddLayer(this);
    }

    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void Start()
    {
        if (colorSchemeRequested && color_scehems.Length > 0) current = 0;
    }

    /// <summary>The colour to hit now.</summary>
    public Color Current => current < color_scehems.Length ? color_scehems[current] : Color.white;

    /// <summary>Asks for the next colour (the right vehicle was destroyed).</summary>
    public void RequestNextColor() => newColorRequested = true;

    protected override void Update()
    {
        if (!newColorRequested) return;
        newColorRequested = false;
        current++;
        if (current >= color_scehems.Length) FindWithTag("game_gui")?.SendMessage("user_won");
    }

    public int SortOrder => 12;
    public bool LayerVisible => isActiveAndEnabled && colorSchemeRequested && !InGameGUI.Idle && current < color_scehems.Length;
    public void Draw(IPainter2D p)
    {
        var area = DesignArea.Of(Runtime, p.ScreenWidth, p.ScreenHeight);
        float s = area.scale;
        var r = new Rect(24f * s, area.y0 + 96f * s, 230f * s, 58f * s);
        p.FillRoundedRect(r, 10f * s, new Color(0.08f, 0.1f, 0.09f, 0.72f));
        p.FillRoundedRect(new Rect(r.x + 12f * s, r.y + 10f * s, 38f * s, 38f * s), 6f * s, Current);
        p.DrawText(L.Get("convoy_target_colour"), new Vector2(r.x + 62f * s, r.y + 16f * s), 22f * s, Color.white);
    }
}

/// <summary>The objective line of the two colour modes, on the design canvas.</summary>
public class mission_obj_text : Behaviour, IScreenLayer
{
    public Rect r1 = new(290, 92, 700, 44);
    public Color textColor = new(1f, 0.86f, 0.45f, 1f);

    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    /// <summary>The phrase id for a mode ("" outside the colour modes).</summary>
    public static string Objective(int mode) => mode switch { 1 => "convoy_objective_check_colour", 2 => "convoy_objective_coloured_cars", _ => "" };

    public int SortOrder => 11;
    public bool LayerVisible => isActiveAndEnabled && Objective(ConvoyMissions.gameMode).Length > 0 && !InGameGUI.game_end;
    public void Draw(IPainter2D p)
    {
        var area = DesignArea.Of(Runtime, p.ScreenWidth, p.ScreenHeight);
        float sx = area.sx, sy = area.sy;
        var text = L.Get(Objective(ConvoyMissions.gameMode));
        float size = 26f * sy;
        var m = p.MeasureText(text, size);
        var box = new Rect(r1.x * sx + (r1.width * sx - m.X) / 2 - 14f * sy, area.y0 + r1.y * sy, m.X + 28f * sy, r1.height * sy);
        p.FillRoundedRect(box, 8f * sy, new Color(0f, 0f, 0f, 0.55f));
        p.DrawText(text, new Vector2(box.x + 14f * sy, box.center.Y - m.Y / 2), size, textColor);
    }
}

/// <summary>
/// The convoy rifle's scope: the zoom buttons' step picks a field of view from
/// <see cref="ZoomFOVLists"/> and the camera moves a tenth of the way there each frame
/// (not while the binoculars are up or the mission is over).
/// </summary>
public class Gun : Behaviour
{
    public float[] ZoomFOVLists = { 60f, 45f, 32f, 22f };
    public Camera? cam;
    public IBinocularState? binoculars;

    protected override void Update()
    {
        if (cam is null || InGameGUI.Idle || binoculars is { showBinoculra: true }) return;
        int i = Math.Clamp(ZoomInOut.IndexZoom, 0, ZoomFOVLists.Length - 1);
        cam.fieldOfView += (ZoomFOVLists[i] - cam.fieldOfView) * 0.1f;
    }
}
