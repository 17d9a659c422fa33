using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// The scene's typed publish/subscribe channel. A signal's type is its channel; handlers run
/// synchronously in subscription order, each with its own copy of the value. A failing handler is
/// logged and delivery goes on. Changing the list of the type being delivered from inside that
/// delivery ends it with a collection-modified failure that reaches the code that fired.
/// </summary>
public sealed class SignalBus : IDisposable
{
    readonly Dictionary<Type, object> _dictionary = new();
    readonly Log? _log;

    public SignalBus(Log? log = null) => _log = log;

    public SignalBus Sub<T>(Action<T> callBack)
    {
        GetList<T>().Add(callBack);
        return this;
    }

    /// <summary>Removes the first equal handler (same receiver, same method).</summary>
    public SignalBus UnSub<T>(Action<T> callBack)
    {
        GetList<T>().Remove(callBack);
        return this;
    }

    public SignalBus Fire<T>(T data)
    {
        var list = GetList<T>();
        // A plain index walk would miss changes; the version check of List's enumerator is what catches them.
        foreach (var handler in list)
        {
            if (handler == null || !Receivers.HasLiveReceiver(handler)) continue; // a free function, or a destroyed receiver, is never called
            try { handler(data); }
            catch (Exception e) { (_log ?? World.Current?.Log)?.Error(e.ToString()); }
        }
        return this;
    }

    /// <summary>The handler list of <typeparamref name="T"/>, created empty on first use.</summary>
    public List<Action<T>> GetList<T>()
    {
        if (_dictionary.TryGetValue(typeof(T), out var list)) return (List<Action<T>>)list;
        var created = new List<Action<T>>();
        _dictionary[typeof(T)] = created;
        return created;
    }

    public void Clear() => _dictionary.Clear();

    public void Dispose() => Clear();
}
