using Ridgeline.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Ridgeline.Engine.Raylib;

/// <summary>The desktop clipboard through the window system.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
    public string GetText() => RL.GetClipboardText_() ?? "";
}
