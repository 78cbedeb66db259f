using Gatebreaker.Platform;

namespace Gatebreaker.Game.Menus;

/// <summary>The main menu's scene timer: steps the showcase to its next hero every <see cref="interval"/> seconds.</summary>
public sealed class MenuShowcaseTimer : Behaviour
{
    /// <summary>Seconds of game time between two heroes.</summary>
    public float interval = 4f;

    protected override void Start() => StartRoutine(StepThrough());

    private IEnumerator<Wait> StepThrough()
    {
        var controller = GetComponent<MenuEnemyController>();
        var wait = new WaitForSeconds(interval);
        while (controller is not null && controller.currentIndex + 1 < controller.enemies.Length)
        {
            yield return wait;
            controller.ActivateNextEnemy();
        }
    }
}
