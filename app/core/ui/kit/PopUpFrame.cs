using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>What a frame's title is for; each role has one look (its ribbon and the title's outline).</summary>
public enum TitleRole
{
    /// <summary>An ordinary pop-up or page: the gold ribbon.</summary>
    Form,
    /// <summary>A choice that gives something up (leave a level, let a revive go): the red ribbon.</summary>
    Warning,
    /// <summary>How a feature works: the blue ribbon.</summary>
    Help,
    /// <summary>A level's own forms: the gold ribbon, which the level's kind dresses in its colour.</summary>
    Level,
    /// <summary>
    /// What was won, shown over the dimmed screen: the gold ribbon on a dark panel that lets taps through
    /// (a tap anywhere goes on), and which comes in with <see cref="PopUpFrame.PlayEntrance"/>.
    /// </summary>
    Reward,
}

/// <summary>The names a form's template gives the parts of its frame.</summary>
public sealed record FrameNames(string Panel = "panel", string Ribbon = "band", string Title = "title", string Close = "close", string Help = "help")
{
    public static readonly FrameNames Default = new();
}

/// <summary>A pop-up as built: its root, its form and its frame; <c>var (go, f, p) = UiKit.PopUp…</c> gives the panel third.</summary>
public readonly struct PopUp<T> where T : BaseUIForm
{
    public PopUp(GameObject root, T form, PopUpFrame frame) { Root = root; Form = form; Frame = frame; }

    public GameObject Root { get; }
    public T Form { get; }
    public PopUpFrame Frame { get; }
    public GameObject Panel => Frame.GameObject;

    public void Deconstruct(out GameObject root, out T form, out GameObject panel)
    {
        root = Root;
        form = Form;
        panel = Panel;
    }
}

public static partial class UiKit
{
    public const float TitleSize = 72;

    /// <summary>
    /// A pop-up form with its frame: a panel of the given size (centred, or at <paramref name="at"/>), the
    /// title on its role's ribbon, the close badge at the top right and, when asked, the "?" button at the top
    /// left. Back, Escape and a tap on the mask do what the close badge does unless the form says it may not
    /// be left (<see cref="PopUpFrame.Stay"/>).
    /// </summary>
    public static PopUp<T> PopUp<T>(GameHost host, Vector2 size, string title, TitleRole role = TitleRole.Form, bool close = true, bool help = false,
        Vector2? at = null, UIFormLucencyType mask = UIFormLucencyType.Translucence, string? sprite = null, FrameNames? names = null)
        where T : BaseUIForm, new()
    {
        var (go, form) = Form<T>(host, popUp: true, mask);
        var frame = Frame(host, go, size, title, role, close, help, at, sprite, names);
        frame.Attach(form);
        return new PopUp<T>(go, form, frame);
    }

    /// <summary>A pop-up whose title is the sheet text of an id, rewritten on every language change.</summary>
    public static PopUp<T> PopUp<T>(GameHost host, Vector2 size, int titleId, TitleRole role = TitleRole.Form, bool close = true, bool help = false,
        Vector2? at = null, UIFormLucencyType mask = UIFormLucencyType.Translucence, string? sprite = null, FrameNames? names = null)
        where T : BaseUIForm, new()
    {
        var page = PopUp<T>(host, size, "", role, close, help, at, mask, sprite, names);
        Localized(page.Frame.Title, titleId);
        return page;
    }

    /// <summary>A frame whose title is the sheet text of an id, rewritten on every language change.</summary>
    public static PopUpFrame Frame(GameHost host, GameObject parent, Vector2 size, int titleId, TitleRole role = TitleRole.Form, bool close = false,
        bool help = false, Vector2? at = null, string? sprite = null, FrameNames? names = null)
    {
        var frame = Frame(host, parent, size, "", role, close, help, at, sprite, names);
        Localized(frame.Title, titleId);
        return frame;
    }

    /// <summary>
    /// The frame alone, on any parent: a page's panel with its title (a page has no close badge), or a pop-up's
    /// before <see cref="PopUpFrame.Attach"/> gives it its form.
    /// </summary>
    public static PopUpFrame Frame(GameHost host, GameObject parent, Vector2 size, string title, TitleRole role = TitleRole.Form, bool close = false,
        bool help = false, Vector2? at = null, string? sprite = null, FrameNames? names = null)
    {
        var n = names ?? FrameNames.Default;
        bool reward = role == TitleRole.Reward;
        var panel = Panel(host, parent, n.Panel, at ?? Vector2.Zero, size, sprite ?? (reward ? DarkPanelSprite : PanelSprite));
        panel.RaycastTarget = !reward;
        var frame = panel.GameObject.AddComponent<PopUpFrame>();
        frame.Role = role;
        frame.Size = size;
        float top = size.Y / 2 - 60;
        frame.Ribbon = Panel(host, panel.GameObject, n.Ribbon, new Vector2(0, top), new Vector2(720, 150), RibbonSprite(role));
        frame.Ribbon.RaycastTarget = false;
        // The title keeps clear of the corner buttons on both sides, so it stays centred on the ribbon.
        float corner = size.X / 2 - CornerSize - 10;
        // and short of the ribbon's rounded ends, which run up to the close badge
        var box = new Vector2(MathF.Min(620, 2 * corner), 110);
        frame.Title = Title(host, panel.GameObject, title, new Vector2(0, top + 6), TitleSize, box, n.Title);
        frame.Title.OutlineColor = TitleOutlineOf(role);
        frame.Title.GameObject.AddComponent<TitleFit>().Fit();
        if (close) frame.Close = CloseBadge(host, panel.GameObject, size, n.Close);
        if (help) frame.Help = Button(host, panel.GameObject, n.Help, "?", new Vector2(-size.X / 2 + CornerSize / 2, size.Y / 2 - CornerSize / 2),
            new Vector2(CornerSize, CornerSize), ButtonStyle.Secondary);
        return frame;
    }

    /// <summary>
    /// A reward pop-up: it dims the screen itself with the image it returns (at <paramref name="dim"/>, which the
    /// form may fade) over an invisible mask whose taps go on, and shows what was won on the reward frame, built
    /// on the dimming image or, with <paramref name="frameOnDim"/> off, on the root.
    /// </summary>
    public static (GameObject root, T form, Image dim, PopUpFrame frame) RewardPopUp<T>(GameHost host, string dimName, float dim, Vector2 size, int title,
        Vector2 at, bool frameOnDim = true, FrameNames? names = null) where T : BaseUIForm, new()
    {
        var (go, f) = Form<T>(host, popUp: true, UIFormLucencyType.Lucency);
        var shade = Image(host, go, dimName, "White", Vector2.Zero, Vector2.One, sliced: true);
        shade.RectTransform.Stretch();
        shade.Color = UiPalette.Outline.WithAlpha(dim);
        var frame = Frame(host, frameOnDim ? shade.GameObject : go, size, title, TitleRole.Reward, at: at, names: names);
        frame.Attach(f);
        return (go, f, shade, frame);
    }

    /// <summary>The side of the close badge and of the "?" button in a frame's top corners.</summary>
    public const float CornerSize = 100;

    /// <summary>The ribbon art of a title role.</summary>
    public static string RibbonSprite(TitleRole role) => role switch
    {
        TitleRole.Warning => UiPalette.SpriteOf(ButtonStyle.Danger),
        TitleRole.Help => UiPalette.SpriteOf(ButtonStyle.Secondary),
        _ => UiPalette.SpriteOf(ButtonStyle.Accent),
    };

    static Color4 TitleOutlineOf(TitleRole role) => role switch
    {
        TitleRole.Warning => UiPalette.OutlineOf(ButtonStyle.Danger),
        TitleRole.Help => UiPalette.OutlineOf(ButtonStyle.Secondary),
        _ => UiPalette.TitleOutline,
    };

    // ---- title fit ----------------------------------------------------------------------------------

    /// <summary>
    /// The size and wrapping at which a title fits its box: on one line as large as it fits down to
    /// <paramref name="minLine"/>, else on lines broken between words (never inside one) down to
    /// <paramref name="min"/>; a word wider than the box even then is the only text that breaks.
    /// </summary>
    public static (float size, bool wrap) FitTitle(string text, Vector2 box, float max = TitleSize, float minLine = TitleSize * 0.6f, float min = TitleSize * 0.38f)
    {
        var plain = Engine.RichText.Strip(text ?? "");
        if (plain.Length == 0) return (max, false);
        for (float s = max; s >= minLine; s -= 2)
        {
            var m = TextLayout.Measure(plain, s, float.PositiveInfinity);
            if (m.X <= box.X && m.Y <= box.Y) return (s, false);
        }
        for (float s = MathF.Min(max, minLine); s >= min; s -= 2)
            if (BreaksBetweenWords(plain, s, box.X) && TextLayout.Measure(plain, s, box.X).Y <= box.Y) return (s, true);
        return (min, true);
    }

    /// <summary>Whether the text, laid out at a size and width, breaks only at spaces or beside wide (CJK) characters.</summary>
    public static bool BreaksBetweenWords(string text, float size, float width)
    {
        var lines = TextLayout.Lines(text, size, width);
        int p = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (TextLayout.Width(line, size) > width) return false;
            while (p < text.Length && (text[p] == ' ' || text[p] == '\n' || text[p] == '\r') && !line.StartsWith(text[p])) p++;
            if (string.CompareOrdinal(text, p, line, 0, line.Length) != 0) return false;
            p += line.Length;
            if (i == lines.Count - 1 || line.Length == 0) continue;
            bool atSpace = p < text.Length && (text[p] == ' ' || text[p] == '\n' || text[p] == '\r');
            bool wide = TextLayout.IsWide(line[^1]) || (p < text.Length && TextLayout.IsWide(text[p]));
            if (!atSpace && !wide) return false;
        }
        return true;
    }
}

/// <summary>
/// Keeps a title inside its box whatever text it is given (a language change, a stage number): it
/// shrinks on one line first, then wraps between words. It looks again only when the text, the box or
/// the font's metrics changed.
/// </summary>
public sealed class TitleFit : Component
{
    public float MaxSize = UiKit.TitleSize;
    (string text, Vector2 box, int metrics, ITextMeasurer measurer)? _fitted;

    UiText? Text => GameObject.GetComponent<UiText>();

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the title now (also done before every frame is drawn).</summary>
    public void Fit()
    {
        var t = Text;
        if (t == null) return;
        var key = (t.Text, t.RectTransform.SizeDelta, TextLayout.MetricsVersion, TextLayout.Measurer);
        if (_fitted == key) return;
        _fitted = key;
        var (size, wrap) = UiKit.FitTitle(t.Text, key.SizeDelta, MaxSize, MaxSize * 0.6f, MaxSize * 0.38f);
        t.BestFit = false;
        t.FontSize = size;
        t.Wrap = wrap;
        float k = MathF.Max(2, MathF.Round(size / 12));
        t.OutlineWidth = k;
        t.ShadowOffset = new Vector2(0, -k);
    }
}

/// <summary>
/// A pop-up's frame: its panel, the title on the ribbon, the close badge and the "?" button. It answers
/// the form's close request (Back, Escape, the mask): as a tap on the close badge would, or, while the
/// form may not be left, with a note that says why.
/// </summary>
public sealed class PopUpFrame : Component
{
    public Vector2 Size { get; internal set; }
    public TitleRole Role { get; internal set; }
    public Image Panel => GameObject.GetComponent<Image>()!;
    public Image Ribbon { get; internal set; } = null!;
    public UiText Title { get; internal set; } = null!;
    public FormButton? Close { get; internal set; }
    public FormButton? Help { get; internal set; }
    public BaseUIForm? Form { get; private set; }
    /// <summary>Why the form may not be left now (in the current language); null while it may.</summary>
    public string? StayReason => _reasonId is int id ? UiKit.Tr(id) : _reason;
    string? _reason;
    int? _reasonId;
    /// <summary>The note that shows the reason when the player tries to leave anyway (built on first use).</summary>
    public UiText? Note { get; private set; }

    EventTriggerListener.VoidDelegate? _ownClose;
    bool _inBack, _stretched;

    /// <summary>The least room kept between a shrunk panel and the window's top and bottom edges, in pixels.</summary>
    public const float FitMargin = 6;

    /// <summary>
    /// A frame on a page is fitted too, above the page's bar of this height (canvas units); a frame on a page
    /// is otherwise the page's to place (it may be scrolled by a list).
    /// </summary>
    public void FitAboveBar(float bar) { _fits = true; _bar = bar; }

    bool _fits;
    float _bar;
    Vector2 _shift;

    // A landscape window is fewer canvas units tall than a pop-up made for portrait: a panel that does not
    // fit shrinks about its pivot until it and what hangs off its edges (the ribbon, a button at its foot) fit
    // the window's height, and stands in the middle of the room it has. A portrait window (the canvas's
    // whole reference height) has every panel as built.
    protected override void LateUpdate()
    {
        if (_stretched || Form == null && !_fits) return;
        var rt = Panel.RectTransform;
        var screen = ScreenInfo.Of(Host);
        float was = GameObject.LocalScale.Y;
        if (screen.Width <= screen.Height)
        {
            if (was != 1f) GameObject.LocalScale = Vector3.One;
            if (_shift != Vector2.Zero) { rt.AnchoredPosition -= _shift; _shift = Vector2.Zero; }
            return;
        }
        if (was <= 0 || rt.Size.Y <= 0) return;
        var r = rt.ScreenRect();
        float perUnit = r.Height / (rt.Size.Y * was);
        if (perUnit <= 0) return;
        // where the panel stands without the shift it was given
        float pivot = rt.ScreenPosition.Y + _shift.Y * perUnit;
        float top = r.YMin, bottom = r.YMax;
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<RectTransform>() is not { } c) continue;
            var cr = c.ScreenRect();
            top = MathF.Min(top, cr.YMin);
            bottom = MathF.Max(bottom, cr.YMax);
        }
        float now = rt.ScreenPosition.Y;
        // the extents at the panel's own scale of 1
        float up = (now - top) / was, down = (bottom - now) / was;
        float roomTop = FitMargin, roomBottom = screen.Height - FitMargin - _bar * perUnit;
        float fit = 1f, at = pivot;
        if (pivot - up < roomTop || pivot + down > roomBottom)
        {
            fit = Math.Clamp((roomBottom - roomTop) / MathF.Max(1f, up + down), 0.2f, 1f);
            at = Math.Clamp(pivot, roomTop + fit * up, MathF.Max(roomTop + fit * up, roomBottom - fit * down));
        }
        if (MathF.Abs(fit - was) > 0.002f) GameObject.LocalScale = new Vector3(fit, fit, 1);
        // screen y grows downward, the panel's position upward
        var shift = new Vector2(0, (pivot - at) / perUnit);
        if (MathF.Abs(shift.Y - _shift.Y) > 0.5f)
        {
            rt.AnchoredPosition += shift - _shift;
            _shift = shift;
        }
    }

    /// <summary>Makes this the frame of a form: the close badge asks the form to close, as Back does.</summary>
    public void Attach(BaseUIForm form)
    {
        Form = form;
        form.Frame = this;
        if (Close == null) return;
        _ownClose = _ => form.OnCloseRequest();
        form.SetClickHandler(Close.GameObject, _ownClose);
    }

    /// <summary>
    /// The form may not be left (a reward that must be claimed first): the close badge hides, and Back shows the
    /// reason, the sheet text of <paramref name="reasonId"/>.
    /// </summary>
    public void Stay(int reasonId)
    {
        (_reasonId, _reason) = (reasonId, null);
        Close?.GameObject.SetActive(false);
    }

    /// <summary><see cref="Stay(int)"/> with words already in the player's language.</summary>
    public void Stay(string reason)
    {
        (_reasonId, _reason) = (null, reason);
        Close?.GameObject.SetActive(false);
    }

    /// <summary>The form may be left again: the close badge is back.</summary>
    public void Leave()
    {
        (_reasonId, _reason) = (null, null);
        Close?.GameObject.SetActive(true);
        Note?.GameObject.SetActive(false);
    }

    /// <summary><see cref="Leave"/> when <paramref name="may"/>, else <see cref="Stay(int)"/> with the reason's sheet text.</summary>
    public void LeaveIf(bool may, int reasonId)
    {
        if (may) Leave();
        else Stay(reasonId);
    }

    /// <summary>
    /// The form's close request: what the close badge does (its own handler when the form gave it one, else
    /// the form closes); while the form must stay, the note with the reason instead.
    /// </summary>
    public void Back()
    {
        var form = Form;
        if (form == null) return;
        if (StayReason != null) { ShowReason(); return; }
        // A badge handler that asks for the close request again gets the plain close.
        if (_inBack) { form.CloseSelf(); return; }
        _inBack = true;
        try
        {
            if (Close != null && !Close.GameObject.ActiveSelf)
            {
                Log.Warn(form.FormName + " hides its close badge without saying why it may not be left");
                return;
            }
            if (Close == null || !PressClose(Close)) form.CloseSelf();
        }
        finally { _inBack = false; }
    }

    bool PressClose(FormButton close)
    {
        bool pressed = false;
        if (close.GameObject.GetComponent<EventTriggerListener>()?.onClick is { } h && h != _ownClose)
        {
            h(close.GameObject);
            pressed = true;
        }
        if (close.OnClick.Count > 0)
        {
            close.OnClick.Invoke();
            pressed = true;
        }
        return pressed;
    }

    /// <summary>Shows why the form may not be left, over the panel's foot, for a few seconds.</summary>
    public void ShowReason()
    {
        if (StayReason != null) Say(StayReason);
    }

    /// <summary>Shows the sheet text of an id in the note for a few seconds (why a tap does nothing now).</summary>
    public void Say(int textId) => Say(UiKit.Tr(textId));

    /// <summary>Shows a short note over the panel's foot for a few seconds (why a tap does nothing now).</summary>
    public void Say(string text)
    {
        Note ??= BuildNote();
        Note.Text = text;
        var pill = Note.GameObject.Parent!;
        pill.SetActive(true);
        Host.Tweens.Kill(pill);
        Host.Tweens.DelayedCall(NoteSeconds, () => { if (!pill.IsDestroyed) pill.SetActive(false); }, pill);
    }

    public const float NoteSeconds = 2.5f;

    UiText BuildNote()
    {
        var size = new Vector2(MathF.Max(300, Size.X - 120), 84);
        var pill = UiKit.Panel(Host, GameObject, "stayNote", new Vector2(0, -Size.Y / 2 + 10), size, UiKit.DarkPanelSprite);
        pill.RaycastTarget = false;
        return UiKit.TextOnDark(Host, pill.GameObject, "text", "", 38, new Vector2(0, 2), size - new Vector2(40, 12));
    }

    /// <summary>
    /// Lets the panel take the height its parent gives it (a page between the top of the screen and a bar): the
    /// ribbon, the title and the corner buttons keep their place at its top edge, whatever height it takes.
    /// </summary>
    public void StretchTall(float width, float bottom, float top)
    {
        _stretched = true;
        foreach (var part in new Component?[] { Ribbon, Title, Close, Help })
        {
            if (part?.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var at = rt.AnchoredPosition;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.AnchoredPosition = new Vector2(at.X, at.Y - Size.Y / 2);
        }
        var panel = Panel.RectTransform;
        panel.AnchorMin = new Vector2(0.5f, 0f);
        panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.SizeDelta = new Vector2(width, -(bottom + top));
        panel.AnchoredPosition = new Vector2(0, (bottom - top) / 2);
    }

    public const float EntranceSeconds = 0.35f;

    /// <summary>A reward's moment: the panel fades in while the ribbon and its title pop.</summary>
    public void PlayEntrance()
    {
        var t = Host.Tweens;
        var group = GameObject.GetOrAddComponent<CanvasGroup>();
        t.Kill(group);
        group.Alpha = 0;
        t.To(() => group.Alpha, v => group.Alpha = v, 1f, EntranceSeconds * 0.6f, group);
        foreach (var go in new[] { Ribbon.GameObject, Title.GameObject })
        {
            t.Kill(go);
            go.LocalScale = new Vector3(0.2f, 0.2f, 1);
            t.ScaleTo(go, 1f, EntranceSeconds).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// The panel fades out (the reward handed on), and with it the form's dimming image when there is one;
    /// <paramref name="then"/> runs once the dimming is gone (at once without one). The dimming's fade belongs to
    /// <paramref name="owner"/>, so the form's own tweens stop it.
    /// </summary>
    public void FadeOut(float seconds, Image? dim = null, Action? then = null, object? owner = null)
    {
        var group = GameObject.GetOrAddComponent<CanvasGroup>();
        Host.Tweens.Kill(group);
        Host.Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, seconds, group);
        if (dim == null) { then?.Invoke(); return; }
        var fade = Host.Tweens.FadeTo(dim, 0f, seconds).SetTarget(owner ?? this);
        if (then != null) fade.OnComplete(then);
    }
}

/// <summary>
/// A page that tells how a feature works: the help role's frame without a close badge, and one button at its
/// foot; the button, Back and the mask close it and then go back where the page was opened from.
/// </summary>
public abstract class HelpForm : BaseUIForm
{
    internal FormButton? _Btn;
    Action? _back;

    /// <summary>The page's frame and its button (named <paramref name="buttonName"/>), which closes it.</summary>
    protected static PopUp<T> BuildHelp<T>(GameHost host, Vector2 size, int title, int button, string buttonName = "_Btn") where T : HelpForm, new()
    {
        var page = UiKit.PopUp<T>(host, size, title, TitleRole.Help, close: false);
        var f = page.Form;
        f._Btn = UiKit.LocalizedButton(host, page.Panel, buttonName, button, new Vector2(0, -size.Y / 2 + 130), new Vector2(340, 120));
        f.SetClickHandler(f._Btn.GameObject, _ => f.Close());
        return page;
    }

    /// <summary>What runs once the page has closed (the form it was opened from, again).</summary>
    protected void ThenBack(Action? back) => _back = back;

    public void Close()
    {
        CloseSelf();
        var back = _back;
        _back = null;
        back?.Invoke();
    }

    public override void OnCloseRequest() => Close();
}
