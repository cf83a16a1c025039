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

    /// <summary>Text of an id, or the given words when the current language has no such row.</summary>
    public static string Text(int id, string fallback = "")
    {
        var t = LanguageMgr.Instance.GetText(id);
        return string.IsNullOrEmpty(t) ? fallback : t;
    }

    public static void Confirm(int title, int text, int green, Action? onGreen, int red, Action? onRed = null) =>
        ProfileDialogUIForm.Show(Text(title), Text(text), new[] { (Text(green, "OK"), "Button", onGreen), (Text(red, "Cancel"), "ButtonRed", onRed) }, null);

    /// <summary>A failure dialog: its one blue button only closes it.</summary>
    public static void Fail(int title, int text, int button = 223) =>
        ProfileDialogUIForm.Show(Text(title, "Oops!"), Text(text), new[] { (Text(button, "OK"), "ButtonBlue", (Action?)null) }, null);

    /// <summary>Asks to type <paramref name="expected"/> (ignoring case) before the confirm button works.</summary>
    public static void TypedConfirm(int title, int text, int placeholder, int confirm, string expected, Action onConfirm, int cancel) =>
        ProfileDialogUIForm.Show(Text(title), Text(text), new[] { (Text(confirm, "Delete"), "ButtonRed", (Action?)onConfirm), (Text(cancel, "Cancel"), "Button", null) },
            (Text(placeholder, expected), expected));

    public static void Toast(int textId) => ProfileToastUIForm.Show(Text(textId));

    public static int SpinnerCount => S.Spinner;

    public static void ShowSpinner()
    {
        if (S.Spinner++ == 0) ProfileForms.Open<ProfileSpinnerUIForm>();
    }

    public static void HideSpinner()
    {
        if (S.Spinner == 0) return;
        if (--S.Spinner == 0) UIManager.Instance.CloseUIForm(nameof(ProfileSpinnerUIForm));
    }
}

/// <summary>Code-built look of the profile forms, in the colours of the other forms.</summary>
internal static class ProfileUi
{
    public static readonly Color4 Ink = Colors.Hex("#5A3A22"), Soft = Colors.Hex("#7A5A42"), Gold = Colors.Hex("#FCCC2A");

    public static GameObject Root(GameHost host, string name) => DemoUi.Root(host, name);

    public static UIType PopUp() => new()
    {
        UIForms_Type = UIFormsType.PopUp,
        UIForm_LucencyType = UIFormLucencyType.Translucence,
        UIForm_NormalAnimation = UIFormNormalAnimation.None,
    };

    public static Image Panel(GameHost host, GameObject parent, Vector2 size, Vector2? pos = null, string sprite = "Panel")
    {
        var img = DemoUi.Img(host, parent, "panel", sprite);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos ?? Vector2.Zero, size);
        return img;
    }

    public static UiText Title(GameHost host, GameObject parent, string text, float y)
    {
        var t = DemoUi.Label(host, parent, "title", 64, Color4.White, new Vector2(0, y), new Vector2(860, 100));
        t.OutlineColor = Colors.Hex("#B0552A");
        t.OutlineWidth = 5;
        t.Text = text;
        return t;
    }

    public static UiText Label(GameHost host, GameObject parent, string name, string text, float size, Vector2 pos, Vector2 box, Color4? color = null)
    {
        var t = DemoUi.Label(host, parent, name, size, color ?? Ink, pos, box);
        t.Text = text;
        t.BestFit = true;
        return t;
    }

    /// <summary>A button with a label; the label is the first child "label".</summary>
    public static GameObject Button(GameHost host, GameObject parent, string name, string text, Vector2 pos, Vector2? size = null, string sprite = "Button")
    {
        var img = DemoUi.Img(host, parent, name, sprite);
        var s = size ?? new Vector2(560, 110);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, s);
        var label = DemoUi.Label(host, img.GameObject, "label", 42, Color4.White, new Vector2(0, 4), new Vector2(s.X - 30, s.Y - 14));
        label.OutlineColor = sprite switch { "ButtonRed" => Colors.Hex("#8A2A2A"), "ButtonBlue" => Colors.Hex("#1E4A8A"), "ButtonYellow" => Colors.Hex("#8A6A10"), _ => Colors.Hex("#1E7A2A") };
        label.OutlineWidth = 4;
        label.BestFit = true;
        label.Text = text;
        return img.GameObject;
    }

    public static UiText? LabelOf(GameObject button) => button.Find("label")?.GetComponent<UiText>();

    /// <summary>A closing cross at the panel's top right.</summary>
    public static GameObject Close(GameHost host, GameObject panel, Vector2 panelSize)
    {
        var img = DemoUi.Img(host, panel, "close", "Close");
        img.Type = ImageType.Simple;
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(panelSize.X / 2 - 50, panelSize.Y / 2 - 50), new Vector2(96, 96));
        return img.GameObject;
    }

    public static InputField Input(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, string placeholder)
    {
        var back = DemoUi.Img(host, parent, name, "InputBack");
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, size);
        var field = back.GameObject.AddComponent<InputField>();
        field.TextComponent = DemoUi.Label(host, back.GameObject, "text", 44, Ink, Vector2.Zero, size - new Vector2(40, 10));
        var ph = DemoUi.Label(host, back.GameObject, "placeholder", 44, Soft.WithAlpha(0.6f), Vector2.Zero, size - new Vector2(40, 10));
        ph.Text = placeholder;
        field.Placeholder = ph;
        return field;
    }
}

/// <summary>A confirmation: title, text, an optional typed word, and one or two buttons that close it.</summary>
public sealed class ProfileDialogUIForm : BaseUIForm
{
    public const string Path = "UIPrefabs/ProfileDialogUIForm";
    internal UiText? title, text;
    internal InputField? input;
    internal readonly List<GameObject> buttons = new();
    string? _expected;

    internal static GameObject Build(GameHost host)
    {
        var go = ProfileUi.Root(host, nameof(ProfileDialogUIForm));
        var form = go.AddComponent<ProfileDialogUIForm>();
        form.SetCurrentUIType(ProfileUi.PopUp());
        var size = new Vector2(860, 640);
        var panel = ProfileUi.Panel(host, go, size).GameObject;
        form.title = ProfileUi.Title(host, panel, "", 230);
        form.text = ProfileUi.Label(host, panel, "text", "", 44, new Vector2(0, 90), new Vector2(760, 170));
        form.text.BestFit = false;
        form.input = ProfileUi.Input(host, panel, "input", new Vector2(0, -40), new Vector2(620, 100), "");
        for (int i = 0; i < 2; i++)
            form.buttons.Add(ProfileUi.Button(host, panel, "button" + i, "", new Vector2(i == 0 ? -200 : 200, -200), new Vector2(360, 110)));
        return go;
    }

    internal static ProfileDialogUIForm? Show(string title, string text, (string label, string sprite, Action? action)[] buttons, (string placeholder, string expected)? typed)
    {
        // One dialog at a time: a second ask replaces the first.
        UIManager.Instance.CloseUIForm(nameof(ProfileDialogUIForm));
        var f = ProfileForms.Open<ProfileDialogUIForm>();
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
            ProfileUi.LabelOf(b)!.Text = label;
            b.GetComponent<Image>()!.Sprite = sprite;
            b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(buttons.Length == 1 ? 0 : (i == 0 ? -200 : 200), typed != null ? -200 : -170);
            bool needsWord = i == 0 && typed != null;
            f.SetClickHandler(b, _ =>
            {
                if (needsWord && !f.WordTyped) return;
                SoundManager.Instance.PlaySound("UI_Btn");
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
        if (img != null) img.Color = WordTyped ? Color4.White : new Color4(0.6f, 0.6f, 0.6f, 1f);
    }

    public override void OnCloseRequest() => CloseSelf();
}

/// <summary>A short message over everything that goes away by itself.</summary>
public sealed class ProfileToastUIForm : BaseUIForm
{
    public const string Path = "UIPrefabs/ProfileToastUIForm";
    internal UiText? text;
    Routine? _hide;
    public static string LastText { get; private set; } = "";

    internal static GameObject Build(GameHost host)
    {
        var go = ProfileUi.Root(host, nameof(ProfileToastUIForm));
        var form = go.AddComponent<ProfileToastUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Pentrate, UIForm_NormalAnimation = UIFormNormalAnimation.None });
        var panel = ProfileUi.Panel(host, go, new Vector2(820, 150), new Vector2(0, -300), "PanelDark").GameObject;
        form.text = ProfileUi.Label(host, panel, "text", "", 42, Vector2.Zero, new Vector2(760, 120), Color4.White);
        return go;
    }

    internal static void Show(string message)
    {
        LastText = message;
        Log.Info("toast: " + message);
        var f = ProfileForms.Open<ProfileToastUIForm>();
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
    public const string Path = "UIPrefabs/ProfileSpinnerUIForm";
    GameObject? _ring;

    internal static GameObject Build(GameHost host)
    {
        var go = ProfileUi.Root(host, nameof(ProfileSpinnerUIForm));
        var form = go.AddComponent<ProfileSpinnerUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.ImPenetrable, UIForm_NormalAnimation = UIFormNormalAnimation.None });
        var ring = DemoUi.Img(host, go, "ring", "RingThick");
        ring.Type = ImageType.Simple;
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        ring.Color = ProfileUi.Gold;
        form._ring = ring.GameObject;
        return go;
    }

    protected override void Update()
    {
        if (_ring != null) _ring.LocalRotation = (float)(Clock.UnscaledTime * -240.0 % 360.0);
    }
}
