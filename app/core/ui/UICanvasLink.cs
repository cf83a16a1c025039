using Match3.Engine;

namespace Match3.App;

/// <summary>A sorting order on an object that has no canvas of the engine (yet).</summary>
public sealed class SortingOrderHolder : Component
{
    public int Order;
    public float Alpha = 1f;
}

/// <summary>Reads and writes the sorting orders the form manager works with.</summary>
internal static class UICanvasLink
{
    public static int GetOrder(GameObject go, int fallback) => go.GetComponent<SortingOrderHolder>()?.Order ?? fallback;

    public static void SetOrder(GameObject go, int order) => go.GetOrAddComponent<SortingOrderHolder>().Order = order;

    /// <summary>The whole object's alpha (its canvas group).</summary>
    public static void SetAlpha(GameObject go, float alpha) => go.GetOrAddComponent<SortingOrderHolder>().Alpha = alpha;

    /// <summary>The orders of the canvases and renderers inside an object, its own left out.</summary>
    public static IEnumerable<(Func<int> get, Action<int> set)> InnerOrders(GameObject root)
    {
        foreach (var go in root.SelfAndDescendants())
        {
            if (go == root) continue;
            var h = go.GetComponent<SortingOrderHolder>();
            if (h != null) yield return (() => h.Order, v => h.Order = v);
        }
    }
}
