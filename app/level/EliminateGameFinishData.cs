namespace Match3.App;

/// <summary>Payload of "MESSAGE_FINISH_ELIMINATE_GAME": how a level ended.</summary>
public sealed class EliminateGameFinishData
{
    public int Level;
    public bool IsWin;
    public bool UtterFailed;
    public bool RefreshTooMany;
}
