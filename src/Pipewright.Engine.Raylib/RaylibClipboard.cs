using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>The desktop's clipboard through raylib (GLFW): needs the window to be open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
