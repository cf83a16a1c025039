using System.Numerics;

namespace Match3.Board;

/// <summary>
/// One kind of what a released box holds: what it gives, how many, where the second cell of a two-cell content
/// lies (and the wall that may not stand between them), where each sets off from, the listener of a two-cell
/// content, and the single pieces it breaks into when no pair of cells is free (None: it is collected).
/// </summary>
internal sealed record BoxContents(EliminateItemType content, int count, int cellsPerContent, int secondRow, int secondCol,
    EliminateDirection wall, Vector3[] starts, EliminateItemType listener, EliminateItemType splitInto = EliminateItemType.None)
{
    internal static readonly Vector3[] VerticalPair = { new(0f, -0.38f, 0f), new(0f, 0.38f, 0f) };
    internal static readonly Vector3[] HorizontalPair = { new(-0.38f, 0f, 0f), new(0.38f, 0f, 0f) };
    internal static readonly Vector3[] Centre = { Vector3.Zero };
}
