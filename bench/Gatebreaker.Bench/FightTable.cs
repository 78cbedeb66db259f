/*
 * Plays every combination of player, level and seed and condenses the results into one table row
 * per player and level. Table builds the list of runs and hands each to Child, which starts this
 * same program again with the run command; there RunOne plays the fight and writes its result as
 * JSON for Child to read back. Only the finished table goes to standard output, while progress
 * goes to standard error, so the output can be redirected to a file. Levels are counted from 0
 * inside and from 1 in the options and the table.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gatebreaker.Game.Bots;

/// <summary>
/// The fight table: many seeded runs of the human-model player per cell (player × level or dungeon), each in a
/// process of its own (the game's state is static), as many at once as there are cores, headless at a fixed frame.
/// Prints one markdown table; the figures are generated, never typed.
/// </summary>
public static class FightTable
{
    public const string TableCommand = "--fight-table", RunCommand = "--fight-run";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Table(string[] args)
    {
        int seeds = 20, jobs = Environment.ProcessorCount, fps = 60, hero = 0, opponent = 1;
        string players = "novice,average,expert", levels = "1-10,dungeon", difficulty = "";
        // Options come as name and value pairs; the bound keeps args[i + 1] in range, so a lone
        // last word is not read.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(v, Inv); break;
                case "--jobs": jobs = int.Parse(v, Inv); break;
                case "--frame": fps = int.Parse(v, Inv); break;
                case "--players": players = v; break;
                case "--levels": levels = v; break;
                case "--difficulty": difficulty = v; break;
                case "--hero": hero = int.Parse(v, Inv); break;
                case "--opponent": opponent = int.Parse(v, Inv); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        // ToList forces the lookup here, so an unknown player name throws before any process is
        // started.
        var profiles = players.Split(',').Select(p => HumanProfile.Named(p) ?? throw new ArgumentException($"no player '{p}'")).ToList();
        var levelList = ParseLevels(levels);
        // The same seeds, from 1 up, serve every cell. The defaults make 3 players × 11 levels ×
        // 20 seeds = 660 runs.
        var runs = new List<(HumanProfile P, int Level, ulong Seed)>();
        foreach (var p in profiles)
            foreach (var l in levelList)
                for (int s = 1; s <= seeds; s++) runs.Add((p, l, (ulong)s));

        var results = new ConcurrentDictionary<(string, int), ConcurrentBag<FightResult>>();
        var clock = Stopwatch.StartNew();
        int done = 0;
        // A limit of 0 is rejected by ParallelOptions and -1 would mean no limit, so anything
        // below 1 becomes one job. A run that throws ends the loop with an exception, and no table
        // is printed.
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, run =>
        {
            var r = Child(run.P.Name, run.Level, run.Seed, fps, hero, opponent, difficulty);
            results.GetOrAdd((run.P.Name, run.Level), _ => new()).Add(r);
            // Each thread reports the number its own increment returned, so no count is printed
            // twice or skipped.
            int n = Interlocked.Increment(ref done);
            if (n % 10 == 0 || n == runs.Count) Console.Error.WriteLine($"{n}/{runs.Count} runs, {clock.Elapsed.TotalSeconds:0} s");
        });

        var sb = new StringBuilder();
        sb.AppendLine($"Hero {hero} against champion {opponent}, {seeds} seeds a cell, frame 1/{fps} s" + (difficulty.Length > 0 ? $", difficulty {difficulty}" : "") + ":");
        sb.AppendLine();
        sb.AppendLine("| Player | Level | Wins | Median win (s) | Fastest–slowest win (s) | Median health left | Clean hits taken / min | Blows blocked / min | Most attacking at once | Hits landed / min | Swings that landed | Longest idle (s) | Longest stuck (s) | Foes felled (median) | Lost by death / clock |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var p in profiles)
            foreach (var l in levelList)
            {
                var rs = results.TryGetValue((p.Name, l), out var bag) ? bag.ToList() : [];
                var wins = rs.Where(r => r.Won).ToList();
                string name = l == FightSetup.Dungeon ? "dungeon" : (l + 1).ToString(Inv);
                // Rates divide the cell's total by its total minutes, so long fights weigh more:
                // 10 hits in 1 minute and 2 in 3 minutes give 12 / 4 = 3.0 a minute.
                double minutes = rs.Sum(r => r.Minutes);
                // The cells must match the header's fifteen columns in order. A swing that met a
                // guard counts as landed: 30 hits and 10 guarded blows in 80 swings give 50%.
                sb.AppendLine(string.Join(" | ", [
                    $"| {p.Name}", name, $"{wins.Count} of {rs.Count}",
                    wins.Count > 0 ? Median(wins.Select(r => r.Seconds)).ToString("0", Inv) : "–",
                    wins.Count > 0 ? $"{wins.Min(r => r.Seconds).ToString("0", Inv)}–{wins.Max(r => r.Seconds).ToString("0", Inv)}" : "–",
                    wins.Count > 0 ? Median(wins.Select(r => (double)r.HealthLeft)).ToString("0%", Inv) : "–",
                    (rs.Sum(r => r.CleanHitsTaken) / minutes).ToString("0.0", Inv),
                    (rs.Sum(r => r.BlowsBlocked) / minutes).ToString("0.0", Inv),
                    rs.Count > 0 ? rs.Max(r => r.MostAttackersAtOnce).ToString(Inv) : "–",
                    (rs.Sum(r => r.HitsLanded) / minutes).ToString("0.0", Inv),
                    rs.Sum(r => r.Swings) > 0 ? ((double)rs.Sum(r => r.HitsLanded + r.BlowsMetGuard) / rs.Sum(r => r.Swings)).ToString("0%", Inv) : "–",
                    rs.Count > 0 ? rs.Max(r => r.LongestIdle).ToString("0.0", Inv) : "–",
                    rs.Count > 0 ? rs.Max(r => r.LongestStuck).ToString("0.0", Inv) : "–",
                    rs.Count > 0 ? Median(rs.Select(r => (double)r.Felled)).ToString("0.#", Inv) : "–",
                    $"{rs.Count(r => !r.Won && r.HeroDied)} / {rs.Count(r => !r.Won && !r.HeroDied)} |"]));
            }
        Console.WriteLine(sb.ToString());
        Console.Error.WriteLine($"{runs.Count} runs in {clock.Elapsed.TotalSeconds:0} s on {jobs} jobs");
        return 0;
    }

    /// <summary>One run in this process; prints its result as one line of JSON.</summary>
    public static int RunOne(string[] a)
    {
        // The positions mirror the list Child passes, less the command itself, so change both
        // together. The level is already counted from 0, and a[3] is frames a second, turned into
        // a frame length.
        var setup = new FightSetup(HumanProfile.Named(a[0])!, int.Parse(a[1], Inv), ulong.Parse(a[2], Inv), 1f / int.Parse(a[3], Inv),
            int.Parse(a[4], Inv), int.Parse(a[5], Inv), a.Length > 6 ? a[6] : "");
        Console.WriteLine(JsonSerializer.Serialize(FightRun.Run(setup)));
        return 0;
    }

    private static FightResult Child(string player, int level, ulong seed, int fps, int hero, int opponent, string difficulty)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet run` the process is the app host; under `dotnet Bench.dll` it is dotnet itself and needs the dll.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(FightTable).Assembly.Location);
        foreach (var s in (string[])[RunCommand, player, level.ToString(Inv), seed.ToString(Inv), fps.ToString(Inv), hero.ToString(Inv), opponent.ToString(Inv), difficulty])
            psi.ArgumentList.Add(s);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; read one
        // after the other, a child that filled the error pipe would block and both processes would
        // wait for ever.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The result is the last line opening with a brace, so other output before it is passed
        // over. This needs RunOne's JSON to stay on one line.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line is null) throw new InvalidOperationException($"{player} level {level} seed {seed} failed ({p.ExitCode}): {err.Result}");
        return JsonSerializer.Deserialize<FightResult>(line)!;
    }

    /// <summary>
    /// Turns "1-3,dungeon" into 0, 1, 2 and the dungeon's own value. A range that runs backwards
    /// adds nothing, and a repeated level is kept twice.
    /// </summary>
    private static List<int> ParseLevels(string levels)
    {
        var list = new List<int>();
        foreach (var part in levels.Split(','))
        {
            if (part.Equals("dungeon", StringComparison.OrdinalIgnoreCase)) { list.Add(FightSetup.Dungeon); continue; }
            var ends = part.Split('-');
            int from = int.Parse(ends[0], Inv), to = ends.Length > 1 ? int.Parse(ends[1], Inv) : from;
            for (int l = from; l <= to; l++) list.Add(l - 1);
        }
        return list;
    }

    /// <summary>
    /// Needs at least one value, which is why callers check the count first. An odd count gives the
    /// middle value and an even one the mean of the middle two: 3, 4, 9, 10 give 6.5.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
