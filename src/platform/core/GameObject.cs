using System.Reflection;

namespace Gatebreaker.Platform;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and a list of components.
/// Objects are created through <see cref="Engine.CreateObject"/> or by spawning a <see cref="Template"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform { GameObject = this };
        _components.Add(Transform);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by <see cref="Engine.DontDestroyOnLoad"/>: the object and its children outlive scene changes.</summary>
    public bool SurvivesSceneChange { get; internal set; }

    /// <summary>Creation order within the engine; finds return the earliest match.</summary>
    internal long Serial { get; set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>The components in the order added; one destroyed during a frame stays listed (destroyed) until the frame ends.</summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Engine.RefreshHierarchy(Transform);
    }

    /// <summary>Adds a component. Outside a build it wakes at once; inside one, when the build ends.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component.GameObject is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        component.GameObject = this;
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    internal bool HasComponentHoles { get; set; }

    internal void RemoveDestroyedComponents() => _components.RemoveAll(static c => c.IsDestroyed);

    /// <summary>The first component of the kind on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of the kind on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of the kind on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of the kind on this object or a descendant, depth first; inactive ones are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends the components of the kind on this object and every descendant, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Calls the public parameterless method of that name on every behaviour of this object.
    /// Returns whether any behaviour had it; a missing receiver is logged as a warning.
    /// </summary>
    public bool SendMessage(string methodName)
    {
        if (IsDestroyed || !ActiveInHierarchy) return false;
        bool found = false;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour b || b.IsDestroyed) continue;
            var method = MessageCache.Find(b.GetType(), methodName);
            if (method is null) continue;
            found = true;
            try { method.Invoke(b, null); }
            catch (TargetInvocationException e) { Engine.Log.Error($"{methodName} on '{Name}' failed: {e.InnerException?.Message ?? e.Message}"); }
            // A receiver may have removed itself; the next component then sits at this index.
            if (i >= _components.Count || _components[i] != b) i--;
        }
        if (!found) Engine.Log.Warning($"No behaviour on '{Name}' has a method '{methodName}'.");
        return found;
    }

    public override string ToString() => Name;

    private static class MessageCache
    {
        private static readonly OnceCache<(Type, string), MethodInfo?> Cache =
            new(key => key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));

        public static MethodInfo? Find(Type type, string name) => Cache[(type, name)];
    }
}
