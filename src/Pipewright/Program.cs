using Pipewright.Engine;
using Pipewright.Engine.Raylib;

namespace Pipewright;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // Subcommands first, then the game's flags.
            if (args.Length > 0 && args[0] == "save") return Commands.SaveDumpCommand.Run(args, Console.Out, Console.Error);
            if (args.Length > 1 && args[0] == "levels" && args[1] is "code" or "decode") return Commands.LevelsCodeCommand.Run(args, Console.Out, Console.Error);
            if (args.Length > 0 && args[0] == "levels") return Commands.LevelsCheckCommand.Run(args, Console.Out, Console.Error);
            if (args.Length > 0 && args[0] == "screenshots") return Commands.ScreenshotsCommand.Run(args, Console.Out, Console.Error);
            if (args.Length > 0 && args[0] == "icons") return Desktop.IconsCommand.Run(args, Console.Out, Console.Error);
            return GameRun.Run(args, Console.Out, Console.Error);
        }
        catch (DllNotFoundException e)
        {
            // The window's native library (raylib, with GLFW inside) missing or unloadable: one line, not
            // the runtime's crash dump.
            Console.Error.WriteLine($"pipewright: {MissingLibrary(e)}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last line of defence: every place that touches files reports its own failures, and one
            // that slips through is still one line (the runtime's message names the path), not a crash.
            Console.Error.WriteLine($"pipewright: {e.Message}");
            return 1;
        }
    }

    /// <summary>One line for a native library that did not load, naming it and where it was looked for.</summary>
    internal static string MissingLibrary(DllNotFoundException e)
    {
        var message = e.Message;
        int open = message.IndexOf('\'');
        int close = open < 0 ? -1 : message.IndexOf('\'', open + 1);
        string name = close > open ? message[(open + 1)..close] : "a native library";
        string file = name == "raylib"
            ? OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so"
            : name;
        return $"cannot load the native library {file}, which the window needs; it ships beside the program in {AppContext.BaseDirectory} (reinstall, or publish again)";
    }
}
