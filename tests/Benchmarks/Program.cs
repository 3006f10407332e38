using BenchmarkDotNet.Running;
using Brazenwings.Benchmarks;

// Run by hand: dotnet run -c Release --project tests/Benchmarks -- --filter '*'
// The windowed dogfight: tools/bench-dogfight.sh
if (args.Length > 0 && args[0] == DogFightWindowBenchmark.Argument) return DogFightWindowBenchmark.Run(args);
// The carrier's launch and trap cycles in the window: tools/bench-carrier.sh
if (args.Length > 0 && args[0] == CarrierWindowBenchmark.Argument) return CarrierWindowBenchmark.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
