using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Development lines, drawn by the window host only with <c>--debug-draw</c>.</summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color, double Until);

    readonly List<Line> _lines = new();

    /// <summary>Whether lines are kept at all.</summary>
    public bool Enabled { get; set; }

    public IReadOnlyList<Line> Lines => _lines;

    public void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!Enabled) return;
        double now = World.Current?.Time.Now ?? 0;
        _lines.Add(new Line(from, to, color, now + duration));
    }

    public void DrawRay(Vector3 from, Vector3 direction, Color color, float duration = 0f) => DrawLine(from, from + direction, color, duration);

    /// <summary>Drops lines whose time is over; the host calls it after drawing.</summary>
    public void Expire(double now) => _lines.RemoveAll(l => l.Until < now);

    internal void Clear() => _lines.Clear();
}
