using BenchmarkDotNet.Running;

// Run all benchmarks:  dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*'
// One group:          dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
