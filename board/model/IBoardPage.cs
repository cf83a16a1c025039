using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What cells and pieces need from the level page that holds them. The page builder implements it;
/// tests use a small in-memory page.
/// </summary>
internal interface IBoardPage
{
    /// <summary>Cell grid [row, column], null where the level has no cell.</summary>
    GridCell?[,] Cells { get; }
    EliminateManager Manager { get; }
    /// <summary>Parent of effects spawned on the page.</summary>
    GameObject EffectRoot { get; }
    /// <summary>Collector-like pieces of the page.</summary>
    List<EliminateItem> CollectingItems { get; }
    bool IsActive { get; }

    /// <summary>Parent of a cell's items of one layer: "grid_{row}_{column}" under that layer's root.</summary>
    GameObject GetCellRoot(EliminateItemLayer layer, int row, int column);

    void RegisterLetter(EliminateItem piece, EliminateItemType type);
    /// <summary>Once the cells are built, each cell of its path gets a listener of the type.</summary>
    void BuildTrainPath(EliminateItem train, IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell cell, EliminateItemType listenerType);
    void BuildConveyerBelt(IReadOnlyList<int> pathH, IReadOnlyList<int> pathW, GridCell cell, EliminateItem belt, IEliminateItemData entry);
    /// <summary>Once the cells are built, each cell of its path gets a listener of the type and its behaviour hears <c>OnPathBuilt</c>.</summary>
    void RegisterPathOwner(EliminateItem piece, IEliminateItemData entry, EliminateItemType listenerType);
    /// <summary>As <see cref="RegisterPathOwner"/>, its path laid after every other owner's; the mechanism it binds then
    /// steps at the end of each move (<see cref="IMoveEndStep"/>).</summary>
    void RegisterSteppingPathOwner(EliminateItem piece, IEliminateItemData entry, EliminateItemType listenerType);
    void AddFish(EliminateItem fishBowl);
    void BuildVine(EliminateItem vineRoot, IEliminateItemData entry);
    void AddJigsawRegion(IEliminateItemData entry, GridCell?[,] cells);
    void RaiseCellDestroyed(int row, int column);
    void BreakLinkPath(EliminateItem controller, IReadOnlyList<EliminateItem?> listeners);
    void BuildWaferBiscuitPath(EliminateItem controller, EliminateItem hitListener, IReadOnlyList<EliminateItem?> listeners);
    void CrushTrainPathAt(GridCell cell);
    void RefreshCoverGrassOverlay();
}
