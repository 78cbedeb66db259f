/*
 * Blends any number of named clips onto this object and its descendants by weight. Binding
 * resolves each curve to a slot, one pair of transform and property shared by the clips that drive
 * it. Play, CrossFade and Stop only change the states' flags, times and weights; transforms move
 * in Step, which advances those, lets Accumulate sum weighted samples per slot, then has Write
 * average and apply them. Clips added before Awake are bound there, later ones as they are added.
 */
using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// The simple animation component: clips by name, play one, or cross-fade to one. No state machine and
/// no parameters; the clips pose this object and its children by path. Played in the animation phase.
/// </summary>
public sealed class LegacyAnimation : Component
{
    private readonly List<LegacyAnimationState> _states = new();
    /// <summary>
    /// These four lists run in parallel: index k describes one target. Entries are only appended,
    /// so the indices stored in a state's Slots stay valid as more clips are bound.
    /// </summary>
    private readonly List<Transform> _slotT = new();
    private readonly List<CurveProperty> _slotProp = new();
    private readonly List<Quaternion> _slotRestRot = new();
    private readonly List<Vector3> _slotRestVec = new();
    /// <summary>
    /// Weighted sum per slot, a quaternion in XYZW or a vector in XYZ; _cov holds the sum of the
    /// weights that went into it.
    /// </summary>
    private Vector4[] _acc = [];
    private float[] _cov = [];
    private bool _awoken;

    /// <summary>The clip played on creation when <see cref="PlayAutomatically"/> is set; it is added to the clips.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<LegacyAnimationState> States => _states;

    public LegacyAnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>
    /// A clip that is fading out still counts as playing until its weight reaches 0; an unknown
    /// name gives false.
    /// </summary>
    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Adds a clip under its own name or another.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (this[name] is not null) throw new ArgumentException($"'{Name}' already has a clip '{name}'.");
        var s = new LegacyAnimationState(name, clip);
        _states.Add(s);
        if (_awoken) BindClip(s);
    }

    /// <summary>Plays the clip at full weight at once, stopping the others. Returns false for an unknown name.</summary>
    public bool Play(string? name = null)
    {
        // Without a name, Clip is looked up under its own name, so a Clip added only under another
        // name is not found.
        var s = name is null ? (Clip is null ? null : this[Clip.Name]) : this[name];
        if (s is null) { Warn(name ?? "(default)"); return false; }
        foreach (var o in _states)
        {
            if (o == s) continue;
            o.Enabled = false;
            o.Weight = o.TargetWeight = 0f;
        }
        // A clip already playing keeps its time and merely jumps to full weight; only a stopped
        // one starts from 0.
        if (!s.Enabled) s.Time = 0f;
        s.Enabled = true;
        s.Weight = s.TargetWeight = 1f;
        s.FadeRate = 0f;
        return true;
    }

    /// <summary>Fades the clip in and every other one out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = this[name];
        if (s is null) { Warn(name); return false; }
        // Weight change per second: a fade of 0.25 s gives 4.
        float rate = fadeLength > 0f ? 1f / fadeLength : float.PositiveInfinity;
        foreach (var o in _states)
        {
            o.TargetWeight = o == s ? 1f : 0f;
            o.FadeRate = rate;
        }
        // A clip still fading out keeps its time and weight, so fading it back in does not jump.
        if (!s.Enabled) { s.Time = 0f; s.Weight = 0f; s.Enabled = true; }
        // Play sets the weights outright, so Step never multiplies an infinite rate by a zero dt,
        // which would give NaN.
        if (float.IsPositiveInfinity(rate)) Play(name);
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Weight = s.TargetWeight = 0f; }
    }

    protected internal override void Awake()
    {
        _awoken = true;
        if (Clip is not null && this[Clip.Name] is null) AddClip(Clip);
        foreach (var s in _states) BindClip(s);
        Engine.GetSystem<AnimatorSystem>().Add(this);
        if (PlayAutomatically && Clip is not null) Play(Clip.Name);
    }

    protected internal override void OnDestroy() => Engine.GetSystem<AnimatorSystem>().Remove(this);

    private void Warn(string name) => Engine.Log.Warning($"Animation on '{Name}' has no clip '{name}'.");

    private void BindClip(LegacyAnimationState s)
    {
        var humanoid = HumanoidDescription.FindByDefaultNames(Transform);
        var curves = s.Clip.Curves;
        s.Slots = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            // A bone curve goes through the bone map, an empty path means this object, a path with
            // '/' is walked child by child from here, and a bare name is searched for among the
            // descendants.
            Transform? t = c.Bone != HumanBone.None ? humanoid?[c.Bone]
                : string.IsNullOrEmpty(c.Path) ? Transform
                : c.Path.Contains('/') ? FindPath(c.Path) : Transform.FindDescendant(c.Path);
            // -1 marks a curve without a target, which Accumulate skips.
            if (t is null) { s.Slots[i] = -1; continue; }
            int slot = -1;
            for (int k = 0; k < _slotT.Count; k++)
                if (_slotT[k] == t && _slotProp[k] == c.Property) { slot = k; break; }
            if (slot < 0)
            {
                slot = _slotT.Count;
                _slotT.Add(t);
                _slotProp.Add(c.Property);
                // The rest value is taken once, when the slot is created. Later bindings leave it
                // alone, so a pose being played does not become the base for relative curves.
                _slotRestRot.Add(t.LocalRotation);
                _slotRestVec.Add(c.Property == CurveProperty.LocalScale ? t.LocalScale : t.LocalPosition);
            }
            s.Slots[i] = slot;
        }
        // Replacing the arrays loses nothing, since Step clears them before summing.
        _acc = new Vector4[_slotT.Count];
        _cov = new float[_slotT.Count];
    }

    private Transform? FindPath(string path)
    {
        Transform? t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    internal void Step(float dt)
    {
        if (!IsActiveAndEnabled || IsDestroyed) return;
        bool any = false;
        Array.Clear(_acc);
        Array.Clear(_cov);
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            // Moves linearly and stops at the target: at rate 4 and dt 0.1, a weight goes 0, 0.4,
            // 0.8, 1.
            if (s.Weight != s.TargetWeight)
            {
                float step = s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
            }
            // Both weights are tested because a clip beginning its fade may still be at 0 when dt
            // is 0.
            if (s.Weight <= 0f && s.TargetWeight <= 0f) { s.Enabled = false; continue; }
            s.Time += dt * s.Speed;
            float u;
            bool ended = false;
            // Subtracting the floor also wraps backward play: -0.25 becomes 0.75.
            if (s.Clip.Loop) u = s.NormalizedTime - MathF.Floor(s.NormalizedTime);
            else
            {
                if (s.Time >= s.Clip.Length) { s.Time = s.Clip.Length; ended = true; }
                u = Math.Clamp(s.NormalizedTime, 0f, 1f);
            }
            Accumulate(s, u);
            any = true;
            // Switched off only after sampling, so the final pose is still written; nothing resets
            // the transforms afterwards, so it holds.
            if (ended) s.Enabled = false;
        }
        if (any) Write();
    }

    private void Accumulate(LegacyAnimationState s, float u)
    {
        var curves = s.Clip.Curves;
        float w = s.Weight;
        for (int i = 0; i < s.Slots.Length; i++)
        {
            int k = s.Slots[i];
            if (k < 0) continue;
            var c = curves[i];
            if (c.Property == CurveProperty.LocalRotation)
            {
                var q = c.SampleRotation(u);
                var rest = _slotRestRot[k];
                if (c.RelativeToRest) q = rest * q;
                // q and -q are the same rotation, but opposite signs would cancel in the sum; each
                // sample is turned to the rest rotation's side first.
                if (Quaternion.Dot(q, rest) < 0) q = -q;
                _acc[k] += new Vector4(q.X, q.Y, q.Z, q.W) * w;
            }
            else
            {
                var v = c.SampleVector(u);
                if (c.RelativeToRest) v += _slotRestVec[k];
                _acc[k] += new Vector4(v, 0f) * w;
            }
            _cov[k] += w;
        }
    }

    private void Write()
    {
        // What the clips do not fully cover keeps part of the pose it had: that is the cross-fade.
        for (int k = 0; k < _slotT.Count; k++)
        {
            float c = _cov[k];
            // An uncovered slot keeps its current value, and the division below never sees 0.
            if (c <= 0f) continue;
            var t = _slotT[k];
            if (t.IsDestroyed) continue;
            var a = _acc[k] / c;
            // Coverage below 1 moves the target only part of the way: a lone clip at weight 0.4
            // goes 40% from the current value towards its sample. Weights summing above 1 are just
            // averaged.
            float f = MathF.Min(c, 1f);
            if (_slotProp[k] == CurveProperty.LocalRotation)
            {
                // A weighted mean of unit quaternions is generally shorter than 1, so it is
                // normalized before use.
                var q = Quaternion.Normalize(new Quaternion(a.X, a.Y, a.Z, a.W));
                t.LocalRotation = f >= 0.9999f ? q : Quaternion.Lerp(t.LocalRotation, q, f);
            }
            else
            {
                var v = new Vector3(a.X, a.Y, a.Z);
                if (_slotProp[k] == CurveProperty.LocalScale) t.LocalScale = f >= 0.9999f ? v : Vector3.Lerp(t.LocalScale, v, f);
                else t.LocalPosition = f >= 0.9999f ? v : Vector3.Lerp(t.LocalPosition, v, f);
            }
        }
    }
}
