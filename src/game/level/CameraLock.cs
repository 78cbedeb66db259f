using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Level;

/// <summary>Copies the fixed-camera switch into the fighting camera on the main camera's object.</summary>
public static class CameraLock
{
    public static void Apply(Engine engine, bool locked)
    {
        var cam = engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<ThirdPersonCamera>();
        if (cam is not null) cam.lockCamera = locked;
    }
}
