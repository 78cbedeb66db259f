using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

/// <summary>An engine with a headless host and a window of the given size, for widget tests.</summary>
internal sealed class UiFixture(int width = 1920, int height = 1080)
    : EngineFixture(new EngineOptions { ScreenWidth = width, ScreenHeight = height })
{

    /// <summary>Moves the pointer, presses for one frame, then releases over <paramref name="releaseAt"/> (or the same place).</summary>
    public void PressAndRelease(Vector2 pressAt, Vector2? releaseAt = null)
    {
        Input.PointerTo(pressAt).Hold(MouseButton.Left);
        Host.Step();
        Input.PointerTo(releaseAt ?? pressAt).Release(MouseButton.Left);
        Host.Step();
    }
}
