using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// Code-built look shared by the home screens and the small dialogs: cream panels with a brown rim,
/// round glossy buttons, white titles with a warm outline, dark brown body text.
/// </summary>
public static class HomeUi
{
    public static readonly Color4 Brown = Colors.Hex("#5A3A22");
    public static readonly Color4 TitleOutline = Colors.Hex("#B0552A");
    public static readonly Color4 Navy = Colors.Hex("#1A2240");

    public static GameObject FormRoot(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static Image Image(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, bool sliced = false)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), pos, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (sliced) img.Type = ImageType.Sliced;
        else img.PreserveAspect = true;
        return img;
    }

    public static Image Panel(GameHost host, GameObject parent, Vector2 size, Vector2? pos = null) =>
        Image(host, parent, "panel", "Panel", pos ?? Vector2.Zero, size, sliced: true);

    public static UiText Label(GameHost host, GameObject parent, string name, float size, Color4 color, Vector2 pos, Vector2 box)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), pos, box);
        var t = rt.GameObject.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color;
        t.BestFit = true;
        return t;
    }

    /// <summary>A white title with the warm outline and a soft shadow.</summary>
    public static UiText Title(GameHost host, GameObject parent, string name, float size, Vector2 pos, Vector2 box)
    {
        var t = Label(host, parent, name, size, Color4.White, pos, box);
        t.OutlineColor = TitleOutline;
        t.OutlineWidth = 5;
        t.ShadowColor = Navy.WithAlpha(0.4f);
        t.ShadowOffset = new Vector2(0, -5);
        return t;
    }

    /// <summary>A glossy button with its label ("label"); sprite is "Button", "ButtonRed", "ButtonBlue" or "ButtonYellow".</summary>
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

    public static Button Button(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, Vector2 size, string text = "")
    {
        var img = Image(host, parent, name, sprite, pos, size, sliced: true);
        var b = img.GameObject.AddComponent<Button>();
        var label = Label(host, img.GameObject, "label", size.Y * 0.42f, Color4.White, new Vector2(0, 4), size - new Vector2(40, 16));
        label.OutlineColor = OutlineFor(sprite);
        label.OutlineWidth = 4;
        label.Text = text;
        return b;
    }

    static Color4 OutlineFor(string sprite) => sprite switch
    {
        "ButtonRed" => Colors.Hex("#8E2320"),
        "ButtonBlue" => Colors.Hex("#1F4E8E"),
        "ButtonYellow" => Colors.Hex("#A0661A"),
        _ => Colors.Hex("#1E7A2A"),
    };

    /// <summary>The round red close badge at a panel's top right corner.</summary>
    public static Button CloseBadge(GameHost host, GameObject panel, Vector2 panelSize)
    {
        var img = Image(host, panel, "close", "Close", new Vector2(panelSize.X / 2 - 40, panelSize.Y / 2 - 40), new Vector2(110, 110));
        return img.GameObject.AddComponent<Button>();
    }

    public static UiText? LabelOf(Component button) => button.GameObject.Find("label")?.GetComponent<UiText>();

    /// <summary>A localised text element: the text id is written now and again on every language change.</summary>
    public static Lauguage Localized(UiText text, int id)
    {
        var l = text.GameObject.GetOrAddComponent<Lauguage>();
        l.unableSetHeight = true;
        l.Target ??= new UiTextTarget(text);
        l.SetLauguageID(id);
        return l;
    }

    /// <summary>Puts one argument into a sheet text; a stray brace in the text stays as it is instead of failing.</summary>
    public static string FormatOne(string text, string? arg) => (text ?? "").Replace("{0}", arg ?? "", StringComparison.Ordinal);

    public static void ButtonSound() => SoundManager.Instance.PlaySound("UI_Btn", 0f, 1, 0.1f);
}
