using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Prefs;

public class PreferencesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pipewright-prefs-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose()
    {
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
        Assert.Equal(1, next.GetInt("TotalFinishedScenes", 1));
    }

    [Theory]
    [InlineData("{ \"CurrentScene\": 2")]
    [InlineData("{ \"CurrentScene\": \"two\" }")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_reads_as_empty_with_one_warning_and_the_next_write_repairs_it(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var log = new Log();
        using var capture = log.Capture();
        var prefs = new Preferences(FilePath, log);
        Assert.Empty(prefs.All);
        var warning = Assert.Single(capture.Warnings);
        Assert.Contains(FilePath, warning.Text);

        prefs.SetInt("Haptic", 1);
        Assert.Equal(1, new Preferences(FilePath, new Log()).GetInt("Haptic"));
    }
}
