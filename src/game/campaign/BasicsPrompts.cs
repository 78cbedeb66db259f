using Gatebreaker.Game.Level;
using Gatebreaker.Game.Options;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Campaign;

/// <summary>The three basic inputs the first level teaches, in the order it shows them.</summary>
public enum Basic { Attack = 0, Block = 1, Roll = 2 }

/// <summary>
/// The first level's short lessons: once the fight is on, one prompt at a time names a basic input (attack, block,
/// roll) with the keys of the device in use (keyboard and mouse, or the pad, whichever was touched last), and goes
/// as soon as the hero does it. Each one done is stored under <see cref="Key"/>, so a lesson never comes back, not
/// even in a later run. The prompt sits low in the middle of the screen, clear of the health bars at the top.
/// </summary>
public sealed class BasicsPrompts : Behaviour
{
    /// <summary>Preference key: a bit per <see cref="Basic"/> done.</summary>
    public const string Key = "BASICS_DONE";
    public const int AllDone = (1 << 3) - 1;

    /// <summary>The prompt's box and its text.</summary>
    public GameObject? box;
    public Text? text;

    /// <summary>The lesson showing now, or null.</summary>
    public Basic? showing;

    /// <summary>The prompts speak of the pad's buttons.</summary>
    public bool padInUse;

    private GameObject? _hero;
    private Character? _character;
    private FighterMotor? _motor;
    private MeleeManager? _melee;
    private MeleeInput? _input;
    private PlayerController? _mover;
    private HUD? _hud;
    private bool _shownPad;
    private readonly Action<bool> _onSwing;
    private bool _swung;

    public BasicsPrompts() => _onSwing = _ => _swung = true;

    public static bool IsDone(PreferenceStore prefs, Basic b) => (prefs.GetInt(Key) & (1 << (int)b)) != 0;

    protected override void Start()
    {
        _hud = FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        _shownPad = padInUse = Input.GamepadConnected;
        Show(null);
    }

    protected override void OnDestroy() => _melee?.onAttackStarted.RemoveListener(_onSwing);

    protected override void Update()
    {
        if (!FindHero()) { Show(null); return; }
        TrackDevice();
        bool fighting = !Engine.GetSystem<CombatSystem>().HoldFighting && _hud is { outcome: HUD.LevelOutcome.None } && !_character!.isDead;
        var next = NextLesson();
        if (next is { } lesson && showing == lesson && Done(lesson))
        {
            Prefs.SetInt(Key, Prefs.GetInt(Key) | (1 << (int)lesson));
            Prefs.Save();
            next = NextLesson();
        }
        _swung = false;
        Show(fighting ? next : null);
    }

    /// <summary>The first lesson not yet done, or null when all are.</summary>
    private Basic? NextLesson()
    {
        int done = Prefs.GetInt(Key);
        for (int i = 0; i < 3; i++)
            if ((done & (1 << i)) == 0) return (Basic)i;
        return null;
    }

    private bool Done(Basic b) => b switch
    {
        Basic.Attack => _swung,
        Basic.Block => _character!.isBlocking,
        _ => _motor is { IsDodging: true },
    };

    private bool FindHero()
    {
        if (_hero.IsAlive() && _character is not null) return true;
        _hero = FindWithTag(LevelTags.Player);
        if (_hero is null) return false;
        _character = _hero.GetComponent<Character>();
        _motor = _hero.GetComponent<FighterMotor>();
        _melee?.onAttackStarted.RemoveListener(_onSwing);
        _melee = _hero.GetComponent<MeleeManager>();
        _melee?.onAttackStarted.AddListener(_onSwing);
        _input = _hero.GetComponent<MeleeInput>();
        _mover = _hero.GetComponent<PlayerController>();
        return _character is not null;
    }

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    /// <summary>Whichever device was touched last is the one the prompt names.</summary>
    private void TrackDevice()
    {
        var input = Input;
        bool pad = input.LeftStick.LengthSquared() > 0.1f || input.RightStick.LengthSquared() > 0.1f;
        for (int i = 0; i < PadButtons.Length && !pad; i++) pad = input.GetPadButtonDown(PadButtons[i]);
        bool keys = input.MouseDelta.LengthSquared() > 1f || input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right)
            || input.GetKey(Platform.Key.W) || input.GetKey(Platform.Key.A) || input.GetKey(Platform.Key.S) || input.GetKey(Platform.Key.D) || input.GetKey(Platform.Key.Space);
        if (pad) padInUse = true;
        else if (keys) padInUse = false;
    }

    private void Show(Basic? lesson)
    {
        bool changed = lesson != showing || padInUse != _shownPad;
        showing = lesson;
        _shownPad = padInUse;
        if (box is not null && box.ActiveSelf != lesson.HasValue) box.SetActive(lesson.HasValue);
        if (!changed || lesson is not { } l || text is null) return;
        text.Value = Prompt(l, Binding(l) is { } b ? Input.Bindings.Current(b) : null, padInUse);
    }

    private ControlBinding? Binding(Basic b) => b switch
    {
        Basic.Attack => _input?.weakAttackInput,
        Basic.Block => _input?.blockInput,
        _ => _mover?.dodgeInput,
    };

    /// <summary>"ATTACK: Left mouse button / J" — the lesson and the inputs of the device in use, as the player has them bound.</summary>
    public static string Prompt(Basic b, InputSet? binding, bool pad)
    {
        string what = b switch { Basic.Attack => "ATTACK", Basic.Block => "BLOCK (hold)", _ => "ROLL" };
        if (binding is null) return what;
        string keys = pad
            ? ControlsCatalog.Pads(binding)
            // Out of the controls table's Mouse column, a mouse button says so.
            : ControlsCatalog.Join(binding.MouseButtons.Select(m => ControlsCatalog.MouseName(m).Replace(" button", " mouse button"))
                .Append(ControlsCatalog.Keys(binding)).Where(k => k.Length > 0));
        return keys.Length == 0 ? what : what + ":  " + keys;
    }
}
