/*
 * Checks how engine.Input answers when a key is asked for by its written name. The tests set keys
 * on the headless host between steps, and the engine sees the change in the next stepped frame.
 * One test logs the frames in which a name reads as down or held, and the other asks for names
 * that match no key.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

/// <summary>Keys read by written name every frame, as the camera rig reads "1", "2", "3" and Left Shift.</summary>
public class KeyNameTests
{
    [Theory]
    [InlineData("1", Key.Alpha1)]
    [InlineData("3", Key.Alpha3)]
    [InlineData("left shift", Key.LeftShift)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("e", Key.E)]
    public void A_key_read_by_name_goes_down_once_per_press_frame_after_frame(string name, Key key)
    {
        var (engine, host) = TestEngines.Create();
        var downs = new List<int>();
        var helds = new List<int>();
        host.AfterFrame += f =>
        {
            if (engine.Input.GetKeyDown(name)) downs.Add(engine.Time.FrameCount);
            if (engine.Input.GetKey(name)) helds.Add(engine.Time.FrameCount);
        };
        host.Step(2);
        host.Input.Hold(key);
        host.Step(3);
        host.Input.Release(key);
        host.Step(2);
        host.Input.Hold(key);
        host.Step(1);
        // Frames 1 and 2 pass idle, the first hold covers 3 to 5, the release covers 6 and 7, and
        // the second press lands on 8.
        Assert.Equal([3, 8], downs);
        Assert.Equal([3, 4, 5, 8], helds);
    }

    [Theory]
    [InlineData("")]
    [InlineData("no such key")]
    [InlineData(null)]
    [InlineData("999")]
    [InlineData("-1")]
    [InlineData("2147483647")]
    [InlineData("a, f12")]
    [InlineData("Space,Escape")]
    public void An_unknown_name_is_never_down_and_stays_unknown(string? name)
    {
        var (engine, host) = TestEngines.Create();
        // With two keys really held, a bad name wrongly matched to either of them would read as
        // held and fail.
        host.Input.Hold(Key.Alpha1).Hold(Key.Space);
        // Asking again in later frames shows that a repeated lookup gives the same answer as the
        // first.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            Assert.False(engine.Input.GetKeyDown(name!));
            Assert.False(engine.Input.GetKey(name!));
        }
    }
}
