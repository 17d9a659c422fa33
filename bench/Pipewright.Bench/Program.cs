using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter, e.g. dotnet run -c Release --project bench/Pipewright.Bench -- --filter '*Frame*'
// `editor-check` times the level editor's Check board by board instead (median and worst).
if (args is ["editor-check", ..]) Pipewright.Bench.Editor.EditorCheckTimes.Run(Console.Out);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
