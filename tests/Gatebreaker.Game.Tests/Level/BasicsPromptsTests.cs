/*
 * Plays the opening level with simulated mouse, keyboard and pad input and reads what the
 * BasicsPrompts component shows. The first test performs the three moves in order, then opens a
 * second run on the same data folder to see that the finished lessons were stored. The second test
 * touches the pad and compares the prompt's screen rectangle with those of the bars and the timer.
 * Sharing one collection keeps these tests from running in parallel with the others in it.
 */
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>The first level's lessons: attack, block and roll, each gone once done, and never back.</summary>
[Collection(GameStatics.Name)]
public class BasicsPromptsTests
{
    /// <summary>
    /// Looked up from the given flow, since each run has its own engine and so its own component.
    /// </summary>
    private static BasicsPrompts Prompts(LevelFlow flow) => flow.Engine.FindComponent<BasicsPrompts>()!;

    [Fact]
    public void Each_lesson_goes_when_done_and_none_comes_back_in_a_later_run()
    {
        using var dir = new TempDir();
        // The inner scope disposes the first run before the second one opens the same folder.
        using (var flow = new LevelFlow(dataDir: dir))
        {
            var prompts = Prompts(flow);
            flow.ToObjective();
            Assert.Null(prompts.showing);   // not over the objective dialog
            flow.Click(Gatebreaker.Game.Content.Scenes.LevelHudLayout.ObjectiveOkButton);
            flow.Seconds(0.5);
            Assert.Equal(Basic.Attack, prompts.showing);
            Assert.Equal("ATTACK:  Left mouse button / J", prompts.text!.Value);
            Assert.True(prompts.box!.ActiveInHierarchy);

            flow.Host.Input.Tap(MouseButton.Left);
            flow.Seconds(1);
            Assert.Equal(Basic.Block, prompts.showing);
            // Blocking is held for half a second and then released, whereas attack and roll are
            // single taps.
            flow.Host.Input.Hold(MouseButton.Right);
            flow.Seconds(0.5);
            flow.Host.Input.Release(MouseButton.Right);
            flow.Seconds(0.3);
            Assert.Equal(Basic.Roll, prompts.showing);
            flow.Host.Input.Tap(Key.Space);
            flow.Seconds(0.5);
            Assert.Null(prompts.showing);
            Assert.False(prompts.box.ActiveInHierarchy);
            // The finished set is one stored integer, which is what the second run has to go by.
            Assert.Equal(BasicsPrompts.AllDone, flow.Engine.Prefs.GetInt(BasicsPrompts.Key));
        }

        // The stored lessons hold in the next run: the level opens and fights with no prompt.
        using var again = new LevelFlow(dataDir: dir);
        again.ToFight();
        again.Seconds(2);
        Assert.Null(Prompts(again).showing);
        Assert.False(Prompts(again).box!.ActiveInHierarchy);
    }

    [Fact]
    public void The_prompt_names_the_pads_button_once_the_pad_is_in_use_and_sits_clear_of_the_health_bars()
    {
        using var dir = new TempDir();
        using var flow = new LevelFlow(dataDir: dir);
        flow.ToFight();
        // This press marks the pad as in use without completing a lesson: the attack prompt is
        // still showing afterwards.
        flow.Host.Input.Tap(GamepadButton.DPadDown);
        flow.Seconds(0.3);
        var prompts = Prompts(flow);
        Assert.Equal(Basic.Attack, prompts.showing);
        Assert.True(prompts.padInUse);
        Assert.StartsWith("ATTACK:  ", prompts.text!.Value);
        Assert.DoesNotContain("mouse", prompts.text.Value);

        // Checked before the rectangles are read, because an overlap test on a box that is not on
        // screen would prove nothing.
        Assert.True(flow.OnScreen("BasicsBox"));   // laid out
        Platform.Rendering.Rect Rect(string name) => flow.Engine.Find(name)!.GetComponent<Platform.UI.RectTransform>()!.GetScreenRect();
        var box = Rect("BasicsBox");
        foreach (var bar in (string[])["PlayerHealth", "OpponentHealth", "TimerText"])
            Assert.False(box.Overlaps(Rect(bar)), $"the prompt covers {bar}");
    }
}
