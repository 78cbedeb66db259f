using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// One figure's level of detail (a fighter: its skinned body and the pieces on its bones), so that every piece
/// switches in the same frame. Beyond <see cref="CoarseDistance"/> from the view the renderers that name this
/// group (<see cref="Renderer.Detail"/>) draw their coarse meshes; they come back to full detail only nearer than
/// <see cref="CoarseDistance"/> − <see cref="Band"/>, so a figure standing at the threshold does not flicker
/// between the two. Distances are in the figure's own scale (a model twice the size switches twice as far).
/// The choice is made once per engine frame, for the first view that asks (the main camera's), and costs nothing
/// else; views that must show full detail (portraits) do not ask.
/// </summary>
public sealed class DetailGroup : Component
{
    /// <summary>Distance from the eye (m, at scale 1) beyond which the figure goes coarse.</summary>
    public float CoarseDistance { get; set; } = 16f;

    /// <summary>How much nearer (m) it must come before it goes back to full detail.</summary>
    public float Band { get; set; } = 2f;

    /// <summary>The choice of the current frame (or the last one made).</summary>
    public bool IsCoarse { get; private set; }

    private int _frame = -1;

    /// <summary>Whether the figure is coarse this frame, seen from <paramref name="eye"/> if nothing has asked yet this frame.</summary>
    public bool CoarseFor(Vector3 eye)
    {
        int frame = Engine.Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            float scale = MathF.Max(Transform.LossyScale.Y, 1e-3f);
            IsCoarse = Choose(IsCoarse, Vector3.Distance(eye, Transform.Position) / scale, CoarseDistance, Band);
        }
        return IsCoarse;
    }

    /// <summary>The next level from the current one at a distance: coarse beyond the threshold, full again inside the band below it.</summary>
    public static bool Choose(bool wasCoarse, float distance, float coarseDistance, float band)
        => wasCoarse ? distance > coarseDistance - band : distance > coarseDistance;
}
