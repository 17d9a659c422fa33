/*
 * Checks on a real temporary folder that saving replaces a file as a whole. A write goes to a
 * temporary file beside the target and is then renamed over it, so the tests look at the old file,
 * the new one and what is left in the folder.
 */
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public sealed class DotNetReadFileInterfaceTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("pipewright-files-").FullName;
    readonly DotNetReadFileInterface _files = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_missing_file_reads_empty_and_a_write_creates_its_folder_and_replaces_the_whole_content()
    {
        string path = Path.Combine(_folder, "new", "game.sav");
        Assert.Empty(_files.ReadBytes(path));

        _files.WriteBytes(path, new byte[512]);
        // Shorter than the first write on purpose: bytes left over from the 512 would show in the
        // comparison.
        _files.WriteBytes(path, [1, 2, 3]);

        Assert.Equal(new byte[] { 1, 2, 3 }, _files.ReadBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_is_renamed_over_the_old_file_not_written_into_it()
    {
        string path = Path.Combine(_folder, "game.sav");
        File.WriteAllBytes(path, [9, 9, 9, 9]);
        // A reader of the old file keeps seeing the old bytes: the new file is another file put in its place.
        using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        _files.WriteBytes(path, [1, 2]);

        var seen = new byte[4];
        old.ReadExactly(seen);
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, seen);
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_as_it_was()
    {
        string path = Path.Combine(_folder, "game.sav");
        File.WriteAllBytes(path, [9, 9]);
        Directory.CreateDirectory(path + ".tmp"); // the temporary file cannot be created

        var failure = Record.Exception(() => _files.WriteBytes(path, [1, 2, 3]));

        // Which of the two exceptions arises for a directory in the way depends on the platform.
        Assert.True(failure is IOException or UnauthorizedAccessException, $"unexpected {failure}");

        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(path));
    }
}
