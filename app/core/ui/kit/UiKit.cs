using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The builders every form is made with: a form file says what stands where and what it does, the kit
/// says how it looks. Positions and sizes are canvas units about the parent's centre (y up).
/// </summary>
public static partial class UiKit
{
    public const string PanelSprite = "Panel";
    public const string DarkPanelSprite = "PanelDark";
    public const string ClickSound = "UI_Btn";

    // ---- roots ---------------------------------------------------------------------------------

    /// <summary>An interface object that fills the canvas: the root of a form or a screen.</summary>
    public static GameObject Root(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// A form's root with its form component. A pop-up stands over the dimming mask, which takes the
    /// taps outside the form (a tap on it is the form's close request); a page fills the screen.
    /// </summary>
    public static (GameObject go, T form) Form<T>(GameHost host, bool popUp, UIFormLucencyType mask = UIFormLucencyType.Translucence) where T : BaseUIForm, new()
    {
        var go = Root(host, typeof(T).Name);
        var form = go.AddComponent<T>();
        form.SetCurrentUIType(popUp ? PopUpType(mask) : new UIType());
        return (go, form);
    }

    /// <summary>The form type of a pop-up over the mask (translucent unless asked), shown without an opening animation.</summary>
    public static UIType PopUpType(UIFormLucencyType mask = UIFormLucencyType.Translucence) => new()
    {
        UIForms_Type = UIFormsType.PopUp,
        UIForm_LucencyType = mask,
        UIForm_NormalAnimation = UIFormNormalAnimation.None,
    };

    // ---- placement -------------------------------------------------------------------------------

    /// <summary>An empty element centred at a point of its parent.</summary>
    public static RectTransform Element(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size) =>
        UiRoot.CreateElement(host, name, parent).Place(new Vector2(0.5f, 0.5f), pos, size);

    /// <summary>A full-width band along the top or bottom edge of its parent.</summary>
    public static RectTransform EdgeBand(GameHost host, GameObject parent, string name, bool top, float height)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        float y = top ? 1 : 0;
        rt.AnchorMin = new Vector2(0, y); rt.AnchorMax = new Vector2(1, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static void SetWidth(GameObject go, float width)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
    }

    public static void SetX(GameObject go, float x)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    // ---- pictures --------------------------------------------------------------------------------

    /// <summary>A picture: nine-sliced art stretches to the size, other art keeps its shape inside it.</summary>
    public static Image Image(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, bool sliced = false)
    {
        var img = Element(host, parent, name, pos, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (sliced) img.Type = ImageType.Sliced;
        else img.PreserveAspect = true;
        return img;
    }

    /// <summary>An icon: art kept in shape, which lets taps through to what stands under it.</summary>
    public static Image Icon(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, Vector2 size)
    {
        var img = Image(host, parent, name, sprite, pos, size);
        img.RaycastTarget = false;
        return img;
    }

    public static Image Icon(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, float size) =>
        Icon(host, parent, name, sprite, pos, new Vector2(size, size));

    /// <summary>A cream panel (or another nine-sliced ground, such as <see cref="DarkPanelSprite"/>).</summary>
    public static Image Panel(GameHost host, GameObject parent, Vector2 size, Vector2? pos = null, string sprite = PanelSprite, string name = "panel") =>
        Image(host, parent, name, sprite, pos ?? Vector2.Zero, size, sliced: true);

    public static Image Panel(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, string sprite = PanelSprite) =>
        Image(host, parent, name, sprite, pos, size, sliced: true);

    // ---- texts -----------------------------------------------------------------------------------

    /// <summary>Body text, brown on the cream panels unless a colour is given; it shrinks to fit its box.</summary>
    public static UiText Text(GameHost host, GameObject parent, string name, string text, float size, Vector2 pos, Vector2 box, Color4? color = null)
    {
        var t = Element(host, parent, name, pos, box).GameObject.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color ?? UiPalette.TextOnLight;
        t.BestFit = true;
        t.Text = text;
        return t;
    }

    /// <summary>White text on dark ground, with a navy outline so it reads over anything.</summary>
    public static UiText TextOnDark(GameHost host, GameObject parent, string name, string text, float size, Vector2 pos, Vector2 box, Color4? outline = null)
    {
        var t = Text(host, parent, name, text, size, pos, box, UiPalette.TextOnDark);
        t.OutlineColor = outline ?? UiPalette.Outline;
        t.OutlineWidth = MathF.Max(3, MathF.Round(size / 14));
        return t;
    }

    /// <summary>A form title: white, the warm outline and a soft shadow, all in proportion to its size.</summary>
    public static UiText Title(GameHost host, GameObject parent, string text, Vector2 pos, float size = 64, Vector2? box = null, string name = "title")
    {
        var t = Text(host, parent, name, text, size, pos, box ?? new Vector2(860, size * 1.55f), UiPalette.Title);
        float k = MathF.Round(size / 12);
        t.OutlineColor = UiPalette.TitleOutline;
        t.OutlineWidth = k;
        t.ShadowColor = UiPalette.Outline.WithAlpha(0.42f);
        t.ShadowOffset = new Vector2(0, -k);
        return t;
    }

    /// <summary>Writes a sheet text into an element now and again on every language change.</summary>
    public static Lauguage Localized(UiText text, int id)
    {
        var l = text.GameObject.GetOrAddComponent<Lauguage>();
        l.unableSetHeight = true;
        l.Target ??= new UiTextTarget(text);
        l.SetLauguageID(id);
        return l;
    }

    /// <summary>
    /// Writes a text made from sheet texts now and again on every language change: a format with its
    /// values (<c>() => UiKit.Tr(id, n)</c>) or several texts side by side.
    /// </summary>
    public static Lauguage Localized(UiText text, Func<string> compose)
    {
        var l = text.GameObject.GetOrAddComponent<Lauguage>();
        l.unableSetHeight = true;
        l.Target ??= new UiTextTarget(text);
        l.SetCompose(compose);
        return l;
    }

    /// <summary>Says the whole text comes from data (a name, another player's words), not from the game's words.</summary>
    public static UiText FromData(UiText text)
    {
        text.GameObject.GetOrAddComponent<TextFromData>().Parts = null;
        return text;
    }

    /// <summary>Says which parts of a text come from data (the names in "Level 22, Bees"); the rest is the game's.</summary>
    public static UiText FromData(UiText text, params string[] parts)
    {
        text.GameObject.GetOrAddComponent<TextFromData>().Parts = parts;
        return text;
    }

    /// <summary>A sheet text of the current language.</summary>
    public static string Tr(int id) => LanguageMgr.Instance.GetText(id);

    /// <summary>A sheet text of the current language with its "{0}", "{1}"… filled.</summary>
    public static string Tr(int id, params object?[] args) => LanguageMgr.Instance.Format(id, args);

    /// <summary>A one-line text entry on the white input ground, with a faded placeholder.</summary>
    public static InputField Input(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, string placeholder, float fontSize = 44)
    {
        var back = Image(host, parent, name, "InputBack", pos, size, sliced: true);
        var field = back.GameObject.AddComponent<InputField>();
        var box = size - new Vector2(40, 10);
        // what the player types is his, in whatever language
        field.TextComponent = FromData(Text(host, back.GameObject, "text", "", fontSize, Vector2.Zero, box));
        field.TextComponent.BestFit = false;
        var ph = Text(host, back.GameObject, "placeholder", placeholder, fontSize, Vector2.Zero, box, UiPalette.TextSoft.WithAlpha(0.6f));
        ph.BestFit = false;
        field.Placeholder = ph;
        return field;
    }

    // ---- buttons ---------------------------------------------------------------------------------

    /// <summary>
    /// A glossy button with its label ("label"): it shrinks while pressed and clicks when tapped.
    /// Wire it with the form's click handler or <see cref="FormButton.OnClick"/>.
    /// </summary>
    public static FormButton Button(GameHost host, GameObject parent, string name, string text, Vector2 pos, Vector2 size, ButtonStyle style = ButtonStyle.Primary)
    {
        var img = Image(host, parent, name, UiPalette.SpriteOf(style), pos, size, sliced: true);
        var label = Text(host, img.GameObject, "label", text, MathF.Min(52, size.Y * 0.42f), new Vector2(0, 4), size - new Vector2(30, 12), UiPalette.TextOnDark);
        // the label keeps to its button when a form makes the button narrower (beside a second button)
        label.RectTransform.Stretch(15, 10, 15, 2);
        label.OutlineColor = UiPalette.OutlineOf(style);
        label.OutlineWidth = 4;
        // a label keeps to one line and shrinks in a longer language, rather than breaking in two
        label.Wrap = false;
        return Pressable(img.GameObject, label, style);
    }

    /// <summary>A button whose label is the sheet text of an id, rewritten on every language change (0: set later).</summary>
    public static FormButton LocalizedButton(GameHost host, GameObject parent, string name, int textId, Vector2 pos, Vector2 size, ButtonStyle style = ButtonStyle.Primary)
    {
        var b = Button(host, parent, name, "", pos, size, style);
        Localized(b.Label!, textId);
        return b;
    }

    public static FormButton PrimaryButton(GameHost host, GameObject parent, string name, string text, Vector2 pos, Vector2 size) =>
        Button(host, parent, name, text, pos, size, ButtonStyle.Primary);

    public static FormButton SecondaryButton(GameHost host, GameObject parent, string name, string text, Vector2 pos, Vector2 size) =>
        Button(host, parent, name, text, pos, size, ButtonStyle.Secondary);

    /// <summary>The style whose art is the given sprite name (the green one for any other name).</summary>
    public static ButtonStyle StyleOf(string sprite) => sprite switch
    {
        "ButtonBlue" => ButtonStyle.Secondary,
        "ButtonRed" => ButtonStyle.Danger,
        "ButtonYellow" => ButtonStyle.Accent,
        _ => ButtonStyle.Primary,
    };

    /// <summary>Gives any element the button behaviour: press scaling and the click sound.</summary>
    public static FormButton Pressable(GameObject go, UiText? label = null, ButtonStyle style = ButtonStyle.Primary)
    {
        go.GetOrAddComponent<Button>();
        go.GetOrAddComponent<ButtonSound>();
        var b = go.GetOrAddComponent<FormButton>();
        b.Label ??= label;
        b.Style = style;
        return b;
    }

    /// <summary>The round red close badge at a panel's top right corner.</summary>
    public static FormButton CloseBadge(GameHost host, GameObject panel, Vector2 panelSize, string name = "close")
    {
        var img = Image(host, panel, name, "Close", new Vector2(panelSize.X / 2 - 50, panelSize.Y / 2 - 50), new Vector2(100, 100));
        return Pressable(img.GameObject, null, ButtonStyle.Danger);
    }

    /// <summary>The label of a kit button, or of any element with a "label" child.</summary>
    public static UiText? LabelOf(Component c) =>
        c.GameObject.GetComponent<FormButton>()?.Label ?? c.GameObject.Find("label")?.GetComponent<UiText>();

    public static UiText? LabelOf(GameObject go) =>
        go.GetComponent<FormButton>()?.Label ?? go.Find("label")?.GetComponent<UiText>();

    /// <summary>Greys an element and what it holds (the disabled look), or brings its colours back.</summary>
    public static void SetGreyed(GameObject go, bool grey)
    {
        foreach (var g in go.GetComponentsInChildren<Graphic>(true))
            g.Color = g.Color.WithAlpha(grey ? UiPalette.DisabledAlpha : 1f);
    }

    public static void Sound(string name) => SoundManager.Instance.PlaySound(name, 0f, 1, 0.1f);

    // ---- widgets ---------------------------------------------------------------------------------

    /// <summary>A dark pill with an icon at its left and a number: coins, lives, stars.</summary>
    public static Counter Counter(GameHost host, GameObject parent, string name, string icon, Vector2 pos, Vector2? size = null, bool plus = false)
    {
        var s = size ?? new Vector2(320, 96);
        var pill = Image(host, parent, name, DarkPanelSprite, pos, s, sliced: true);
        var c = pill.GameObject.AddComponent<Counter>();
        c.Icon = Image(host, pill.GameObject, "icon", icon, new Vector2(-s.X / 2 + 20, 0), new Vector2(s.Y + 14, s.Y + 14));
        c.Value = TextOnDark(host, pill.GameObject, "text", "", s.Y * 0.52f, new Vector2(plus ? 10 : 30, 2), new Vector2(s.X - (plus ? 140 : 120), s.Y - 16));
        if (plus) c.Plus = Icon(host, pill.GameObject, "plus", "Add", new Vector2(s.X / 2 - 25, 0), new Vector2(64, 64));
        return c;
    }

    /// <summary>A bar that fills from the left; the fill is gold unless tinted.</summary>
    public static ProgressBar ProgressBar(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, bool withLabel = false)
    {
        var back = Image(host, parent, name, "BarBack", pos, size, sliced: true);
        var bar = back.GameObject.AddComponent<ProgressBar>();
        var fill = Image(host, back.GameObject, "fill", "BarFillLong", Vector2.Zero, size - new Vector2(12, 12));
        fill.PreserveAspect = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        bar.Fill = fill;
        if (withLabel) bar.Label = TextOnDark(host, back.GameObject, "label", "", size.Y * 0.6f, new Vector2(0, 2), size - new Vector2(24, 4));
        bar.Value = 0;
        return bar;
    }

    /// <summary>A label that counts down to a moment ("05:42", "1h 2m", "2d 3h").</summary>
    public static CountdownLabel Countdown(GameHost host, GameObject parent, string name, float size, Vector2 pos, Vector2 box, bool onDark = true)
    {
        var t = onDark ? TextOnDark(host, parent, name, "", size, pos, box) : Text(host, parent, name, "", size, pos, box);
        return t.GameObject.AddComponent<CountdownLabel>();
    }

    /// <summary>The small red dot that says something waits behind a button; with a count it shows the number.</summary>
    public static RedDot RedDot(GameHost host, GameObject parent, Vector2 pos, float size = 40)
    {
        var img = Image(host, parent, "redDot", "Circle", pos, new Vector2(size, size));
        img.Color = UiPalette.Alert;
        img.RaycastTarget = false;
        var dot = img.GameObject.AddComponent<RedDot>();
        dot.Number = TextOnDark(host, img.GameObject, "count", "", size * 0.7f, new Vector2(0, 1), new Vector2(size, size) * 0.9f, UiPalette.DangerOutline);
        dot.Count = 0;
        return dot;
    }

    /// <summary>The least size of a count or a badge's word (canvas units): 12 px at a phone's window.</summary>
    public const float LeastCountSize = 24;

    /// <summary>The size of a short count (an amount under a reward): 11 px even in a landscape window.</summary>
    public const float CountSize = 30;

    /// <summary>A reward: its icon on a dark tile, the amount under it; a tap asks for the item's preview.</summary>
    public static RewardCell RewardCell(GameHost host, GameObject parent, string name, Vector2 pos, float size = 150)
    {
        var tile = Image(host, parent, name, DarkPanelSprite, pos, new Vector2(size, size), sliced: true);
        var cell = tile.GameObject.AddComponent<RewardCell>();
        cell.Icon = Icon(host, tile.GameObject, "icon", "GiftBox", new Vector2(0, size * 0.08f), size * 0.66f);
        // a small cell's amount stays readable: it never goes under the kit's least size for a count
        // (11 px in a landscape window); a long amount (a duration) may shrink to the least size
        float amount = MathF.Max(CountSize, size * 0.26f);
        cell.Amount = TextOnDark(host, tile.GameObject, "count", "", amount, new Vector2(0, -size * 0.33f), new Vector2(size - 10, MathF.Max(size * 0.3f, amount * 1.15f)));
        cell.Amount.MinFontSize = LeastCountSize;
        EventTriggerListener.Get(tile.GameObject).onClick = _ => cell.Tapped();
        return cell;
    }

    /// <summary>
    /// A row of a scroll list: a dark ground of the row's size, placed under the rows before it in the
    /// list's content (anchored to the content's top), with a title and a second line.
    /// </summary>
    public static ListRow ListRow(GameHost host, GameObject content, string name, int index, Vector2 size, float gap = 16, string sprite = DarkPanelSprite)
    {
        var rt = UiRoot.CreateElement(host, name, content);
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0, -index * (size.Y + gap)), size, new Vector2(0.5f, 1f));
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = sprite;
        back.Type = ImageType.Sliced;
        var row = rt.GameObject.AddComponent<ListRow>();
        row.Background = back;
        row.Index = index;
        float left = -size.X / 2;
        row.Title = TextOnDark(host, rt.GameObject, "title", "", MathF.Min(44, size.Y * 0.3f), new Vector2(left + size.Y + size.X * 0.25f, size.Y * 0.16f), new Vector2(size.X * 0.5f, size.Y * 0.4f));
        row.Title.Alignment = TextAnchor.MiddleLeft;
        row.Detail = Text(host, rt.GameObject, "detail", "", MathF.Min(34, size.Y * 0.24f), new Vector2(left + size.Y + size.X * 0.25f, -size.Y * 0.2f), new Vector2(size.X * 0.5f, size.Y * 0.32f), UiPalette.Accent);
        row.Detail.Alignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>
    /// A ranking row of the given size: its ground (named as given), the medal and the rank at its left, the
    /// picture's place, the name, the score with its icon (none without one) and the prize's place at its right.
    /// </summary>
    public static RankRow RankRow(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, string? scoreIcon = "Star")
    {
        var ground = Image(host, parent, name, DarkPanelSprite, pos, size, sliced: true);
        var row = ground.GameObject.AddComponent<RankRow>();
        row.Ground = ground;
        float left = -size.X / 2, right = size.X / 2, h = size.Y;
        row.Medal = Icon(host, ground.GameObject, "_RankImg", "Circle", new Vector2(left + 60, 0), h * 0.7f);
        row.RankText = TextOnDark(host, ground.GameObject, "_RankTxt", "", MathF.Min(40, h * 0.34f), new Vector2(left + 60, 2), new Vector2(100, h * 0.58f));
        row.Picture = Element(host, ground.GameObject, "picture", new Vector2(left + 160, 0), new Vector2(h * 0.8f, h * 0.8f));
        row.NameText = TextOnDark(host, ground.GameObject, "_Name", "", MathF.Min(38, h * 0.32f), new Vector2(left + 390, 0), new Vector2(size.X - 550, h * 0.58f));
        row.NameText.Alignment = TextAnchor.MiddleLeft;
        if (scoreIcon != null) row.ScoreIcon = Icon(host, ground.GameObject, "countIcon", scoreIcon, new Vector2(right - 280, 0), h * 0.5f);
        row.ScoreText = TextOnDark(host, ground.GameObject, "_Score", "", MathF.Min(38, h * 0.32f), new Vector2(right - 190, 0), new Vector2(130, h * 0.58f));
        row.Prize = Element(host, ground.GameObject, "prize", new Vector2(right - 60, 0), new Vector2(h * 0.83f, h * 0.83f));
        return row;
    }

    /// <summary>Tabs side by side, the chosen one in gold; the strip says when the choice changes.</summary>
    public static TabStrip Tabs(GameHost host, GameObject parent, string name, IReadOnlyList<string> labels, Vector2 pos, Vector2 tabSize, float gap = 12)
    {
        int n = Math.Max(1, labels.Count);
        var rt = Element(host, parent, name, pos, new Vector2(n * tabSize.X + (n - 1) * gap, tabSize.Y));
        var strip = rt.GameObject.AddComponent<TabStrip>();
        for (int i = 0; i < labels.Count; i++)
        {
            float x = (i - (n - 1) / 2f) * (tabSize.X + gap);
            var tab = Button(host, rt.GameObject, "tab" + i, labels[i], new Vector2(x, 0), tabSize, ButtonStyle.Secondary);
            int at = i;
            tab.OnClick.AddListener(() => strip.Select(at));
            strip.Add(tab);
        }
        strip.Select(0, notify: false);
        return strip;
    }

    /// <summary>Tabs labelled with sheet texts, rewritten on every language change.</summary>
    public static TabStrip Tabs(GameHost host, GameObject parent, string name, IReadOnlyList<int> labels, Vector2 pos, Vector2 tabSize, float gap = 12)
    {
        var strip = Tabs(host, parent, name, labels.Select(_ => "").ToList(), pos, tabSize, gap);
        for (int i = 0; i < labels.Count; i++)
            if (strip.GameObject.Find("tab" + i) is { } tab && LabelOf(tab) is { } label) Localized(label, labels[i]);
        return strip;
    }

    /// <summary>A store price as the test store shows it: "$4.99".</summary>
    public static string PriceText(float price) => "$" + price.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The icon of a wallet item.</summary>
    public static string ItemSprite(WalletItemType t) => t switch
    {
        WalletItemType.CION => "Coin",
        WalletItemType.LIFE => "Life",
        WalletItemType.UNLIMITEDLIFE => "Heart",
        WalletItemType.BOMB or WalletItemType.UNLIMITEDBOMB => "Bomb",
        WalletItemType.CUBE or WalletItemType.UNLIMITEDCUBE => "Exchange",
        WalletItemType.PLANES or WalletItemType.UNLIMITEDPLANES => "Missle",
        WalletItemType.HAMMER => "Hammer",
        WalletItemType.HORIZ => "Horizon",
        WalletItemType.VERT => "Vertical",
        WalletItemType.DICE => "Shuffle",
        WalletItemType.REMOVEADS => "NoAds",
        WalletItemType.STAR => "Star",
        WalletItemType.AddSteps => "Moves",
        WalletItemType.LINE => "Horizon",
        WalletItemType.COLLECT_DOUBLE => "DoubleTime",
        _ => "GiftBox",
    };
}
