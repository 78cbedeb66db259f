/*
 * Checks that SendMessage still reaches a later component when an earlier one destroys itself
 * while handling the same message.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

public class MessageReachTests
{
    private sealed class OneShot : Behaviour
    {
        public void Trigger() => DestroyImmediate(this);
    }

    private sealed class Counter : Behaviour
    {
        public int calls;
        public void Trigger() => calls++;
    }

    [Fact]
    public void A_receiver_that_removes_itself_does_not_hide_the_next_receiver_from_the_message()
    {
        var (engine, _) = TestEngines.Create();
        Counter counter = null!;
        GameObject o = null!;
        engine.Build(() =>
        {
            o = engine.CreateObject("o");
            // Added ahead of the counter, so that its removal can shift the counter's place in the
            // component list during delivery.
            o.AddComponent<OneShot>();
            counter = o.AddComponent<Counter>();
        });
        Assert.True(o.SendMessage("Trigger"));
        Assert.Equal(1, counter.calls);
        // Proves the removal really took place; without it the count of 1 would show nothing.
        Assert.Null(o.GetComponent<OneShot>());
    }
}
