using System.Numerics;

namespace Ridgeline.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A painter whose text widths can change for the same text (glyphs loaded on demand) tells
/// labels so by bumping this number; labels then measure again. Painters without it are
/// trusted after a short settling time.
/// </summary>
public interface ITextMeasureVersion
{
    int textMeasureVersion { get; }
}

/// <summary>Legibility over the 3D view: a drop shadow or a four-way outline.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>
/// Text in a widget rectangle: size in canvas units, alignment, colour, word wrapping (CJK text
/// breaks between characters), line spacing and a shadow or outline. Line breaks and widths are
/// measured once per change of text, size or width, so a steady screen measures nothing.
/// </summary>
public sealed class Label : Graphic
{
    string _text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1.15f;
    public TextEffect effect;
    public Color effectColor = new(0f, 0f, 0f, 0.75f);
    /// <summary>Shadow offset or outline thickness in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1.5f, -1.5f);

    public Label() { raycastTarget = false; }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    // measured layout of the text
    readonly List<Line> _lines = new(4);
    string? _cacheText;
    float _cacheSize = -1f, _cacheWidth = -1f;
    bool _cacheWrap;
    int _measureCount;

    int _textVersion = int.MinValue;
    int _settle;
    /// <summary>Draws after a change during which a painter without <see cref="ITextMeasureVersion"/> is measured again (its fonts may still be loading glyphs).</summary>
    const int SettleDraws = 30;

    struct Line { public int start, length; public float width; }

    /// <summary>How many times the text was measured (tests check the cache).</summary>
    internal int measureCount => _measureCount;
    public int lineCount => _lines.Count;

    static bool IsBreakableChar(char c) => c >= '\u2E80' && !(c >= '\uFF01' && c <= '\uFF0F') || char.IsWhiteSpace(c);

    void Measure(IPainter2D p, float px, float maxWidth)
    {
        bool same = ReferenceEquals(_cacheText, _text) && _cacheSize == px && _cacheWidth == maxWidth && _cacheWrap == wrap;
        if (p is ITextMeasureVersion v)
        {
            if (same && v.textMeasureVersion == _textVersion) return;
            _textVersion = v.textMeasureVersion;
        }
        else if (same)
        {
            if (_settle <= 0) return;
            _settle--;
        }
        else _settle = SettleDraws;
        if (!same) _measureCount++;
        _cacheText = _text; _cacheSize = px; _cacheWidth = maxWidth; _cacheWrap = wrap;
        _lines.Clear();
        var s = _text.AsSpan();
        int paraStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int paraEnd = i > paraStart && s[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(p, s, paraStart, paraEnd, px, maxWidth);
            paraStart = i + 1;
        }
    }

    void BreakParagraph(IPainter2D p, ReadOnlySpan<char> s, int start, int end, float px, float maxWidth)
    {
        if (!wrap || maxWidth <= 0f || end - start <= 1)
        {
            AddLine(p, s, start, end, px);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            if (p.MeasureText(s[lineStart..end], px).X <= maxWidth) { AddLine(p, s, lineStart, end, px); return; }
            int lastBreak = -1; // index where the next line may begin
            int i = lineStart + 1;
            for (; i <= end; i++)
            {
                if (p.MeasureText(s[lineStart..i], px).X > maxWidth) break;
                char c = s[i - 1];
                if (char.IsWhiteSpace(c) || (i < end && char.IsWhiteSpace(s[i]))) lastBreak = i;
                else if (i < end && (IsBreakableChar(c) || IsBreakableChar(s[i])) && !char.IsWhiteSpace(s[i])) lastBreak = i;
            }
            int cut = lastBreak > lineStart ? lastBreak : Math.Max(lineStart + 1, i - 1);
            int lineEnd = cut;
            while (lineEnd > lineStart && char.IsWhiteSpace(s[lineEnd - 1])) lineEnd--;
            AddLine(p, s, lineStart, lineEnd, px);
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    void AddLine(IPainter2D p, ReadOnlySpan<char> s, int start, int end, float px)
    {
        float w = end > start ? p.MeasureText(s[start..end], px).X : 0f;
        _lines.Add(new Line { start = start, length = end - start, width = w });
    }

    /// <summary>Size the text needs at the current layout (canvas units); measures when stale.</summary>
    public Vector2 PreferredSize(IPainter2D p)
    {
        float scale = rectTransform.layoutStamp >= 0 ? MathF.Max(rectTransform.screenScale, 1e-4f) : 1f;
        float px = fontSize * scale;
        Measure(p, px, wrap ? rectTransform.localRect.width * scale : 0f);
        float w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, l.width);
        return new Vector2(w / scale, _lines.Count * px * lineSpacing / scale);
    }

    protected internal override void Draw(IPainter2D p, UIRect r)
    {
        if (_text.Length == 0) return;
        var c = drawColor;
        if (c.a <= 0f) return;
        float scale = r.screenScale;
        float px = fontSize * scale;
        if (px < 1f) return;
        var box = LocalToScreen(r, r.localRect);
        Measure(p, px, box.width);
        float lineH = px * lineSpacing;
        float total = _lines.Count == 0 ? 0 : (_lines.Count - 1) * lineH + px;
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float y = v switch { 0 => box.y, 1 => box.y + (box.height - total) * 0.5f, _ => box.yMax - total };
        var s = _text.AsSpan();
        var d = effectDistance * scale;
        var ec = effectColor.WithAlpha(effectColor.a * c.a);
        for (int i = 0; i < _lines.Count; i++, y += lineH)
        {
            var l = _lines[i];
            if (l.length == 0) continue;
            float x = h switch { 0 => box.x, 1 => box.x + (box.width - l.width) * 0.5f, _ => box.xMax - l.width };
            var span = s.Slice(l.start, l.length);
            var pos = new Vector2(x, y);
            switch (effect)
            {
                case TextEffect.Shadow:
                    p.DrawText(span, pos + new Vector2(d.X, -d.Y), px, ec);
                    break;
                case TextEffect.Outline:
                    float ox = MathF.Abs(d.X), oy = MathF.Abs(d.Y);
                    p.DrawText(span, pos + new Vector2(-ox, -oy), px, ec);
                    p.DrawText(span, pos + new Vector2(ox, -oy), px, ec);
                    p.DrawText(span, pos + new Vector2(-ox, oy), px, ec);
                    p.DrawText(span, pos + new Vector2(ox, oy), px, ec);
                    break;
            }
            p.DrawText(span, pos, px, c);
        }
    }
}
