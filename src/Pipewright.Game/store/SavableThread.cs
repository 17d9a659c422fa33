using Pipewright.Engine;

namespace Pipewright.Game.Store;

/// <summary>
/// Loads a store's save file and keeps it up to date from a background worker. Every 100 ms the
/// worker compares the store's change counter with the one its last successful write covered and,
/// when the store has moved on, rewrites the whole file from a consistent copy of the record.
/// </summary>
/// <remarks>
/// The counter is read before the copy is taken, so a change made while a write runs is written
/// again on the next pass. A failed write is retried every pass; the first failure of a run of
/// failures is logged as a warning and the recovery as an information line. Stopping makes no
/// final write: changes not yet written when the worker stops are not saved.
/// The worker is a dedicated background thread, so it neither holds a pool thread for the
/// store's lifetime nor keeps the process alive.
/// </remarks>
public sealed class SavableThread : IDisposable
{
    /// <summary>How often the worker looks for changes.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    readonly IFileInterface _file;
    readonly SavableContext _context;
    readonly ISavableContainer _container;
    ulong _currentSaveTime;
    volatile bool _isAutoSave;

    readonly Log _log;
    readonly Action _pause;
    int _generation;
    bool _writeFailing;
    Thread? _worker;
    byte[]? _buffer; // reused from write to write while the file keeps its length

    public SavableThread(SavableContext context, IFileInterface file, ISavableContainer container, Log? log = null)
        : this(context, file, container, log, pause: null)
    {
    }

    /// <param name="pause">What the worker does between passes; tests step the worker with it.</param>
    internal SavableThread(SavableContext context, IFileInterface file, ISavableContainer container, Log? log, Action? pause)
    {
        ArgumentException.ThrowIfNullOrEmpty(context.SourceFilePath, nameof(context));
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(container);
        _context = context;
        _file = file;
        _container = container;
        _log = log ?? new Log { EchoToConsole = true };
        _pause = pause ?? (() => Thread.Sleep(PollInterval));
    }

    /// <summary>Fills <paramref name="data"/> from the save file and returns the same record.</summary>
    /// <exception cref="EndOfStreamException">A string runs past the end of the file.</exception>
    /// <exception cref="FormatException">A string's length prefix is longer than five bytes.</exception>
    public ref DataSource ReadFile(ref DataSource data)
    {
        data = SaveFileCodec.Read(_file.ReadBytes(_context.SourceFilePath));
        return ref data;
    }

    /// <summary>Starts the autosave worker; logs a warning and does nothing when it already runs.</summary>
    public void StartAutoSave()
    {
        if (_isAutoSave)
        {
            _log.Warning("Thread is already started");
            return;
        }
        _isAutoSave = true;
        int generation = Interlocked.Increment(ref _generation);
        // A worker stopped a moment ago may still be inside its last write; the new one waits for it,
        // so two writes never share the file buffer or race each other's rename.
        Thread? previous = _worker;
        _worker = new Thread(state =>
        {
            previous?.Join();
            AutoSave(state);
        }) { IsBackground = true, Name = "Pipewright autosave" };
        _worker.Start(generation);
    }

    /// <summary>Stops the worker. A pass already under way finishes, its write included; nothing more is written.</summary>
    public void Dispose() => _isAutoSave = false;

    /// <summary>Waits for the worker to leave its loop after <see cref="Dispose"/>.</summary>
    internal bool WaitForWorkerExit(TimeSpan timeout) => _worker?.Join(timeout) ?? true;

    void AutoSave(object? state)
    {
        // A worker from an earlier start that has not yet seen its stop must not run on beside a new one.
        int generation = (int)state!;
        while (_isAutoSave && generation == Volatile.Read(ref _generation))
        {
            ulong c = _container.SavedTimes;
            if (_currentSaveTime < c)
            {
                try
                {
                    WriteFile();
                    _currentSaveTime = c;
                    if (_writeFailing)
                    {
                        _writeFailing = false;
                        _log.Info($"The save file {_context.SourceFilePath} is being written again.");
                    }
                }
                catch (Exception exception)
                {
                    _currentSaveTime = 0;
                    if (!_writeFailing)
                    {
                        _writeFailing = true;
                        _log.Warning($"Could not write the save file {_context.SourceFilePath}; retrying every {PollInterval.TotalMilliseconds} ms. {exception.GetType().Name}: {exception.Message}");
                    }
                }
            }
            _pause();
        }
    }

    void WriteFile()
    {
        DataSource copy = _container.DataSource;
        byte[] bytes = SaveFileCodec.Write(copy, ref _buffer);
        _file.WriteBytes(_context.SourceFilePath, bytes);
    }
}
