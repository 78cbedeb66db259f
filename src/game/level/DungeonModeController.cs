using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The dungeon's wave: its children are the dungeon's enemies, asleep (their sensor colliders off) until woken
/// one at a time in child order by <see cref="activateNextEnemy"/>; each wake opens the blocking wall for 1.5 s.
/// One call more than there are enemies completes the level.
/// </summary>
public sealed class DungeonModeController : Behaviour
{
    public int totalEnemies;
    public int currentEnemyIndex;
    public GameObject? blockinkWall;

    private readonly WaitForSeconds _wallOpen = new(1.5f);

    protected override void Start() => totalEnemies = Transform.ChildCount;

    public void activateNextEnemy()
    {
        if (currentEnemyIndex == totalEnemies)
        {
            if (FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>() is { } hud)
                hud.showLevelCompleteDialogWithDelay(GamePlayController.CompleteDelay);
            else
                Log.Warning("DungeonModeController: the wave is over, but there is no \"PlayerUI\" object with a HUD to show it.");
            return;
        }
        if (currentEnemyIndex >= Transform.ChildCount)
        {
            Log.Warning($"DungeonModeController: no dungeon enemy {currentEnemyIndex} to wake (the wave has {Transform.ChildCount}).");
            return;
        }
        var enemy = Transform.GetChild(currentEnemyIndex).GameObject.GetComponent<AIController>();
        var collider = enemy?.sphereSensor?.sphereCollider;
        if (collider is null)
        {
            Log.Warning($"DungeonModeController: dungeon enemy {currentEnemyIndex} has no AI sensor to wake.");
            return;
        }
        collider.Enabled = true;
        blockinkWall?.SetActive(false);
        StartRoutine(BlockingWallActivated());
        currentEnemyIndex++;
    }

    public IEnumerator<Wait> BlockingWallActivated()
    {
        yield return _wallOpen;
        blockinkWall?.SetActive(true);
    }
}
