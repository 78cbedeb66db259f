using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Level;

/// <summary>
/// A collectable item (placed in the level or dropped by an enemy). The hero running into it lights its
/// collected effect (the first child), reports it to the nearest <see cref="GamePlayController"/> above it,
/// plays its "Activate" clip and takes it away two seconds later. Anything else touching it is only logged.
/// </summary>
public sealed class ItemController : Behaviour, ICollisionHandler
{
    public const string ActivateClip = "Activate";

    /// <summary>Index of this item in the level's item list.</summary>
    public int itemID;

    public bool isItemCollected;

    private readonly WaitForSeconds _destroyDelay = new(2f);

    public void OnCollisionEnter(Collision collision)
    {
        Log.Write(collision.Tag + ":" + collision.Name);
        if (collision.Tag != LevelTags.Player || isItemCollected) return;
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"ItemController: item \"{Name}\" has no collected effect to show.");
            return;
        }
        Transform.GetChild(0).GameObject.SetActive(true);
        isItemCollected = true;
        var controller = GameObject.GetComponentInParent<GamePlayController>();
        if (controller is null)
        {
            Log.Warning($"ItemController: item \"{Name}\" has no GamePlayController above it to report to.");
            return;
        }
        controller.PickItem(itemID);
        GetComponent<LegacyAnimation>()?.CrossFade(ActivateClip);
        StartRoutine(DestoryCurrentItem());
    }

    public void OnCollisionExit(Collision collision) { }

    public IEnumerator<Wait> DestoryCurrentItem()
    {
        yield return _destroyDelay;
        Destroy(GameObject);
    }
}
