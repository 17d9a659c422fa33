namespace Pipewright;

/// <summary>Frame times of a run, for <c>--stats</c>.</summary>
public sealed class FrameStats
{
    readonly List<double> _seconds = new();

    public int Count => _seconds.Count;

    public void Add(double seconds) => _seconds.Add(seconds);

    /// <summary>The value at percentile <paramref name="p"/> (0..100) by nearest rank; 0 for no frames.</summary>
    public double Percentile(double p)
    {
        if (_seconds.Count == 0) return 0;
        var sorted = _seconds.OrderBy(s => s).ToArray();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(50);
    public double P99 => Percentile(99);

    public override string ToString() =>
        FormattableString.Invariant($"frames: {Count}, median frame time: {Median * 1000:0.00} ms, 99th percentile: {P99 * 1000:0.00} ms");
}
