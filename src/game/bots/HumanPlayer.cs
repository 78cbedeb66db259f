using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Bots;

/// <summary>
/// A player made of a person's limits, as an input source. Every frame its eyes (<see cref="PlayerEyes"/>) take a look
/// into a ring of looks; at most <see cref="HumanProfile.DecisionsPerSecond"/> times a second it decides on the look
/// of one reaction time ago (drawn afresh for each decision), and it answers only with device input: movement keys
/// held, buttons pressed for a drawn time, the mouse moved to turn the view, the pointer taken to a dialog button.
/// It walks at the nearest foe it sees relative to the camera, locks on near it, attacks (mostly light, some heavy,
/// chaining the next blow as the last one lands), raises the guard against a wind-up it sees, and rolls away.
/// Keys come from the bindings the hero's own components read. Seeded: the same seed, frame step and game give the
/// same run.
/// </summary>
public sealed class HumanPlayer : IInputSource
{
    /// <summary>How far the view turns for a pixel of mouse movement, as a player's hand has learnt it (degrees).</summary>
    public const float DegreesPerPixel = 0.3f;
    /// <summary>Fastest mouse movement, pixels a second (a brisk flick).</summary>
    public const float MouseSpeed = 900f;
    /// <summary>Seconds a dialog is read before its button is clicked.</summary>
    public const float ReadingTime = 2.4f;

    private const int RingSize = 64;

    private readonly Engine _engine;
    private readonly GameRandom _random;
    private readonly PlayerEyes _eyes = new();
    private readonly SeenField[] _ring = new SeenField[RingSize];
    private int _newest = -1, _looks;
    private double _clock, _nextDecision;

    // What the hands hold.
    private readonly InputFrame _hands = new();
    private readonly HeldPress[] _presses = new HeldPress[8];
    private Vector2 _pointer;
    private float _mousePixelsLeft, _mouseRate;
    private bool _moveUp, _moveDown, _moveLeft, _moveRight;

    // What the player keeps in mind.
    private object? _target;
    private Vector3 _lastSeenAt;
    private double _lastSeenTime = double.NegativeInfinity;
    private object? _answeredWindUp;
    private double _guardUntil, _buttonSince = -1, _detourUntil, _stuckCheckAt;
    private Vector3 _stuckCheckFrom, _detour;
    private int _comboPresses, _detourSide = 1;
    private double _lastAttackPress = double.NegativeInfinity;
    private float _exploreTurn = 1;

    private Controls? _controls;

    public HumanPlayer(Engine engine, HumanProfile profile, ulong seed)
    {
        _engine = engine;
        Profile = profile;
        _random = new GameRandom(seed ^ 0x9E3779B97F4A7C15UL);
        for (int i = 0; i < RingSize; i++) _ring[i] = new SeenField();
    }

    public HumanProfile Profile { get; }

    /// <summary>Decisions taken so far, and how many of them went wrong on purpose (a person's slips).</summary>
    public int Decisions { get; private set; }
    public int Mistakes { get; private set; }

    /// <summary>Attack presses made while no foe was within reach as the player judged it.</summary>
    public int SwingsOutOfReach { get; private set; }
    public int AttackPresses { get; private set; }

    /// <summary>Movement keys are held this frame (the player means to walk).</summary>
    public bool Walking => _moveUp || _moveDown || _moveLeft || _moveRight;

    public void Sample(InputFrame frame, float realDelta)
    {
        _clock += realDelta;
        _newest = (_newest + 1) % RingSize;
        _eyes.Look(_engine, _ring[_newest], _clock);
        _looks++;
        BindControls();
        ReleaseDuePresses();
        if (_clock + 1e-9 >= _nextDecision)
        {
            float reaction = _random.Range(Profile.ReactionMin, Profile.ReactionMax);
            Decide(Recall(_clock - reaction));
            // The pace is kept from one decision to the next, not from the frame that took it: at 20 frames a second
            // the frame after a decision falls due a little late, and counting from it lost one decision in six.
            _nextDecision = Math.Max(_nextDecision + Profile.DecisionInterval, _clock);
        }
        Write(frame, realDelta);
    }

    // ----- memory of looks -----

    /// <summary>The newest look taken no later than <paramref name="time"/>; the oldest kept when none is that old.</summary>
    private SeenField Recall(double time)
    {
        int kept = Math.Min(_looks, RingSize);
        for (int k = 0; k < kept; k++)
        {
            var s = _ring[(_newest - k + RingSize) % RingSize];
            if (s.Time <= time + 1e-9) return s;
        }
        return _ring[(_newest - kept + 1 + RingSize) % RingSize];
    }

    // ----- deciding -----

    private void Decide(SeenField s)
    {
        Decisions++;

        if (s.Over) { Rest(); return; }
        if (s.ButtonShown) { ClickButton(s); return; }
        if (!s.HeroSeen || s.HeroDown) { Rest(); return; }
        _buttonSince = -1;
        if (_controls is null) { Rest(); return; }

        int foe = ChooseTarget(s);
        var hero = s.HeroPosition;
        if (foe < 0)
        {
            ReleaseGuard();
            if (s.ItemCount > 0) { WalkTo(s, NearestItem(s)); return; }
            if (_clock - _lastSeenTime < 4) { WalkTo(s, _lastSeenAt); return; }
            Explore(s);
            return;
        }
        ref var f = ref s.Foes[foe];
        _lastSeenAt = f.Position;
        _lastSeenTime = _clock;
        float dist = Flat(f.Position - hero).Length();

        // A blow coming: the guard, now or a little late, or a roll away, or nothing (it was missed).
        int threat = Threat(s);
        if (threat >= 0 && _guardChosen && ReferenceEquals(s.Foes[threat].Id, _answeredWindUp) && !s.HeroSwinging)
        {
            // The same foe swings on (the next blow of its combo): the guard stays up.
            Press(_controls.Block, _clock, _random.Range(0.45f, 0.8f));
            _guardUntil = _clock + 0.45f;
            HoldMove(Vector3.Zero, s);
            return;
        }
        if (threat >= 0 && !ReferenceEquals(s.Foes[threat].Id, _answeredWindUp))
        {
            _answeredWindUp = s.Foes[threat].Id;
            _guardChosen = false;
            float roll = _random.Value;
            if (roll < Profile.BlockChance && !s.HeroSwinging)
            {
                bool late = Slip();
                double from = _clock + (late ? _random.Range(0.15f, 0.3f) : 0);
                Press(_controls.Block, from, _random.Range(0.45f, 0.8f));
                _guardUntil = from + 0.45f;
                _guardChosen = true;
                HoldMove(Vector3.Zero, s);
                return;
            }
            if (roll < Profile.BlockChance + (1 - Profile.BlockChance) * 0.25f && !s.HeroReeling)
            {
                HoldMove(Flat(hero - s.Foes[threat].Position), s);
                Press(_controls.Roll, _clock, _random.Range(Profile.PressMin, Profile.PressMax));
                return;
            }
        }
        if (threat < 0) { _answeredWindUp = null; _guardChosen = false; }
        if (_clock < _guardUntil) { HoldMove(Vector3.Zero, s); return; }

        // Lock on once near: the view then keeps the pair in sight.
        if (!s.LockedOn && dist < 9f && !Held(_controls.LockOn)) Press(_controls.LockOn, _clock, _random.Range(Profile.PressMin, Profile.PressMax));
        else if (s.LockedOn && s.LockedId is not null && !ReferenceEquals(s.LockedId, f.Id) && dist < 6f && !Held(_controls.LockOn))
            Press(_controls.LockOn, _clock, _random.Range(Profile.PressMin, Profile.PressMax));   // let go of the other one

        // A blow carries a little past the foe's own striking distance: a player learns that after a few swings.
        float reach = s.HeroReach * 1.1f;
        if (dist > reach)
        {
            _comboPresses = 0;
            WalkTo(s, f.Position);
            // A slip: swinging at air while still closing in.
            if (dist < reach + 2.5f && !s.HeroSwinging && !s.HeroReeling && _random.Value < Profile.MistakeChance * 0.5f)
            {
                Mistakes++;
                SwingsOutOfReach++;
                Attack(strong: false);
            }
            return;
        }

        HoldMove(Vector3.Zero, s);
        if (s.HeroReeling) return;
        // What the look shows of the hero's swing is older than the last press: the press's swing is not seen yet.
        // (With a reaction longer than the frame, a look one decision later at 20 frames a second could still show
        // the hero standing, and a second press went into the combo buffer and was lost.)
        if (s.Time <= _lastAttackPress + 1e-9) return;
        if (!s.HeroSwinging)
        {
            // A fresh attack: mostly light, now and then heavy, and the odd wrong key.
            if (_clock - _lastAttackPress < 0.2) return;
            _comboPresses = 0;
            if (Slip()) { Press(_controls.Roll, _clock, _random.Range(Profile.PressMin, Profile.PressMax)); return; }
            Attack(strong: _random.Value < 0.2f);
        }
        else if (!s.HeroWindingUp && _comboPresses < 2 && _clock - _lastAttackPress > 0.25)
        {
            // The blow is out: press the next one now so it chains as this one lands.
            _comboPresses++;
            Attack(strong: _lastStrong);
        }
    }

    private bool _lastStrong, _guardChosen;

    private void Attack(bool strong)
    {
        var c = strong ? _controls!.Heavy : _controls!.Light;
        if (Held(c)) return;
        _lastStrong = strong;
        _lastAttackPress = _clock;
        AttackPresses++;
        Press(c, _clock, _random.Range(Profile.PressMin, Profile.PressMax));
    }

    private bool Slip()
    {
        if (_random.Value >= Profile.MistakeChance) return false;
        Mistakes++;
        return true;
    }

    private int ChooseTarget(SeenField s)
    {
        int best = -1, current = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < s.FoeCount; i++)
        {
            float d = Flat(s.Foes[i].Position - s.HeroPosition).Length();
            if (ReferenceEquals(s.Foes[i].Id, _target)) current = i;
            if (d < bestD) { bestD = d; best = i; }
        }
        // Keep to the one fought unless another comes much nearer.
        if (current >= 0 && Flat(s.Foes[current].Position - s.HeroPosition).Length() < bestD + 2f) best = current;
        _target = best >= 0 ? s.Foes[best].Id : null;
        return best;
    }

    private static int Threat(SeenField s)
    {
        for (int i = 0; i < s.FoeCount; i++)
        {
            ref var f = ref s.Foes[i];
            if (!f.WindingUp) continue;
            var to = Flat(s.HeroPosition - f.Position);
            float d = to.Length();
            // Winding up within its reach and turned toward the hero.
            if (d < f.Reach + 1.0f && (d < 0.5f || Vector3.Dot(Flat(f.Forward), to / d) > 0.3f)) return i;
        }
        return -1;
    }

    private static Vector3 NearestItem(SeenField s)
    {
        int best = 0;
        for (int i = 1; i < s.ItemCount; i++)
            if (Vector3.DistanceSquared(s.Items[i], s.HeroPosition) < Vector3.DistanceSquared(s.Items[best], s.HeroPosition)) best = i;
        return s.Items[best];
    }

    private void WalkTo(SeenField s, Vector3 goal)
    {
        var way = Flat(goal - s.HeroPosition);
        if (way.LengthSquared() < 0.04f) { HoldMove(Vector3.Zero, s); return; }
        TurnViewToward(s, way, 35f);
        HoldMove(way, s);
    }

    /// <summary>No foe, no item, nothing remembered: walk on along the view and look round.</summary>
    private void Explore(SeenField s)
    {
        _comboPresses = 0;
        if (_mousePixelsLeft == 0 && _random.Value < 0.35f) _exploreTurn = _random.Value < 0.7f ? _exploreTurn : -_exploreTurn;
        if (_mousePixelsLeft == 0) SweepMouse(_exploreTurn * _random.Range(40f, 110f) / DegreesPerPixel);
        HoldMove(Flat(s.CameraForward), s);
    }

    private void Rest()
    {
        _moveUp = _moveDown = _moveLeft = _moveRight = false;
        _mousePixelsLeft = 0;
        ReleaseGuard();
    }

    private void ClickButton(SeenField s)
    {
        _moveUp = _moveDown = _moveLeft = _moveRight = false;
        if (_buttonSince < 0) _buttonSince = _clock;
        if (_clock - _buttonSince < ReadingTime || MouseBusy()) return;
        _pointer = s.ButtonAt;
        _presses[0] = new HeldPress(PressKind.Mouse, (int)MouseButton.Left, _clock, _clock + _random.Range(Profile.PressMin, Profile.PressMax));
        _buttonSince = _clock;   // if it is still there, read again before another click
    }

    private bool MouseBusy() => _presses[0].Kind == PressKind.Mouse && _presses[0].Until > _clock;

    private void ReleaseGuard()
    {
        if (_controls is null) return;
        for (int i = 0; i < _presses.Length; i++)
            if (_presses[i].Is(_controls.Block)) _presses[i] = default;
        _guardUntil = 0;
    }

    // ----- hands -----

    /// <summary>Holds the movement keys that go nearest to <paramref name="world"/> as the camera looks; a wall met goes round.</summary>
    private void HoldMove(Vector3 world, SeenField s)
    {
        if (world.LengthSquared() > 1e-4f)
        {
            world = Vector3.Normalize(world);
            // Walking but not getting on: a wall. Step along it a while, one side, then the other.
            if (_clock >= _stuckCheckAt)
            {
                bool stuck = _stuckCheckAt > 0 && Vector3.Distance(Flat(s.HeroPosition), Flat(_stuckCheckFrom)) < 0.6f && !s.HeroSwinging && !s.HeroReeling;
                _stuckCheckAt = _clock + 1.0;
                _stuckCheckFrom = s.HeroPosition;
                if (stuck && _clock >= _detourUntil)
                {
                    _detourSide = -_detourSide;
                    float angle = _detourSide * _random.Range(70f, 110f) * MathF.PI / 180f;
                    _detour = Vector3.Transform(world, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
                    _detourUntil = _clock + _random.Range(0.8f, 1.6f);
                }
            }
            if (_clock < _detourUntil) world = _detour;
        }
        else _stuckCheckAt = 0;
        var fwd = Flat(s.CameraForward);
        fwd = fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float x = Vector3.Dot(world, right), y = Vector3.Dot(world, fwd);
        const float diagonal = 0.38f;
        _moveUp = y > diagonal; _moveDown = y < -diagonal;
        _moveRight = x > diagonal; _moveLeft = x < -diagonal;
    }

    /// <summary>Moves the mouse so the view swings toward a direction when it is more than <paramref name="slack"/> degrees off.</summary>
    private void TurnViewToward(SeenField s, Vector3 world, float slack)
    {
        if (s.LockedOn) return;   // the view follows the pair by itself
        var fwd = Flat(s.CameraForward);
        if (fwd.LengthSquared() < 1e-6f || world.LengthSquared() < 1e-6f) return;
        float off = (MathF.Atan2(world.X, world.Z) - MathF.Atan2(fwd.X, fwd.Z)) * 180f / MathF.PI;
        off = ((off % 360f) + 540f) % 360f - 180f;
        if (MathF.Abs(off) > slack) SweepMouse(off / DegreesPerPixel);
    }

    private void SweepMouse(float pixels)
    {
        _mousePixelsLeft = pixels;
        // A longer sweep is faster, but never a jump: spread over at least a decision's time.
        _mouseRate = MathF.Min(MouseSpeed, MathF.Max(200f, MathF.Abs(pixels) / 0.25f));
    }

    private void Press(Control c, double from, float seconds)
    {
        int free = -1;
        for (int i = 1; i < _presses.Length; i++)
        {
            if (_presses[i].Is(c)) { free = i; break; }
            if (free < 0 && _presses[i].Kind == PressKind.None) free = i;
        }
        if (free < 0) return;
        _presses[free] = new HeldPress(c.Kind, c.Code, from, from + seconds);
    }

    private bool Held(Control c)
    {
        for (int i = 0; i < _presses.Length; i++)
            if (_presses[i].Is(c) && _presses[i].Until > _clock) return true;
        return false;
    }

    private void ReleaseDuePresses()
    {
        // A press lasts its drawn time, and at least one frame: the game must see it go down.
        for (int i = 0; i < _presses.Length; i++)
            if (_presses[i].Kind != PressKind.None && _presses[i].Until <= _clock && _presses[i].Seen) _presses[i] = default;
    }

    private void Write(InputFrame frame, float realDelta)
    {
        Array.Clear(_hands.Keys);
        Array.Clear(_hands.MouseButtons);
        Array.Clear(_hands.PadButtons);
        if (_controls is { } c)
        {
            if (_moveUp) _hands.HoldKey(c.Up);
            if (_moveDown) _hands.HoldKey(c.Down);
            if (_moveLeft) _hands.HoldKey(c.Left);
            if (_moveRight) _hands.HoldKey(c.Right);
        }
        for (int i = 0; i < _presses.Length; i++)
        {
            ref var p = ref _presses[i];
            if (p.Kind == PressKind.None || p.From > _clock + 1e-9) continue;
            p.Seen = true;
            if (p.Kind == PressKind.Key) _hands.Keys[p.Code] = true;
            else _hands.MouseButtons[p.Code] = true;
        }
        float step = 0;
        if (_mousePixelsLeft != 0)
        {
            step = MathF.Min(MathF.Abs(_mousePixelsLeft), _mouseRate * realDelta);
            // The view ignores a jump of more than a few dozen pixels in one frame: a hand never makes one.
            step = MathF.Min(step, 60f) * MathF.Sign(_mousePixelsLeft);
            _mousePixelsLeft -= step;
            if (MathF.Abs(_mousePixelsLeft) < 0.5f) _mousePixelsLeft = 0;
        }
        frame.CopyFrom(_hands);
        frame.PointerPosition = _pointer;
        frame.PointerDelta = new Vector2(step, 0);
        frame.Wheel = 0;
        frame.GamepadConnected = false;
        frame.LeftStick = frame.RightStick = Vector2.Zero;
    }

    // ----- bindings -----

    private enum PressKind : byte { None, Key, Mouse }

    private struct HeldPress(PressKind kind, int code, double from, double until)
    {
        public PressKind Kind = kind;
        public int Code = code;
        public double From = from, Until = until;
        public bool Seen;
        public readonly bool Is(Control c) => Kind == c.Kind && Code == c.Code && Kind != PressKind.None;
    }

    /// <summary>One control as the hands work it: a mouse button where the binding has one, else its first key (as rebound).</summary>
    private readonly record struct Control(PressKind Kind, int Code)
    {
        public static Control Of(ControlBinding binding, Engine engine)
        {
            var c = engine.Input.Bindings.Current(binding);
            if (c.MouseButtons.Count > 0) return new Control(PressKind.Mouse, (int)c.MouseButtons[0]);
            return c.Keys.Count > 0 ? new Control(PressKind.Key, (int)c.Keys[0]) : default;
        }
    }

    private sealed class Controls
    {
        public Control Light, Heavy, Block, Roll, LockOn;
        public Key Up, Down, Left, Right;
        public GameObject? Hero;
    }

    /// <summary>The keys come from the hero's own fighting components and the follow camera, once per hero.</summary>
    private void BindControls()
    {
        if (_controls?.Hero is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        var heroObject = _engine.FindWithTag(LevelTags.Player);
        if (heroObject is null) return;
        var melee = heroObject.GetComponent<MeleeInput>();
        var mover = heroObject.GetComponent<PlayerController>();
        var camera = _engine.GetSystem<RenderSystem>().MainCamera?.GetComponent<ThirdPersonCamera>();
        if (melee is null || mover is null || camera is null) return;
        _controls = new Controls
        {
            Hero = heroObject,
            Light = Control.Of(melee.weakAttackInput, _engine),
            Heavy = Control.Of(melee.strongAttackInput, _engine),
            Block = Control.Of(melee.blockInput, _engine),
            Roll = Control.Of(mover.dodgeInput, _engine),
            LockOn = Control.Of(camera.lockOnInput, _engine),
            Up = InputMap.Vertical.Positive[0],
            Down = InputMap.Vertical.Negative[0],
            Left = InputMap.Horizontal.Negative[0],
            Right = InputMap.Horizontal.Positive[0],
        };
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
