using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>A rectangle in screen pixels, origin at the top left, y down (the 2D layers' space).</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override readonly string ToString() => $"({x}, {y}, {width}, {height})";
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What a 2D layer draws with. Coordinates are screen pixels, top left origin. The backend
/// implements it with the GPU; tests use a recording painter.
/// </summary>
public interface IPainter2D
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void FillRect(Rect r, Color c);
    void FillRoundedRect(Rect r, float radius, Color c);
    void DrawRectLines(Rect r, float thickness, Color c);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color c);
    void FillCircle(Vector2 center, float radius, Color c);
    /// <summary>A pie slice from <paramref name="startDeg"/> sweeping <paramref name="sweepDeg"/> clockwise (0 = up); radial fills.</summary>
    void FillPie(Vector2 center, float radius, float startDeg, float sweepDeg, Color c);
    /// <summary>Draws part of a texture (<paramref name="source"/> in texture pixels) into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture texture, Rect source, Rect dest, Color tint, float rotationDeg = 0f);
    /// <summary>Draws text with its top-left at <paramref name="position"/>; fonts are chosen for the text's script.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color c);
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);
    /// <summary>Limits drawing to a rectangle until the matching pop (nested clips intersect).</summary>
    void PushClip(Rect r);
    void PopClip();
}
