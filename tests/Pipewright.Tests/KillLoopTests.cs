using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pipewright.Content;
using Pipewright.Game.Rules;
using Pipewright.Game.Store;

namespace Pipewright.Tests;

/// <summary>
/// Kills the program with SIGKILL at random moments while it plays levels, credits coins and moves on
/// with Next, and while the store sample's autosave worker writes, and checks after every kill what a
/// player relies on: every file parses, the two progress keys agree, the coins match the levels won
/// (they are written in one batch with the win), and nothing goes backwards. Some kills are aimed at
/// the win itself: they come a random moment after the game logs it, so they land inside the win's
/// write, in the celebration, on the Next press or in the level change that follows. Bounded (a few
/// runs) so CI runs it on every change.
/// </summary>
public sealed class KillLoopTests : IDisposable
{
    const int Runs = 16;
    const string WinLine = "[info] win";
    const int StoreRuns = 6;
    readonly string _data = Directory.CreateTempSubdirectory("pipewright-kill-").FullName;
    readonly string _content = Pipewright.Engine.ContentFolder.Find()!;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>When a run is killed: never, a time after its start, or a time after a log line.</summary>
    readonly record struct Kill(TimeSpan After, string? AfterLine = null);

    [Fact]
    public async Task Kills_during_saves_wins_and_level_changes_lose_nothing_and_leave_the_keys_in_step()
    {
        var random = new Random(12);
        var before = Read();
        double fullRun = 0, afterWin = 0;
        int finishedRuns = 0;
        for (int run = 0; run < Runs; run++)
        {
            var (script, frames) = ScriptFor(before.Current);
            // The first run and every fourth one play to the end, so progress is made and kills land on new
            // levels; one in four is killed anywhere, and two in four at an even chance anywhere between the
            // logged win and the run's end as a whole run measured it: the win's write, the celebration,
            // the pop-up, the Next press and the level change.
            Kill? kill = (run % 4) switch
            {
                0 => null,
                1 => new Kill(TimeSpan.FromSeconds(random.NextDouble() * Math.Max(fullRun, 1.0))),
                _ => new Kill(TimeSpan.FromSeconds(random.NextDouble() * Math.Max(afterWin, 0.05)), WinLine),
            };
            var watch = Stopwatch.StartNew();
            var (code, winToEnd) = await Play(["--input", WriteScript(script), "--frames", frames.ToString(CultureInfo.InvariantCulture)], kill);
            if (kill == null)
            {
                fullRun = Math.Max(fullRun, watch.Elapsed.TotalSeconds);
                afterWin = Math.Max(afterWin, winToEnd?.TotalSeconds ?? 0);
                Assert.Equal(0, code);
                finishedRuns++;
            }

            var after = Read();
            Assert.True(after.Current == after.Total, $"run {run}: CurrentScene {after.Current}, TotalFinishedScenes {after.Total}");
            // Each win credits 100 coins in the same write that counts it: the two never part.
            Assert.True(after.Coins == 100 * (after.Current - 1), $"run {run}: {after.Coins} coins for level {after.Current}");
            Assert.True(after.Coins >= before.Coins, $"run {run}: coins went from {before.Coins} to {after.Coins}");
            Assert.True(after.Current >= before.Current, $"run {run}: the reached level went back from {before.Current} to {after.Current}");
            if (kill == null) Assert.False(File.Exists(Path.Combine(_data, "preferences.json.tmp")), "a finished run left its temporary file");
            ReadAnalytics();
            before = after;
        }
        // The scripts really win: every run that was let finish moved on one level.
        Assert.True(before.Current > finishedRuns, $"reached level {before.Current} after {finishedRuns} whole runs");
    }

    [Fact]
    public async Task Kills_while_the_store_sample_autosaves_leave_a_whole_save_that_never_goes_back()
    {
        var random = new Random(23);
        var save = Path.Combine(_data, "store_sample.sav");
        // Take today's reward, then let the worker write now and then for a few hundred frames.
        var script = WriteScript("0.5s tap @\"Canvas/Daily/Take\"\n");
        ulong gold = 0;
        double fullRun = 0;
        for (int run = 0; run < StoreRuns; run++)
        {
            Kill? kill = run == 0 ? null : new Kill(TimeSpan.FromSeconds(random.NextDouble() * Math.Max(fullRun, 0.5)));
            var watch = Stopwatch.StartNew();
            var (code, _) = await Play(["--scene", "store_sample", "--input", script, "--frames", "3000"], kill);
            if (kill == null)
            {
                fullRun = watch.Elapsed.TotalSeconds;
                Assert.Equal(0, code);
            }
            if (!File.Exists(save)) { Assert.Equal(0ul, gold); continue; }
            var data = SaveFileCodec.Read(File.ReadAllBytes(save)); // must read whole, whatever moment the kill came
            int at = Array.IndexOf(data.ULongIds, Pipewright.Game.Samples.Store.SampleBalance.GoldId, 0, data.CountULong);
            ulong now = at >= 0 ? data.ULongs[at] : 0;
            Assert.True(now >= gold, $"run {run}: gold went from {gold} to {now}");
            gold = now;
        }
        Assert.True(gold >= 50, "the first run took the day's reward and kept it");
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

    // Every line of the analytics file is a whole JSON object: a line is one small append, which a kill cannot cut.
    void ReadAnalytics()
    {
        var path = Path.Combine(_data, "analytics.jsonl");
        if (!File.Exists(path)) return;
        foreach (var line in File.ReadAllLines(path)) JsonDocument.Parse(line).Dispose();
    }

    string WriteScript(string script)
    {
        var path = Path.Combine(_data, "run.input");
        File.WriteAllText(path, script);
        return path;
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
                if (sim.CurrentPiece is { } p) Tap($"@\"Board/Place {p.Row},{p.Column}\"", LevelSession.TurnSettle);
                sim.Turn();
            }
        }
        // The win is signalled 0.5 s after its last move and its pop-up shows 3 s later; the player then
        // lingers on it, so that in wall time too most of a run after the win is the celebration, where
        // an aimed kill lands (a headless frame is far quicker than a killer can react).
        at += 20.0;
        Tap("@\"Level Frame/Canvas/Win/Panel/Box/Button\"", 1.0);
        return (script.ToString(), (int)(at * 60) + 10);
    }

    /// <summary>Runs the game headless (from the first scene unless the flags say otherwise) and kills it as <paramref name="kill"/> says (null: lets it end).</summary>
    /// <returns>The exit code (null when killed) and, when the game logged a win, the time from that line to the end.</returns>
    async Task<(int? Code, TimeSpan? WinToEnd)> Play(string[] flags, Kill? kill)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "pipewright.dll"), "--headless", "--log", "--data-dir", _data }.Concat(flags))
            start.ArgumentList.Add(arg);
        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var seen = new TaskCompletionSource();
        var clock = Stopwatch.StartNew();
        TimeSpan? winAt = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith(kill?.AfterLine ?? WinLine, StringComparison.Ordinal) && seen.TrySetResult()) winAt = clock.Elapsed;
        };
        process.Start();
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var exited = process.WaitForExitAsync(timeout.Token);
        if (kill is { } k)
        {
            // From the line when there is one (a run that ends before it is not killed), else from the start.
            if (k.AfterLine == null || await Task.WhenAny(exited, seen.Task) != exited)
                if (await Task.WhenAny(exited, Task.Delay(k.After)) != exited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(timeout.Token);
            await errors;
            return (null, null);
        }
        await exited;
        var end = clock.Elapsed;
        process.WaitForExit(); // the output's last lines
        Assert.True(process.ExitCode == 0, await errors);
        string all;
        lock (output) all = output.ToString();
        Assert.DoesNotContain("[error]", all + await errors);
        return (process.ExitCode, end - winAt);
    }
}
