namespace Gatebreaker.Platform;

/// <summary>A scene being opened in the background; done once the scene has been activated.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => SceneIndex = index;

    public int SceneIndex { get; }

    internal int RequestedFrame { get; set; }

    /// <summary>True once the new scene is active (never within the frame that asked for it).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Its turn has come and the scene is ready to open; only <see cref="AllowSceneActivation"/> holds it back.</summary>
    internal bool IsReady { get; set; }

    /// <summary>
    /// 0 while the load waits for the next frame or for a load asked for before it (and for ever when the scene
    /// index is unknown), 0.9 once it is ready and only held back by <see cref="AllowSceneActivation"/>, 1 when done.
    /// </summary>
    public float Progress => IsDone ? 1f : IsReady ? 0.9f : 0f;

    /// <summary>When false, the load waits at 0.9 until it is set again.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>
/// Scenes are built by code and registered by index (and name). Opening a scene destroys every object
/// not marked to survive, then runs the new scene's builder; its components wake when the builder is done.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, (string Name, Action<Engine> Build)> _byIndex = new();
    private readonly Dictionary<string, int> _indexByName = new(StringComparer.Ordinal);
    private int? _pendingOpen;
    // Background loads in the order they were asked for; the first activates when its turn and frame come.
    private readonly Queue<SceneLoad> _pendingLoads = new();

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The index of the scene that is open, or -1 before the first.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => ActiveSceneIndex >= 0 && _byIndex.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : "";

    /// <summary>How many scene changes have happened.</summary>
    public int LoadCount { get; private set; }

    public void Register(int index, string name, Action<Engine> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_byIndex.ContainsKey(index)) throw new InvalidOperationException($"Scene index {index} is registered twice.");
        if (_indexByName.ContainsKey(name)) throw new InvalidOperationException($"Scene name '{name}' is registered twice.");
        _byIndex[index] = (name, build);
        _indexByName[name] = index;
    }

    public bool IsRegistered(int index) => _byIndex.ContainsKey(index);

    /// <summary>The index for a name, or for a number written as text; null when unknown.</summary>
    public int? Resolve(string nameOrIndex)
    {
        if (_indexByName.TryGetValue(nameOrIndex, out var i)) return i;
        if (int.TryParse(nameOrIndex, out i) && _byIndex.ContainsKey(i)) return i;
        return null;
    }

    public IEnumerable<string> Names => _indexByName.Keys;

    /// <summary>Opens the scene at the end of this frame. An unknown index is logged and ignored.</summary>
    public void LoadScene(int index)
    {
        if (!_byIndex.ContainsKey(index)) { _engine.Log.Error($"There is no scene with index {index}."); return; }
        _pendingOpen = index;
    }

    public void LoadScene(string name)
    {
        if (_indexByName.TryGetValue(name, out var i)) LoadScene(i);
        else _engine.Log.Error($"There is no scene named '{name}'.");
    }

    /// <summary>Opens the scene in the background; it activates at the start of a later frame.</summary>
    public SceneLoad LoadSceneAsync(int index)
    {
        var load = new SceneLoad(index);
        if (!_byIndex.ContainsKey(index)) { _engine.Log.Error($"There is no scene with index {index}."); return load; }
        load.RequestedFrame = _engine.Time.FrameCount;
        _pendingLoads.Enqueue(load);
        return load;
    }


    /// <summary>Opens a scene now; for hosts at start-up and for tests.</summary>
    public void OpenNow(int index) => Open(index, null, atFrameStart: false);

    /// <summary>Opens a scene now with its random source on <paramref name="seed"/> (a replay opens its scene so).</summary>
    internal void OpenNow(int index, ulong seed) => Open(index, seed, atFrameStart: false);

    /// <summary>
    /// Opening a scene: the visit being recorded ends, the old scene's objects go, every system drops what it carried
    /// from the old scene (<see cref="EngineSystem.SceneCleared"/>), the physics steps start from a whole step and the
    /// random source starts afresh from the scene's seed, so that nothing the scene does depends on what ran before it
    /// in the process; then the new scene is built.
    /// </summary>
    private void Open(int index, ulong? seed, bool atFrameStart)
    {
        if (!_byIndex.TryGetValue(index, out var scene)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered with that index.");
        _engine.Replays.SceneClosing();
        _engine.DestroySceneObjects();
        _engine.SceneCleared();
        ActiveSceneIndex = index;
        LoadCount++;
        ulong sceneSeed = seed ?? GameRandom.SceneSeed(_engine.Options.Seed, LoadCount);
        _engine.Random.Reseed(sceneSeed);
        _engine.Time.StartSceneSteps();
        _engine.Replays.SceneOpened(index, sceneSeed, atFrameStart);
        _engine.Build(() => scene.Build(_engine));
    }

    /// <summary>A background load is waiting to open.</summary>
    internal bool HasPendingLoad => _pendingLoads.Count > 0 || _forced is not null;

    /// <summary>Forgets the loads and opens asked for (a replay takes over the scenes).</summary>
    internal void CancelPending()
    {
        _pendingLoads.Clear();
        _pendingOpen = null;
        _forced = null;
    }

    private (int Index, ulong Seed)? _forced;

    /// <summary>Opens the scene at the start of the next frame, where a background load would open it.</summary>
    internal void OpenAtNextFrame(int index, ulong seed) => _forced = (index, seed);

    internal void ActivateFinishedLoad()
    {
        if (_forced is { } f)
        {
            _forced = null;
            Open(f.Index, f.Seed, atFrameStart: true);
            return;
        }
        // One scene a frame: a load asked for behind another opens in a later frame, and is done then.
        if (!_pendingLoads.TryPeek(out var load) || _engine.Time.FrameCount <= load.RequestedFrame) return;
        load.IsReady = true;
        if (!load.AllowSceneActivation) return;
        _pendingLoads.Dequeue();
        Open(load.SceneIndex, null, atFrameStart: true);
        load.IsDone = true;
    }

    internal void ApplyPendingOpen()
    {
        if (_pendingOpen is not int index) return;
        _pendingOpen = null;
        OpenNow(index);
    }
}
