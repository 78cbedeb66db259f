using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Gatebreaker.Platform.Replay;

/// <summary>Why a replay file was refused, in words for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// One recorded visit of a scene: everything its course follows from (the scene, the random seed it opened with, the
/// time step, the time scale, the play options, the input's state carried into it) and then, frame by frame, the real
/// delta the engine ran with and only what changed in the input, with a state check once a second.
/// <para>On disk: "GBRP", the format's number, the game's version, the body's length, the body (deflated) and a
/// SHA-256 of everything before it, so a file of another version, a cut-off file or an altered one is refused before
/// anything is replayed.</para>
/// </summary>
public sealed class ReplayLog
{
    public const int FormatVersion = 1;
    public const string FileExtension = ".gbreplay";
    private static readonly byte[] Magic = "GBRP"u8.ToArray();

    /// <summary>No replay file is larger; a bigger one is refused unread.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    public string GameVersion { get; init; } = "";
    public int SceneIndex { get; init; }
    public string SceneName { get; init; } = "";

    /// <summary>What the file is named by: the level ("level-3", "dungeon", "training").</summary>
    public string Label { get; init; } = "";
    public string Outcome { get; set; } = "";
    public ulong Seed { get; init; }
    public float FixedDeltaTime { get; init; }
    public int MaxStepsPerFrame { get; init; }

    /// <summary>The time scale the first frame began with.</summary>
    public float TimeScale { get; init; }

    /// <summary>The scene opened at the start of its first frame (a background load), rather than before it.</summary>
    public bool OpensInFrame { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public long StartedUnixMs { get; init; }

    /// <summary>The options that change play (difficulty, bindings, look, the run state), by name, in a fixed order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> PlayOptions { get; init; } = [];

    /// <summary>The input's state carried into the first frame (what was held, the eased axes).</summary>
    public byte[] InputCarry { get; init; } = [];

    /// <summary>The frames, encoded by <see cref="FrameCodec"/>.</summary>
    public byte[] Frames { get; set; } = [];
    public int FrameCount { get; set; }
    public List<StateCheck> Checks { get; init; } = new();

    public string? PlayOption(string name)
    {
        foreach (var kv in PlayOptions) if (kv.Key == name) return kv.Value;
        return null;
    }

    // ----- writing -----

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SceneIndex);
            w.Write(SceneName);
            w.Write(Label);
            w.Write(Outcome);
            w.Write(Seed);
            w.Write(FixedDeltaTime);
            w.Write(MaxStepsPerFrame);
            w.Write(TimeScale);
            w.Write(OpensInFrame);
            w.Write(ScreenWidth);
            w.Write(ScreenHeight);
            w.Write(StartedUnixMs);
            w.Write(PlayOptions.Count);
            foreach (var kv in PlayOptions) { w.Write(kv.Key); w.Write(kv.Value); }
            w.Write(InputCarry.Length);
            w.Write(InputCarry);
            w.Write(FrameCount);
            w.Write(Frames.Length);
            w.Write(Frames);
            var labels = new List<string>();
            var labelIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var c in Checks)
                foreach (var p in c.Parts)
                    if (labelIndex.TryAdd(p.Label, labels.Count)) labels.Add(p.Label);
            w.Write(labels.Count);
            foreach (var l in labels) w.Write(l);
            w.Write(Checks.Count);
            foreach (var c in Checks)
            {
                w.Write7BitEncodedInt(c.Frame);
                w.Write7BitEncodedInt(c.Parts.Count);
                foreach (var p in c.Parts) { w.Write7BitEncodedInt(labelIndex[p.Label]); w.Write(p.Hash); }
            }
        }
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write((int)body.Length);
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        var sum = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(sum);
        return file.ToArray();
    }

    // ----- reading -----

    /// <summary>The replay in <paramref name="path"/>; a file that is not one, is cut off, altered or too large is refused with the reason.</summary>
    public static ReplayLog Load(string path)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException) { throw new ReplayFileException($"The replay '{path}' cannot be opened: {e.Message}"); }
        if (!info.Exists) throw new ReplayFileException($"The replay file '{path}' does not exist.");
        if (FileKind.Special(path) is { } kind) throw new ReplayFileException($"The replay '{path}' is not a regular file but {kind}.");
        if (info.Length > MaxFileBytes) throw new ReplayFileException($"The replay '{path}' is larger than {MaxFileBytes / (1024 * 1024)} MB ({info.Length:N0} bytes): it is no replay of this game.");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayFileException($"The replay '{path}' cannot be read: {e.Message}"); }
        return FromBytes(bytes, Path.GetFileName(path));
    }

    public static ReplayLog FromBytes(byte[] bytes, string name = "replay")
    {
        const int sumLength = 32;
        if (bytes.Length < Magic.Length + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException($"'{name}' is not a Gatebreaker replay.");
        if (bytes.Length < Magic.Length + 4 + 1 + 4 + sumLength)
            throw new ReplayFileException($"The replay '{name}' is cut off.");
        var head = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - sumLength), Encoding.UTF8);
        string version;
        int format, bodyLength;
        try
        {
            head.ReadBytes(Magic.Length);
            format = head.ReadInt32();
            version = head.ReadString();
            bodyLength = head.ReadInt32();
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            throw new ReplayFileException($"The replay '{name}' is cut off.");
        }
        long bodyStart = head.BaseStream.Position;
        if (bodyLength < 0 || bodyStart + bodyLength + sumLength != bytes.Length)
            throw new ReplayFileException(bodyStart + Math.Max(bodyLength, 0) + sumLength > bytes.Length
                ? $"The replay '{name}' is cut off."
                : $"The replay '{name}' has been altered: it is longer than it says.");
        var sum = SHA256.HashData(bytes.AsSpan(0, bytes.Length - sumLength));
        if (!sum.AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - sumLength)))
            throw new ReplayFileException($"The replay '{name}' has been altered or damaged: its checksum does not match.");
        if (format != FormatVersion)
            throw new ReplayFileException($"The replay '{name}' is in replay format {format}; this game reads format {FormatVersion}.");
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes, (int)bodyStart, bodyLength), CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            int sceneIndex = r.ReadInt32();
            string sceneName = r.ReadString(), label = r.ReadString(), outcome = r.ReadString();
            ulong seed = r.ReadUInt64();
            float fixedDt = r.ReadSingle();
            int maxSteps = r.ReadInt32();
            float timeScale = r.ReadSingle();
            bool inFrame = r.ReadBoolean();
            int sw = r.ReadInt32(), sh = r.ReadInt32();
            long started = r.ReadInt64();
            int optionCount = Count(r.ReadInt32(), 10_000);
            var options = new List<KeyValuePair<string, string>>(optionCount);
            for (int i = 0; i < optionCount; i++) options.Add(new(r.ReadString(), r.ReadString()));
            var carry = r.ReadBytes(Count(r.ReadInt32(), 1 << 20));
            int frameCount = Count(r.ReadInt32(), int.MaxValue);
            var frames = r.ReadBytes(Count(r.ReadInt32(), 64 << 20));
            var labels = new string[Count(r.ReadInt32(), 100_000)];
            for (int i = 0; i < labels.Length; i++) labels[i] = r.ReadString();
            int checkCount = Count(r.ReadInt32(), 10_000_000);
            var checks = new List<StateCheck>(checkCount);
            for (int i = 0; i < checkCount; i++)
            {
                int frame = r.Read7BitEncodedInt();
                var parts = new StatePart[Count(r.Read7BitEncodedInt(), 100_000)];
                for (int p = 0; p < parts.Length; p++)
                {
                    int li = r.Read7BitEncodedInt();
                    if ((uint)li >= (uint)labels.Length) throw new FormatException("label out of range");
                    parts[p] = new StatePart(labels[li], r.ReadUInt32());
                }
                checks.Add(new StateCheck(frame, parts));
            }
            if (!(fixedDt > 0) || maxSteps <= 0 || !float.IsFinite(timeScale) || timeScale < 0) throw new FormatException("bad time step");
            return new ReplayLog
            {
                GameVersion = version, SceneIndex = sceneIndex, SceneName = sceneName, Label = label, Outcome = outcome, Seed = seed,
                FixedDeltaTime = fixedDt, MaxStepsPerFrame = maxSteps, TimeScale = timeScale, OpensInFrame = inFrame,
                ScreenWidth = sw, ScreenHeight = sh, StartedUnixMs = started, PlayOptions = options, InputCarry = carry,
                FrameCount = frameCount, Frames = frames, Checks = checks,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or InvalidDataException or ArgumentException)
        {
            throw new ReplayFileException($"The replay '{name}' is damaged: {e.Message}");
        }
    }

    private static int Count(int n, int max) => n < 0 || n > max ? throw new FormatException($"a count of {n}") : n;
}
