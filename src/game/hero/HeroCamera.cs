using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Hero;

/// <summary>Camera modes of the hero's rig.</summary>
public enum CameraState { FirstPerson = 0, ThirdPerson = 1, Orbit = 2 }

/// <summary>
/// The hero's camera rig, on the hero's own object: after every frame it places <see cref="cam"/> at the head
/// (first person), trailing behind the hero's heading with wheel zoom (third person) or circling under the mouse
/// (orbit). Keys 1, 2 and 3 pick first person, orbit and third person. A line test keeps walls out from between
/// hero and camera; standing still switches to orbit by itself and stops the hero turning with the mouse.
/// The camera is drawn shifted with the hero as drawn between physics steps (<see cref="InterpolatedPose"/>), so the
/// hero keeps still in the picture; its own pose, which the motor steers by, follows the simulated hero.
/// </summary>
public sealed class HeroCamera : Behaviour, IDrawnPose
{
    /// <summary>This frame's camera input.</summary>
    public sealed class CamInput
    {
        public float mX, mY, mSW;
        public bool doFPS, do3rdP, doOrbit, doLShift;
    }

    public int collisionLayers = LayerMask.AllLayers;
    public float heroHeight = 2f;          // units above the hero's origin
    public float heroDistance = 5f;
    public float minDistance = 2f;
    public float maxDistance = 10f;
    public int zoomRate = 200;
    public float zoomDampening = 5f;       // per second
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public bool invertMouseY;
    public float rotationDampening = 3f;   // per second
    public float offsetFromWall = 0.1f;
    public float fpsCamDist = -0.15f;
    public bool useIdleOrbit = true;
    public CameraState camState = CameraState.ThirdPerson;
    public Transform? cam;
    public Transform hero = null!;
    public Transform? headBone;
    public int minAngleY = -50;            // degrees; negative looks up
    public int maxAngleY = 60;
    public float xAngl;
    public float yAngl;
    public float curDist = 5f;
    public float desDist = 5f;
    public float finalDist = 5f;
    public HeroCtrl? hCtrl;
    public CamInput camInput = new();

    private Camera? _camera;
    private InterpolatedPose? _heroPose;
    private int _placedVersion = -1;

    protected override void OnEnable()
    {
        _placedVersion = -1;
        Engine.GetSystem<StepSmoothing>().Add(this);
    }

    protected override void OnDisable() => Engine.GetSystem<StepSmoothing>().Remove(this);

    /// <summary>Where the camera is drawn: as placed this frame, moved with the hero's drawn offset; as it is when something else moved it since.</summary>
    bool IDrawnPose.TryGetDrawnPose(out Transform target, out Vector3 position, out Quaternion rotation)
    {
        target = cam ?? Transform;
        position = default;
        rotation = default;
        if (cam is null || cam.IsDestroyed || cam.Version != _placedVersion) return false;
        _heroPose ??= GetComponent<InterpolatedPose>();
        var offset = _heroPose?.DrawnOffset ?? Vector3.Zero;
        if (offset == Vector3.Zero) return false;
        position = cam.Position + offset;
        rotation = cam.Rotation;
        return true;
    }

    protected override void Start()
    {
        hero = Transform;
        hCtrl = GetComponent<HeroCtrl>();
        if (cam is not null)
        {
            var e = cam.EulerAngles;
            xAngl = e.Y;
            yAngl = e.X;
            _camera = cam.GameObject.GetComponent<Camera>();
        }
        curDist = desDist = finalDist = heroDistance;
        Input.CursorVisible = false;
        if (headBone is null) headBone = LastNamed(Transform, "head");
    }

    private static Transform? LastNamed(Transform t, string name)
    {
        Transform? found = t.GameObject.Name == name ? t : null;
        for (int i = 0; i < t.ChildCount; i++) found = LastNamed(t.GetChild(i), name) ?? found;
        return found;
    }

    protected override void LateUpdate()
    {
        var input = Input;
        camInput.doFPS = input.GetDown(HeroKeys.FirstPersonView);
        camInput.doOrbit = input.GetDown(HeroKeys.OrbitView);
        camInput.do3rdP = input.GetDown(HeroKeys.ThirdPersonView);
        camInput.doLShift = input.Get(HeroKeys.Sprint);
        camInput.mX = input.GetAxis("Mouse X");
        camInput.mY = input.GetAxis("Mouse Y");
        camInput.mSW = input.GetAxis("Mouse ScrollWheel");

        if (camInput.doFPS) { SetFieldOfView(80f); camState = CameraState.FirstPerson; }
        else if (camInput.doOrbit) { SetFieldOfView(70f); camState = CameraState.Orbit; }
        else if (camInput.do3rdP) { SetFieldOfView(70f); camState = CameraState.ThirdPerson; }
        else if (useIdleOrbit) IdleOrbit();

        switch (camState)
        {
            case CameraState.FirstPerson: FirstPerson(); break;
            case CameraState.ThirdPerson: ThirdPerson(); break;
            case CameraState.Orbit: Orbit(); break;
        }
        if (cam is not null) _placedVersion = cam.Version;
    }

    private void SetFieldOfView(float degrees)
    {
        if (_camera is not null) _camera.FieldOfView = degrees;
    }

    /// <summary>Standing still: orbit, and the hero stops turning with the mouse. Moving again: third person, the hero turned toward the view.</summary>
    public void IdleOrbit()
    {
        if (hCtrl is null) return;
        if (hCtrl.v == 0f && hCtrl.h == 0f)
        {
            hCtrl.canRotate = false;
            camState = CameraState.Orbit;
        }
        else if (camState == CameraState.Orbit)
        {
            hero.Rotation = Interp.Slerp(hero.Rotation, Euler.FromPitchYaw(0f, cam!.EulerAngles.Y), Time.DeltaTime * 35f);
            hCtrl.canRotate = true;
            camState = CameraState.ThirdPerson;
        }
    }

    public void FirstPerson()
    {
        var c = cam!;
        xAngl = hero.EulerAngles.Y;
        yAngl = ClampAngle(yAngl, minAngleY / 1.5f, maxAngleY / 1.1f);
        desDist = fpsCamDist;
        var rotation = Euler.FromPitchYaw(yAngl, xAngl);
        var position = headBone!.Position - c.Forward * desDist + c.Up * (heroHeight / 4f);
        PitchUpdate();
        c.SetPositionAndRotation(position, rotation);
    }

    public void ThirdPerson() => Trail(orbit: false);

    public void Orbit() => Trail(orbit: true);

    /// <summary>Both trailing modes: zoom, yaw (following the hero, or free under the mouse), wall test, easing out.</summary>
    private void Trail(bool orbit)
    {
        var c = cam!;
        float dt = Time.DeltaTime;
        desDist -= dt * camInput.mSW * zoomRate * MathF.Abs(desDist);
        desDist = Clamp(desDist, minDistance, maxDistance);
        finalDist = desDist;

        if (orbit) xAngl += camInput.mX * xSpeed * 0.02f;
        else xAngl = Interp.LerpAngle(c.EulerAngles.Y, hero.EulerAngles.Y, rotationDampening * dt);
        yAngl = ClampAngle(yAngl, minAngleY, maxAngleY);

        var rotation = Euler.FromPitchYaw(yAngl, xAngl);
        var back = Vector3.Transform(Vector3.UnitZ, rotation);
        var lift = new Vector3(0, heroHeight / 1.2f, 0);
        var ideal = hero.Position + lift - back * desDist;
        var top = hero.Position + new Vector3(0, heroHeight, 0);

        var end = orbit ? ideal : ideal + new Vector3(0, -1, 1);
        bool hit = Physics.Linecast(top, end, out var wall, collisionLayers);
        if (hit) finalDist = Vector3.Distance(top, wall.Point) - offsetFromWall;
        if (hit && finalDist <= curDist) curDist = finalDist;
        else curDist = Interp.Lerp(curDist, finalDist, dt * zoomDampening);

        var position = hero.Position + lift - back * curDist;
        if (!camInput.doLShift) PitchUpdate();
        c.SetPositionAndRotation(position, rotation);
    }

    private void PitchUpdate()
    {
        float delta = camInput.mY * ySpeed * 0.02f;
        yAngl += invertMouseY ? delta : -delta;
    }

    /// <summary>Brings an angle once into (-360, 360) and clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    /// <summary>Below min gives min, else above max gives max; never throws, even when the limits are crossed.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
