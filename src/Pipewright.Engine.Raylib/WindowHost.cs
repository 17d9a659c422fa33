using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Pipewright";
    public bool Resizable { get; init; } = true;

    /// <summary>Draw debug lines (<see cref="World.Debug"/>).</summary>
    public bool DebugDraw { get; init; }

    /// <summary>Open full screen (a borderless window over the whole monitor); F11 switches at any time.</summary>
    public bool Fullscreen { get; init; }
}

/// <summary>The window could not be opened (no display, or the window system refused).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>
/// The window host: opens a raylib window and drives a <see cref="World"/> in real time, drawing it
/// and feeding it the mouse and keyboard. Laid out as init (constructor), update, draw and unload
/// (<see cref="Dispose"/>). Raylib allows one window per process, and so does this class.
/// </summary>
public sealed class WindowHost : IDisposable
{
    static int _open;

    readonly Log _log;
    readonly AssetCache _assets;
    readonly SceneDrawer _drawer;
    readonly FrameClock _clock = new();
    World? _world;
    bool _disposed;
    bool _debugDraw;

    /// <summary>Why a window cannot open here, or null when a display is there (see <see cref="DisplayProbe"/>).</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    /// <summary>Opens the window. Throws <see cref="WindowUnavailableException"/> when it cannot.</summary>
    public WindowHost(WindowSettings settings, Log log)
    {
        _log = log;
        if (DisplayProblem() is { } problem) throw new WindowUnavailableException($"Cannot open a window: {problem}.");
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("A window is already open; raylib allows one per process.");

        RaylibLog.Attach(log);
        RL.SetConfigFlags(settings.Resizable ? ConfigFlags.ResizableWindow : 0);
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!RL.IsWindowReady())
        {
            RaylibLog.Detach(log);
            Interlocked.Exchange(ref _open, 0);
            throw new WindowUnavailableException("Cannot open a window: the window system refused (see the log).");
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is a game key
        RL.SetTargetFPS(0);              // the frame clock paces the loop, so frame work can be measured
        RL.SetWindowMinSize(270, 480);
        if (settings.Fullscreen) ToggleFullscreen();
        _debugDraw = settings.DebugDraw;
        _assets = new AssetCache(null, log);
        _drawer = new SceneDrawer(_assets, log);
    }

    public World? World => _world;

    /// <summary>The drawer (tests reach its programs and mesh cache).</summary>
    internal SceneDrawer Drawer => _drawer;

    /// <summary>Whether debug lines are kept and drawn; starts from <see cref="WindowSettings.DebugDraw"/>.</summary>
    public bool DebugDraw
    {
        get => _debugDraw;
        set { _debugDraw = value; if (_world != null) _world.Debug.Enabled = value; }
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>Whether the player asked to close the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Drives <paramref name="world"/> from now on, with the mouse and keyboard or with <paramref name="input"/> (given the window's size).</summary>
    public void Attach(World world, IInputSource? input = null)
    {
        // The window and its GL context are this thread's; so must the world be.
        world.Owner.Check("Attaching a world to the window");
        if (_world != null) _world.SceneLoaded -= OnSceneLoaded;
        _world = world;
        world.Input.Source = input == null ? new WindowInput() : new WindowSized(input);
        world.Debug.Enabled = _debugDraw;
        _assets.Retarget(world.ContentDirectory, world.Log);
        world.SceneLoaded += OnSceneLoaded;
        _assets.Preload(world.Scene);
    }

    void OnSceneLoaded(Scene scene) => _assets.Preload(scene);

    World Attached => _world ?? throw new InvalidOperationException($"No world; call {nameof(Attach)} first.");

    /// <summary>Update: one frame of the world with the real time since the last frame (at most 0.1 s).</summary>
    public void Update()
    {
        // F11 belongs to the window, whatever the scene: every desktop game switches full screen with it.
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        Attached.Step(_clock.BeginFrame(Attached.Time.TargetFrameRate));
    }

    /// <summary>Whether the window covers the monitor (borderless).</summary>
    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Switches between the window and a borderless window over the whole monitor. Borderless rather
    /// than an exclusive video mode: switching is instant and the desktop's resolution is left alone.
    /// </summary>
    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Update with a given frame time (tests).</summary>
    public void Update(float deltaSeconds) { _clock.BeginFrame(Attached.Time.TargetFrameRate); Attached.Step(deltaSeconds); }

    /// <summary>Draw: the world's frame, then <paramref name="beforePresent"/> (screenshots) while the picture is still in the back buffer.</summary>
    public void Draw(Action? beforePresent = null)
    {
        var world = Attached;
        world.Owner.Check("Drawing the world");
        StreamWriter? dump = null;
        if (_dumpPath != null)
        {
            dump = new StreamWriter(_dumpPath);
            _drawer.Recorder = new DrawListRecorder(dump, RL.GetScreenWidth(), RL.GetScreenHeight(), world.ContentDirectory);
            _dumpPath = null;
        }
        RL.BeginDrawing();
        try
        {
            _drawer.Draw(world, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        catch (Exception e)
        {
            // A bad frame must not take the window down; say what broke and keep going.
            world.Log.Error($"Drawing failed: {e}");
        }
        finally
        {
            if (dump != null)
            {
                _drawer.Recorder = null;
                dump.Dispose();
            }
        }
        Rlgl.DrawRenderBatchActive();
        beforePresent?.Invoke();
        RL.EndDrawing();
    }

    /// <summary>
    /// Writes what the next <see cref="Draw"/> draws to <paramref name="path"/> as a draw list that a bare
    /// raylib loop can replay (see <see cref="DrawListRecorder"/>).
    /// </summary>
    public void DumpNextDraw(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        _dumpPath = path;
    }

    string? _dumpPath;

    /// <summary>
    /// Game time each <see cref="RunFrame"/> advances, whatever the real time; null follows the real
    /// clock. Fixed, a run with an input script draws the same pictures on any machine, and frames
    /// follow one another as fast as they draw: the real clock says nothing about such a run.
    /// </summary>
    public float? FixedStep { get; set; }

    /// <summary>Seconds the last <see cref="RunFrame"/> spent in the world's update, and in drawing and presenting.</summary>
    public double LastUpdateTime { get; private set; }
    public double LastDrawTime { get; private set; }

    /// <summary>
    /// One frame: update, draw, then wait for the target frame rate (no wait with a <see cref="FixedStep"/>).
    /// Returns the seconds of work (update and draw).
    /// </summary>
    public double RunFrame(Action? beforePresent = null)
    {
        if (FixedStep is { } step) Update(step);
        else Update();
        LastUpdateTime = _clock.WorkTime;
        Draw(beforePresent);
        double work = _clock.WorkTime;
        LastDrawTime = work - LastUpdateTime;
        if (FixedStep == null) _clock.WaitForNextFrame(Attached.Time.TargetFrameRate);
        return work;
    }

    /// <summary>Draws the current state and returns the picture.</summary>
    public CapturedImage Capture()
    {
        CapturedImage? image = null;
        Draw(() => image = ReadScreen());
        return image!;
    }

    /// <summary>Writes the back buffer to a PNG file; call from a draw's <c>beforePresent</c>.</summary>
    public void WriteScreenshot(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            if (!RL.IsImageValid(image) || !RL.ExportImage(image, path))
                throw new IOException($"Could not write screenshot {path}.");
        }
        finally { RL.UnloadImage(image); }
    }

    static CapturedImage ReadScreen() => Read(RL.LoadImageFromScreen());

    /// <summary>A picture file (PNG) read into memory; needs no window. Null when it cannot be read.</summary>
    public static CapturedImage? ReadFile(string path)
    {
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image)) { RL.UnloadImage(image); return null; }
        return Read(image);
    }

    static unsafe CapturedImage Read(Image image)
    {
        try
        {
            var colors = RL.LoadImageColors(image);
            try
            {
                var pixels = new Rgba[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new Rgba(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                return new CapturedImage(image.Width, image.Height, pixels);
            }
            finally { RL.UnloadImageColors(colors); }
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Unload: textures and fonts, then the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_world != null) _world.SceneLoaded -= OnSceneLoaded;
        _drawer.Dispose();
        _assets.Dispose();
        RL.CloseWindow();
        RaylibLog.Detach(_log);
        Interlocked.Exchange(ref _open, 0);
    }
}
