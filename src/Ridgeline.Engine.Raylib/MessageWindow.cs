using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>
/// A small window with one message and an OK button, for a reason to stop that a player who
/// started the game from a desktop menu would otherwise never see (it goes to the terminal too).
/// Closes on OK, Enter, Escape, Space or the window's close button.
/// </summary>
public static class MessageWindow
{
    const int Width = 620, Height = 240, Pad = 24, TextSize = 20;

    /// <param name="frames">Close by itself after this many frames (0 = wait for the player).</param>
    /// <returns>False when no window could be opened.</returns>
    public static bool Show(string title, string message, EngineLog log, int frames = 0)
    {
        RaylibLog.RouteTo(log);
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(Width, Height, title);
        if (!RL.IsWindowReady()) return false;
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(30);
            using var fonts = new FontSet(log);
            var painter = new RaylibPainter(fonts);
            var lines = Wrap(message, painter, Width - 2 * Pad);
            int height = Math.Max(Height, (int)(2 * Pad + lines.Count * TextSize * 1.3f + 16f + 44f));
            if (height > Height) RL.SetWindowSize(Width, height);
            var ok = new Rect(Width / 2f - 70f, height - Pad - 44f, 140f, 44f);
            for (int frame = 1; !RL.WindowShouldClose(); frame++)
            {
                bool hover = RL.CheckCollisionPointRec(RL.GetMousePosition(), new Rectangle(ok.x, ok.y, ok.width, ok.height));
                bool close = (hover && RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left))
                    || RL.GetKeyPressed() is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter or (int)KeyboardKey.Escape or (int)KeyboardKey.Space;
                RL.BeginDrawing();
                fonts.BeginFrame();
                RL.ClearBackground(new Raylib_cs.Color(28, 36, 33, 255));
                float y = Pad;
                foreach (var line in lines)
                {
                    painter.DrawText(line, new Vector2(Pad, y), TextSize, Color.white);
                    y += TextSize * 1.3f;
                }
                painter.FillRoundedRect(ok, 10f, hover ? new Color(0.30f, 0.58f, 0.26f, 1f) : new Color(0.24f, 0.49f, 0.20f, 1f));
                var size = painter.MeasureText("OK", 22f);
                painter.DrawText("OK", new Vector2(ok.x + (ok.width - size.X) / 2f, ok.y + (ok.height - size.Y) / 2f), 22f, Color.white);
                RL.EndDrawing();
                if (close || (frames > 0 && frame >= frames)) break;
            }
        }
        finally { RL.CloseWindow(); }
        return true;
    }

    static List<string> Wrap(string text, RaylibPainter painter, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            // a word wider than the window (a long folder) is cut where it has to be
            while (painter.MeasureText(word, TextSize).X > width && word.Length > 1)
            {
                if (line.Length > 0) { lines.Add(line); line = ""; }
                int n = word.Length - 1;
                while (n > 1 && painter.MeasureText(word.AsSpan(0, n), TextSize).X > width) n--;
                lines.Add(word[..n]);
                word = word[n..];
            }
            string tried = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && painter.MeasureText(tried, TextSize).X > width) { lines.Add(line); line = word; }
            else line = tried;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
