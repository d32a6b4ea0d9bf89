using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Raylib;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;

namespace Ridgeline.Game.Tests.Layout;

/// <summary>
/// Draws every visible screen layer into a painter that measures text with the shipped fonts
/// (the widths the game draws with) and keeps what was drawn, then judges it as a player sees it:
/// each text inside the box it starts in, no two boxes or a text and a box crossing each other,
/// nothing under the banner strip, everything inside the window. A box that covers the window
/// (a panel over the screen) hides what was drawn before it. LAYOUT_DUMP=file appends everything
/// drawn to that file, to see a screen as the probe does.
/// </summary>
public sealed class LayoutProbe : IPainter2D
{
    static ShippedTextMeasure? _measure;
    static ShippedTextMeasure Fonts => _measure ??= new ShippedTextMeasure();

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public enum Kind { Box, Icon, Text }

    public struct Item
    {
        public Kind kind;
        public Rect r;
        public string what;
        public int layer;
        public bool full, banner, hidden;
        public float alpha;
    }

    readonly List<Item> _items = new();
    string? _popOver;
    readonly Stack<Rect> _clips = new();
    int _layer;
    bool _bannerLayer;
    string _layerName = "";
    List<(Rect r, string name)> _names = new();

    public LayoutProbe(int w, int h) { ScreenWidth = w; ScreenHeight = h; }

    /// <summary>Draws the runtime's visible layers as the backend would and returns what breaks the rules.</summary>
    /// <param name="popOver">Name start of widgets that open over the screen (a drop-down's list): they may cover what lies under them.</param>
    public static List<string> Check(TestHost host, string screen, string? popOver = null)
    {
        int w = host.Runtime.Screen.width, h = host.Runtime.Screen.height;
        var p = new LayoutProbe(w, h) { _popOver = popOver };
        var layers = host.Runtime.Render.screenLayers.ToArray();
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (!layer.LayerVisible) continue;
            p._layer = i;
            p._bannerLayer = layer is Canvas { keepsOutOfReservedStrip: false };
            p._layerName = layer is Component c ? c.gameObject.name : layer.GetType().Name;
            p._names = layer is Canvas cv ? Names(cv, w, h) : new();
            p._clips.Clear();
            layer.Draw(p);
        }
        var ui = host.Runtime.GetSystem<UISystem>();
        float fit = Canvas.FitScale(ScaleMode.ScaleWithScreenSize, new Vector2(1280, 720), 0.5f, w, h);
        float bottom = (ui?.reservedBottom ?? 0f) * fit, top = (ui?.reservedTop ?? 0f) * fit;
        return p.Judge(screen, top, bottom);
    }

    static List<(Rect, string)> Names(Canvas canvas, int w, int h)
    {
        canvas.Layout(w, h);
        var list = new List<(Rect, string)>();
        foreach (var g in canvas.gameObject.GetComponentsInChildren<Graphic>(false))
            list.Add((g.rectTransform.screenRect, Path(g.transform, canvas.transform)));
        return list;
    }

    static string Path(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var p = t; p is not null && p != root; p = p.parent) parts.Add(p.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    string NameOf(Rect r, string? text)
    {
        if (text is not null) return $"\"{text}\"";
        foreach (var (nr, n) in _names)
            if (MathF.Abs(nr.x - r.x) < 1.5f && MathF.Abs(nr.y - r.y) < 1.5f && MathF.Abs(nr.width - r.width) < 1.5f && MathF.Abs(nr.height - r.height) < 1.5f)
                return _layerName + ":" + n;
        return _layerName + ":box";
    }

    void AddBox(Rect r, Color c, Kind kind = Kind.Box)
    {
        if (c.a < 0.08f || r.width < 2f || r.height < 2f) return;
        if (!Clip(ref r)) return;
        bool full = r.width >= ScreenWidth * 0.97f && r.height >= ScreenHeight * 0.75f;
        // a box that all but blacks out what lies under it (a lock over a card) hides it
        if (c.a >= 0.7f && kind == Kind.Box)
            for (int i = 0; i < _items.Count; i++)
                if (!_items[i].hidden && Inside(_items[i].r, r, 0f) && Area(_items[i].r) < Area(r)) { var it = _items[i]; it.hidden = true; _items[i] = it; }
        _items.Add(new Item { kind = kind, r = r, alpha = c.a, what = NameOf(r, null), layer = _layer, full = full && c.a > 0.25f, banner = _bannerLayer });
    }

    bool Clip(ref Rect r)
    {
        if (_clips.Count == 0) return true;
        var c = _clips.Peek();
        float x0 = MathF.Max(r.x, c.x), y0 = MathF.Max(r.y, c.y), x1 = MathF.Min(r.xMax, c.xMax), y1 = MathF.Min(r.yMax, c.yMax);
        if (x1 - x0 < 1f || y1 - y0 < 1f) return false;
        r = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    public void FillRect(Rect r, Color c) => AddBox(r, c);
    public void FillRoundedRect(Rect r, float radius, Color c) => AddBox(r, c);
    public void DrawRectLines(Rect r, float thickness, Color c) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public void FillCircle(Vector2 center, float radius, Color c) { }
    public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c) { }
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f) { if (rotationDeg == 0f) AddBox(dest, tint, texture.name == "white" ? Kind.Box : Kind.Icon); }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c)
    {
        if (c.a < 0.08f || text.IsEmpty) return;
        var m = Fonts.Measure(text, size);
        if (m.X < 1f) return;
        var r = new Rect(position.X, position.Y, m.X, m.Y);
        if (!Clip(ref r)) return;
        // an outline or shadow draws the same text again a pixel or two away: keep the first copy
        for (int i = _items.Count - 1; i >= 0 && i >= _items.Count - 5; i--)
            if (_items[i].kind == Kind.Text && _items[i].what == $"\"{text.ToString()}\"" && MathF.Abs(_items[i].r.x - r.x) < 0.2f * size && MathF.Abs(_items[i].r.y - r.y) < 0.2f * size) return;
        _items.Add(new Item { kind = Kind.Text, r = r, what = NameOf(r, text.ToString()), layer = _layer, banner = _bannerLayer });
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => Fonts.Measure(text, size);
    public void PushClip(Rect r)
    {
        if (_clips.Count > 0) Clip(ref r);
        _clips.Push(r);
    }
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    const float Slack = 1.5f;

    static bool Inside(Rect inner, Rect outer, float slack = Slack) =>
        inner.x >= outer.x - slack && inner.y >= outer.y - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack;

    static bool Cross(Rect a, Rect b, float slack = 2f) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > slack && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > slack;

    List<string> Judge(string screen, float top, float bottom)
    {
        var faults = new List<string>();
        if (Environment.GetEnvironmentVariable("LAYOUT_DUMP") is { Length: > 0 } dump)
            File.AppendAllLines(dump, _items.Select(it => $"{screen} L{it.layer} {it.kind} {it.what} ({it.r.x:0},{it.r.y:0} {it.r.width:0}x{it.r.height:0}){(it.full ? " FULL" : "")}{(it.banner ? " banner" : "")}"));
        int from = 0;
        for (int i = 0; i < _items.Count; i++) if (_items[i].full) from = i + 1;
        var seen = new List<Item>();
        for (int i = from; i < _items.Count; i++) if (!_items[i].hidden) seen.Add(_items[i]);
        // over a see-through shade the screen below still shows: a pop-up, whose parts all belong on its card
        if (from > 0 && _items[from - 1].alpha < 0.9f)
        {
            // the card: the largest box and the boxes next to it (a header over a body)
            int card = -1;
            for (int i = 0; i < seen.Count; i++)
                if (seen[i].kind == Kind.Box && !seen[i].banner && (card < 0 || Area(seen[i].r) > Area(seen[card].r))) card = i;
            if (card >= 0)
            {
                var bounds = seen[card].r;
                for (bool grew = true; grew;)
                {
                    grew = false;
                    foreach (var it in seen)
                        if (it.kind == Kind.Box && !it.banner && it.layer == seen[card].layer && !Inside(it.r, bounds, 0f) && Cross(it.r, Grow(bounds, 16f), 0f))
                        { bounds = Union(bounds, it.r); grew = true; }
                }
                for (int i = 0; i < seen.Count; i++)
                    if (!seen[i].banner && !Inside(seen[i].r, bounds) && seen[i].layer == seen[card].layer)
                        faults.Add($"{screen}: {seen[i].what} ({seen[i].r.x:0},{seen[i].r.y:0} {seen[i].r.width:0}×{seen[i].r.height:0}) lies outside the pop-up {seen[card].what}");
            }
        }
        if (!seen.Any(it => !it.banner && it.kind == Kind.Text)) faults.Add($"{screen}: no text of the screen itself was drawn (an ad or a blank panel over it?)");
        var win = new Rect(0, 0, ScreenWidth, ScreenHeight);
        var strip = new Rect(0, ScreenHeight - bottom, ScreenWidth, bottom);
        var topStrip = new Rect(0, 0, ScreenWidth, top);
        string At(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}×{r.height:0})";

        for (int i = 0; i < seen.Count; i++)
        {
            var a = seen[i];
            bool fits = a.r.width <= ScreenWidth && a.r.height <= ScreenHeight;   // a band wider than the window is a backdrop
            if (fits && !Inside(a.r, win)) faults.Add($"{screen}: {a.what} {At(a.r)} leaves the window");
            if (!a.banner && ((bottom > 0 && Cross(a.r, strip, 0.5f)) || (top > 0 && Cross(a.r, topStrip, 0.5f))))
                faults.Add($"{screen}: {a.what} {At(a.r)} is under the banner strip");
            if (a.kind == Kind.Text)
            {
                // the box a text belongs to: the smallest box drawn before it that holds its start
                var start = new Vector2(a.r.x + MathF.Min(4f, a.r.width * 0.5f), a.r.y + a.r.height * 0.5f);
                int home = -1;
                for (int j = 0; j < i; j++)
                    if (seen[j].kind != Kind.Text && seen[j].r.Contains(start) && (home < 0 || Area(seen[j].r) < Area(seen[home].r))) home = j;
                if (home >= 0 && !Inside(a.r, seen[home].r))
                    faults.Add($"{screen}: {a.what} {At(a.r)} runs out of {seen[home].what} {At(seen[home].r)}");
                for (int j = 0; j < seen.Count; j++)
                {
                    var b = seen[j];
                    if (j == i || j == home) continue;
                    if (b.kind != Kind.Text && b.full) continue;
                    if (b.kind != Kind.Text && (b.r.Contains(start) || (home >= 0 && Inside(seen[home].r, b.r)))) continue;
                    if (b.kind != Kind.Text && home >= 0 && !Inside(b.r, seen[home].r) && !Cross(b.r, seen[home].r)) continue;
                    if (b.kind == Kind.Text && j < i) continue;   // each pair of texts once
                    if (OverBand(a, b)) continue;
                    if (Cross(a.r, b.r, 3f)) faults.Add($"{screen}: {a.what} {At(a.r)} overlaps {b.what} {At(b.r)}");
                }
            }
            else if (a.kind == Kind.Box)
            {
                // pictures may lie over a box's edge (a badge, a pointer); plain boxes may not cross
                for (int j = i + 1; j < seen.Count; j++)
                {
                    var b = seen[j];
                    if (b.kind != Kind.Box || !Cross(a.r, b.r) || !fits || b.r.width > ScreenWidth || b.r.height > ScreenHeight) continue;
                    if (Inside(a.r, b.r) || Inside(b.r, a.r) || OverBand(a, b)) continue;
                    // a widget's own badge (a count pill on a button's corner) may sit over its edge
                    if (b.what.StartsWith(a.what + "/", StringComparison.Ordinal) || a.what.StartsWith(b.what + "/", StringComparison.Ordinal)) continue;
                    faults.Add($"{screen}: {a.what} {At(a.r)} and {b.what} {At(b.r)} overlap");
                }
            }
        }
        return faults;
    }

    /// <summary>An overlay (a notice) over another layer's full-width bar: the bar is a backdrop, only its buttons count.</summary>
    bool OverBand(Item a, Item b)
    {
        if (_popOver is not null && IsPopOver(a) != IsPopOver(b)) return true;
        bool Band(Item it) => it.kind == Kind.Box && it.r.width >= ScreenWidth * 0.97f && it.r.height < ScreenHeight * 0.5f;
        return a.layer != b.layer && (Band(a) || Band(b));
    }

    bool IsPopOver(Item it)
    {
        if (_popOver is null) return false;
        if (it.kind != Kind.Text) return it.what.Contains(":" + _popOver);
        foreach (var b in _items)
            if (b.kind != Kind.Text && b.what.Contains(":" + _popOver) && Inside(it.r, b.r)) return true;
        return false;
    }

    static float Area(Rect r) => r.width * r.height;
    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }
}
