using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Campaign;

/// <summary>
/// Lets a fighter, who otherwise walks on the height it came on, take low steps and come down from ledges: after
/// each frame it looks down under its feet and a little ahead along its motion, steps up onto solid ground no
/// higher than <see cref="stepHeight"/> above it, and sinks toward lower ground at <see cref="fallSpeed"/>. Walls
/// and anything taller stay walls.
/// </summary>
public sealed class GroundFollower : Behaviour
{
    /// <summary>The highest step taken in one stride, metres.</summary>
    public float stepHeight = 0.46f;

    /// <summary>How far ahead of its centre the fighter feels for a step, metres.</summary>
    public float probeAhead = 0.5f;

    /// <summary>How fast it comes down from a ledge, metres per second.</summary>
    public float fallSpeed = 7f;

    /// <summary>How far down it looks for ground, metres.</summary>
    public float reach = 12f;

    /// <summary>The layers the level's floors are on.</summary>
    public int groundLayers = LayerMask.Of(0);

    private FighterMotor? _motor;

    protected override void Start() => _motor = GetComponent<FighterMotor>();

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        float ground = float.NegativeInfinity;
        if (Probe(p, out float under)) ground = under;
        var v = _motor?.Velocity ?? Vector3.Zero;
        v.Y = 0;
        if (v.LengthSquared() > 0.01f && Probe(p + Vector3.Normalize(v) * probeAhead, out float ahead) && ahead > ground) ground = ahead;
        if (float.IsNegativeInfinity(ground)) return;
        float y = p.Y;
        if (ground > y + 0.01f) y = ground;
        else if (ground < y - 0.01f) y = MathF.Max(ground, y - fallSpeed * Time.DeltaTime);
        else return;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    private bool Probe(Vector3 at, out float height)
    {
        var origin = new Vector3(at.X, at.Y + stepHeight, at.Z);
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, stepHeight + reach, groundLayers))
        {
            height = hit.Point.Y;
            return true;
        }
        height = 0;
        return false;
    }
}
