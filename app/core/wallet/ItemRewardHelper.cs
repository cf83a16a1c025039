/*
 * Puts reward amounts and time texts into UI parts, each of which may be missing. The slot methods
 * take the kind's group from ItemRewardFormat.GroupOf, switch the parts on or off to suit it, then
 * write the text that ItemRewardFormat returns. Nothing is remembered between calls, so the look
 * of a slot comes from the last call that changed it. A kind in the Ignored group matches no case
 * and leaves the slot as it was.
 */
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Writes amounts, durations and countdowns into texts and switches the parts of a reward slot.</summary>
public static class ItemRewardHelper
{
    /// <summary>
    /// A null value means "keep the present text": Amount gives null for an ignored kind, and
    /// Duration gives it for less than one second.
    /// </summary>
    static void Set(UiText? text, string? value) { if (text != null && value != null) text.Text = value; }
    static void Show(UiText? text, bool on) => text?.GameObject.SetActive(on);
    static void Show(GameObject? go, bool on) => go?.SetActive(on);
    static void Banners(IEnumerable<GameObject>? banners, bool on) { if (banners != null) foreach (var b in banners) b.SetActive(on); }

    public static void SetAmountText(UiText? text, WalletItemType type, int amount) => Set(text, ItemRewardFormat.Amount(type, amount, false));
    public static void SetAmountTextPlain(UiText? text, WalletItemType type, int amount) => Set(text, ItemRewardFormat.Amount(type, amount, true));

    public static void ShowRewardItem(UiText? amountText, GameObject? unlimitedGroup, UiText? unlimitedText,
        WalletItemType type, int amount, IEnumerable<GameObject>? banners) =>
        Slot(amountText, unlimitedGroup, unlimitedText, type, amount, banners, coinBanners: true);

    public static void ShowRewardItemHideExtras(UiText? amountText, GameObject? unlimitedGroup, UiText? unlimitedText,
        WalletItemType type, int amount, IEnumerable<GameObject>? banners) =>
        Slot(amountText, unlimitedGroup, unlimitedText, type, amount, banners, coinBanners: false);

    /// <summary>
    /// coinBanners matters for coins alone; counted kinds hide the banners and timed kinds show
    /// them whatever it says.
    /// </summary>
    static void Slot(UiText? amountText, GameObject? group, UiText? unlimitedText, WalletItemType type, int amount,
        IEnumerable<GameObject>? banners, bool coinBanners)
    {
        switch (ItemRewardFormat.GroupOf(type))
        {
            case RewardKindGroup.Coins:
                // Coins use the plain form, so 500 reads "500", while a counted kind with 3 reads
                // "X3".
                Show(amountText, true); Set(amountText, ItemRewardFormat.Amount(type, amount, true));
                Show(group, false); Banners(banners, coinBanners);
                break;
            case RewardKindGroup.Counted:
                Show(amountText, true); Set(amountText, ItemRewardFormat.Amount(type, amount, false));
                Show(group, false); Banners(banners, false);
                break;
            case RewardKindGroup.Unlimited:
                Banners(banners, true); Show(amountText, false); Show(group, true);
                // The amount is in seconds and is cut to its largest whole unit: 5400 gives
                // Hours(1), with the half hour dropped.
                Set(unlimitedText, ItemRewardFormat.Duration(amount));
                break;
            case RewardKindGroup.CollectDouble:
                // This kind is timed too, but its duration goes into the ordinary amount text and
                // the unlimited group stays hidden.
                Banners(banners, true); Show(amountText, true); Set(amountText, ItemRewardFormat.Duration(amount));
                Show(group, false);
                break;
        }
    }

    /// <summary>
    /// Works like Slot but has separate texts for coins and counts, so each case must switch both
    /// or a reused slot would show two amounts.
    /// </summary>
    public static void ShowRewardItemTriple(UiText? countText, UiText? coinText, GameObject? group, UiText? unlimitedText,
        WalletItemType type, int amount, IEnumerable<GameObject>? banners)
    {
        switch (ItemRewardFormat.GroupOf(type))
        {
            case RewardKindGroup.Coins:
                var n = ItemRewardFormat.Amount(type, amount, true);
                Show(coinText, true); Set(coinText, n); Show(countText, false); Show(group, false);
                // The coin number is also written to the two other texts, although the count text
                // and the group have just been hidden.
                Set(unlimitedText, n); Set(countText, n); Banners(banners, true);
                break;
            case RewardKindGroup.Counted:
                Show(coinText, false); Show(countText, true); Set(countText, ItemRewardFormat.Amount(type, amount, false));
                Show(group, false); Banners(banners, false);
                break;
            case RewardKindGroup.Unlimited:
                Banners(banners, true); Show(coinText, false); Show(countText, false); Show(group, true);
                Set(unlimitedText, ItemRewardFormat.Duration(amount));
                break;
            case RewardKindGroup.CollectDouble:
                Banners(banners, true); Show(coinText, false); Show(countText, true);
                Set(countText, ItemRewardFormat.Duration(amount)); Show(group, false);
                break;
        }
    }

    public static void FormatCountdown(UiText? text, long seconds) => Set(text, ItemRewardFormat.Countdown(seconds));
    public static void FormatCountdownShort(UiText? text, long seconds) => Set(text, ItemRewardFormat.CountdownShort(seconds));
    public static void FormatCountdownLetters(UiText? text, long seconds) => Set(text, ItemRewardFormat.CountdownLetters(seconds));
    /// <summary>
    /// Minutes are not carried into hours: 3725 seconds reads "62:05".
    /// </summary>
    public static void FormatMinutesSeconds(UiText? text, long seconds) => Set(text, ItemRewardFormat.MinutesSeconds(seconds));
}
