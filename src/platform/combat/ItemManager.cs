namespace Gatebreaker.Platform.Combat;

/// <summary>The fighter's items (weapons picked up, consumables); while <see cref="inputLocked"/> is set, melee input is refused.</summary>
public class ItemManager : Behaviour
{
    /// <summary>An item menu or a pick-up animation has the input.</summary>
    public bool inputLocked;
}
