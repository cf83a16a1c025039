using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The runs a piece's match, end and bounce step on, shared by the pieces of a host: the pool makes copies anew
/// where a page holds more of a colour than it keeps, and each takes runs others left instead of its own.
/// </summary>
internal sealed class PieceRuns
{
    public readonly SpareRuns<EliminateItem.MatchMove> moves = new();
    public readonly SpareRuns<EliminateItem.DestroyRun> destroys = new();
    public readonly SpareRuns<EliminateItemView.DestroyWait> destroyWaits = new();
    public readonly SpareRuns<EliminateItem.WaveRun> waves = new();
    /// <summary>Falls' runs that are over, of every mover on the host (see <see cref="EliminateMove.StockFallRuns"/>).</summary>
    public readonly Stack<EliminateMove.FallRun> falls = new(EliminateMove.MaxSpareRuns);

    public static PieceRuns Of(GameHost host) => host.Singleton(static () => new PieceRuns());
}
