using System.Runtime.CompilerServices;
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>
/// A test that needs a window. Without a display it is skipped with the reason, unless
/// PIPEWRIGHT_REQUIRE_WINDOW=1 (CI), where it runs and a missing display fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = SkipReason();

    /// <summary>Why a window test is skipped here, or null when it runs.</summary>
    internal static string? SkipReason() =>
        WindowHost.DisplayProblem() is { } problem && Environment.GetEnvironmentVariable("PIPEWRIGHT_REQUIRE_WINDOW") != "1"
            ? $"Window test skipped: {problem}. Run under xvfb-run, or set PIPEWRIGHT_REQUIRE_WINDOW=1 to make this a failure."
            : null;
}

/// <summary>A table of cases that each need a window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = WindowFactAttribute.SkipReason();
}

/// <summary>Raylib allows one window per process: every window test shares this one, one test at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

public sealed class WindowFixture : IDisposable
{
    readonly Lazy<WindowHost> _host;
    public readonly Log Log = new();

    /// <summary>Every line the window's log got, raylib's own included.</summary>
    public readonly LogCapture Lines;

    public WindowFixture()
    {
        // The game's scenery kinds are registered before the window opens, as the program does.
        Pipewright.Game.Scenery.SceneryShaders.Register();
        Lines = Log.Capture();
        _host = new Lazy<WindowHost>(() => new WindowHost(new WindowSettings { Width = 540, Height = 960, Resizable = false }, Log));
    }

    /// <summary>The shared window, opened on first use (so skipped runs never touch raylib).</summary>
    public WindowHost Host => _host.Value;

    /// <summary>A world with the scene <paramref name="build"/> makes, shown in the window after one frame.</summary>
    public World Show(Action<Scene> build)
    {
        var world = new World();
        Assert.True(world.LoadSceneNow(new CodeScene("test", build)));
        Host.Attach(world, new ScriptedInput());
        Host.Update(1f / 60f);
        return world;
    }

    public void Dispose()
    {
        if (_host.IsValueCreated) _host.Value.Dispose();
    }
}
