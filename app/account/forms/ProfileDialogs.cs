using System.Numerics;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The dialogs the profile forms use: a confirmation with one or two buttons and one that asks to type
/// a word. Their toasts and busy spinner are the game's shared ones.
/// </summary>
public static class ProfileDialogs
{
    /// <summary>Text of an id in the current language.</summary>
    public static string Text(int id) => LanguageMgr.Instance.GetText(id);

    public static void Confirm(int title, int text, int green, Action? onGreen, int red, Action? onRed = null) =>
        ProfileDialogUIForm.Show(title, text, new[] { (green, "Button", onGreen), (red, "ButtonRed", onRed) }, null);

    /// <summary>A failure dialog: its one blue button only closes it.</summary>
    public static void Fail(int title, int text, int button = 223) =>
        ProfileDialogUIForm.Show(title, text, new[] { (button, "ButtonBlue", (Action?)null) }, null);

    /// <summary>Asks to type <paramref name="expected"/> (ignoring case) before the confirm button works.</summary>
    public static void TypedConfirm(int title, int text, int placeholder, int confirm, string expected, Action onConfirm, int cancel) =>
        ProfileDialogUIForm.Show(title, text, new[] { (confirm, "ButtonRed", (Action?)onConfirm), (cancel, "Button", null) },
            (placeholder, expected));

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

    /// <summary>The dialog made of sheet texts: each follows a language switch while it is open.</summary>
    internal static ProfileDialogUIForm? Show(int title, int text, (int label, string sprite, Action? action)[] buttons, (int placeholder, string expected)? typed)
    {
        var f = Show(UiKit.Tr(title), UiKit.Tr(text), buttons.Select(b => (UiKit.Tr(b.label), b.sprite, b.action)).ToArray(),
            typed is { } t ? (UiKit.Tr(t.placeholder), t.expected) : null);
        if (f == null) return null;
        UiKit.Localized(f.title!, title);
        UiKit.Localized(f.text!, text);
        for (int i = 0; i < buttons.Length && i < f.buttons.Count; i++)
            if (UiKit.LabelOf(f.buttons[i]) is { } label) UiKit.Localized(label, buttons[i].label);
        if (typed is { } w && f.input?.Placeholder is { } hint) UiKit.Localized(hint, w.placeholder);
        return f;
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
