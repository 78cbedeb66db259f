/*
 * Drives small behaviours through a test engine and host, frame by frame, to check what game code
 * can call directly: Gui, the main camera, DontDestroyOnLoad and the direction helpers. KeyHelp,
 * CameraReader and Keeper each make such calls from an engine callback. Those callbacks need a
 * host step to run, so the tests step before they read a result.
 */
using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.Tests.Core;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.PlatformOps;

/// <summary>What a game behaviour reaches by name, without going through the engine's systems.</summary>
public class BehaviourShortcutTests
{
    /// <summary>A key-help overlay written the way game code writes it: straight through <c>Gui</c>.</summary>
    private sealed class KeyHelp : Behaviour
    {
        public bool showHelp = true;

        protected internal override void OnGUI()
        {
            // Toggle returns the state after input; storing it back is what carries a press into
            // the next frame.
            showHelp = Gui.Toggle(new Rect(10, 10, 200, 20), showHelp, "Help");
            if (showHelp) Gui.Label(new Rect(10, 40, 200, 20), "Shift: run");
        }
    }

    private sealed class CameraReader : Behaviour
    {
        public Camera? seen;
        protected internal override void Update() => seen = Engine.GetSystem<RenderSystem>().MainCamera;
    }

    private sealed class Keeper : Behaviour
    {
        protected internal override void Start() => DontDestroyOnLoad(GameObject);
    }

    [Fact]
    public void Gui_draws_a_toggle_and_a_label_at_pixel_rectangles_and_a_press_flips_the_toggle()
    {
        var (engine, host) = TestEngines.Create();
        var help = TestEngines.Add<KeyHelp>(engine, "help");
        host.Step();
        var gui = engine.GetSystem<ImmediateGui>();
        // The toggle is drawn first, so it is command 0.
        Assert.Equal(new Rect(10, 10, 200, 20), gui.Commands[0].Rect);
        Assert.NotNull(gui.FindByText("Shift: run"));

        // 20 px below the top edge of the 1080-pixel screen, inside the toggle.
        host.Input.PointerTo(new Vector2(50, 1080 - 20)).Tap(MouseButton.Left);
        host.Step(2);
        Assert.False(help.showHelp);
        // Null also shows that the label drawn in earlier frames is not kept.
        Assert.Null(gui.FindByText("Shift: run"));
    }

    [Fact]
    public void A_behaviour_sees_the_camera_tagged_MainCamera_and_null_without_one()
    {
        var (engine, host) = TestEngines.Create();
        var reader = TestEngines.Add<CameraReader>(engine, "reader");
        host.Step();
        Assert.Null(reader.seen);

        Camera other = null!, main = null!;
        engine.Build(() =>
        {
            // Untagged and created first, so simply taking the first camera would fail the test.
            other = engine.CreateObject("side").AddComponent<Camera>();
            var o = engine.CreateObject("cam");
            o.Tag = Camera.MainCameraTag;
            main = o.AddComponent<Camera>();
        });
        host.Step();
        Assert.Same(main, reader.seen);
        Assert.NotSame(other, reader.seen);
    }

    [Fact]
    public void DontDestroyOnLoad_from_a_behaviour_keeps_its_object_through_two_scene_changes()
    {
        var (engine, host) = TestEngines.Create();
        Keeper keeper = null!;
        // Runs on both openings of scene 0. The ??= creates the keeper only the first time, so the
        // count of one below means the first object survived and was not replaced by a new one.
        engine.Scenes.Register(0, "a", e => keeper ??= e.CreateObject("keeper").AddComponent<Keeper>());
        engine.Scenes.Register(1, "b", e => e.CreateObject("scenery"));
        engine.Scenes.OpenNow(0);
        // Start makes the DontDestroyOnLoad call, so a frame must run before the scene changes.
        host.Step();
        engine.Scenes.LoadScene(1);
        host.Step();
        engine.Scenes.LoadScene(0);
        host.Step();
        Assert.False(keeper.GameObject.IsDestroyed);
        Assert.Equal(1, engine.Objects.Count(o => o.Name == "keeper"));
    }

    /// <summary>
    /// The expected vector is x = sin(yaw)·cos(pitch), y = -sin(pitch), z = cos(yaw)·cos(pitch);
    /// pitch 30 with yaw 90 gives 0.866, -0.5, 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1)]          // no turn: +Z
    [InlineData(0, 90, 1, 0, 0)]         // yaw 90 turns forward to +X (clockwise seen from above)
    [InlineData(30, 0, 0, -0.5f, 0.8660254f)] // pitch 30 tilts it down
    [InlineData(30, 90, 0.8660254f, -0.5f, 0)]
    public void Forward_turns_the_world_forward_vector_by_a_rotation(float pitch, float yaw, float x, float y, float z)
    {
        var f = Euler.Forward(Euler.FromPitchYaw(pitch, yaw));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), f) < 1e-5f, $"{f}");
        var (engine, _) = TestEngines.Create();
        var t = engine.CreateObject("t").Transform;
        t.Rotation = Euler.FromPitchYaw(pitch, yaw);
        // The transform's own directions must match the static helpers for the same rotation.
        Assert.True(Vector3.Distance(t.Forward, f) < 1e-5f);
        Assert.True(Vector3.Distance(t.Right, Euler.Right(t.Rotation)) < 1e-5f);
        Assert.True(Vector3.Distance(t.Up, Euler.Up(t.Rotation)) < 1e-5f);
    }
}
