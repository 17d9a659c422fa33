/*
 * Checks LogFile against real temporary folders. Open ties a file to a Log, so that messages given
 * to the Log land in the file until it is disposed; if the folder cannot be made, it returns null
 * and puts the reason in problem. Each test that touches the disk makes its own folder and deletes
 * it in a finally block, even when an assertion fails.
 */
using Pipewright.Engine;
using Pipewright.Logging;

namespace Pipewright.Tests;

public sealed class LogFileTests
{
    [Fact]
    public void A_run_writes_stamped_lines_and_keeps_only_the_newest_five_logs()
    {
        var folder = Directory.CreateTempSubdirectory("pipewright-log-").FullName;
        try
        {
            // Seven older runs, and a file that is not a log, which stays.
            for (int i = 1; i <= 7; i++) File.WriteAllText(Path.Combine(folder, $"pipewright-2026010{i}-120000-1.log"), "old");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");
            var log = new Log();
            using (var file = LogFile.Open(folder, log, new DateTime(2027, 1, 2, 21, 0, 0), out var problem))
            {
                Assert.Null(problem);
                Assert.StartsWith(folder, file!.Path);
                log.Warning("the supply ran dry");
            }
            // The file is disposed by now, so this message must not reach it; the single-line
            // check below would fail if it did.
            log.Info("after the file closed");

            var logs = Directory.GetFiles(folder, "pipewright-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            // Seven old logs and the new one make eight. Keeping five drops 20260101 to 20260103,
            // and ordinal name order is age order because the stamp runs from year down to second.
            Assert.Equal(LogFile.KeptRuns, logs.Length);
            Assert.Equal("pipewright-20260104-120000-1.log", logs[0]); // the three oldest went
            Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
            // The file name takes its year from the time passed to Open, which sets the new log
            // apart from the 2026 ones.
            var newest = File.ReadAllLines(Directory.GetFiles(folder, "pipewright-2027*.log").Single());
            var line = Assert.Single(newest);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[warning\] the supply ran dry$", line);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_a_reason_not_a_crash()
    {
        var root = Directory.CreateTempSubdirectory("pipewright-log-").FullName;
        try
        {
            // A file standing where a parent folder is needed makes creation fail for root too,
            // whom permissions would not stop.
            var blocker = Path.Combine(root, "state");
            File.WriteAllText(blocker, "a file where the folder should be");
            var log = new Log();
            var file = LogFile.Open(Path.Combine(blocker, "Pipewright", "log"), log, DateTime.Now, out var problem);
            Assert.Null(file);
            Assert.Contains("cannot write the log in", problem);
            log.Error("still fine"); // no sink left behind
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_log_folder_follows_the_state_variable_and_is_named_in_help()
    {
        Assert.Equal("/somewhere/state/Pipewright/log", LogFile.FolderFor("/somewhere/state", "/home/pat"));
        Assert.Equal("/home/pat/.local/state/Pipewright/log", LogFile.FolderFor(null, "/home/pat"));
        // A relative value is ignored, as the base directory rules say.
        Assert.Equal("/home/pat/.local/state/Pipewright/log", LogFile.FolderFor("relative/state", "/home/pat"));
        var stdout = new StringWriter();
        Assert.Equal(0, GameRun.Run(["--help"], stdout, new StringWriter()));
        Assert.Contains($"log is written to {LogFile.DefaultFolder}", stdout.ToString());
    }
}
