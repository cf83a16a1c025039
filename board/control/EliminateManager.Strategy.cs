/*
 * Turns a difficulty mode and tier into repeat rates for the spawners, and steers the booster
 * planner through a level. Both sides read one strategy asset, given through SetDynamicDifficulty
 * or loaded at level start if none is held. A spawner asks GetSpawnRate, which walks the segments
 * of the current tier and answers -1 when none applies. The planner is reset with no plan at level
 * start, reset again with the plan judged for each counted move, and read out when a round
 * finishes. Qualification rests on three random draws that StartLevel takes before the planner's
 * start step, so that order has to stay.
 */
using System.Globalization;
using System.Text;
using Match3.Engine;
using static Match3.Board.EliminateDynamicStrategy;

namespace Match3.Board;

/// <summary>One round of the booster planner: what the plan asked for against what the board made.</summary>
public sealed class EliminateStrategyGeneratePropInforItem
{
    /// <summary>
    /// Stamped from movesMade when the record is reported, so a value set earlier is overwritten.
    /// </summary>
    public int step;
    public string strategyName = "";
    public DynamicStrategyGeneratePropInfor.RehearsalState rehearsalState;
    public DynamicStrategyGeneratePropInfor.GenerateState generateState;
    /// <summary>
    /// The three flags compare result with request: a booster below the wanted grade, more of the
    /// wanted kind than expected, and a booster above the wanted grade.
    /// </summary>
    public bool generateLower;
    public bool generateExceed;
    public bool generateAdvanced;
    /// <summary>
    /// The round log reports these, in this order, as colour balls, bombs, row clears, column
    /// clears and planes.
    /// </summary>
    public int generateExchangeNumber, generateBombNumber, generateHorizonNumber, generateVerticalNumber, generateMissileNumber;
    public int matchNumber;
}

// Dynamic difficulty (the spawners' repeat rates by tier) and the controller's side of the booster
// planner: plan qualification, the per-move plan choice, verdicts, rehearsals and round records.
internal partial class EliminateManager
{
    /// <summary>
    /// Any mode but None also makes StartLevel load the level data as for a first attempt, whatever
    /// the real attempt number.
    /// </summary>
    public EliminateStrategyType dynamicStrategyType;
    /// <summary>
    /// May lie outside the tier list, for example -1, so readers check it against the list length
    /// before indexing.
    /// </summary>
    public int dynamicTierIndex;
    public EliminateDynamicStrategy? dynamicStrategy;
    /// <summary>
    /// Emptied at each level start and then extended by one record per reported round.
    /// </summary>
    public readonly List<EliminateStrategyGeneratePropInforItem> propGenerateInfos = new();
    DynamicStrategyGeneratePropInfor? _propPlanner;

    public DynamicStrategyGeneratePropInfor propPlanner
    {
        get
        {
            // Made on first use. The field is set before Initialize runs, so a read of this
            // property from inside it would get the same planner and not build a second.
            if (_propPlanner != null) return _propPlanner;
            _propPlanner = new DynamicStrategyGeneratePropInfor();
            _propPlanner.Initialize(this);
            return _propPlanner;
        }
    }

    // ---- difficulty tiers ----

    /// <summary>Stores mode and tier (and the asset when one is given); false when the tier had to be set back.</summary>
    public virtual bool SetDynamicDifficulty(EliminateStrategyType mode, int tierIndex, EliminateDynamicStrategy? strategy)
    {
        // Stored before anything else because LogDynamicTier, called below, checks these two
        // fields and may correct the index.
        dynamicStrategyType = mode;
        dynamicTierIndex = tierIndex;
        if (strategy != null)
        {
            strategy.Normalise();
            dynamicStrategy = strategy;
            dynamicStrategy.ResetPropsQualification(propStrategyNumbers, levelRandomDraw, mode, playerType, playerTagDraw, playerTag,
                difficulty, levelDifficultyDraw, level, totalLevelNumber);
        }
        else if (enableLog) Log.Info("<color=orange>【消除关卡内】设置动态难度：</color>未设置热更数据，用本地数据");
        // With no new asset the held one stays and only the tier is checked. With none held at
        // all, the index goes unchecked here and true is returned; the level start checks it once
        // it has tried to load an asset.
        if (dynamicStrategy != null) return LogDynamicTier();
        if (enableLog) Log.Info("<color=red>【消除关卡内】设置动态难度：</color> 当前无动态策略数据，可能处在非关卡运行状态!!!");
        return true;
    }

    public virtual void GetDynamicDifficulty(out EliminateStrategyType mode, out int tier) { mode = dynamicStrategyType; tier = dynamicTierIndex; }

    int TierCount(EliminateStrategyType mode) => mode switch
    {
        EliminateStrategyType.Hard => dynamicStrategy?.hard?.Length ?? 0,
        EliminateStrategyType.Easy => dynamicStrategy?.easy?.Length ?? 0,
        EliminateStrategyType.AlmostWin => dynamicStrategy?.almostWin?.Length ?? 0,
        _ => 0,
    };

    /// <summary>
    /// Needs a mode with tiers and an index already checked against TierCount; it does no range
    /// check itself.
    /// </summary>
    string TierName(EliminateStrategyType mode, int i) => mode switch
    {
        EliminateStrategyType.Hard => dynamicStrategy!.hard[i].name,
        EliminateStrategyType.Easy => dynamicStrategy!.easy[i].name,
        _ => dynamicStrategy!.almostWin[i].name,
    };

    /// <summary>Logs the chosen tier; an index past the list is set back to the last tier. False when it was set back.</summary>
    public bool LogDynamicTier()
    {
        var mode = dynamicStrategyType;
        if (mode is not (EliminateStrategyType.Hard or EliminateStrategyType.Easy or EliminateStrategyType.AlmostWin))
        {
            Log.Info("<color=red>【消除关卡内】默认难度，无升降难</color>");
            return true;
        }
        // A missing asset or list counts as 0 tiers, so no index passes the range test below.
        int count = TierCount(mode);
        if (dynamicTierIndex >= 0 && dynamicTierIndex < count)
        {
            Log.Info("<color=orange>【消除关卡内】设置动态难度：</color>" + TierName(mode, dynamicTierIndex));
            return true;
        }
        // Below the list there is nothing to set back to: no tier, so no rate (rather than the last, hardest one).
        if (dynamicTierIndex < 0)
        {
            // The negative index is left as it is; GetSpawnRate rejects it and answers -1.
            Log.Warn($"dynamic difficulty {mode}: tier {dynamicTierIndex} of {count} does not exist; spawners draw as usual");
            return false;
        }
        var inv = CultureInfo.InvariantCulture;
        string fail = mode switch
        {
            EliminateStrategyType.Hard => "<color=red>【消除关卡内】升难设置失败，升难档次下标越界 升难档{0} 升难总数{1}</color> （档位需要小于总数值）",
            EliminateStrategyType.Easy => "<color=red>【消除关卡内】降难设置失败，降难档次下标越界 降难档{0} 降难总数{1}</color>（档位需要小于总数值）",
            _ => "<color=red>【消除关卡内】惜败设置失败，惜败档次下标越界 惜败档{0} 惜败总数{1}</color>（档位需要小于总数值）",
        };
        string back = mode switch
        {
            EliminateStrategyType.Hard => "<color=red>【消除关卡内】升难档被自动调回{0}</color>",
            EliminateStrategyType.Easy => "<color=red>【消除关卡内】降难档被自动调回{0}</color>",
            _ => "<color=red>【消除关卡内】惜败档被自动调回{0}</color>",
        };
        // Logged before the index is overwritten, so the message shows the tier that was asked
        // for. With 3 tiers and index 5 it names 5 and 3, and the next warning names the corrected
        // 2.
        Log.Warn(string.Format(inv, fail, dynamicTierIndex, count));
        // An empty tier list leaves -1, which no rate request uses.
        dynamicTierIndex = count - 1;
        Log.Warn(string.Format(inv, back, dynamicTierIndex));
        return false;
    }

    /// <summary>Repeat rate for the spawner from the current tier; -1 when no segment gives one.</summary>
    public virtual float GetSpawnRate(EliminateSpawn spawner)
    {
        // A missing spawner counts as distance 0, which lies within any segment radius that is not
        // negative.
        int distance = spawner?.DistanceToLastAction() ?? 0;
        var s = dynamicStrategy;
        int i = dynamicTierIndex;
        switch (dynamicStrategyType)
        {
            case EliminateStrategyType.AlmostWin:
                return s?.almostWin is { } aw && i >= 0 && i < aw.Length ? GetAlmostWinRate(aw[i], distance) : -1f;
            case EliminateStrategyType.Easy:
                return s?.easy is { } e && i >= 0 && i < e.Length ? GetSegmentRate(e[i], distance) : -1f;
            case EliminateStrategyType.Hard:
                return s?.hard is { } h && i >= 0 && i < h.Length ? GetSegmentRate(h[i], distance) : -1f;
            default:
                return -1f;
        }
    }

    /// <summary>
    /// Part of the moves still left, 5 of 20 giving 0.25. A level without moves gives 0 instead of
    /// dividing by zero.
    /// </summary>
    float MoveShare => totalMoves > 0 ? strategyMovesLeft / (float)totalMoves : 0f;

    bool StepTestHolds(Segment seg, float share)
    {
        // The first flag set picks the test: moves left, then share of moves left, then the step
        // gap. A segment with both flags is judged by moves left alone.
        if (seg.useStepLeft) return strategyMovesLeft <= seg.stepLeft;
        // The share falls during play, so the start is the upper bound and the end the lower, both
        // included. With 20 moves, start 0.5 and end 0.25, it holds from 10 moves left down to 5.
        if (seg.useStepRate) return seg.stepRateEnd <= share && share <= seg.stepRateStart;
        // A gap of 2 gives period 3 and holds after moves 3, 6 and 9; a gap of 0 holds after every
        // move. Zero moves made is excluded because 0 divides evenly by any period, and a gap of
        // -1 would otherwise divide by zero.
        int period = seg.stepGap + 1;
        return movesMade >= 1 && period != 0 && movesMade % period == 0;
    }

    /// <summary>
    /// The radius itself is included: radius 3 gives the rate at distance 3 and -1 at distance 4.
    /// </summary>
    static float RateOf(Segment seg, int distance) => seg.radius < distance ? -1f : seg.rate;

    public float GetSegmentRate(Item tier, int distance)
    {
        float share = MoveShare;
        // The first segment whose step test holds decides, even when its radius then yields -1;
        // later ones are not tried. The order of the list therefore matters.
        foreach (var seg in tier.segments ?? Array.Empty<Segment>())
            if (seg != null && StepTestHolds(seg, share)) return RateOf(seg, distance);
        return -1f;
    }

    public float GetAlmostWinRate(AlmostWinItem tier, int distance)
    {
        float share = MoveShare;
        // Without a display the open share stays -1, so no segment whose targetRateEnd is 0 or
        // more can hold.
        float floor = 0f, open = -1f;
        if (gamingUI != null)
        {
            // no goals at all: no share of them is open, so no window holds
            if (gamingUI.targetTotalCount <= 0) return -1f;
            // The share of a single goal. It lifts a very small targetRateStart so that the window
            // can still open for the last goal: with 20 goals and a start of 0.01, one open goal
            // is 0.05 and passes.
            floor = 1f / gamingUI.targetTotalCount;
            open = gamingUI.TargetCurrentCount() / (float)gamingUI.targetTotalCount;
        }
        foreach (var seg in tier.segments ?? Array.Empty<AlmostWinSegment>())
        {
            if (seg == null) continue;
            // The goal window must hold as well as the step test; a segment failing either is
            // passed over for the next one.
            if (!(open <= Math.Max(seg.targetRateStart, floor) && open >= seg.targetRateEnd)) continue;
            if (StepTestHolds(seg, share)) return RateOf(seg, distance);
        }
        return -1f;
    }

    // ---- plan qualification ----

    void Requalify(int[]? numbers = null, EliminatePlayerType? type = null, EliminatePlayerType? tag = null, int? total = null)
    {
        // An argument left null falls back to the held value. The draws are reused, not taken
        // again, so a change in mid-level is judged against the same luck as before.
        dynamicStrategy?.ResetPropsQualification(numbers ?? propStrategyNumbers, levelRandomDraw, dynamicStrategyType,
            type ?? playerType, playerTagDraw, tag ?? playerTag, difficulty, levelDifficultyDraw, level, total ?? totalLevelNumber);
    }

    public virtual void SetPropStrategyNumbers(int[]? numbers)
    {
        propStrategyNumbers = numbers ?? Array.Empty<int>();
        Requalify(propStrategyNumbers);
    }

    public virtual void SetTotalLevelNumber(int count)
    {
        if (count <= 0) Log.Warn($"total level count {count}: no level fraction, rate windows of the booster plans do not hold");
        // A count of 0 or less is stored and passed on despite the warning.
        totalLevelNumber = count;
        Requalify(total: count);
    }

    public virtual void SetPlayerType(EliminatePlayerType type)
    {
        // Changes the qualification only. The difficulty StartLevel may have derived from the
        // player type is not worked out again here.
        playerType = type;
        Requalify(type: type);
    }

    public virtual void SetPlayerTag(EliminatePlayerType tag)
    {
        playerTag = tag;
        Requalify(tag: tag);
    }

    /// <summary>At level start: qualifies the segments (result null); later: the plan of the move.</summary>
    public PropSegment? GetQualifiedPropSegment(bool atLevelStart)
    {
        var s = dynamicStrategy;
        if (s?.props != null && enablePropStrategy)
        {
            // Judged from the current move counters, so movesMade must already include this move.
            if (!atLevelStart) return propPlanner.JudgeCondition(s.props, movesMade, totalMoves, strategyMovesLeft);
            // Needed at each start because the three draws are new and the earlier qualification
            // was made with old ones.
            Requalify();
            if (enableLog)
            {
                var inv = CultureInfo.InvariantCulture;
                var sb = new StringBuilder();
                sb.AppendFormat(inv, "道具生成策略资格列表(此次关卡随机概率={0}, 用户标签概率={1}, 关卡难度概率={2})：", levelRandomDraw, playerTagDraw, levelDifficultyDraw).Append('\n');
                foreach (var seg in s.props)
                    sb.Append(seg.isQualified ? "<color=green>" : "<color=red>").Append(seg.name)
                      .Append(seg.isQualified ? "</color> 有资格" : "</color> 没资格").Append('\n');
                Log.Info(sb.ToString());
            }
            return null;
        }
        if (!enablePropStrategy && enableLog) Log.Info("<color=red>道具生成策略已被禁止</color>");
        return null;
    }

    // ---- the planner in the turn flow ----

    /// <summary>Level start, after the three draws: records emptied, the asset loaded when none is held, the tier logged, the segments qualified.</summary>
    void PlannerOnLevelStart()
    {
        propGenerateInfos.Clear();
        // An asset already held is kept from level to level. A failed load leaves null, so the
        // next start tries again.
        dynamicStrategy ??= LoadStrategyAsset();
        LogDynamicTier();
        // The call returns null at level start and is made for its side effect of qualifying the
        // segments; the planner begins with no plan.
        propPlanner.ResetInfor(GetQualifiedPropSegment(true), true);
    }

    /// <summary>The last step of a level start: the first record of the target work history.</summary>
    void PlannerOnLevelBuilt() => propPlanner.RecordTargetCounts(gamingUI, true);

    EliminateDynamicStrategy? LoadStrategyAsset()
    {
        // The loader may hand over a ready asset or its JSON text; anything else, including no
        // loader, ends in the warning and null.
        var asset = resourceLoader?.GetResource(EliminateDynamicStrategy.AssetName, EliminateDynamicStrategy.AssetPath);
        switch (asset)
        {
            case EliminateDynamicStrategy s: return s;
            case string text: return EliminateDynamicStrategy.FromJson(text);
            default:
                Log.Warn($"dynamic strategy \"{EliminateDynamicStrategy.AssetName}\" not found; spawners draw without tiers");
                return null;
        }
    }

    /// <summary>A swap that is carried out or a booster tapped, before the move is counted.</summary>
    void PlannerOnMoveBegin()
    {
        if (gamingUI != null) propPlanner.RecordTargetCounts(gamingUI, false);
    }

    /// <summary>After the move count: the plan of this move, or the planner off.</summary>
    void PlannerOnMoveCounted() => propPlanner.ResetInfor(GetQualifiedPropSegment(false), false);

    void PlannerOnRoundFinished()
    {
        // The planner may have no record for the round, and then nothing is reported.
        propPlanner.GetRoundExecuteState(out var record);
        if (record != null) ReportPlannerRound(record);
    }

    /// <summary>Bonus time keeps the planner on without a plan: refills then form no matches of their own.</summary>
    void PlannerOnBonusTime()
    {
        propPlanner.ResetInfor(null, false);
        // Only raises the request; no rehearsal runs within this call.
        rehearsalRequested = true;
    }

    void PlannerRunRehearsal() => propPlanner.Rehearsal();

    public void ReportPlannerRound(EliminateStrategyGeneratePropInforItem record)
    {
        // The step is set before the record is stored and handed out, so list and listeners see
        // the same number.
        record.step = movesMade;
        propGenerateInfos.Add(record);
        // Raised whether or not logging is on. The listener receives the very object kept in the
        // list.
        OnPropGenerated?.Invoke(record);
        if (!enableLog) return;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendFormat(inv, "第 <b>{0}</b> 步，策略 <b>{1}</b>， 预演状态 <b>{2}</b>， 实际生成状态 <b>{3}</b>", record.step, record.strategyName, record.rehearsalState, record.generateState).Append('\n');
        sb.AppendFormat(inv, "是否生成了比需求更高级别的道具？ {0}", record.generateAdvanced).Append('\n');
        sb.AppendFormat(inv, "是否生成了比需求更底级别的道具？ {0}", record.generateLower).Append('\n');
        sb.AppendFormat(inv, "是否生成的指定类型道具超出期望数量？ {0}", record.generateExceed).Append('\n');
        sb.AppendFormat(inv, "实际生成的彩球数 = {0}", record.generateExchangeNumber).Append('\n');
        sb.AppendFormat(inv, "实际生成的炸弹数 = {0}", record.generateBombNumber).Append('\n');
        sb.AppendFormat(inv, "实际生成的横消数 = {0}", record.generateHorizonNumber).Append('\n');
        sb.AppendFormat(inv, "实际生成的竖消数 = {0}", record.generateVerticalNumber).Append('\n');
        sb.AppendFormat(inv, "实际生成的飞机数 = {0}", record.generateMissileNumber).Append('\n');
        sb.AppendFormat(inv, "实际纯三消数 = {0}", record.matchNumber).Append('\n');
        Log.Info(sb.ToString());
    }

    public virtual EliminateStrategyGeneratePropInforItem[] GetPropGenerateInfoList()
    {
        // Later rounds do not appear in the returned array, but its records are the same objects
        // the list holds.
        var list = propGenerateInfos.ToArray();
        if (enableLog)
        {
            var inv = CultureInfo.InvariantCulture;
            var sb = new StringBuilder("道具生成信息列表：\n");
            foreach (var r in list)
                sb.AppendFormat(inv, "第<b>{0}</b>步", r.step).Append(" 执行策略 <b>").Append(r.strategyName).Append("</b>")
                  .AppendFormat(inv, " 预计算状态 <b>{0}</b> 实际生成状态 <b>{1}</b>", r.rehearsalState, r.generateState).Append('\n');
            Log.Info(sb.ToString());
        }
        return list;
    }

    public int JudgeShape(EliminateReactInfo match, GridCell?[,] cells) => propPlanner.JudgeShape(match, cells);
    // the planner's verdict marks its own grid and changes no piece
    public bool JudgeShapeOnlyReads => true;
    /// <summary>
    /// Even this question creates the planner if none exists yet, as it goes through the property.
    /// </summary>
    public bool IsPlannerEnabled => propPlanner.IsEnabled();
    public void CountPlannerMatch() => propPlanner.ChangeMatchCount();
}
