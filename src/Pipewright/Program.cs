namespace Pipewright;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "save") return Commands.SaveDumpCommand.Run(args, Console.Out, Console.Error);
        return 0;
    }
}
