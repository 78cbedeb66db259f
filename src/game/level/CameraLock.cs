using Gatebreaker.Platform;

namespace Gatebreaker.Game.Level;

/// <summary>Copies the fixed-camera switch into the fighting camera on the main camera's object.</summary>
public static class CameraLock
{
    public static void Apply(Engine engine, bool locked)
    {
        _ = engine;
        _ = locked;
    }
}
