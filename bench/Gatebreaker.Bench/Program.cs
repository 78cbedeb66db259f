using BenchmarkDotNet.Running;

// Run all benchmarks:  dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*'
// One group:          dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*Frame*'
// The fight table:    dotnet run -c Release --project bench/Gatebreaker.Bench -- --fight-table [--seeds 20] [--players novice,average,expert]
//                       [--levels 1-10,dungeon] [--frame 60] [--difficulty NAME] [--jobs N]
if (args.Length > 0 && args[0] == FightTable.TableCommand) return FightTable.Table(args[1..]);
if (args.Length > 0 && args[0] == FightTable.RunCommand) return FightTable.RunOne(args[1..]);
// Set-ups only:       dotnet run -c Release --project bench/Gatebreaker.Bench -- --check [name part]
// Crowd sizes, timed: dotnet run -c Release --project bench/Gatebreaker.Bench -- --crowd-probe 50,100,200,400 [--spread]
//                      (--spread: over 200 the crowd starts as thinly as 200 do, in a yard grown with it)
if (args.Length > 0 && args[0] == CrowdProbe.Command) return CrowdProbe.Run(args.Length > 1 && args[1] != "--spread" ? args[1] : "50,100,200,400", args.Contains("--spread"));
// What a crowd's frame is made of: dotnet run -c Release --project bench/Gatebreaker.Bench -- --crowd-stats 200,400
if (args.Length > 0 && args[0] == CrowdStats.Command) return CrowdStats.Run(args.Length > 1 ? args[1] : "200,400");
// Sound memory:       dotnet run -c Release --project bench/Gatebreaker.Bench -- --sound-memory
if (args.Length > 0 && args[0] == SoundMemory.Command) return SoundMemory.Run();
if (args.Length > 0 && args[0] == "--check") return SetupCheck.Run(args.Length > 1 ? args[1] : "");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
