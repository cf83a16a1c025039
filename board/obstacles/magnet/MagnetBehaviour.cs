using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The magnet: its mechanism takes the hits of its cells.</summary>
[Behaves(T.Magnet)]
internal sealed class MagnetBehaviour() : MechanismBehaviour(1, EliminateMagnet.BuildTemplate)
{
    // a lightning over it wakes its mechanism; the magnet itself never shakes
    public override bool OnLightning(EliminateItem item, bool start)
    {
        if (start) item.mechanism?.OnTouched();
        return true;
    }

    public override bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength > 0) cell.page?.RegisterPathOwner(item, entry, T.MagnetListener);
        return true;
    }

    public override void OnPathBuilt(EliminateItem item, IEliminateItemData record) => EliminateMagnet.BindTo(item);

    // two heads side by side never move and never close
    public override string? CheckRecord(EliminateItemData record) =>
        Math.Min(record.pathH.Length, record.pathW.Length) == 1 ? "a magnet needs at least three cells" : null;
}

/// <summary>A head or bar cell of the magnet.</summary>
[Behaves(T.MagnetListener)]
internal sealed class MagnetHeadBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item);
}
