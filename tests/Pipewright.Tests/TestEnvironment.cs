using System.Runtime.CompilerServices;

namespace Pipewright.Tests;

static class TestEnvironment
{
    /// <summary>Runs that the tests start (and the programs they start) write their logs to a scratch state folder, not the user's.</summary>
    [ModuleInitializer]
    internal static void ScratchStateFolder()
    {
        var folder = Directory.CreateTempSubdirectory("pipewright-state-").FullName;
        Environment.SetEnvironmentVariable(Logging.LogFile.StateVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
