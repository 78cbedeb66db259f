using Gatebreaker.Platform;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// Shows the main menu's showcase enemies one at a time, in order: each call shows the next one and
/// hides the one before. After the last enemy it stays on the last one.
/// </summary>
public sealed class MenuEnemyController : Behaviour
{
    /// <summary>Kept for the scene's own use; nothing here reads it.</summary>
    public Transform? menuPlayer;

    public GameObject?[] enemies = [];

    /// <summary>The enemy shown last; -1 before the first.</summary>
    public int currentIndex = -1;

    protected override void Start() => ActivateNextEnemy();

    public void ActivateNextEnemy()
    {
        // Past the last enemy the showcase stops where it is rather than stepping off the end.
        if (currentIndex + 1 >= enemies.Length) return;
        currentIndex += 1;
        if (!SetShown(currentIndex, true)) return;
        if (currentIndex - 1 >= 0) SetShown(currentIndex - 1, false);
    }

    // An empty entry is a fault of the scene: it is reported, and this step of the showcase ends there.
    private bool SetShown(int index, bool shown)
    {
        if (enemies[index] is not { } enemy)
        {
            Log.Error($"MenuEnemyController on '{Name}' has no enemy at {index}.");
            return false;
        }
        enemy.SetActive(shown);
        return true;
    }
}
