using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The phonograph: its line of notes answers every hit and grows at the end of a turn.</summary>
[Behaves(T.Phonograph, T.PhonographLeft, T.PhonographUp, T.PhonographDown)]
internal sealed class PhonographBehaviour : ItemBehaviour
{
    public override void AfterLifeStep(EliminateItem item, ref bool silent)
    {
        if (item.cell is { } c) item.phonograph?.OnCellDestroyed(c.hIndex, c.wIndex);
    }

    public override void OnLookBound(EliminateItem item) => EliminatePhonograph.BindTo(item);

    public override void OnTurnReset(EliminateItem item) => item.phonograph?.OnTurnEnd();

    public override bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength)
    {
        if (pathLength == 0) return false;
        // its line is built on its cell when it has one
        if (item.phonograph is IEliminatePhonographBuild build && item.cell != null)
            item.cell.StartRoutine(build.StartBuild(entry, cells));
        return true;
    }

    // the player stays: a hit on it only releases its line
    public override bool Configure(EliminateItem item)
    {
        item.totalLifeCount = 1;
        item.enableLifeLoop = true;
        return true;
    }

    public override void Decorate(GameHost host, EliminateItem item, GameObject show) => EliminatePhonograph.BuildTemplate(host, item, show);
}
