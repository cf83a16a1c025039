namespace Match3.Board;

/// <summary>
/// Counts the changes to what the settled scan's masks and the moving check read of the cells and their
/// pieces: a piece put into or taken out of a cell's slots, a piece's busy, match and freeze flags, its
/// type or dye, a cell's match lock. Activity and destruction are the engine's to count (its tree version).
/// While neither count moved, both give the answer they gave last time. One count per thread: a board and
/// its pieces change on the thread that steps it, and a count shared by workers would be lost under writes.
/// </summary>
internal static class BoardChanges
{
    [ThreadStatic] static int t_count;

    internal static int Count => t_count;

    internal static void Mark() => t_count++;
}
