namespace Pipewright.Game.Editor;

/// <summary>What a tap on the editor's board paints. A piece or tap painted on its own kind turns it instead.</summary>
public enum EditorBrush
{
    Place,
    Rock,
    Straight,
    Elbow,
    Tap,
    Drain,
    Erase,
}
