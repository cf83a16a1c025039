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
        var label = Text(host, img.GameObject, "label", 52, Color4.White, new Vector2(0, 4), new Vector2(size.X - 30, size.Y - 10), text);
        label.OutlineColor = DemoUi.Hex(outline);
        label.OutlineWidth = 4;
        label.BestFit = true;
        return (img.GameObject, label);
    }

    public static GameObject CloseButton(GameHost host, GameObject panel, Vector2 panelSize)
    {
        var img = Icon(host, panel, "_Close", "Close", new Vector2(panelSize.X / 2 - 56, panelSize.Y / 2 - 56), new Vector2(96, 96));
        img.RaycastTarget = true;
        return img.GameObject;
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

    public static void Sound(string name) => SoundManager.Instance.PlaySound(name, 0f, 1, 0.1f);

    /// <summary>The text of an id, with the English words when the sheets lack it.</summary>
    public static string T(int id, string fallback) => LevelTexts.Or(id, fallback);

    public static string T(int id, string fallback, params object?[] args) => Fmt.Safe(T(id, fallback), args);
}

/// <summary>Opens the level forms by name; their templates are registered once with the form manager.</summary>
public static class LevelForms
{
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
        foreach (var n in Names)
            if (!ui.HasFormPath(n)) ui.SetFormPath(n, LevelUi.PathOf(n));
    }

    public static T? Open<T>() where T : BaseUIForm
    {
        var name = typeof(T).Name;
        var ui = UIManager.Instance;
        if (!ui.HasFormPath(name) || !FormTemplates.Has(LevelUi.PathOf(name))) RegisterTemplates();
        var form = ui.OpenUIFormByName<T>(name);
        if (form == null) Log.Error("level form " + name + " could not be opened");
        return form;
    }
}
