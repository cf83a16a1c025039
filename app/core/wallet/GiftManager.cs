using System.Globalization;
using System.Text.Json;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>One item of a gift.</summary>
public sealed class GiftItemType
{
    public int typeID;
    public string Path = "";
    public string Reward = "";
    public int num;
}

/// <summary>One gift: its items in content order and the store data of its row.</summary>
public sealed class GiftData
{
    public int ID;
    public Dictionary<int, GiftItemType> Content = new();
    public string Platform = "";
    public float Price;
    public string CommodityID = "";
    /// <summary>False when the row's content could not be read whole; such a gift grants nothing.</summary>
    public bool Valid = true;
}

/// <summary>A "GiftConfigure" row as the manager reads it.</summary>
public readonly record struct GiftRow(int ID, string content, string Platform, float Price, string CommodityID, bool Subscribe);

/// <summary>
/// Gift packs from the "GiftConfigure" sheet. Contents are checked when the sheet is read; a gift
/// is granted whole or not at all.
/// </summary>
public sealed class GiftManager
{
    readonly Dictionary<int, GiftData> _gifts = new();
    readonly Dictionary<int, GiftRow> _rows = new();
    readonly List<string> _productIds = new();
    readonly List<string> _subscriptionIds = new();
    Func<int, (int typeID, int IconID)?> _itemType = _ => null;
    Func<int, (string Path, string Reward)?> _sprite = _ => null;

    public bool IsIPhone { get; set; }

    /// <summary>Builds the gifts from the "GiftConfigure" sheet, checking every content against "ItemType" and "SpriteData".</summary>
    public void Init()
    {
        var excel = ExcelManager.Instance;
        var rows = excel.GetRows<GiftConfigure.Sheet1>() ?? new List<GiftConfigure.Sheet1>();
        Init(rows.Select(r => new GiftRow(r.ID, r.content, r.Platform, r.Price, r.CommodityID, r.Subscribe)),
            id => excel.GetRowById<ItemType.Sheet1>(id) is { } it ? (it.typeID, it.IconID) : null,
            id => excel.GetRowById<SpriteData.Sheet1>(id) is { } sp ? (sp.Path, sp.Reward) : null);
    }

    /// <summary>Builds the gifts from the rows; item and sprite look-ups stand for the "ItemType" and "SpriteData" sheets.</summary>
    public void Init(IEnumerable<GiftRow> rows, Func<int, (int typeID, int IconID)?> itemType, Func<int, (string Path, string Reward)?> sprite)
    {
        _itemType = itemType;
        _sprite = sprite;
        foreach (var row in rows)
        {
            _rows[row.ID] = row;
            bool sold = !string.IsNullOrEmpty(row.CommodityID);
            if (IsIPhone)
            {
                if (row.ID > 10000 || !sold) { AddGift(row.ID > 10000 ? row.ID - 10000 : row.ID, row); AddCommodityId(row); }
            }
            else if (row.ID <= 9999 || !sold) { AddGift(row.ID, row); AddCommodityId(row); }
        }
    }

    void AddGift(int id, GiftRow row)
    {
        var content = ParseGiftContent(row.content, out bool ok);
        _gifts[id] = new GiftData
        {
            ID = id, Content = content, Platform = row.Platform ?? "", Price = row.Price,
            CommodityID = row.CommodityID ?? "", Valid = ok,
        };
    }

    // A second initialisation after a restart must not list a product twice.
    void AddCommodityId(GiftRow row)
    {
        if (string.IsNullOrEmpty(row.CommodityID)) return;
        var list = row.Subscribe ? _subscriptionIds : _productIds;
        if (!list.Contains(row.CommodityID)) list.Add(row.CommodityID);
    }

    public GiftData? GetGift(int id) => _gifts.TryGetValue(id, out var g) ? g : null;

    public GiftData? GetGiftByCommodityId(string productId) =>
        _gifts.Values.LastOrDefault(g => g.CommodityID == productId);

    public IReadOnlyList<string> GetProductIds() => _productIds;
    public IReadOnlyList<string> GetSubscriptionProductIds() => _subscriptionIds;

    public Dictionary<int, GiftItemType> ParseGiftContent(string? content) => ParseGiftContent(content, out _);

    /// <summary>
    /// Reads a content ({"item id": count, ...}). On any bad entry (not an object of whole counts, a
    /// negative count, an item without an "ItemType" row or with an unknown kind, an icon without a
    /// "SpriteData" row) it logs and answers no items at all, with ok false.
    /// </summary>
    public Dictionary<int, GiftItemType> ParseGiftContent(string? content, out bool ok)
    {
        ok = true;
        var items = new Dictionary<int, GiftItemType>();
        if (string.IsNullOrWhiteSpace(content)) return items;
        try
        {
            using var doc = JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (!int.TryParse(m.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int itemId))
                    throw new FormatException("item id " + m.Name);
                if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetInt32(out int count) || count < 0)
                    throw new FormatException("count of " + m.Name);
                var it = _itemType(itemId) ?? throw new FormatException("no ItemType row " + itemId);
                if (!Enum.IsDefined((WalletItemType)it.typeID)) throw new FormatException("kind " + it.typeID);
                var item = new GiftItemType { typeID = it.typeID, num = count };
                if (it.IconID != 0)
                {
                    var sp = _sprite(it.IconID) ?? throw new FormatException("no SpriteData row " + it.IconID);
                    item.Path = sp.Path ?? "";
                    item.Reward = string.IsNullOrEmpty(sp.Reward) ? item.Path : sp.Reward;
                }
                if (!items.TryAdd(itemId, item)) throw new FormatException("item twice " + itemId);
            }
            return items;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Log.Error("解析错误 === " + content + " (" + ex.Message + ")");
            ok = false;
            return new Dictionary<int, GiftItemType>();
        }
    }

    /// <summary>Grants a "GiftConfigure" row by its sheet id; false (and nothing granted) when it is missing or bad.</summary>
    public bool GrantGift(int rowId, string source, bool showNow)
    {
        if (!_rows.TryGetValue(rowId, out var row))
        {
            Log.Error($"gift {rowId} has no GiftConfigure row; nothing granted");
            return false;
        }
        var items = ParseGiftContent(row.content, out bool ok);
        if (!ok)
        {
            Log.Error($"gift {rowId} refused: its content cannot be granted whole");
            return false;
        }
        return GrantGiftItems(items, source, showNow);
    }

    public bool GrantGiftData(GiftData? gift, string source, bool showNow)
    {
        if (gift == null) return false;
        if (!gift.Valid)
        {
            Log.Error($"gift {gift.ID} refused: its content cannot be granted whole");
            return false;
        }
        return GrantGiftItems(gift.Content, source, showNow);
    }

    public bool GrantGiftItems(Dictionary<int, GiftItemType>? items, string source, bool showNow)
    {
        if (items == null) return false;
        var wallet = GameData.Instance;
        foreach (var (itemId, item) in items)
        {
            // Only a remove-adverts already owned is refused for a checked, positive item; the rest goes on.
            if (!wallet.ChangeItem((WalletItemType)item.typeID, item.num, source, showNow))
                Log.Warn($"gift item {itemId} ({(WalletItemType)item.typeID} x{item.num}) from {source} was not applied");
        }
        return true;
    }
}
