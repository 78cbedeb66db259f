using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The story box's appear animation, together with its animator's pop: while the box's animator runs, the
/// rectangle grows back to its full size from wherever it was left (the cut-scene sets it to nothing when it
/// hides the box, so each line's box opens from nothing). Real time, so a slowed game still shows it.
/// </summary>
public sealed class DialogBoxAppear : Behaviour
{
    /// <summary>The box's size when open, in reference pixels.</summary>
    public Vector2 fullSize;

    /// <summary>Seconds to open.</summary>
    public float openTime = 0.35f;

    private RectTransform? _rect;
    private Animator? _animator;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_rect is null || _animator is not { Enabled: true }) return;
        var size = _rect.SizeDelta;
        if (size == fullSize) return;
        float step = Time.UnscaledDeltaTime / MathF.Max(openTime, 1e-3f);
        _rect.SizeDelta = new Vector2(Interp.MoveTowards(size.X, fullSize.X, fullSize.X * step), Interp.MoveTowards(size.Y, fullSize.Y, fullSize.Y * step));
    }
}
