namespace Pipewright.Game.Utils;

/// <summary>An object that a pool keeps for reuse; it is told when it goes in and when it comes out.</summary>
public interface IPoolObject
{
    /// <summary>Called on every <c>SetInPool</c> of this object, also when it is already waiting.</summary>
    void OnEnterPool();

    /// <summary>Called when a waiting object is handed out again; never for a newly made one.</summary>
    void OnExitPool();
}
