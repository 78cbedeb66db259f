using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The hero's bridge to the HUD: registers the hero and its portrait and sets its bar at start; the scene binds
/// its character's damage event to <see cref="DamageHealthController"/> and its death to <see cref="DeathController"/>.
/// </summary>
public sealed class MyPlayerController : Behaviour
{
    /// <summary>Index of the hero's portrait in the HUD's list.</summary>
    public int PlayerID;

    public HUD? mHUD;
    public PlayerController? mController;

    protected override void Start()
    {
        mHUD = FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        if (mHUD is null)
        {
            Log.Warning($"MyPlayerController: no \"PlayerUI\" object with a HUD for hero \"{Name}\".");
            return;
        }
        mController = GetComponent<PlayerController>();
        mHUD.SetCurrentPlayer(GameObject, PlayerID);
        DamageHealthController();
    }

    public void DamageHealthController()
    {
        if (mHUD is null || GetComponent<Character>() is not { } c) return;
        mHUD.changePlayerHealth(c.maxHealth, c.currentHealth);
    }

    public void DeathController() => mHUD?.PlayerDeathTrigger();
}
