/*
 * Keeps a saved count of failures on the newest level and turns it into extra moves for a revive.
 * Init loads the count and subscribes to the victory and failure messages, whose handlers change
 * it and save at once. GetExtraReviveSteps then compares it with the sheet's thresholds.
 */
using Match3.App.Sheets;

namespace Match3.App.Level;

/// <summary>Consecutive give-ups on the newest level, stored under "Data_ResurrectionData".</summary>
public sealed class ResurrectionData
{
    public int fail;
}

/// <summary>Counts give-ups on the newest level and grants extra moves with a coin revive.</summary>
public class ResurrectionServices
{
    public const string Key = "Data_ResurrectionData";
    ResurrectionData _data = new();
    DelMessageDelivery? _onWin, _onFail;

    public ResurrectionServices() { }

    public int Fail => _data.fail;

    public void Init()
    {
        _data = PlayerDataStore.Get<ResurrectionData?>(Key, null) ?? new ResurrectionData();
        _onWin ??= OnVictory;
        _onFail ??= OnFail;
        // Removing before adding keeps a repeated Init from registering a handler twice, which
        // would count one failure as two.
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _onWin);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _onWin);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_FAIL, _onFail);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_FAIL, _onFail);
    }

    void OnVictory(object? payload)
    {
        if (payload is not EliminateData { ClearanceNewLevel: true }) return;
        _data.fail = 0;
        PlayerDataStore.Save(Key, _data);
    }

    void OnFail(object? payload)
    {
        // Other failure types and replays of older levels leave the count alone.
        if (payload is not EliminateFailData { ClearanceNewLevel: true, FailureType: 0 }) return;
        _data.fail++;
        PlayerDataStore.Save(Key, _data);
    }

    public int GetExtraReviveSteps()
    {
        if (LevelSessionStats.Level != LevelRows.NewestLevel()) return 0;
        int steps = 0;
        foreach (var row in ExcelManager.Instance.GetRows<Resurrection.Sheet2>() ?? new())
        {
            // Needs rows in ascending Fail order, since the last threshold reached wins. With 3
            // failures giving 2 moves and 5 giving 4, a count of 4 yields 2; below the first
            // threshold the result is 0.
            if (row.Fail > _data.fail) break;
            steps = row.Step;
        }
        return steps;
    }
}
