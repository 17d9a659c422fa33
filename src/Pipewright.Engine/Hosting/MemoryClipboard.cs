namespace Pipewright.Engine;

/// <summary>A clipboard that lives in the process: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
