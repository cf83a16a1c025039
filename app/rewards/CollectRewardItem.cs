using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// An event's reward cell: the kit's reward cell with an unlimited badge (a clock and its time, shown
/// instead of the count for timed items), banners that mark bonus items and a "+" joining it to the
/// item before it. How the parts show is <see cref="ShowCollect"/> or <see cref="ShowRacing"/>.
/// </summary>
public sealed class CollectRewardItem : Component
{
    public const string Pool = "CollectRewardItem";
    public RewardCell Cell { get; private set; } = null!;
    public UiText text = null!;
    public GameObject limitless = null!;
    public UiText limitlessText = null!;
    public readonly List<GameObject> banner = new();
    public GameObject plus = null!;

    internal static GameObject Build(GameHost host, string name)
    {
        var holder = host.CreateObject(name);
        holder.Layer = Layers.UI;
        holder.AddComponent<RectTransform>().SizeDelta = new Vector2(150, 150);
        var cell = UiKit.RewardCell(host, holder, "cell", Vector2.Zero, 150);
        var c = holder.AddComponent<CollectRewardItem>();
        c.Cell = cell;
        c.text = cell.Amount;
        c.limitless = UiKit.Element(host, cell.GameObject, "limitless", new Vector2(0, -48), new Vector2(140, 44)).GameObject;
        var pill = UiKit.Image(host, c.limitless, "back", "PanelDark", Vector2.Zero, new Vector2(140, 44), sliced: true);
        pill.Color = UiPalette.Accent;
        pill.RaycastTarget = false;
        c.limitlessText = UiKit.TextOnDark(host, c.limitless, "time", "", 34, Vector2.Zero, new Vector2(130, 44));
        c.limitless.SetActive(false);
        var ribbon = UiKit.Image(host, cell.GameObject, "banner", "White", new Vector2(0, 62), new Vector2(120, 30), sliced: true);
        ribbon.Color = UiPalette.Alert;
        ribbon.RaycastTarget = false;
        UiKit.Localized(UiKit.TextOnDark(host, ribbon.GameObject, "label", "", 22, Vector2.Zero, new Vector2(116, 28)), TextIds.BonusRibbon);
        ribbon.GameObject.SetActive(false);
        c.banner.Add(ribbon.GameObject);
        c.plus = UiKit.Icon(host, holder, "plus", "Add", new Vector2(-96, 0), 44).GameObject;
        c.plus.SetActive(false);
        return holder;
    }

    public void SetItem(GiftItemType item)
    {
        Cell.Set((WalletItemType)item.typeID, item.num);
        Cell.Icon.Sprite = RewardLook.Sprite(item);
    }

    /// <summary>The collect event's style: counts, coins plain, timed items as their time.</summary>
    public void ShowCollect(GiftItemType item)
    {
        SetItem(item);
        ItemRewardHelper.ShowRewardItem(text, limitless, limitlessText, (WalletItemType)item.typeID, item.num, null);
    }

    /// <summary>The race's style: as the collect style, with the bonus banners.</summary>
    public void ShowRacing(GiftItemType item)
    {
        SetItem(item);
        ItemRewardHelper.ShowRewardItem(text, limitless, limitlessText, (WalletItemType)item.typeID, item.num, banner);
    }

    /// <summary>Back to the pool's look.</summary>
    public void ResetLook()
    {
        plus.SetActive(false);
        limitless.SetActive(false);
        foreach (var b in banner) b.SetActive(false);
        text.GameObject.SetActive(true);
        GameObject.LocalScale = Vector3.One;
    }
}
