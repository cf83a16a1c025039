using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>The competitions' entrances on the map's left column (the listed events' rows), stacked under the column's head (the trophy race's panel) while it shows.</summary>
public static class CompetitionColumn
{
    public const float BelowTrophyRace = -335 + MapTopBar.ColumnClearance;

    internal static void Build(GameHost host, GameObject column, Func<bool> headShown)
    {
        var col = column.AddComponent<SoloColumn>();
        col.TopOf = () => headShown() ? BelowTrophyRace : MapTopBar.ColumnClearance;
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
