/*
 * Tests the command-line program from its arguments to its exit code and output. Run calls
 * GameRun.Run inside the test process with captured writers, while ChildProgram starts the built
 * program where the environment, the working folder or the window system matters. The tests expect
 * 0 for success, 2 for a usage error and 1 for a run that cannot go on. Those that play a scene
 * use a temporary data folder, which they delete afterwards.
 */
namespace Pipewright.Tests;

public sealed class GameRunTests
{
    /// <summary>
    /// Catches only what GameRun writes to the two writers it is given. Text that native code
    /// prints to the real console does not arrive here, so tests that depend on it need
    /// ChildProgram.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameRun.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Lists_build_scenes_then_named_ones()
    {
        var (code, output, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        // Build scenes are listed by their number, starting at 0; the scenes outside the build
        // carry a dash in its place.
        Assert.StartsWith("0  first", output);
        // The prototypes and the scenery load by name, outside the level order.
        foreach (var named in new[] { "showcase", "grid", "towers", "scenery", "level_map" })
            Assert.Contains($"-  {named}", output);
    }

    [Fact]
    public void A_headless_run_loads_the_showcase_and_prints_stats()
    {
        // A folder of its own keeps saved state from leaking between tests and stops parallel runs
        // from meeting at the data folder's lock.
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var (code, output, err) = Run("--headless", "--scene", "showcase", "--frames", "5", "--stats", "--data-dir", data);
            // Uses True with err as the message, so that a failure shows the program's own reason
            // and not just two numbers.
            Assert.True(code == 0, err);
            Assert.Contains("frames: 5, median frame time:", output);
            Assert.Equal("", err);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Version_prints_the_programs_version_and_fullscreen_is_a_window_flag()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        Assert.StartsWith("pipewright 0.1.0", output);
        // Only parses the flag, because running with it would open a window.
        Assert.True(OptionsParser.Parse(["--fullscreen"]).Options!.Fullscreen);
        Assert.Contains("--fullscreen", OptionsParser.Usage);
    }

    [Fact]
    public void Quit_on_the_pause_panel_ends_the_run_after_its_frame()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        var script = Path.Combine(data, "input.txt");
        // The number before each action is its frame. The tap names its target by object path, so
        // it does not depend on where the button is drawn.
        File.WriteAllText(script, "20 key Escape\n30 tap @\"Level Frame/Canvas/Pause/Panel/Box/Quit\"\n");
        try
        {
            var (code, output, err) = Run("--headless", "--scene", "level_04", "--frames", "1000", "--stats", "--input", script, "--data-dir", data);
            Assert.True(code == 0, err);
            // Frames count from 0, so a run that ends after frame 30 has played 31. The limit of
            // 1000 is far off, so Quit must have ended it, and the comma keeps a number such as
            // 310 from matching.
            Assert.Contains("frames: 31,", output);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Headless_log_lines_go_to_standard_output()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        var script = Path.Combine(data, "input.txt");
        // With three frames, numbered 0 to 2, the tap falls in the last one. A missing target is
        // only a warning, so the run still exits with 0.
        File.WriteAllText(script, "2 tap @Nowhere\n");
        try
        {
            var (code, output, _) = Run("--headless", "--scene", "showcase", "--frames", "3", "--log", "--input", script, "--data-dir", data);
            Assert.Equal(0, code);
            Assert.Contains("[warning] Input script line 1: no object 'Nowhere'", output);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void An_unreadable_input_script_is_a_usage_error_naming_the_line()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "# taps\n10 tap 5 5\n12 wiggle 1 2\n");
            var (code, _, err) = Run("--headless", "--input", file);
            Assert.Equal(2, code);
            Assert.Contains($"{file}:3: unknown action 'wiggle'", err);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_usage_error()
    {
        // GetTempFileName also creates the file, so the path really exists as a file when
        // --data-dir names it.
        var file = Path.GetTempFileName();
        try
        {
            var (code, _, err) = Run("--headless", "--data-dir", file);
            Assert.Equal(2, code);
            Assert.Contains($"--data-dir {file}: that is a file, not a folder", err);
            Assert.Contains("usage: pipewright", err);
        }
        finally { File.Delete(file); }
    }

    // Every flag is checked before the scenes are listed, and each message says what would be right.
    [Theory]
    [InlineData("--list-scenes --scene nosuch", "pipewright: --scene nosuch: no such scene; --list-scenes lists them")]
    [InlineData("--list-scenes --input /nonexistent/taps.txt", "pipewright: /nonexistent/taps.txt: no such input script")]
    [InlineData("--headless --input /tmp", "pipewright: /tmp: that is a folder, not an input script")]
    [InlineData("--frames 99999999999", "pipewright: --frames needs a whole number from 1 to 2147483647, not '99999999999'")]
    public void Bad_flags_are_usage_errors_that_say_what_is_wrong(string args, string line)
    {
        // Splitting at spaces is enough because no argument in the table contains one.
        var (code, output, err) = Run(args.Split(' '));
        Assert.Equal(2, code);
        // In the --list-scenes rows, empty output proves that nothing was listed before the bad
        // flag was found.
        Assert.Equal("", output);
        // Only the first line is compared, as the usage text may follow it.
        Assert.Equal(line, err.Split('\n')[0].Trim());
    }

    [Theory]
    [InlineData("levels", "--help")]
    [InlineData("levels", "-h")]
    [InlineData("save", "--help")]
    [InlineData("save", "dump", "--help")]
    public async Task Subcommand_help_prints_the_usage_and_exits_zero(params string[] args)
    {
        var run = await ChildProgram.Run(new Dictionary<string, string?>(), args);
        Assert.Equal(0, run.Code);
        // For "save dump --help" the expected start is still "usage: pipewright save"; what
        // follows it is left open.
        Assert.StartsWith($"usage: pipewright {args[0]}", run.Out);
        Assert.Equal("", run.Err);
    }

    [Fact]
    public async Task Levels_usage_errors_carry_the_program_prefix()
    {
        var run = await ChildProgram.Run(new Dictionary<string, string?>(), "levels", "frobnicate");
        Assert.Equal(2, run.Code);
        Assert.StartsWith("pipewright: unknown argument 'frobnicate'\nusage: pipewright levels", run.Err);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_one()
    {
        // Two games on one folder each wrote their own view of the coins: half of them were lost.
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            // The test takes the lock itself and so plays the part of the first game. The lock is
            // held until the end of this block, and the run after it must succeed on the same
            // folder.
            using (var first = DataFolderLock.TryTake(data, out _))
            {
                // Makes sure the lock was really obtained; without it the refusal below would
                // prove nothing.
                Assert.NotNull(first);
                var (code, output, err) = Run("--headless", "--scene", "showcase", "--data-dir", data);
                Assert.Equal(1, code);
                Assert.Equal("", output);
                Assert.Equal($"pipewright: the data folder {data} is in use by another Pipewright; close it, or give this one its own folder with --data-dir", err.Trim());
            }
            // Let go when the first one ends.
            Assert.Equal(0, Run("--headless", "--scene", "showcase", "--data-dir", data).Code);
        }
        finally { Directory.Delete(data, true); }
    }

    // Run as a child process with its own environment: raylib's window system is process-wide, and a
    // display that is named but not there used to crash the process inside raylib.
    // The bundled window system speaks X11 only: a Wayland session without an X display used to segfault (139).
    [Theory]
    [InlineData(null, null, "no display (DISPLAY is not set)")]
    [InlineData(":987", null, "cannot connect to display :987")]
    [InlineData(null, "wayland-0", "no display (DISPLAY is not set)")]
    [InlineData(":987", "wayland-0", "cannot connect to display :987")]
    public async Task Without_a_display_the_window_run_exits_with_one_line(string? display, string? wayland, string reason)
    {
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        // The null values remove the variables from the child, so a display on the machine running
        // the tests cannot turn this into a real window run.
        var run = await ChildProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "1", "--data-dir", data);
        Directory.Delete(data, true);

        // A crash would end with another code, so 1 together with the exact line shows that the
        // program stopped by itself.
        Assert.Equal(1, run.Code);
        Assert.Equal($"pipewright: Cannot open a window: {reason}.", run.Line);
        Assert.Equal("", run.Out);
    }

    // A display whose server refuses us (under parallel xvfb-run: a neighbouring run's server, whose
    // cookie is not ours). Xlib prints the refusal itself; it must end up inside the one line.
    [Fact]
    public async Task A_display_that_refuses_the_connection_is_one_line_with_the_servers_reason()
    {
        if (!OperatingSystem.IsLinux()) return;
        const string reason = "No entry for this run";
        // Display :N is reached through the socket file XN. The process id spreads test runs over
        // the numbers 1900 to 1989, so runs side by side seldom share one.
        int number = 1900 + Environment.ProcessId % 90;
        var socketPath = $"/tmp/.X11-unix/X{number}";
        // Has to come before the delete: File.Delete accepts a missing file but throws when the
        // folder is missing.
        Directory.CreateDirectory("/tmp/.X11-unix");
        // A socket file left by an earlier run would make Bind fail because the address is in use.
        File.Delete(socketPath);
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        server.Listen(4);
        // Linked to the test's own token, so the accept loop ends when the test is cancelled as
        // well as when the finally block stops it.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        var refuse = Task.Run(async () =>
        {
            // The program may connect more than once, so every connection gets the same refusal.
            while (!stop.IsCancellationRequested)
            {
                using var client = await server.AcceptAsync(stop.Token);
                await client.ReceiveAsync(new byte[12]); // the client's setup request header
                // Setup failed: status 0, reason length, protocol 11.0, then the reason padded to 4 bytes.
                var text = System.Text.Encoding.ASCII.GetBytes(reason);
                // Rounds up to a multiple of 4: the reason has 21 characters, so (21 + 3) / 4 * 4
                // gives 24 and the whole reply is 32 bytes.
                int padded = (text.Length + 3) / 4 * 4;
                var reply = new byte[8 + padded];
                // The true length of 21 goes here, without the padding. Byte 0 is not set because
                // a new array is already zero, which is the status for failure.
                reply[1] = (byte)text.Length;
                reply[2] = 11;
                // This length is counted in 4-byte units, 24 / 4 = 6. It is a 16-bit field written
                // low byte first, as the protocol version is, which suits a little-endian client.
                reply[6] = (byte)(padded / 4);
                text.CopyTo(reply, 8);
                await client.SendAsync(reply);
            }
        }, stop.Token);
        try
        {
            var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
            // /dev/null as XAUTHORITY gives Xlib no cookie to send, so the 12 bytes read by the
            // server are the whole setup request.
            var run = await ChildProgram.Run(new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = "/dev/null" },
                "--frames", "1", "--data-dir", data);
            Directory.Delete(data, true);
            Assert.Equal(1, run.Code);
            Assert.StartsWith($"pipewright: Cannot open a window: cannot connect to display :{number}", run.Line);
            Assert.Contains(reason, run.Line);
            // Xlib's own message may hold line breaks; the program has to fold it into its single
            // line.
            Assert.DoesNotContain('\n', run.Line);
        }
        finally
        {
            // Cancelling ends the pending AcceptAsync, and the loop with it.
            stop.Cancel();
            File.Delete(socketPath);
        }
    }

    // /proc refuses new folders even to root, so these fail wherever the tests run.
    [Theory]
    [InlineData("--headless", "pipewright: cannot create the data folder /proc/pipewright-home/.config/Pipewright: ")]
    [InlineData("--headless --data-dir /proc/pipewright-data", "pipewright: cannot create the data folder /proc/pipewright-data: ")]
    [InlineData("--screenshot /proc/pipewright-shots/shot.png --frames 1", "pipewright: cannot write the screenshot /proc/pipewright-shots/shot.png: ")]
    [InlineData("--dump-draw-list /proc/pipewright-dump/list.txt --frames 1", "pipewright: cannot write the draw list /proc/pipewright-dump/list.txt: the folder /proc/pipewright-dump cannot be made (")]
    [InlineData("--dump-draw-list /etc/hostname/list.txt --frames 1", "pipewright: cannot write the draw list /etc/hostname/list.txt: /etc/hostname is a file, not a folder")]
    public async Task A_folder_that_cannot_be_made_is_one_line_naming_it_and_exit_one(string args, string line)
    {
        // The screenshot and draw-list rows also run with the unusable home and give no
        // --data-dir, yet they expect the message about the output path. So the output folders
        // must be tried before the data folder.
        var run = await ChildProgram.Run(NoHome, args.Split(' '));
        Assert.Equal(1, run.Code);
        // Only the start is fixed, because in several rows the system's own reason follows.
        Assert.StartsWith(line, run.Line);
        Assert.DoesNotContain('\n', run.Line);
    }

    /// <summary>
    /// Without XDG_CONFIG_HOME the data folder falls back to .config below HOME, which here lies in
    /// /proc and cannot be made.
    /// </summary>
    static readonly Dictionary<string, string?> NoHome = new() { ["HOME"] = "/proc/pipewright-home", ["XDG_CONFIG_HOME"] = null };

    [Fact]
    public async Task Listing_the_scenes_needs_no_data_folder()
    {
        // A headless run with this same environment exits with 1, so success here shows that
        // listing never tries to create the folder.
        var run = await ChildProgram.Run(NoHome, "--list-scenes");
        Assert.Equal(0, run.Code);
        Assert.StartsWith("0  first", run.Out);
        Assert.Equal("", run.Err);
    }

    // The world is composed and the first scene built on a worker while the window opens, hidden; the
    // scene's components must still start on the world's thread (a component step elsewhere is refused),
    // a scene that is not there is still the usage error a headless run gives, and neither run writes
    // a preference.
    [Theory]
    [InlineData("level_02", 0, "")]
    [InlineData("nosuch", 2, "pipewright: --scene nosuch: no such scene; --list-scenes lists them")]
    public async Task A_window_run_starts_its_scene_on_the_worlds_thread_or_stops_at_a_bad_one_and_writes_no_preference(string scene, int code, string error)
    {
        // With the variable set to 1 nothing is skipped, so a machine that should have a display
        // fails the test when it has none.
        if (Pipewright.Engine.Raylib.WindowHost.DisplayProblem() is { } problem && Environment.GetEnvironmentVariable("PIPEWRIGHT_REQUIRE_WINDOW") != "1")
            Assert.Skip($"Window test skipped: {problem}. Run under xvfb-run, or set PIPEWRIGHT_REQUIRE_WINDOW=1 to make this a failure.");
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var run = await ChildProgram.Run(new Dictionary<string, string?>(), "--scene", scene, "--frames", "3", "--fixed-step", "--data-dir", data);
            Assert.True(run.Code == code, run.Err);
            // Searches only for the word "thread", which a refused component step would mention;
            // other text on standard error is let through.
            if (error == "") Assert.DoesNotContain("thread", run.Err);
            else Assert.StartsWith(error, run.Err);
            Assert.False(File.Exists(Path.Combine(data, Pipewright.Engine.Preferences.FileName)));
        }
        finally { Directory.Delete(data, true); }
    }

    // Only a lock held by another process is "in use"; anything else says what stands in the way.
    [Theory]
    [InlineData("proc", "cannot be locked: ")]
    [InlineData("dangling", "cannot be locked: ")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is a named pipe, not a file")]
    public void A_data_folder_that_cannot_be_locked_says_why_and_not_in_use(string kind, string why)
    {
        // /proc/self exists, so it is accepted as a folder, but no lock file can be created in it.
        // It is also the one folder that must not be deleted at the end.
        var data = kind == "proc" ? "/proc/self" : Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var lockPath = Path.Combine(data, DataFolderLock.FileName);
            switch (kind)
            {
                // The link itself exists but its target folder does not, so opening the lock file
                // through it fails even though the data folder is writable.
                case "dangling": File.CreateSymbolicLink(lockPath, "/nonexistent-pipewright/lock"); break;
                case "folder": Directory.CreateDirectory(lockPath); break;
                // Waits for mkfifo to end, so the pipe is there before the game looks at it.
                case "pipe": System.Diagnostics.Process.Start("mkfifo", lockPath)!.WaitForExit(); break;
            }
            var (code, output, err) = Run("--headless", "--scene", "showcase", "--data-dir", data);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            var line = err.Trim();
            Assert.DoesNotContain('\n', line);
            Assert.StartsWith($"pipewright: the data folder {data} ", line);
            Assert.Contains(why, line);
            Assert.DoesNotContain("in use", line);
        }
        finally { if (kind != "proc") Directory.Delete(data, true); }
    }

    // A pipe blocked the start until a writer came; /dev/zero read until memory ran out.
    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a character device")]
    [InlineData("huge", "larger than")]
    public async Task A_preferences_file_that_is_no_regular_file_is_one_warning_and_the_game_plays_on(string kind, string what)
    {
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            // Puts the odd file in place before the game starts, under the name from which it
            // reads its preferences.
            var prefs = Path.Combine(data, Engine.Preferences.FileName);
            switch (kind)
            {
                case "pipe": System.Diagnostics.Process.Start("mkfifo", prefs)!.WaitForExit(); break;
                case "device": File.CreateSymbolicLink(prefs, "/dev/zero"); break;
                case "huge":
                    // One byte over the limit is the smallest file that must be refused. SetLength
                    // gives it that size without the test having to write the content.
                    using (var f = File.Create(prefs)) f.SetLength(Engine.Preferences.MaxFileBytes + 1);
                    break;
            }
            var run = await ChildProgram.Run(new Dictionary<string, string?>(), "--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(0, run.Code);
            // Single demands exactly one line that names the file: none would hide the problem,
            // and two would repeat it. Lines that do not mention the path are ignored.
            var warning = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(prefs, StringComparison.Ordinal));
            Assert.Contains(what, warning);
            // Never replaced: what stands there is the player's to mend.
            Assert.Equal(kind == "huge", File.Exists(prefs) && new FileInfo(prefs).LinkTarget == null && new FileInfo(prefs).Length > 0);
        }
        finally { Directory.Delete(data, true); }
    }

    // Only the first scene in the build: a stack trace, then "Loading..." for ever, and exit 0.
    [Fact]
    public async Task A_build_without_a_level_is_one_error_and_exit_one()
    {
        var content = Directory.CreateTempSubdirectory("pipewright-content-").FullName;
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            // Copies the real first scene, so the missing level is the only thing wrong with this
            // content folder.
            File.Copy(Path.Combine(Pipewright.Engine.ContentFolder.Find()!, "scenes", "first.scene.json"), Path.Combine(content, "scenes", "first.scene.json"));
            File.WriteAllText(Path.Combine(content, "build.json"), """{ "build": ["first"] }""");
            var run = await ChildProgram.Run(new Dictionary<string, string?> { ["PIPEWRIGHT_CONTENT"] = content }, "--headless", "--frames", "10", "--data-dir", data);
            Assert.Equal(1, run.Code);
            Assert.Equal("pipewright: build.json lists only the first scene 'first'; the game needs at least one level after it", run.Line);
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(data, true);
        }
    }

    // The game and the levels tools once found the content folder by three different rules.
    [Fact]
    public async Task The_content_folder_is_the_variables_else_the_working_folders_else_the_programs()
    {
        var root = Directory.CreateTempSubdirectory("pipewright-find-").FullName;
        try
        {
            // Each content folder gets a scene name of its own, so the first scene listed tells
            // which folder was used.
            foreach (var (folder, scene) in new[] { ("work", "from_work"), ("named", "from_variable") })
            {
                Directory.CreateDirectory(Path.Combine(root, folder, "content", "scenes"));
                File.WriteAllText(Path.Combine(root, folder, "content", "build.json"), $$"""{"build": ["{{scene}}"]}""");
                File.WriteAllText(Path.Combine(root, folder, "content", "scenes", scene + ".scene.json"), """{"objects": []}""");
            }
            // The run starts one level below the folder that holds content, so it passes only if
            // the search climbs from the working folder to its parents.
            var below = Directory.CreateDirectory(Path.Combine(root, "work", "deeper")).FullName;
            // The variable is removed explicitly, since one set for the test process would
            // otherwise be inherited and decide the result.
            var noVariable = new Dictionary<string, string?> { [Pipewright.Engine.ContentFolder.Variable] = null };

            var fromWork = await ChildProgram.RunIn(below, noVariable, "--list-scenes");
            Assert.True(fromWork.Code == 0, fromWork.Err);
            Assert.StartsWith("0  from_work", fromWork.Out);

            // The working folder is unchanged and still leads to usable content, so this shows
            // that the variable wins over it.
            var named = await ChildProgram.RunIn(below, new Dictionary<string, string?> { [Pipewright.Engine.ContentFolder.Variable] = Path.Combine(root, "named", "content") }, "--list-scenes");
            Assert.StartsWith("0  from_variable", named.Out);

            // Elsewhere the copy beside the program is found, as an installed game finds its own.
            var elsewhere = await ChildProgram.RunIn(root, noVariable, "--list-scenes");
            // The root holds content only inside its subfolders, and the search does not look
            // downwards, so neither of the two is picked up.
            Assert.StartsWith("0  first", elsewhere.Out);
        }
        finally { Directory.Delete(root, true); }
    }
}
