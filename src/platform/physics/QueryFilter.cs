using Jitter2.Collision;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// What the query under way accepts: its layer mask and trigger switch, and the Jitter2 filter delegates that
/// read them, made once so a query does not allocate. Queries never nest, so one filter serves them all.
/// </summary>
internal sealed class QueryFilter
{
    public readonly DynamicTree.RayCastFilterPre RayPre;
    public readonly DynamicTree.RayCastFilterPost RayPost = static r => r.Lambda > 0;
    public readonly DynamicTree.SweepCastFilterPre SweepPre;
    public readonly DynamicTree.SweepCastFilterPost SweepPost = static r => r.Lambda > 0;
    private int _mask;
    private QueryTriggers _triggers;

    public QueryFilter()
    {
        RayPre = Accepts;
        SweepPre = Accepts;
    }

    public void Begin(int layerMask, QueryTriggers triggers)
    {
        _mask = layerMask;
        _triggers = triggers;
    }

    /// <summary>A live collider on a layer of the mask; a trigger only when the query asked for them.</summary>
    public bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape owned) return false;
        var c = owned.Owner;
        if (!c.IsLive || (_mask & (1 << c.GameObject.Layer)) == 0) return false;
        return !c.IsTrigger || _triggers == QueryTriggers.Collide;
    }
}
