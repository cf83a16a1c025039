/*
 * Works out a level's bonus moves by testing the player's leftover moves on a row's reference
 * levels against that row's conditions. GetStepBonus drops test tags B and D and gold levels,
 * walks the sheet rows in order, totals the leftovers, and passes each condition string to
 * MatchCondition. The first row whose conditions hold supplies the bonus. No state is kept, so
 * each call reads the sheet and the records afresh.
 */
using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>Extra moves on a level from the moves left when the player first won a set of reference levels.</summary>
public class LowDifficultyLevelOptimizationServices
{
    public LowDifficultyLevelOptimizationServices() { }

    public void Init() { }

    public int GetStepBonus(int level)
    {
        var tags = Svc<UserTagServices>();
        var tag = tags?.GetAbcdTag() ?? AbcdTag.None;
        if (tag is AbcdTag.B or AbcdTag.D)
        {
            Log.Info("低难度水平优化 CD线不开启");
            return 0;
        }
        if (ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level)?.Type == (int)LevelKind.GoldLevels) return 0;
        var records = LevelRows.Levels();
        foreach (var row in ExcelManager.Instance.GetRows<LowDifficultyLevelOptimization.Sheet1>() ?? new())
        {
            if (row.Startlevel.Count < 2 || row.level.Count < 2) continue;
            if (level < row.Startlevel[0] || level > row.Startlevel[1]) continue;
            int sum = 0, missing = 0;
            for (int n = row.level[0]; n <= row.level[1]; n++)
            {
                // A result of -1 counts as a missing record and stays out of the sum.
                int left = records?.GetRemainingSteps(n) ?? 0;
                if (left == -1) missing++;
                else sum += left;
            }
            // Ends the whole search, so later rows covering this level are not tried. A range with
            // no records at all also leaves here.
            if (sum == 0)
            {
                Log.Info("低难度水平优化 全部步数为0 返回空");
                return 0;
            }
            int recorded = row.level[1] - row.level[0] + 1 - missing;
            // Each missing level counts as the whole-number average of the recorded ones:
            // leftovers 10, 7 and 5 with two missing give 22 + 22 / 3 * 2 = 36.
            if (missing > 0 && recorded > 0) sum += sum / recorded * missing;
            // All is true for an empty list, so a row without conditions grants its Step.
            if (row.JudgingConditions.All(c => MatchCondition(c, sum)))
            {
                Log.Info($"低难度水平优化 {row.id}  步数：{sum}");
                return row.Step;
            }
        }
        return 0;
    }

    /// <summary>"&lt;=12" holds for 12 and below; a condition without a readable number holds for nothing.</summary>
    public static bool MatchCondition(string condition, int value)
    {
        var c = condition ?? "";
        var digits = new string(c.Where(ch => !char.IsLetter(ch) && ch is not ('/' or '>' or '=' or '<')).ToArray()).Trim();
        if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            Log.Error("低难度水平优化: unreadable condition \"" + c + "\"");
            return false;
        }
        // One matching sign is enough: "<=12" with 12 fails '<' but passes '='. A number without a
        // sign matches nothing.
        return (c.Contains('<') && value < n) || (c.Contains('>') && value > n) || (c.Contains('=') && value == n);
    }
}
