using System.Globalization;
using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// An axis-aligned rectangle: a corner (<see cref="X"/>, <see cref="Y"/>) and a size. Which way y runs is the
/// user's: widget rectangles on a canvas have y up from the bottom of the window, immediate-GUI rectangles
/// have y down from the top, camera viewports are fractions of the window with y up.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside when min ≤ p &lt; max on both axes, so two rectangles that share an edge never both hold a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
