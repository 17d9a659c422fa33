using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter, e.g. dotnet run -c Release --project bench/Pipewright.Bench -- --filter '*Frame*'
// `editor-check` times the level editor's Check board by board instead (median and worst);
// `generator [BAND]` the level generator seed by seed.
if (args is ["editor-check", ..]) Pipewright.Bench.Editor.EditorCheckTimes.Run(Console.Out);
else if (args is ["generator", ..]) Pipewright.Bench.Rules.GeneratorTimes.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
