/*
 * Assigns the player a test group, keeps it in the player's data and turns it into a per-level
 * move change read from the level sheet. Init loads or draws the group and goes through SetGroup,
 * which stores and reports it. GetStepDelta depends on that: while the group is still None, it
 * returns 0.
 */
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Level;

public enum ReduceStepGroup { None = 0, A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7, H = 8, I = 9, Max = 10 }

/// <summary>The reduce-step test group: a per-level move change, drawn once per archive.</summary>
public class ReduceStepServices
{
    public const string Key = "Data_ReduceStepEnum";
    ReduceStepGroup _group;

    public ReduceStepServices() { }

    public void Init()
    {
        _group = PlayerDataStore.Get(Key, ReduceStepGroup.None);
        // A stored group is final here: it is neither drawn again nor reported again.
        if (_group != ReduceStepGroup.None) return;
        // Without a stored group, a launch count above 1 leads straight to A; only the others get
        // a random draw.
        var g = LevelLinks.AppLaunchTimes() > 1 ? ReduceStepGroup.A : (ReduceStepGroup)GameHost.Current.Random.Range(1, 10);
        SetGroup(g);
        PlayerDataStore.Save(Key, _group);
    }

    public void SetGroup(ReduceStepGroup g)
    {
        _group = g;
        PlayerDataStore.Save(Key, g);
        var letter = g is >= ReduceStepGroup.A and <= ReduceStepGroup.I ? g.ToString() : "";
        TrackUserPropertyServices.SetUserCategoryLevel(TrackerHub.Instance, letter);
    }

    public ReduceStepGroup GetGroup() => _group;

    public int GetStepDelta(int level)
    {
        var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level);
        if (row == null || row.Type == (int)LevelKind.GoldLevels) return 0;
        // A reads the reduceStep column, the other groups the column of their own letter; None and
        // Max change nothing.
        return _group switch
        {
            ReduceStepGroup.A => row.reduceStep,
            ReduceStepGroup.B => row.B,
            ReduceStepGroup.C => row.C,
            ReduceStepGroup.D => row.D,
            ReduceStepGroup.E => row.E,
            ReduceStepGroup.F => row.F,
            ReduceStepGroup.G => row.G,
            ReduceStepGroup.H => row.H,
            ReduceStepGroup.I => row.I,
            _ => 0,
        };
    }
}
