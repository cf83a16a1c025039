using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>Drawing bits the solo events' forms and entrances share: a gift's cell, a drawn chest, numbered steps, the claim fly.</summary>
public static class GiftDisplay
{
    /// <summary>An event's reward cell placed in a parent, drawn at a size.</summary>
    public static CollectRewardItem RewardItem(GameHost host, GameObject parent, string name, Vector2 pos, float size)
    {
        var go = CollectRewardItem.Build(host, name);
        go.SetParent(parent);
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        go.LocalScale = new Vector3(size / 150f, size / 150f, 1);
        return go.GetComponent<CollectRewardItem>()!;
    }

    /// <summary>A chest drawn by code: a gold box with a lid band and a star (a gift box in other colours).</summary>
    public static GameObject Chest(GameHost host, GameObject parent, string name, Vector2 pos, float size, string body = "ButtonYellow", string lid = "ButtonRed")
    {
        var box = UiKit.Image(host, parent, name, body, pos, new Vector2(size, size * 0.85f), sliced: true);
        UiKit.Pressable(box.GameObject);
        var band = UiKit.Image(host, box.GameObject, "lid", lid, new Vector2(0, size * 0.12f), new Vector2(size * 0.95f, size * 0.18f), sliced: true);
        band.RaycastTarget = false;
        UiKit.Icon(host, box.GameObject, "star", "Star", new Vector2(0, -size * 0.08f), size * 0.42f);
        return box.GameObject;
    }
}

/// <summary>The numbers 1..n along a progress bar, each with its own outline that the form recolours.</summary>
internal static class StepNumbers
{
    public static OutlineEx Make(GameHost host, GameObject panel, int i, int count, float barWidth, float barY, float barX = 0)
    {
        float x = barX - barWidth / 2 + barWidth * (i + 1) / count;
        var t = UiKit.Text(host, panel, "step" + (i + 1), N(i + 1), 34, new Vector2(x, barY + 48), new Vector2(60, 50), Color4.White);
        var o = t.GameObject.AddComponent<OutlineEx>();
        o.OutlineWidth = 3;
        return o;
    }
}

/// <summary>Where the items of a claimed gift fly out from their anchor, and how long the fly lasts.</summary>
public static class ClaimFly
{
    public static Vector2 Offset(int i, int n) => new(n == 1 ? 0 : i % 2 == 0 ? -50 : 50, 100 - i / 2 * 50);

    public static float Time(int n) => 0.7f + (Math.Max(1, n) - 1) * 0.5f;
}
