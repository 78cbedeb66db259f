using System.Globalization;
using System.Numerics;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The level's win rule: enemy deaths counted against the level's kill quota, and, where the level has
/// items, every item picked up. The later of the two moments asks the HUD for the complete dialog (tested at
/// each death and each pick-up). Dying enemies named by an item's index drop that item beside them; dropped
/// items become children of this object, so their pick-up finds this controller.
/// </summary>
public sealed class GamePlayController : Behaviour
{
    public const float CompleteDelay = 1f;

    /// <summary>The level has items that must all be picked up.</summary>
    public bool isItemExistInLevel;

    /// <summary>Item templates, by the number in a dying enemy's name; also the number of item slots tracked.</summary>
    public Template?[] items = [];

    public HUD? mHUDController;
    public int enemyDiedCounter;
    public bool[]? collectItemStatus;

    // A level index outside the quota table is reported once per visit, not at every death and pick-up.
    private bool _levelReported;

    protected override void Start()
    {
        mHUDController = FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        if (mHUDController is null)
        {
            Log.Warning("GamePlayController: no \"PlayerUI\" object with a HUD; the level's rules are not set up.");
            return;
        }
        if (isItemExistInLevel) collectItemStatus = new bool[items.Length];
    }

    /// <summary>The current level's quota; below 1 means kills alone never win it.</summary>
    public static int Quota()
    {
        int level = GameContants.currentLevel;
        var table = GameContants.Enemy_Death_Required_Counter;
        return (uint)level < (uint)table.Length ? table[level] : int.MinValue;
    }

    public void EnemyDied()
    {
        enemyDiedCounter++;
        int quota = Quota();
        if (quota == int.MinValue) { ReportLevelOutsideTable(); return; }
        if (isItemExistInLevel)
        {
            if (!AllItemsPicked()) return;
            if (quota < 1 || enemyDiedCounter >= quota) RequestComplete();
        }
        else if (quota >= 1 && enemyDiedCounter >= quota)
        {
            RequestComplete();
        }
    }

    public void PickItem(int itemID)
    {
        SoundManager.soundManager?.PlaySound(3);
        if (collectItemStatus is null)
        {
            Log.Warning($"GamePlayController: item {itemID} picked up, but the level keeps no item list.");
            return;
        }
        if ((uint)itemID >= (uint)collectItemStatus.Length)
        {
            Log.Warning($"GamePlayController: item {itemID} picked up is outside the level's {collectItemStatus.Length} items.");
            return;
        }
        collectItemStatus[itemID] = true;
        if (!AllItemsPicked()) return;
        int quota = Quota();
        if (quota == int.MinValue) { ReportLevelOutsideTable(); return; }
        if (quota < 1 || enemyDiedCounter >= quota) RequestComplete();
    }

    public void DropItem(Transform pEnemy)
    {
        SoundManager.soundManager?.PlaySound(4);
        if (!int.TryParse(pEnemy.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            Log.Warning($"GamePlayController: enemy \"{pEnemy.Name}\" has no item number in its name; nothing dropped.");
            return;
        }
        if ((uint)n >= (uint)items.Length || items[n] is not { } template)
        {
            Log.Warning($"GamePlayController: enemy \"{pEnemy.Name}\" names no item among the level's {items.Length}; nothing dropped.");
            return;
        }
        int dx = Random.Range(2, 4);
        int dz = Random.Range(2, 4);
        var local = pEnemy.LocalPosition;
        var copy = Instantiate(template, new Vector3(local.X + dx, local.Y + 0.25f, local.Z + dz), Quaternion.Identity);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
    }

    private void ReportLevelOutsideTable()
    {
        if (_levelReported) return;
        _levelReported = true;
        Log.Warning($"GamePlayController: level {GameContants.currentLevel} is outside the kill-quota table of {GameContants.Enemy_Death_Required_Counter.Length} levels; kills and items complete nothing.");
    }

    private bool AllItemsPicked()
    {
        if (collectItemStatus is null) return true;
        for (int i = 0; i < collectItemStatus.Length; i++)
            if (!collectItemStatus[i]) return false;
        return true;
    }

    private void RequestComplete()
    {
        if (mHUDController is null)
        {
            Log.Warning("GamePlayController: the level is won, but there is no HUD to show it.");
            return;
        }
        mHUDController.showLevelCompleteDialogWithDelay(CompleteDelay);
    }
}
