/*
 * Drives a headless engine, frame by frame, through callbacks that change the scene while the
 * engine is still delivering them. In the first theory Arrange builds a scene that leads to one
 * callback, the callback runs a Maker, and after ten more frames the test asks Maker.Works and the
 * log whether the new thing joined in. In the second theory two Hearers share an object, the first
 * destroys itself during delivery, and the second must have recorded the same call in the same
 * frame. Arranging only prepares a scene; nothing is delivered until the host steps.
 */
using System.Numerics;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.Tween;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.Core;

/// <summary>
/// Whatever a behaviour creates inside any callback the engine makes, the frame goes on: the first renderer,
/// animator, sound, tween, canvas, banner or collider of a game may well be made from a trigger or a click.
/// </summary>
public class SystemsInCallbacksTests
{
    /// <summary>
    /// A value added here joins Cells by itself but lands in the default branch of Arrange, which
    /// builds an animator scene, so a callback from elsewhere needs its own case there.
    /// </summary>
    public enum Callback { TriggerEnter, UiClick, AdCallback, AnimationEvent, RootMotion, IKPass }

    /// <summary>
    /// A new value needs a case in Maker.Make and an arm in Works; without the arm Works answers
    /// false and its cells fail.
    /// </summary>
    public enum Made { Renderer, Animator, AudioSource, Tween, Canvas, Banner, Collider }

    /// <summary>
    /// Crosses the enums in full: 6 callbacks times 7 things gives 42 cases.
    /// </summary>
    public static TheoryData<Callback, Made> Cells()
    {
        var data = new TheoryData<Callback, Made>();
        foreach (var c in Enum.GetValues<Callback>())
            foreach (var m in Enum.GetValues<Made>()) data.Add(c, m);
        return data;
    }

    /// <summary>Makes one thing of a kind, once; <see cref="Works"/> then tells whether it took part in the frames since.</summary>
    private sealed class Maker(Engine engine, Made what)
    {
        /// <summary>
        /// Doubles as the record that Make has run, and stays null until then.
        /// </summary>
        private GameObject? _obj;
        public bool Done => _obj is not null;

        public void Make()
        {
            // A callback may come again during the ten frames stepped afterwards; returning here
            // keeps it to one made object.
            if (Done) return;
            // Assigned before the component is added, so Done turns true even if the rest of Make
            // throws; the later checks then have to catch the failure.
            _obj = engine.CreateObject("made");
            switch (what)
            {
                case Made.Renderer: _obj.AddComponent<MeshRenderer>(); break;
                case Made.Animator:
                    var c = new AnimatorController("made");
                    c.AddLayer("Base").StateMachine.AddState("Idle", new AnimationClip("idle", 1f, true));
                    _obj.AddComponent<Animator>().Controller = c;
                    break;
                case Made.AudioSource:
                    var s = _obj.AddComponent<AudioSource>();
                    s.Clip = new AudioClip("beep", new float[44100]);
                    s.Play();
                    break;
                // The tween lasts 0.1 s and the test steps 10 × 0.02 s = 0.2 s before asking, so
                // it has ended and Works can compare X with exactly 5.
                case Made.Tween: Tweener.MoveTo(_obj, TweenArgs.Hash("x", 5f, "time", 0.1f)); break;
                case Made.Canvas: UiBuilder.CreateCanvas(engine, "made canvas").GameObject.Transform.SetParent(_obj.Transform); break;
                // The banner belongs to the ad screen, not to _obj, which here serves only to mark
                // the Maker as done.
                case Made.Banner: engine.GetSystem<PlacementAdNetwork>().Banner.Show("bannerPlacement"); break;
                case Made.Collider: _obj.AddComponent<SphereCollider>().Radius = 0.25f; break;
            }
        }

        /// <summary>
        /// Call only once Done is true, as several arms dereference _obj. Most arms look for
        /// progress rather than mere presence, such as animation or playback time above zero. For
        /// the collider, a ray from y = 5 straight down over 10 units must meet the 0.25 sphere at
        /// the origin, and the hit must be on _obj itself.
        /// </summary>
        public bool Works() => what switch
        {
            Made.Renderer => engine.GetSystem<RenderSystem>().Renderers.Contains(_obj!.GetComponent<Renderer>()!),
            Made.Animator => _obj!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0,
            Made.AudioSource => _obj!.GetComponent<AudioSource>()!.Time > 0,
            Made.Tween => _obj!.Transform.Position.X == 5f,
            Made.Canvas => engine.GetSystem<UISystem>().Canvases.Length > 0,
            Made.Banner => engine.GetSystem<AdScreen>().Banners.Count == 1,
            Made.Collider => engine.GetSystem<PhysicsWorld>().Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f) && hit.Collider.GameObject == _obj,
            _ => false,
        };
    }

    private sealed class TriggerMaker : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Set right after AddComponent, within the same Build; it must be there before the first
        /// trigger arrives.
        /// </summary>
        public Maker Maker = null!;
        public void OnTriggerEnter(Collider other) => Maker.Make();
        public void OnTriggerExit(Collider other) { }
    }

    /// <summary>
    /// The clip in the animator scenes carries root motion in the event and IK cases too, so the
    /// move and IK handlers compare When before making anything. Otherwise a cell could pass on a
    /// callback other than the one it names.
    /// </summary>
    private sealed class AnimationMaker : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler
    {
        public Maker Maker = null!;
        public Callback When;
        /// <summary>
        /// Reached by name through the state's event. It needs no check of When, because Arrange
        /// adds that event only for the AnimationEvent case.
        /// </summary>
        public void MakeNow(float _) => Maker.Make();
        public void OnAnimatorMove() { if (When == Callback.RootMotion) Maker.Make(); }
        public void OnAnimatorIK(int layerIndex) { if (When == Callback.IKPass) Maker.Make(); }
    }

    /// <summary>
    /// Not a component: it hears the network only because Arrange passes it to AddListener.
    /// </summary>
    private sealed class ReadyMaker(Maker maker) : IPlacementAdListener
    {
        public void OnReady(string placementId) => maker.Make();
        public void OnDidError(string message) { }
        public void OnDidStart(string placementId) { }
        public void OnDidFinish(string placementId, ShowResult result) { }
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void Making_the_first_of_a_kind_inside_a_callback_keeps_the_frame_going(Callback callback, Made made)
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        var maker = new Maker(engine, made);
        Arrange(engine, host, callback, maker);

        // Gives the callback up to 40 frames, 0.8 s, and stops at the first one that brings it. In
        // the trigger case the ball's lower edge starts at 2.7 and the zone's top is at 1, so it
        // has 1.7 units to fall in that time.
        for (int i = 0; i < 40 && !maker.Done; i++) host.Step(1, 0.02f);
        // Separates a callback that never came from a thing that failed to work, and guards the
        // dereferences in Works.
        Assert.True(maker.Done, $"the {callback} callback never came");
        host.Step(10, 0.02f);

        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(maker.Works(), $"the {made} made in {callback} took no part in the frames after");
    }

    private static void Arrange(Engine engine, HeadlessHost host, Callback callback, Maker maker)
    {
        switch (callback)
        {
            case Callback.TriggerEnter:
                engine.Build(() =>
                {
                    var zone = engine.CreateObject("zone");
                    // At x = 3 the zone spans x from 2 to 4, which keeps it and the ball out of
                    // the downward ray that Works casts at x = 0.
                    zone.Transform.Position = new Vector3(3, 0, 0);
                    var box = zone.AddComponent<BoxCollider>();
                    box.Size = new Vector3(2, 2, 2);
                    box.IsTrigger = true;
                    zone.AddComponent<TriggerMaker>().Maker = maker;
                    var ball = engine.CreateObject("ball");
                    ball.Transform.Position = new Vector3(3, 3, 0);
                    ball.AddComponent<SphereCollider>().Radius = 0.3f;
                    ball.AddComponent<RigidBody>();
                });
                break;
            case Callback.UiClick:
                engine.Build(() =>
                {
                    var canvas = UiBuilder.CreateCanvas(engine, "menu");
                    UiBuilder.CreateButton(canvas.Transform, "Go", "Go", new Vector2(200, 80), onClick: maker.Make);
                });
                // The tap must fall inside the 200 by 80 button, so this point depends on where
                // CreateButton places it and on the screen size.
                host.Input.PointerTo(new Vector2(960, 540)).Tap(MouseButton.Left);
                break;
            case Callback.AdCallback:
                var net = engine.GetSystem<PlacementAdNetwork>();
                // Equal latency bounds leave no spread, so the wait is 0.05 s on any run, well
                // within the 40 frames.
                net.Simulation = new AdSimulation { LatencyMin = 0.05f, LatencyMax = 0.05f, FillRate = 1 };
                // Added before Initialize, so the listener is in place for the first ready call.
                net.AddListener(new ReadyMaker(maker));
                net.Initialize("game", testMode: false);
                break;
            default:
                // The three animator callbacks share this scene; root motion needs nothing more
                // than the clip itself.
                var controller = new AnimatorController("callbacks");
                var state = controller.AddLayer("Base").StateMachine.AddState("Walk",
                    new AnimationClip("walk", 1f, true).WithRootMotion(new Vector3(0, 0, 1)));
                // The clip is 1 s long, so 0.1 marks the same moment whether read as seconds or as
                // a fraction, about five frames in.
                if (callback == Callback.AnimationEvent) state.AddEvent(0.1f, nameof(AnimationMaker.MakeNow), 0f);
                // The state has no clip: the layer is there to ask for an IK pass, not to add a
                // pose.
                if (callback == Callback.IKPass) controller.AddLayer("Feet", 0f, ikPass: true).StateMachine.AddState("Empty");
                engine.Build(() =>
                {
                    var hero = engine.CreateObject("hero");
                    // Far from the origin, so the skeleton stays clear of the ray cast in Works.
                    hero.Transform.Position = new Vector3(-20, 0, 0);
                    HumanoidSkeleton.Build(hero);
                    hero.AddComponent<Animator>().Controller = controller;
                    var m = hero.AddComponent<AnimationMaker>();
                    m.Maker = maker;
                    m.When = callback;
                });
                break;
        }
    }

    /// <summary>Hears every kind of callback; the first one it hears, it may take itself away.</summary>
    private sealed class Hearer : Behaviour, ITriggerHandler, IAnimatorMoveHandler, IAnimatorIKHandler, IPlacementAdListener
    {
        public bool LeaveOnFirst;
        /// <summary>
        /// Entries read "frame:what". The frame number lets the test tell the same call from a
        /// later one of the same kind, and the list stays readable after the component is
        /// destroyed.
        /// </summary>
        public readonly List<string> Heard = new();

        private void Hear(string what)
        {
            // Recorded before leaving, so the list holds the very call during which the component
            // went away.
            Heard.Add($"{Engine.Time.FrameCount}:{what}");
            if (LeaveOnFirst && Heard.Count == 1)
            {
                // The network's listener list is separate from the object's components, so the
                // Hearer leaves both. In the cases other than AdCallback it was never added, and
                // the removal must be harmless there.
                Engine.GetSystem<PlacementAdNetwork>().RemoveListener(this);
                Engine.DestroyImmediate(this);
            }
        }

        public void Ping(float _) => Hear("event");
        public void OnTriggerEnter(Collider other) => Hear(other.GameObject.Name);
        public void OnTriggerExit(Collider other) { }
        public void OnAnimatorMove() => Hear("move");
        public void OnAnimatorIK(int layerIndex) => Hear("ik" + layerIndex);
        public void OnReady(string placementId) => Hear(placementId);
        public void OnDidError(string message) { }
        public void OnDidStart(string placementId) { }
        public void OnDidFinish(string placementId, ShowResult result) { }
    }

    /// <summary>
    /// UiClick is left out because a click goes to the delegate given to the button, and Hearer has
    /// no handler for it.
    /// </summary>
    public static TheoryData<Callback> Delivered() => new() { Callback.TriggerEnter, Callback.AdCallback, Callback.AnimationEvent, Callback.RootMotion, Callback.IKPass };

    // Two receivers on one object: the first takes itself away while it is being told; the second is still told.
    [Theory]
    [MemberData(nameof(Delivered))]
    public void A_receiver_that_takes_itself_away_does_not_hide_the_next_one(Callback callback)
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        Hearer first = null!, second = null!;
        // Must run inside Build before first and second are used. LeaveOnFirst is set on the first
        // alone, so the second stays to be told.
        void Two(GameObject o)
        {
            first = o.AddComponent<Hearer>();
            first.LeaveOnFirst = true;
            second = o.AddComponent<Hearer>();
        }
        switch (callback)
        {
            case Callback.TriggerEnter:
                engine.Build(() =>
                {
                    var zone = engine.CreateObject("zone");
                    var box = zone.AddComponent<BoxCollider>();
                    box.Size = new Vector3(2, 2, 2);
                    box.IsTrigger = true;
                    Two(zone);
                    var ball = engine.CreateObject("ball");
                    ball.Transform.Position = new Vector3(0, 3, 0);
                    ball.AddComponent<SphereCollider>().Radius = 0.3f;
                    ball.AddComponent<RigidBody>();
                });
                break;
            case Callback.AdCallback:
                var net = engine.GetSystem<PlacementAdNetwork>();
                net.Simulation = new AdSimulation { LatencyMin = 0.05f, LatencyMax = 0.05f, FillRate = 1 };
                // Build has to come before the AddListener calls, which need both variables
                // filled.
                engine.Build(() => Two(engine.CreateObject("listeners")));
                net.AddListener(first);
                net.AddListener(second);
                net.Initialize("game", testMode: false);
                break;
            default:
                var controller = new AnimatorController("callbacks");
                var state = controller.AddLayer("Base").StateMachine.AddState("Walk", new AnimationClip("walk", 1f, true).WithRootMotion(Vector3.UnitZ));
                if (callback == Callback.AnimationEvent) state.AddEvent(0.1f, nameof(Hearer.Ping));
                if (callback == Callback.IKPass) controller.AddLayer("Feet", 0f, ikPass: true).StateMachine.AddState("Empty");
                engine.Build(() =>
                {
                    var hero = engine.CreateObject("hero");
                    HumanoidSkeleton.Build(hero);
                    hero.AddComponent<Animator>().Controller = controller;
                    Two(hero);
                });
                break;
        }

        // Stops once the first Hearer has heard something, within 100 frames or 2 s.
        host.RunUntil(() => first.Heard.Count > 0, maxFrames: 100, dt: 0.02f);
        // One entry only: had the first still been called after destroying itself, a second would
        // be here.
        Assert.Single(first.Heard);
        Assert.True(first.IsDestroyed);
        Assert.Contains(first.Heard[0], second.Heard); // the very call the first one left in
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
