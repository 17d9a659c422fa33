using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Development lines, drawn by the window host only with <c>--debug-draw</c>. A line is kept until
/// its world's clock has passed its duration; the world drops spent lines once a frame, at the start
/// of its step, after the host has drawn the previous frame.
/// </summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color, double Until);

    readonly List<Line> _lines = new();
    readonly Time _time;

    internal DebugDraw(Time time) => _time = time;

    /// <summary>Whether lines are kept at all.</summary>
    public bool Enabled { get; set; }

    public IReadOnlyList<Line> Lines => _lines;

    public void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!Enabled) return;
        // The owning world's clock, whichever world's frame (if any) is running.
        _lines.Add(new Line(from, to, color, _time.Now + duration));
    }

    public void DrawRay(Vector3 from, Vector3 direction, Color color, float duration = 0f) => DrawLine(from, from + direction, color, duration);

    /// <summary>Drops lines whose time is over; the world calls it once a frame.</summary>
    internal void Expire(double now)
    {
        int keep = 0;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Until >= now) _lines[keep++] = _lines[i];
        _lines.RemoveRange(keep, _lines.Count - keep);
    }

    internal void Clear() => _lines.Clear();
}
