/*
 * Chooses which pack a tiered offer shows, from what the player has paid so far. The tier table
 * comes from the last accepted server content if that still reads, otherwise from the sheet, and a
 * later server strategy can replace it whole while the game runs. A lookup takes the first row
 * whose conditions all hold against the tracked payment data, then walks that row's list of shop
 * rows up to a price above the player's highest payment. Nothing about the chosen tier is cached,
 * so each lookup reflects the latest payments and table.
 */
using System.Globalization;
using System.Text.Json;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>
/// Pay tiers: sorts the player by payment history into a row of the tier table and picks the pack of a
/// tiered offer. Amounts are compared as decimals so that 9.99 paid meets a condition of 9.99.
/// </summary>
public class InternalPurchaseLayeringServices
{
    public const string DATA_INTERNAL_PURCHASE_LAYERING = "Data_Internal_Purchase_Layering";

    public const string StrategyName = "InternalPurchaseLayering";
    /// <summary>
    /// Each keyword needs its own case in PlayerValue, whose default answers the total amount paid.
    /// </summary>
    static readonly string[] Keywords = { "LastPayment", "CumulativePaymentTimes", "CumulativePaymentPayAmount" };
    /// <summary>Days since the last payment of a player who never paid.</summary>
    const float NeverPaidDays = 999999f;

    /// <summary>
    /// Row order is priority: the first row that holds wins, so stricter rows must precede looser
    /// ones.
    /// </summary>
    List<InternalPurchaseLayering.Sheet1> tierRows = new();

    public InternalPurchaseLayeringServices() { }

    public IReadOnlyList<InternalPurchaseLayering.Sheet1> TierRows => tierRows;

    public void Init()
    {
        var saved = PlayerDataStore.Get<string?>(InternalPurchaseLayeringServices.DATA_INTERNAL_PURCHASE_LAYERING, null);
        string why = "";
        // The saved text is parsed again with the same checks as on arrival, so content that no
        // longer reads falls back to the sheet.
        if (!string.IsNullOrEmpty(saved) && TryReadTable(saved, out var rows, out why)) tierRows = rows;
        else
        {
            if (!string.IsNullOrEmpty(saved)) Log.Error("stored pay-tier table unreadable (" + why + "); the sheet is used");
            var dict = ExcelManager.Instance.GetRowDictById<InternalPurchaseLayering.Sheet1>();
            tierRows = dict?.Values.ToList() ?? new();
        }
        if (Svc<StrategyInfoServices>() is { } strategies)
            strategies.Add(StrategyName, (s, content, end) => OnServerStrategy(s, content, end));
    }

    public static bool Compare(float a, float b, string comparison)
    {
        // The cast from float to decimal rounds to about seven significant digits, so the float
        // nearest 9.99 becomes exactly 9.99. Signs combine by "or": ">=" holds when either ">" or
        // "=" does, and a text without any sign is false.
        var da = (decimal)a; var db = (decimal)b;
        return (comparison.Contains('<') && da < db) || (comparison.Contains('>') && da > db) || (comparison.Contains('=') && da == db);
    }

    static bool TryNumber(string condition, out float number)
    {
        // Drops the keyword and the signs and leaves the number: "LastPayment>=30" becomes "30".
        // The decimal point stays and is read the same way in every culture.
        var digits = new string(condition.Where(c => !char.IsAsciiLetter(c) && c is not ('/' or '>' or '=' or '<')).ToArray());
        return float.TryParse(digits.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>
    /// Decimal points and spaces survive too, as in "&gt;=." from
    /// "CumulativePaymentPayAmount&gt;=9.99"; Compare looks only for the three signs.
    /// </summary>
    static string ComparisonOf(string condition) => new(condition.Where(c => !char.IsAsciiLetterOrDigit(c)).ToArray());

    /// <summary>A condition whose number does not read is false, never an exception.</summary>
    public static bool CheckCondition(string condition, float value)
    {
        if (!TryNumber(condition, out var number))
        {
            Log.Error("pay-tier condition has no number: " + condition);
            return false;
        }
        return Compare(value, number, ComparisonOf(condition));
    }

    float PlayerValue(string keyword)
    {
        switch (keyword)
        {
            case "LastPayment":
            {
                // The stored pay date holds the first start until a payment, so count only real payments.
                if (GameTrackData.GetPayTimes() == 0) return NeverPaidDays;
                // Now is passed as the end and the pay date as the present, which turns time left
                // into time elapsed. Whole days are counted, so 36 hours give 1.
                var left = TimeMgr.GetTimeLeft(Ports.Clock.Now, GameTrackData.GetPayDateTime());
                return (float)Math.Floor(left.TotalDays);
            }
            case "CumulativePaymentTimes": return GameTrackData.GetPayTimes();
            default: return GameTrackData.GetPayAmount();
        }
    }

    /// <summary>
    /// Conditions are joined by "and". Entries naming no keyword are skipped, so a row with no
    /// conditions holds for everyone and can serve as the catch-all at the end.
    /// </summary>
    bool RowHolds(InternalPurchaseLayering.Sheet1 row)
    {
        foreach (var entry in row.Consume ?? new())
            foreach (var k in Keywords)
            {
                // "CumulativePaymentTimes" must not also count as a "CumulativePaymentPayAmount" and so on.
                if (!ContainsKeyword(entry, k)) continue;
                if (!CheckCondition(entry, PlayerValue(k))) return false;
            }
        return true;
    }

    static bool ContainsKeyword(string entry, string k)
    {
        int i = entry.IndexOf(k, StringComparison.Ordinal);
        if (i < 0) return false;
        int end = i + k.Length;
        // A letter right after the keyword means a longer word: "LastPayment>=7" matches,
        // "LastPaymentDays>=7" does not.
        return end >= entry.Length || !char.IsAsciiLetter(entry[end]);
    }

    InternalPurchaseLayering.Sheet1? FirstHolding() => tierRows.FirstOrDefault(RowHolds);

    public string GetUserRfm() => FirstHolding()?.RFM ?? "";

    /// <summary>
    /// Answers a shop row id, not a gift id. It is 0, meaning no pack, when the table is empty, no
    /// row holds, the kind is unknown or the row's list is empty.
    /// </summary>
    public int GetLayeredGiftId(string kind)
    {
        if (tierRows.Count == 0) return 0;
        var row = FirstHolding();
        if (row == null) return 0;
        var list = kind switch
        {
            "ResurrectionGiftBag" => row.ResurrectionGiftBag,
            "SpecialGiftPackage" => row.SpecialGiftPackage,
            _ => null,
        };
        int result = list == null ? 0 : WalkGiftIds(list, GameTrackData.GetMaxPayAmount());
        Log.Info(string.Format(CultureInfo.InvariantCulture, "内购用户接入 上次付费天数 = {0} 付费次数累计 = {1}  付费金额累计 = {2} 最大付费金额 = {3}",
            PlayerValue("LastPayment"), GameTrackData.GetPayTimes(), GameTrackData.GetPayAmount(), GameTrackData.GetMaxPayAmount()));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "内购用户接入 id = {0} Describe = {1} 最终礼包id = {2}", row.id, row.Describe, result));
        return result;
    }

    /// <summary>The cheapest step of the ladder above the highest single payment; the last step when none is dearer.</summary>
    public static int WalkGiftIds(IReadOnlyList<int> ids, float maxPay)
    {
        int result = 0;
        foreach (var id in ids)
        {
            // A zero anywhere before the walk stops means this tier gets no pack, even if earlier
            // steps were passed.
            if (id == 0) return 0;
            // Set before the price test, so the last step remains the answer when none is dearer.
            result = id;
            var shop = ExcelManager.Instance.GetRowById<Shop.Sheet1>(id);
            var gift = shop == null ? null : SvcOrLog<GiftManager>()?.GetGift(shop.Propid);
            if (gift == null)
            {
                Log.Warn("pay-tier ladder names shop row " + id + " without a gift");
                continue;
            }
            // Expects the list in rising price order. With prices 4.99, 9.99 and 19.99 and a
            // highest payment of 9.99, the first two are passed and the third is chosen, because
            // an equal price does not stop the walk.
            if ((decimal)gift.Price > (decimal)maxPay) break;
        }
        return result;
    }

    /// <summary>
    /// A tier table sent by the server. It replaces the table only when every row reads whole; a bad
    /// table is logged and the old one kept.
    /// </summary>
    public bool OnServerStrategy(object? strategy, string content, DateTime endTime)
    {
        if (!TryReadTable(content, out var rows, out var why))
        {
            Log.Error("server pay-tier table refused (" + why + "); the current table stays");
            return false;
        }
        tierRows = rows;
        // The raw text is stored rather than the rows, and only after it has read whole; Init
        // parses it at the next start.
        PlayerDataStore.Save(InternalPurchaseLayeringServices.DATA_INTERNAL_PURCHASE_LAYERING, content);
        Log.Info("pay-tier table from the server: " + rows.Count + " rows");
        return true;
    }

    /// <summary>
    /// Expects an object with one member per row. The rows may be used only when the answer is
    /// true, since an early refusal can leave those read so far. Null content is parsed as empty
    /// text, which is not valid JSON and is refused.
    /// </summary>
    public static bool TryReadTable(string? content, out List<InternalPurchaseLayering.Sheet1> rows, out string why)
    {
        rows = new();
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(content ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var e = m.Value;
                if (e.ValueKind != JsonValueKind.Object) { why = "row " + m.Name + " is not an object"; return false; }
                // The row's own "id" comes first, then the member name: {"3": {"RFM": "x"}} gives
                // id 3. With neither, the whole table is refused.
                var row = new InternalPurchaseLayering.Sheet1
                {
                    id = e.TryGetProperty("id", out var id) && id.TryGetInt32(out var iv) ? iv : int.TryParse(m.Name, out var mv) ? mv : throw new FormatException("row " + m.Name + " has no id"),
                    Describe = Text(e, "Describe"),
                    ChristmasGiftPackage = Ints(e, "ChristmasGiftPackage"),
                    ResurrectionGiftBag = Ints(e, "ResurrectionGiftBag"),
                    SpecialGiftPackage = Ints(e, "SpecialGiftPackage"),
                    Consume = Texts(e, "Consume"),
                    RFM = Text(e, "RFM"),
                };
                // Refuses at load a condition that CheckCondition would otherwise log and treat as
                // false at every lookup.
                foreach (var c in row.Consume)
                    if (Keywords.Any(k => c.Contains(k, StringComparison.Ordinal)) && !TryNumber(c, out _))
                        throw new FormatException("row " + row.id + " condition " + c);
                rows.Add(row);
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // Besides malformed JSON, this takes the format errors thrown by the helpers below and
            // the error the JSON reader raises when a value has the wrong kind, such as text where
            // a number is read.
            why = ex.Message;
            rows = new();
            return false;
        }
    }

    /// <summary>
    /// A missing or null field reads as empty text; any other kind refuses the table instead of
    /// being converted.
    /// </summary>
    static string Text(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null ? "" :
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException(name + " is not a text");

    /// <summary>
    /// A missing or null list reads as empty, so readers of the row need no null check. One bad
    /// element, such as 1.5, refuses the whole table.
    /// </summary>
    static List<int> Ints(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return new();
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(name + " is not a list");
        return v.EnumerateArray().Select(x => x.TryGetInt32(out var i) ? i : throw new FormatException(name + " holds a non-integer")).ToList();
    }

    static List<string> Texts(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return new();
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(name + " is not a list");
        return v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : throw new FormatException(name + " holds a non-text")).ToList();
    }
}
