namespace Pipewright.Engine;

/// <summary>Settings for a new <see cref="World"/>.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of <see cref="World.Random"/>.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder of the preferences file and other player data; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of scenes, templates and assets.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>A log to share; a new one when null.</summary>
    public Log? Log { get; init; }
}
