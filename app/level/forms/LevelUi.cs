/*
 * Builds the shared parts of the level forms in code and opens those forms by name. LevelUi holds
 * the basic pieces, which LevelDress joins into a panel head and LevelGoalsAndBoosters into the
 * goal and booster area. LevelForms ties each form name to a template path and its Build method,
 * and its Open registers them when they are missing before asking UIManager for the form. The
 * pieces are placed from the centre of their parent, so offsets are worked out from half the
 * panel's size.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The code-built look of the level forms: a warm panel with a ribbon title, round goal slots, big
/// green buttons and booster tiles, in the colours of the loading form and the test form.
/// </summary>
internal static class LevelUi
{
    public static readonly Color4 Brown = DemoUi.Hex("#5A3A22");
    public static readonly Color4 LightBrown = DemoUi.Hex("#8A623F");
    public static readonly Color4 Cream = DemoUi.Hex("#FFF4DC");
    public static readonly Color4 TitleOutline = DemoUi.Hex("#B0552A");

    /// <summary>Where each form's template lives: the path the form table gives it.</summary>
    public static string PathOf(string form) => "Prefabs/UI/" + form;

    /// <summary>
    /// The object is named after the form's type, the same name LevelForms uses for paths and
    /// opening. A pop-up gets a translucent backdrop type and no opening animation; other forms
    /// take the default UIType.
    /// </summary>
    public static (GameObject go, T form) Root<T>(GameHost host, bool popUp) where T : BaseUIForm, new()
    {
        var go = DemoUi.Root(host, typeof(T).Name);
        var form = go.AddComponent<T>();
        form.SetCurrentUIType(popUp
            ? new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.Translucence, UIForm_NormalAnimation = UIFormNormalAnimation.None }
            : new UIType());
        return (go, form);
    }

    public static Image Panel(GameHost host, GameObject parent, string name, Vector2 pos, Vector2 size, string sprite = "Panel")
    {
        var img = DemoUi.Img(host, parent, name, sprite);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, size);
        return img;
    }

    /// <summary>
    /// The font is taken from the language manager at build time, so the label starts with the font
    /// of the language in use then.
    /// </summary>
    public static UiText Text(GameHost host, GameObject parent, string name, float size, Color4 color, Vector2 pos, Vector2 box, string text = "")
    {
        var t = DemoUi.Label(host, parent, name, size, color, pos, box);
        t.Text = text;
        t.Font = LanguageMgr.Instance.GetFont();
        return t;
    }

    public static UiText Title(GameHost host, GameObject parent, Vector2 pos)
    {
        var t = Text(host, parent, "_Title", 72, Color4.White, pos, new Vector2(760, 110));
        t.OutlineColor = TitleOutline;
        t.OutlineWidth = 6;
        t.ShadowColor = DemoUi.Hex("#1A2240").WithAlpha(0.45f);
        t.ShadowOffset = new Vector2(0, -6);
        return t;
    }

    /// <summary>
    /// Keeps the sprite's proportions inside the given box, unlike Panel, which does not ask for
    /// that. Use it for pictures that must not be stretched.
    /// </summary>
    public static Image Icon(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, Vector2 size)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), pos, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A button of the given sprite with its label; returns the button's object and its label.</summary>
    public static (GameObject go, UiText label) Button(GameHost host, GameObject parent, string name, string sprite, string text,
        Vector2 pos, Vector2 size, string outline = "#1E7A2A")
    {
        var img = DemoUi.Img(host, parent, name, sprite);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, size);
        // The label is 30 narrower and 10 lower than the button and shrinks to fit through
        // BestFit, so longer translations stay inside the sprite.
        var label = Text(host, img.GameObject, "label", 52, Color4.White, new Vector2(0, 4), new Vector2(size.X - 30, size.Y - 10), text);
        label.OutlineColor = DemoUi.Hex(outline);
        label.OutlineWidth = 4;
        label.BestFit = true;
        return (img.GameObject, label);
    }

    public static GameObject CloseButton(GameHost host, GameObject panel, Vector2 panelSize)
    {
        // The centre lies 56 in from the top right corner. On a 940 by 1120 panel that is (414,
        // 504), which leaves 8 between the 96 wide icon and the edges.
        var img = Icon(host, panel, "_Close", "Close", new Vector2(panelSize.X / 2 - 56, panelSize.Y / 2 - 56), new Vector2(96, 96));
        // Icon does not set this itself, and the button needs it to receive presses.
        img.RaycastTarget = true;
        return img.GameObject;
    }

    /// <summary>
    /// Changes the width and keeps the height. An object without a RectTransform is left as it is.
    /// </summary>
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

    public static void Sound(string name) => SoundManager.Instance.PlaySound(name, 0f, 1, 0.1f);

    /// <summary>The text of an id, with the English words when the sheets lack it.</summary>
    public static string T(int id, string fallback) => LevelTexts.Or(id, fallback);

    /// <summary>
    /// The inner call has two arguments, so it binds to the overload above and not to this one
    /// again. The text found is then filled in with the arguments.
    /// </summary>
    public static string T(int id, string fallback, params object?[] args) => Fmt.Safe(T(id, fallback), args);
}

/// <summary>The dressed head of a level form: panel, ribbon with the title, and the difficulty subtitle.</summary>
internal sealed class LevelDress
{
    public Image Panel = null!, Ribbon = null!;
    public UiText Title = null!;
    /// <summary>
    /// This and the two subtitle fields below stay null when Build is called without a subtitle, so
    /// users must check them.
    /// </summary>
    public GameObject? Subtitle;
    public Image? SubtitleImage;
    public UiText? SubtitleText;

    public static LevelDress Build(GameHost host, GameObject form, Vector2 size, float panelY, bool subtitle, string ribbon = "ButtonYellow")
    {
        var d = new LevelDress { Panel = LevelUi.Panel(host, form, "_Panel", new Vector2(0, panelY), size) };
        var p = d.Panel.GameObject;
        // The ribbon's centre is 60 below the panel's top edge and the ribbon is 150 high, so it
        // stands 15 above the edge. For a height of 1120 the ribbon is at 500, the title at 506
        // and the subtitle at 390.
        float top = size.Y / 2 - 60;
        d.Ribbon = LevelUi.Panel(host, p, "TileImage", new Vector2(0, top), new Vector2(720, 150), ribbon);
        d.Title = LevelUi.Title(host, p, new Vector2(0, top + 6));
        if (!subtitle) return d;
        d.Subtitle = LevelUi.Panel(host, p, "subtitle", new Vector2(0, top - 110), new Vector2(380, 70), "PanelDark").GameObject;
        d.SubtitleImage = LevelUi.Icon(host, d.Subtitle, "subtitleImage", "Star", new Vector2(-150, 0), new Vector2(56, 56));
        d.SubtitleText = LevelUi.Text(host, d.Subtitle, "subtitleText", 42, Color4.White, new Vector2(20, 0), new Vector2(300, 64));
        d.SubtitleText.OutlineWidth = 4;
        return d;
    }

    /// <summary>The kind's dress, the title "text number" and the kind's subtitle; returns the restore action.</summary>
    public Action Apply(LevelKind kind, Image? content, int number, int titleId)
    {
        // The skin goes on before the texts are written, so the title and subtitle set below are
        // the ones that remain. Null subtitle parts are passed through when the head has none.
        var restore = LevelDifficultySkin.ApplyToForm(Title, Panel, content, kind, Subtitle, SubtitleText, SubtitleImage, Ribbon);
        // Other kinds keep the title as it stands after the skin, without a level number, but the
        // caller still gets the restore action.
        if (kind is not (LevelKind.Normal or LevelKind.Hard or LevelKind.SuperHard or LevelKind.GoldLevels)) return restore;
        Title.Text = TitleText(titleId) + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The English fallback has words for SuperHard and Hard; Normal and GoldLevels share
        // "Normal".
        if (SubtitleText != null) SubtitleText.Text = LevelUi.T(LevelDifficultySkin.SubtitleId(kind), kind == LevelKind.SuperHard ? "Super Hard" : kind == LevelKind.Hard ? "Hard" : "Normal");
        return restore;
    }

    /// <summary>
    /// The fallback word depends on the id: 2811 gives "Competition Level" and other ids give
    /// "Level". With number 12 the title then reads "Level 12".
    /// </summary>
    static string TitleText(int id) => LevelUi.T(id, id == 2811 ? "Competition Level" : "Level");
}

/// <summary>The goals panel with its three slots and the booster row under it, shared by the pre-level and restart forms.</summary>
internal static class LevelGoalsAndBoosters
{
    public static (Image common, List<CollectionTarget> slots, List<LevelFrontProp> props) Build(GameHost host, GameObject panel, BaseUIForm form)
    {
        var common = LevelUi.Panel(host, panel, "_Common", new Vector2(0, 170), new Vector2(800, 300), "PanelDark");
        var slots = new List<CollectionTarget>();
        // The three slots stand at x -230, 0 and 230 around the middle of the goals panel.
        for (int i = 0; i < 3; i++) slots.Add(CollectionTarget.Build(host, common.GameObject, "element" + i, new Vector2((i - 1) * 230, 0)));
        LevelUi.Text(host, panel, "_SelectBoosters", 40, LevelUi.LightBrown, new Vector2(0, -60), new Vector2(800, 60), "Select boosters");
        return (common, slots, LevelFrontProp.BuildRow(host, panel, -200, form));
    }
}

/// <summary>Opens the level forms by name; their templates are registered once with the form manager.</summary>
public static class LevelForms
{
    /// <summary>
    /// Must list the same forms as RegisterTemplates: this list supplies the paths and that method
    /// the Build functions. A form missing from one of them lacks half of what Open checks for.
    /// </summary>
    public static readonly string[] Names =
    {
        nameof(LevelFrontUIForm), nameof(LevelLoagingUIForm), nameof(LevelWinUIForm), nameof(LevelCoinWinUIForm),
        nameof(LevelResurreclUIForm), nameof(LevelRestartUIForm), nameof(LevelQuitUIForm), nameof(LevelArrowUIForm),
    };

    public static void RegisterTemplates()
    {
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelFrontUIForm)), LevelFrontUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelLoagingUIForm)), LevelLoagingUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelWinUIForm)), LevelWinUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelCoinWinUIForm)), LevelCoinWinUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelResurreclUIForm)), LevelResurreclUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelRestartUIForm)), LevelRestartUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelQuitUIForm)), LevelQuitUIForm.Build);
        FormTemplates.Register(LevelUi.PathOf(nameof(LevelArrowUIForm)), LevelArrowUIForm.Build);
        var ui = UIManager.Instance;
        // A path the manager already holds is kept; the default is filled in where there is none.
        foreach (var n in Names)
            if (!ui.HasFormPath(n)) ui.SetFormPath(n, LevelUi.PathOf(n));
    }

    /// <summary>
    /// Returns null, with an error logged, when the manager cannot open the form, so callers must
    /// check the result.
    /// </summary>
    public static T? Open<T>() where T : BaseUIForm
    {
        var name = typeof(T).Name;
        var ui = UIManager.Instance;
        // Both halves are needed, a path in the manager and a template under that path. If either
        // is missing, the whole set is registered, so no separate start-up call is required before
        // the first Open.
        if (!ui.HasFormPath(name) || !FormTemplates.Has(LevelUi.PathOf(name))) RegisterTemplates();
        var form = ui.OpenUIFormByName<T>(name);
        if (form == null) Log.Error("level form " + name + " could not be opened");
        return form;
    }
}
