/*
 * Draws shapes, textures and text in screen coordinates with the origin at the top left.
 * BeginFrame sets the size and empties the clip stack, drawing calls follow, and EndFrame ends a
 * clip left open. Textures go to the GPU through Upload, which caches the copy in the texture's
 * backendHandle and lists it for Dispose. Text goes through the FontSet, which fills the shared
 * code point buffer.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>2D drawing for the screen layers through raylib's batched shapes, textures and fonts.</summary>
public sealed unsafe class RaylibPainter : IPainter2D, IDisposable
{
    readonly FontSet _fonts;
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the area in force.
    /// </summary>
    readonly Stack<Rect> _clips = new(8);
    /// <summary>
    /// Passed to the FontSet by reference, so it can be replaced by another array.
    /// </summary>
    int[] _codepoints = new int[256];
    readonly List<Texture2D> _uploaded = new();

    public RaylibPainter(FontSet fonts) { _fonts = fonts; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    internal void BeginFrame(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _clips.Clear();
    }

    internal void EndFrame()
    {
        // A push without its pop would otherwise leave the scissor on for whatever is drawn next.
        if (_clips.Count > 0) { _clips.Clear(); RL.EndScissorMode(); }
    }

    public static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    static Rectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    public void FillRect(Rect r, Color c) => RL.DrawRectangleRec(ToRl(r), ToRl(c));

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        float shorter = MathF.Min(r.width, r.height);
        if (shorter <= 0) return;
        // raylib wants roundness as a share of the shorter side: radius 10 on a 100 by 40
        // rectangle gives 20 / 40 = 0.5. Radii beyond half that side are capped at 1.
        float roundness = Math.Clamp(radius * 2f / shorter, 0f, 1f);
        if (roundness <= 0f) { FillRect(r, c); return; }
        RL.DrawRectangleRounded(ToRl(r), roundness, 8, ToRl(c));
    }

    public void DrawRectLines(Rect r, float thickness, Color c) => RL.DrawRectangleLinesEx(ToRl(r), thickness, ToRl(c));

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => RL.DrawLineEx(a, b, thickness, ToRl(c));

    public void FillCircle(Vector2 center, float radius, Color c) => RL.DrawCircleV(center, radius, ToRl(c));

    public void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c)
    {
        if (sweepDeg == 0f || radius <= 0f) return;
        // raylib measures from +X, clockwise on screen (y down); ours starts at the top
        float a0 = startDeg - 90f, a1 = a0 + sweepDeg;
        // One segment for six degrees, but at least 4: a sweep of 90 gives 15, a sweep of 10 gives
        // 4.
        int segments = Math.Max(4, (int)(MathF.Abs(sweepDeg) / 6f));
        // A negative sweep runs the other way, so the ends are put in order. Start 0 and sweep 90
        // become -90..0, the quarter from the top to the right.
        RL.DrawCircleSector(center, radius, MathF.Min(a0, a1), MathF.Max(a0, a1), segments, ToRl(c));
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f)
    {
        var tex = Upload(texture);
        if (tex.Id == 0) return;
        if (rotationDeg == 0f)
            RL.DrawTexturePro(tex, ToRl(source), ToRl(dest), Vector2.Zero, 0f, ToRl(tint));
        else
        {
            // raylib places the origin point at the destination's x and y and turns around it. To
            // turn around the centre, both move by half the size: dest (10, 20, 40, 20) becomes
            // (30, 30) with origin (20, 10).
            var half = new Vector2(dest.width * 0.5f, dest.height * 0.5f);
            var d = new Rectangle(dest.x + half.X, dest.y + half.Y, dest.width, dest.height);
            RL.DrawTexturePro(tex, ToRl(source), d, half, rotationDeg, ToRl(tint));
        }
    }

    sealed class TextureHandle { public Texture2D tex; public int version; }

    /// <summary>The GPU copy of a texture, uploaded again only when its version changed.</summary>
    internal Texture2D Upload(Texture t)
    {
        // Too few RGBA bytes would let the GPU upload read past the array. The default texture has
        // Id 0, which DrawTexture takes as nothing to draw.
        if (t.width <= 0 || t.height <= 0 || t.pixels.Length < t.width * t.height * 4) return default;
        if (t.backendHandle is TextureHandle h)
        {
            if (h.version == t.version) return h.tex;
            // The same size lets the new pixels go into the existing GPU texture and keeps its id;
            // another size needs a new texture, so the old one is freed and dropped from the list.
            if (h.tex.Width == t.width && h.tex.Height == t.height)
            {
                fixed (byte* p = t.pixels) RL.UpdateTexture(h.tex, p);
                h.version = t.version;
                return h.tex;
            }
            RL.UnloadTexture(h.tex);
            _uploaded.Remove(h.tex);
        }
        Texture2D made;
        fixed (byte* p = t.pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(made, TextureFilter.Bilinear);
        _uploaded.Add(made);
        t.backendHandle = new TextureHandle { tex = made, version = t.version };
        return made;
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c)
    {
        if (text.IsEmpty || size <= 0f) return;
        // Prepare may swap the buffer, so it is pinned only afterwards.
        var font = _fonts.Prepare(text, ref _codepoints, out int count, out bool builtin);
        if (count == 0 || font.Texture.Id == 0) return;
        fixed (int* cps = _codepoints)
            RL.DrawTextCodepoints(font, cps, count, position, size, FontSet.Spacing(size, builtin), ToRl(c));
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return Vector2.Zero;
        return _fonts.Measure(text, size, ref _codepoints);
    }

    public void PushClip(Rect r)
    {
        if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
        _clips.Push(r);
        // raylib's scissor does not nest: each call replaces the last, which is why PopClip sets
        // the outer rectangle again.
        Scissor(r);
    }

    public void PopClip()
    {
        // A pop without a push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) RL.EndScissorMode();
        else Scissor(_clips.Peek());
    }

    static void Scissor(Rect r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    /// <summary>The overlap of two rectangles (empty, never negative, when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        // Spans 0..10 and 20..30 give x0 = 20 and x1 = 10; the difference of -10 is raised to a
        // width of 0.
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) RL.UnloadTexture(t);
        _uploaded.Clear();
    }
}
