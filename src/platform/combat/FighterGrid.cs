using System.Numerics;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The fighters hashed by where they stand (a uniform grid over the ground, hashed into a fixed table), so an AI
/// looking for fighters close by looks at a few cells rather than at every fighter. Built from the fighters' feet
/// once a frame; a query returns the fighters that stood within its reach of a point, in the fighters' list order, so
/// whoever sums over them does so in the same order as a walk over the whole list. Nothing is allocated once the
/// arrays have grown to the crowd.
/// </summary>
internal sealed class FighterGrid
{
    /// <summary>Cell side, metres: about the widest look an AI takes round itself.</summary>
    public const float CellSize = 2f;

    /// <summary>
    /// How far a fighter may move between the grid's build and a query and still be found, metres: bodies with a
    /// rigid body move in the physics steps, before the build; a body the motor moves itself goes a frame's step
    /// (well under a metre); only a teleport moves one farther (and is then missed until the next frame's build).
    /// </summary>
    public const float Slack = 1f;

    private const int Buckets = 1024; // a power of two
    private readonly int[] _head = new int[Buckets];
    private int[] _next = new int[64];
    private float[] _x = new float[64], _z = new float[64];
    // One bit per fighter of the list: a query marks the fighters it finds and reads them back in list order, so
    // it never sorts (a packed crowd hands back dozens of fighters a query, and sorting them cost more than the rest).
    private ulong[] _found = new ulong[1];
    private Character[] _result = new Character[64];
    private int _count;

    /// <summary>Hashes every fighter of the list by its feet.</summary>
    public void Build(List<Character> fighters)
    {
        _count = fighters.Count;
        if (_next.Length < _count)
        {
            int size = Math.Max(_count, _next.Length * 2);
            _next = new int[size];
            _x = new float[size];
            _z = new float[size];
            _result = new Character[size];
            _found = new ulong[(size + 63) / 64];
        }
        Array.Fill(_head, -1);
        // Last to first, each put at the head of its chain: every chain runs in list order.
        for (int i = _count - 1; i >= 0; i--)
        {
            var p = fighters[i].Transform.Position;
            _x[i] = p.X;
            _z[i] = p.Z;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            _next[i] = _head[b];
            _head[b] = i;
        }
    }

    /// <summary>
    /// The fighters that stood within <paramref name="radius"/> (plus <see cref="Slack"/>) of the point on the ground
    /// when the grid was built, in list order, each once. Valid until the next query or build.
    /// </summary>
    public ReadOnlySpan<Character> Near(List<Character> fighters, Vector3 point, float radius)
    {
        float r = radius + Slack;
        int x0 = Cell(point.X - r), x1 = Cell(point.X + r), z0 = Cell(point.Z - r), z1 = Cell(point.Z + r);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > 64 || cells <= 0)
        {
            // A look as wide as the yard: everyone.
            for (int i = 0; i < _count; i++) _result[i] = fighters[i];
            return new ReadOnlySpan<Character>(_result, 0, _count);
        }
        float r2 = r * r;
        var found = _found;
        int low = int.MaxValue, high = -1;
        Span<int> seen = stackalloc int[64];
        int seenCount = 0;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = Bucket(x, z);
                // Two cells of the look may share a bucket: walk each chain once.
                if (seen[..seenCount].Contains(b)) continue;
                seen[seenCount++] = b;
                for (int i = _head[b]; i >= 0; i = _next[i])
                {
                    float dx = _x[i] - point.X, dz = _z[i] - point.Z;
                    if (dx * dx + dz * dz > r2) continue;
                    int word = i >> 6;
                    found[word] |= 1ul << (i & 63);
                    if (word < low) low = word;
                    if (word > high) high = word;
                }
            }
        int n = 0;
        for (int word = low; word <= high; word++)
        {
            ulong bits = found[word];
            found[word] = 0;
            while (bits != 0)
            {
                int i = (word << 6) | System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                _result[n++] = fighters[i];
            }
        }
        return new ReadOnlySpan<Character>(_result, 0, n);
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (Buckets - 1));
}
