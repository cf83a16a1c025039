using Match3.Board;
using Match3.Engine;

namespace Match3.App.Events.Solo.ThirdOrder;

public enum ThirdOrderStageEnum { NoStage = 0, OneStage = 1, TwoStage = 2, ThreeStage = 3 }

/// <summary>The three-stage bonus record under "Third_Order_Activity".</summary>
public sealed class ThirdOrderActivityData
{
    public int Start;
    public int VictoryNum;
    public ThirdOrderStageEnum Stage = ThirdOrderStageEnum.NoStage;
}

/// <summary>
/// Consecutive wins of new levels raise the stage (up to three); a started level that is not won breaks the chain.
/// Each stage's gift is the boosters the next level starts with, free.
/// </summary>
public class ThirdOrderActivityServices
{
    public const string Key = "Third_Order_Activity";

    public ThirdOrderActivityServices() { _onLost = _ => _saved = null; }

    ThirdOrderActivityData _data = new();
    ThirdOrderActivityData? _saved;
    int _shownStage;
    readonly DelMessageDelivery _onLost;

    public void Init()
    {
        _data = PlayerDataStore.Get<ThirdOrderActivityData?>(Key, null) ?? new ThirdOrderActivityData();
        _data.Stage = (ThirdOrderStageEnum)Math.Clamp((int)_data.Stage, 0, 3);
        _shownStage = (int)_data.Stage;
        _saved = null;
        // a lost level drops the copy, so no later win without its own start can restore a broken chain
        SoloKit.Listen(MessageKeys.MESSAGE_UPDATE_FAIL, _onLost);
    }

    void Save() => PlayerDataStore.Save(Key, _data);

    public bool IsStarted() => _data.Start != 0;
    public virtual bool CanStart() => _data.Start != 1 && CommonSheet.Consume("ThirdOrderActivityStart") < SoloKit.NewestLevel();

    public virtual void Start()
    {
        _data.Start = 1;
        _data.Stage = ThirdOrderStageEnum.NoStage;
        _data.VictoryNum = 0;
        Save();
    }

    public ThirdOrderStageEnum GetStage() => _data.Stage;
    public int VictoryNum => _data.VictoryNum;
    public ThirdOrderActivityData? GetSavedCopy() => _saved;
    public int GetShownStage() => _shownStage;
    public void SetShownStage(int s) => _shownStage = s;

    /// <summary>The current stage's gift as wallet kinds, each repeated by its amount.</summary>
    public List<WalletItemType> GetStageRewardItems()
    {
        var list = new List<WalletItemType>();
        int gift = CommonSheet.Reward("ThirdOrderActivityReward" + N((int)_data.Stage));
        var g = Svc<GiftManager>()?.GetGift(gift);
        if (g == null) { Log.Warn("three-stage bonus: no gift " + N(gift) + " for stage " + N((int)_data.Stage)); return list; }
        foreach (var item in g.Content.Values)
            for (int i = 0; i < item.num; i++) list.Add((WalletItemType)item.typeID);
        return list;
    }

    /// <summary>The boosters the next level starts with and their show style; none below stage 1.</summary>
    public (List<EliminatePreLevelPropType> props, EliminateSendShowStyle style) LevelBoosters()
    {
        var props = new List<EliminatePreLevelPropType>();
        if (!IsStarted() || _data.Stage == ThirdOrderStageEnum.NoStage) return (props, EliminateSendShowStyle.None);
        foreach (var t in GetStageRewardItems())
        {
            EliminatePreLevelPropType? p = t switch
            {
                WalletItemType.BOMB => EliminatePreLevelPropType.Bomb,
                WalletItemType.LINE => EliminatePreLevelPropType.Line,
                WalletItemType.PLANES => EliminatePreLevelPropType.Missle,
                WalletItemType.CUBE => EliminatePreLevelPropType.Exchange,
                _ => null,
            };
            if (p != null) props.Add(p.Value);
        }
        return (props, (EliminateSendShowStyle)(int)_data.Stage);
    }

    /// <summary>A level starts: the save shows the chain broken until the level is won.</summary>
    public void BeginLevel()
    {
        if (!IsStarted()) return;
        _saved = new ThirdOrderActivityData { Start = _data.Start, VictoryNum = _data.VictoryNum, Stage = _data.Stage };
        _data.VictoryNum = 0;
        _data.Stage = ThirdOrderStageEnum.NoStage;
        Save();
    }

    /// <summary>The board refused the level (it never started): the chain the player held comes back.</summary>
    public void LevelNotStarted()
    {
        if (_saved == null) return;
        _data = _saved;
        _saved = null;
        Save();
    }

    public void OnLevelWon(bool newLevel)
    {
        if (!IsStarted() || _saved == null) return;
        _data = _saved;
        _saved = null;
        if (newLevel)
        {
            _shownStage = (int)_data.Stage;
            _data.VictoryNum++;
            _data.Stage = (ThirdOrderStageEnum)Math.Min(_data.VictoryNum, 3);
        }
        Save();
    }
}
