using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The shuffle UI prop's plan: made when the display asks whether the prop would do something, kept for
/// the use that follows while every piece it moves still stands where the plan found it.
/// </summary>
internal sealed class ShufflePropPlan
{
    readonly IManagerContext _ctx;
    List<EliminateRefreshInfo>? _kept;

    internal ShufflePropPlan(IManagerContext ctx) => _ctx = ctx;

    public bool CanUse()
    {
        if (!StillFits(_kept)) _kept = Make();
        return _kept != null;
    }

    /// <summary>Hands the plan to the resolver; false (nothing happens) when the board has none.</summary>
    public bool Play()
    {
        var plan = StillFits(_kept) ? _kept : Make();
        _kept = null;
        var resolver = _ctx.Resolver;
        if (plan == null || resolver == null) return false;
        resolver.PlayShuffle(plan);
        return true;
    }

    List<EliminateRefreshInfo>? Make()
    {
        if (_ctx.Matcher is not { } matcher || _ctx.Resolver == null) return null;
        if (matcher.Shuffle(out var plan) && plan.Count > 0) return plan;
        Log.Info("shuffle prop: the board has no shuffle plan");
        return null;
    }

    static bool StillFits(List<EliminateRefreshInfo>? plan)
    {
        if (plan == null) return false;
        foreach (var e in plan)
            if (e.item == null || e.item.IsDestroyed || (e.fromG != null && e.fromG.GetMiddleItem() != e.item)) return false;
        return true;
    }
}
