using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// A fighter walking away from a still camera ("DetailWalk"), through the distance where it goes coarse, on the
/// courtyard by day with the gameplay camera's field of view: the scene for judging that the switch does not show.
/// The fighter walks on a slant, so the view has its side and profile; it walks out to
/// <see cref="FarEnd"/> metres, turns and comes back. Escape returns to the main menu.
/// </summary>
public static class DetailWalkScene
{
    public const string Name = "DetailWalk";

    /// <summary>Where the walk starts and where it turns, metres from the camera.</summary>
    public const float NearEnd = 11f, FarEnd = 22f;

    public static readonly Vector3 CameraSpot = new(0, 2.6f, -12f);

    public static void Build(Engine engine)
    {
        SceneKit.Services(engine);
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        var heading = Vector3.Normalize(new Vector3(0.55f, 0, 1));
        var start = new Vector3(CameraSpot.X, 0, CameraSpot.Z) + heading * NearEnd;
        var middle = new Vector3(CameraSpot.X, 0, CameraSpot.Z) + heading * ((NearEnd + FarEnd) / 2);
        SceneKit.MainCamera(engine, CameraSpot, middle + new Vector3(0, 1f, 0), 44f);
        CampaignContent.Lighting(engine, LevelLight.Day);
        var level = engine.CreateObject("Level");
        SceneKit.Geometry(level.Transform, CastleCourtyard.Build(), GameplayScene.AddCollider);

        var walker = engine.Instantiate(HeroTemplates.Guard(2), start, Vector3.Zero);
        if (walker.GetComponent<AIController>() is { } ai) ai.Enabled = false;
        var walk = walker.AddComponent<WalkAway>();
        walk.from = new Vector3(CameraSpot.X, 0, CameraSpot.Z);
        walk.heading = heading;
    }

    /// <summary>Walks the fighter out along its heading to the far end and back, at its walking pace.</summary>
    public sealed class WalkAway : Behaviour
    {
        public Vector3 from, heading;
        private FighterMotor? _motor;
        private bool _back;

        protected override void Start() => _motor = GetComponent<FighterMotor>();

        protected override void Update()
        {
            if (_motor is null) return;
            float d = Vector3.Dot(Transform.Position - from, heading);
            if (!_back && d >= FarEnd) _back = true;
            else if (_back && d <= NearEnd) _back = false;
            var dir = _back ? -heading : heading;
            _motor.Move(dir * _motor.walkSpeed);
            _motor.Face(dir);
        }
    }
}
