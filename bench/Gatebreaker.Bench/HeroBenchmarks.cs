using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*HeroBenchmarks*'

/// <summary>
/// What the eight heroes cost: spawning one player and one opponent the way the level loader does (the
/// biggest hero, 7, against hero 6), and one engine frame of the lineup scene with all eight idling
/// (their animators pose about 40 renderers each; the frame must not allocate), and skinning a dozen fighters'
/// bodies once each, as the renderer does every frame (CPU skinning; must not allocate), the same at their coarse
/// detail (as for fighters far away, and for every fighter's shadow), and a lineup frame with its eight bodies
/// skinned as the renderer would skin them near (full, every frame) and far (coarse, again only once a vertex would
/// lag a centimetre).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HeroBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine _spawnEngine = null!, _lineupEngine = null!;
    private readonly InputFrame _input = new();
    private readonly List<Gatebreaker.Platform.Rendering.SkinnedMeshRenderer> _bodies = new();
    private readonly List<Gatebreaker.Platform.Rendering.SkinnedMeshRenderer> _eight = new();

    [GlobalSetup]
    public void Setup()
    {
        _spawnEngine = new Engine(new EngineOptions());
        _lineupEngine = new Engine(new EngineOptions());
        GameScenes.RegisterOnly(_lineupEngine, GameScenes.HeroLineup);
        _lineupEngine.Scenes.OpenNow(GameScenes.HeroLineup);
        for (int i = 0; i < 120; i++) _lineupEngine.Frame(Dt, _input);
        int heroes = Expect.FindAll<Gatebreaker.Platform.Animation.Animator>(_lineupEngine).Count(a => a.IsActiveAndEnabled);
        Expect.That(heroes == 8, $"{heroes} animated heroes in the lineup, not 8");
        // A dozen posed bodies: the lineup's eight and four more of them again (each skins into its own mesh).
        var lineup = Expect.FindAll<Gatebreaker.Platform.Rendering.SkinnedMeshRenderer>(_lineupEngine).Where(b => b.IsActiveAndEnabled).ToList();
        Expect.That(lineup.Count >= 8, $"{lineup.Count} skinned bodies in the lineup, not 8");
        for (int i = 0; i < 12; i++) _bodies.Add(lineup[i % lineup.Count]);
        _eight.AddRange(lineup.Take(8));
        // How often an idling far body is skinned again, for the README (the rest of the frames reuse its last skin).
        int skins = 0, frames = 240;
        var versions = new int[8];
        for (int f = 0; f < frames; f++)
        {
            _lineupEngine.Frame(Dt, _input);
            for (int i = 0; i < 8; i++)
            {
                var m = lineup[i].SkinForFrame(coarse: true)!;
                if (m.VertexVersion != versions[i]) skins++;
                versions[i] = m.VertexVersion;
            }
        }
        Console.WriteLine($"// Idling far bodies were skinned in {skins} of {frames * 8} body-frames ({100.0 * skins / (frames * 8):0}%); a body has {lineup[0].SharedMesh!.VertexCount} vertices, {lineup[0].CoarseMesh!.VertexCount} coarse.");
        Expect.That(_bodies.All(b => b.CoarseMesh is { } c && c.VertexCount * 2 < b.SharedMesh!.VertexCount), "the bodies have no coarse mesh of under half their vertices");

        // The first spawn makes the fighters' spark pool, which stays; after that a spawn and its removal leave nothing.
        SpawnPair();
        int pool = _spawnEngine.Objects.Count;
        SpawnPair();
        Expect.That(_spawnEngine.Objects.Count == pool, $"a spawn and its removal leave {_spawnEngine.Objects.Count - pool} objects behind");
    }

    [Benchmark(Description = "Spawn a player and an opponent")]
    public void SpawnPair()
    {
        var opponent = _spawnEngine.Instantiate(HeroTemplates.Opponent(6), new Vector3(2.2f, 0, 2.2f), new Vector3(0, -135, 0));
        var player = _spawnEngine.Instantiate(HeroTemplates.Player(7), new Vector3(-2.2f, 0, -2.2f), new Vector3(0, 45, 0));
        Expect.That(opponent.GetComponent<Gatebreaker.Platform.Combat.AIController>() is not null
                    && player.GetComponent<Gatebreaker.Platform.Combat.PlayerController>() is not null, "the pair are not an AI opponent and a player");
        _spawnEngine.DestroyImmediate(opponent);
        _spawnEngine.DestroyImmediate(player);
        // An empty frame clears the destroyed objects out of the engine's list, as the game's next frame would.
        _spawnEngine.Frame(Dt, _input);
    }

    [Benchmark(Description = "Skin a dozen fighters' bodies")]
    public int SkinDozen()
    {
        int vertices = 0;
        foreach (var b in _bodies) vertices += b.Skin()!.VertexCount;
        return vertices;
    }

    [Benchmark(Description = "Skin a dozen fighters' coarse bodies")]
    public int SkinDozenCoarse()
    {
        int vertices = 0;
        foreach (var b in _bodies) vertices += b.SkinCoarse()!.VertexCount;
        return vertices;
    }

    [Benchmark(Description = "Lineup frame, the eight bodies skinned near (full, every frame)")]
    public int LineupFrameSkinnedNear()
    {
        _lineupEngine.Frame(Dt, _input);
        int vertices = 0;
        foreach (var b in _eight) vertices += b.SkinForFrame(coarse: false)!.VertexCount;
        return vertices;
    }

    [Benchmark(Description = "Lineup frame, the eight bodies skinned far (coarse, when they have moved)")]
    public int LineupFrameSkinnedFar()
    {
        _lineupEngine.Frame(Dt, _input);
        int vertices = 0;
        foreach (var b in _eight) vertices += b.SkinForFrame(coarse: true)!.VertexCount;
        return vertices;
    }

    [Benchmark(Description = "Lineup of eight idling heroes, one frame")]
    public void LineupFrame() => _lineupEngine.Frame(Dt, _input);
}
