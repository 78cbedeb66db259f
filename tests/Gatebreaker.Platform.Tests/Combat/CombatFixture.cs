using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>A headless engine with fighters built from the kit's parts; no animator, so attacks run on their move timings.</summary>
public sealed class CombatFixture(ulong seed = 1) : EngineFixture(new EngineOptions { Seed = seed })
{
    public const int PlayerLayer = 8, EnemyLayer = 9;

    public CombatSystem Combat => Engine.GetSystem<CombatSystem>();

    /// <summary>A bare fighter: character with a standing capsule body (no rigid body), motor, melee manager with a sword of the given damage reaching 1.1 m ahead.</summary>
    public GameObject Fighter(string name, Vector3 position, float yawDegrees = 0, string tag = "Untagged", int layer = 0,
        float damage = 10, Action<GameObject>? more = null)
    {
        GameObject obj = null!;
        Engine.Build(() =>
        {
            obj = Engine.CreateObject(name);
            obj.Tag = tag;
            obj.Layer = layer;
            obj.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
            var character = obj.AddComponent<Character>();
            // The body the physics world's queries find (sensors look through them), as wide and tall as the character's.
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = character.bodyRadius;
            capsule.Height = character.bodyHeight;
            capsule.Center = new Vector3(0, character.bodyHeight / 2, 0);
            obj.AddComponent<FighterMotor>();
            var melee = obj.AddComponent<MeleeManager>();
            var sword = Engine.CreateObject("Sword", obj.Transform);
            sword.Transform.LocalPosition = new Vector3(0.2f, 1.2f, 0.6f);
            var w = sword.AddComponent<MeleeWeapon>();
            w.damage = new DamageRecord(damage);
            w.hitVolumes.Add(new HitVolume(Vector3.Zero, 0.3f));
            w.hitVolumes.Add(new HitVolume(new Vector3(0, 0, 0.5f), 0.25f));
            melee.rightWeapon = w;
            more?.Invoke(obj);
        });
        return obj;
    }

    /// <summary>An AI opponent with a sensor sphere of the given radius looking for "Player".</summary>
    public GameObject AIFighter(string name, Vector3 position, float yawDegrees = 0, float sensorRadius = 8f, float damage = 10)
        => Fighter(name, position, yawDegrees, "Enemy", EnemyLayer, damage, o =>
        {
            var sensorObj = Engine.CreateObject("Sensor", o.Transform);
            var sphere = sensorObj.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = sensorRadius;
            var sensor = sensorObj.AddComponent<AISphereSensor>();
            sensor.sphereCollider = sphere;
            var ai = o.AddComponent<AIController>();
            ai.sphereSensor = sensor;
        });

    public GameObject PlayerFighter(string name, Vector3 position, float yawDegrees = 0, float damage = 10)
        => Fighter(name, position, yawDegrees, "Player", PlayerLayer, damage, o =>
        {
            o.AddComponent<MeleeInput>();
            o.AddComponent<PlayerController>();
        });

    public void Run(int frames) => StepFrames(frames);
    public void RunSeconds(double s) => StepSeconds(s);
}
