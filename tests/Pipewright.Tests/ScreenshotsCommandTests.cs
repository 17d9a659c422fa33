/*
 * Checks the `screenshots` command and the pictures it keeps under docs/screenshots. The picture
 * test runs the command as a child program for one listed file, writes into a scratch folder, and
 * compares the result with the committed file by mean colour per grid cell. Its cases come from
 * the same list file that the command reads, so a new entry there becomes a new test case. The
 * remaining tests feed the command bad arguments or list lines, either in process or as a child,
 * and check exit code, message and files left behind.
 */
using Pipewright.Commands;
using Pipewright.Engine.Raylib;

namespace Pipewright.Tests;

public sealed class ScreenshotsCommandTests
{
    /// <summary>The checkout's docs/screenshots, found above the test's output folder.</summary>
    static string Pictures()
    {
        // Climbs from the output folder one parent at a time; `Parent` is null at the root, which
        // ends the loop. The list file is the marker, so a docs/screenshots folder without it is
        // passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "screenshots");
            if (File.Exists(Path.Combine(candidate, ScreenshotsCommand.ListFile))) return candidate;
        }
        // ListedPictures comes through here as well, so a missing list already fails while the
        // test cases are being gathered.
        throw new DirectoryNotFoundException("No docs/screenshots/pictures.txt above the test's output folder.");
    }

    // Mean colour of each cell of a grid over the picture: regions, so a stale picture shows, not a hash.
    static double[,,] Cells(CapturedImage image, int columns, int rows)
    {
        var sums = new double[columns, rows, 3];
        var counts = new int[columns, rows];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.At(x, y);
                // Integer division spreads the pixels over the grid without running past it: with
                // 1080 pixels and 18 columns, x = 59 gives 0, x = 60 gives 1 and the last, x =
                // 1079, gives 17.
                int cx = x * columns / image.Width, cy = y * rows / image.Height;
                sums[cx, cy, 0] += p.R; sums[cx, cy, 1] += p.G; sums[cx, cy, 2] += p.B;
                counts[cx, cy]++;
            }
        // Turns sums into means. A picture smaller than the grid leaves some cells without pixels;
        // dividing those by 1 keeps them at 0, where 0 / 0 would give NaN and fail every
        // comparison.
        for (int cx = 0; cx < columns; cx++)
            for (int cy = 0; cy < rows; cy++)
                for (int k = 0; k < 3; k++) sums[cx, cy, k] /= Math.Max(1, counts[cx, cy]);
        return sums;
    }

    /// <summary>Every picture of pictures.txt, one test case each, so they are taken side by side.</summary>
    public static TheoryData<string> ListedPictures() => new(ScreenshotsCommand.Read(Pictures()).Select(p => p.File));

    [Fact]
    public void Every_README_picture_is_listed_so_none_can_go_stale_unseen()
    {
        var folder = Pictures();
        // The level map's needs a data folder with progress in it, which a fresh run cannot have.
        var unlisted = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName)
            .Except(ScreenshotsCommand.Read(folder).Select(p => p.File)).Except(["level_map.png"]);
        // This looks one way only: a .png without a list entry fails, while an entry without a
        // .png passes here.
        Assert.Empty(unlisted);
    }

    [Theory]
    [MemberData(nameof(ListedPictures))]
    public async Task A_README_picture_is_what_its_command_takes_now(string file)
    {
        // Without a display there is no window to take pictures in; CI sets PIPEWRIGHT_REQUIRE_WINDOW=1.
        if (WindowHost.DisplayProblem() is { } problem && Environment.GetEnvironmentVariable("PIPEWRIGHT_REQUIRE_WINDOW") != "1")
            Assert.Skip($"Window test skipped: {problem}. Run under xvfb-run, or set PIPEWRIGHT_REQUIRE_WINDOW=1 to make this a failure.");
        var folder = Pictures();
        // A scratch folder keeps the new picture apart from the committed one it is compared with.
        var output = Directory.CreateTempSubdirectory("pipewright-shots-").FullName;
        try
        {
            // On a machine shared by several xvfb-run servers a child's window is now and then refused
            // (see DisplayProbe); that says nothing about the pictures, so such a run is tried again.
            var run = await ChildProgram.Run(new Dictionary<string, string?>(), "screenshots", folder, "--out", output, "--picture", file);
            // At most four runs in all. Any other error leaves the loop at once and is reported by
            // the exit code check below.
            for (int retry = 0; retry < 3 && run.Code != 0 && run.Err.Contains("Cannot open a window", StringComparison.Ordinal); retry++)
            {
                await Task.Delay(1000, TestContext.Current.CancellationToken);
                run = await ChildProgram.Run(new Dictionary<string, string?>(), "screenshots", folder, "--out", output, "--picture", file);
            }
            Assert.True(run.Code == 0, run.Err);
            // Exactly one file, under the listed name, shows that `--picture` held the run to that
            // entry.
            Assert.Equal([file], Directory.GetFiles(output).Select(Path.GetFileName));
            var committed = WindowHost.ReadFile(Path.Combine(folder, file));
            var taken = WindowHost.ReadFile(Path.Combine(output, file));
            Assert.NotNull(committed);
            Assert.NotNull(taken);
            // Sizes must be compared first: Cells scales each picture to the same grid, so the
            // same view at another resolution could pass the colour check.
            Assert.Equal((committed.Width, committed.Height), (taken.Width, taken.Height));
            var a = Cells(committed, 18, 32);
            var b = Cells(taken, 18, 32);
            // The limit is on a cell's mean, so small differences drown. A 540 x 960 picture has
            // cells of 30 x 30 = 900 pixels: ten pixels off by 255 move the mean by 2.83 and pass,
            // eleven move it by 3.12 and fail.
            for (int cx = 0; cx < 18; cx++)
                for (int cy = 0; cy < 32; cy++)
                    for (int k = 0; k < 3; k++)
                        Assert.True(Math.Abs(a[cx, cy, k] - b[cx, cy, k]) < 3,
                            $"{file}: the region {cx},{cy} of 18 x 32 differs from the committed picture; run 'pipewright screenshots' and commit the result");
        }
        finally { Directory.Delete(output, recursive: true); }
    }

    [Fact]
    public void A_picture_the_list_does_not_name_is_a_usage_error()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, ScreenshotsCommand.Run(["screenshots", Pictures(), "--picture", "nowhere.png"], stdout, stderr));
        Assert.Contains("--picture nowhere.png: pictures.txt lists no such picture", stderr.ToString());
    }

    [Theory]
    [InlineData("../elsewhere.png --scene level_01", "is not a .png file name")]
    [InlineData("shot.png --scene level_01 --data-dir /tmp", "--data-dir is set by the command itself")]
    [InlineData("shot.png --screenshot x.png", "--screenshot is set by the command itself")]
    public void A_pictures_line_that_would_write_elsewhere_is_refused_with_its_line(string line, string error)
    {
        var folder = Directory.CreateTempSubdirectory("pipewright-pictures-").FullName;
        try
        {
            // The comment line in front puts the bad line second, so the `:2:` expected below also
            // proves that comment lines are counted.
            File.WriteAllText(Path.Combine(folder, ScreenshotsCommand.ListFile), "# first line\n" + line + "\n");
            var e = Assert.Throws<FormatException>(() => ScreenshotsCommand.Read(folder));
            Assert.Contains($"{ScreenshotsCommand.ListFile}:2: ", e.Message);
            Assert.Contains(error, e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // These lines printed "wrote a.png" and exited 0 without a picture.
    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("--list-scenes")]
    public async Task A_line_whose_run_takes_no_picture_is_an_error_and_keeps_the_old_picture(string flag)
    {
        var folder = Directory.CreateTempSubdirectory("pipewright-pictures-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ScreenshotsCommand.ListFile), $"a.png {flag}\n");
            // Plain text instead of a real picture, so any overwriting shows in the comparison
            // below.
            File.WriteAllText(Path.Combine(folder, "a.png"), "the old picture");
            var run = await ChildProgram.Run(new Dictionary<string, string?>(), "screenshots", folder);
            Assert.Equal(1, run.Code);
            Assert.DoesNotContain("wrote", run.Out);
            Assert.Equal($"pipewright: a.png: the run ended without taking the picture (its flags: {flag})", run.Line);
            Assert.Equal("the old picture", File.ReadAllText(Path.Combine(folder, "a.png")));
            // Also catches leftover temporary files. The names are sorted because GetFiles
            // promises no order.
            Assert.Equal(["a.png", ScreenshotsCommand.ListFile], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void An_out_that_is_a_file_is_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("pipewright-pictures-").FullName;
        try
        {
            // If this entry were run, the exit code would be 1, as in the test above; the 2
            // expected below therefore comes from refusing `--out`.
            File.WriteAllText(Path.Combine(folder, ScreenshotsCommand.ListFile), "a.png --version\n");
            var file = Path.Combine(folder, "out");
            File.WriteAllText(file, "");
            var stderr = new StringWriter();
            Assert.Equal(2, ScreenshotsCommand.Run(["screenshots", folder, "--out", file], TextWriter.Null, stderr));
            Assert.Equal($"pipewright: --out {file}: that is a file, not a folder", stderr.ToString().Trim());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
