using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>The competitions' entrances on the map's left column (the listed events' rows), stacked under the trophy race's widgets while those show.</summary>
public static class CompetitionColumn
{
    public const float BelowTrophyRace = -335 + MapTopBar.ColumnClearance;

    internal static void Build(GameHost host, GameObject column, MapTopBar bar)
    {
        var col = column.AddComponent<SoloColumn>();
        col.TopOf = () => bar._CompetitionBG?.ActiveSelf == true ? BelowTrophyRace : MapTopBar.ColumnClearance;
        SoloColumn.BuildRows(host, column, new List<EntranceRow>(), EntranceColumn.Competitions);
        col.Layout();
    }
}

/// <summary>The team events' icons on the map's left column, stacked under the other competitions' icons.</summary>
public static class TeamEventEntrances
{
    public static void Build(GameHost host, GameObject column)
    {
        var col = column.GetComponent<SoloColumn>();
        if (col == null)
        {
            col = column.AddComponent<SoloColumn>();
            col.Top = CompetitionColumn.BelowTrophyRace;
        }
        SoloColumn.BuildRows(host, column, new List<EntranceRow>(), EntranceColumn.TeamEvents);
        col.Layout();
    }
}
