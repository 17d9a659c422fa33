using Pipewright.Engine;
using Pipewright.Game.Utils;

namespace Pipewright.Game.Samples;

/// <summary>Pool sample: an object hidden while it waits in the pool and shown while handed out.</summary>
public sealed class PoolObjectMono : Component, IPoolObject
{
    public void OnEnterPool() => Object.SetActive(false);

    public void OnExitPool() => Object.SetActive(true);
}
