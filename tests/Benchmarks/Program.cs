using BenchmarkDotNet.Running;
using Brazenwings.Benchmarks;

// Run by hand: dotnet run -c Release --project tests/Benchmarks -- --filter '*'
// The windowed dogfight: tools/bench-dogfight.sh
if (args.Length > 0 && args[0] == DogFightWindowBenchmark.Argument) return DogFightWindowBenchmark.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
