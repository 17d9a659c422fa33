namespace Pipewright.Game.Frame;

/// <summary>A plain object updated once per frame by a <see cref="TimeService"/>.</summary>
public interface IUpdater
{
    /// <summary>
    /// One frame's step. <paramref name="deltaTime"/> is the frame duration in seconds, shared by
    /// reference with the updaters after this one in the same pass: a change made here is what
    /// they receive.
    /// </summary>
    void OnUpdate(ref float deltaTime);
}
