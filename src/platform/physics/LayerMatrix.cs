namespace Gatebreaker.Platform.Physics;

/// <summary>
/// Which of the 32 layers meet which: one bit per pair, kept symmetric. Every layer meets every layer until
/// <see cref="Set"/> switches a pair off.
/// </summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _meets = new uint[32];

    public LayerMatrix() => Array.Fill(_meets, ~0u);

    public bool Collide(int a, int b) => (_meets[a] & (1u << b)) != 0;

    /// <summary>A layer switched off against every layer, itself included: nothing on it can touch anything.</summary>
    public bool MeetsNone(int layer) => _meets[layer] == 0;

    /// <summary>Switches the pair off (<paramref name="ignore"/>) or back on; the caller has checked both layers.</summary>
    public void Set(int a, int b, bool ignore)
    {
        uint bitA = 1u << a, bitB = 1u << b;
        if (ignore) { _meets[a] &= ~bitB; _meets[b] &= ~bitA; }
        else { _meets[a] |= bitB; _meets[b] |= bitA; }
    }
}
