using Pipewright.Engine;

namespace Pipewright;

/// <summary>Settings of the game's composition.</summary>
public sealed record BootstrapOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Player data (preferences, saves); null keeps preferences in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder; null looks for it (see <see cref="ContentFolder.Find"/>).</summary>
    public string? ContentDirectory { get; init; }

    public Log? Log { get; init; }
}

/// <summary>
/// The game's composition: a world with its content folder, data folder and seed, and the scene build
/// list. The program and tests both build worlds here, so a test loads the real content headless.
/// </summary>
public static class GameBootstrap
{
    /// <summary>
    /// The user's data folder for the game: ApplicationData/Pipewright. Only named here, not created: a run
    /// that keeps data creates it and reports a folder that cannot be made.
    /// </summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pipewright");

    /// <summary>A world over the content folder with the game's kinds registered. Throws <see cref="SceneLoadException"/> when the content folder or its build list is missing or broken.</summary>
    public static World CreateWorld(BootstrapOptions options)
    {
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            ContentDirectory = options.ContentDirectory ?? ContentFolder.Find(),
            Log = options.Log,
        });
        ComponentTypes.Register(GameAssembly);
        // The scenery's own shader kinds, which the levels' materials name.
        Game.Scenery.SceneryShaders.Register();
        // Puts build.json's scenes into the build list and every scene document in by name; a broken
        // build list throws SceneLoadException naming the file.
        ContentLibrary.Open(world);
        // The game's own sounds, at the player's volume, before the first scene can play one.
        Game.Sound.GameSounds.Install(world);
        // The level screen's Hint button asks the level solver.
        Game.Hints.SolverHints.Install(world);
        return world;
    }

    /// <summary>The game's component kinds, made nameable in scene documents.</summary>
    public static System.Reflection.Assembly GameAssembly => typeof(Game.Frame.SignalBus).Assembly;
}
