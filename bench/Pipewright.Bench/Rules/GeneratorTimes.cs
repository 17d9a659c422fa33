using System.Diagnostics;
using System.Globalization;
using Pipewright.Game.Rules;

namespace Pipewright.Bench.Rules;

/// <summary>
/// The level generator on 100 seeds of a band (the top band of the build, 6, unless told), each timed
/// once from the seed to a proven, rated level, after five warm-up levels of another seed range;
/// prints the median, the 90th percentile and the worst, and the boards drawn.
/// <c>dotnet run -c Release --project bench/Pipewright.Bench -- generator [BAND]</c>.
/// </summary>
public static class GeneratorTimes
{
    public static void Run(TextWriter output, int band = 6, int count = 100)
    {
        for (int seed = -5; seed < 0; seed++) LevelGenerator.Generate(seed, band);
        var times = new List<double>();
        int attempts = 0;
        for (int seed = 1; seed <= count; seed++)
        {
            var watch = Stopwatch.StartNew();
            var level = LevelGenerator.Generate(seed, band);
            times.Add(watch.Elapsed.TotalMilliseconds);
            attempts += level.Attempts;
        }
        times.Sort();
        string F(double ms) => ms.ToString("0", CultureInfo.InvariantCulture) + " ms";
        output.WriteLine($"band {band}, {count} seeds: median {F(times[count / 2])}, 90th percentile {F(times[count * 9 / 10])}, worst {F(times[^1])}; {attempts / (double)count:0.0} boards drawn a level");
    }
}
