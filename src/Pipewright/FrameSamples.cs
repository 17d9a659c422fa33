namespace Pipewright;

/// <summary>
/// The frame times of a run, kept in bounded memory: every frame while there are at most
/// <see cref="Capacity"/>, then a uniform random sample of them (reservoir sampling, with a fixed seed so
/// two runs of the same frames report the same figures). A run of any length costs the same few hundred
/// kilobytes, and a frame-time pattern that repeats cannot line up with the frames kept.
/// </summary>
public sealed class FrameSamples
{
    /// <summary>The most samples kept.</summary>
    public const int Capacity = 16_384;

    readonly double[] _values = new double[Capacity];
    int _count;
    long _seen;
    ulong _state = 0x9E3779B97F4A7C15UL;

    /// <summary>Frames added.</summary>
    public long Seen => _seen;

    /// <summary>Samples held now, at most <see cref="Capacity"/>.</summary>
    public int Stored => _count;

    public void Add(double value)
    {
        long frame = _seen++;
        if (_count < Capacity)
        {
            _values[_count++] = value;
            return;
        }
        // Frame n (from 0) replaces a kept one with chance Capacity / (n + 1).
        long slot = (long)(Next() % (ulong)(frame + 1));
        if (slot < Capacity) _values[slot] = value;
    }

    ulong Next()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>The value at percentile <paramref name="p"/> (0..100) by nearest rank; 0 for no frames.</summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = _values.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
