/*
 * Checks that LegacyAnimation plays its default clip unasked, cross-fades to a clip added by name,
 * and refuses an unknown name; Item builds one animated object and the tests step its host at 1/60
 * s per frame.
 */
using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

public class LegacyAnimationTests
{
    private static (HeadlessHost host, Engine engine, LegacyAnimation anim, Transform item) Item()
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        LegacyAnimation anim = null!;
        Transform item = null!;
        engine.Build(() =>
        {
            var o = engine.CreateObject("Coin");
            item = o.Transform;
            anim = o.AddComponent<LegacyAnimation>();
            // The empty path addresses the object itself, and key times are fractions of the clip
            // length.
            anim.Clip = new AnimationClip("Idle", 1f, true).Move("", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.2f, 0)));
            anim.AddClip(new AnimationClip("Activate", 0.5f, false).Scale("", (0f, Vector3.One), (1f, new Vector3(2, 2, 2))));
        });
        return (host, engine, anim, item);
    }

    [Fact]
    public void The_default_clip_plays_on_creation()
    {
        var (host, _, anim, item) = Item();
        host.Step(30);
        Assert.True(anim.IsPlaying("Idle"));
        Assert.Equal(0.2f, item.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Cross_fading_to_Activate_fades_the_other_clip_out_and_holds_the_last_pose()
    {
        var (host, _, anim, item) = Item();
        host.Step(5);
        Assert.True(anim.CrossFade("Activate", 0.2f));
        // The fade lasts 12 frames: 3 frames in both clips play, 18 in Idle has gone while the 0.5
        // s Activate still runs, and 48 in Activate has ended with the scale held at 2.
        host.Step(3);
        Assert.True(anim.IsPlaying("Idle") && anim.IsPlaying("Activate"));
        host.Step(15);
        Assert.False(anim.IsPlaying("Idle"));
        host.Step(30);
        Assert.False(anim.IsPlaying("Activate"));
        Assert.Equal(2f, item.LocalScale.X, 0.01f);
    }

    [Fact]
    public void An_unknown_clip_is_refused_with_a_warning()
    {
        var (_, engine, anim, _) = Item();
        Assert.False(anim.CrossFade("Activat"));
        Assert.Contains(engine.Log.Entries, e => e.Message.Contains("'Activat'"));
    }
}
