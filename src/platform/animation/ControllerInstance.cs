using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// One controller bound to one animator: parameter values, the state machine of every layer, and the
/// bindings of the controller's clips to the animator's transforms ("slots"). Built once per pair and
/// kept, so swapping controllers back and forth costs nothing after the first time.
/// Per frame: advance each layer, sample its motions into per-slot accumulators, blend the layers over
/// the rest pose, and add up the root motion of the base layer. Nothing here allocates per frame.
/// </summary>
internal sealed class ControllerInstance
{
    /// <summary>
    /// Limits how far back QueueEvents looks when one step of a looping state covers many passes.
    /// </summary>
    private const int MaxEventPasses = 8;

    private readonly Animator _animator;
    /// <summary>
    /// For each clip, the slot of each curve in curve order, or -1 where no transform was found.
    /// The same number indexes the rotation arrays or the vector arrays, depending on the curve's
    /// property.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> _clipSlots = new();

    // Rotation slots and vector (position, scale) slots, each with rest, pose and one layer's accumulators.
    private readonly Transform[] _rotT;
    private readonly Quaternion[] _rotRest, _rotPose, _rotAcc;
    /// <summary>
    /// Coverage: the sum of the weights added to a slot in the layer being evaluated. Below 1, the
    /// layer keys the slot only in part and the pose beneath shows through.
    /// </summary>
    private readonly float[] _rotCov;
    private readonly Transform[] _vecT;
    private readonly bool[] _vecIsScale;
    private readonly Vector3[] _vecRest, _vecPose, _vecAcc;
    private readonly float[] _vecCov;
    private readonly bool[][] _rotAllowed, _vecAllowed;

    // Each layer's last result (value and coverage per slot), and its copy frozen when a blend is interrupted.
    private readonly Quaternion[][] _layerRot, _frozenRot;
    private readonly Vector3[][] _layerVec, _frozenVec;
    private readonly float[][] _layerRotCov, _frozenRotCov, _layerVecCov, _frozenVecCov;

    /// <summary>
    /// Speed of each damped parameter, kept between calls to Damp and indexed like Values.
    /// </summary>
    private readonly float[] _velocities;
    /// <summary>
    /// Gate for AddClipPose. Evaluate switches it off for a while to sample a state for its root
    /// motion alone.
    /// </summary>
    private bool _samplePose;
    private Vector3 _rootDelta;
    private float _rootYaw;

    public ControllerInstance(Animator animator, AnimatorController controller, HumanoidDescription? humanoid)
    {
        // All array lengths and slot numbers below are taken once from the controller's
        // parameters, layers, clips and curves, so Freeze runs before any of them is read.
        controller.Freeze();
        _animator = animator;
        Controller = controller;
        Values = new float[controller.Parameters.Count];
        _velocities = new float[Values.Length];
        Layers = new LayerState[controller.Layers.Count];
        LayerWeights = new float[Layers.Length];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = new LayerState { Definition = controller.Layers[i] };

        var rotIndex = new Dictionary<Transform, int>();
        var vecIndex = new Dictionary<(Transform, bool), int>();
        var rotT = new List<Transform>();
        var rotBone = new List<HumanBone>();
        var vecT = new List<Transform>();
        var vecScale = new List<bool>();
        var vecBone = new List<HumanBone>();

        int Rot(Transform t, HumanBone bone)
        {
            // A transform has a single rotation slot, and the first caller's bone role stays with
            // it. Humanoid bones are registered before the clips, so a curve that reaches the same
            // transform by path lands in the slot with the role, and layer masks still apply to
            // it.
            if (rotIndex.TryGetValue(t, out int i)) return i;
            rotIndex[t] = i = rotT.Count;
            rotT.Add(t);
            rotBone.Add(bone);
            return i;
        }

        int Vec(Transform t, bool scale, HumanBone bone)
        {
            // The flag is part of the key because a transform can have both a position slot and a
            // scale slot.
            if (vecIndex.TryGetValue((t, scale), out int i)) return i;
            vecIndex[(t, scale)] = i = vecT.Count;
            vecT.Add(t);
            vecScale.Add(scale);
            vecBone.Add(bone);
            return i;
        }

        // Every humanoid bone is a slot even when no clip keys it, so that the IK of the last frame is
        // always overwritten by the new pose instead of piling up.
        if (humanoid is not null)
        {
            for (int b = 0; b < HumanoidDescription.BoneCount; b++)
            {
                var t = humanoid[(HumanBone)b];
                if (t is not null) Rot(t, (HumanBone)b);
            }
            var hips = humanoid[HumanBone.Hips];
            if (hips is not null) Vec(hips, false, HumanBone.Hips);
        }

        foreach (var clip in controller.Clips)
        {
            var slots = new int[clip.Curves.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                var curve = clip.Curves[i];
                var t = Resolve(curve, humanoid);
                // An unresolved curve keeps its place as -1, so that slots and curves stay aligned
                // by index.
                if (t is null) { slots[i] = -1; continue; }
                slots[i] = curve.Property == CurveProperty.LocalRotation
                    ? Rot(t, curve.Bone)
                    : Vec(t, curve.Property == CurveProperty.LocalScale, curve.Bone);
            }
            _clipSlots[clip] = slots;
        }

        _rotT = rotT.ToArray();
        _rotRest = new Quaternion[_rotT.Length];
        // Rest values are read once and kept. Evaluate starts each sampled pose from them, so a
        // slot that no layer covers returns to rest.
        for (int i = 0; i < _rotT.Length; i++) _rotRest[i] = animator.RestRotation(_rotT[i]);
        _rotPose = new Quaternion[_rotT.Length];
        _rotAcc = new Quaternion[_rotT.Length];
        _rotCov = new float[_rotT.Length];
        _vecT = vecT.ToArray();
        _vecIsScale = vecScale.ToArray();
        _vecRest = new Vector3[_vecT.Length];
        for (int i = 0; i < _vecT.Length; i++) _vecRest[i] = _vecIsScale[i] ? animator.RestScale(_vecT[i]) : animator.RestPosition(_vecT[i]);
        _vecPose = new Vector3[_vecT.Length];
        _vecAcc = new Vector3[_vecT.Length];
        _vecCov = new float[_vecT.Length];

        _layerRot = Jagged<Quaternion>(Layers.Length, _rotT.Length);
        _frozenRot = Jagged<Quaternion>(Layers.Length, _rotT.Length);
        _layerVec = Jagged<Vector3>(Layers.Length, _vecT.Length);
        _frozenVec = Jagged<Vector3>(Layers.Length, _vecT.Length);
        _layerRotCov = Jagged<float>(Layers.Length, _rotT.Length);
        _frozenRotCov = Jagged<float>(Layers.Length, _rotT.Length);
        _layerVecCov = Jagged<float>(Layers.Length, _vecT.Length);
        _frozenVecCov = Jagged<float>(Layers.Length, _vecT.Length);
        for (int l = 0; l < Layers.Length; l++) Layers[l].Index = l;

        _rotAllowed = new bool[Layers.Length][];
        _vecAllowed = new bool[Layers.Length][];
        for (int l = 0; l < Layers.Length; l++)
        {
            var mask = controller.Layers[l].Mask;
            _rotAllowed[l] = Allowed(rotBone, mask);
            _vecAllowed[l] = Allowed(vecBone, mask);
        }
        Reset();
    }

    public AnimatorController Controller { get; }
    public float[] Values { get; }
    public LayerState[] Layers { get; }
    public float[] LayerWeights { get; }

    /// <summary>True while the base layer is sampled; only it moves the root.</summary>
    public bool SamplingRoot { get; private set; }

    public Vector3 RootDelta => _rootDelta;
    public float RootYaw => _rootYaw;

    /// <summary>Parameters to their defaults, every layer at its entry state and default weight.</summary>
    public void Reset()
    {
        var ps = Controller.Parameters;
        for (int i = 0; i < Values.Length; i++) { Values[i] = ps[i].DefaultValue; _velocities[i] = 0; }
        for (int i = 0; i < Layers.Length; i++)
        {
            var def = Layers[i].Definition;
            // The base layer starts at full weight whatever its definition says, and Evaluate does
            // not consult its weight either.
            LayerWeights[i] = i == 0 ? 1f : def.DefaultWeight;
            Layers[i].Enter(def.StateMachine.ResolveEntry(), 0f);
        }
    }

    private static T[][] Jagged<T>(int rows, int columns)
    {
        var a = new T[rows][];
        for (int i = 0; i < rows; i++) a[i] = new T[columns];
        return a;
    }

    /// <summary>
    /// Turns a layer mask into one flag per slot. No mask allows everything; an empty mask blocks
    /// everything. With a mask, slots without a bone role are blocked, so curves bound by path to
    /// ordinary transforms do not play on that layer.
    /// </summary>
    private static bool[] Allowed(List<HumanBone> bones, IReadOnlyList<HumanBone>? mask)
    {
        var allowed = new bool[bones.Count];
        for (int i = 0; i < allowed.Length; i++)
        {
            if (mask is null) { allowed[i] = true; continue; }
            var b = bones[i];
            allowed[i] = false;
            if (b == HumanBone.None) continue;
            for (int m = 0; m < mask.Count; m++) if (mask[m] == b) { allowed[i] = true; break; }
        }
        return allowed;
    }

    /// <summary>
    /// Finds the transform a curve drives, or null. A curve with a bone role goes by the role only
    /// and its path is ignored. Otherwise an empty path is the animator's own transform, a leading
    /// slash starts from a scene object, an inner slash walks down step by step from the animator,
    /// and a bare name is searched among the descendants. FirstTime keeps a failing name from being
    /// logged for each curve that uses it.
    /// </summary>
    private Transform? Resolve(AnimationCurve curve, HumanoidDescription? humanoid)
    {
        if (curve.Bone != HumanBone.None)
        {
            var bone = humanoid?[curve.Bone];
            if (bone is null && _animator.FirstTime(Animator.WarnKind.Bone, curve.Bone.ToString())) _animator.Engine.Log.Warning($"Animator on '{_animator.Name}' has no humanoid bone {curve.Bone}; its curves are not played.");
            return bone;
        }
        var root = _animator.Transform;
        var path = curve.Path ?? "";
        if (path.Length == 0) return root;
        Transform? t = root;
        if (path[0] == '/')
        {
            // "/Name/Child": an object of the scene found by name, for scene-wide sequences such as cut-scenes.
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            // A path made only of slashes leaves no parts and resolves to null.
            t = parts.Length == 0 ? null : _animator.Engine.Find(parts[0])?.Transform;
            for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
        }
        else if (path.Contains('/'))
        {
            foreach (var part in path.Split('/'))
            {
                t = t?.Find(part);
                if (t is null) break;
            }
        }
        else t = root.FindDescendant(path);
        if (t is null && _animator.FirstTime(Animator.WarnKind.Path, path)) _animator.Engine.Log.Warning($"Animator on '{_animator.Name}' finds no transform '{path}'; its curves are not played.");
        return t;
    }

    // ----- parameters -----

    public float GetFloatValue(string name)
    {
        // An unknown name reads as 0 instead of failing.
        var p = Controller.FindParameter(name);
        return p is null ? 0f : Values[p.Index];
    }

    /// <summary>
    /// Moves a float toward a target as a critically damped spring, solved exactly over the delta, so the
    /// same seconds of calls reach the same value at any frame rate; it never overshoots from rest.
    /// </summary>
    public void Damp(int index, float target, float dampTime, float dt)
    {
        // Without a damp time the value jumps to the target, and the stored speed is cleared so
        // that a later damped call does not inherit it.
        if (dampTime <= 0f) { Values[index] = target; _velocities[index] = 0; return; }
        // Written as a negation so that a NaN delta is turned away along with zero and negative
        // ones.
        if (!(dt > 0f)) return;
        // Worked example: from 0 at rest toward 1, with dampTime 0.1 and dt 0.05, omega is 20, x
        // is -1, e is about 0.368 and temp is -1. The value becomes 1 + (-2 * 0.368), about 0.26,
        // and the speed about 7.4.
        float omega = 2f / dampTime;
        float x = Values[index] - target;
        float v = _velocities[index];
        float e = MathF.Exp(-omega * dt);
        float temp = (v + omega * x) * dt;
        _velocities[index] = (v - omega * temp) * e;
        Values[index] = target + (x + temp) * e;
    }

    public void SetValue(int index, float value)
    {
        Values[index] = value;
        // A value set directly has no momentum, so the next Damp starts from rest.
        _velocities[index] = 0;
    }

    // ----- the frame -----

    /// <summary>Advances every layer by <paramref name="dt"/> seconds of animator time and evaluates the pose and root motion.</summary>
    public void Update(float dt, bool samplePose, List<AnimationEvent> events)
    {
        // Layers advance in order and share Values, so a trigger consumed by a lower layer already
        // reads 0 for the layers above. Layers of weight 0 advance too and still queue their
        // events.
        for (int l = 0; l < Layers.Length; l++) Advance(Layers[l], dt, events);
        Evaluate(samplePose);
    }

    /// <summary>
    /// Seconds of one pass. A state without a motion counts as one second long, and the lower bound
    /// keeps the division in Advance away from zero.
    /// </summary>
    private float StateLength(AnimatorState s)
    {
        float len = s.Motion?.GetLength(this) ?? 1f;
        return len > 1e-4f ? len : 1e-4f;
    }

    private void Advance(LayerState layer, float dt, List<AnimationEvent> events)
    {
        var cur = layer.Current;
        if (cur is null) return;

        layer.CurrentPreviousTime = layer.CurrentTime;
        layer.CurrentTime += dt * cur.Speed / StateLength(cur);
        QueueEvents(cur, layer.CurrentPreviousTime, layer.CurrentTime, layer.CurrentJustEntered, events);
        layer.CurrentJustEntered = false;

        if (layer.Next is { } next)
        {
            layer.NextPreviousTime = layer.NextTime;
            layer.NextTime += dt * next.Speed / StateLength(next);
            QueueEvents(next, layer.NextPreviousTime, layer.NextTime, layer.NextJustEntered, events);
            layer.NextJustEntered = false;
            layer.Elapsed += dt;
            if (layer.Elapsed >= layer.Duration)
            {
                layer.Current = next;
                layer.CurrentTime = layer.NextTime;
                layer.CurrentPreviousTime = layer.NextPreviousTime;
                layer.Next = null;
                layer.Elapsed = layer.Duration = 0;
                layer.FrozenSource = false;
            }
        }

        if (layer.Next is not null && !layer.Interruptible) return;
        var t = FindTransition(layer);
        if (t is not null) Begin(layer, t);
    }

    private AnimatorTransition? FindTransition(LayerState layer)
    {
        var source = layer.Next ?? layer.Current!;
        float prev = layer.Next is null ? layer.CurrentPreviousTime : layer.NextPreviousTime;
        float now = layer.Next is null ? layer.CurrentTime : layer.NextTime;

        var any = layer.Definition.StateMachine.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == source && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t)) return t;
        }
        var own = source.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.ExitReached(prev, now, source.Loop)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    /// <summary>
    /// All conditions must hold. An empty list holds at once, which leaves the exit time as the
    /// only test for a state's own transition.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
            if (!cs[i].Holds(Values[cs[i].ParameterIndex])) return false;
        return true;
    }

    private void Begin(LayerState layer, AnimatorTransition t)
    {
        // The transition that fires consumes its triggers, and only it.
        var cs = t.Conditions;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].IsTrigger) Values[cs[i].ParameterIndex] = 0f;
        CrossFade(layer, t.Destination, t.Duration, t.Offset, t.CanBeInterrupted);
    }

    public void CrossFade(LayerState layer, AnimatorState destination, float duration, float offset, bool interruptible)
    {
        if (duration <= 0f)
        {
            layer.Enter(destination, offset);
            return;
        }
        if (layer.Next is not null)
        {
            // Interrupted: the state that was blending in becomes the current one (for snapshots and root
            // motion), and the pose blends out of where the layer stood, so nothing jumps.
            layer.Current = layer.Next;
            layer.CurrentTime = layer.NextTime;
            layer.CurrentPreviousTime = layer.NextPreviousTime;
            int l = layer.Index;
            Array.Copy(_layerRot[l], _frozenRot[l], _frozenRot[l].Length);
            Array.Copy(_layerRotCov[l], _frozenRotCov[l], _frozenRotCov[l].Length);
            Array.Copy(_layerVec[l], _frozenVec[l], _frozenVec[l].Length);
            Array.Copy(_layerVecCov[l], _frozenVecCov[l], _frozenVecCov[l].Length);
            layer.FrozenSource = true;
        }
        else layer.FrozenSource = false;
        layer.Next = destination;
        layer.NextTime = layer.NextPreviousTime = offset;
        layer.NextJustEntered = true;
        layer.Elapsed = 0;
        layer.Duration = duration;
        layer.Interruptible = interruptible;
    }

    private static void QueueEvents(AnimatorState s, float prev, float now, bool fresh, List<AnimationEvent> events)
    {
        var evs = s.Events;
        // A clock that ran backwards fires nothing. One that stood still fires only on a fresh
        // state, where an event exactly at the entry time is still due.
        if (evs.Count == 0 || now < prev || (now == prev && !fresh)) return;
        if (!s.Loop)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                float m = evs[i].NormalizedTime;
                // The span excludes its start and includes its end, so an event on the border of
                // two updates fires once. A fresh state includes the start as well.
                if ((fresh ? m >= prev : m > prev) && m <= now) events.Add(evs[i]);
            }
            return;
        }
        // One call per pass: a frame that jumps over the moment still fires it, and a frame that spans
        // several passes fires it once for each (up to a bound, for a runaway delta).
        float first = MathF.Floor(prev), last = MathF.Floor(now);
        // For a step from 0 to 20, first becomes 12 and the earlier passes are dropped without
        // firing.
        if (last - first > MaxEventPasses) first = last - MaxEventPasses;
        for (float k = first; k <= last; k++)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                float m = k + evs[i].NormalizedTime;
                if ((fresh ? m >= prev : m > prev) && m <= now) events.Add(evs[i]);
            }
        }
    }

    private void Evaluate(bool samplePose)
    {
        _samplePose = samplePose;
        _rootDelta = Vector3.Zero;
        _rootYaw = 0f;
        if (samplePose)
        {
            Array.Copy(_rotRest, _rotPose, _rotRest.Length);
            Array.Copy(_vecRest, _vecPose, _vecRest.Length);
        }

        for (int l = 0; l < Layers.Length; l++)
        {
            var layer = Layers[l];
            if (layer.Current is null) continue;
            float lw = l == 0 ? 1f : Math.Clamp(LayerWeights[l], 0f, 1f);
            if (lw <= 0f) continue;
            if (!samplePose && l > 0) break;

            if (samplePose)
            {
                Array.Clear(_rotAcc);
                Array.Clear(_rotCov);
                Array.Clear(_vecAcc);
                Array.Clear(_vecCov);
            }
            SamplingRoot = l == 0;
            float f = layer.BlendFactor;
            if (f < 1f)
            {
                if (layer.FrozenSource)
                {
                    if (samplePose) AddFrozen(l, 1f - f);
                    _samplePose = false; // root motion only
                    layer.Current.Motion?.Sample(this, layer.CurrentPreviousTime, layer.CurrentTime, layer.Current.Loop, 1f - f);
                    _samplePose = samplePose;
                }
                else layer.Current.Motion?.Sample(this, layer.CurrentPreviousTime, layer.CurrentTime, layer.Current.Loop, 1f - f);
            }
            if (layer.Next is { } next && f > 0f) next.Motion?.Sample(this, layer.NextPreviousTime, layer.NextTime, next.Loop, f);
            SamplingRoot = false;
            if (!samplePose) continue;

            var rotAllowed = _rotAllowed[l];
            var layerRot = _layerRot[l];
            var layerRotCov = _layerRotCov[l];
            for (int s = 0; s < _rotPose.Length; s++)
            {
                float c = _rotCov[s];
                layerRotCov[s] = MathF.Min(c, 1f);
                if (c <= 0f) continue;
                var q = MeanRotation(_rotAcc[s], c, _rotRest[s]);
                layerRot[s] = q;
                if (!rotAllowed[s]) continue;
                float w = lw * MathF.Min(c, 1f);
                _rotPose[s] = w >= 0.9999f ? q : Quaternion.Lerp(_rotPose[s], q, w);
            }
            var vecAllowed = _vecAllowed[l];
            var layerVec = _layerVec[l];
            var layerVecCov = _layerVecCov[l];
            for (int s = 0; s < _vecPose.Length; s++)
            {
                float c = _vecCov[s];
                layerVecCov[s] = MathF.Min(c, 1f);
                if (c <= 0f) continue;
                var v = _vecAcc[s] / c;
                layerVec[s] = v;
                if (!vecAllowed[s]) continue;
                float w = lw * MathF.Min(c, 1f);
                _vecPose[s] = w >= 0.9999f ? v : Vector3.Lerp(_vecPose[s], v, w);
            }
        }
    }

    /// <summary>
    /// The weighted mean of rotations summed with total weight <paramref name="weight"/>. The sum is scaled back
    /// by the weight before it is normalised: a slot only a nearly silent clip animates (a blend weight of 1e-23
    /// as a damped parameter decays) sums to a quaternion so short that its squared length underflows to zero,
    /// and normalising that gives NaN. A sum that cancels out (rotations half a turn apart) gives the rest pose.
    /// </summary>
    internal static Quaternion MeanRotation(Quaternion sum, float weight, Quaternion rest)
    {
        var mean = sum * (1f / weight);
        float lengthSquared = mean.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared)) return rest;
        return mean * (1f / MathF.Sqrt(lengthSquared));
    }

    /// <summary>
    /// Adds one clip, sampled at u, to the current layer's accumulators. Weights from several clips
    /// simply add up; Evaluate normalizes them afterwards. Clips that were not bound in the
    /// constructor are ignored.
    /// </summary>
    internal void AddClipPose(AnimationClip clip, float u, float weight)
    {
        if (!_samplePose || !_clipSlots.TryGetValue(clip, out var slots)) return;
        var curves = clip.Curves;
        for (int i = 0; i < slots.Length; i++)
        {
            int s = slots[i];
            if (s < 0) continue;
            var curve = curves[i];
            if (curve.Property == CurveProperty.LocalRotation)
            {
                var q = curve.SampleRotation(u);
                var rest = _rotRest[s];
                // The keyed rotation is applied within the rest frame; for vectors the rest value
                // is added instead.
                if (curve.RelativeToRest) q = rest * q;
                // q and -q are the same rotation, but opposite signs would cancel in a weighted
                // sum. Bringing each one to the side of the rest rotation lets them be added.
                if (Quaternion.Dot(q, rest) < 0f) q = -q;
                _rotAcc[s] += q * weight;
                _rotCov[s] += weight;
            }
            else
            {
                var v = curve.SampleVector(u);
                if (curve.RelativeToRest) v += _vecRest[s];
                _vecAcc[s] += v * weight;
                _vecCov[s] += weight;
            }
        }
    }

    /// <summary>
    /// Adds the pose kept at the interruption as if it were one more motion. Its coverage is scaled
    /// too: a slot covered 0.6 at weight 0.5 adds 0.3, so partly keyed slots stay partial.
    /// </summary>
    private void AddFrozen(int layer, float weight)
    {
        var rot = _frozenRot[layer];
        var rotCov = _frozenRotCov[layer];
        for (int s = 0; s < rot.Length; s++)
        {
            float w = rotCov[s] * weight;
            if (w <= 0f) continue;
            var q = rot[s];
            if (Quaternion.Dot(q, _rotRest[s]) < 0f) q = -q;
            _rotAcc[s] += q * w;
            _rotCov[s] += w;
        }
        var vec = _frozenVec[layer];
        var vecCov = _frozenVecCov[layer];
        for (int s = 0; s < vec.Length; s++)
        {
            float w = vecCov[s] * weight;
            if (w <= 0f) continue;
            _vecAcc[s] += vec[s] * w;
            _vecCov[s] += w;
        }
    }

    /// <summary>
    /// Adds the values as they come, so the caller must have applied the blend weight already.
    /// SamplingRoot is not checked here; it is exposed for the caller to test.
    /// </summary>
    internal void AddRootMotion(Vector3 delta, float yawDegrees)
    {
        _rootDelta += delta;
        _rootYaw += yawDegrees;
    }

    /// <summary>Writes the evaluated pose to the bound transforms.</summary>
    public void WritePose()
    {
        for (int s = 0; s < _rotT.Length; s++)
        {
            var t = _rotT[s];
            // Slots are fixed at construction, so a transform destroyed since then is skipped
            // while its slot stays in place.
            if (!t.IsDestroyed) t.LocalRotation = _rotPose[s];
        }
        for (int s = 0; s < _vecT.Length; s++)
        {
            var t = _vecT[s];
            if (t.IsDestroyed) continue;
            if (_vecIsScale[s]) t.LocalScale = _vecPose[s];
            else t.LocalPosition = _vecPose[s];
        }
    }
}
