using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

/// <summary>
/// A seeded player mashing the training ground: every key the hero and its camera read (taps, and holds of a
/// drawn length), mouse moves large and small, clicks and held buttons, the wheel, Tab; frames of uneven length
/// so some frames run no physics step and some several. Escape is left out (it only leaves the yard). Whatever
/// the engine logs as an error, or any exception out of a frame, ends the run with the frame it happened at.
/// </summary>
internal sealed class TrainingMonkey : EngineFixture
{
    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift, Key.Q, Key.C, Key.Z, Key.E, Key.X, Key.V,
        Key.H, Key.J, Key.K, Key.L, Key.P, Key.G, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Tab,
        Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Return,
    ];

    private static readonly float[] FrameLengths = [0.0001f, 1f / 144f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 30f, 0.05f, 1f / 3f];

    private readonly Random _rng;
    private readonly List<(Key key, int until)> _held = new();
    private int _buttonUntil = -1;
    private MouseButton _button;
    private string? _error;

    public TrainingMonkey(int seed) : base(new EngineOptions { Seed = (ulong)seed })
    {
        _rng = new Random(seed);
        Engine.Log.Written += e => { if (e.Level == LogLevel.Error) _error ??= e.Message; };
        GameScenes.RegisterOnly(Engine, GameScenes.TrainingGround, GameScenes.HeroMoves);
        Engine.Scenes.OpenNow(GameScenes.TrainingGround);
        Ctrl = Engine.Find(TrainingGroundScene.HeroName)!.GetComponent<HeroCtrl>()!;
    }

    public HeroCtrl Ctrl { get; }
    public int Frame { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames; returns null when clean, else what went wrong and when.</summary>
    public string? Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Act();
            Frame++;
            try
            {
                Host.Step(1, FrameLengths[_rng.Next(FrameLengths.Length)]);
            }
            catch (Exception e)
            {
                return $"frame {Frame}: {e.GetType().Name}: {e.Message}\n{Describe()}";
            }
            if (_error is not null) return $"frame {Frame}: {_error}\n{Describe()}";
        }
        return null;
    }

    /// <summary>Where the hero was: enough to replay a failure by seed and frame.</summary>
    public string Describe()
        => $"hero at {Ctrl.Transform.Position}, state {Ctrl.baseState}, climb {Ctrl.climbState}, weapon {Ctrl.weaponState}";

    private void Act()
    {
        var input = Host.Input;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].until > Frame) continue;
            input.Release(_held[i].key);
            _held.RemoveAt(i);
        }
        if (_buttonUntil >= 0 && _buttonUntil <= Frame) { input.Release(_button); _buttonUntil = -1; }

        int roll = _rng.Next(100);
        if (roll < 25)
        {
            var key = Keys[_rng.Next(Keys.Length)];
            input.Tap(key);
        }
        else if (roll < 40)
        {
            var key = Keys[_rng.Next(8)]; // movement, jump, sprint, the first action keys
            input.Hold(key);
            _held.Add((key, Frame + 1 + _rng.Next(120)));
        }
        else if (roll < 65)
        {
            // Small looks and the occasional wild flick.
            float reach = _rng.Next(10) == 0 ? 2000f : 60f;
            input.MoveMouse(new Vector2((float)(_rng.NextDouble() * 2 - 1) * reach, (float)(_rng.NextDouble() * 2 - 1) * reach));
        }
        else if (roll < 75)
        {
            var b = _rng.Next(2) == 0 ? MouseButton.Left : MouseButton.Right;
            if (_rng.Next(3) == 0 && _buttonUntil < 0)
            {
                input.Hold(b);
                _button = b;
                _buttonUntil = Frame + 1 + _rng.Next(60);
            }
            else input.Tap(b);
        }
        else if (roll < 80)
        {
            input.Scroll(_rng.Next(-3, 4));
        }
        else if (roll < 90)
        {
            // A click anywhere on the screen: the pointer jumps there (a look as large as the jump).
            var screen = Engine.Screen;
            input.PointerTo(new Vector2(_rng.Next(screen.Width), _rng.Next(screen.Height))).Tap(MouseButton.Left);
        }
    }

    /// <summary>Frames a run takes: <c>GATEBREAKER_MONKEY_FRAMES</c> when set (the long run's script sets it), else the given number.</summary>
    public static int FramesFromEnvironment(int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable("GATEBREAKER_MONKEY_FRAMES"), out int n) && n > 0 ? n : fallback;

    /// <summary>Seeds of a run: <c>GATEBREAKER_MONKEY_SEEDS</c> (a count, from seed 1) when set, else the given list.</summary>
    public static IEnumerable<object[]> SeedsFromEnvironment(params int[] fallback)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("GATEBREAKER_MONKEY_SEEDS"), out int n) && n > 0)
            for (int i = 1; i <= n; i++) yield return [i];
        else foreach (int s in fallback) yield return [s];
    }

}
