using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Records what the analytics and attribution agents were handed, in order.</summary>
public sealed class RecordingAgent : IAnalyticsAgent
{
    public readonly List<string> Calls = new();
    public void TrackEvent(string name, string fields) => Calls.Add("event " + name + " " + fields);
    public void TrackUser(string method, string json) => Calls.Add(method + " " + json);
    public void TrackAttribution(string token) => Calls.Add("attribution " + token);
    public IEnumerable<string> Events(string name) => Calls.Where(c => c.StartsWith("event " + name + " ", StringComparison.Ordinal));
}

/// <summary>A store whose answers the test writes: it only records what was bought.</summary>
public sealed class ScriptedStore : IInAppPurchaseSdk
{
    public readonly List<string> Bought = new();
    public void BuyProduct(string productId) => Bought.Add(productId);
    public void SubProduct(string productId) => Bought.Add(productId);
    public void Setup(IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds) { }
}

/// <summary>
/// One run of the game with the shipped sheets, the services registered, the gift table read, some
/// level records and analytics going to a recording agent.
/// </summary>
public sealed class EconomyRun : IDisposable
{
    public readonly AppRun Run;
    public readonly RecordingAgent Agent = new();
    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "m3-economy-" + Guid.NewGuid().ToString("N"));
    public GameHost Host => Run.Host;
    public ManualClock Clock => Run.Clock;

    public EconomyRun(int levels = 12, IPreferences? prefs = null, ManualClock? clock = null)
    {
        Run = new AppRun(prefs, clock);
        var env = AppEnvironment.Current;
        env.ReadText = key => DataFiles.Read(TestData.Root, key);
        env.PersistentDataPath = DataFolder;
        var sheets = SheetSchemas.All.Where(s => !s.IsLanguage)
            .Select(s => ResourceMgr.Instance.LoadAsset<SheetCollection>(s.AssetKey, false)).ToList();
        ExcelManager.Instance.SetSheets(sheets);
        // the forms' words, in English as on an English device
        LanguageMgr.DeviceLocale = () => ("en", "US");
        LanguageMgr.Instance.ApplyDeviceLanguage();
        TrackerHub.Agent = Agent;
        StartGame.RegisterServices();
        Get<GiftManager>().Init();
        SetLevels(levels);
    }

    public T Get<T>() where T : class => ServiceRegistry.Instance.Get<T>()!;

    public void SetLevels(int levels)
    {
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= levels; i++) map[i] = new LevelData { Type = LevelRecordState.Pass };
        Get<AllLevelData>().SetLevel(0, map);
    }

    /// <summary>Starts the purchase and advert services as the first service initialisation does.</summary>
    public ScriptedStore StartStore()
    {
        var store = new ScriptedStore();
        InAppPurchase.BackendFactory = _ => store;
        Get<AdStrategyServices>().Init();
        Get<InternalPurchaseLayeringServices>().Init();
        Get<InAppPurchaseServices>().Init();
        Get<PurchaseDetailServices>().Init();
        return store;
    }

    public int Coins => GameData.Instance.GetItemCount(WalletItemType.CION);
    public int Lives => GameData.Instance.GetLifeData(WalletItemType.LIFE)!.num;

    public void Dispose()
    {
        Run.Dispose();
        try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
