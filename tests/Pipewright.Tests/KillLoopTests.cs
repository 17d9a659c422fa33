using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pipewright.Content;
using Pipewright.Game.Rules;

namespace Pipewright.Tests;

/// <summary>
/// Kills the program with SIGKILL at random moments while it plays levels, credits coins and moves on
/// with Next, and checks after every kill what a player relies on: the preferences file parses, the two
/// progress keys agree, and coins never go down. Bounded (a few runs) so CI runs it on every change.
/// </summary>
public sealed class KillLoopTests : IDisposable
{
    const int Runs = 8;
    readonly string _data = Directory.CreateTempSubdirectory("pipewright-kill-").FullName;
    readonly string _content = Pipewright.Engine.ContentFolder.Find()!;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task Kills_during_saves_and_level_wins_lose_nothing_and_leave_the_keys_in_step()
    {
        var random = new Random(12);
        var before = Read();
        double fullRun = 0;
        int finishedRuns = 0;
        for (int run = 0; run < Runs; run++)
        {
            var (script, frames) = ScriptFor(before.Current);
            // The first run and every third one play to the end, so progress is made and kills land on new levels.
            bool kill = run % 3 != 0;
            var watch = Stopwatch.StartNew();
            int? code = await Play(script, frames, kill ? TimeSpan.FromSeconds(random.NextDouble() * Math.Max(fullRun, 1.0)) : null);
            if (!kill)
            {
                fullRun = Math.Max(fullRun, watch.Elapsed.TotalSeconds);
                Assert.Equal(0, code);
                finishedRuns++;
            }

            var after = Read();
            Assert.True(after.Current == after.Total, $"run {run}: CurrentScene {after.Current}, TotalFinishedScenes {after.Total}");
            Assert.True(after.Coins >= before.Coins, $"run {run}: coins went from {before.Coins} to {after.Coins}");
            Assert.True(after.Current >= before.Current, $"run {run}: the reached level went back from {before.Current} to {after.Current}");
            if (!kill) Assert.False(File.Exists(Path.Combine(_data, "preferences.json.tmp")), "a finished run left its temporary file");
            before = after;
        }
        // The scripts really win: every run that was let finish moved on one level.
        Assert.True(before.Current > finishedRuns, $"reached level {before.Current} after {finishedRuns} whole runs");
    }

    readonly record struct Progress(int Current, int Total, int Coins);

    Progress Read()
    {
        var path = Path.Combine(_data, "preferences.json");
        if (!File.Exists(path)) return new Progress(1, 1, 0);
        using var json = JsonDocument.Parse(File.ReadAllText(path)); // must parse, whatever moment the kill came
        int Get(string key, int absent) => json.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : absent;
        return new Progress(Get("CurrentScene", 1), Get("TotalFinishedScenes", 1), Get("PlayerMoney", 0));
    }

    /// <summary>
    /// A script that plays the level's recorded solution from the first scene as a player taps it (supply
    /// piece, then the current place once per turn), then presses Next on the win pop-up.
    /// </summary>
    (string Script, int Frames) ScriptFor(int level)
    {
        var mapPath = Path.Combine(_content, "levels", $"{level:00}.map");
        var map = MapParser.ReadFile(mapPath, "levels/" + Path.GetFileName(mapPath));
        var solution = Solution.Parse(File.ReadAllText(LevelCheck.SolutionPath(mapPath)), "solution");
        LevelPieces pieces;
        using (var session = LevelSession.Open(_content, LevelBuilder.SceneName(mapPath), solution.Seed)) pieces = session.ReadPieces(map);
        var sim = new BoardSimulation(map, pieces);

        var script = new StringBuilder();
        double at = 0.5;
        void Tap(string target, double settle)
        {
            script.AppendLine(CultureInfo.InvariantCulture, $"{at:0.00}s tap {target}");
            at += settle;
        }
        foreach (var move in solution.Moves)
        {
            Tap($"@Supply/{move.Slot + 1}", LevelSession.PickSettle);
            sim.Pick(move.Slot);
            for (int t = 0; t < move.Turns; t++)
            {
                if (sim.CurrentPlace is { } p) Tap($"@\"Board/Place {p.Row},{p.Column}\"", LevelSession.TurnSettle);
                sim.Turn();
            }
        }
        at += 4.0; // the win is signalled, coins are credited and the pop-up shows 3 s later
        Tap("@\"Level Frame/Canvas/Win/Panel/Box/Button\"", 1.0);
        return (script.ToString(), (int)(at * 60) + 10);
    }

    /// <summary>Runs the game headless from the first scene; kills it after <paramref name="killAfter"/> (null: lets it end).</summary>
    async Task<int?> Play(string script, int frames, TimeSpan? killAfter)
    {
        var scriptPath = Path.Combine(_data, "run.input");
        File.WriteAllText(scriptPath, script);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "pipewright.dll"), "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                     "--input", scriptPath, "--data-dir", _data })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        if (killAfter is { } delay)
        {
            var exited = process.WaitForExitAsync(timeout.Token);
            if (await Task.WhenAny(exited, Task.Delay(delay)) != exited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(timeout.Token);
            await Task.WhenAll(output, errors);
            return null;
        }
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, await errors);
        Assert.DoesNotContain("[error]", await output + await errors);
        return process.ExitCode;
    }
}
