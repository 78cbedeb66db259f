using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>
/// The fight's sounds, made by the synthesizer once per process: a swing's whoosh (longer and lower for a strong
/// blow), the two layers of a clean hit (a low thud and a sharp crack), a blocked blow's metallic clang, the
/// heavier ring of a guard that breaks, a death groan, a soft footstep, the guard going up and a roll, and a foe's war cry from out of view before it strikes.
/// </summary>
public static class CombatSounds
{
    private static readonly Lazy<AudioClip> _swing = new(() => Synth.Noise("swing", 0.16f, new Envelope(0.04f, 0.08f, 0.2f, 0.05f), 0.35f, brightness: 0.35f, seed: 11));
    private static readonly Lazy<AudioClip> _strongSwing = new(() => Synth.Noise("strongSwing", 0.3f, new Envelope(0.09f, 0.14f, 0.3f, 0.08f), 0.45f, brightness: 0.22f, seed: 12));
    private static readonly Lazy<AudioClip> _thud = new(() => Synth.Tone("hitThud", 95f, 0.12f, Waveform.Sine, new Envelope(0.001f, 0.1f, 0f, 0.05f), 0.9f, slideTo: 42f));
    private static readonly Lazy<AudioClip> _crack = new(() => Synth.Noise("hitCrack", 0.05f, new Envelope(0.0005f, 0.03f, 0f, 0.02f), 0.55f, brightness: 0.95f, seed: 13));
    private static readonly Lazy<AudioClip> _block = new(() => Synth.Chord("blockClang", [523f, 1187f, 1763f, 2541f], 0.05f, Waveform.Triangle, new Envelope(0.001f, 0.25f, 0f, 0.2f), 0.55f));
    private static readonly Lazy<AudioClip> _guardBreak = new(() => Synth.Chord("guardBreak", [196f, 415f, 947f, 1481f], 0.08f, Waveform.Square, new Envelope(0.001f, 0.35f, 0f, 0.25f), 0.5f));
    private static readonly Lazy<AudioClip> _death = new(() => Synth.Tone("deathGroan", 170f, 0.55f, Waveform.Saw, new Envelope(0.02f, 0.4f, 0.3f, 0.25f), 0.35f, slideTo: 70f));
    private static readonly Lazy<AudioClip> _guard = new(() => Synth.Tone("guardUp", 220f, 0.05f, Waveform.Triangle, new Envelope(0.002f, 0.05f, 0f, 0.04f), 0.35f, slideTo: 330f));
    private static readonly Lazy<AudioClip> _dodge = new(() => Synth.Noise("dodgeRoll", 0.22f, new Envelope(0.02f, 0.12f, 0.25f, 0.06f), 0.35f, brightness: 0.12f, seed: 15));
    private static readonly Lazy<AudioClip> _callOut = new(() => Synth.Tone("warCry", 260f, 0.35f, Waveform.Saw, new Envelope(0.03f, 0.15f, 0.5f, 0.12f), 0.45f, slideTo: 330f));
    private static readonly Lazy<AudioClip> _step = new(() => Synth.Noise("footstep", 0.05f, new Envelope(0.002f, 0.04f, 0f, 0.02f), 0.25f, brightness: 0.15f, seed: 14));

    public static AudioClip Swing => _swing.Value;
    public static AudioClip StrongSwing => _strongSwing.Value;
    public static AudioClip Thud => _thud.Value;
    public static AudioClip Crack => _crack.Value;
    public static AudioClip Block => _block.Value;
    public static AudioClip GuardBreak => _guardBreak.Value;
    public static AudioClip Death => _death.Value;
    public static AudioClip Footstep => _step.Value;
    public static AudioClip GuardUp => _guard.Value;
    public static AudioClip DodgeRoll => _dodge.Value;
    public static AudioClip CallOut => _callOut.Value;

    /// <summary>Gives a fighter's feedback its clips.</summary>
    public static void Equip(HitFeedback f)
    {
        f.swingClip = Swing;
        f.strongSwingClip = StrongSwing;
        f.thudClip = Thud;
        f.crackClip = Crack;
        f.blockClip = Block;
        f.guardBreakClip = GuardBreak;
        f.deathClip = Death;
        f.footstepClip = Footstep;
        f.guardClip = GuardUp;
        f.dodgeClip = DodgeRoll;
        f.callOutClip = CallOut;
    }
}
