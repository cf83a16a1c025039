/*
 * Sends the tracker hub one event each when a paid offer is shown, closed or bought, opening with
 * price, id and offer name in that order; a null gift goes out as price 0 and id 0.
 */
using System.Globalization;
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>The offer analytics every paid offer sends: shown, closed and bought, with the schema's details in order.</summary>
public static class OfferAnalytics
{
    static string Price(GiftData? g) => (g?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
    static string Id(GiftData? g) => N(g?.ID ?? 0);
    /// <summary>
    /// Cuts the fraction, so 12.9 seconds gives 12, and holds at 0 if the clock was set back after
    /// the offer was shown.
    /// </summary>
    public static int SecondsSince(DateTime shownAt) => (int)Math.Max(0, (Ports.Clock.Now - shownAt).TotalSeconds);

    public static void Shown(GiftData? g, string name)
    {
        string rfm = GameTrackData.GetPayTimes() != 0 ? Svc<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "" : "";
        TrackerHub.Instance.TrackEvent("show_activity", Price(g), Id(g), name, rfm);
    }

    public static void Closed(GiftData? g, string name, DateTime shownAt) =>
        TrackerHub.Instance.TrackEvent("close_activity", Price(g), Id(g), name, N(SecondsSince(shownAt)));

    /// <summary>
    /// Must run after the payment is counted: the first flag is "True" only while pay times is
    /// exactly 1.
    /// </summary>
    public static void Bought(GiftData? g, string name, DateTime shownAt, string error, PurchaseDetail? d) =>
        TrackerHub.Instance.TrackEvent("buy_activity", Price(g), Id(g), name, N(SecondsSince(shownAt)),
            GameTrackData.GetPayTimes() == 1 ? "True" : "False", string.IsNullOrEmpty(error) && d?.purchaseType == 2 ? "true" : "false");
}
