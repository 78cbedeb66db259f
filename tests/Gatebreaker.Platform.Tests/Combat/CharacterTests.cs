/*
 * Pins the rules of Character health: the order and number of its events, the clamp at zero, the
 * refusal of useless records and what listeners may do. Fighters come from CombatFixture and start
 * with 100 health unless a test sets otherwise. Blows go straight to TakeDamage and the results
 * are read at once, without running frames.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

public class CharacterTests
{
    [Fact]
    public void Damage_then_death_fire_once_each_and_in_that_order()
    {
        var f = new CombatFixture();
        var c = f.Fighter("Knight", Vector3.Zero).GetComponent<Character>()!;
        c.maxHealth = c.currentHealth = 30;
        var seen = new List<string>();
        // The text is made inside the event, so it also proves that health is lowered before
        // listeners hear of it: 30 - 20 reads as 10. The overkill blow still reports its full 25,
        // though only 10 was left.
        c.onReceiveDamage.AddListener(d => seen.Add($"damage {d.damageValue} at {c.currentHealth}"));
        c.onDead.AddListener(() => seen.Add($"dead, isDead={c.isDead}"));

        c.TakeDamage(new DamageRecord(20));
        c.TakeDamage(new DamageRecord(25));   // overkill stops at zero
        c.TakeDamage(new DamageRecord(5));    // a corpse takes nothing and stays silent

        Assert.Equal(["damage 20 at 10", "damage 25 at 0", "dead, isDead=True"], seen);
        Assert.Equal(0, c.currentHealth);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_still_runs()
    {
        var f = new CombatFixture();
        var c = f.Fighter("Knight", Vector3.Zero).GetComponent<Character>()!;
        bool second = false;
        // The throwing listener is added first, so the second runs only if the exception is caught
        // for each listener by itself.
        c.onReceiveDamage.AddListener(_ => throw new InvalidOperationException("broken bar"));
        c.onReceiveDamage.AddListener(_ => second = true);

        c.TakeDamage(new DamageRecord(5));

        Assert.True(second);
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken bar") && e.Message.Contains("Knight"));
        Assert.Equal(95, c.currentHealth);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_record_without_positive_damage_changes_nothing(float value)
    {
        // NaN fails every ordered comparison, so a guard written as "value <= 0" would let it
        // through; the test has to be that the value is above zero.
        var f = new CombatFixture();
        var c = f.Fighter("Knight", Vector3.Zero).GetComponent<Character>()!;
        int events = 0;
        c.onReceiveDamage.AddListener(_ => events++);

        c.TakeDamage(new DamageRecord(value));

        Assert.Equal(100, c.currentHealth);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Content_that_sets_only_the_maximum_starts_at_full_health()
    {
        var f = new CombatFixture();
        // The maximum is set while the fighter is being built. Without the fill-up the giant would
        // begin at 100 of 160.
        var c = f.Fighter("Giant", Vector3.Zero, more: o => o.GetComponent<Character>()!.maxHealth = 160).GetComponent<Character>()!;
        Assert.Equal(160, c.currentHealth);
    }

    [Fact]
    public void A_handler_striking_again_from_the_death_event_finds_the_body_dead()
    {
        var f = new CombatFixture();
        var c = f.Fighter("Knight", Vector3.Zero).GetComponent<Character>()!;
        int deaths = 0, damages = 0;
        // The nested blow comes from the damage event, while the killing blow is still being
        // handled. Health is already zero, so it must raise nothing; if it were accepted, the
        // handler would call itself again.
        c.onReceiveDamage.AddListener(_ => { damages++; c.TakeDamage(new DamageRecord(1)); });
        c.onDead.AddListener(() => deaths++);

        c.TakeDamage(new DamageRecord(100));

        Assert.Equal(1, damages);
        Assert.Equal(1, deaths);
    }
}
