using System.Numerics;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Combat;

public class HitFeedbackTests
{
    // Columns: the defender guards → thud and crack layered, clang, flash, sparks thrown.
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]
    public void A_clean_hit_and_a_blocked_one_look_and_sound_different(bool guard, bool layered, bool clang, bool flash)
    {
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        HitFeedback feedback = null!;
        var target = f.Fighter("Target", new Vector3(0, 0, 1.3f), 180, more: o =>
        {
            feedback = o.AddComponent<HitFeedback>();
            feedback.thudClip = feedback.crackClip = feedback.blockClip = new AudioClip("blip", new float[64], 44100);
            o.AddComponent<MeshRenderer>();
        });
        var tc = target.GetComponent<Character>()!;
        f.Run(1);
        bool flashed = false;
        int sparksSeen = 0;
        f.Host.AfterFrame += _ =>
        {
            tc.isBlocking = guard;
            flashed |= feedback.IsFlashing;
            sparksSeen = Math.Max(sparksSeen, f.Combat.Sparks.Live);
        };

        attacker.GetComponent<MeleeManager>()!.Attack(false);
        f.RunSeconds(1);

        Assert.Equal(layered ? 1 : 0, feedback.thuds);
        Assert.Equal(layered ? 1 : 0, feedback.cracks);
        Assert.Equal(clang ? 1 : 0, feedback.clangs);
        Assert.Equal(flash, flashed);
        Assert.True(sparksSeen > 0);
        Assert.Equal(0, f.Combat.Sparks.Live);   // every spark is gone a second later
    }
}
