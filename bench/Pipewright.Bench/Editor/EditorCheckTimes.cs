using System.Diagnostics;
using System.Globalization;
using Pipewright.Game.Editor;

namespace Pipewright.Bench.Editor;

/// <summary>
/// The editor's Check on 200 random boards (<see cref="RandomBoards"/>), each timed on its own (the
/// best of three runs, after one warm-up), printing the median, the 90th percentile and the worst,
/// and how the verdicts fell. <c>dotnet run -c Release --project bench/Pipewright.Bench -- editor-check</c>.
/// </summary>
public static class EditorCheckTimes
{
    public static void Run(TextWriter output, int count = 200)
    {
        var boards = RandomBoards.Make(count);
        foreach (var board in boards.Take(5)) EditorCheck.Run(board);
        var times = new List<double>();
        var verdicts = new Dictionary<string, int>();
        foreach (var board in boards)
        {
            double best = double.MaxValue;
            CheckResult? result = null;
            for (int i = 0; i < 3; i++)
            {
                var watch = Stopwatch.StartNew();
                result = EditorCheck.Run(board);
                best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            }
            times.Add(best);
            var verdict = result!.Line.Split(':')[0] + (result.Line.Contains("gave up") ? " (gave up)" : result.Line.Contains("supply") ? " (supply)" : result.Line.Contains("route") ? " (no route)" : "");
            verdicts[verdict] = verdicts.GetValueOrDefault(verdict) + 1;
        }
        times.Sort();
        string F(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        output.WriteLine($"Check over {boards.Count} random boards: median {F(times[times.Count / 2])}, 90th percentile {F(times[times.Count * 9 / 10])}, worst {F(times[^1])}");
        foreach (var (verdict, n) in verdicts.OrderByDescending(v => v.Value)) output.WriteLine($"  {n,4}  {verdict}");
    }
}
