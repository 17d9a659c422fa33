/*
 * Exercises Preferences on a real file in a temporary folder that Dispose deletes. A second
 * Preferences on the same path plays the next program run, so values are read back from disk and
 * not from the memory of the instance that set them. The cases cover immediate writes, damaged
 * files, wrongly typed values, nested batches and a leftover temporary file.
 */
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Prefs;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no two cases share
    /// a folder. The folder is not created here; tests that prepare a file create it themselves,
    /// and the others leave that to Preferences.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pipewright-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose()
    {
        // The folder is missing if a test fails before its first write, and Delete would then
        // throw and add a second error.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_are_written_at_once_and_read_back_by_the_next_run()
    {
        var log = new Log();
        var prefs = new Preferences(FilePath, log);
        prefs.SetInt("CurrentScene", 3);
        prefs.SetInt("PlayerMoney", -7);
        Assert.True(File.Exists(FilePath));
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName)); // no temporary left behind

        var next = new Preferences(FilePath, log);
        Assert.Equal(3, next.GetInt("CurrentScene", 1));
        Assert.Equal(-7, next.GetInt("PlayerMoney"));
        // A key that was never set returns the fallback passed in.
        Assert.Equal(1, next.GetInt("TotalFinishedScenes", 1));
    }

    /// <summary>
    /// The rows are a cut-off object, two valid JSON documents whose root is not an object, and
    /// text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"CurrentScene\": 2")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_kept_beside_before_anything_is_written_and_reads_as_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var log = new Log();
        // Capture has to begin before the constructor runs, because the file is loaded and the
        // warning logged there.
        using var capture = log.Capture();
        var prefs = new Preferences(FilePath, log);
        Assert.Empty(prefs.All);
        var warning = Assert.Single(capture.Warnings);
        Assert.Contains(FilePath + Preferences.DamagedSuffix, warning.Text);
        Assert.Equal(content, File.ReadAllText(FilePath + Preferences.DamagedSuffix));

        prefs.SetInt("Haptic", 1);
        Assert.Equal(1, new Preferences(FilePath, new Log()).GetInt("Haptic"));
        // Checked again after the write, which must replace only the main file and leave the kept
        // copy alone.
        Assert.Equal(content, File.ReadAllText(FilePath + Preferences.DamagedSuffix));
    }

    // One wrongly typed value used to make every key read as empty, and the next write lost them all.
    [Theory]
    [InlineData("\"Haptic\": 1.0", "Haptic")]
    [InlineData("\"Haptic\": \"on\"", "Haptic")]
    [InlineData("\"Haptic\": 1e40", "Haptic")]
    [InlineData("\"Haptic\": null", "Haptic")]
    [InlineData("\"Haptic\": [1]", "Haptic")]
    public void A_key_of_the_wrong_type_reads_as_absent_and_the_others_are_kept(string bad, string key)
    {
        Directory.CreateDirectory(_dir);
        // The bad value sits between two good ones, so keys both before and after it must survive.
        File.WriteAllText(FilePath, $"{{ \"CurrentScene\": 7, {bad}, \"PlayerMoney\": 4000 }}");
        var log = new Log();
        using var capture = log.Capture();
        var prefs = new Preferences(FilePath, log);
        Assert.Equal(7, prefs.GetInt("CurrentScene"));
        Assert.Equal(4000, prefs.GetInt("PlayerMoney"));
        Assert.False(prefs.HasKey(key));
        Assert.Contains($"'{key}'", Assert.Single(capture.Warnings).Text);

        // The next write keeps every key, the odd one as it was, until it is set.
        prefs.SetInt("PlayerMoney", 4010);
        var text = File.ReadAllText(FilePath);
        // Whitespace is removed on both sides because the writer may lay the file out differently,
        // but the value's own text, such as 1.0 or 1e40, must come back unchanged.
        Assert.Contains(bad.Replace(" ", ""), string.Concat(text.Where(c => !char.IsWhiteSpace(c))));
        Assert.Equal(7, new Preferences(FilePath, new Log()).GetInt("CurrentScene"));
        prefs.SetInt(key, 1);
        Assert.Equal(1, new Preferences(FilePath, new Log()).GetInt(key));
        // One odd value does not make the file damaged, so no copy is set aside.
        Assert.False(File.Exists(FilePath + Preferences.DamagedSuffix));
    }

    [Fact]
    public void A_batch_of_changes_is_one_write()
    {
        var prefs = new Preferences(FilePath, new Log());
        // Written outside the batch, so that reading 1 inside it proves the old file is still in
        // place.
        prefs.SetInt("CurrentScene", 1);
        using (prefs.BeginBatch())
        {
            prefs.SetInt("TotalFinishedScenes", 8);
            // The inner batch ends on this line and must not write, since the outer one is still
            // open.
            using (prefs.BeginBatch()) prefs.SetInt("CurrentScene", 8);
            // Nothing reaches the file until the outermost batch ends.
            Assert.Equal(1, new Preferences(FilePath, new Log()).GetInt("CurrentScene"));
            Assert.False(new Preferences(FilePath, new Log()).HasKey("TotalFinishedScenes"));
        }
        var after = new Preferences(FilePath, new Log());
        Assert.Equal((8, 8), (after.GetInt("CurrentScene"), after.GetInt("TotalFinishedScenes")));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_removed_at_the_next_start()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{ \"PlayerMoney\": 30 }");
        File.WriteAllText(FilePath + ".tmp", "{ \"PlayerMo");
        var prefs = new Preferences(FilePath, new Log());
        Assert.Equal(30, prefs.GetInt("PlayerMoney"));
        // Nothing was set, so opening the preferences is enough to remove the temporary file; its
        // cut-off content never replaces the complete main file.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
