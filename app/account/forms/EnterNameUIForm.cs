/*
 * Lets the player set a nickname and pick the game's language, through two pop-up forms and the
 * button component of the second. Each form's static Build creates the objects and fills the
 * fields, and Start later hooks the taps up. The nickname form also needs Open, which sets its
 * mode and callback; Confirm then checks the text and starts the backend save, and Saved finishes
 * the job when the answer comes. In the picker, a tapped button stores its language and switches
 * to it, while the colours follow from the language message that each button listens to.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The nickname form: a checked name (3 to 15 characters, no censored word) is saved to the
/// backend, then stored locally and in the team data. The mandatory mode cannot be dismissed.
/// </summary>
public sealed class EnterNameUIForm : BaseUIForm
{
    public const string KeyNameModified = "Data_Has_The_Name_Been_Modified";
    public const int TextCensored = 841, TextLength = 845, TextSaveFailed = 823;

    internal InputField? _InputField;
    internal GameObject? _Btn, _Close;
    Action? _done;
    bool _mandatory;
    /// <summary>
    /// True from the start of a save until Saved runs; Confirm returns at once meanwhile, so two
    /// saves cannot overlap.
    /// </summary>
    bool _busy;

    public bool Mandatory => _mandatory;

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<EnterNameUIForm>(host, new Vector2(860, 600), TextIds.Nickname);
        UiKit.Localized(UiKit.Text(host, panel, "hint", "", 36, new Vector2(0, 100), new Vector2(760, 60), UiPalette.TextSoft), TextIds.NameRule);
        form._InputField = UiKit.Input(host, panel, "input", new Vector2(0, 0), new Vector2(680, 110), "");
        if (form._InputField.Placeholder != null) UiKit.Localized(form._InputField.Placeholder, TextIds.YourName);
        form._Btn = UiKit.LocalizedButton(host, panel, "confirm", TextIds.Save, new Vector2(0, -170), new Vector2(560, 110), ButtonStyle.Primary).GameObject;
        form._Close = form.Frame!.Close!.GameObject;
        return go;
    }

    protected override void Start()
    {
        SetClickHandler(_Close, _ => CloseSelf());
        // The filter handles characters and the 15 limit during typing; the minimum of 3 and the
        // censored words are left to Confirm.
        if (_InputField != null) NicknameFilter.Attach(_InputField);
        SetClickHandler(_Btn, _ => Confirm());
    }

    public void Open(bool mandatory, Action? done)
    {
        _mandatory = mandatory;
        bool modified = PlayerDataStore.Get(KeyNameModified, false);
        _done = done;
        Frame?.LeaveIf(!mandatory, TextIds.ChooseNameToGoOn);
        // A mandatory request is already met when the stored flag is true: the callback runs and
        // the form closes without asking. An optional opening ignores the flag, so the player can
        // rename again.
        if (mandatory && modified)
        {
            done?.Invoke();
            CloseSelf();
        }
    }

    public override void OnCloseRequest()
    {
        if (!_mandatory) CloseSelf();
        else Frame?.ShowReason();
    }

    /// <summary>Checks and saves the typed name; a second tap while a save runs is ignored.</summary>
    public void Confirm()
    {
        if (_busy) return;
        var name = _InputField?.Text ?? "";
        // Both ends are included: 3 and 15 characters pass, 2 and 16 fail, and a missing field
        // counts as an empty name, which fails.
        bool lengthOk = name.Length >= NicknameFilter.MinLength && name.Length <= NicknameFilter.MaxLength;
        bool censored = ProfileServices.Get<CensorshipFilter>().ContainsSensitiveWord(name);
        if (lengthOk && !censored)
        {
            var data = new Dictionary<string, string> { [AccountManager.KeyNickName] = Base64Text.Encode(name) };
            // Set before the request goes out, because a callback that ran at once would clear the
            // flag first and leave it stuck at true.
            _busy = true;
            GlobalLoadingUIForm.Show();
            ProfileServices.Get<BackendSessionServices>().UserSaveData(data, wrapUserData: true, saveLocal: true, ok => Saved(ok, name));
            return;
        }
        // When a name breaks both rules, the censored text wins over the length text.
        ErrorPromptUIForm.ToastById(censored ? TextCensored : TextLength);
        _InputField?.SetTextWithoutNotify("");
    }

    /// <summary>
    /// Receives the plain name, not the Base64 form that was sent. Local and team names change only
    /// after the backend accepted the save, and before _done runs, so a callback that reads the
    /// nickname finds the new one. A failure shows a toast and skips _done; the form closes either
    /// way.
    /// </summary>
    void Saved(bool ok, string name)
    {
        _busy = false;
        GlobalLoadingUIForm.Hide();
        if (ok)
        {
            AccountManager.SetNickName(name);
            ProfileServices.Get<TeamServices>().SetPlayerName(name);
            _done?.Invoke();
        }
        else ErrorPromptUIForm.ToastById(TextSaveFailed);
        CloseSelf();
    }
}

/// <summary>The language picker: one button per offered language; a tap switches at once.</summary>
public sealed class LanguageUIForm : BaseUIForm
{
    internal readonly List<LanguageBtn> _BtnList = new();
    internal GameObject? _close;

    /// <summary>The offered languages, in button order, with the text ids of their names.</summary>
    static readonly (LanguageType lang, int text)[] Offered =
    {
        (LanguageType.EN, 214), (LanguageType.CN, 212), (LanguageType.TC, 213), (LanguageType.JP, 215), (LanguageType.KR, 216), (LanguageType.FR, 217),
        (LanguageType.DE, 218), (LanguageType.IT, 219), (LanguageType.ES, 220), (LanguageType.PT, 221), (LanguageType.RU, 222),
    };

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<LanguageUIForm>(host, new Vector2(900, 1240), TextIds.Language);
        form._close = form.Frame!.Close!.GameObject;
        for (int i = 0; i < Offered.Length; i++)
        {
            // Two columns, filled row by row: i = 3 gives column 1, row 1, so x = 200 and y = 380
            // - 150 = 230; the eleventh button, i = 10, sits alone on the left at y = -370.
            int col = i % 2, row = i / 2;
            var b = UiKit.LocalizedButton(host, panel, "lang" + (int)Offered[i].lang, Offered[i].text, new Vector2(col == 0 ? -200 : 200, 380 - row * 150), new Vector2(360, 120), ButtonStyle.Danger).GameObject;
            var btn = b.AddComponent<LanguageBtn>();
            btn._lauguageType = Offered[i].lang;
            btn._image = b.GetComponent<Image>();
            btn._Outline = OutlineOf(UiKit.LabelOf(b));
            form._BtnList.Add(btn);
        }
        return go;
    }

    // the label's outline becomes the mesh outline the button recolours when it is chosen
    static OutlineEx? OutlineOf(UiText? label)
    {
        if (label == null) return null;
        var o = label.GameObject.AddComponent<OutlineEx>();
        o.OutlineColor = label.OutlineColor;
        o.OutlineWidth = label.OutlineWidth;
        // Zeroed only after the width was copied; earlier, the new outline would get 0, and left
        // as it was, the label would keep its own outline too.
        label.OutlineWidth = 0;
        return o;
    }

    protected override void Start() => SetClickHandler(_close, _ => { OnCloseRequest(); });

    public override void Display()
    {
        base.Display();
        // the language the game speaks: the stored pick, or the device's while the player picked none
        var current = LanguageMgr.Instance.GetLanguage();
        foreach (var b in _BtnList) b.SetSelected(current);
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
    }
}

/// <summary>One language of the picker: blue with a blue outline while chosen, red otherwise.</summary>
public sealed class LanguageBtn : MessageListenerBehaviour
{
    internal LanguageType _lauguageType;
    internal OutlineEx? _Outline;
    internal Image? _image;
    public const string _red = "ButtonRed", _blue = "ButtonBlue";

    public bool Selected { get; private set; }

    protected override void Start()
    {
        SetClickHandler(GameObject, _ => Choose());
        // Every button hears the message and compares itself with the current language, which is
        // how the previously chosen one turns red again.
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _ => SetSelected(LanguageMgr.Instance.GetLanguage()));
    }

    public void Choose()
    {
        // Stored before the switch, so code that reacts to the switch already finds the new pick.
        // Selected is not touched here.
        PlayerDataStore.Save(LanguageMgr.KeyLanguage, _lauguageType);
        LanguageMgr.Instance.SetLanguage(_lauguageType);
    }

    /// <summary>
    /// Gives the same result when repeated, so Display and the message may both call it. If the
    /// language matches no button, all of them stay red.
    /// </summary>
    public void SetSelected(LanguageType lang)
    {
        Selected = lang == _lauguageType;
        if (_image != null) _image.Sprite = Selected ? _blue : _red;
        if (_Outline != null) _Outline.OutlineColor = Selected ? UiPalette.ChosenOutline : UiPalette.UnchosenOutline;
    }
}
