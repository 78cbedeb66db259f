namespace Gatebreaker.Platform.Combat;

/// <summary>
/// How hard the AI fights, as one record of numbers the AI controllers and the combat kit read (never a game's
/// rules: its HUD, rewards, quotas and clock do not see it). <see cref="Neutral"/> leaves the kit as its content sets it.
/// </summary>
/// <param name="Name">What the option shows.</param>
/// <param name="Reaction">Multiplies how long an AI takes to raise its guard against a wind-up it sees.</param>
/// <param name="Aggression">Divides the pause between one AI's attacks (above 1 it swings more often); below 1 it also chains fewer blows into a turn.</param>
/// <param name="AttackTurns">How many AIs may be in an attack against one fighter at once.</param>
/// <param name="TurnGap">Seconds between one attacker's turn ending and the next one's starting, against the same fighter.</param>
/// <param name="MinWindUp">Shortest wind-up of an AI's blow before its hit window opens, seconds (0 keeps the animation's own).</param>
/// <param name="DamageDealt">Multiplies the damage of an AI's blows.</param>
/// <param name="DamageTaken">Multiplies the damage blows of others do to an AI.</param>
/// <param name="Guarding">Multiplies an AI's chance to raise its guard and to strike back off it; below 1 it leaves more openings.</param>
/// <param name="Opening">Seconds after its attack an AI stands open: no guard, no new attack.</param>
/// <param name="UnseenCue">
/// Seconds an AI outside the camera's view calls out (a sound the player hears) before its attack starts; 0, no call.
/// </param>
/// <param name="GuardedOpening">
/// Seconds an AI reels when its blow meets the guard of the one it attacks, at the least (0 keeps its own recoil): the
/// guard's reward, an opening for the answer.
/// </param>
/// <param name="JoinWindUp">
/// Shortest wind-up, seconds, of the blows of an AI that takes its turn while another already attacks the same
/// fighter (with <paramref name="AttackTurns"/> above 1); 0, the same as the first's.
/// </param>
/// <param name="GuardUnopened">
/// The least chance an AI raises its guard against a blow it sees coming while it stands ready (not open after its
/// own attack, not reeling off a guard); 0, its own chance times <paramref name="Guarding"/>. A blow swung at a ready
/// foe mostly meets its guard: the openings are what land.
/// </param>
/// <param name="WaitOutSwing">
/// Whether an AI with its turn holds its blow while the one it attacks is swinging, so that every blow it starts can
/// be met with the guard (a blow begun into a swing cannot).
/// </param>
public sealed record CombatDifficulty(
    string Name,
    float Reaction,
    float Aggression,
    int AttackTurns,
    float TurnGap,
    float MinWindUp,
    float DamageDealt,
    float DamageTaken,
    float Guarding,
    float Opening,
    float UnseenCue,
    float GuardedOpening = 0f,
    float JoinWindUp = 0f,
    float GuardUnopened = 0f,
    bool WaitOutSwing = false)
{
    /// <summary>The kit untouched: content's own numbers, one attacker at a time, no pause, no cue.</summary>
    public static readonly CombatDifficulty Neutral = new("Neutral", 1f, 1f, 1, 0f, 0f, 1f, 1f, 1f, 0f, 0f);
}
