using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using L = Ridgeline.Engine.UI.Localization;

namespace Ridgeline.Game.Classic;

/// <summary>
/// The start step of a convoy mission: the mission's briefing typed out in a box, and a Start
/// button once the opening cameras are done. Start ends the starting state, sends the convoy
/// and, in a timed level, starts the clock.
/// </summary>
public class ConvoyBriefing : Behaviour, IScreenLayer
{
    public InGameGUI? gui;
    public ActivityPlayer? player;
    public SwitchCamera? opening;
    public spawner? convoy;
    public time_controller? clock;
    public bool timed;
    // room for eleven lines of briefing above Start and its key hint, all inside the box
    public Rect boxR = new(190, 120, 900, 620), startR = new(520, 610, 240, 74);
    public bool started;

    float _shownAt = -1f;
    bool _startHeld;

    /// <summary>Characters of the briefing typed so far.</summary>
    public int Typed(string text) => _shownAt < 0f ? 0 : Math.Min(text.Length, (int)((Time.unscaledTime - _shownAt) / ActivityPlayer.WAIT_TIME));

    public bool CanStart => !started && (opening is null || opening.done);

    protected override void OnEnable()
    {
        _shownAt = Time.unscaledTime;
        Runtime.Render.AddLayer(this);
    }

    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    string Briefing => L.Get(SettingsGame.GetGameMission() <= 1 ? player?.wholeText ?? "convoy_briefing_1" : player?.wholeTextMission2 ?? "convoy_briefing_2");

    protected override void Update()
    {
        if (!CanStart) return;
        var input = Input;
        int w = Runtime.Screen.width, h = Runtime.Screen.height;
        bool key = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || (input.gamepadConnected && input.GetButtonDown(GamepadButton.South));
        var r = DesignArea.Of(Runtime, w, h).ToScreen(startR);
        var m = input.mousePosition;
        bool over = r.Contains(new Vector2(m.X, h - m.Y));
        if (input.GetMouseButtonDown(0) && over) _startHeld = true;
        bool click = _startHeld && input.GetMouseButtonUp(0) && over;
        if (input.GetMouseButtonUp(0)) _startHeld = false;
        if (key || click) StartMission();
    }

    public void StartMission()
    {
        if (started) return;
        started = true;
        gui?.StartMission();
        car_AI.timeLeft = Time.time;
        convoy?.GenerateEnemies();
        if (timed) clock?.StartCountdown();
        gameObject.SetActive(false);
    }


    public int SortOrder => 30;
    public bool LayerVisible => isActiveAndEnabled && !started;

    public void Draw(IPainter2D p)
    {
        int w = p.ScreenWidth, h = p.ScreenHeight;
        var area = DesignArea.Of(Runtime, w, h);
        float s = area.scale;
        var box = area.ToScreen(boxR);
        // the briefing waits for Start: the screen under it is shaded, as under any panel
        p.FillRect(new Rect(0, 0, w, h), new Color(0f, 0f, 0f, 0.35f));
        p.FillRoundedRect(box, 18f * s, new Color(0.06f, 0.08f, 0.07f, 0.9f));
        p.DrawRectLines(box, 2f * s, new Color(0.95f, 0.82f, 0.42f, 0.7f));
        var title = L.Get("convoy_briefing");
        p.DrawText(title, new Vector2(box.x + 28f * s, box.y + 18f * s), 30f * s, new Color(0.95f, 0.82f, 0.42f, 1f));
        var text = Briefing;
        int n = Typed(text);
        float size = MathF.Min(player?.briefingFontSize ?? 26, 25f * s);
        float y = box.y + 64f * s;
        int start = 0;
        // line by line, as far as the typing has come
        for (int i = 0; i <= n && start < text.Length; i++)
        {
            if (i == n || text[i] == '\n')
            {
                p.DrawText(text.AsSpan(start, i - start), new Vector2(box.x + 28f * s, y), size, Color.white);
                y += size * 1.25f;
                start = i + 1;
            }
        }
        if (!CanStart) return;
        var r = area.ToScreen(startR);
        p.FillRoundedRect(r, 12f * s, new Color(0.24f, 0.49f, 0.2f, 1f));
        var label = L.Get("convoy_start");
        var m = p.MeasureText(label, 32f * s);
        p.DrawText(label, new Vector2(r.center.X - m.X / 2, r.center.Y - m.Y / 2), 32f * s, Color.white);
        var hint = "Enter";
        var hm = p.MeasureText(hint, 17f * s);
        p.DrawText(hint, new Vector2(r.center.X - hm.X / 2, r.yMax + 6f * s), 17f * s, new Color(1f, 1f, 1f, 0.75f));
    }
}
