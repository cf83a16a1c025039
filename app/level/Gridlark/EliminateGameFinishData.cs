/*
 * Carries a level's outcome as plain values without logic; the constructor's three bools stand
 * side by side, so a swapped pair still compiles and only shows as a wrong outcome.
 */
namespace Match3.App.Gridlark;

/// <summary>Payload of "MESSAGE_FINISH_ELIMINATE_GAME"; the constructor's order differs from the properties'.</summary>
public sealed class EliminateGameFinishData
{
    public int Level { get; set; }
    public bool IsWin { get; set; }
    public bool UtterFailed { get; set; }
    public bool RefreshTooMany { get; set; }

    public EliminateGameFinishData(int level, bool isWin, bool refreshTooMany, bool utterFailed)
    {
        Level = level;
        IsWin = isWin;
        RefreshTooMany = refreshTooMany;
        UtterFailed = utterFailed;
    }
}
