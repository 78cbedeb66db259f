using System.Numerics;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The training ground's own rules: real time at the start; the pointer held in the window so the mouse can turn
/// the hero and the camera for as long as it moves (Tab lets it go, to click the key help's toggle, and takes it
/// again); the back key returns to the main menu through the loading screen. A hero that leaves the ground (walks
/// or flies off its edge, or falls through it) is put back at the start, on its feet, a moment later.
/// </summary>
public sealed class TrainingGround : Behaviour
{
    /// <summary>Half the ground's width and depth, units; the ground is centred on the origin.</summary>
    public float halfExtent = 45f;
    /// <summary>Height below which the hero has fallen off, whatever its x and z.</summary>
    public float lowest = -4f;
    /// <summary>How long the hero may be off the ground before it is put back, seconds of real time.</summary>
    public float grace = 0.75f;
    public Vector3 start = Vector3.Zero;
    public HeroCtrl? hero;

    private float _outside;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Input.CursorLocked = true;
    }

    protected override void Update()
    {
        WatchEdge();
        if (Input.GetKeyDown(Key.Tab))
        {
            Input.CursorLocked = !Input.CursorLocked;
            Input.CursorVisible = !Input.CursorLocked;
        }
        if (!Input.BackKeyDown) return;
        Input.CursorLocked = false;
        Input.CursorVisible = true;
        GameContants.currentScene = (int)GameContants.SceneNames.MainMenu;
        Scenes.LoadScene((int)GameContants.SceneNames.Loading);
    }

    private void WatchEdge()
    {
        if (hero is null) return;
        var p = hero.Transform.Position;
        // A ragdoll's body is its root bone; the hero's own object only follows it.
        if (hero.baseState == BaseState.PhysX && hero.rootBone is { } bone) p = bone.Position;
        bool off = MathF.Abs(p.X) > halfExtent || MathF.Abs(p.Z) > halfExtent || p.Y < lowest;
        if (!off) { _outside = 0f; return; }
        _outside += Time.UnscaledDeltaTime;
        if (_outside < grace && p.Y >= lowest) return;
        _outside = 0f;
        hero.Respawn(start, Quaternion.Identity);
        Log.Write("The hero left the training ground and is back at the start.");
    }
}
