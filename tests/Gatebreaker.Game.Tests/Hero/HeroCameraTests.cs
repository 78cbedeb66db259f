/*
 * Drives HeroCamera and DemoGUI through headless frames and checks what they leave behind. Camera
 * tests mostly use Rig, a hero without a motor, where input is queued first, Frame then runs one
 * step, and the camera's fields and transform are read afterwards. The idle-orbit test needs a
 * hero that can walk, so it uses TrainingFlow instead. A hero standing still is switched to orbit,
 * which is why tests of a particular mode turn useIdleOrbit off. The GUI tests compare the help
 * text line by line and click the toggle by screen position.
 */
using System.Numerics;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroCameraTests
{
    /// <summary>A rig on a bare object at the origin facing +Z (no motor), its camera behind, and optionally a wall behind.</summary>
    private sealed class Rig : EngineFixture
    {
        public Rig(float? wallZ = null)
        {
            Engine.Build(() =>
            {
                var camObj = Engine.CreateObject("Main Camera");
                camObj.Tag = Camera.MainCameraTag;
                camObj.AddComponent<Camera>();
                if (wallZ is { } z)
                {
                    Wall = Engine.CreateObject("Wall");
                    // The box is 0.2 deep, so a centre 0.1 further back puts the face towards the
                    // hero exactly at z. Its size lets the sloping test line meet it well away
                    // from the edges.
                    Wall.Transform.Position = new Vector3(0, 1, z - 0.1f);
                    Wall.AddComponent<BoxCollider>().Size = new Vector3(20, 10, 0.2f);
                }
                var hero = Engine.CreateObject("Hero");
                Engine.CreateObject("head", hero.Transform).Transform.LocalPosition = new Vector3(0, 1.7f, 0);
                Cam = hero.AddComponent<HeroCamera>();
                // Set while the scene is being built, so the camera is in place before a test runs
                // its first frame.
                Cam.cam = camObj.Transform;
            });
        }

        /// <summary>
        /// Filled in by the build callback in the constructor; Wall stays null unless a wallZ is
        /// given.
        /// </summary>
        public HeroCamera Cam { get; private set; } = null!;
        public GameObject? Wall { get; private set; }
        public Transform CamT => Cam.cam!;
        /// <summary>
        /// Wrapping makes the angle signed, so 310 degrees reads as -50 and can be compared with
        /// the pitch limits.
        /// </summary>
        public float Pitch => Euler.Wrap180(CamT.EulerAngles.X);
        public void Frame(float dt = 0.02f) => Host.Step(1, dt);
    }

    [Fact]
    public void One_wheel_step_of_a_tenth_in_a_frame_of_two_hundredths_zooms_from_five_to_three()
    {
        var r = new Rig();
        // A frame without input shows the starting distance, so the next one shows the wheel's
        // effect alone.
        r.Frame();
        Assert.Equal(5f, r.Cam.desDist, 3);
        r.Host.Input.Scroll(1); // the wheel axis reads a tenth per notch
        r.Frame();
        Assert.Equal(3f, r.Cam.desDist, 3);
    }

    [Fact]
    public void Crossed_distance_limits_do_not_stop_the_camera_and_clamp_below_min_first()
    {
        var r = new Rig();
        // Math.Clamp throws when min exceeds max, so the camera's clamp has to be a plain pair of
        // comparisons, min first. Each frame clamps the previous result: 5 becomes 8, then 8
        // becomes 3.
        r.Cam.minDistance = 8f;
        r.Cam.maxDistance = 3f;
        r.Frame();
        Assert.Equal(8f, r.Cam.desDist, 3); // five is below the min
        r.Frame();
        Assert.Equal(3f, r.Cam.desDist, 3); // eight is not below the min but above the max
        Assert.True(Vector3.Distance(r.CamT.Position, new Vector3(0, 2f / 1.2f, 0)) > 1f, "the camera still trails");
    }

    [Fact]
    public void A_wall_three_units_from_the_test_start_pulls_the_camera_to_two_point_nine_at_once_and_it_eases_back()
    {
        // The third-person test line runs from (0, 2, 0) to (0, 0.667, -4): a wall across it at z = -2.846 is 3 units away.
        float wallZ = -3f * 4f / MathF.Sqrt(4f * 4f + (4f / 3f) * (4f / 3f));
        // The line drops 4/3 over a depth of 4, so it is about 4.216 long. Three units along it
        // cover 3 × 4 / 4.216 = 2.846 of depth.
        var r = new Rig(wallZ);
        r.Frame();
        // The camera stops 0.1 short of the hit at 3, and gets there in a single frame with no
        // easing.
        Assert.Equal(2.9f, r.Cam.curDist, 2);
        // The wall has to be gone before the next frame tests the line again.
        r.Engine.DestroyImmediate(r.Wall);
        r.Frame();
        // Easing out covers a share of the remaining gap, rate 5 times the frame length: 2.9 + 2.1
        // × 0.1 = 3.11.
        Assert.Equal(2.9f + (5f - 2.9f) * 5f * 0.02f, r.Cam.curDist, 2);
    }

    // Columns: mode key, mouse movement per frame (pixels, y up), the pitch limits.
    public static TheoryData<Key, float, float, float> Pitches => new()
    {
        { Key.Alpha3, 400f, -50f, 60f },
        { Key.Alpha3, -400f, -50f, 60f },
        { Key.Alpha2, 400f, -50f, 60f },
        { Key.Alpha1, 400f, -50f / 1.5f, 60f / 1.1f },
        { Key.Alpha1, -400f, -50f / 1.5f, 60f / 1.1f },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void The_pitch_stays_inside_the_mode_limits(Key mode, float mouseY, float min, float max)
    {
        var r = new Rig();
        // The hero never moves here, so the idle orbit would replace the mode under test.
        r.Cam.useIdleOrbit = false;
        // The mode key gets a frame of its own, so every mouse movement below is handled in the
        // chosen mode.
        r.Host.Input.Tap(mode);
        r.Frame();
        float extreme = 0;
        for (int i = 0; i < 30; i++)
        {
            r.Host.Input.MoveMouse(new Vector2(0, mouseY));
            r.Frame();
            Assert.InRange(r.Pitch, min - 0.01f, max + 0.01f);
            // Holds the latest pitch, not the largest seen; after thirty pushes in one direction
            // it should rest on the limit.
            extreme = r.Pitch;
        }
        // Mouse up lowers the pitch value, so positive movement ends at min. In first person the
        // limits are narrower, about -33.3 and 54.5.
        Assert.Equal(mouseY > 0 ? min : max, extreme, 1); // the mouse pushed it to the limit
    }

    [Fact]
    public void Left_shift_freezes_the_pitch_but_not_the_orbit_yaw()
    {
        var r = new Rig();
        r.Cam.useIdleOrbit = false;
        r.Frame();
        // Hold lasts beyond this frame, so shift is still down for the orbit half of the test.
        r.Host.Input.Hold(Key.LeftShift).MoveMouse(new Vector2(0, 100));
        // Read after the mouse movement is queued but before the frame that would apply it.
        float pitch = r.Cam.yAngl;
        r.Frame();
        Assert.Equal(pitch, r.Cam.yAngl);

        r.Host.Input.Tap(Key.Alpha2);
        r.Frame();
        float yaw = r.Cam.xAngl;
        r.Host.Input.MoveMouse(new Vector2(50, 0));
        r.Frame();
        Assert.NotEqual(yaw, r.Cam.xAngl);
    }

    [Fact]
    public void Mode_keys_set_the_field_of_view_and_first_person_sits_at_the_head()
    {
        var r = new Rig();
        r.Cam.useIdleOrbit = false;
        r.Host.Input.Tap(Key.Alpha1);
        r.Frame();
        r.Frame();
        Assert.Equal(CameraState.FirstPerson, r.Cam.camState);
        Assert.Equal(80f, r.CamT.GameObject.GetComponent<Camera>()!.FieldOfView);
        // The head is at 1.7; the eye point sits 0.5 above it and 0.15 forward, so about (0, 2.2,
        // 0.15). The tolerance leaves room for smoothing.
        Assert.True(Vector3.Distance(r.CamT.Position, new Vector3(0, 1.7f + 0.5f, 0.15f)) < 0.1f, $"camera at {r.CamT.Position}");

        // Back to third person the wanted distance restarts at the nearest.
        r.Host.Input.Tap(Key.Alpha3);
        r.Frame();
        Assert.Equal(CameraState.ThirdPerson, r.Cam.camState);
        Assert.Equal(70f, r.CamT.GameObject.GetComponent<Camera>()!.FieldOfView);
        Assert.Equal(r.Cam.minDistance, r.Cam.desDist);
    }

    [Fact]
    public void Standing_still_orbits_even_from_first_person_and_moving_brings_third_person_back()
    {
        var f = new TrainingFlow();
        Assert.Equal(CameraState.Orbit, f.Camera.camState); // standing since the start
        // While the camera orbits an idle hero, the controller may not turn him.
        Assert.False(f.Ctrl.canRotate);
        f.Tap(Key.Alpha1);
        Assert.Equal(CameraState.FirstPerson, f.Camera.camState);
        // One more frame without movement is enough for the idle check to override the key's
        // choice.
        f.Step();
        Assert.Equal(CameraState.Orbit, f.Camera.camState);

        f.Input.Hold(Key.W);
        f.Step(2);
        Assert.Equal(CameraState.ThirdPerson, f.Camera.camState);
        Assert.True(f.Ctrl.canRotate);
        // Key 3 would set 70. Returning by movement changes the state without touching the field
        // of view, so first person's 80 remains.
        Assert.Equal(80f, f.Camera.cam!.GameObject.GetComponent<Camera>()!.FieldOfView); // the idle switch keeps it
    }

    // Columns: angle, min, max, result.
    [Theory]
    [InlineData(-400f, -50f, 60f, -40f)]
    [InlineData(400f, -50f, 60f, 40f)]
    [InlineData(-30f, -50f, 60f, -30f)]
    [InlineData(90f, -50f, 60f, 60f)]
    [InlineData(-800f, -1000f, 1000f, -440f)] // wrapped once only
    [InlineData(0f, 10f, -10f, 10f)] // crossed limits: below min gives min
    [InlineData(20f, 10f, -10f, -10f)] // crossed limits: not below min, above max gives max
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, HeroCamera.ClampAngle(angle, min, max), 3);
}

public class DemoGuiTests
{
    /// <summary>
    /// Line numbers count from 1, and the blank rows are part of the text. A change to the help
    /// text needs the same change here.
    /// </summary>
    public static TheoryData<int, string> Lines => new()
    {
        { 1, "  1  : First-Person Camera" }, { 2, "  2  : Orbit-Person Camera" }, { 3, "  3  : Third-Person Camera" },
        { 4, "  Mouse Wheel  : Camera distance" }, { 5, "" },
        { 6, "  W  : Forward & Double-Tap Evade" }, { 7, "  A  : Left & Double-Tap Evade" },
        { 8, "  S  : Backward & Double-Tap Evade" }, { 9, "  D  : Right & Double-Tap Evade" }, { 10, "" },
        { 11, "  E  : Climb + Up/Down & End ragdoll manually" }, { 12, "  X  : Walk toggle" }, { 13, "  V  : Sneak toggle" },
        { 14, "  Z  : Fly toggle" }, { 15, "" },
        { 16, "  Q  : Cycle through assigned weapons" }, { 17, "  C  : Draw & Holster weapon" }, { 18, "" },
        { 19, "  G  : Throw" }, { 20, "  H  : Dance 1" }, { 21, "  J  : Dance 2" }, { 22, "  K  : Dance 3" },
        { 23, "  L  : Pull lever" }, { 24, "  P  : Push button" }, { 25, "" },
        { 26, "  Space  : Jump & Jump over object" }, { 27, "  Left Shift  : Sprint toggle & Freeze Camera rotation" }, { 28, "" },
        { 29, "  Left Mouse  : Left attack combo chain & Shoot" }, { 30, "  Right Mouse  : Right attack combo chain" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_help_text_has_each_line_as_given(int line, string text)
    {
        var lines = DemoGUI.HelpText.Split('\n');
        // Splitting on the newline alone means a carriage return would stay in a line and fail the
        // comparison, and a trailing newline would add a 31st entry.
        Assert.Equal(30, lines.Length);
        Assert.Equal(text, lines[line - 1]);
        Assert.False(DemoGUI.HelpText.EndsWith('\n'));
    }

    [Fact]
    public void The_toggle_starts_on_and_switching_it_off_hides_both_labels()
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var host = new HeadlessHost(engine);
        engine.Build(() => engine.CreateObject("DemoGUI").AddComponent<DemoGUI>());
        // The labels and the toggle can be looked up only once a frame has drawn them.
        host.Step();
        var gui = engine.GetSystem<ImmediateGui>();
        var toggle = gui.FindByText(DemoGUI.ToggleLabel)!.Value;
        Assert.Equal(new Rect(10, 10, 400, 20), toggle.Rect);
        Assert.True(toggle.Value);
        Assert.Equal(new Rect(10, 50, 400, 20), gui.FindByText(DemoGUI.Title)!.Value.Rect);
        Assert.Equal(new Rect(20, 80, 400, 720), gui.FindByText(DemoGUI.HelpText)!.Value.Rect);

        // GUI rectangles measure y down from the top, the pointer up from the bottom. Height 700
        // is 20 below the top edge, inside the toggle's span of 10 to 30, and the sum relies on
        // the 720 screen height set above.
        host.Input.PointerTo(new Vector2(20, 720 - 20)).Tap(MouseButton.Left); // inside the toggle (y up from the bottom)
        host.Step();
        // Looked up again, since the earlier result describes the frame before the click. The
        // toggle itself stays visible so the help can be switched back on.
        Assert.False(gui.FindByText(DemoGUI.ToggleLabel)!.Value.Value);
        Assert.Null(gui.FindByText(DemoGUI.Title));
        Assert.Null(gui.FindByText(DemoGUI.HelpText));
    }
}
