using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The start-up loading form, plain until its own screen is built: preloads the sheets, then
/// (on the start-up instance only) initialises the services, hands over the form table and the
/// pool entries and opens the main screen, or enters the newest level during the opening levels.
/// </summary>
public sealed class LoagingUIForm : Component
{
    Action? _finish;
    bool _startupInstance;

    /// <summary>0 to 1, for the drawing of the bar.</summary>
    public float Progress { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>What the form ended with: "MainUIForm" or "level N".</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>Stores the action to run when the form starts and marks this form as the start-up one.</summary>
    public void SetFinishCallback(Action action)
    {
        _finish = action;
        _startupInstance = true;
    }

    protected override void Start()
    {
        _finish?.Invoke();
        StartRoutine(Load());
    }

    /// <summary>The asset group whose "Audios/" keys are the clips loaded before the game starts.</summary>
    public const string PreloadGroup = "PreloadGroups";

    static List<AudioClip> PreloadClips()
    {
        var keys = AppEnvironment.Current.Assets?.GroupKeys(PreloadGroup)
            .Where(k => k.StartsWith(ResourceMgr.AudioPrefix, StringComparison.Ordinal)).ToList();
        if (keys == null || keys.Count == 0) keys = SoundManager.PreloadClipNames.Select(n => ResourceMgr.AudioPrefix + n).ToList();
        var clips = new List<AudioClip>();
        var names = new HashSet<string>();
        foreach (var key in keys)
        {
            var clip = ResourceMgr.Instance.LoadAsset<AudioClip>(key, false);
            if (clip != null && names.Add(clip.Name)) clips.Add(clip);
        }
        return clips;
    }

    IEnumerator<object?> Load()
    {
        // Preload: every sheet the data set ships (the language sheets load on demand).
        var sheets = new List<SheetCollection?>();
        var schemas = SheetSchemas.All.Where(s => !s.IsLanguage).ToList();
        for (int i = 0; i < schemas.Count; i++)
        {
            var c = ResourceMgr.Instance.LoadAsset<SheetCollection>(schemas[i].AssetKey, false);
            if (c != null) sheets.Add(c);
            Progress = 0.8f * (i + 1) / schemas.Count;
            if (i % 8 == 7) yield return null;
        }
        ExcelManager.Instance.SetSheets(sheets);
        // The preloaded sound clips go to the sound manager, at start-up and after every restart.
        SoundManager.Instance.Init(PreloadClips());
        Progress = 0.85f;
        // Level kinds of a downloaded update go in before any service reads the level rows.
        ExcelManager.Instance.ApplyLevelUpdates();
        if (_startupInstance) StartGame.Instance?.InitServices();

        var ui = StartGame.Instance?.Ui ?? new PlaceholderUi();
        ui.LoadFormPaths(ExcelManager.Instance.GetRows<UIFormsConfigInfo.Sheet1>() ?? new());
        foreach (var row in ExcelManager.Instance.GetRows<CataloguePath.ABPreload>() ?? new())
            ObjectPoolMgr.Instance.Register(row.Name, row.Path + row.Name);
        Progress = 0.95f;
        yield return null;

        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_LEADERBOARD, null);
        var mandatory = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("MandatoryGame")?.Consume ?? 0;
        var levels = ServiceRegistry.Instance.Has<AllLevelData>() ? ServiceRegistry.Instance.Get<AllLevelData>() : null;
        int maxLevel = levels?.CurrentMaxLevel ?? 1;
        Progress = 1f;
        Finished = true;
        if (maxLevel <= mandatory)
        {
            Outcome = "level " + maxLevel;
            Log.Info($"enter level {maxLevel} directly (opening levels up to {mandatory})");
        }
        else
        {
            Outcome = ProConst.MAIN_UI_FROMS;
            ui.OpenUIForm(ProConst.MAIN_UI_FROMS);
        }
        Log.Info("loading finished: " + Outcome);
    }
}
