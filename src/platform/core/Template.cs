namespace Gatebreaker.Platform;

/// <summary>
/// A named factory for a hierarchy of scene objects (a fighter, a dropped item, a shuriken).
/// Spawning builds a fresh copy named "&lt;name&gt;(Clone)"; its components wake once the whole copy is built.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="name">The template's name; copies are called "name(Clone)".</param>
    /// <param name="build">Fills the root object: components, fields, children.</param>
    public Template(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => Name;
}
