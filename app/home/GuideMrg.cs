using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The tutorial steps of the Guide sheet: which are done (save key "GuideStep"), which a screen has
/// due, and showing a step's form ("Guide" + id) with the callback its screen registered.
/// </summary>
public class GuideMrg
{
    public const string HAMMER_UNLOCK = "HammerUnlock";
    public const string HORIZR_UNLOCK = "HorizrUnlock";
    public const string VERT_UNLOCK = "VertUnlock";
    public const string DICER_UNLOCK = "DicerUnlock";
    public const string TEAM_UNLOCK = "TeamUnlock";

    public const string KeyDone = "GuideStep";
    /// <summary>Steps whose gift was granted already: showing a step again must not grant it twice.</summary>
    public const string KeyGiftGranted = "GuideGiftGranted";

    readonly List<Guide.Sheet1> _rows = new();
    readonly Dictionary<string, Action> _callbacks = new();
    List<int> _done = new();
    List<int> _gifted = new();

    public GuideMrg() { }

    public static GuideMrg? Current =>
        GameHost.HasCurrent ? Svc<GuideMrg>() : null;

    public IReadOnlyList<int> DoneSteps => _done;

    public void Init()
    {
        _rows.Clear();
        var dict = ExcelManager.Instance.GetRowDictById<Guide.Sheet1>();
        var ordered = ExcelManager.Instance.GetRows<Guide.Sheet1>();
        if (ordered != null) _rows.AddRange(ordered);
        else if (dict != null) _rows.AddRange(dict.Values);
        _done = PlayerDataStore.Get(KeyDone, new List<int>()) ?? new List<int>();
        _gifted = PlayerDataStore.Get(KeyGiftGranted, new List<int>()) ?? new List<int>();
    }

    static int NextLevel() =>
        Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;

    bool IsDue(Guide.Sheet1 r, string window, int next) =>
        r.trigger == 1 && string.Equals(r.WindowName, window, StringComparison.Ordinal)
        && (r.level == -1 || r.level <= next) && !_done.Contains(r.id) && Ready(r);

    /// <summary>Per unlock key, whether what the step points at can open now; a step without one is ready.</summary>
    readonly Dictionary<string, Func<bool>> _ready = new(StringComparer.Ordinal);

    /// <summary>A step that unlocks <paramref name="unlockKey"/> waits until <paramref name="ready"/> holds (and stays not done meanwhile).</summary>
    public void SetReady(string unlockKey, Func<bool> ready) => _ready[unlockKey] = ready;

    bool Ready(Guide.Sheet1 r) => r.Unlock.Length == 0 || !_ready.TryGetValue(r.Unlock, out var ready) || ready();

    public bool HasPendingGuide(string window)
    {
        int next = NextLevel();
        return _rows.Any(r => IsDue(r, window, next));
    }

    public void TriggerGuide(string window)
    {
        int next = NextLevel();
        var row = _rows.FirstOrDefault(r => IsDue(r, window, next));
        if (row == null) return;
        // Saved before the form opens: a step started here shows at most once per archive.
        _done.Add(row.id);
        PlayerDataStore.Save(KeyDone, _done);
        if (row.Unlock.Length > 0) PlayerDataStore.Save(row.Unlock, true);
        ShowStepForWindow(row.id, row);
    }

    public void RegisterWindowCallback(string window, Action action) => _callbacks[window] = action;

    public void ShowStep(int id, Guide.Sheet1 row, Action? onDone) => Show(id, row, onDone);

    public void ShowStepForWindow(int id, Guide.Sheet1 row) =>
        Show(id, row, _callbacks.TryGetValue(row.WindowName, out var a) ? a : null);

    void Show(int id, Guide.Sheet1 row, Action? onDone)
    {
        if (row.Gift != 0 && !_gifted.Contains(id))
        {
            _gifted.Add(id);
            PlayerDataStore.Save(KeyGiftGranted, _gifted);
            Svc<GiftManager>()?.GrantGift(row.Gift, nameof(GuideMrg), true);
        }
        var name = "Guide" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var form = Forms.TryOpen<GuideWindow>(name);
        if (form == null)
        {
            // Without its form the step cannot be shown; its screen still goes on.
            Log.Warn("guide step form " + name + " is missing");
            if (row.Action) onDone?.Invoke();
            return;
        }
        form.ShowGuide(row, onDone);
    }

    public void MarkStepsDone(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            if (_done.Contains(id)) continue;
            var row = _rows.FirstOrDefault(r => r.id == id);
            if (row == null) continue;
            if (!string.IsNullOrWhiteSpace(row.Unlock)) PlayerDataStore.Save(row.Unlock, true);
            _done.Add(id);
        }
        PlayerDataStore.Save(KeyDone, _done);
    }

    public bool IsStep6Done() => _done.Contains(6);

    /// <summary>
    /// Steps of a screen that are started by id (not by window name) and not done, whose level the
    /// given level has reached (-1: any), in sheet order. A level played past a step's own level
    /// still gets it, so its prop is never left locked.
    /// </summary>
    public List<Guide.Sheet1> InLevelSteps(string window, int level) =>
        _rows.Where(r => r.trigger != 1 && string.Equals(r.WindowName, window, StringComparison.Ordinal)
            && (r.level == -1 || r.level <= level) && !_done.Contains(r.id)).ToList();
}
