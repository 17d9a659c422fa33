using System.Reflection;
using Pipewright.Engine;
using Pipewright.Engine.Raylib;
using Pipewright.Desktop;
using Pipewright.Logging;

namespace Pipewright;

/// <summary>
/// The game run behind the flags: compose the world, open the scene, then drive it headless or in the
/// window. Exit codes: 0 done, 1 the run failed (no window, a scene that does not load, a screenshot that
/// cannot be written), 2 a usage error.
/// </summary>
public static class GameRun
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = OptionsParser.Parse(args);
        if (!parsed.Ok) return UsageError(stderr, parsed.Error!);
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.WriteLine(OptionsParser.Usage);
            stdout.WriteLine($"Each run's log is written to {LogFile.DefaultFolder} (the last {LogFile.KeptRuns} runs are kept).");
            return 0;
        }
        if (options.Version) { stdout.WriteLine($"pipewright {Version}"); return 0; }

        // A data folder that is a file would lose every preference written; say so before anything runs.
        if (options.DataDirectory != null && File.Exists(options.DataDirectory))
            return UsageError(stderr, $"--data-dir {options.DataDirectory}: that is a file, not a folder");

        var log = new Log();
        // --log prints every line; without it, warnings and errors still reach the terminal.
        var gate = new object();
        log.AddSink(line =>
        {
            if (options.Log) lock (gate) stdout.WriteLine(line);
            else if (line.Level != LogLevel.Info) lock (gate) stderr.WriteLine(line);
        });

        // Every run that plays keeps a log file, so "see the log" always has a log to see.
        using var logFile = options.ListScenes ? null : OpenLogFile(log, stderr);

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
                if (options.LastFrame is { } last) script.CheckReach(last);
            }
            catch (InputScriptException e) { return UsageError(stderr, e.Message); }
        }

        // A screenshot or a draw list that cannot be written is said before the run, not after it.
        foreach (var (file, what) in new[] { (options.Screenshot, "the screenshot"), (options.DumpDrawList, "the draw list") })
            if (file != null && OutputProblem(file) is { } problem)
            {
                stderr.WriteLine($"pipewright: cannot write {what} {file}: {problem}");
                return 1;
            }

        var dataDirectory = options.DataDirectory ?? GameBootstrap.DefaultDataDirectory;
        // One game at a time on a data folder: a second would write over the first one's progress.
        DataFolderLock? hold = null;
        if (!options.ListScenes)
        {
            hold = DataFolderLock.TryTake(dataDirectory, out var why);
            if (hold == null)
            {
                stderr.WriteLine($"pipewright: {why}");
                return 1;
            }
        }
        using var _ = hold;

        // A window run composes its world on a worker while this thread opens the window, the longest wait
        // before the first frame; the other runs have no window to wait for.
        if (!options.ListScenes && !options.Headless)
            return RunWindow(Task.Run(() => Compose(options, dataDirectory, log, stdout, stderr, prepare: true)), log, script, options, stdout, stderr);
        var composed = Compose(options, dataDirectory, log, stdout, stderr, prepare: false);
        if (composed.ExitCode is { } code) return code;
        return RunHeadless(composed.World!, composed.Scene!, script, options, stdout, stderr);
    }

    /// <summary>A composed world and the scene it opens with (prepared for a window run), or the exit code of a run that ends here.</summary>
    sealed record Composition(World? World, SceneSource? Scene, PreparedScene? Prepared, int? ExitCode, FontAtlas? Font = null);

    /// <summary>
    /// The world over the content and data folders and the scene the flags name. Safe on a worker: it
    /// reads files, defines sounds and builds objects, and steps no component (see <see cref="World.TakeOwnership"/>).
    /// </summary>
    static Composition Compose(ProgramOptions options, string dataDirectory, Log log, TextWriter stdout, TextWriter stderr, bool prepare)
    {
        World world;
        try
        {
            world = GameBootstrap.CreateWorld(new BootstrapOptions
            {
                Seed = options.Seed,
                // Listing the scenes reads no player data, so it works wherever the data folder is.
                DataDirectory = options.ListScenes ? null : dataDirectory,
                Log = log,
            });
        }
        catch (SceneLoadException e)
        {
            stderr.WriteLine($"pipewright: {e.Message}");
            return new(null, null, null, 1);
        }

        if (ResolveScene(world, options.Scene, out var scene) is { } sceneError) return new(null, null, null, UsageError(stderr, sceneError));
        // The first scene only forwards to the level reached: with no level after it there is nothing to play.
        if (!options.ListScenes && world.Scenes.Count < 2 && ReferenceEquals(scene, world.Scenes[0]))
        {
            stderr.WriteLine($"pipewright: {ContentLibrary.BuildFile} lists only the first scene '{scene.Name}'; the game needs at least one level after it");
            return new(null, null, null, 1);
        }

        // Listed only once every other flag has been found good: a bad one is still a usage error.
        if (options.ListScenes)
        {
            for (int i = 0; i < world.Scenes.Count; i++) stdout.WriteLine($"{i}  {world.Scenes[i].Name}");
            foreach (var s in world.Scenes.All.Skip(world.Scenes.Count)) stdout.WriteLine($"-  {s.Name}");
            return new(null, null, null, 0);
        }
        if (!prepare) return new(world, scene, null, null);
        // The default font's glyphs are drawn here too; only its upload waits for the window.
        var prepared = world.PrepareScene(scene);
        var font = world.ContentDirectory is { } content ? FontAtlas.Build(content, AssetCache.DefaultFont) : null;
        PrimitiveMeshes.BuildAll();
        return new(world, scene, prepared, null, font);
    }

    /// <summary>Why the file <paramref name="path"/> cannot be written (its folder made if need be), or null.</summary>
    static string? OutputProblem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return "that is a folder";
        if (Path.GetDirectoryName(full) is not { Length: > 0 } folder) return null;
        for (var up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"{up} is a file, not a folder";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the folder {folder} cannot be made ({e.Message})"; }
        return null;
    }

    /// <summary>The program's version, as the build stamped it.</summary>
    public static string Version =>
        typeof(GameRun).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameRun).Assembly.GetName().Version?.ToString() ?? "unknown";

    static LogFile? OpenLogFile(Log log, TextWriter stderr)
    {
        var file = LogFile.Open(LogFile.DefaultFolder, log, DateTime.Now, out var problem);
        if (file == null) { stderr.WriteLine($"pipewright: {problem}; playing on without a log file"); return null; }
        log.FilePath = file.Path;
        log.Info($"pipewright {Version} started; this log is {file.Path}");
        return file;
    }

    static int UsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"pipewright: {error}");
        stderr.WriteLine(OptionsParser.Usage);
        return 2;
    }

    /// <summary>A build index or a scene name to a scene of the list, or the error to print.</summary>
    public static string? ResolveScene(World world, string? text, out SceneSource scene)
    {
        scene = null!;
        if (world.Scenes.Count == 0 && text == null) return "the build has no scenes";
        if (text == null) { scene = world.Scenes[0]; return null; }
        if (text.All(char.IsAsciiDigit))
        {
            if (!int.TryParse(text, out int index) || index >= world.Scenes.Count)
                return $"--scene {text}: the build has {world.Scenes.Count} scenes (0 to {world.Scenes.Count - 1})";
            scene = world.Scenes[index];
            return null;
        }
        if (world.Scenes.Find(text) is { } named) { scene = named; return null; }
        return $"--scene {text}: no such scene; --list-scenes lists them";
    }

    static int RunHeadless(World world, SceneSource scene, InputScript? script, ProgramOptions options, TextWriter stdout, TextWriter stderr)
    {
        var host = new HeadlessHost(world);
        if (script != null) world.Input.Source = new ScriptPlayer(world, script, host.Input);
        if (!world.LoadSceneNow(scene))
        {
            stderr.WriteLine($"pipewright: scene '{scene.Name}' failed to load");
            return 1;
        }
        var stats = new FrameStats();
        int frames = options.Frames ?? 1;
        var watch = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames && !world.QuitRequested; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            double seconds = watch.Elapsed.TotalSeconds;
            stats.Add(seconds, seconds, 0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        world.Shutdown();
        if (options.Stats) stdout.WriteLine(stats);
        return 0;
    }

    static int RunWindow(Task<Composition> composing, Log log, InputScript? script, ProgramOptions options, TextWriter stdout, TextWriter stderr)
    {
        // A plain run fits the monitor or comes back where it was; a scripted one has a known size.
        bool fit = options.Window == null && !options.Scripted;
        var settings = new WindowSettings
        {
            DebugDraw = options.DebugDraw,
            Fullscreen = options.Fullscreen,
            Width = options.Window?.Width ?? 540,
            Height = options.Window?.Height ?? 960,
            FitToMonitor = fit,
            // Shown once the world is composed: it knows where the window was, and a run that cannot play
            // (a bad --scene, a broken build list) closes it unseen.
            Hidden = true,
        };
        // The world is composed and its first scene's objects built on a worker while the window and its
        // GL context open, the two longest waits before the first frame. Composing runs no component step,
        // touches no GL (textures and meshes go up on this thread when the host attaches and draws) and
        // reads no window input; meanwhile this thread touches only the log, which locks. The world is
        // then handed to this thread, where the scene starts and every OnCreate runs.
        // The icon is drawn beside them and set after the first frame: it is no part of the wait.
        var icon = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray());
        WindowHost host;
        try { host = new WindowHost(settings, log); }
        catch (WindowUnavailableException e)
        {
            var unplayed = composing.GetAwaiter().GetResult();
            unplayed.Font?.Dispose();
            if (unplayed.ExitCode is { } early) return early;
            stderr.WriteLine($"pipewright: {e.Message}");
            return 1;
        }
        using (host)
        {
            var composed = composing.GetAwaiter().GetResult();
            if (composed.ExitCode is { } code) return code;
            if (composed.Font != null) host.Prepare(composed.Font);
            var world = composed.World!;
            var scene = composed.Scene!;
            world.TakeOwnership();
            host.Show(fit ? WindowMemory.Read(world.Preferences) : null);
            using var audio = RaylibAudio.TryOpen(world.Log);
            if (audio != null) world.Audio.Output = audio;
            if (options.FixedStep) host.FixedStep = 1f / 60f;
            bool loaded = world.LoadPrepared(composed.Prepared!);
            host.Attach(world, script != null ? new ScriptPlayer(world, script) : null);
            if (!loaded)
            {
                stderr.WriteLine($"pipewright: scene '{scene.Name}' failed to load");
                return 1;
            }
            var stats = new FrameStats();
            long shotFrame = options.Screenshot != null ? options.EffectiveScreenshotFrame : -1;
            bool shotTaken = false;
            string? shotError = null;
            long dumpFrame = options.DumpDrawList != null ? options.EffectiveScreenshotFrame : -1;
            // A screenshot or draw-list run without --frames ends once it is written.
            long? lastFrame = options.LastFrame;
            for (long frame = 1; lastFrame == null || frame <= lastFrame; frame++)
            {
                if (host.CloseRequested || world.QuitRequested) break;
                Action? capture = frame == shotFrame ? () =>
                {
                    try { host.WriteScreenshot(options.Screenshot!); shotTaken = true; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        shotError = $"cannot write the screenshot {options.Screenshot}: {e.Message}";
                    }
                } : null;
                if (frame == dumpFrame) host.DumpNextDraw(options.DumpDrawList!);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double work = host.RunFrame(capture);
                stats.Add(work, host.LastUpdateTime, host.LastDrawTime, GC.GetAllocatedBytesForCurrentThread() - bytes);
                if (frame == 1)
                {
                    stats.FirstFrameAfter = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
                    host.SetIcon(icon.GetAwaiter().GetResult());
                }
            }
            if (fit) WindowMemory.Write(world.Preferences, host.Placement);
            world.Shutdown();
            world.Audio.Output = SilentAudioOutput.Instance;
            if (options.Stats) stdout.WriteLine(stats);
            if (shotError != null) { stderr.WriteLine($"pipewright: {shotError}"); return 1; }
            if (options.Screenshot != null && !shotTaken)
            {
                stderr.WriteLine($"pipewright: no screenshot: the window closed before frame {shotFrame}");
                return 1;
            }
            return 0;
        }
    }
}
