using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Boosters the host puts on the board from outside the level: the pre-level boosters (with the random
// gift), event boosters, the cover's basket, and boosters sent from a screen position. The pre-level and
// event boosters wait in their own part until the board is ready; the resolver flies them in.
internal partial class EliminateManager
{
    internal readonly PreLevelProps PreLevel;

    public virtual void SetPreLevelProps(EliminatePreLevelPropType[]? preLevel, bool randomGift, EliminateSendShowStyle style, EliminatePreLevelPropType[]? sent) =>
        PreLevel.Set(preLevel, randomGift, style, sent);

    /// <summary>
    /// Places the pending boosters once the board has cells enough for all of them; false while they wait
    /// (none pending, a tutorial, too few cells).
    /// </summary>
    public bool PlacePreLevelProps() => PreLevel.Place();

    /// <summary>The cover's basket reached its cells: a missile, then a bomb and a colour ball where their cells are given.</summary>
    public virtual void PlaceBasketProps(GridCell missileCell, GridCell? bombCell, GridCell? colourBallCell)
    {
        if (resolver == null) return;
        var cells = new List<GridCell> { missileCell };
        var types = new List<EliminateItemType> { EliminateItemType.Missle };
        if (bombCell != null) { cells.Add(bombCell); types.Add(EliminateItemType.Bomb); }
        if (colourBallCell != null) { cells.Add(colourBallCell); types.Add(EliminateItemType.Exchange); }
        StartRoutine(resolver.SendPreLevelProps(cells.ToArray(), types.ToArray(), true));
    }

    /// <summary>
    /// Flies the boosters in from a screen point at once. False when nothing was sent (no board, or fewer
    /// free cells than boosters): the host then still holds the boosters and may send them again.
    /// </summary>
    public virtual bool SendProps(EliminatePreLevelPropType[]? kinds, Vector2 screenPosition)
    {
        if (kinds == null || kinds.Length == 0) return false;
        var types = PreLevel.PropTypesOf(kinds, 100);
        var cells = matcher == null || resolver == null ? null : matcher.ChoosePropCells(types.Count);
        if (cells == null || cells.Length == 0 || cells.Length < types.Count)
        {
            Log.Warn($"boosters sent from the screen: {cells?.Length ?? 0} free cells for {types.Count} boosters, nothing sent");
            return false;
        }
        var all = new EliminateItemType[cells.Length];
        for (int i = 0; i < all.Length; i++) all[i] = i < types.Count ? types[i] : EliminateItemType.None;
        resolver!.SendPropsFromScreen(cells, all, screenPosition.X, screenPosition.Y);
        return true;
    }
}
