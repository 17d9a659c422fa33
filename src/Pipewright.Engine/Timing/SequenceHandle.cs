namespace Pipewright.Engine;

/// <summary>A handle on a running timed sequence.</summary>
public readonly struct SequenceHandle
{
    readonly Sequence? _sequence;
    internal SequenceHandle(Sequence sequence) => _sequence = sequence;

    /// <summary>True until the sequence finishes, is stopped or ends with its component.</summary>
    public bool IsRunning => _sequence?.IsRunning == true;

    /// <summary>Stops the sequence; it never resumes. Safe to call more than once.</summary>
    public void Stop() => _sequence?.Stop();
}
