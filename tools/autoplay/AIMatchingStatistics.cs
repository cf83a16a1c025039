using System.Globalization;
using System.Text;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// The moves of a level's winning runs and the report made of them: the mean, the mean of the
/// better half, a trimmed deviation and two predicted rates read from the slack against the level's
/// own move allowance.
/// </summary>
internal sealed class AIMatchingStatistics
{
    public readonly List<int> stepsList = new();
    public int NowLevelALLSteps;
    public int NowLevelALLTimce;
    public float NowLevelALLDefault;
    public int Level_StepMaxNoChange;
    public int Now_Level;

    static readonly float[] Rates =
    {
        0.95f, 0.94f, 0.93f, 0.92f, 0.91f, 0.90f, 0.89f, 0.88f, 0.85f, 0.80f, 0.75f,
        0.70f, 0.60f, 0.55f, 0.50f, 0.48f, 0.45f, 0.40f, 0.35f, 0.30f, 0.25f,
    };

    /// <summary>A winning run: its moves (bought moves included) join the level's figures.</summary>
    public void RecordWin(int movesUsed)
    {
        stepsList.Add(movesUsed);
        NowLevelALLSteps += movesUsed;
        NowLevelALLTimce++;
        if (movesUsed > Level_StepMaxNoChange) NowLevelALLDefault++;
    }

    public void Reset()
    {
        stepsList.Clear();
        NowLevelALLSteps = NowLevelALLTimce = 0;
        NowLevelALLDefault = 0;
    }

    public int GetMeanMoves() => stepsList.Count == 0 ? 0 : stepsList.Sum() / stepsList.Count;

    public int GetBestHalfMean()
    {
        if (stepsList.Count == 0) return 0;
        stepsList.Sort();
        int h = (int)(stepsList.Count * 0.5);
        int sum = 0;
        for (int i = 0; i <= h && i < stepsList.Count; i++) sum += stepsList[i];
        return sum / (h + 1);
    }

    public static List<int> TrimExtremes(List<int> list)
    {
        var copy = new List<int>(list);
        if (copy.Count > 23)
        {
            copy.Sort();
            copy.RemoveRange(copy.Count - 2, 2);
            copy.RemoveRange(0, 2);
        }
        else if (copy.Count >= 10)
        {
            copy.Sort();
            copy.RemoveAt(copy.Count - 1);
            copy.RemoveAt(0);
        }
        return copy;
    }

    public float GetDeviation()
    {
        if (stepsList.Count == 0) return 0;
        var t = TrimExtremes(stepsList);
        Log.Info("stepsListCopy.Count=" + t.Count.ToString(CultureInfo.InvariantCulture));
        int m = t.Sum() / t.Count;
        double sum = 0;
        foreach (var x in t) sum += (double)(x - m) * (x - m);
        return (float)Math.Sqrt(sum / t.Count);
    }

    public float PredictRateFor(int moves)
    {
        int d = Level_StepMaxNoChange - moves;
        if (d > 5) return 0.1f;
        return Rates[Math.Max(d, -15) + 15];
    }

    public float GetPredictedRate() => PredictRateFor(GetBestHalfMean());

    public string GetShareAtOrOverMoves()
    {
        if (stepsList.Count == 0) return "0%";
        int n = stepsList.Count(x => x >= Level_StepMaxNoChange);
        return ((int)(n / (float)stepsList.Count * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// A rate as a whole percentage. The product of a table rate and 100 in single precision is not
    /// always whole (0.6 × 100 is 60.000004), so it is rounded to the nearest hundredth first and
    /// written without the culture's separators.
    /// </summary>
    public static string Percent(float rate) =>
        Math.Round((double)rate * 100, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Builds the report line and writes it to the log; movesUsed is the run just finished.</summary>
    public string LogStatistics(int movesUsed)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Now_Level.ToString(inv)).Append("关 第").Append(NowLevelALLTimce.ToString(inv)).Append("次 步数=").Append(movesUsed.ToString(inv));
        sb.Append("<color=#06EDFF> 平均=").Append((NowLevelALLTimce == 0 ? 0 : NowLevelALLSteps / NowLevelALLTimce).ToString(inv));
        sb.Append("</color><color=#FF0000> 前50%=").Append(GetBestHalfMean().ToString(inv));
        sb.Append("</color><color=#00FF3C> 标准差=").Append(GetDeviation().ToString("F2", inv));
        sb.Append("</color><color=#FF0000> 预测=").Append(Percent(GetPredictedRate()));
        sb.Append("%</color><color=#FFF607> 平均=").Append(Percent(PredictRateFor(GetMeanMoves())));
        sb.Append("%</color>");
        var line = sb.ToString();
        Log.Info(line);
        return line;
    }
}
