/*
 * Checks when the store's background worker writes the save file, how it retries, and how it stops
 * and restarts. Most tests hand the store a WorkerStepper's Pause, so the worker's passes run when
 * the test steps them, and a FakeFile records the attempts and the bytes. The usual path is to
 * change the store, step the worker, then count writes and decode them with SaveFileCodec. The
 * last two tests use real files, and the final one lets the worker run freely against a changing
 * store.
 */
using Pipewright.Engine;
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public class AutoSaveWorkerTests
{
    const string Path = "/saves/game.sav";

    /// <summary>
    /// Bundles a store with its controllable file, worker and log. The log capture begins before
    /// the store is built, so warnings from its construction are caught too.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly FakeFile File = new();
        public readonly WorkerStepper Worker = new();
        public readonly Log Log = new();
        public readonly LogCapture Lines;
        public readonly SavableAPI Store;

        public Fixture()
        {
            Lines = Log.Capture();
            Store = new SavableAPI(new SavableContext(Path), File, Log, Worker.Pause);
            // Waiting here lets the worker's first pass end before the test makes a change, so a
            // later Step is the pass that sees it.
            Worker.AwaitPass();
        }

        public void Dispose()
        {
            // The order matters: the store is told to stop, the stepper then lets go of the
            // worker, and only after that can waiting for its exit succeed.
            Store.Dispose();
            Worker.Dispose();
            Store.Worker.WaitForWorkerExit(TimeSpan.FromSeconds(20));
        }
    }

    [Fact]
    public void A_store_that_is_never_changed_never_writes()
    {
        using var f = new Fixture();
        f.Store.GetInt(1, 5); // a stored default is not a change
        f.Worker.Step();
        f.Worker.Step();
        // Attempts also counts writes that failed, so zero here says more than a WriteCount of
        // zero would.
        Assert.Equal(0, f.File.Attempts);
    }

    [Fact]
    public void A_burst_of_changes_between_two_checks_is_one_write_and_nothing_follows()
    {
        using var f = new Fixture();
        f.Store.SaveInt(1, 10);
        f.Store.SaveInt(1, 11);
        f.Store.SaveString(2, "two");

        // The first step writes the burst; the other two show that an unchanged store is not
        // written again.
        f.Worker.Step();
        f.Worker.Step();
        f.Worker.Step();

        Assert.Equal(1, f.File.WriteCount);
        DataSource written = SaveFileCodec.Read(f.File.Writes[0]);
        // Both integer saves used id 1, so the second replaced the first and a single value, 11,
        // remains.
        Assert.Equal(new[] { 11 }, written.Ints);
        Assert.Equal(new[] { "two" }, written.Strings);
    }

    [Fact]
    public void A_change_made_during_a_write_is_written_on_the_next_pass()
    {
        using var f = new Fixture();
        f.Store.SaveInt(1, 1);
        // The callback clears itself before saving; otherwise the second write would make a
        // further change and the worker would never run out of work.
        f.File.DuringWrite = () => { f.File.DuringWrite = null; f.Store.SaveInt(1, 2); };

        f.Worker.Step();
        f.Worker.Step();
        f.Worker.Step();

        // The change made inside the first write is not lost: pass two writes it, and pass three
        // finds nothing to do.
        Assert.Equal(2, f.File.WriteCount);
        Assert.Equal(new[] { 2 }, SaveFileCodec.Read(f.File.Writes[1]).Ints);
    }

    [Fact]
    public void Failing_writes_are_retried_every_pass_and_land_once_they_work()
    {
        using var f = new Fixture();
        f.File.Failing = true;
        f.Store.SaveInt(1, 42);

        for (int pass = 1; pass <= 5; pass++)
        {
            f.Worker.Step();
            Assert.Equal(pass, f.File.Attempts);
        }
        Assert.Equal(0, f.File.WriteCount);
        Assert.Single(f.Lines.Warnings); // one warning for the whole run of failures
        Assert.Contains("disk full", f.Lines.Warnings.Single().Text);

        f.File.Failing = false;
        // The first of these steps writes the pending value and the second shows that success
        // ended the retries.
        f.Worker.Step();
        f.Worker.Step();

        Assert.Equal(1, f.File.WriteCount);
        Assert.Equal(new[] { 42 }, SaveFileCodec.Read(f.File.Writes[0]).Ints);
    }

    [Fact]
    public void A_changed_but_empty_store_writes_256_zero_bytes()
    {
        using var f = new Fixture();
        f.Store.SaveInt(1, 1);
        // The store is empty again, but the save and the delete both count as changes, so a write
        // is still due.
        f.Store.DeleteInt(1);
        f.Worker.Step();
        Assert.Equal(new byte[256], f.File.Writes.Single());
    }

    [Fact]
    public void Nothing_is_written_once_the_worker_has_stopped()
    {
        using var f = new Fixture();
        f.Store.SaveInt(1, 1);
        f.Worker.Step();

        f.Store.Dispose();
        // This change comes after the stop. The worker is then resumed and its exit awaited before
        // counting, so a late write could not slip past the assertion.
        f.Store.SaveInt(1, 2);
        f.Worker.Resume();
        Assert.True(f.Store.Worker.WaitForWorkerExit(TimeSpan.FromSeconds(20)));

        Assert.Equal(1, f.File.WriteCount);
        Assert.Equal(2, f.Store.GetInt(1, 0)); // the record itself stays usable
    }

    [Fact]
    public void Starting_twice_warns_once_and_keeps_one_worker()
    {
        using var f = new Fixture();
        f.Store.Worker.StartAutoSave();

        Assert.Equal("Thread is already started", f.Lines.Warnings.Single().Text);
        f.Store.SaveInt(1, 1);
        f.Worker.Step();
        f.Worker.Step();
        Assert.Equal(1, f.File.WriteCount);
    }

    [Fact]
    public void A_worker_started_while_the_stopped_one_is_still_writing_waits_for_it()
    {
        using var f = new Fixture();
        using var inWrite = new SemaphoreSlim(0);
        using var finishWrite = new ManualResetEventSlim();
        // Writers counts the threads inside a write right now, and mostWriters keeps the highest
        // value seen. Both are touched from worker threads, hence the interlocked calls and the
        // lock.
        int writers = 0, mostWriters = 0;
        f.File.DuringWrite = () =>
        {
            int now = Interlocked.Increment(ref writers);
            lock (f) mostWriters = Math.Max(mostWriters, now);
            // Announces that a writer has arrived, then holds it inside the write until the test
            // sets finishWrite. The waits are bounded so a failure cannot hang the run.
            inWrite.Release();
            finishWrite.Wait(TimeSpan.FromSeconds(20));
            Interlocked.Decrement(ref writers);
        };
        f.Store.SaveInt(1, 1);
        f.Worker.Resume();
        Assert.True(inWrite.Wait(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));

        f.Store.Dispose();
        // The old worker is still blocked in its write here, so the new one is started while two
        // could overlap.
        f.Store.Worker.StartAutoSave();
        // A second writer would arrive at once; give it the chance before the first one finishes.
        bool secondWriter = inWrite.Wait(TimeSpan.FromMilliseconds(300), TestContext.Current.CancellationToken);
        finishWrite.Set();
        f.Worker.AwaitPass(); // the old worker's pass ends, then it leaves
        f.Worker.Resume();
        f.Worker.AwaitPass(); // the new worker's first pass: nothing left to write

        Assert.False(secondWriter);
        Assert.Equal(1, mostWriters);
        Assert.Equal(1, f.File.WriteCount);
    }

    [Fact]
    public void A_write_to_a_path_that_cannot_be_written_is_retried_and_lands_once_it_can()
    {
        // A directory in the file's place blocks the write for any user, root included.
        string folder = Directory.CreateTempSubdirectory("pipewright-store-").FullName;
        string path = System.IO.Path.Combine(folder, "game.sav");
        Directory.CreateDirectory(path);
        var worker = new WorkerStepper();
        var log = new Log();
        using var lines = log.Capture();
        var store = new SavableAPI(new SavableContext(path), new DotNetReadFileInterface(), log, worker.Pause);
        try
        {
            worker.AwaitPass();
            store.SaveString(3, "kept");
            worker.Step();
            worker.Step();
            Assert.True(Directory.Exists(path));
            Assert.Single(lines.Warnings);

            // No new change is made after the obstacle goes; the value saved earlier must still be
            // pending for this pass to write it.
            Directory.Delete(path);
            worker.Step();

            DataSource onDisk = SaveFileCodec.Read(File.ReadAllBytes(path));
            Assert.Equal(new[] { "kept" }, onDisk.Strings);
            Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder)); // no temporary file left
        }
        finally
        {
            store.Dispose();
            worker.Dispose();
            // The worker has to be gone before the folder is deleted, or it could still be writing
            // there.
            store.Worker.WaitForWorkerExit(TimeSpan.FromSeconds(20));
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void While_the_main_thread_changes_the_store_every_written_file_loads_with_matching_counts_and_values()
    {
        string folder = Directory.CreateTempSubdirectory("pipewright-stress-").FullName;
        string path = System.IO.Path.Combine(folder, "game.sav");
        var file = new RecordingFile(new DotNetReadFileInterface());
        var log = new Log();
        using var lines = log.Capture();
        // No pause is passed, so the worker keeps its own pace and really runs alongside the loop
        // below.
        var store = new SavableAPI(new SavableContext(path), file, log);
        try
        {
            var random = new Random(7);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long step = 0;
            while (clock.Elapsed < TimeSpan.FromSeconds(3))
            {
                // Drawing from only 400 ids makes overwrites and successful deletes frequent, so
                // entries keep shifting while the worker reads them.
                ushort id = (ushort)random.Next(400);
                switch (random.Next(6))
                {
                    // Ints, strings and doubles are derived from their id, for example 7 gives 21,
                    // "s7" and 3.5. A reader can then tell from a file alone whether ids and
                    // values still belong together, whatever moment it was written.
                    case 0: store.SaveInt(id, id * 3); break;
                    case 1: store.DeleteInt(id); break;
                    case 2: store.SaveString(id, "s" + id); break;
                    case 3: store.DeleteString(id); break;
                    case 4: store.SaveLong(id, step); break;
                    default: store.SaveDouble(id, id / 2.0); store.DeleteDouble((ushort)random.Next(400)); break;
                }
                step++;
            }
            store.Dispose();
            Assert.True(store.Worker.WaitForWorkerExit(TimeSpan.FromSeconds(20)));

            var writes = file.Writes;
            // With only a few files written, the checks below would prove little about overlapping
            // changes.
            Assert.True(writes.Count >= 5, $"only {writes.Count} writes in 3 s");
            Assert.Empty(lines.Warnings);
            foreach (byte[] bytes in writes.Append(File.ReadAllBytes(path)))
            {
                DataSource data = SaveFileCodec.Read(bytes);
                SaveFileFormatTests.AssertCountsMatchArrays(data);
                for (int i = 0; i < data.CountInts; i++) Assert.Equal(data.IntIds[i] * 3, data.Ints[i]);
                for (int i = 0; i < data.CountString; i++) Assert.Equal("s" + data.StringIds[i], data.Strings[i]);
                for (int i = 0; i < data.CountDouble; i++) Assert.Equal(data.DoubleIds[i] / 2.0, data.Doubles[i]);
                Assert.Equal(data.CountInts, data.IntIds.Distinct().Count());
            }
        }
        finally
        {
            store.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Passes calls to the inner file and keeps a copy of the bytes that were written. Recording
    /// follows the inner write, so one that throws is not listed. The lock covers the worker adding
    /// while the test takes its snapshot.
    /// </summary>
    sealed class RecordingFile(IFileInterface inner) : IFileInterface
    {
        readonly List<byte[]> _writes = new();
        public List<byte[]> Writes { get { lock (_writes) return _writes.ToList(); } }
        public byte[] ReadBytes(string filePath) => inner.ReadBytes(filePath);
        public void WriteBytes(string filePath, byte[] bytes)
        {
            inner.WriteBytes(filePath, bytes);
            lock (_writes) _writes.Add((byte[])bytes.Clone()); // the worker reuses its buffer
        }
    }
}
