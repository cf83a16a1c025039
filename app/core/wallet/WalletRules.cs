using Match3.App.Sheets;

namespace Match3.App;

/// <summary>The two outside rules the wallet follows: the lives cap and the mandatory first levels.</summary>
public static class WalletRules
{
    public const int DefaultMaxLives = 5;

    sealed class Hooks
    {
        public Func<int>? MaxLives;
        public Func<int>? MandatoryLevels;
    }

    static Hooks H => HostState.Get<Hooks>();

    /// <summary>The lives service answers the cap (5, 8 for a VIP); set at start-up.</summary>
    public static Func<int>? MaxLivesSource { get => H.MaxLives; set => H.MaxLives = value; }
    public static Func<int>? MandatoryLevelsSource { get => H.MandatoryLevels; set => H.MandatoryLevels = value; }

    public static int MaxLives() => H.MaxLives?.Invoke() ?? DefaultMaxLives;

    /// <summary>The "Consume" of the "Common" row "MandatoryGame"; 0 when it is not known.</summary>
    public static int MandatoryLevels() =>
        H.MandatoryLevels?.Invoke() ?? ExcelManager.Instance.GetRowByKey<Common.Sheet1>("MandatoryGame")?.Consume ?? 0;

    /// <summary>While the records are at most the mandatory count, levels cost no life.</summary>
    public static bool InMandatoryLevels()
    {
        int mandatory = MandatoryLevels();
        if (mandatory <= 0) return false;
        var levels = Svc<AllLevelData>();
        return (levels?.CurrentMaxLevel ?? 1) <= mandatory;
    }
}
