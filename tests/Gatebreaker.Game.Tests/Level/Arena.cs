/*
 * Builds a minimal headless level for rule tests and gives them short ways to fill it and run it.
 * The constructor starts an engine, sets the level number and mode, and runs one frame; a test
 * then adds components or walkers, advances time with Seconds and reads the HUD's outcome. The
 * level number and mode are static, so a second arena overwrites those of the first, and they stay
 * set after Dispose.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>A small level for the rules: a sound manager, a HUD on the "PlayerUI" object, and whatever a test adds.</summary>
internal sealed class Arena : IDisposable
{
    public Arena(int level = 0, bool dungeon = false, ulong seed = 1)
    {
        (Engine, Host) = Launch.NewProcess(seed: seed);
        // Set before the build, so that components reading them while the level is put together
        // find this arena's values.
        Game.State.GameContants.currentLevel = level;
        Game.State.GameContants.isDungeonMode = dungeon;
        Engine.Build(() =>
        {
            SoundBank.AddSoundManager(Engine);
            var ui = Engine.CreateObject("PlayerUI");
            ui.Tag = LevelTags.PlayerUI;
            Hud = ui.AddComponent<HUD>();
        });
        Host.Step(1, Dt);
    }

    public const float Dt = 0.01f;

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public HUD Hud { get; private set; } = null!;

    public bool Completed => Hud.outcome == HUD.LevelOutcome.Complete;

    public T Add<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : Component, new()
    {
        T c = null!;
        Engine.Build(() =>
        {
            c = Engine.CreateObject(name, parent).AddComponent<T>();
            // Runs inside the same build as the component's creation, so the fields a test sets
            // are in place before the build ends.
            setup?.Invoke(c);
        });
        return c;
    }

    /// <summary>A weightless body tagged <paramref name="tag"/> that slides along +X at 3 m/s from <paramref name="from"/>.</summary>
    public RigidBody Walker(string name, string tag, Vector3 from, float speed = 3f)
    {
        RigidBody body = null!;
        Engine.Build(() =>
        {
            var obj = Engine.CreateObject(name);
            obj.Tag = tag;
            obj.Transform.Position = from;
            body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.FreezeRotation = true;
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Height = 1.8f;
            // Half the height of 1.8, which puts the capsule's lower end at the object's origin: a
            // walker placed at Y 0 stands on the ground.
            c.Center = new Vector3(0, 0.9f, 0);
        });
        body.Velocity = new Vector3(speed, 0, 0);
        return body;
    }

    /// <summary>
    /// Time passes in frames of Dt, so one second is 100 frames.
    /// </summary>
    public void Seconds(double s) => Host.StepSeconds(s, Dt);

    public void Dispose() => Engine.Log.Dispose();
}
