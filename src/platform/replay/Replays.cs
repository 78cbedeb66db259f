namespace Gatebreaker.Platform.Replay;

/// <summary>
/// What a game tells the replays about itself: the options of its own that change play (the run state, the
/// difficulty, the bindings), how to put a recording's in force, and how to give the player's own back afterwards.
/// </summary>
public interface IReplayGame
{
    /// <summary>Adds the game's options that change play, by name, in a fixed order.</summary>
    void CapturePlayOptions(List<KeyValuePair<string, string>> options);

    /// <summary>Whether a recording's options can be put in force here; the reason when they cannot.</summary>
    string? CheckPlayOptions(ReplayLog log);

    /// <summary>Keeps the player's own state aside and puts the recording's options in force (before its scene opens).</summary>
    void BeginPlayback(ReplayLog log);

    /// <summary>Gives the player's own state back (the run state, the options, the bindings) once a replay is over.</summary>
    void EndPlayback();
}

/// <summary>How a replay ended.</summary>
/// <param name="Completed">Every frame ran and every state check agreed.</param>
/// <param name="Problem">Why it stopped early (a state check that differed), or null.</param>
public sealed record ReplayResult(ReplayLog Log, bool Completed, string? Problem, int FramesRun);

/// <summary>
/// Records every visit of the scenes a game names and plays recordings back, in this process, bit for bit. A visit
/// is a scene from its opening to the outcome the game reports (<see cref="EndVisit"/>) or the next scene change.
/// <para>A recording holds the seed the scene's random source opened with, the time step, the play options and the
/// input carried in, then every frame's real delta and input changes (<see cref="FrameCodec"/>), and once a second
/// of recorded time a <see cref="StateCheck"/>. Files go to <see cref="Folder"/> (the newest <see cref="Keep"/>
/// are kept) named by level, time and outcome.</para>
/// <para>A playback takes over the frames: each frame the host runs becomes none, one or several recorded frames
/// (paused, 0.25× to 4×; Escape runs the rest at once), on the recorded delta and input; the devices only work the
/// replay's own keys. Preferences are a throwaway copy while it runs (<see cref="PreferenceStore.BeginThrowaway"/>),
/// the game's <see cref="IReplayGame"/> keeps the player's state aside, and a state check that differs stops it.</para>
/// </summary>
public sealed class Replays
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    // Escape runs the rest of a replay at once, this many frames per host frame (a five-minute fight in a few frames).
    private const int FastForwardFramesPerHostFrame = 2000;
    private const int MostFramesPerHostFrame = 16;

    private readonly Engine _engine;
    private readonly byte[] _carryBeforeFrame = new byte[InputState.CarryBytes];
    private bool _carryTaken;

    internal Replays(Engine engine) => _engine = engine;

    /// <summary>The game's version: a replay of another version is refused.</summary>
    public string GameVersion { get; set; } = typeof(Replays).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>Where recordings are written; null keeps them in memory only (<see cref="LastRecording"/>).</summary>
    public string? Folder { get; set; }

    /// <summary>How many recordings the folder keeps; older ones are removed.</summary>
    public int Keep { get; set; } = 20;

    /// <summary>The label a scene's visits are recorded under ("level-3"), or null for a scene that is not recorded.</summary>
    public Func<int, string?>? VisitLabel { get; set; }

    public IReplayGame? Game { get; set; }

    public bool IsRecording => _rec is not null;
    public bool IsPlaying => _play is not null;

    /// <summary>The last visit recorded to its end, or null.</summary>
    public ReplayLog? LastRecording { get; private set; }

    /// <summary>The recording of the scene open now (its visit ended here, or it is being replayed); null otherwise.</summary>
    public ReplayLog? CurrentVisitRecording { get; private set; }

    /// <summary>The file it was written to, or null (no folder, or it could not be written).</summary>
    public string? LastRecordingPath { get; private set; }

    /// <summary>How the last replay ended; null before the first has ended.</summary>
    public ReplayResult? LastResult { get; private set; }

    /// <summary>Once when a replay ends, however it ends.</summary>
    public event Action<ReplayResult>? Finished;

    public float Speed => Speeds[_speedIndex];
    public bool Paused { get; private set; }

    /// <summary>Recorded frames run so far by the replay under way, and its length.</summary>
    public int PlayedFrames => _play?.FramesRun ?? 0;
    public int PlaybackLength => _play?.Log.FrameCount ?? 0;

    private int _speedIndex = 2;

    // ----- recording -----

    private sealed class Recording(ReplayLog log)
    {
        public readonly ReplayLog Log = log;
        public readonly FrameCodec.Writer Writer = new();
        public int Frames;
        public double RealTime, GameTime, NextCheck = 1;
        public bool SkipCurrentFrame;
        public string? EndOutcome;
    }

    private Recording? _rec;

    /// <summary>The visit's outcome is known ("won", "lost", "time-up"): the recording ends with this frame.</summary>
    public void EndVisit(string outcome)
    {
        if (_rec is null || _rec.EndOutcome is not null) return;
        _rec.EndOutcome = string.IsNullOrWhiteSpace(outcome) ? "ended" : outcome;
        if (!_engine.InFrame) Finish(_rec);
    }

    /// <summary>The scene being replaced: a visit still being recorded ends as left.</summary>
    internal void SceneClosing()
    {
        if (_rec is not null) Finish(_rec, _rec.EndOutcome ?? "left");
        if (_play is null) CurrentVisitRecording = null;
    }

    internal void SceneOpened(int index, ulong seed, bool atFrameStart)
    {
        if (_play is not null || VisitLabel?.Invoke(index) is not { } label) return;
        var options = new List<KeyValuePair<string, string>>();
        CapturePlatformOptions(options);
        Game?.CapturePlayOptions(options);
        byte[] carry;
        if (atFrameStart && _carryTaken) carry = (byte[])_carryBeforeFrame.Clone();
        else { carry = new byte[InputState.CarryBytes]; _engine.Input.CaptureCarry(carry); }
        var time = _engine.Time;
        var log = new ReplayLog
        {
            GameVersion = GameVersion,
            SceneIndex = index,
            SceneName = _engine.Scenes.ActiveSceneName,
            Label = label,
            Seed = seed,
            FixedDeltaTime = time.FixedDeltaTime,
            MaxStepsPerFrame = time.MaxStepsPerFrame,
            TimeScale = atFrameStart ? time.FrameScale : time.TimeScale,
            OpensInFrame = atFrameStart,
            ScreenWidth = _engine.Screen.Width,
            ScreenHeight = _engine.Screen.Height,
            StartedUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            PlayOptions = options,
            InputCarry = carry,
        };
        // A scene opened at a frame's end or between frames starts with the next frame; one opened by a background
        // load starts with the frame it opened in, whose delta and input it already took.
        _rec = new Recording(log) { SkipCurrentFrame = _engine.InFrame && !atFrameStart };
    }

    private void CapturePlatformOptions(List<KeyValuePair<string, string>> options)
    {
        var input = _engine.Input;
        options.Add(new("look.sensitivity", BitConverter.SingleToUInt32Bits(input.LookSensitivity).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        options.Add(new("look.invert", input.InvertLookY ? "1" : "0"));
        // The saved values a visit reads (has the rating been asked for, what is unlocked) are part of its start.
        foreach (var (key, value) in _engine.Prefs.Snapshot())
            options.Add(new(PrefPrefix + key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private const string PrefPrefix = "pref.";

    private static IEnumerable<KeyValuePair<string, int>> RecordedPrefs(ReplayLog log)
    {
        foreach (var (key, value) in log.PlayOptions)
            if (key.StartsWith(PrefPrefix, StringComparison.Ordinal) && int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v))
                yield return new(key[PrefPrefix.Length..], v);
    }

    private void Finish(Recording rec, string? outcome = null)
    {
        _rec = null;
        rec.Log.Outcome = outcome ?? rec.EndOutcome ?? "left";
        rec.Log.Frames = rec.Writer.ToArray();
        rec.Log.FrameCount = rec.Frames;
        LastRecording = rec.Log;
        CurrentVisitRecording = rec.Log;
        LastRecordingPath = Folder is null ? null : Write(rec.Log);
    }

    private string? Write(ReplayLog log)
    {
        try
        {
            Directory.CreateDirectory(Folder!);
            string stamp = DateTimeOffset.FromUnixTimeMilliseconds(log.StartedUnixMs).ToLocalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string stem = $"{Safe(log.Label)}-{stamp}-{Safe(log.Outcome)}";
            string path = Path.Combine(Folder!, stem + ReplayLog.FileExtension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder!, $"{stem}-{n}{ReplayLog.FileExtension}");
            string tmp = path + ".tmp";
            File.WriteAllBytes(tmp, log.ToBytes());
            File.Move(tmp, path);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Could not write the replay to {Folder}: {e.Message}");
            return null;
        }
    }

    // The newest recordings stay; names carry the time, so the oldest go first (the write time breaks ties).
    private void Prune()
    {
        var files = new DirectoryInfo(Folder!).GetFiles("*" + ReplayLog.FileExtension);
        if (files.Length <= Keep) return;
        Array.Sort(files, static (a, b) => a.LastWriteTimeUtc != b.LastWriteTimeUtc ? b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc) : string.CompareOrdinal(b.Name, a.Name));
        for (int i = Keep; i < files.Length; i++)
        {
            try { files[i].Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _engine.Log.Warning($"Could not remove the old replay {files[i].Name}: {e.Message}"); }
        }
    }

    private static string Safe(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-') chars[i] = '-';
        return chars.Length == 0 ? "visit" : new string(chars);
    }

    // ----- the engine's frame -----

    /// <summary>Before a frame runs: what the input carried so far, in case a background load opens a recorded scene in it.</summary>
    internal void BeforeFrame()
    {
        _carryTaken = VisitLabel is not null && _engine.Scenes.HasPendingLoad;
        if (_carryTaken) _engine.Input.CaptureCarry(_carryBeforeFrame);
    }

    /// <summary>After a frame ran on <paramref name="delta"/> and <paramref name="input"/>: it joins the recording under way.</summary>
    internal void AfterFrame(float delta, InputFrame input, bool modal)
    {
        var rec = _rec;
        if (rec is null) return;
        if (rec.SkipCurrentFrame) { rec.SkipCurrentFrame = false; return; }
        rec.Writer.Write(delta, input, modal);
        int frame = rec.Frames++;
        rec.RealTime += delta;
        if (!modal) rec.GameTime += _engine.Time.DeltaTime;
        bool ending = rec.EndOutcome is not null;
        if (rec.RealTime >= rec.NextCheck || ending)
        {
            rec.Log.Checks.Add(StateCheck.Take(_engine, frame, rec.GameTime));
            while (rec.NextCheck <= rec.RealTime) rec.NextCheck += 1;
        }
        if (ending) Finish(rec);
    }

    // ----- playback -----

    private sealed class Playback(ReplayLog log, bool paced)
    {
        public readonly ReplayLog Log = log;
        public readonly FrameCodec.Reader Reader = new(log.Frames);
        public readonly bool Paced = paced;
        public int FramesRun, NextCheck;
        public double GameTime, Budget;
        public bool FastForward, Started;
        public float FixedDeltaTime;
        public int MaxSteps;
        public float LookSensitivity;
        public bool InvertLook;
    }

    private Playback? _play;
    private Playback? _pending;

    /// <summary>
    /// Plays <paramref name="log"/> again: its scene opens afresh and runs on the recorded frames, from the end of
    /// this frame (or at once between frames). <paramref name="paced"/> plays in real time at <see cref="Speed"/>;
    /// otherwise one recorded frame per host frame (headless runs and tests). False, with the reason, when it cannot be
    /// played here: another version, a scene this game does not have, options it cannot put in force.
    /// </summary>
    public bool Play(ReplayLog log, bool paced, out string problem)
    {
        ArgumentNullException.ThrowIfNull(log);
        problem = "";
        if (_play is not null || _pending is not null) { problem = "A replay is already playing."; return false; }
        if (log.GameVersion != GameVersion)
            problem = $"This replay was recorded by version {log.GameVersion} of the game; this is version {GameVersion}, which cannot play it back the same.";
        else if (!_engine.Scenes.IsRegistered(log.SceneIndex))
            problem = $"This replay is of a scene this game does not have ({log.SceneName}).";
        else if (log.InputCarry.Length != InputState.CarryBytes)
            problem = "This replay's input does not fit this game's.";
        else if (Game?.CheckPlayOptions(log) is { } p)
            problem = p;
        if (problem.Length > 0) { _engine.Log.Error("Replay refused: " + problem); return false; }
        _pending = new Playback(log, paced);
        Paused = false;
        if (!_engine.InFrame) StartPending();
        return true;
    }

    /// <summary>Escape: the rest of the replay runs at once, to where the recording ended.</summary>
    public void FinishNow()
    {
        if (_play is not null) _play.FastForward = true;
    }

    public void TogglePause() => Paused = !Paused;

    public void Faster() => _speedIndex = Math.Min(_speedIndex + 1, Speeds.Length - 1);

    public void Slower() => _speedIndex = Math.Max(_speedIndex - 1, 0);

    /// <summary>After the host's frame: a replay asked for during it begins now.</summary>
    internal void AfterHostFrame()
    {
        if (_pending is not null) StartPending();
    }

    private void StartPending()
    {
        var p = _pending!;
        _pending = null;
        // A visit being recorded when a replay starts is not a visit: it is dropped, not written.
        _rec = null;
        var engine = _engine;
        var log = p.Log;
        p.FixedDeltaTime = engine.Time.FixedDeltaTime;
        p.MaxSteps = engine.Time.MaxStepsPerFrame;
        p.LookSensitivity = engine.Input.LookSensitivity;
        p.InvertLook = engine.Input.InvertLookY;
        engine.Prefs.BeginThrowaway(RecordedPrefs(log));
        Game?.BeginPlayback(log);
        if (log.PlayOption("look.sensitivity") is { } s && uint.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out uint bits))
            engine.Input.LookSensitivity = BitConverter.UInt32BitsToSingle(bits);
        engine.Input.InvertLookY = log.PlayOption("look.invert") == "1";
        engine.Time.FixedDeltaTime = log.FixedDeltaTime;
        engine.Time.MaxStepsPerFrame = log.MaxStepsPerFrame;
        engine.Screen.Hold(log.ScreenWidth, log.ScreenHeight);
        engine.Scenes.CancelPending();
        _play = p;
        CurrentVisitRecording = log;
        engine.Input.RestoreCarry(log.InputCarry);
        engine.Time.TimeScale = log.TimeScale;
        if (log.OpensInFrame) engine.Scenes.OpenAtNextFrame(log.SceneIndex, log.Seed);
        else engine.Scenes.OpenNow(log.SceneIndex, log.Seed);
        p.Started = true;
        engine.Log.Write($"Replaying {log.Label} ({log.Outcome}, {log.FrameCount} frames, seed {log.Seed}).");
    }

    /// <summary>One host frame during a replay: the replay's keys from the devices, then the recorded frames due.</summary>
    internal void PlayHostFrame(float realDelta, InputFrame devices)
    {
        var p = _play!;
        if (Pressed(devices, Key.Escape)) p.FastForward = true;
        if (Pressed(devices, Key.Space) || Pressed(devices, Key.P)) TogglePause();
        if (Pressed(devices, Key.RightArrow) || Pressed(devices, Key.UpArrow)) Faster();
        if (Pressed(devices, Key.LeftArrow) || Pressed(devices, Key.DownArrow)) Slower();
        _engine.Time.AdvanceRealOnly(0);
        int run;
        if (p.FastForward) run = FastForwardFramesPerHostFrame;
        else if (!p.Paced) run = 1;
        else if (Paused) { p.Budget = 0; run = 0; }
        else
        {
            p.Budget = Math.Min(p.Budget + realDelta * Speed, 1.0);
            run = MostFramesPerHostFrame;
        }
        for (int i = 0; i < run && _play == p; i++)
        {
            if (p.FramesRun >= p.Log.FrameCount) { End(p, null); return; }
            if (p.Paced && !p.FastForward && p.Budget <= 0) break;
            RunRecordedFrame(p);
        }
        if (_play == p && p.FramesRun >= p.Log.FrameCount) End(p, null);
    }

    private readonly bool[] _keysBefore = new bool[KeyNames.KeyCount];

    private bool Pressed(InputFrame devices, Key key)
    {
        int k = (int)key;
        bool down = devices.KeyPresses[k] > 0 || (devices.Keys[k] && !_keysBefore[k]);
        _keysBefore[k] = devices.Keys[k];
        return down;
    }

    private void RunRecordedFrame(Playback p)
    {
        (float delta, bool modal) next;
        try { next = p.Reader.Next(); }
        catch (ReplayFileException e) { End(p, e.Message); return; }
        p.Budget -= next.delta;
        _engine.RunRecordedFrame(next.delta, p.Reader.Frame, next.modal);
        if (!next.modal) p.GameTime += _engine.Time.DeltaTime;
        int frame = p.FramesRun++;
        var checks = p.Log.Checks;
        while (p.NextCheck < checks.Count && checks[p.NextCheck].Frame < frame) p.NextCheck++;
        if (p.NextCheck < checks.Count && checks[p.NextCheck].Frame == frame)
        {
            var recorded = checks[p.NextCheck++];
            var mine = StateCheck.Take(_engine, frame, p.GameTime);
            string diff = StateCheck.Differences(recorded, mine);
            if (diff.Length > 0)
            {
                // The checks come one a second of recorded time, so the check's number is its second.
                End(p, $"The replay differs from its recording at second {p.NextCheck} (frame {frame}): {diff}. It was stopped there.");
            }
        }
    }

    private void End(Playback p, string? problem)
    {
        if (_play != p) return;
        _play = null;
        var engine = _engine;
        engine.Time.FixedDeltaTime = p.FixedDeltaTime;
        engine.Time.MaxStepsPerFrame = p.MaxSteps;
        engine.Input.LookSensitivity = p.LookSensitivity;
        engine.Input.InvertLookY = p.InvertLook;
        engine.Screen.Release();
        Game?.EndPlayback();
        engine.Prefs.EndThrowaway();
        Array.Clear(_keysBefore);
        var result = new ReplayResult(p.Log, problem is null && p.FramesRun >= p.Log.FrameCount, problem, p.FramesRun);
        LastResult = result;
        if (problem is not null) engine.Log.Error(problem);
        else engine.Log.Write($"Replay of {p.Log.Label} done: {p.FramesRun} frames, every state check the same.");
        Finished?.Invoke(result);
    }
}
