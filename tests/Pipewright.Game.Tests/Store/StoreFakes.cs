using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

/// <summary>An in-memory file medium that records every write and can be told to fail.</summary>
sealed class FakeFile : IFileInterface
{
    readonly object _gate = new();
    readonly Dictionary<string, byte[]> _files = new();
    readonly List<byte[]> _writes = new();
    int _attempts;

    /// <summary>When set, every write throws this before anything is stored.</summary>
    public volatile bool Failing;

    /// <summary>Runs inside each write, before it is stored (to change the store mid-write).</summary>
    public Action? DuringWrite;

    public int Attempts { get { lock (_gate) return _attempts; } }
    public int WriteCount { get { lock (_gate) return _writes.Count; } }
    public IReadOnlyList<byte[]> Writes { get { lock (_gate) return _writes.ToArray(); } }

    public void Put(string path, byte[] bytes) { lock (_gate) _files[path] = bytes; }

    public byte[] ReadBytes(string filePath)
    {
        lock (_gate) return _files.TryGetValue(filePath, out var bytes) ? (byte[])bytes.Clone() : [];
    }

    public void WriteBytes(string filePath, byte[] bytes)
    {
        lock (_gate) _attempts++;
        if (Failing) throw new IOException("disk full");
        DuringWrite?.Invoke();
        lock (_gate)
        {
            _files[filePath] = (byte[])bytes.Clone();
            _writes.Add((byte[])bytes.Clone());
        }
    }
}

/// <summary>
/// Steps the autosave worker one pass at a time: the worker stops after each pass until the test
/// lets it go on, so write counts do not depend on timing.
/// </summary>
sealed class WorkerStepper : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    readonly SemaphoreSlim _paused = new(0);
    readonly SemaphoreSlim _resume = new(0);
    volatile bool _released;

    public Action Pause => () =>
    {
        if (_released) { Thread.Sleep(1); return; }
        _paused.Release();
        _resume.Wait(Timeout);
    };

    /// <summary>Waits until the worker has finished a pass and stopped.</summary>
    public void AwaitPass() => Assert.True(_paused.Wait(Timeout), "the autosave worker did not finish a pass");

    /// <summary>Lets the worker run exactly one more pass and waits for it.</summary>
    public void Step()
    {
        _resume.Release();
        AwaitPass();
    }

    /// <summary>Lets the worker go on past its pause without waiting for another pass.</summary>
    public void Resume() => _resume.Release();

    public void Dispose()
    {
        _released = true;
        _resume.Release();
    }
}

/// <summary>A clock the test sets; local time equals universal time so ticks are the set ticks.</summary>
sealed class ManualClock : TimeProvider
{
    public DateTime Now = new(2024, 3, 1, 9, 0, 0);

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
