using System.Numerics;

namespace Ridgeline.Engine.UI;

/// <summary>
/// The 1280 × 800 design space of the older screens, stretched over the part of the window that
/// a banner leaves free, so what they draw (and where they take touches) stays above its strip.
/// </summary>
public readonly struct DesignArea
{
    public const float Width = 1280f, Height = 800f;

    public readonly float x0, y0, sx, sy;
    /// <summary>Window height in pixels (touch points come with the origin at the bottom left).</summary>
    public readonly int screenHeight;

    public DesignArea(Rect free, int screenHeight)
    {
        x0 = free.x; y0 = free.y;
        sx = free.width / Width; sy = free.height / Height;
        this.screenHeight = screenHeight;
    }

    /// <summary>The area of the runtime's window free of reserved strips (the whole window without a runtime).</summary>
    public static DesignArea Of(GameRuntime? runtime, int screenW, int screenH) =>
        new(runtime?.GetSystem<UISystem>()?.FreeArea(screenW, screenH) ?? new Rect(0, 0, screenW, screenH), screenH);

    public static DesignArea Of(int screenW, int screenH) => Of(GameRuntime.Current, screenW, screenH);

    /// <summary>Design units to pixels for sizes of text and corners (the vertical stretch).</summary>
    public float scale => sy;

    public Rect ToScreen(Rect d) => new(x0 + d.x * sx, y0 + d.y * sy, d.width * sx, d.height * sy);

    /// <summary>A touch point (pixels, origin bottom left) in design units.</summary>
    public Vector2 ToDesign(Vector2 bottomLeft) => new((bottomLeft.X - x0) / sx, (screenHeight - bottomLeft.Y - y0) / sy);

    /// <summary>A touch point (pixels, origin bottom left) in the screen's top-left pixels, for hit tests against <see cref="ToScreen"/>.</summary>
    public Vector2 TopLeft(Vector2 bottomLeft) => new(bottomLeft.X, screenHeight - bottomLeft.Y);
}
