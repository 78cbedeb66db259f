using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The opponent's bridge to the HUD: at its start it keeps the AI's target sensor off for a second, registers its
/// portrait and sets its bar; the scene binds its character's damage event to <see cref="DamageHealthController"/>
/// and its death to <see cref="DeathController"/>.
/// </summary>
public sealed class MyEnemyController : Behaviour
{
    /// <summary>Index of the opponent's portrait in the HUD's list.</summary>
    public int EnemyID;

    public HUD? mHUD;
    public AIController? mController;

    private readonly WaitForSeconds _sensorDelay = new(1f);

    protected override void Start()
    {
        mController = GetComponent<AIController>();
        StartRoutine(ActivateTheEnemy());
        mHUD = FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        if (mHUD is null)
        {
            Log.Warning($"MyEnemyController: no \"PlayerUI\" object with a HUD for opponent \"{Name}\".");
            return;
        }
        mHUD.SetCurrentOpponent(GameObject, EnemyID);
        DamageHealthController();
    }

    public IEnumerator<Wait> ActivateTheEnemy()
    {
        var sensor = mController?.sphereSensor;
        if (sensor is null)
        {
            Log.Warning($"MyEnemyController: opponent \"{Name}\" has no AI sensor to hold back.");
            yield break;
        }
        sensor.Enabled = false;
        yield return _sensorDelay;
        sensor.Enabled = true;
    }

    public void DamageHealthController()
    {
        if (mHUD is null || GetComponent<Character>() is not { } c) return;
        mHUD.changeOpponentHealth(c.maxHealth, c.currentHealth);
    }

    public void DeathController() => mHUD?.OpponentDeathTrigger();
}
