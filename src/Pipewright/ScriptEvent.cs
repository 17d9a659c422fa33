using System.Globalization;
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright;

/// <summary>Where a scripted pointer event happens: a pixel, or a named object's screen position.</summary>
public abstract record ScriptTarget
{
    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public sealed record Pixel(Vector2 Position) : ScriptTarget;

    /// <summary>An object by scene path: a UI element's rectangle centre, else the first camera's view of its position.</summary>
    public sealed record Object(string Path) : ScriptTarget;
}

public enum ScriptAction { Tap, Press, Move, Release, Drag, Key, KeyDown, KeyUp }

/// <summary>One line of an input script: when (a frame, or seconds of game time) and what.</summary>
public sealed record ScriptEvent(int Line, long? Frame, double? Seconds, ScriptAction Action, ScriptTarget? Target, ScriptTarget? To, int Frames, Key? Key);
