namespace Pipewright.Engine;

/// <summary>
/// The thread a <see cref="World"/> belongs to: the one that made it and steps it. Every component step
/// (OnCreate included) runs there, and the world's <see cref="Audio"/> and <see cref="Preferences"/>,
/// and the window host, are touched only from there. Work done elsewhere (a scene's building, a hint's
/// search, the store's writes) hands its result back to this thread. The check is one comparison and
/// stays in every build: a component stepped on another thread races the frame. A world composed on a
/// worker is handed to the thread that will step it once, before it starts (<see cref="World.TakeOwnership"/>).
/// </summary>
public sealed class ThreadOwner
{
    volatile int _threadId = Environment.CurrentManagedThreadId;

    internal ThreadOwner() { }

    /// <summary>The managed id of the owning thread.</summary>
    public int ThreadId => _threadId;

    internal void MoveToCurrentThread() => _threadId = Environment.CurrentManagedThreadId;

    /// <summary>Whether the calling thread is the owner.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Throws <see cref="WrongThreadException"/> naming <paramref name="what"/> when called from another thread.</summary>
    public void Check(string what)
    {
        if (Environment.CurrentManagedThreadId != _threadId) throw Wrong(what);
    }

    /// <summary>The exception for <paramref name="what"/> run on the calling thread (when the message is made per call, check <see cref="IsCurrent"/> first).</summary>
    public WrongThreadException Wrong(string what) =>
        new($"{what} ran on thread {Environment.CurrentManagedThreadId}; the world belongs to thread {_threadId}.");
}

/// <summary>A world's state was touched from a thread that does not own it.</summary>
public sealed class WrongThreadException(string message) : InvalidOperationException(message);
