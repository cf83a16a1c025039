/*
 * Builds and drives the shared overlays and dialogs: input blocker, busy spinner, toast, question
 * dialogs, and the video, quit, rating and consent forms. Static Build methods create the objects
 * and fill the form's fields; the static helpers then open a form through Forms.Open and carry on
 * when that returns null. Blocker and spinner count their holders in state taken from HostState,
 * so a Show has to be paired with a Close or Hide. A question dialog is filled after its Display
 * has run. Closing one that the pop-up queue opened, or the rating or consent form, asks
 * PopUpServices for the next pop-up.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The full-screen input blocker. Holders are counted: each Show pushes the blocker's sorting order,
/// each Close pops it back to the order of the matching earlier Show, the last Close hides it.
/// </summary>
public sealed class OccludeUIForm : BaseUIForm
{
    /// <summary>
    /// Count and sortOrderList move together: Show adds one to both, Close takes one from both and
    /// ForceClose empties both. Form may be null while Count is above zero, when the blocker could
    /// not be opened.
    /// </summary>
    sealed class State
    {
        public OccludeUIForm? Form;
        public int Count;
        /// <summary>
        /// Used as a stack, newest holder last. With Shows at orders 10 and 25 it holds 10, 25; the
        /// first Close drops 25 and puts the form back to 10.
        /// </summary>
        public readonly List<int> sortOrderList = new();
    }

    static State S => HostState.Get<State>();

    public static int ShowCount => S.Count;
    public static bool IsShowing() => S.sortOrderList.Count > 0;

    /// <summary>
    /// The tag only goes to the log. Holders are not matched by it, so a Close releases the newest
    /// entry whatever tag it passes.
    /// </summary>
    public static void Show(string tag)
    {
        var s = S;
        // A destroyed form is forgotten here, so that the next step opens a new one instead of
        // raising a dead object. The count and the stack stay as they were.
        if (s.Form != null && s.Form.IsDestroyed) s.Form = null;
        if (s.Form == null)
        {
            s.Form = Forms.Open<OccludeUIForm>();
            if (s.Form == null) Log.Error("blocker form could not be opened");
        }
        else UIManager.Instance.BringToFront(nameof(OccludeUIForm));
        // Read after the form was opened or brought to the front, so the entry is the order this
        // holder really got. Without a form a 0 is pushed all the same, which keeps later Close
        // calls in step with the stack.
        s.sortOrderList.Add(s.Form?.SortingOrder ?? 0);
        s.Count++;
        Log.Info("OccludeUIFormShow " + tag + " -- " + s.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Releases one holder. While others remain, the form drops to the order below the removed one;
    /// when the count falls under 1, ForceClose hides it and resets the state.
    /// </summary>
    public static void Close(string tag)
    {
        var s = S;
        s.Count--;
        if (s.sortOrderList.Count > 0)
        {
            s.sortOrderList.RemoveAt(s.sortOrderList.Count - 1);
            if (s.sortOrderList.Count > 0 && s.Form != null && !s.Form.IsDestroyed) s.Form.SortingOrder = s.sortOrderList[^1];
        }
        // Below 1 rather than equal to 0: a Close without a Show takes the count to -1, and
        // ForceClose brings it back to 0 so that the next Show counts from there.
        if (s.Count < 1) ForceClose();
        Log.Info("OccludeUIFormClose " + tag + " -- " + s.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Drops all holders at once, whatever their number. It may be called with nothing shown, when
    /// it only resets the counters; the pop-up registrations rely on that to let the map go without
    /// knowing who holds it.
    /// </summary>
    public static void ForceClose()
    {
        var s = S;
        s.sortOrderList.Clear();
        s.Count = 0;
        if (s.Form == null) return;
        if (!s.Form.IsDestroyed)
        {
            s.Form.SortingOrder = 0;
            s.Form.CloseSelf();
        }
        // Forgetting the form makes the next Show go through Forms.Open again instead of
        // BringToFront.
        s.Form = null;
    }

    /// <summary>
    /// Back while the blocker holds the screen (a form's own animation plays) reaches the pop-up under it,
    /// which closes or says why it stays: the blocker itself never swallows it.
    /// </summary>
    public override void OnCloseRequest() => UIManager.Instance.GetTopPopUp(except: this)?.OnCloseRequest();

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(OccludeUIForm));
        go.AddComponent<OccludeUIForm>();
        // Transparent, but it takes every touch while shown.
        var img = go.AddComponent<Image>();
        img.Sprite = "White";
        img.Color = new Color4(0, 0, 0, 0);
        img.RaycastTarget = true;
        return go;
    }
}

/// <summary>The busy spinner shown around backend calls; counted like the blocker.</summary>
public sealed class GlobalLoadingUIForm : BaseUIForm
{
    sealed class State { public GlobalLoadingUIForm? Form; public int Count; }
    static State S => HostState.Get<State>();
    public static int ShowCount => S.Count;
    /// <summary>
    /// Goes by the form and not by the count: after a Show whose form could not be opened,
    /// ShowCount is 1 and this is false.
    /// </summary>
    public static bool IsShown => S.Form != null && !S.Form.IsDestroyed;

    RectTransform? _ring;

    public static void Show()
    {
        var s = S;
        if (s.Form != null && s.Form.IsDestroyed) s.Form = null;
        // Opens only when no live form is held, so nested Shows share one spinner. If opening
        // fails, Form stays null, the call is still counted, and the next Show tries again.
        s.Form ??= Forms.Open<GlobalLoadingUIForm>();
        s.Count++;
    }

    /// <summary>
    /// Callers pair this with Show, on failure paths too: after two Shows the first Hide leaves the
    /// count at 1 and the spinner up, the second closes it. A surplus Hide gives -1, which
    /// ForceHide sets back to 0.
    /// </summary>
    public static void Hide()
    {
        S.Count--;
        if (S.Count <= 0) ForceHide();
    }

    public static void ForceHide()
    {
        var s = S;
        s.Count = 0;
        if (s.Form == null) return;
        if (!s.Form.IsDestroyed) s.Form.CloseSelf();
        s.Form = null;
    }

    protected override void Update()
    {
        // One full turn a second whatever the frame rate: a frame of 1/60 s subtracts 6 degrees.
        // The unscaled delta keeps the ring turning when game time is slowed or stopped.
        if (_ring != null) _ring.GameObject.LocalRotation -= 360f * (float)Clock.UnscaledDeltaTime;
    }

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(GlobalLoadingUIForm));
        var form = go.AddComponent<GlobalLoadingUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Translucence, UIForm_NormalAnimation = UIFormNormalAnimation.Not });
        var ring = UiKit.Image(host, go, "ring", "RingThick", Vector2.Zero, new Vector2(160, 160));
        ring.Color = UiPalette.Spinner;
        ring.RaycastTarget = false;
        form._ring = ring.RectTransform;
        return go;
    }
}

/// <summary>The floating toast: the text rises 300 units over a second, then the form closes.</summary>
public sealed class ErrorPromptUIForm : BaseUIForm
{
    internal GameObject? _Text;
    /// <summary>
    /// The rise now running, or null once it has finished; FloatUp needs it to cancel the toast
    /// before.
    /// </summary>
    Tween? _float;

    public string ShownText => _Text?.GetComponent<UiText>()?.Text ?? "";

    /// <summary>
    /// Fills the "{0}" of the language text with the argument and starts the rise. The text is
    /// handed over as a function, so the language row is looked up when the function runs and not
    /// fixed here.
    /// </summary>
    public void ShowById(int textId, string arg)
    {
        if (_Text == null) return;
        var text = _Text.GetComponent<UiText>()!;
        var l = UiKit.Localized(text, 0);
        // an id without a row keeps the words shown, as a localised text does
        if (LanguageMgr.Instance.HasText(textId)) l.SetCompose(() => Fmt.One(LanguageMgr.Instance.GetText(textId), arg), textId);
        else text.Text = Fmt.One(text.Text, arg);
        FloatUp();
    }

    public void ShowText(string text)
    {
        if (_Text == null) return;
        _Text.GetComponent<UiText>()!.Text = text ?? "";
        FloatUp();
    }

    /// <summary>
    /// Starts the rise from the beginning, also when a toast is still moving. Both callers check
    /// _Text for null first, which the unchecked access here depends on.
    /// </summary>
    void FloatUp()
    {
        // The parent is the toast's panel, so background and words move together.
        var go = _Text!.Parent!;
        go.LocalPosition = Vector3.Zero;
        // The earlier toast's closing step must not run: only the last one closes the form.
        if (_float != null && _float.IsActive) _float.Kill(false);
        // _float is cleared before CloseSelf, so a toast shown later does not try to kill a tween
        // that has already ended.
        _float = Host.Tweens.LocalMoveTo(go, new Vector3(0, 300, 0), 1f).OnComplete(() => { _float = null; CloseSelf(); });
    }

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(ErrorPromptUIForm));
        var form = go.AddComponent<ErrorPromptUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.Fixed, UIForm_NormalAnimation = UIFormNormalAnimation.Not });
        var box = UiKit.Image(host, go, "toast", "PanelDark", Vector2.Zero, new Vector2(860, 130), sliced: true);
        box.RaycastTarget = false;
        var t = UiKit.Text(host, box.GameObject, "text", "", 44, Vector2.Zero, new Vector2(800, 110), Color4.White);
        form._Text = t.GameObject;
        return go;
    }

    /// <summary>Opens the toast and shows a text on it (what most callers want); where no toast can open, the log says it.</summary>
    public static ErrorPromptUIForm? Toast(string text)
    {
        var f = Forms.Open<ErrorPromptUIForm>();
        // With no form the text goes to the log and the caller gets null, so the result has to be
        // checked before use.
        if (f == null) Log.Info("toast: " + text);
        f?.ShowText(text);
        return f;
    }

    /// <summary>The toast of a language text, its "{0}" filled with the argument.</summary>
    public static ErrorPromptUIForm? ToastById(int textId, string arg = "")
    {
        var f = Forms.Open<ErrorPromptUIForm>();
        if (f == null) Log.Info("toast " + N(textId) + ": " + Fmt.One(LanguageMgr.Instance.GetText(textId), arg));
        f?.ShowById(textId, arg);
        return f;
    }
}

/// <summary>
/// The question dialog with up to three buttons. Listeners and closing actions add up until the
/// dialog closes; closing continues the map's pop-up chain (never inside a level).
/// </summary>
public class ConfirmUIForm : BaseUIForm
{
    internal Button? _GreenButton, _RedButton, _BlueButton;
    internal Lauguage? _GreenButtonText, _RedButtonText, _BlueButtonText, _Title, _Info;
    /// <summary>
    /// Joined with += by SetContent and AddOnClose, so several callers can each add an action;
    /// Close runs them in the order they were added.
    /// </summary>
    Action? onClose;
    bool closable = true;
    /// <summary>
    /// Remembers what was attached to which button, so that Close can take off exactly these
    /// listeners and a later use of the dialog does not run old answers.
    /// </summary>
    readonly List<(Button b, Action a)> _listeners = new();

    public bool Closable => closable;

    // Only a dialog the pop-up queue opened moves the queue on when it closes; one the player or the game
    // opened for a question of its own leaves the queue where it is.
    bool chainsPopUps;

    public override void Display()
    {
        base.Display();
        // Read here because TurningOn is true only while the queue's turn-on call is running; by
        // the time the player answers it is false again, so the answer has to be kept in the
        // field.
        chainsPopUps = PopUpServices.Current?.TurningOn == true;
        // Hides the three buttons; each Set…Button call turns its own back on. Those calls
        // therefore have to come after Display, and a button nobody sets stays hidden.
        foreach (var b in Buttons()) b?.GameObject.SetActive(false);
    }

    IEnumerable<Button?> Buttons() { yield return _GreenButton; yield return _RedButton; yield return _BlueButton; }

    /// <summary>
    /// Sets title, body and whether Back may close the dialog. A second call replaces the texts and
    /// the closable flag but adds its onClose to the earlier ones, and a null onClose removes
    /// nothing.
    /// </summary>
    public void SetContent(int titleId, int infoId, bool closable, Action? onClose, string infoArg = "")
    {
        this.closable = closable;
        Frame?.LeaveIf(closable, TextIds.ChooseAnswer);
        if (onClose != null) this.onClose += onClose;
        _Title?.SetLauguageID(titleId);
        if (_Info == null) return;
        // a text with a "{0}" gets the argument (none: the mark goes)
        _Info.SetCompose(() => Fmt.One(LanguageMgr.Instance.GetText(infoId), infoArg), infoId);
    }

    public void SetGreenButton(int textId, Action? action) => SetButton(_GreenButton, _GreenButtonText, textId, action);
    public void SetRedButton(int textId, Action? action) => SetButton(_RedButton, _RedButtonText, textId, action);
    public void SetBlueButton(int textId, Action? action) => SetButton(_BlueButton, _BlueButtonText, textId, action);

    protected void AddListener(Button b, Action a)
    {
        b.OnClick.AddListener(a);
        _listeners.Add((b, a));
    }

    /// <summary>Another closing action: they all run once, at the close.</summary>
    protected void AddOnClose(Action? a)
    {
        if (a != null) onClose += a;
    }

    /// <summary>
    /// Shows the button and makes a click run the action and then close. It calls Close directly,
    /// not OnCloseRequest, so an answer closes the dialog even when closable is false; a null
    /// action makes a button that only closes.
    /// </summary>
    protected virtual void SetButton(Button? button, Lauguage? label, int textId, Action? action)
    {
        if (button == null) return;
        button.GameObject.SetActive(true);
        label?.SetLauguageID(textId);
        AddListener(button, () =>
        {
            action?.Invoke();
            Close();
        });
    }

    public Button? GreenButton => _GreenButton;
    public Button? RedButton => _RedButton;
    public Button? BlueButton => _BlueButton;

    /// <summary>
    /// Ends the dialog in a fixed order: listeners off, closing actions, the form itself, then the
    /// queue. The next pop-up is thus asked for only after this form was told to close.
    /// </summary>
    public void Close()
    {
        foreach (var (b, a) in _listeners) b.OnClick.RemoveListener(a);
        _listeners.Clear();
        var done = onClose;
        // Emptied before the call, so an action that itself leads back into Close does not run the
        // same actions a second time.
        onClose = null;
        done?.Invoke();
        CloseSelf();
        // A dialog inside a level (the shuffle notice) must not bring a map pop-up over the board.
        if (chainsPopUps && !LevelSessionStats.InLevel) PopUpServices.Current?.ShowNext();
        chainsPopUps = false;
    }

    public override void OnCloseRequest()
    {
        if (closable) Close();
        else Frame?.ShowReason();
    }

    /// <summary>
    /// Shared by the plain dialog and its subclasses through T. Texts start with id 0 and get their
    /// real ids from SetContent and the Set…Button calls.
    /// </summary>
    internal static GameObject Build<T>(GameHost host) where T : ConfirmUIForm, new()
    {
        var (go, form, panel) = UiKit.PopUp<T>(host, new Vector2(900, 820), "", close: false, mask: UIFormLucencyType.ImPenetrable);
        form._Title = UiKit.Localized(form.Frame!.Title, 0);
        var info = UiKit.Text(host, panel, "info", "", 46, new Vector2(0, 130), new Vector2(780, 260), UiPalette.TextOnLight);
        info.BestFit = false;
        form._Info = UiKit.Localized(info, 0);
        (form._GreenButton, form._GreenButtonText) = DialogButton(host, panel, "green", "Button", new Vector2(0, -150));
        (form._RedButton, form._RedButtonText) = DialogButton(host, panel, "red", "ButtonRed", new Vector2(-200, -310));
        (form._BlueButton, form._BlueButtonText) = DialogButton(host, panel, "blue", "ButtonBlue", new Vector2(200, -310));
        // Runs last, when title, body and buttons are already assigned, since an override may
        // rearrange them: the input dialog moves _Info.
        form.BuildExtra(host, panel);
        return go;
    }

    protected virtual void BuildExtra(GameHost host, GameObject panel) { }

    static (Button, Lauguage) DialogButton(GameHost host, GameObject panel, string name, string sprite, Vector2 pos)
    {
        var b = UiKit.LocalizedButton(host, panel, name, 0, pos, new Vector2(360, 130), UiKit.StyleOf(sprite));
        return (b.Button, b.Label!.GameObject.GetComponent<Lauguage>()!);
    }
}

/// <summary>The question dialog that asks the player to type a word before the green button works.</summary>
public sealed class InputFieldConfirmUIForm : ConfirmUIForm
{
    internal InputField? inputField;
    internal Lauguage? placeholderId;
    /// <summary>
    /// The word to type. While it is empty the green button stays disabled, whatever is typed.
    /// </summary>
    string expectedText = "";

    protected override void BuildExtra(GameHost host, GameObject panel)
    {
        var back = UiKit.Image(host, panel, "input", "InputBack", new Vector2(0, 10), new Vector2(640, 100), sliced: true);
        inputField = back.GameObject.AddComponent<InputField>();
        var text = UiKit.Text(host, back.GameObject, "text", "", 44, Vector2.Zero, new Vector2(600, 90), UiPalette.TextOnLight);
        inputField.TextComponent = text;
        var ph = UiKit.Text(host, back.GameObject, "placeholder", "", 40, Vector2.Zero, new Vector2(600, 90), UiPalette.TextOnLight.WithAlpha(0.45f));
        placeholderId = UiKit.Localized(ph, 0);
        inputField.Placeholder = ph;
        // Attached directly and not through AddListener, so Close does not remove it: it is added
        // once at build time and has to last as long as the form.
        inputField.OnValueChanged.AddListener(OnInputChanged);
        // The body text sits higher to leave room for the input.
        if (_Info != null) _Info.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 170);
    }

    public string TypedText => inputField?.Text ?? "";

    void OnInputChanged(string text)
    {
        ApplyEnableRule(text);
    }

    void ApplyEnableRule(string typed) =>
        SetButtonEnabled(_GreenButton, expectedText.Length > 0 && typed.Length > 0 &&
            string.Compare(expectedText, typed, CultureInfo.CurrentCulture, CompareOptions.IgnoreCase) == 0);

    static void SetButtonEnabled(Button? button, bool enabled)
    {
        if (button == null) return;
        button.Interactable = enabled;
        // Greyed while disabled.
        foreach (var g in button.GameObject.SelfAndDescendants())
            if (g.GetComponent<Image>() is { } img) img.Color = enabled ? Color4.White : UiPalette.Disabled;
    }

    /// <summary>
    /// Empties the field without raising OnValueChanged, so the green button is not judged again
    /// here. Call SetConfirmButton afterwards, which applies the rule to the emptied text.
    /// </summary>
    public void SetPlaceholder(int textId)
    {
        inputField?.SetTextWithoutNotify("");
        placeholderId?.SetLauguageID(textId);
    }

    /// <summary>
    /// Stores the expected word before applying the rule, because the rule reads the field. With
    /// nothing typed yet the button starts disabled; a null word counts as empty.
    /// </summary>
    public void SetConfirmButton(int textId, Action<string>? action, string expectedText)
    {
        this.expectedText = expectedText ?? "";
        SetTypedButton(_GreenButton, _GreenButtonText, textId, action);
        ApplyEnableRule(TypedText);
    }

    public void SetCancelButton(int textId, Action<string>? action) => SetTypedButton(_RedButton, _RedButtonText, textId, action);
    /// <summary>
    /// Stands beside the inherited overload taking a plain Action. The parameter type of the
    /// callback decides between them, and a bare null on this type picks this one.
    /// </summary>
    public void SetBlueButton(int textId, Action<string>? action) => SetTypedButton(_BlueButton, _BlueButtonText, textId, action);

    /// <summary>
    /// Like the base SetButton, but the action receives the text as it is at the click. It ends in
    /// OnCloseRequest and not Close, so with closable false the action runs, the dialog stays open
    /// and the frame shows its reason.
    /// </summary>
    void SetTypedButton(Button? button, Lauguage? label, int textId, Action<string>? action)
    {
        if (button == null) return;
        button.GameObject.SetActive(true);
        label?.SetLauguageID(textId);
        AddListener(button, () =>
        {
            action?.Invoke(TypedText);
            OnCloseRequest();
        });
    }
}

/// <summary>The notice that no rewarded video is available; both buttons and the back button close it.</summary>
public sealed class FailUIForm : BaseUIForm
{
    internal Button? _Close, _TryAgain;
    internal Image? _Image;
    internal Lauguage? _TileText, _Text, _BtnText;
    Action? onClose;

    protected override void Start()
    {
        SetClickHandler(_Close?.GameObject, _ => { OnCloseRequest(); });
        SetClickHandler(_TryAgain?.GameObject, _ => { OnCloseRequest(); });
    }

    public void Open(Action? onClose)
    {
        this.onClose = onClose;
        _TileText?.SetLauguageID(1811);
        _Text?.SetLauguageID(1812);
        _BtnText?.SetLauguageID(18113);
        if (_Image != null) _Image.Sprite = "Texture/FreeAdvertising/ad";
    }

    /// <summary>
    /// Both buttons and Back end here, so the caller's action runs whichever way the player leaves.
    /// It runs before the form closes.
    /// </summary>
    public override void OnCloseRequest()
    {
        onClose?.Invoke();
        CloseSelf();
    }

    /// <summary>Opens the notice with its closing action; where no form can open, the action runs at once.</summary>
    public static void Show(Action? onClose)
    {
        var f = Forms.Open<FailUIForm>();
        if (f == null) { Log.Info("video not available"); onClose?.Invoke(); return; }
        f.Open(onClose);
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<FailUIForm>(host, new Vector2(860, 760), "", mask: UIFormLucencyType.ImPenetrable);
        form._TileText = UiKit.Localized(form.Frame!.Title, 0);
        form._Image = UiKit.Image(host, panel, "image", "Texture/FreeAdvertising/ad", new Vector2(0, 110), new Vector2(200, 200));
        form._Text = UiKit.Localized(UiKit.Text(host, panel, "text", "", 44, new Vector2(0, -70), new Vector2(760, 150), UiPalette.TextOnLight), 0);
        form._TryAgain = UiKit.Button(host, panel, "tryAgain", "", new Vector2(0, -250), new Vector2(380, 130), ButtonStyle.Primary).Button;
        form._BtnText = UiKit.Localized(UiKit.LabelOf(form._TryAgain)!, 0);
        form._Close = form.Frame.Close!.Button;
        return go;
    }
}

/// <summary>The quit question of the main screen.</summary>
public sealed class GameQuitUIForm : BaseUIForm
{
    internal Button? _Close, _Play;
    public override void Display()
    {
        base.Display();
        SoundManager.Instance.PlaySound("UI_PopUp", 0f, 1, 0.1f);
        // Display can run again for the same form, so the old handler is cleared before the new
        // one is set. The same holds for the close button below.
        ClearClickHandler(_Play?.GameObject);
        SetClickHandler(_Play?.GameObject, _ => { CloseSelf(); Ports.Device.Quit(); });
        ClearClickHandler(_Close?.GameObject);
        SetClickHandler(_Close?.GameObject, _ => { CloseSelf(); });
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<GameQuitUIForm>(host, new Vector2(860, 640), TextIds.LeaveGame, TitleRole.Warning, mask: UIFormLucencyType.ImPenetrable);
        UiKit.Localized(UiKit.Text(host, panel, "info", "", 46, new Vector2(0, 60), new Vector2(760, 150), UiPalette.TextOnLight), TextIds.ProgressSaved);
        form._Play = UiKit.LocalizedButton(host, panel, "quit", TextIds.Quit, new Vector2(0, -170), new Vector2(380, 130), ButtonStyle.Danger).Button;
        form._Close = form.Frame!.Close!.Button;
        return go;
    }
}

/// <summary>The rate-us dialog; five stars opens the store review and ends the offers.</summary>
public sealed class CommentUIForm : BaseUIForm
{
    /// <summary>
    /// Holds the level at which the player rated. PopUpRegistrations.RateUsDue reads it with 0 as
    /// the default and stops offering once it is 1 or more: a saved 20 ends the offers, not just
    /// those up to level 20.
    /// </summary>
    public const string KeyRatedLevel = "DATA_RECENTLY_RATE_US_LEVEL";
    internal Button? _close, _5star, _4star;
    protected override void Start()
    {
        SetClickHandler(_close?.GameObject, _ => { OnCloseRequest(); });
        // Closes without saving anything, so the dialog is offered again on the next listed level.
        SetClickHandler(_4star?.GameObject, _ => { OnCloseRequest(); });
        SetClickHandler(_5star?.GameObject, _ =>
        {
            try
            {
                // Has to come before the save: if opening the review throws, the level is not
                // stored and the offer stays alive. The dialog closes in both cases.
                Ports.Device.OpenInAppReview();
                PlayerDataStore.Save(KeyRatedLevel, LevelSessionStats.Level);
            }
            catch (Exception ex) { Log.Warn("in-app review failed: " + ex.Message); }
            OnCloseRequest();
        });
    }

    /// <summary>
    /// The close button, both answers and Back pass through here, so the queue moves on however the
    /// dialog ends. With nothing pending ShowNext returns at once.
    /// </summary>
    public override void OnCloseRequest()
    {
        CloseSelf();
        PopUpServices.Current?.ShowNext();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<CommentUIForm>(host, new Vector2(860, 700), TextIds.EnjoyingGame, mask: UIFormLucencyType.ImPenetrable);
        // Five stars centred on the middle one, at x = -260, -130, 0, 130 and 260. They are
        // decoration and take no touches; the answers are the two buttons below.
        for (int i = 0; i < 5; i++)
            UiKit.Image(host, panel, "star" + i, "Star", new Vector2((i - 2) * 130, 80), new Vector2(120, 120)).RaycastTarget = false;
        form._5star = UiKit.LocalizedButton(host, panel, "5star", TextIds.LoveIt, new Vector2(0, -120), new Vector2(480, 130), ButtonStyle.Primary).Button;
        form._4star = UiKit.LocalizedButton(host, panel, "4star", TextIds.NotNow, new Vector2(0, -270), new Vector2(480, 110), ButtonStyle.Secondary).Button;
        form._close = form.Frame!.Close!.Button;
        return go;
    }
}

/// <summary>The privacy consent: two links and the accept button; the back button leaves it open.</summary>
public sealed class PrivacyPolicyUIForm : BaseUIForm
{
    public const string KeyState = PrivacyPolicy.Key;
    public const string TermsOfUsePageUrl = "https://example.com/terms";
    public const string PrivacyPolicyPageUrl = "https://example.com/privacy";
    internal Button? _TermsOfService, _PrivacyPolicy, _Accept;

    protected override void Start()
    {
        SetClickHandler(_TermsOfService?.GameObject, _ => OpenUrl(TermsOfUsePageUrl));
        SetClickHandler(_PrivacyPolicy?.GameObject, _ => OpenUrl(PrivacyPolicyPageUrl));
        // The consent is stored first, then the form closes, then the queue moves on, so a pop-up
        // opened next already finds the terms accepted.
        SetClickHandler(_Accept?.GameObject, _ =>
        {
            // Saved and told to the platform's consent agent.
            PrivacyPolicy.Accept();
            CloseSelf();
            PopUpServices.Current?.ShowNext();
        });
    }

    static void OpenUrl(string url) => Log.Info("open page " + url);

    /// <summary>
    /// Built without a close button, so accepting is the way out that the form offers.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<PrivacyPolicyUIForm>(host, new Vector2(860, 700), TextIds.Privacy, close: false, mask: UIFormLucencyType.ImPenetrable);
        // The game starts once the terms are accepted: Back says so.
        form.Frame!.Stay(TextIds.AcceptTermsToPlay);
        UiKit.Localized(UiKit.Text(host, panel, "info", "", 42, new Vector2(0, 90), new Vector2(760, 160), UiPalette.TextOnLight), TextIds.AcceptTerms);
        form._TermsOfService = UiKit.LocalizedButton(host, panel, "terms", TextIds.Terms, new Vector2(-190, -60), new Vector2(340, 100), ButtonStyle.Secondary).Button;
        form._PrivacyPolicy = UiKit.LocalizedButton(host, panel, "privacy", TextIds.Privacy, new Vector2(190, -60), new Vector2(340, 100), ButtonStyle.Secondary).Button;
        form._Accept = UiKit.LocalizedButton(host, panel, "accept", TextIds.Accept, new Vector2(0, -230), new Vector2(420, 130), ButtonStyle.Primary).Button;
        return go;
    }
}
