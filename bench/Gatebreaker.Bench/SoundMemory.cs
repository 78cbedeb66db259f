using System.Diagnostics;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Platform.Audio;

/// <summary>
/// What the game's sounds hold in memory once all are made: every music loop, fight take and place loop made on
/// this thread, then the managed heap after a full collection and the process's working set, and what the
/// clips' samples take by kind. Not a timing: the figures hold on a loaded machine.
/// </summary>
internal static class SoundMemory
{
    public const string Command = "--sound-memory";

    public static int Run()
    {
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var music = new[] { SoundBank.MainMenuMusic, SoundBank.CutSceneMusic, SoundBank.GamePlayMusic, SoundBank.GamePlayFightMusic };
        var takes = CombatSounds.AllTakes().Select(t => t.Clip).ToArray();
        var places = PlaceSounds.All.ToArray();
        foreach (var clip in music.Concat(takes).Concat(places)) clip.Make();
        long after = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";
        static long Held(IEnumerable<AudioClip> clips) => clips.Sum(c => c.StoredBytes);
        Console.WriteLine($"music loops:  {music.Length}, {Mb(Held(music))} ({string.Join(", ", music.Select(c => $"{c.Name} {c.Length:0.0} s {(c.IsCompact ? "16-bit" : "float")}"))})");
        Console.WriteLine($"fight takes:  {takes.Length}, {Mb(Held(takes))}");
        Console.WriteLine($"place loops:  {places.Length}, {Mb(Held(places))}");
        Console.WriteLine($"managed heap: {Mb(before)} before, {Mb(after)} with every sound made (+{Mb(after - before)})");
        Console.WriteLine($"working set:  {Mb(self.WorkingSet64)} (peak {Mb(self.PeakWorkingSet64)})");
        // The collector keeps freed pages for later; an aggressive collection gives them back, leaving what is held.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        self.Refresh();
        Console.WriteLine($"working set once the collector gives back its free pages: {Mb(self.WorkingSet64)}");
        GC.KeepAlive(music);
        return 0;
    }
}
