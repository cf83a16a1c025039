using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>What the team race and the team battle share: medals of a win, member texts, gift sums and the backend's times.</summary>
public static class TeamEventRules
{
    /// <summary>Counts shown from other players' own reports are held to this.</summary>
    public const int MaxShownCount = GroupData.MaxShownCount;

    static int Common(string key) => CommonSheet.Consume(key, 1);

    /// <summary>
    /// Medals of a won new level: 1 for Normal and GoldLevels, the Common multiples for Hard and SuperHard,
    /// 0 for a trophy race level (it belongs to that race); doubled while the collect-double item runs.
    /// </summary>
    public static int Medals(LevelKind kind, out bool doubled)
    {
        int m = kind switch
        {
            LevelKind.Hard => Common("HardMultiple"),
            LevelKind.SuperHard => Common("SuperHardMultiple"),
            LevelKind.Trophy => 0,
            _ => 1,
        };
        doubled = GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1;
        return Math.Max(0, doubled ? m * 2 : m);
    }

    /// <summary>
    /// Adds the items of a gift to a sum: an item type already there grows by the count, a new one is copied.
    /// The gift table's own records are left alone; a missing gift adds nothing. True when the gift exists.
    /// </summary>
    public static bool AddGift(GiftData into, int giftId)
    {
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        if (gift == null) return false;
        foreach (var (type, item) in gift.Content)
        {
            if (into.Content.TryGetValue(type, out var have)) have.num += item.num;
            else into.Content[type] = new GiftItemType { typeID = item.typeID, Path = item.Path, Reward = item.Reward, num = item.num };
        }
        return true;
    }

    public static bool HasItems(GiftData? g) => g != null && g.Content.Count > 0;

    /// <summary>A member's user data as a row, or null when empty or unreadable (logged with the key redacted).</summary>
    public static T? ReadMember<T>(string? userData, string? key, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(userData))
        {
            Log.Error(what + " member " + LogRedact.Id(key) + ": no user data, row skipped");
            return null;
        }
        try
        {
            var row = ArchiveJson.Read<T>(userData);
            if (row == null) Log.Error(what + " member " + LogRedact.Id(key) + ": user data is not a record, row skipped");
            return row;
        }
        catch (Exception ex)
        {
            Log.Error(what + " member " + LogRedact.Id(key) + ": unreadable user data (" + ArchiveJson.Describe(ex) + "), row skipped");
            return null;
        }
    }

    /// <summary>The backend's milliseconds since 1970 as a UTC time; null for a value no date can hold.</summary>
    public static DateTime? FromUnixMs(long ms)
    {
        const long maxMs = 253_402_300_799_000L; // 9999-12-31 23:59:59
        if (ms < 0 || ms > maxMs) return null;
        return DateTime.SpecifyKind(DateTime.UnixEpoch.AddMilliseconds(ms), DateTimeKind.Utc);
    }
}
