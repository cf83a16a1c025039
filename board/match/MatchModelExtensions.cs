using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>Small additions to the board model that matching and moves need.</summary>
internal static class MatchModelExtensions
{
    /// <summary>Hides the piece's glow child, if it has one.</summary>
    public static void HideGlow(this EliminateItem item) => item.GameObject.Find("glow")?.SetActive(false);

    /// <summary>The refusal nudge toward a point with no partner cell (a swipe off the board).</summary>
    public static void PlaySwitchNudgeToward(this GridCell cell, Vector3 toward) =>
        cell.GetMiddleItem()?.PlaySwitchNudge(cell.GameObject.WorldPosition, toward);

    /// <summary>The transform the hint animates: the visual root, or the piece itself without one.</summary>
    public static GameObject HintTransform(this EliminateItem item) => item.GetVisualRoot() ?? item.GameObject;
}

/// <summary>
/// The flying copy's drawing-order holder. Sprites under it keep their offsets from the base order;
/// the renderer reads <see cref="SortingOrder"/>.
/// </summary>
internal sealed class EliminateItemFly : Component
{
    public int SortingOrder { get; private set; }
    public int SetCount { get; private set; }

    public void SetSortingOrder(int order)
    {
        SortingOrder = order;
        SetCount++;
    }
}
