namespace Match3.App.Level;

/// <summary>
/// Payload of <see cref="MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME"/>: how a level ended. A revive sends it too, with
/// neither a win nor an utter failure, while play goes on.
/// </summary>
public sealed class EliminateGameFinishData
{
    public int Level { get; set; }
    public bool IsWin { get; set; }
    public bool UtterFailed { get; set; }
    public bool RefreshTooMany { get; set; }

    public EliminateGameFinishData() { }

    /// <summary>The order differs from the properties': level, win, too many shuffles, utter failure.</summary>
    public EliminateGameFinishData(int level, bool isWin, bool refreshTooMany, bool utterFailed)
    {
        Level = level;
        IsWin = isWin;
        RefreshTooMany = refreshTooMany;
        UtterFailed = utterFailed;
    }

    /// <summary>Only a win or a final give-up ends the level.</summary>
    public bool EndsLevel => IsWin || UtterFailed;
}
