using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

/// <summary>Records every callback it receives into a shared journal, tagged with its object's name.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before Awake, which already writes to it; the setup delegate of Add is early
    /// enough.
    /// </summary>
    public List<string> Journal = null!;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;

    private void Note(string what) => Journal.Add($"{GameObject.Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes appears after it in
    /// the journal.
    /// </summary>
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnGUI() => Note("OnGUI");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour whose routines tests start from outside.</summary>
internal sealed class RoutineHost : Behaviour
{
}

internal static class TestEngines
{
    public static (Engine Engine, HeadlessHost Host) Create(string? dataDir = null)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir, LinkOpener = new RecordingLinkOpener() });
        return (engine, new HeadlessHost(engine));
    }

    /// <summary>
    /// Inside Build, Awake and OnEnable wait until the delegate ends, so setup can fill fields they
    /// need. When Add returns both have run, but Start is left for the first frame.
    /// </summary>
    public static T Add<T>(Engine engine, string name, Action<T>? setup = null) where T : Component, new()
    {
        T component = null!;
        engine.Build(() =>
        {
            component = engine.CreateObject(name).AddComponent<T>();
            setup?.Invoke(component);
        });
        return component;
    }
}

internal sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

internal sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path already has its value here
    /// although it is declared below.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gatebreaker-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A locked or already deleted directory raises an IOException, which is ignored so that
    /// cleanup cannot fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
