using BenchmarkDotNet.Running;

// Run all benchmarks:  dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*'
// One group:          dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*Frame*'
// Set-ups only:       dotnet run -c Release --project bench/Gatebreaker.Bench -- --check [name part]
if (args.Length > 0 && args[0] == "--check") return SetupCheck.Run(args.Length > 1 ? args[1] : "");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
