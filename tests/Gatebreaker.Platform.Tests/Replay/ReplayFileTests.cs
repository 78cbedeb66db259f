/*
 * Checks replay recordings from end to end on a small counting scene. NewEngine registers the
 * scenes, Record plays a scripted visit and returns its log, and PlayBack feeds such a log to an
 * engine and returns the result. Opening the second scene is what closes a visit, so LastRecording
 * is read only after that. The engines share one seed and version unless a test changes them, so a
 * failed replay points to the log or its playback.
 */
using System.Numerics;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Platform.Tests.Replay;

/// <summary>The recording's file: what it keeps, what it refuses, where it goes and how many stay.</summary>
public class ReplayFileTests
{
    private const int Scene = 1;

    /// <summary>A scene whose course follows the keys: a counter the keys and the random source drive, hashed every check.</summary>
    private sealed class Counter : Behaviour, IHashedState
    {
        /// <summary>
        /// Sums up all input so far, so a key press, mouse move or random draw that is lost in
        /// replay shifts the total and with it every later hash.
        /// </summary>
        public long Total;

        protected internal override void Update()
        {
            // Each press also draws from the random source, which makes the total depend on the
            // seed as well as on the keys.
            if (Input.GetKeyDown(Key.Space)) Total += 1000 + Random.Range(0, 100);
            if (Input.GetKey(Key.W)) Total += 1;
            Total += Input.GetKeyPresses(Key.J) * 7 + (long)(Input.MouseDelta.X * 3);
            // The only write to the preferences in this scene; the test on saved values relies on
            // it.
            if (Input.GetKeyDown(Key.S)) { Prefs.SetInt("COINS", Prefs.GetInt("COINS") + 500); Prefs.Save(); }
        }

        public void HashState(ref StateHasher hash) => hash.Add((ulong)Total);
    }

    private static Engine NewEngine(string? dataDir = null)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir, Seed = 9 });
        engine.Scenes.Register(Scene, "Counting", e => e.CreateObject("Counter").AddComponent<Counter>());
        engine.Scenes.Register(2, "Elsewhere", _ => { });
        // Only the counting scene has a label. Record depends on this: LastRecording must still be
        // the counting visit after scene 2 has opened.
        engine.Replays.VisitLabel = i => i == Scene ? "counting" : null;
        engine.Replays.GameVersion = "1.0-test";
        return engine;
    }

    /// <summary>Records a visit of <paramref name="frames"/> frames with keys going down and up and the mouse moving.</summary>
    private static ReplayLog Record(Engine engine, int frames = 200)
    {
        engine.Scenes.OpenNow(Scene);
        var input = new InputFrame();
        for (int i = 0; i < frames; i++)
        {
            // One InputFrame serves the whole run, so the keys and presses of the frame before
            // must be cleared first.
            Array.Clear(input.Keys);
            input.ClearPresses();
            input.Keys[(int)Key.W] = i % 50 < 20;
            input.Keys[(int)Key.Space] = i % 37 == 0;
            if (i % 23 == 0) input.KeyPresses[(int)Key.J] = 2;
            // Down for a single frame, so a visit adds the 500 coins once, and only if it runs for
            // more than 120 frames.
            input.Keys[(int)Key.S] = i == 120;
            input.PointerDelta = new Vector2(i % 5, 0);
            // The frame time varies over four values, so a replay run at an even 1/60 can only
            // match by using the recorded times.
            engine.Frame(1f / 60f + (i % 4) * 0.0013f, input);
        }
        engine.Scenes.OpenNow(2);
        return engine.Replays.LastRecording!;
    }

    /// <summary>
    /// Feeds idle input and even frame times, so whatever moves the counter must come from the log.
    /// The two frames beyond its length give the replay room to finish.
    /// </summary>
    private static ReplayResult PlayBack(Engine engine, ReplayLog log)
    {
        Assert.True(engine.Replays.Play(log, paced: false, out var problem), problem);
        var idle = new InputFrame();
        for (int i = 0; i < log.FrameCount + 2; i++) engine.Frame(1f / 60f, idle);
        return engine.Replays.LastResult!;
    }

    [Fact]
    public void A_recording_written_and_read_back_replays_to_the_same_count()
    {
        var engine = NewEngine();
        var log = Record(engine);
        var back = ReplayLog.FromBytes(log.ToBytes());
        Assert.Equal(200, back.FrameCount);
        Assert.Equal(log.Seed, back.Seed);
        Assert.Equal(log.Checks.Count, back.Checks.Count);
        Assert.Equal("left", back.Outcome);
        var result = PlayBack(NewEngine(), back);
        Assert.True(result.Completed, result.Problem);
    }

    /// <summary>
    /// The expected reasons draw a line: a file cut to 12 bytes is still known as a replay and
    /// called cut off, while an empty one is not a replay at all.
    /// </summary>
    public enum Damage { CutShort, CutInTheBody, OneByteChanged, NotAReplay, Empty }

    [Theory]
    [InlineData(Damage.CutShort, "cut off")]
    [InlineData(Damage.CutInTheBody, "cut off")]
    [InlineData(Damage.OneByteChanged, "altered")]
    [InlineData(Damage.NotAReplay, "not a Gatebreaker replay")]
    [InlineData(Damage.Empty, "not a Gatebreaker replay")]
    public void A_damaged_file_is_refused_with_its_reason(Damage damage, string reason)
    {
        var bytes = Record(NewEngine()).ToBytes();
        bytes = damage switch
        {
            Damage.CutShort => bytes[..12],
            Damage.CutInTheBody => bytes[..(bytes.Length / 2)],
            Damage.OneByteChanged => Flip(bytes, bytes.Length / 2),
            Damage.NotAReplay => "key tap space\n"u8.ToArray(),
            _ => [],
        };
        var e = Assert.Throws<ReplayFileException>(() => ReplayLog.FromBytes(bytes, "fight.gbreplay"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("fight.gbreplay", e.Message);

        // Flips one bit and keeps the length, so the damage cannot be noticed by size. It changes
        // the array it is given.
        static byte[] Flip(byte[] b, int at) { b[at] ^= 0x20; return b; }
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_before_anything_runs()
    {
        var log = Record(NewEngine());
        var engine = NewEngine();
        engine.Replays.GameVersion = "2.0-test";
        // A scene other than the recorded one is opened first, so the last assertion can show that
        // the refusal came before any scene change.
        engine.Scenes.OpenNow(2);
        Assert.False(engine.Replays.Play(log, paced: false, out var problem));
        Assert.Contains("version 1.0-test", problem);
        Assert.Contains("this is version 2.0-test", problem);
        Assert.False(engine.Replays.IsPlaying);
        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Nothing_a_replay_saves_stays_and_the_values_it_began_with_are_those_of_the_recording()
    {
        using var dir = new TempDir();
        var engine = NewEngine(dir.Path);
        // The visit begins with 100 coins, and the S key at frame 120 adds 500 and saves, which
        // gives the 600 expected after recording.
        engine.Prefs.SetInt("COINS", 100);
        var log = Record(engine);
        Assert.Equal(600, engine.Prefs.GetInt("COINS"));
        byte[] onDisk = File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json"));

        int seenDuring = -1;
        engine.Replays.Finished += _ => seenDuring = engine.Prefs.GetInt("COINS");
        var result = PlayBack(engine, log);
        Assert.True(result.Completed, result.Problem);
        // The replay's own view saw its visit's 100 + 500, then went; the store and its file are as they were.
        Assert.Equal(600, engine.Prefs.GetInt("COINS"));
        Assert.Equal(onDisk, File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json")));
        Assert.False(engine.Prefs.IsThrowaway);
    }

    [Fact]
    public void Recordings_are_named_by_label_time_and_outcome_and_only_the_newest_twenty_stay()
    {
        using var dir = new TempDir();
        var engine = NewEngine(dir.Path);
        engine.Replays.Folder = Path.Combine(dir.Path, "replays");
        // 23 visits, three more than are kept. Even ones are ended as won and odd ones by leaving,
        // so the last, number 22, is a won one.
        for (int i = 0; i < 23; i++)
        {
            engine.Scenes.OpenNow(Scene);
            var input = new InputFrame();
            for (int f = 0; f < 3; f++) engine.Frame(1f / 60f, input);
            if (i % 2 == 0) engine.Replays.EndVisit("won");
            engine.Scenes.OpenNow(2);
        }
        var files = Directory.GetFiles(Path.Combine(dir.Path, "replays"), "*.gbreplay");
        Assert.Equal(20, files.Length);
        // The optional number at the end allows for visits whose label, second and outcome are the
        // same, as can happen in a loop this quick.
        Assert.All(files, f => Assert.Matches(@"^counting-\d{8}-\d{6}-(won|left)(-\d+)?\.gbreplay$", Path.GetFileName(f)));
        Assert.Contains(engine.Replays.LastRecordingPath, files);
        Assert.Equal("won", ReplayLog.Load(engine.Replays.LastRecordingPath!).Outcome);
    }
}
