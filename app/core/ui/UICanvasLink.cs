using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Reads and writes the sorting orders and the alpha the form manager works with.</summary>
internal static class UICanvasLink
{
    public static int GetOrder(GameObject go, int fallback) => go.GetComponent<Canvas>()?.SortingOrder ?? fallback;

    /// <summary>Gives the object its own canvas, sorted on its own, when it has none yet.</summary>
    public static void SetOrder(GameObject go, int order)
    {
        var c = go.GetComponent<Canvas>();
        if (c == null)
        {
            go.GetOrAddComponent<RectTransform>();
            c = go.AddComponent<Canvas>();
            c.OverrideSorting = true;
        }
        c.SortingOrder = order;
    }

    /// <summary>The whole object's alpha (its canvas group).</summary>
    public static void SetAlpha(GameObject go, float alpha) => go.GetOrAddComponent<CanvasGroup>().Alpha = alpha;

    /// <summary>The orders of the canvases and renderers inside an object (inactive ones too), its own canvas left out.</summary>
    public static IEnumerable<(Func<int> get, Action<int> set)> InnerOrders(GameObject root)
    {
        foreach (var go in root.SelfAndDescendants())
        {
            if (go != root)
                foreach (var c in go.GetComponents<Canvas>()) yield return (() => c.SortingOrder, v => c.SortingOrder = v);
            foreach (var r in go.GetComponents<Renderer>()) yield return (() => r.SortingOrder, v => r.SortingOrder = v);
        }
    }
}
