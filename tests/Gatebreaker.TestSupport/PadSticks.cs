using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Tests.Support;

/// <summary>What a player does with the left stick to walk somewhere, seen from the camera.</summary>
public static class PadSticks
{
    /// <summary>The full deflection that walks along the world direction <paramref name="world"/>, seen from <paramref name="camera"/>.</summary>
    public static Vector2 Toward(Transform camera, Vector3 world)
    {
        var fwd = camera.Forward;
        fwd.Y = 0;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var d = Vector3.Normalize(world);
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, fwd));
    }
}
