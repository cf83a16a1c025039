using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>What the solo events share: sheet values, the weighted draw, gift grants and the reward forms.</summary>
public static class SoloKit
{

    /// <summary>Listens once: a second Init (a restart) does not add the handler twice.</summary>
    public static void Listen(string message, DelMessageDelivery handler)
    {
        MessageCenter.RemoveMsgListener(message, handler);
        MessageCenter.AddMsgListener(message, handler);
    }

    public static int NewestLevel() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;

    /// <summary>
    /// A draw by weight: r is uniform over 0 .. total-1 and the first row whose running sum exceeds r wins, so a
    /// row of weight 0 (or less) is never picked and the last row gets its full share. -1 when no row has weight.
    /// </summary>
    public static int PickWeighted(IReadOnlyList<int> weights, Func<int, int, int> range)
    {
        int total = 0;
        foreach (var w in weights) if (w > 0) total += w;
        if (total <= 0) return -1;
        int r = range(0, total);
        int sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] <= 0) continue;
            sum += weights[i];
            if (r < sum) return i;
        }
        return weights.Count - 1;
    }

    /// <summary>The engine's random range (min inclusive, max exclusive).</summary>
    public static int Range(int min, int max) => GameHost.Current.Random.Range(min, max);

    /// <summary>Grants a gift row into the wallet (shown later by the reward form); a gift id of 0 grants nothing.</summary>
    public static bool Grant(int giftId, string source)
    {
        if (giftId <= 0)
        {
            Log.Warn(source + ": no gift configured, nothing granted");
            return false;
        }
        var gifts = Svc<GiftManager>();
        if (gifts == null) { Log.Error(source + ": no gift manager, gift " + N(giftId) + " not granted"); return false; }
        return gifts.GrantGift(giftId, source, false);
    }
}

/// <summary>
/// Where the solo events hand a gift already granted (its display held back) for showing: the reward, chest and
/// box forms. Where no form can open (a test of a service alone) the amounts are shown at once and the closing
/// action runs.
/// </summary>
public static class SoloRewardForms
{
    public static void ShowGift(int giftId, Action? after, string placement) => Show(nameof(RewardUIForm2), giftId, placement, after);
    public static void ShowChest(int giftId, string placement, Action? after) => Show(nameof(RewardChestUIForm2), giftId, placement, after);
    public static void ShowBox(int giftId, string placement, Action? after) => Show(nameof(RewardBoxUIForm2), giftId, placement, after);

    static void Show(string form, int giftId, string placement, Action? after) => Ports.Rewards.ShowNamed(form, giftId, placement, after);
}

/// <summary>Texts and the preview bubble the solo widgets share.</summary>
public static class SoloTexts
{
    /// <summary>A gift's items in the bubble beside an element; none when bubbles cannot show here.</summary>
    public static PreviewUIForm? PreviewGift(GameObject anchor, PreviewArrow arrow, int giftId, PreviewKind kind, float scale = 0.7f)
    {
        var f = Forms.Open<PreviewUIForm>();
        var at = PointIn(f, anchor);
        if (f == null || at == null) return f;
        f.ShowGiftWithText(arrow, giftId, at.Value, scale, kind, 0);
        return f;
    }

    static Vector2? PointIn(PreviewUIForm? f, GameObject anchor)
    {
        var form = f?.GameObject.GetComponent<RectTransform>();
        if (form == null || anchor.GetComponent<RectTransform>() is not { } rt) return null;
        return ScreenPositionHelper.WorldToLocalInRect(rt, form);
    }
}
