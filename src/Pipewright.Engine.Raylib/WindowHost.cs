using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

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
        // The library first: without it nothing else here can say anything useful.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out _))
            throw new DllNotFoundException("Unable to load shared library 'raylib'.");
        if (DisplayProblem() is { } problem) throw new WindowUnavailableException($"Cannot open a window: {problem}.");
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("A window is already open; raylib allows one per process.");

        RaylibLog.Attach(log);
        // High DPI: raylib sizes the window in the desktop's units and draws at the monitor's full
        // resolution, scaling the picture (and so the interface) by the monitor's scale. A window that is
        // fitted opens hidden and shows once it stands where it belongs, so it never flashes elsewhere.
        var flags = ConfigFlags.HighDpiWindow;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.Vsync) flags |= ConfigFlags.VSyncHint;
        if (settings.FitToMonitor || settings.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(settings.Width, settings.Height, settings.Title);
        DisplayProbe.LetGo();
        if (!RL.IsWindowReady())
        {
            RaylibLog.Detach(log);
            Interlocked.Exchange(ref _open, 0);
            throw new WindowUnavailableException($"Cannot open a window: the window system refused ({log.SeeTheLog}).");
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is a game key
        RL.SetTargetFPS(0);              // the frame clock paces the loop, so frame work can be measured
        RL.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        _settings = settings;
        _debugDraw = settings.DebugDraw;
        _assets = new AssetCache(null, log);
        _drawer = new SceneDrawer(_assets, log);
        if (!settings.Hidden) Show(settings.Remembered);
    }

    readonly WindowSettings _settings;
    bool _shown;

    /// <summary>
    /// Places and shows a window opened with <see cref="WindowSettings.Hidden"/>: fitted to the monitor
    /// with <paramref name="remembered"/> (the last run's placement, for <see cref="WindowSettings.FitToMonitor"/>)
    /// where it still fits, then full screen if asked. A program opens the window hidden while it reads
    /// the player's settings on another thread, and shows it once it knows where the window belongs (or
    /// closes it unseen when the run cannot play). Calls after the first do nothing.
    /// </summary>
    public void Show(WindowPlacement? remembered)
    {
        if (_shown) return;
        _shown = true;
        bool fullscreen = _settings.Fullscreen;
        // Work areas only for a fitted window: reading them costs a display connection of its own.
        var areas = _settings.FitToMonitor ? WorkAreas() : [];
        if (_settings.FitToMonitor)
        {
            var placement = WindowFit.Choose(remembered, areas, RL.GetCurrentMonitor());
            Place(placement.Bounds);
            _normalBounds = placement.Bounds;
            if (placement.Maximized) RL.MaximizeWindow();
            fullscreen |= placement.Fullscreen;
        }
        else _normalBounds = new PixelRect((int)RL.GetWindowPosition().X, (int)RL.GetWindowPosition().Y, Width, Height);
        if (RL.IsWindowHidden()) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        int monitor = RL.GetCurrentMonitor();
        _log.Info($"Window {Width}x{Height} at ({(int)RL.GetWindowPosition().X}, {(int)RL.GetWindowPosition().Y}), scale {RL.GetWindowScaleDPI().X:0.##}"
            + (areas.Count > 0 ? $", on the work area {areas[Math.Clamp(monitor, 0, areas.Count - 1)]}" : ""));
        if (fullscreen) ToggleFullscreen();
    }

    public World? World => _world;

    PixelRect _normalBounds;

    /// <summary>
    /// Each connected monitor's work area in the desktop's units: the monitor's rectangle, less the panels
    /// and docks where the window manager names them (X11's work area spans the desktop; it is cut to
    /// each monitor).
    /// </summary>
    public static IReadOnlyList<PixelRect> WorkAreas()
    {
        int count = RL.GetMonitorCount();
        var desktop = X11WorkArea.Read();
        var areas = new List<PixelRect>(count);
        // On X11 raylib's monitor sizes are pixels; at a scale above 1 the window's units are pixels
        // divided by the scale, so the areas are given in those units.
        float scale = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, RL.GetWindowScaleDPI().X);
        for (int i = 0; i < count; i++)
        {
            var at = RL.GetMonitorPosition(i);
            var monitor = new PixelRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
            var area = desktop is { } d && d.Intersect(monitor) is { Width: > 0 } cut ? cut : monitor;
            areas.Add(scale == 1f ? area : new PixelRect((int)(area.X / scale), (int)(area.Y / scale), (int)(area.Width / scale), (int)(area.Height / scale)));
        }
        return areas;
    }

    static void Place(PixelRect bounds)
    {
        RL.SetWindowSize(bounds.Width, bounds.Height);
        RL.SetWindowPosition(bounds.X, bounds.Y);
    }

    /// <summary>
    /// Where the window stands now, for remembering: its last size and position as a plain window (a
    /// maximised or full-screen window comes back to it), and whether it is maximised or full screen.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            TrackNormalBounds();
            return new WindowPlacement { Bounds = _normalBounds, Maximized = RL.IsWindowMaximized(), Fullscreen = IsFullscreen };
        }
    }

    void TrackNormalBounds()
    {
        if (RL.IsWindowMaximized() || IsFullscreen || RL.IsWindowMinimized() || RL.IsWindowHidden()) return;
        var at = RL.GetWindowPosition();
        _normalBounds = new PixelRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Sets the window's icon from pictures of a few sizes (the system picks the one it shows).</summary>
    public unsafe void SetIcon(IReadOnlyList<CapturedImage> pictures)
    {
        if (pictures.Count == 0) return;
        var images = new Image[pictures.Count];
        try
        {
            for (int i = 0; i < images.Length; i++) images[i] = ToImage(pictures[i]);
            fixed (Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally { foreach (var image in images) if (image.Data != null) RL.UnloadImage(image); }
    }

    static unsafe Image ToImage(CapturedImage picture)
    {
        var image = RL.GenImageColor(picture.Width, picture.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var pixels = (byte*)image.Data;
        for (int y = 0, i = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++, i += 4)
            {
                var p = picture.At(x, y);
                pixels[i] = p.R; pixels[i + 1] = p.G; pixels[i + 2] = p.B; pixels[i + 3] = p.A;
            }
        return image;
    }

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
        world.SetService<IClipboard>(new RaylibClipboard());
        _assets.Retarget(world.ContentDirectory, world.Log);
        foreach (var atlas in _prepared) _assets.Adopt(atlas);
        _prepared.Clear();
        world.SceneLoaded += OnSceneLoaded;
        _assets.Preload(world.Scene);
    }

    readonly List<FontAtlas> _prepared = new();

    /// <summary>
    /// Hands the host a font built on another thread (<see cref="FontAtlas.Build"/>); it goes up to the
    /// GPU when a world of the same content folder attaches, instead of being read and drawn then.
    /// </summary>
    public void Prepare(FontAtlas atlas) => _prepared.Add(atlas);

    void OnSceneLoaded(Scene scene)
    {
        _assets.Preload(scene);
        _loadedThisFrame = true;
    }

    // A scene loaded at the end of this frame's update has run none of its own steps yet (its first-frame
    // set-up, its first frame): drawing it now would show it unfinished, so the screen keeps the last
    // picture for one more frame, as engines run a scene's start before its first render.
    bool _loadedThisFrame;

    World Attached => _world ?? throw new InvalidOperationException($"No world; call {nameof(Attach)} first.");

    /// <summary>Update: one frame of the world with the real time since the last frame (at most 0.1 s).</summary>
    public void Update()
    {
        // F11 belongs to the window, whatever the scene: every desktop game switches full screen with it.
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        TrackNormalBounds(); // a few flag reads: the plain window's place is known whenever it is maximised or closed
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
    double _lastDrawn = double.NegativeInfinity;

    /// <summary>
    /// Game time each <see cref="RunFrame"/> advances, whatever the real time; null follows the real
    /// clock. Fixed, a run with an input script draws the same pictures on any machine, and frames
    /// follow one another as fast as they draw: the real clock says nothing about such a run.
    /// </summary>
    public float? FixedStep { get; set; }

    /// <summary>Seconds the last <see cref="RunFrame"/> spent in the world's update, and in drawing and presenting.</summary>
    public double LastUpdateTime { get; private set; }

    /// <summary>Whether the last <see cref="RunFrame"/> drew and presented a picture.</summary>
    public bool Presented { get; private set; }
    public double LastDrawTime { get; private set; }

    /// <summary>
    /// One frame: update, draw, then wait for the target frame rate (no wait with a <see cref="FixedStep"/>).
    /// Returns the seconds of work (update and draw).
    /// </summary>
    public double RunFrame(Action? beforePresent = null)
    {
        _loadedThisFrame = false;
        if (FixedStep is { } step) Update(step);
        else Update();
        LastUpdateTime = _clock.WorkTime;
        Presented = false;
        // A window in the background is drawn a few times a second; the world keeps its pace. A
        // scripted run (a fixed step) and a frame with a picture to take are always drawn.
        bool background = !RL.IsWindowFocused() || RL.IsWindowMinimized();
        bool unfinished = _loadedThisFrame && beforePresent == null && _dumpPath == null;
        if (unfinished || (beforePresent == null && _dumpPath == null && FixedStep == null && !BackgroundPacing.ShouldDraw(background, _clock.Now, _lastDrawn)))
        {
            RL.PollInputEvents(); // EndDrawing would have; the window must still see focus, keys and the close button
            LastDrawTime = 0;
            double idle = _clock.WorkTime;
            if (FixedStep == null) _clock.WaitForNextFrame(Attached.Time.TargetFrameRate);
            return idle;
        }
        _lastDrawn = _clock.Now;
        Draw(beforePresent);
        Presented = true;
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

    /// <summary>A picture file (PNG) read into memory; needs no window. Null when it cannot be read or is damaged.</summary>
    public static CapturedImage? ReadFile(string path)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, AssetCache.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (PngFileCheck.Problem(bytes) != null) return null;
        var image = RL.LoadImageFromMemory(".png", bytes);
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
        foreach (var atlas in _prepared) atlas.Dispose();
        _prepared.Clear();
        RL.CloseWindow();
        RaylibLog.Detach(_log);
        Interlocked.Exchange(ref _open, 0);
    }
}
