namespace Pipewright.Game.Store;

/// <summary>Told by a <see cref="MissingDetector"/> how long the game was away.</summary>
public interface IMissingHandler
{
    /// <summary>The game missed <paramref name="secondMissing"/> seconds (more than one) since the previous frame or run.</summary>
    void OnMissing(double secondMissing);
}
