using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// On an object that moves in physics steps (a body the physics world carries, or one a physics-step callback moves):
/// its <see cref="visual"/> part is drawn where the object was a <see cref="GameTime.StepFraction"/> of the way
/// between its last two steps, so it moves as evenly as the frames come instead of in strides of a step. Only the
/// drawing moves (<see cref="StepSmoothing"/>): the object, its colliders and everything simulated stay where the
/// steps put them. What moves the object between steps (an every-frame turn, a kinematic walk) is drawn as it is.
/// A step or a move that goes farther than <see cref="jumpDistance"/> is a jump (a respawn, a placement), drawn at
/// once; <see cref="ResetHistory"/> says so for a shorter one.
/// </summary>
public sealed class InterpolatedPose : Behaviour, IDrawnPose
{
    /// <summary>The part that is drawn elsewhere (the model or skeleton root under the body); null draws the object itself.</summary>
    public Transform? visual;
    /// <summary>A step, or a move between steps, farther than this is a jump and is not drawn part-way, metres.</summary>
    public float jumpDistance = 1f;
    /// <summary>Also draws a step's turn part-way (a tumbling body); a body turned only between steps has none to draw.</summary>
    public bool interpolateRotation = true;

    private Vector3 _startPosition, _endPosition, _move;
    private Quaternion _startRotation = Quaternion.Identity, _turn = Quaternion.Identity;
    private bool _inStep, _hasStep;
    private StepSmoothing? _system;

    protected internal override void Awake() => _system = Engine.GetSystem<StepSmoothing>();

    protected internal override void OnEnable()
    {
        ResetHistory();
        _system!.Add(this);
    }

    protected internal override void OnDisable() => _system?.Remove(this);

    /// <summary>Forgets the last step, so the object is drawn where it is until the next one (after a teleport).</summary>
    public void ResetHistory()
    {
        _move = Vector3.Zero;
        _turn = Quaternion.Identity;
        _hasStep = _inStep = false;
    }

    internal void StepStarted()
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _inStep = true;
    }

    internal void StepEnded()
    {
        if (!_inStep) return;
        _inStep = false;
        var position = Transform.Position;
        _move = position - _startPosition;
        _turn = interpolateRotation ? Quaternion.Normalize(Transform.Rotation * Quaternion.Inverse(_startRotation)) : Quaternion.Identity;
        if (_move.LengthSquared() > jumpDistance * jumpDistance) { _move = Vector3.Zero; _turn = Quaternion.Identity; }
        _endPosition = position;
        _hasStep = true;
    }

    /// <summary>Whether the last step is still the object's latest motion: not a jump since, and drawing is on.</summary>
    private bool Smoothing => _hasStep && IsLive && (Transform.Position - _endPosition).LengthSquared() <= jumpDistance * jumpDistance;

    /// <summary>The part of the last step not yet drawn: from 1 (a step just ran) down to 0 (the next is due).</summary>
    private float Behind => 1f - Time.StepFraction;

    /// <summary>Where the object is drawn, less where it is (world space, metres): behind it along its last step.</summary>
    public Vector3 DrawnOffset => Smoothing ? -Behind * _move : Vector3.Zero;

    /// <summary>Where the object is drawn (world space).</summary>
    public Vector3 DrawnPosition => Transform.Position + DrawnOffset;

    /// <summary>The turn the drawing lags the object by (world space): the untaken part of the last step's turn.</summary>
    public Quaternion DrawnTurn => Smoothing && _turn != Quaternion.Identity
        ? Quaternion.Slerp(Quaternion.Identity, Quaternion.Inverse(_turn), Behind)
        : Quaternion.Identity;

    /// <summary>
    /// Where a point the object carries (on its body or its model, world space, as simulated) is drawn: moved and
    /// turned with the drawing. What is placed by what the picture shows (sparks off a blow, a marker over the
    /// head) goes there, not where the steps left the body.
    /// </summary>
    public Vector3 DrawnPoint(Vector3 point)
    {
        if (!Smoothing) return point;
        var origin = Transform.Position;
        return origin + DrawnOffset + Vector3.Transform(point - origin, DrawnTurn);
    }

    bool IDrawnPose.TryGetDrawnPose(out Transform target, out Vector3 position, out Quaternion rotation)
    {
        target = visual is { IsDestroyed: false } v ? v : Transform;
        position = default;
        rotation = default;
        if (!Smoothing) return false;
        var offset = DrawnOffset;
        var turn = DrawnTurn;
        if (offset == Vector3.Zero && turn == Quaternion.Identity) return false;
        var origin = Transform.Position;
        position = origin + offset + Vector3.Transform(target.Position - origin, turn);
        rotation = Quaternion.Normalize(turn * target.Rotation);
        return true;
    }
}
