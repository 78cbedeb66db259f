/*
 * Builds up the definition of a controller, then validates it and locks it against change.
 * Parameters and layers are added first, each taking its list position as its index. Freeze then
 * runs Check, which walks the layers, resolves each entry state, passes the transitions to Resolve
 * and gathers the clips of the states' motions. Resolve also writes parameter indexes into the
 * conditions. Current values are not held here: each animator's instance keeps its own, addressed
 * by those same indexes.
 */
namespace Gatebreaker.Platform.Animation;

/// <summary>
/// An animator controller: parameters, layers, and per layer a state machine. Defined in C# as content,
/// shared by every animator that uses it. The first animator that binds it checks it (every name a
/// transition or blend tree uses must exist with a fitting type) and freezes it.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// List order fixes each parameter's Index, so entries must not be reordered or removed. The
    /// list is also the lock object in Freeze.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Speed" and "speed" are two parameters.
    /// </summary>
    private readonly Dictionary<string, AnimatorParameter> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorControllerLayer> _layers = new();
    /// <summary>
    /// Null until Check succeeds, so Clips is only usable on a frozen controller.
    /// </summary>
    private List<AnimationClip>? _clips;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    internal bool IsFrozen { get; private set; }

    /// <summary>Every clip any state of any layer can play, once each.</summary>
    internal IReadOnlyList<AnimationClip> Clips => _clips!;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    /// <summary>
    /// The default is stored as a float, which is exact only up to 16,777,216 in magnitude;
    /// 16,777,217 would become 16,777,216.
    /// </summary>
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    public AnimatorParameter? FindParameter(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Adds a layer; the first is the base layer (always at full weight).</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f, bool ikPass = false, IReadOnlyList<HumanBone>? mask = null)
    {
        CheckNotFrozen();
        // Count is read before the layer is added, so the first layer gets 0 and the second 1.
        var layer = new AnimatorControllerLayer(this, name, _layers.Count, defaultWeight, ikPass, mask);
        _layers.Add(layer);
        return layer;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        CheckNotFrozen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.");
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        // Index equals the position this entry is about to take; Animator uses it to read and
        // write the instance's values.
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _byName[name] = p;
        return this;
    }

    internal void CheckNotFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer be changed.");
    }

    /// <summary>Checks the whole controller once and freezes it; throws with a clear message on a content mistake.</summary>
    internal void Freeze()
    {
        // Content is static and tests run engines side by side, so two animators may bind it at once.
        lock (_parameters)
        {
            // A second caller waits for the lock, then finds IsFrozen set and skips the check. If
            // Check throws, IsFrozen stays false and the next bind checks again.
            if (!IsFrozen) Check();
        }
    }

    private void Check()
    {
        if (_layers.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no layers.");
        var clips = new List<AnimationClip>();
        var names = new List<string>();
        foreach (var layer in _layers)
        {
            layer.Collect();
            var entry = layer.StateMachine.ResolveEntry();
            // A layer without states may lack an entry state; one with states may not.
            if (layer.AllStates.Count > 0 && entry is null)
                throw new InvalidOperationException($"Controller '{Name}', layer '{layer.Name}': no entry state.");
            if (entry is not null && entry.Layer != layer)
                throw new InvalidOperationException($"Controller '{Name}', layer '{layer.Name}': the entry state '{entry.PathName}' belongs to another layer.");
            // These transitions have no source state, so null is passed; it only changes the
            // wording of errors.
            foreach (var t in layer.StateMachine.AllAnyStateTransitions()) Resolve(layer, null, t);
            foreach (var s in layer.AllStates)
            {
                foreach (var t in s.Transitions) Resolve(layer, s, t);
                // A state without a motion is valid and has no clips or blend parameters to check.
                if (s.Motion is null) continue;
                s.Motion.CollectClips(clips);
                // The list is reused, so it is emptied to keep one state's parameters out of the
                // next state's error message. The clips list is not emptied, as it accumulates
                // over all layers.
                names.Clear();
                s.Motion.CollectParameters(names);
                foreach (var n in names)
                {
                    var p = FindParameter(n);
                    if (p is null || p.Type != AnimatorParameterType.Float)
                        throw new InvalidOperationException($"Controller '{Name}', state '{s.PathName}': blend parameter '{n}' must be a float parameter.");
                }
            }
        }
        // Published only after every layer has passed, so a failed check leaves no clip list and
        // the controller still editable.
        _clips = clips;
        IsFrozen = true;
    }


    private void Resolve(AnimatorControllerLayer layer, AnimatorState? from, AnimatorTransition t)
    {
        string where = $"Controller '{Name}', transition {(from is null ? "from any state" : $"from '{from.PathName}'")} to '{t.Destination.PathName}'";
        if (t.Destination.Layer != layer) throw new InvalidOperationException($"{where}: the destination belongs to another layer.");
        // With neither an exit time nor a condition, nothing would determine when the transition
        // fires.
        if (!t.HasExitTime && t.Conditions.Count == 0) throw new InvalidOperationException($"{where}: needs an exit time or a condition.");
        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter) ?? throw new InvalidOperationException($"{where}: unknown parameter '{c.Parameter}'.");
            // The last arm covers Equals and NotEqual, which accept only Int: testing a Float
            // parameter for equality is rejected, while Greater and Less take both.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!ok) throw new InvalidOperationException($"{where}: condition {c.Mode} does not fit the {p.Type} parameter '{p.Name}'.");
            // Written into the condition itself; repeating the check after a failure simply
            // overwrites it.
            c.ParameterIndex = p.Index;
            c.IsTrigger = p.Type == AnimatorParameterType.Trigger;
        }
    }

    public override string ToString() => Name;
}
