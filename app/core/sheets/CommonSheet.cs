using Match3.App.Sheets;

namespace Match3.App.Core;

/// <summary>The game's named numbers, the "Common" sheet's rows by key: every area reads them through here.</summary>
public static class CommonSheet
{
    /// <summary>The row's Consume, or null where the sheet has no such row.</summary>
    public static int? Find(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Consume;

    /// <summary>The row's Consume, or <paramref name="missing"/> where the sheet has no such row.</summary>
    public static int Consume(string key, int missing = 0) => Find(key) ?? missing;

    /// <summary>The row's Reward, or 0 where the sheet has no such row.</summary>
    public static int Reward(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Reward ?? 0;
}
