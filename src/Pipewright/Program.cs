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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last line of defence: every place that touches files reports its own failures, and one
            // that slips through is still one line (the runtime's message names the path), not a crash.
            Console.Error.WriteLine($"pipewright: {e.Message}");
            return 1;
        }
    }
}
