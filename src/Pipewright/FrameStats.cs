namespace Pipewright;

/// <summary>
/// Frame times of a run, for <c>--stats</c>: the median, 99th percentile and longest of whole frames
/// (also of those after the first second), the median
/// of their update and draw parts (window runs), the bytes a frame allocated after the first second,
/// and when the first frame was done. Every run records them, so they are kept in bounded memory
/// (<see cref="FrameSamples"/>): a run of a million frames holds no more than one of a few minutes.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames of the first second (at 60 a second) whose allocations are left out: loading, first draws, JIT.</summary>
    public const int SettlingFrames = 60;

    readonly FrameSamples _seconds = new();
    readonly FrameSamples _settled = new();
    readonly FrameSamples _update = new();
    readonly FrameSamples _draw = new();
    long _settledBytes;
    long _mostBytes;
    int _settledFrames;
    double _settledLongest;

    public int Count => (int)Math.Min(int.MaxValue, _seconds.Seen);

    /// <summary>Frame times held in memory now, across every store: bounded however long the run.</summary>
    public int StoredSamples => _seconds.Stored + _settled.Stored + _update.Stored + _draw.Stored;

    /// <summary>Seconds from the process's start to the end of the first frame, when it was recorded.</summary>
    public double? FirstFrameAfter { get; set; }

    public void Add(double seconds)
    {
        // The longest frames are kept apart: the bounded samples may have dropped the one hitch.
        if (_seconds.Seen >= SettlingFrames)
        {
            _settled.Add(seconds);
            _settledLongest = Math.Max(_settledLongest, seconds);
        }
        _seconds.Add(seconds);
        Longest = Math.Max(Longest, seconds);
    }

    /// <summary>A frame with its parts and the bytes it allocated on the frame's thread.</summary>
    public void Add(double seconds, double update, double draw, long bytes)
    {
        Add(seconds);
        _update.Add(update);
        _draw.Add(draw);
        if (_seconds.Seen <= SettlingFrames) return;
        _settledFrames++;
        _settledBytes += bytes;
        _mostBytes = Math.Max(_mostBytes, bytes);
    }

    /// <summary>The value at percentile <paramref name="p"/> (0..100) by nearest rank; 0 for no frames.</summary>
    public double Percentile(double p) => _seconds.Percentile(p);

    public double Median => Percentile(50);
    public double P99 => Percentile(99);

    /// <summary>The longest frame: a single hitch the percentiles hide (one frame in thousands never reaches the 99th).</summary>
    public double Longest { get; private set; }

    /// <summary>The longest frame after the first second, or <see cref="Longest"/> for a shorter run.</summary>
    public double SettledLongest => _settled.Seen > 0 ? _settledLongest : Longest;

    /// <summary>The 99th percentile of the frames after the first second (loading and first draws left out).</summary>
    public double SettledP99 => _settled.Seen > 0 ? _settled.Percentile(99) : P99;

    /// <summary>Mean bytes allocated a frame after the first second; null when no such frame was recorded.</summary>
    public double? BytesPerFrame => _settledFrames > 0 ? _settledBytes / (double)_settledFrames : null;

    public override string ToString()
    {
        var text = FormattableString.Invariant($"frames: {Count}, median frame time: {Median * 1000:0.00} ms, 99th percentile: {P99 * 1000:0.00} ms");
        if (Count > SettlingFrames)
            text += FormattableString.Invariant($" ({SettledP99 * 1000:0.00} ms after the first second)");
        text += FormattableString.Invariant($", longest: {Longest * 1000:0.00} ms");
        if (Count > SettlingFrames)
            text += FormattableString.Invariant($" ({SettledLongest * 1000:0.00} ms after the first second)");
        if (_update.Seen > 0)
            text += FormattableString.Invariant($", update {_update.Percentile(50) * 1000:0.00} ms, draw {_draw.Percentile(50) * 1000:0.00} ms (medians)");
        if (BytesPerFrame is { } bytes)
            text += FormattableString.Invariant($", allocated after the first second: {bytes:0} B a frame (most {_mostBytes} B)");
        if (FirstFrameAfter is { } first)
            text += FormattableString.Invariant($", first frame {first * 1000:0} ms after start");
        return text;
    }
}
