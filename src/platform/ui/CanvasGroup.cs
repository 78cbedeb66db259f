namespace Gatebreaker.Platform.UI;

/// <summary>
/// Fades an object's widgets and all beneath it together: <see cref="Alpha"/> multiplies their opacity (at 0 nothing
/// of it is drawn), and without <see cref="BlocksPointer"/> none of them catches the pointer, so a press goes to what
/// lies beneath. It leaves the objects' active flags alone: it is a layer over whatever shows or hides them.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (not drawn) to 1 (as the widgets are).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool BlocksPointer { get; set; } = true;
}
