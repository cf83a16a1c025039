using System.Globalization;

namespace Match3.App.Core;

/// <summary>How the reward helpers group the wallet kinds.</summary>
internal enum RewardKindGroup { Ignored, Coins, Counted, Unlimited, CollectDouble }

/// <summary>The text formats behind <see cref="ItemRewardHelper"/>: amounts, durations and countdowns.</summary>
public static class ItemRewardFormat
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    internal static RewardKindGroup GroupOf(WalletItemType type) => type switch
    {
        WalletItemType.CION => RewardKindGroup.Coins,
        WalletItemType.LIFE or WalletItemType.STAR or WalletItemType.BOMB or WalletItemType.CUBE or WalletItemType.PLANES
            or WalletItemType.HAMMER or WalletItemType.HORIZ or WalletItemType.VERT or WalletItemType.DICE
            or WalletItemType.AddSteps or WalletItemType.REMOVEADS => RewardKindGroup.Counted,
        WalletItemType.UNLIMITEDLIFE or WalletItemType.UNLIMITEDBOMB or WalletItemType.UNLIMITEDCUBE
            or WalletItemType.UNLIMITEDPLANES => RewardKindGroup.Unlimited,
        WalletItemType.COLLECT_DOUBLE => RewardKindGroup.CollectDouble,
        _ => RewardKindGroup.Ignored,
    };

    /// <summary>"2h", "1m", "59s" in the language's units; null when under one second (the caller keeps its text).</summary>
    public static string? Duration(long seconds)
    {
        var u = TimeUnits.Current;
        if (seconds >= 3600) return u.Hours(seconds / 3600);
        if (seconds >= 60) return u.Minutes(seconds / 60);
        if (seconds >= 1) return u.Seconds(seconds);
        return null;
    }

    /// <summary>The amount text of a slot; null when the text should stay as it is.</summary>
    public static string? Amount(WalletItemType type, int amount, bool plainCoins)
    {
        switch (GroupOf(type))
        {
            case RewardKindGroup.Coins: return plainCoins ? amount.ToString(Inv) : "X" + amount.ToString(Inv);
            case RewardKindGroup.Counted: return "X" + amount.ToString(Inv);
            case RewardKindGroup.Unlimited:
            case RewardKindGroup.CollectDouble: return Duration(amount);
            default: return null;
        }
    }

    static void Split(long s, out long d, out long h, out long m, out long sec)
    {
        d = s / 86400; h = s % 86400 / 3600; m = s % 3600 / 60; sec = s % 60;
    }

    static string Two(long v) => v.ToString("00", Inv);

    /// <summary>"1d 1h", "1h 2m", "01:05"; "--" for a negative count.</summary>
    public static string Countdown(long seconds) => CountdownTexts.Of(seconds);

    /// <summary>"1d 1h", "1h 2m", "2m 5s", "0s" in the language's units; "--" for a negative count.</summary>
    public static string CountdownShort(long seconds)
    {
        if (seconds < 0) return "--";
        Split(seconds, out var d, out var h, out var m, out var s);
        var u = TimeUnits.Current;
        if (seconds >= 86400) return u.DaysHours(d, h);
        if (seconds >= 3600) return u.HoursMinutes(h, m);
        if (seconds >= 60) return u.MinutesSeconds(m, s);
        return u.Seconds(s);
    }

    /// <summary>"1D:2H:3M", "1H:2M:3S", "2M:5S"; "--" for a negative count.</summary>
    public static string CountdownLetters(long seconds)
    {
        if (seconds < 0) return "--";
        Split(seconds, out var d, out var h, out var m, out var s);
        if (seconds >= 86400) return $"{d}D:{h}H:{m}M";
        if (seconds >= 3600) return $"{h}H:{m}M:{s}S";
        return $"{m}M:{s}S";
    }

    /// <summary>Total minutes (two digits at least), ":", two-digit seconds; "--" for a negative count.</summary>
    public static string MinutesSeconds(long seconds)
    {
        if (seconds < 0) return "--";
        return Two(seconds / 60) + ":" + Two(seconds % 60);
    }
}
