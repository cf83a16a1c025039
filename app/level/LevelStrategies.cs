/*
 * Defines when each difficulty strategy starts and what it does. RegisterStrategies gives
 * AddLevelStrategyData a judge, a closure from Write that replaces and saves the active strategy,
 * and an action; no judge is tested at registration. LevelStrategy later calls the judges from the
 * highest priority down, so registration order counts only between equal priorities. Judges read
 * the stored history and the level numbers at that moment. The optional also step runs once when a
 * strategy starts, whereas the action runs on each LevelStrategy call while num is 1 or more.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

// The registered strategies: the Android set, or on the other platforms an A/B test by the player's tag.
public partial class LevelStrategyServices
{
    /// <summary>
    /// Only passThrough counts these down, so such a strategy outlives fails, revives and
    /// re-entries of the level.
    /// </summary>
    static readonly LevelStrategyEndEvent[] OnPass = { LevelStrategyEndEvent.passThrough };
    static readonly LevelStrategyEndEvent[] OnEnter = { LevelStrategyEndEvent.enter };
    static readonly LevelStrategyEndEvent[] OnLoss = { LevelStrategyEndEvent.fail, LevelStrategyEndEvent.resurrection, LevelStrategyEndEvent.pay };
    static readonly LevelStrategyEndEvent[] OnAny = { LevelStrategyEndEvent.enter, LevelStrategyEndEvent.fail, LevelStrategyEndEvent.resurrection, LevelStrategyEndEvent.pay };

    /// <summary>
    /// Log labels only: the judges in RegisterStrategies decide, and no number in these texts feeds
    /// them.
    /// </summary>
    const string LogA = "<color=red>升降难策略 关卡>30，且超过2日不登录 或者 关卡>30，且单关进入超过20次（当前关卡）</color>";
    const string LogB1 = "<color=red>升降难策略 升降1 关卡>50，且连胜关卡数大于5关，新困难、超困难关卡时触发（新关卡）</color>";
    const string LogD1 = "<color=red>升降难策略 升降0 关卡>50，且连胜关卡数大于10关，新困难、超困难关卡时触发（新关卡）</color>";
    const string LogB2 = "<color=red>升降难策略 关卡>40，且连胜关卡数大于30关，第11关新关卡时触发（新关卡）</color>";
    const string LogSteps = "<color=red>升降难策略 减少关卡步数</color>";
    const string LogC = "<color=red>升降难策略 付费之后（新关卡）</color>";
    const string LogD2 = "<color=red>升降难策略 单关进入8，11，14，17次时触发（当前关卡）</color>";
    const string LogE1 = "<color=red>升降难策略 困难关或超困难关，失败次数达到K*0.7~K次（当前新关卡）</color>";
    const string LogE2 = "<color=red>升降难策略 困难关或超困难关，失败次数达到K*0.3~K*0.5次（当前新关卡）</color>";
    const string LogF1 = "<color=red>升降难策略 困难关或超困难关，失败次数>=K次（当前新关卡）</color>";
    const string LogF2 = "<color=red>升降难策略 困难关或超困难关，失败次数>=K*0.5次（当前新关卡）</color>";
    const string LogG1 = "<color=red>升降难策略 普通关，失败次数>=K*0.5次（当前新关卡）</color>";
    const string LogG2 = "<color=red>升降难策略 普通关，失败次数>=K*0.25次（当前新关卡）</color>";
    const string LogI = "<color=red>升降难策略 针对付费用户，单关新关卡：每次失败 或 视频复活时判断用户的金币余量：如果金币余量 < 900, 统计次数 + 1，当统计次数≥10时，用户再次进入关卡则触发降0若金币余量≥900，重置统计清零次数为0 </color>";
    const string LogJ = "<color=red>优化付费用户金币消耗体验，提高付费用户留存</color>";
    const string LogK = "<color=red>1. 当前关卡>150关卡，且属于user_activeLevel_4标签的用户。则从当前关卡开始的后续7关触发降0策略。（策略优先级15）</color>";
    const string LogL = "<color=red>2. 当前关卡>150关卡，且属于user_activeLevel_3标签的用户。则从当前关卡开始的后续3关触发降0策略。（策略优先级12）</color>";

    static LevelKind KindStarted => LevelRows.KindOf(LevelSessionStats.Level);
    static bool HardKind => KindStarted is LevelKind.Hard or LevelKind.SuperHard;
    static int K => (int)CurveK(LevelSessionStats.Level, LevelLinks.OtherPlatform);

    // cf in [x·K, K]: the lower bound first, the upper only when it holds.
    bool InWindow(float x) => AtLeast(x) && (FaildCount(-1, LevelSessionStats.Level, 1f) || FaildCount(0, LevelSessionStats.Level, 1f));
    /// <summary>
    /// True from the rounded-up threshold on. With K = 9 and x = 0.5 the product 4.5 becomes 5, so
    /// AtLeast holds from 5 fails on and InWindow for 5 to 9.
    /// </summary>
    bool AtLeast(float x) => FaildCount(1, LevelSessionStats.Level, x) || FaildCount(0, LevelSessionStats.Level, x);

    /// <summary>
    /// Builds the TurnOn closure; nothing is written until LevelStrategy calls it. A new record
    /// replaces the old one whole, so the remaining count of a strategy that gets displaced is
    /// lost.
    /// </summary>
    Func<bool> Write(LevelStrategyType type, int priority, LevelStrategyEndEvent[] events, int num, int difficulty, EliminateStrategyType mode, Action? also = null) => () =>
    {
        _levelStrategyEnd = new LevelStrategyEnd
        {
            levelStrategyEndEnum = events.ToArray(),
            num = num,
            Priority = priority,
            difficulty = difficulty,
            dynamicStrategy = mode,
            levelStrategyTpye = type,
        };
        // TouchDate and ClearPay save the history themselves, because SaveEnd stores only the
        // active strategy.
        also?.Invoke();
        SaveEnd();
        return true;
    };

    /// <summary>
    /// Of the two neighbouring ints, num is the count of matching events until the strategy ends
    /// and difficulty is handed on to the caller of LevelStrategy; swapped arguments would still
    /// compile.
    /// </summary>
    void Add(LevelStrategyType type, int priority, Func<bool> judge, LevelStrategyEndEvent[] events, int num, int difficulty,
        EliminateStrategyType mode, Action action, Action? also = null) =>
        AddLevelStrategyData(type, priority, judge, Write(type, priority, events, num, difficulty, mode, also), action);

    static Action Say(params string[] lines) => () => { foreach (var l in lines) Log.Info(l); };

    /// <summary>
    /// The change goes to the newest level, not to LevelSessionStats.Level, and is skipped when
    /// there are no level rows.
    /// </summary>
    static void ReduceSteps(int delta) => LevelRows.Levels()?.SetSteps(LevelRows.NewestLevel(), delta);

    static ActiveUserServices? Active => Svc<ActiveUserServices>();

    static bool LowActivity(ActiveUserLevel cls)
    {
        var a = Active;
        // Holds from level 151 on, and is false when the service is absent.
        return Newest > 150 && a != null && a.GetData().activeUsersEnum == cls && a.Is72HoursSinceFirstActive() && a.IsNewDaySinceStrategyTime();
    }

    /// <summary>
    /// As an action this stamps the time on each LevelStrategy call while the strategy is active,
    /// not just at its start. The stamp is UTC, while the history's dateTime is local.
    /// </summary>
    static Action MarkStrategyTime(string line) => () =>
    {
        Active?.SetStrategyTime(Ports.Clock.UtcNow);
        Log.Info(line);
    };

    /// <summary>
    /// Needs level 31 or higher, then either a long absence or 20 entries without a win on the
    /// newest level.
    /// </summary>
    bool JudgeA() => Newest > 30 && (SignInGame(2) || _levelStrategyCondition.entriesNum >= 20);
    /// <summary>
    /// Moves the absence test's base to now, so one absence starts strategy A once. entriesNum is
    /// left alone and keeps its side of JudgeA true until a newest-level win clears it.
    /// </summary>
    void TouchDate() { _levelStrategyCondition.dateTime = LocalNow; SaveCondition(); }
    /// <summary>
    /// Uses up the payments: however many came in since the last start, they start strategy C once.
    /// </summary>
    void ClearPay() { _levelStrategyCondition.pay = 0; SaveCondition(); }

    void RegisterStrategies()
    {
        // A lambda, not a captured object, so that each judge reads the history held by the field
        // when it is tested.
        var c = () => _levelStrategyCondition;
        if (!LevelLinks.OtherPlatform)
        {
            Add(LevelStrategyType.A, 4, JudgeA, OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogA), TouchDate);
            Add(LevelStrategyType.B, 3, () => Newest >= 51 && c().continuityWin >= 5 && HardKind, OnAny, 1, 0, EliminateStrategyType.Hard,
                () => { Log.Info(LogB1); Log.Info(LogSteps); ReduceSteps(-2); });
            // Its priority 8 puts it before B with 3. A streak of 12 satisfies both, and D then
            // takes 4 steps off; a streak of 5 to 9 leaves only B's 2.
            Add(LevelStrategyType.D, 8, () => Newest >= 51 && c().continuityWin >= 10 && HardKind, OnAny, 1, 0, EliminateStrategyType.Hard,
                () => { Log.Info(LogD1); Log.Info(LogSteps); ReduceSteps(-4); });
            Add(LevelStrategyType.C, 9, () => c().pay > 0, OnPass, 3, 0, EliminateStrategyType.Easy, Say(LogC), ClearPay);
            Add(LevelStrategyType.E, 6, () => HardKind && InWindow(0.7f), OnEnter, 1, 1, EliminateStrategyType.Easy, Say(LogE1));
            Add(LevelStrategyType.F, 5, () => HardKind && AtLeast(1f), OnPass, 1, -1, EliminateStrategyType.Easy, Say(LogF1));
            Add(LevelStrategyType.G, 7, () => KindStarted == LevelKind.Normal && InWindow(0.5f), OnPass, 1, -1, EliminateStrategyType.Easy, Say(LogG1));
            Add(LevelStrategyType.K, 15, () => LowActivity(ActiveUserLevel.user_activeLevel_4), OnPass, 7, 0, EliminateStrategyType.Easy, MarkStrategyTime(LogK));
            Add(LevelStrategyType.L, 12, () => LowActivity(ActiveUserLevel.user_activeLevel_3), OnPass, 3, 0, EliminateStrategyType.Easy, MarkStrategyTime(LogL));
            return;
        }
        // The tag is read once here, so a changed tag has no effect on the set until Init runs
        // again. Without the service the tag is None, which takes the else branch below and gets
        // no strategy J.
        var tags = Svc<UserTagServices>();
        var tag = tags?.GetAbcdTag() ?? AbcdTag.None;
        bool bd = tag is AbcdTag.B or AbcdTag.D;
        Add(LevelStrategyType.A, 4, JudgeA, OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogA), TouchDate);
        Add(LevelStrategyType.B, 3, () => Newest >= 41 && c().continuityWin >= 30, OnLoss, 1, 0, EliminateStrategyType.Hard,
            () =>
            {
                Log.Info(LogB2);
                Log.Info(LogSteps);
                // The cut needs at least 23 moves left: 23 becomes a cut of 3, 22 stays untouched.
                if (EliminateModuleFacade.Instance.GetMovesLeft() > 22) ReduceSteps(-3);
            });
        Add(LevelStrategyType.C, 9, () => c().pay > 0, OnPass, 2, 0, EliminateStrategyType.Easy, Say(LogC), ClearPay);
        // Lowest priority of this set, so it starts only when no other judge holds. The gaps
        // between the counts leave entries without this help, and from 20 on JudgeA can take over.
        Add(LevelStrategyType.D, 2, () => c().entriesNum is 8 or 11 or 14 or 17, OnEnter, 1, 1, EliminateStrategyType.Easy, Say(LogD2));
        if (bd)
        {
            Add(LevelStrategyType.E, 6, () => HardKind && InWindow(0.7f), OnEnter, 1, 1, EliminateStrategyType.Easy, Say(LogE1));
            Add(LevelStrategyType.F, 5, () => HardKind && AtLeast(1f), OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogF1));
            Add(LevelStrategyType.G, 7, () => KindStarted == LevelKind.Normal && InWindow(0.6f), OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogG1));
        }
        else
        {
            Add(LevelStrategyType.E, 6, () => HardKind && InWindow(0.5f), OnEnter, 1, 1, EliminateStrategyType.Easy, Say(LogE2));
            Add(LevelStrategyType.F, 5, () => HardKind && AtLeast(1f), OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogF2));
            Add(LevelStrategyType.G, 7, () => KindStarted == LevelKind.Normal && AtLeast(0.5f), OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogG2));
        }
        // The count comes from CoinShortageRule, so it means ten fails or qualifying revives with
        // fewer than 900 coins, with no win on a newest level and no richer moment in between.
        Add(LevelStrategyType.I, 8, () => KindStarted is LevelKind.Normal or LevelKind.Hard or LevelKind.SuperHard
            && c().ResurrectionAndAdvertisement >= 10 && LevelLinks.PayTimes() != 0, OnEnter, 1, 0, EliminateStrategyType.Easy, Say(LogI));
        if (tag is AbcdTag.A or AbcdTag.C)
            Add(LevelStrategyType.J, 11, OptimizePaidUserCoins, OnPass, 1, 0, EliminateStrategyType.Easy, Say(LogJ));
    }
}
