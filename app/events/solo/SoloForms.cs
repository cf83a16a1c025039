using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>What the solo events' forms share: services, the reward moment, item texts.</summary>
public static class SoloForms
{

    /// <summary>Granted items (their display held back) shown to the player, then the action.</summary>
    internal static void ShowReward(GiftData? gift, Action? then)
    {
        if (gift == null || gift.Content.Count == 0) { then?.Invoke(); return; }
        Ports.Rewards.ShowGranted(gift, then);
    }

    internal static void ShowNextPopUp() => PopUpServices.Current?.ShowNext();

    /// <summary>A gift's first item in a reward cell; a gift of several items shows their count beside it.</summary>
    internal static void ShowGift(RewardCell cell, int giftId)
    {
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        var item = gift?.Content.Values.FirstOrDefault();
        if (item == null) { cell.GameObject.SetActive(false); return; }
        cell.GameObject.SetActive(true);
        cell.Set((WalletItemType)item.typeID, item.num);
        if (gift!.Content.Count > 1) cell.Amount.Text += " +" + (gift.Content.Count - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first item of a gift, for a one-cell preview.</summary>
    public static (WalletItemType type, int num) FirstItem(int giftId)
    {
        var g = Svc<GiftManager>()?.GetGift(giftId);
        var item = g?.Content.Values.FirstOrDefault();
        return item == null ? (WalletItemType.NORMAL, 0) : ((WalletItemType)item.typeID, item.num);
    }
}
