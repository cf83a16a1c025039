using Match3.Board;

namespace Match3.App.Level;

/// <summary>Process-wide facts of the level session: the level being played and a few values parked here.</summary>
public static class LevelSessionStats
{
    sealed class State
    {
        public bool InLevel;
        public int Level;
        public float StartupTimeMark;
        public string ShopSource = "";
        public string PurchasingProductId = "";
        public int CoinsBeforePay;
        public int CompetitionLevel;
        public int CompetitionRow;
        public int Source = 1;
        public bool IsNewestLevel;
        public LevelKind Kind = LevelKind.Normal;
        public int CoinReviveRound = 1;
        public int AdReviveCount;
        public int EntryLifeSpent;
        public bool RandomGiftFlag;
        public float PreloadDoneTime;
        public readonly Dictionary<EliminatePreLevelPropType, bool> PreLevelPropsUsed = new();
        public readonly Dictionary<EliminateUIPropType, int> UIPropUses = new();
    }
    static State S => HostState.Get<State>();

    /// <summary>A level was loaded and has not finished; the back button then offers the quit form.</summary>
    public static bool InLevel { get => S.InLevel; set => S.InLevel = value; }
    /// <summary>The level being played (for a competition level, the group's level number).</summary>
    public static int Level { get => S.Level; set => S.Level = value; }
    /// <summary>Older names of <see cref="InLevel"/> and <see cref="Level"/>, kept for their callers.</summary>
    public static bool IsInLevel { get => S.InLevel; set => S.InLevel = value; }
    public static int CurrentLevel { get => S.Level; set => S.Level = value; }
    /// <summary>The global test-mode switch.</summary>
    public static bool TestMode { get => TestModeSwitch.On; set => TestModeSwitch.On = value; }
    /// <summary>Seconds since application start when the start-up object was created.</summary>
    public static float StartupTimeMark { get => S.StartupTimeMark; set => S.StartupTimeMark = value; }
    /// <summary>Name of the form or feature that last opened the shop.</summary>
    public static string ShopSource { get => S.ShopSource; set => S.ShopSource = value; }
    /// <summary>Product id of the purchase started last; empty at start.</summary>
    public static string PurchasingProductId { get => S.PurchasingProductId; set => S.PurchasingProductId = value ?? ""; }
    /// <summary>Coins held when the last purchase completed.</summary>
    public static int CoinsBeforePay { get => S.CoinsBeforePay; set => S.CoinsBeforePay = value; }
    public static int CompetitionLevel { get => S.CompetitionLevel; set => S.CompetitionLevel = value; }
    public static int CompetitionRow { get => S.CompetitionRow; set => S.CompetitionRow = value; }
    /// <summary>1 a map level, 2 a competition level.</summary>
    public static int Source { get => S.Source; set => S.Source = value; }
    public static bool IsNewestLevel { get => S.IsNewestLevel; set => S.IsNewestLevel = value; }
    public static LevelKind Kind { get => S.Kind; set => S.Kind = value; }
    /// <summary>Number of the next coin revive in this level, 1 for the first.</summary>
    public static int CoinReviveRound { get => S.CoinReviveRound; set => S.CoinReviveRound = value; }
    public static int AdReviveCount { get => S.AdReviveCount; set => S.AdReviveCount = value; }
    /// <summary>1 when the entry really took a life; a win gives it back.</summary>
    public static int EntryLifeSpent { get => S.EntryLifeSpent; set => S.EntryLifeSpent = value; }
    public static bool RandomGiftFlag { get => S.RandomGiftFlag; set => S.RandomGiftFlag = value; }
    public static float PreloadDoneTime { get => S.PreloadDoneTime; set => S.PreloadDoneTime = value; }

    public static bool IsPreLevelPropUsed(EliminatePreLevelPropType type) => S.PreLevelPropsUsed.GetValueOrDefault(type);

    /// <summary>Every earlier flag goes false, then the given types go true.</summary>
    public static void SetPreLevelPropsUsed(EliminatePreLevelPropType[]? types)
    {
        foreach (var k in S.PreLevelPropsUsed.Keys.ToArray()) S.PreLevelPropsUsed[k] = false;
        foreach (var t in types ?? Array.Empty<EliminatePreLevelPropType>()) S.PreLevelPropsUsed[t] = true;
    }

    public static void AddUIPropUse(EliminateUIPropType type) => S.UIPropUses[type] = S.UIPropUses.GetValueOrDefault(type) + 1;
    public static int GetUIPropUseCount(EliminateUIPropType type) => S.UIPropUses.GetValueOrDefault(type);
    public static void ClearUIPropUses() => S.UIPropUses.Clear();
    /// <summary>Attempts of this level for the reports: 1 without revives.</summary>
    public static int Attempt => S.CoinReviveRound + S.AdReviveCount;
}
