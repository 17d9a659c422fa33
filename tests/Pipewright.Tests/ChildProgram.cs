namespace Pipewright.Tests;

/// <summary>
/// Runs the built program as a child process with its own environment: crashes and process-wide state
/// (raylib's window system, the data-folder lock) show as they would for a player.
/// </summary>
public static class ChildProgram
{
    public sealed record Result(int Code, string Out, string Err)
    {
        /// <summary>Standard error, trimmed; the single line a failure must be.</summary>
        public string Line => Err.Trim();
    }

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Task<Result> Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunIn(null, environment, args);

    /// <summary>As <see cref="Run"/>, in the working folder <paramref name="workingDirectory"/>.</summary>
    public static async Task<Result> RunIn(string? workingDirectory, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "pipewright.dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(program);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = System.Diagnostics.Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(timeout.Token);
        return new Result(process.ExitCode, output, await err);
    }
}
