namespace Match3.App;

/// <summary>Process-wide facts of the level session.</summary>
public static class LevelSessionStats
{
    sealed class State
    {
        public bool IsInLevel;
        public int CurrentLevel;
        public bool TestMode;
        public float StartupTimeMark;
        public string ShopSource = "";
        public string PurchasingProductId = "";
        public int CoinsBeforePay;
    }
    static State S => HostState.Get<State>();

    /// <summary>True from a level's start until it ends or is quit.</summary>
    public static bool IsInLevel { get => S.IsInLevel; set => S.IsInLevel = value; }
    public static int CurrentLevel { get => S.CurrentLevel; set => S.CurrentLevel = value; }
    /// <summary>The global test-mode switch.</summary>
    public static bool TestMode { get => S.TestMode; set => S.TestMode = value; }
    /// <summary>Seconds since application start when the start-up object was created.</summary>
    public static float StartupTimeMark { get => S.StartupTimeMark; set => S.StartupTimeMark = value; }
    /// <summary>Name of the form or feature that last opened the shop.</summary>
    public static string ShopSource { get => S.ShopSource; set => S.ShopSource = value; }
    /// <summary>Product id of the purchase started last; empty at start.</summary>
    public static string PurchasingProductId { get => S.PurchasingProductId; set => S.PurchasingProductId = value ?? ""; }
    /// <summary>Coins held when the last purchase completed.</summary>
    public static int CoinsBeforePay { get => S.CoinsBeforePay; set => S.CoinsBeforePay = value; }
}
