using System.Globalization;
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Level;

/// <summary>
/// Levels the generator makes while the game runs (<see cref="LevelGenerator"/>), beside the levels
/// of the build: Endless, one new level after another from the last band of the build onwards, and
/// the daily puzzle, whose seed is the local date so every player gets the same board on the same
/// day. Each plays as a level scene built from its map (<see cref="MapScene"/>), with stars and coins
/// as any level; the best stars are kept under the scene's name (<c>Stars.daily_2027-01-02</c>).
///
/// Making a level takes a moment (a fraction of a second for the top band), so it is made on a worker
/// and loaded on the world's thread once it is ready; the next endless level is made while the one
/// before it is played. The worker touches nothing of the world: it only runs the generator.
/// One instance lives in each world as a service (<see cref="Of"/>).
/// </summary>
public sealed class GeneratedLevels
{
    public const string EndlessPrefix = "endless_";
    public const string DailyPrefix = "daily_";

    /// <summary>Endless levels won so far: the next is number this plus one.</summary>
    public const string EndlessWonKey = "Endless.Won";

    /// <summary>The band of the last five levels of the build, where Endless starts.</summary>
    public const int EndlessFirstBand = 6;

    /// <summary>Endless levels won before the band goes up by one, and the band it stops at.</summary>
    public const int EndlessLevelsABand = 10, EndlessTopBand = 8;

    Task<GeneratedLevel>? _making;
    string? _makingName;
    Task<GeneratedLevel>? _nextEndless;
    int _nextEndlessNumber;

    /// <summary>The generated level running, or last loaded: its scene's name and how it was made.</summary>
    public (string Scene, GeneratedLevel Level)? Current { get; private set; }

    /// <summary>The world's instance, made on first use.</summary>
    public static GeneratedLevels Of(World world)
    {
        var service = world.GetService<GeneratedLevels>();
        if (service == null)
        {
            service = new GeneratedLevels();
            world.SetService(service);
        }
        return service;
    }

    /// <summary>Whether a level is being made for loading.</summary>
    public bool IsMaking => _making != null;

    /// <summary>Whether <paramref name="scene"/> names a generated level.</summary>
    public static bool IsGenerated(string scene) =>
        scene.StartsWith(EndlessPrefix, StringComparison.Ordinal) || scene.StartsWith(DailyPrefix, StringComparison.Ordinal);

    public static int EndlessBand(int number) =>
        Math.Min(EndlessTopBand, EndlessFirstBand + (number - 1) / EndlessLevelsABand);

    /// <summary>Endless level <paramref name="number"/> (from 1): the same board for every player.</summary>
    public static GeneratedLevel MakeEndless(int number) =>
        LevelGenerator.Generate(EndlessSeedBase + number, EndlessBand(number), $"Endless {number}");

    const int EndlessSeedBase = 1_000_000;

    /// <summary>The daily puzzle's seed: the date as a number, 20270102 for 2 January 2027.</summary>
    public static int DailySeed(DateOnly date) => date.Year * 10_000 + date.Month * 100 + date.Day;

    /// <summary>Harder through the week: Monday and Tuesday as levels 11–15, up to Sunday as the last five.</summary>
    public static int DailyBand(DateOnly date) => date.DayOfWeek switch
    {
        DayOfWeek.Monday or DayOfWeek.Tuesday => 3,
        DayOfWeek.Wednesday or DayOfWeek.Thursday => 4,
        DayOfWeek.Friday or DayOfWeek.Saturday => 5,
        _ => 6,
    };

    public static GeneratedLevel MakeDaily(DateOnly date) =>
        LevelGenerator.Generate(DailySeed(date), DailyBand(date), $"Daily puzzle {DailyName(date)}");

    static string DailyName(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string DailyScene(DateOnly date) => DailyPrefix + DailyName(date);

    public static string EndlessScene(int number) => EndlessPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of the next endless level: one past those won.</summary>
    public static int NextEndlessNumber(World world) => Math.Max(0, world.Preferences.GetInt(EndlessWonKey, 0)) + 1;

    /// <summary>Starts making the next endless level; <see cref="Poll"/> loads it once made.</summary>
    public void PlayEndless(World world)
    {
        int number = NextEndlessNumber(world);
        Start(EndlessScene(number), TakeEndless(number));
    }

    /// <summary>Starts making today's daily puzzle (local date); <see cref="Poll"/> loads it once made.</summary>
    public void PlayDaily(World world, DateOnly today) =>
        Start(DailyScene(today), Task.Run(() => MakeDaily(today)));

    /// <summary>Plays the generated level that is running again, from its start.</summary>
    public bool Replay(World world)
    {
        if (Current is not { } current || world.Scene.Name != current.Scene) return false;
        Load(world, current.Scene, current.Level);
        return true;
    }

    /// <summary>
    /// After a win on an endless level: counts it and loads the next one, made already while this one
    /// was played (or waited for, when the player was quicker). False when the running level is not an
    /// endless one, or the next could not be made.
    /// </summary>
    public bool Next(World world)
    {
        if (Current is not { } current || world.Scene.Name != current.Scene || !current.Scene.StartsWith(EndlessPrefix, StringComparison.Ordinal))
            return false;
        int number = NextEndlessNumber(world);
        if (current.Scene == EndlessScene(number))
        {
            world.Preferences.SetInt(EndlessWonKey, number);
            number++;
        }
        try
        {
            Load(world, EndlessScene(number), TakeEndless(number).GetAwaiter().GetResult());
            return true;
        }
        catch (LevelGenerationException e)
        {
            world.Log.Error($"could not make endless level {number}: {e.Message}");
            return false;
        }
    }

    /// <summary>Loads the level being made once it is ready; call every frame from the world's thread.</summary>
    public void Poll(World world)
    {
        if (_making is not { IsCompleted: true } done) return;
        var name = _makingName!;
        _making = null;
        _makingName = null;
        if (done.IsFaulted)
        {
            world.Log.Error($"could not make the level {name}: {done.Exception!.GetBaseException().Message}");
            return;
        }
        Load(world, name, done.Result);
    }

    void Start(string scene, Task<GeneratedLevel> making)
    {
        _making = making;
        _makingName = scene;
    }

    Task<GeneratedLevel> TakeEndless(int number)
    {
        if (_nextEndless != null && _nextEndlessNumber == number)
        {
            var ready = _nextEndless;
            _nextEndless = null;
            return ready;
        }
        return Task.Run(() => MakeEndless(number));
    }

    void Load(World world, string scene, GeneratedLevel level)
    {
        var library = world.GetService<ContentLibrary>() ?? throw new InvalidOperationException("the world has no content library to build levels with");
        Current = (scene, level);
        world.LoadScene(new MapScene(library, scene, level.Map, scene));
        // The one after an endless level is made while this one is played.
        if (scene.StartsWith(EndlessPrefix, StringComparison.Ordinal))
        {
            int number = int.Parse(scene[EndlessPrefix.Length..], CultureInfo.InvariantCulture) + 1;
            if (_nextEndless == null || _nextEndlessNumber != number)
            {
                _nextEndlessNumber = number;
                _nextEndless = Task.Run(() => MakeEndless(number));
            }
        }
    }

    /// <summary>The map of the generated level running, or null when another scene runs.</summary>
    public BoardMap? RunningMap(World world) =>
        Current is { } current && world.Scene.Name == current.Scene && world.Scene.BuildIndex < 0 ? current.Level.Map : null;

    /// <summary>
    /// The best way's pieces and turns on the generated level running, for the supply pieces as they
    /// arrived in this run; null when no generated level is running.
    /// </summary>
    public (int Pieces, int Turns)? BestOf(World world)
    {
        if (Current is not { } current || RunningMap(world) is not { } map) return null;
        try
        {
            var arrived = LevelPiecesReader.ReadPieces(world, map);
            var pieces = new LevelPieces(arrived.Supply, LevelPieces.FromMap(map).Standing);
            var play = CarefulPlayer.Measure(map, [pieces]);
            return play.BestPieces > 0 ? (play.BestPieces, play.BestTurns) : (current.Level.Difficulty.Pieces, current.Level.Difficulty.Turns);
        }
        catch (InvalidOperationException)
        {
            return (current.Level.Difficulty.Pieces, current.Level.Difficulty.Turns);
        }
    }
}
