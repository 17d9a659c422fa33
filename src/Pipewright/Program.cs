using Pipewright.Engine;
using Pipewright.Engine.Raylib;

namespace Pipewright;

public static class Program
{
    public static int Main(string[] args)
    {
        // Subcommands first, then the game's flags.
        if (args.Length > 0 && args[0] == "save") return Commands.SaveDumpCommand.Run(args, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "levels") return Commands.LevelsCheckCommand.Run(args, Console.Out, Console.Error);
        return GameRun.Run(args, Console.Out, Console.Error);
    }
}
