namespace Gatebreaker.Platform;

/// <summary>
/// Values made once per key on first use and kept for the process: reflection look-ups per type, shared meshes,
/// textures and templates. Start-up builds content on worker threads and test engines run side by side, so every
/// keyed cache of that kind is one of these; a single value made on first use is a <see cref="Lazy{T}"/>.
/// </summary>
public sealed class OnceCache<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _values = new();
    private readonly Func<TKey, TValue>? _make;

    /// <summary>A cache whose values are made by <see cref="GetOrMake"/>'s caller.</summary>
    public OnceCache() { }

    /// <summary>A cache that makes each key's value with <paramref name="make"/>; read it by <see cref="this[TKey]"/>.</summary>
    public OnceCache(Func<TKey, TValue> make) => _make = make;

    public TValue this[TKey key] => GetOrMake(key, _make ?? throw new InvalidOperationException("This cache has no maker of its own; use GetOrMake."));

    /// <summary>The key's value, made by <paramref name="make"/> the first time the key is asked for.</summary>
    public TValue GetOrMake(TKey key, Func<TKey, TValue> make)
    {
        lock (_values)
        {
            if (!_values.TryGetValue(key, out var value)) _values[key] = value = make(key);
            return value;
        }
    }
}
