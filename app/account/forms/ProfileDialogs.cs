using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The dialogs the profile forms use: a confirmation with one or two buttons, one that asks to type
/// a word, a toast and the busy spinner. Each shows a small form of its own here.
/// </summary>
public static class ProfileDialogs
{
    sealed class State { public int Spinner; }
    static State S => HostState.Get<State>();

    /// <summary>Text of an id in the current language.</summary>
    public static string Text(int id) => LanguageMgr.Instance.GetText(id);

    public static void Confirm(int title, int text, int green, Action? onGreen, int red, Action? onRed = null) =>
        ProfileDialogUIForm.Show(Text(title), Text(text), new[] { (Text(green), "Button", onGreen), (Text(red), "ButtonRed", onRed) }, null);

    /// <summary>A failure dialog: its one blue button only closes it.</summary>
    public static void Fail(int title, int text, int button = 223) =>
        ProfileDialogUIForm.Show(Text(title), Text(text), new[] { (Text(button), "ButtonBlue", (Action?)null) }, null);

    /// <summary>Asks to type <paramref name="expected"/> (ignoring case) before the confirm button works.</summary>
    public static void TypedConfirm(int title, int text, int placeholder, int confirm, string expected, Action onConfirm, int cancel) =>
        ProfileDialogUIForm.Show(Text(title), Text(text), new[] { (Text(confirm), "ButtonRed", (Action?)onConfirm), (Text(cancel), "Button", null) },
            (Text(placeholder), expected));

    public static void Toast(int textId) => ProfileToastUIForm.Show(Text(textId));

    public static int SpinnerCount => S.Spinner;

    public static void ShowSpinner()
    {
        if (S.Spinner++ == 0) Forms.Open<ProfileSpinnerUIForm>();
    }

    public static void HideSpinner()
    {
        if (S.Spinner == 0) return;
        if (--S.Spinner == 0) UIManager.Instance.CloseUIForm(nameof(ProfileSpinnerUIForm));
    }
}

/// <summary>A confirmation: title, text, an optional typed word, and one or two buttons that close it.</summary>
public sealed class ProfileDialogUIForm : BaseUIForm
{
    internal UiText? title, text;
    internal InputField? input;
    internal readonly List<GameObject> buttons = new();
    string? _expected;

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<ProfileDialogUIForm>(host, new Vector2(860, 640), "", close: false);
        form.title = form.Frame!.Title;
        form.text = UiKit.Text(host, panel, "text", "", 44, new Vector2(0, 90), new Vector2(760, 170));
        form.text.BestFit = false;
        form.input = UiKit.Input(host, panel, "input", new Vector2(0, -40), new Vector2(620, 100), "");
        for (int i = 0; i < 2; i++)
            form.buttons.Add(UiKit.Button(host, panel, "button" + i, "", new Vector2(i == 0 ? -200 : 200, -200), new Vector2(360, 110), ButtonStyle.Primary).GameObject);
        return go;
    }

    internal static ProfileDialogUIForm? Show(string title, string text, (string label, string sprite, Action? action)[] buttons, (string placeholder, string expected)? typed)
    {
        // One dialog at a time: a second ask replaces the first.
        UIManager.Instance.CloseUIForm(nameof(ProfileDialogUIForm));
        var f = Forms.Open<ProfileDialogUIForm>();
        if (f == null) return null;
        f.title!.Text = title;
        f.text!.Text = text;
        f._expected = typed?.expected;
        f.input!.GameObject.SetActive(typed != null);
        f.input.SetTextWithoutNotify("");
        if (typed != null) f.input.Placeholder!.Text = typed.Value.placeholder;
        for (int i = 0; i < f.buttons.Count; i++)
        {
            var b = f.buttons[i];
            b.SetActive(i < buttons.Length);
            if (i >= buttons.Length) continue;
            var (label, sprite, action) = buttons[i];
            UiKit.LabelOf(b)!.Text = label;
            b.GetComponent<Image>()!.Sprite = sprite;
            b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(buttons.Length == 1 ? 0 : (i == 0 ? -200 : 200), typed != null ? -200 : -170);
            bool needsWord = i == 0 && typed != null;
            f.SetClickHandler(b, _ =>
            {
                if (needsWord && !f.WordTyped) return;
                f.CloseSelf();
                action?.Invoke();
            });
        }
        if (typed != null)
        {
            f.input.OnValueChanged.RemoveAllListeners();
            f.input.OnValueChanged.AddListener(_ => f.RefreshConfirm());
            f.RefreshConfirm();
        }
        return f;
    }

    /// <summary>The typed word matches, ignoring case (the confirm button works only then).</summary>
    public bool WordTyped => _expected == null || string.Equals(input?.Text, _expected, StringComparison.OrdinalIgnoreCase);

    void RefreshConfirm()
    {
        var img = buttons[0].GetComponent<Image>();
        if (img != null) img.Color = WordTyped ? Color4.White : UiPalette.Disabled;
    }

    public override void OnCloseRequest() => CloseSelf();
}

/// <summary>A short message over everything that goes away by itself.</summary>
public sealed class ProfileToastUIForm : BaseUIForm
{
    internal UiText? text;
    Routine? _hide;
    public static string LastText { get; private set; } = "";

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(ProfileToastUIForm));
        var form = go.AddComponent<ProfileToastUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Pentrate, UIForm_NormalAnimation = UIFormNormalAnimation.None });
        var panel = UiKit.Panel(host, go, new Vector2(820, 150), new Vector2(0, -300), "PanelDark").GameObject;
        form.text = UiKit.Text(host, panel, "text", "", 42, Vector2.Zero, new Vector2(760, 120), Color4.White);
        return go;
    }

    internal static void Show(string message)
    {
        LastText = message;
        Log.Info("toast: " + message);
        var f = Forms.Open<ProfileToastUIForm>();
        if (f == null) return;
        f.text!.Text = message;
        if (f._hide != null) f.StopRoutine(f._hide);
        f._hide = f.StartRoutine(f.HideLater());
    }

    IEnumerator<object?> HideLater()
    {
        yield return new WaitForSecondsRealtime(1.6f);
        _hide = null;
        CloseSelf();
    }
}

/// <summary>The busy spinner: a ring turning over a dimmed screen.</summary>
public sealed class ProfileSpinnerUIForm : BaseUIForm
{
    GameObject? _ring;

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(ProfileSpinnerUIForm));
        var form = go.AddComponent<ProfileSpinnerUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.ImPenetrable, UIForm_NormalAnimation = UIFormNormalAnimation.None });
        var ring = UiKit.Image(host, go, "ring", "RingThick", Vector2.Zero, new Vector2(100, 100), sliced: true);
        ring.Type = ImageType.Simple;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        ring.Color = UiPalette.Accent;
        form._ring = ring.GameObject;
        return go;
    }

    protected override void Update()
    {
        if (_ring != null) _ring.LocalRotation = (float)(Clock.UnscaledTime * -240.0 % 360.0);
    }
}
