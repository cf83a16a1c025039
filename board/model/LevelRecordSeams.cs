namespace Match3.Board;

// What the board model reads from the level text's records. The level reader's records implement
// these, so the model and the reader share one version of each record.

internal interface IDirectionNextGrids
{
    /// <summary>Up to three rows or columns, -1 for none.</summary>
    IReadOnlyList<int> nexts { get; }
}

internal interface IEliminateCollectData
{
    EliminateItemType collectType { get; }
    /// <summary>Slots of a collector or collect rocket.</summary>
    int count { get; }
    int width { get; }
    int height { get; }
}

internal interface IEliminateItemData
{
    EliminateItemType itemType { get; }
    IReadOnlyList<int> pathH { get; }
    IReadOnlyList<int> pathW { get; }
    /// <summary>-1 when the level gives none.</summary>
    int lifeCount { get; }
    IEliminateCollectData? collectData { get; }
}

internal interface IEliminateSpwanData
{
    IReadOnlyList<EliminateItemType> centernTypes { get; }
    EliminateDirection direction { get; }
    IReadOnlyList<EliminateItemType> itemTypes { get; }
    IReadOnlyList<int> rates { get; }
    bool breakTripple { get; }
    IReadOnlyList<int> mustExistThresholds { get; }
    IReadOnlyList<int> sameTimeThresholds { get; }
    IReadOnlyList<bool> lessThanTargetCounts { get; }
    IReadOnlyList<EliminateItemType> showSpawnTypes { get; }
}

internal interface IEliminateExitData
{
    EliminateDirection direction { get; }
    IReadOnlyList<EliminateItemType> outTypes { get; }
}

internal interface IEliminatePortalData
{
    EliminateDirection direction { get; }
    EliminateDirection outDirection { get; }
    int outterGridH { get; }
    int outterGridW { get; }
    bool visible { get; }
}

internal interface IEliminateClapBoardData
{
    EliminateDirection direction { get; }
    int gridH { get; }
    int gridW { get; }
    int nextGridH { get; }
    int nextGridW { get; }
}

internal interface IEliminateGridData
{
    int wIndex { get; }
    int hIndex { get; }
    int weight { get; }
    EliminateDirection direction { get; }
    EliminateItemType varyType { get; }
    /// <summary>Four entries, one per fall direction Up, Down, Left, Right.</summary>
    IReadOnlyList<IDirectionNextGrids> nextGridsH { get; }
    IReadOnlyList<IDirectionNextGrids> nextGridsW { get; }
    IReadOnlyList<IEliminateItemData> items { get; }
    IReadOnlyList<IEliminateSpwanData> spawners { get; }
    IReadOnlyList<IEliminateExitData> exits { get; }
    IEliminatePortalData? portal { get; }
    IReadOnlyList<IEliminateClapBoardData> clapBoards { get; }
}

internal interface IEliminateWaveWidth
{
    IReadOnlyList<EliminateDirection> W { get; }
}

internal interface IEliminateWindData
{
    bool existWind { get; }
    bool isJustShow { get; }
    float timeInterval { get; }
    IReadOnlyList<IEliminateWaveWidth> H0 { get; }
}
