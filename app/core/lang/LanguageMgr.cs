using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Core;

public enum LanguageType { CN = 0, EN = 1, TC = 2, JP = 3, KR = 4, FR = 5, DE = 6, IT = 7, ES = 8, PT = 9, RU = 10 }

/// <summary>One row of a language sheet: the text (backslash-n is a line break) and a font size (0 keeps the element's).</summary>
public readonly record struct LanguageText(int id, string language, int size);

/// <summary>What a localised text needs from a text element.</summary>
public interface ILocalizedText
{
    string Text { get; set; }
    int FontSize { get; set; }
    bool BestFit { get; }
    int BestFitMaxSize { get; set; }
    string FontKey { get; set; }
}

/// <summary>
/// The current language, its texts and its font. The game starts in the language the player picked
/// (stored under "LauguageType"), or in the device's language when none was picked; a device language
/// that changes while the game is in the background restarts the game in it.
/// </summary>
public sealed class LanguageMgr : Component
{
    public const string KeyLanguage = "LauguageType";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageUpdate = MessageKeys.MESSAGE_UPDATE_LAUGUAGE;

    static readonly string[] Sheets =
    {
        "LanguageCN_Sheet1", "LanguageEN_Sheet1", "LanguageTC_Sheet1", "LanguageJP_Sheet1", "LanguageKR_Sheet1",
        "LanguageFR_Sheet1", "LanguageDE_Sheet1", "LanguageIT_Sheet1", "LanguageES_Sheet1", "LanguagePT_Sheet1",
        "LanguageRU_Sheet1",
    };

    // Chinese, Japanese and Korean need a font with their glyphs; the Latin font draws boxes for them.
    static readonly string[] Fonts =
    {
        "Font/font_ui", "Font/AguBlack", "Font/font_ui", "Font/Common_Ja", "Font/font_ui",
        "Font/AguBlack", "Font/AguBlack", "Font/AguBlack", "Font/AguBlack", "Font/AguBlack", "Font/AguBlack",
    };

    /// <summary>The device's language and country codes ("zh", "TW").</summary>
    static (string language, string country) DeviceLocale() => Ports.Device.Locale();

    static readonly IReadOnlyDictionary<int, LanguageText> NoRows = new Dictionary<int, LanguageText>();

    IReadOnlyDictionary<int, LanguageText> _rows = NoRows;
    // Each sheet is read once: switching back to a language takes the rows read before.
    readonly Dictionary<LanguageType, IReadOnlyDictionary<int, LanguageText>> _read = new();
    LanguageType _current = LanguageType.EN;
    string _font = Fonts[(int)LanguageType.EN];
    LanguageType _deviceAtLastCheck;

    public static LanguageMgr Instance => GameHost.Current.Singleton(() =>
    {
        var host = GameHost.Current;
        var parent = host.Find("_StartGame");
        var go = host.CreateObject("_LanguageMgr", parent);
        if (parent == null) go.Persistent = true;
        return go.AddComponent<LanguageMgr>();
    });

    public static string SheetName(LanguageType t) => Sheets[(int)t];
    public static string FontOf(LanguageType t) => Fonts[(int)t];

    public LanguageType GetLanguage() => _current;
    public string GetFont() => _font;
    public int RowCount => _rows.Count;

    public static LanguageType MapLocale(string language, string country)
    {
        switch ((language ?? "").ToLowerInvariant())
        {
            case "en": return LanguageType.EN;
            case "zh": return string.Equals(country, "CN", StringComparison.OrdinalIgnoreCase) ? LanguageType.CN : LanguageType.TC;
            case "ja": return LanguageType.JP;
            case "ko": return LanguageType.KR;
            case "fr": return LanguageType.FR;
            case "ru": return LanguageType.RU;
            case "de": return LanguageType.DE;
            case "it": return LanguageType.IT;
            case "es": return LanguageType.ES;
            case "pt": return LanguageType.PT;
            default: return LanguageType.EN;
        }
    }

    public LanguageType GetDeviceLanguage()
    {
        var (lang, country) = DeviceLocale();
        return MapLocale(lang, country);
    }

    /// <summary>Start-up: the player's stored pick when there is one, else the device's language.</summary>
    public void ApplyDeviceLanguage()
    {
        _deviceAtLastCheck = GetDeviceLanguage();
        var lang = PlayerDataStore.HasKey(KeyLanguage) ? PlayerDataStore.Get(KeyLanguage, LanguageType.EN) : _deviceAtLastCheck;
        if (!Enum.IsDefined(lang)) lang = _deviceAtLastCheck;
        Apply(lang);
    }

    /// <summary>The player's (or developer's) choice: kept for later runs and announced.</summary>
    public void SetLanguage(LanguageType lang)
    {
        if (!Enum.IsDefined(lang)) return;
        Apply(lang);
        PlayerDataStore.Save(KeyLanguage, lang);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, null);
    }

    internal void Apply(LanguageType lang)
    {
        _current = lang;
        _font = Fonts[(int)lang];
        _rows = Rows(lang);
    }

    IReadOnlyDictionary<int, LanguageText> Rows(LanguageType lang)
    {
        if (!_read.TryGetValue(lang, out var rows)) _read[lang] = rows = Ports.LanguageSheets.Load(Sheets[(int)lang]) ?? NoRows;
        return rows;
    }

    /// <summary>
    /// The current language's row of the id; a text its sheet lacks (or could not read) is taken from English,
    /// read at the first such text. Missing there too, the caller keeps its own words.
    /// </summary>
    bool TryRow(int id, out LanguageText row)
    {
        row = default;
        if (id == 0) return false;
        if (_rows.TryGetValue(id, out row)) return true;
        return _current != LanguageType.EN && Rows(LanguageType.EN).TryGetValue(id, out row);
    }

    public static string Unescape(string? text) => (text ?? "").Replace("\\n", "\n");

    public string GetText(int id) => TryRow(id, out var row) ? Unescape(row.language) : "";

    public bool HasText(int id) => TryRow(id, out _);

    /// <summary>A sheet text with its "{0}", "{1}"… filled; a stray brace stays as it stands.</summary>
    public string Format(int id, params object?[] args) => Fmt.Safe(GetText(id), args);

    public void SetText(int id, ILocalizedText? element)
    {
        if (element == null || !TryRow(id, out var row)) return;
        element.Text = Unescape(row.language);
        if (row.size != 0)
        {
            element.FontSize = row.size;
            if (element.BestFit) element.BestFitMaxSize = row.size;
        }
        element.FontKey = _font;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) { Log.Info("进入后台"); return; }
        var (lang, country) = DeviceLocale();
        var device = MapLocale(lang, country);
        Log.Info("进入前台 : " + lang + "   " + country);
        Log.Info("进入前台 : " + _current + "     " + device);
        // Only a device language changed while away restarts the game; a language the player picked
        // in the game stays.
        if (device == _deviceAtLastCheck) return;
        _deviceAtLastCheck = device;
        if (device == _current) return;
        Log.Info("重新加载");
        Log.Info("重新加载");
        PlayerDataStore.Save(KeyLanguage, device);
        Ports.LanguageSheets.RestartIn(device);
    }
}

/// <summary>Where the language texts come from, and how the game starts again in another language.</summary>
public interface ILanguageSheets
{
    /// <summary>One language sheet by its collection name; null when it cannot be read.</summary>
    IReadOnlyDictionary<int, LanguageText>? Load(string name);
    /// <summary>Restarts the game in a language and reopens the loading form.</summary>
    void RestartIn(LanguageType lang);
}

/// <summary>The shipped language sheets and the game's own restart.</summary>
public class LanguageSheets : ILanguageSheets
{
    /// <summary>
    /// Every language row has "id", "language" and "size". A damaged sheet gives the rows it can: a row at fault
    /// (a cell missing or not a number, bytes that are not UTF-8, its id twice) or with an empty text is left out,
    /// a missing "size" column keeps every element's size, and one line names the sheet and its first faulty row.
    /// </summary>
    public virtual IReadOnlyDictionary<int, LanguageText>? Load(string name)
    {
        var schema = SheetSchemas.ByCollectionName(name);
        if (schema == null) return null;
        var read = SheetCsv.ReadSalvaging(schema, AppEnvironment.Current.ReadText);
        var lacking = name == LanguageMgr.SheetName(LanguageType.EN) ? "the texts it lacks keep their forms' own words" : "the texts it lacks are shown in English";
        if (read == null)
        {
            Log.Error("language sheet " + name + " is missing; " + lacking);
            return null;
        }
        var map = new Dictionary<int, LanguageText>();
        int twice = 0;
        string? firstTwice = null;
        var coll = read.Collection;
        for (int i = 0; coll != null && i < coll.GetDataCount(); i++)
        {
            // an empty text (a sheet without its "language" column has only those) counts as lacking
            if (coll.GetData(i) is not LanguageRow text || text.language.Length == 0) continue;
            if (map.TryAdd(text.id, new LanguageText(text.id, text.language ?? "", text.size))) continue;
            twice++;
            firstTwice ??= name + ": id " + N(text.id) + " twice, the first kept";
        }
        if (read.Errors.Count > 0 || twice > 0)
        {
            int left = read.RowsLeftOut + twice;
            Log.Error("language sheet " + name + " is damaged (" + (read.Errors.Count > 0 ? read.Errors[0] : firstTwice) + "; " +
                N(map.Count) + " texts read" + (left > 0 ? ", " + N(left) + " rows left out" : "") + "); " + lacking);
        }
        return map;
    }

    /// <summary>The game's restart, the device language set, then the loading form again.</summary>
    public virtual void RestartIn(LanguageType lang)
    {
        var sg = StartGame.Instance;
        if (sg == null) { LanguageMgr.Instance.Apply(lang); return; }
        sg.Restart();
        LanguageMgr.Instance.Apply(lang);
        sg.Ui.OpenUIForm(UiFormNames.LEVEL_LOAGING_UI_FROMS);
    }
}

/// <summary>
/// Binds a text element to a text id and redraws it on <see cref="MessageKeys.MESSAGE_UPDATE_LAUGUAGE"/>. The per-language vertical
/// offset is applied to the place the element had when it woke, so switching languages never drifts it.
/// </summary>
public sealed class Lauguage : Component
{
    public int _lauguageID;
    public bool unableSetHeight;
    public float comfitHright;
    public ILocalizedText? Target;
    /// <summary>
    /// A text made of sheet texts and values (a format with its numbers, several ids side by side):
    /// written in place of the id's text, and made again on every language change.
    /// </summary>
    public Func<string>? Compose;

    Vector3 _basePosition;
    DelMessageDelivery? _handler;
    string? _written;

    protected override void Awake()
    {
        _basePosition = GameObject.LocalPosition;
        if (Target == null && GameObject.GetComponent<UiText>() is { } text) Target = new UiTextTarget(text);
        try
        {
            Fill();
            _handler = _ => { if (!TakenOver) Fill(); Adjust(); };
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _handler);
        }
        catch (Exception ex)
        {
            Log.Error(GameObject.Name + "       多语言id：" + _lauguageID + " " + ex.Message);
        }
        Adjust();
    }

    protected override void OnDestroy()
    {
        if (_handler != null) MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _handler);
    }

    /// <summary>The form wrote its own text (a price, a name) into the element since: a language change leaves it.</summary>
    bool TakenOver => _written != null && Target != null && Target.Text != _written;

    void Fill()
    {
        var mgr = LanguageMgr.Instance;
        mgr.SetText(_lauguageID, Target);
        if (Compose != null && Target != null)
        {
            Target.Text = Compose();
            Target.FontKey = mgr.GetFont();
        }
        _written = Target?.Text;
    }

    public void SetLauguageID(int id)
    {
        _lauguageID = id;
        Compose = null;
        Fill();
    }

    /// <summary>Binds the element to a composed text (see <see cref="Compose"/>); the id gives its font size, 0 none.</summary>
    public void SetCompose(Func<string> compose, int sizeId = 0)
    {
        _lauguageID = sizeId;
        Compose = compose;
        Fill();
    }

    public void RefreshText() => Fill();

    void Adjust()
    {
        if (unableSetHeight) return;
        float d = LanguageMgr.Instance.GetLanguage() switch
        {
            LanguageType.CN => 2f,
            LanguageType.JP => -5f,
            LanguageType.KR => -8f,
            _ => 0f,
        };
        GameObject.LocalPosition = d == 0 ? _basePosition : _basePosition + new Vector3(0, comfitHright + d, 0);
    }
}
