using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Animation;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*AnimationBenchmarks*'

/// <summary>
/// One engine frame of 50 humanoids with three animator layers each: a base layer on a blend tree with
/// transitions fired all the time (punches, hits, gait changes), and IK layers that plant both feet and
/// turn chest and head every frame. "Starter" plays the starter controller (base + feet IK + look-at IK);
/// "UpperBody" swaps the feet layer for a masked upper-body layer that punches over the gait, with a
/// 2-D blend tree below it and an animation event on the punch, to show the cost of three posing layers.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class AnimationBenchmarks
{
    private const int Humanoids = 50;
    private const float Dt = 1f / 60f;

    private Engine _engine = null!;
    private readonly InputFrame _input = new();
    private readonly List<Driver> _drivers = new();

    [Params("Starter", "UpperBody")]
    public string Controller { get; set; } = "Starter";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        var controller = Controller == "Starter" ? StarterController.Create() : UpperBodyController();
        _engine.Build(() =>
        {
            for (int i = 0; i < Humanoids; i++)
            {
                var o = _engine.CreateObject("Fighter" + i);
                o.Transform.Position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
                HumanoidSkeleton.Build(o);
                o.AddComponent<Animator>().Controller = controller;
                var d = o.AddComponent<Driver>();
                d.Phase = i;
                _drivers.Add(d);
            }
        });
        // Run a while so every kind of state and transition has been reached once.
        for (int i = 0; i < 600; i++) _engine.Frame(Dt, _input);
        Expect.That(Controller != "UpperBody" || _drivers.Exists(static d => d.Landed > 0), "the punch event never fired");
        int ik = _drivers.Sum(static d => d.IkPasses);
        _engine.Frame(Dt, _input);
        int passes = _drivers.Sum(static d => d.IkPasses) - ik;
        Expect.That(_drivers.Count == Humanoids && passes == Humanoids * (Controller == "Starter" ? 2 : 1),
            $"{passes} IK passes in a frame of {_drivers.Count} humanoids");
    }

    [Benchmark(Description = "50 humanoids, one frame")]
    public void Frame() => _engine.Frame(Dt, _input);

    private static AnimatorController UpperBodyController()
    {
        var c = new AnimatorController("BenchUpperBody")
            .AddFloat(StarterController.AxisY).AddFloat("AxisX")
            .AddBool(StarterController.Grounded, true).AddBool(StarterController.Jump)
            .AddBool(StarterController.Attack1).AddTrigger(StarterController.Hit).AddBool(StarterController.Dead);
        var root = c.AddLayer("Base").StateMachine;
        var move = root.AddState("MoveTree", new BlendTree2D("Move2D", "AxisX", StarterController.AxisY)
            .Add(HumanoidClips.Idle, 0, 0).Add(HumanoidClips.Walk, 0, 0.5f).Add(HumanoidClips.Run, 0, 1)
            .Add(HumanoidClips.Walk, -0.5f, 0.25f).Add(HumanoidClips.Walk, 0.5f, 0.25f), tag: "MoveTree");
        var hit = root.AddState("Hit", HumanoidClips.HitReaction, tag: "Hit");
        var punchBody = root.AddState("Punch1", HumanoidClips.Punch, tag: "Attack1");
        move.AddTransition(punchBody).If(StarterController.Jump).WithDuration(0.1f);
        punchBody.AddTransition(move).WithExitTime(0.85f).WithDuration(0.15f);
        hit.AddTransition(move).WithExitTime(0.8f).WithDuration(0.2f);
        root.AddAnyStateTransition(hit).If(StarterController.Hit).WithDuration(0.08f).ToSelf();

        var upper = c.AddLayer("UpperBody", 1f, mask: HumanMasks.UpperBody).StateMachine;
        var empty = upper.AddState("Empty");
        var punch = upper.AddSubMachine("PunchCombo").AddState("Punch1", HumanoidClips.Punch, tag: "Attack1")
            .AddEvent(0.45f, nameof(Driver.OnPunchLands), 12f);
        empty.AddTransition(punch).If(StarterController.Attack1).WithDuration(0.1f);
        punch.AddTransition(empty).WithExitTime(0.85f).WithDuration(0.15f);

        c.AddLayer("LookIK", 1f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }

    /// <summary>Drives the parameters the way game code does: damped axes every frame, actions now and then.</summary>
    private sealed class Driver : Behaviour, IAnimatorIKHandler
    {
        public int Phase;
        private Animator _a = null!;
        private int _frame;

        protected internal override void Start() => _a = GetComponent<Animator>()!;

        protected internal override void Update()
        {
            _frame++;
            float t = (float)Time.Time;
            _a.SetFloat(StarterController.AxisY, 0.5f + 0.5f * MathF.Sin(t * 0.7f + Phase), 0.15f, Time.DeltaTime);
            if (_a.HasParameter("AxisX")) _a.SetFloat("AxisX", 0.4f * MathF.Sin(t * 1.3f + Phase), 0.15f, Time.DeltaTime);
            int k = _frame + Phase * 7;
            if (k % 45 == 0) _a.SetBool(StarterController.Attack1, true);
            if (k % 45 == 20) _a.SetBool(StarterController.Attack1, false);
            if (k % 97 == 0) _a.SetTrigger(StarterController.Hit);
            if (k % 130 == 0) _a.SetBool(StarterController.Jump, true);
            if (k % 130 == 10) _a.SetBool(StarterController.Jump, false);
        }

        public float Landed;

        /// <summary>Animation event of the punch.</summary>
        public void OnPunchLands(float damage) => Landed += damage;

        public int IkPasses;

        public void OnAnimatorIK(int layerIndex)
        {
            IkPasses++;
            var p = Transform.Position;
            if (layerIndex == StarterController.FeetLayer && _a.GetLayerName(layerIndex) == "FeetIK")
            {
                _a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
                _a.SetIKPosition(AvatarIKGoal.LeftFoot, p + new Vector3(-0.1f, 0.2f, 0.1f));
                _a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
                _a.SetIKPosition(AvatarIKGoal.RightFoot, p + new Vector3(0.1f, 0.1f, -0.05f));
                _a.BodyPosition -= new Vector3(0, 0.1f, 0);
            }
            else
            {
                _a.SetLookAtPosition(p + new Vector3(3f, 1.6f, 10f));
                _a.SetLookAtWeight(1f, 0.5f, 0.7f, 0f, 0.5f);
            }
        }
    }
}
