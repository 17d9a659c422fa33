/*
 * Checks the save dump command on files built with SaveFileCodec, the format's own writer. Sample
 * fills a DataSource and encodes it, SaveFile puts bytes into the test's temporary folder, and Run
 * calls the command with string writers and returns the exit code and both outputs. Exit code 0
 * means a listing, 1 a file that cannot be read or loaded, and 2 a usage error. Each test case has
 * its own instance and folder, which Dispose removes.
 */
using System.Text.Json;
using Pipewright.Commands;
using Pipewright.Game.Store;

namespace Pipewright.Tests;

public sealed class SaveDumpCommandTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("pipewright-dump-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The name is fixed, so a second call within one test would replace the first file.
    /// </summary>
    string SaveFile(byte[] bytes)
    {
        string path = Path.Combine(_folder, "game.sav");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Holds one entry in each of five sections and leaves uint and long empty. Ids need to be
    /// unique only within a kind: double and string both use 3. The values are ones that careless
    /// printing would spoil: the largest ulong, a float with no exact binary form, NaN, and text
    /// with a line break, quotes and a non-ASCII letter. Other tests rely on the resulting order
    /// and sizes, so a change here shifts their expected entries and cut positions.
    /// </summary>
    static byte[] Sample()
    {
        var data = new DataSource();
        SavableAPIUtils.Update(ref data.CountInts, ref data.IntIds, ref data.Ints, 5, -7);
        SavableAPIUtils.Update(ref data.CountULong, ref data.ULongIds, ref data.ULongs, 1, ulong.MaxValue);
        SavableAPIUtils.Update(ref data.CountFloat, ref data.FloatIds, ref data.Floats, 2, 0.1f);
        SavableAPIUtils.Update(ref data.CountDouble, ref data.DoubleIds, ref data.Doubles, 3, double.NaN);
        SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, 3, "Gold\n\"Rohr\" é");
        return SaveFileCodec.Write(data);
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SaveDumpCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Lists_every_entry_as_kind_id_and_value_in_file_order()
    {
        var (code, output, error) = Run("save", "dump", SaveFile(Sample()));

        Assert.Equal(0, code);
        Assert.Empty(error);
        string[] lines = output.TrimEnd().Split(Environment.NewLine);
        // The float prints as 0.1, the shortest text that reads back to the same float, and not as
        // the longer digits it would show once widened to double. Escaping keeps the string on one
        // line, and the empty uint and long sections print nothing.
        Assert.Equal(
            [
                "int        5  -7",
                "ulong      1  18446744073709551615",
                "float      2  0.1",
                "double     3  NaN",
                "string     3  \"Gold\\n\\\"Rohr\\\" é\"",
                "5 entries",
            ],
            lines);
    }

    [Fact]
    public void Json_output_carries_exact_values()
    {
        var (code, output, _) = Run("save", "dump", "--json", SaveFile(Sample()));

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output);
        Assert.Equal(256, doc.RootElement.GetProperty("length").GetInt32());
        var entries = doc.RootElement.GetProperty("entries").EnumerateArray().ToArray();
        Assert.Equal(["int", "ulong", "float", "double", "string"], entries.Select(e => e.GetProperty("kind").GetString()));
        Assert.Equal(-7, entries[0].GetProperty("value").GetInt32());
        // A double cannot hold this value exactly, so it survives only if the number is written
        // digit for digit.
        Assert.Equal(ulong.MaxValue, entries[1].GetProperty("value").GetUInt64());
        Assert.Equal(0.1f, entries[2].GetProperty("value").GetSingle());
        // JSON has no number for NaN, so the value travels as a string.
        Assert.Equal("NaN", entries[3].GetProperty("value").GetString());
        Assert.Equal("Gold\n\"Rohr\" é", entries[4].GetProperty("value").GetString());
        Assert.Equal(3, entries[4].GetProperty("id").GetInt32());
    }

    [Fact]
    public void A_file_that_fails_to_load_prints_the_loaders_error_and_exits_one()
    {
        // The twelve zero bytes are the two-byte counts of the six empty number sections. The next
        // two announce one string, and the bytes that remain are too few to hold it.
        byte[] broken = [.. new byte[12], 0x01, 0x00, 0x09, (byte)'x'];
        string path = SaveFile(broken);

        var (code, output, error) = Run("save", "dump", path);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains(path, error);
        Assert.Contains("runs past the end", error);
        Assert.Equal(broken, File.ReadAllBytes(path)); // never written back
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    public void A_missing_file_or_a_folder_is_an_error(string what)
    {
        // In the "missing" case nothing is created at this path, so the command meets a name that
        // does not exist.
        string path = Path.Combine(_folder, "x");
        if (what == "folder") Directory.CreateDirectory(path);
        var (code, _, error) = Run("save", "dump", path);
        Assert.Equal(1, code);
        Assert.Contains(path, error);
    }

    // A cut-short file used to list the zeros read past its end as real entries.
    [Theory]
    [InlineData(0, "the file ends at byte 0 inside the int section")]
    [InlineData(5, "the file ends at byte 5 inside the int section")]
    [InlineData(8, "the file ends at byte 8 inside the uint section")]
    [InlineData(30, "the file ends at byte 30 inside the float section")]
    public void A_cut_short_file_says_where_it_ends_instead_of_listing_zeros(int length, string message)
    {
        // int 5 = -7 (8 bytes), uint and long empty (4), ulong 1 (12), float 2 (8), double 3 (12), string 3.
        string path = SaveFile(Sample()[..length]);
        var (code, output, error) = Run("save", "dump", path);
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Equal($"pipewright: save file {path} is cut short: {message} (the game reads the missing part as zeros)", error.Trim());
    }

    // A device never ends and a named pipe blocks until a writer comes: both are refused before reading.
    [Theory]
    [InlineData("device", "is a character device, not a save file")]
    [InlineData("pipe", "is a named pipe, not a save file")]
    [InlineData("huge", "longer than the biggest save file (1,073,741,824 bytes)")]
    public async Task What_is_no_save_file_is_refused_without_reading_it(string what, string message)
    {
        // Elsewhere the cases pass without checking anything, since they rely on /dev/zero and
        // mkfifo.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_folder, what);
        switch (what)
        {
            case "device": path = "/dev/zero"; break;
            // Waiting for mkfifo to exit ensures the pipe exists before the dump looks at it.
            case "pipe": System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit(); break;
            case "huge":
                // A sparse file: no disk space, but its length is past the format's largest file.
                using (var file = File.Create(path)) file.SetLength(SaveFileCodec.MaxFileLength + 1L);
                break;
        }
        var run = Task.Run(() => Run("save", "dump", path), TestContext.Current.CancellationToken);
        // A read stuck on a pipe would hang the test, so the dump runs on another thread and races
        // a 30 second delay; losing the race fails the test with a clear message.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken)) == run, "the dump blocked");
        // The task has already finished here, so this does not wait; it fetches the result or
        // rethrows what the dump threw.
        var (code, output, error) = await run;
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains(path, error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("save", "load", "f")]
    [InlineData("save", "dump")]
    [InlineData("save", "dump", "a", "b")]
    [InlineData("save", "dump", "--yaml", "a")]
    public void Usage_errors_exit_two_with_the_usage(params string[] args)
    {
        // The cases are a missing verb, an unknown verb, no file, two files and an unknown option.
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: pipewright save dump FILE [--json]", error);
    }

    [Fact]
    public void The_program_dispatches_the_save_command()
    {
        // A bare "save" needs no file and ends in the usage error's 2, which is enough to go
        // through Main.
        Assert.Equal(2, Program.Main(["save"]));
    }
}
