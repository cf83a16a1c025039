using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What an obstacle keeps for the whole page (its own list, in its own order), made on its first use. The page
/// asks every part at fixed points and names none of them.
/// </summary>
internal interface IPagePart
{
    /// <summary>Once every controller of the page is built.</summary>
    void OnControllersBuilt() { }

    /// <summary>Once every piece and controller of the page stands and its outlines are drawn, before its wind and background.</summary>
    void OnPiecesBuilt(BoardPage page) { }

    /// <summary>Whether it moved since last asked (asking clears it): the page is busy while one did.</summary>
    bool ConsumeBusy() => false;
}

/// <summary>A mechanism that moves what it carries one step at the end of each move; true when it stepped.</summary>
internal interface IMoveEndStep
{
    bool StepAtMoveEnd();
}

/// <summary>A mechanism the page lays along its path from its own cell, drawing under the page's root for it.</summary>
internal interface IPathLaid
{
    void Lay(EliminateManager? manager, GridCell own, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell?[,] cells, GameObject? root);
}

internal sealed partial class BoardPage
{
    readonly List<IPagePart> parts = new();

    /// <summary>The page's part of that kind, made the first time it is asked for.</summary>
    public T Part<T>() where T : class, IPagePart, new()
    {
        if (FindPart<T>() is { } found) return found;
        var part = new T();
        parts.Add(part);
        return part;
    }

    /// <summary>The page's part of that kind; null when no obstacle made one.</summary>
    public T? FindPart<T>() where T : class, IPagePart
    {
        foreach (var p in parts)
            if (p is T t) return t;
        return null;
    }

    /// <summary>Asks the parts in the order they were made and stops at the first that moved; later ones keep their flags.</summary>
    bool AnyPartBusy()
    {
        foreach (var p in parts)
            if (p.ConsumeBusy()) return true;
        return false;
    }
}
