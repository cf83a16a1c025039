using System.Numerics;
using Match3.Engine;

namespace Match3.App;

public static partial class UiKit
{
    /// <summary>
    /// A long vertical list that keeps cells only for the rows in view, rows of any height: a clipped
    /// area that the player drags, with the recycling view on it. The form hands it its rows
    /// (<see cref="ScrollView.SetDataSource"/>); cells are made with <see cref="ScrollView.GetCellView{T}"/>
    /// and anchored to the list's top. A short list of same-size rows is simpler with <see cref="ScrollList"/>.
    /// </summary>
    public static ScrollView RecyclingList(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, float spacing = 0)
    {
        var area = Element(host, parent, name, pos, size);
        area.GameObject.AddComponent<RectMask2D>();
        // The clipped area takes the drags that start between rows.
        var ground = area.GameObject.AddComponent<Image>();
        ground.Sprite = "White";
        ground.Color = Color4.White.WithAlpha(0);
        var content = UiRoot.CreateElement(host, "content", area.GameObject);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, size.Y);
        var sr = area.GameObject.AddComponent<ScrollRect>();
        sr.Content = content;
        sr.Viewport = area;
        sr.Horizontal = false;
        var view = area.GameObject.AddComponent<ScrollView>();
        view.spacing = spacing;
        view.ViewportHeight = size.Y;
        view.ViewportWidth = size.X;
        return view;
    }

    /// <summary>A list cell of a fixed size, anchored at the list's top centre, with its component.</summary>
    public static T ListCell<T>(GameHost host, string name, Vector2 size) where T : ScrollCell, new()
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = size;
        return go.AddComponent<T>();
    }
}

public static partial class UiKit
{
    /// <summary>
    /// Drags that start on a cell's buttons and rewards scroll its list; their taps still reach them.
    /// Safe to call again after handlers were added (each element gets one pass-through).
    /// </summary>
    public static void PassDragsTo(GameObject cell, ScrollView list)
    {
        foreach (var go in cell.SelfAndDescendants())
            if (go.GetComponent<EventTrigger>() != null && go.GetComponent<ChatLinkListener>() == null)
                go.AddComponent<ChatLinkListener>().Scroll = list.GameObject;
    }
}
