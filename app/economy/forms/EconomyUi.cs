/*
 * Builds the economy forms' elements in code: panels, titles, texts, icons and buttons, each made
 * through DemoUi, placed and styled, then handed back for the form to keep. It also holds the
 * lookups those forms share, from item type to sprite name and from number to price text. Nothing
 * is remembered between calls, so the builders can run in whatever order a form needs, as long as
 * the parent exists first.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>Code-built look shared by the economy forms (the style of the demo and loading forms).</summary>
internal static class EconomyUi
{
    public static readonly Color4 Brown = DemoUi.Hex("#5A3A22");
    public static readonly Color4 Soft = DemoUi.Hex("#7A5A42");
    public static readonly Color4 TitleOutline = DemoUi.Hex("#B0552A");
    public static readonly Color4 GreenOutline = DemoUi.Hex("#1E7A2A");

    public static GameObject Root(GameHost host, string name) => DemoUi.Root(host, name);

    public static Image Panel(GameHost host, GameObject parent, Vector2 size, Vector2? pos = null, string sprite = "Panel")
    {
        var p = DemoUi.Img(host, parent, "panel", sprite);
        p.RectTransform.Place(new Vector2(0.5f, 0.5f), pos ?? Vector2.Zero, size);
        return p;
    }

    public static UiText Title(GameHost host, GameObject parent, string text, float y)
    {
        var t = DemoUi.Label(host, parent, "title", 64, Color4.White, new Vector2(0, y), new Vector2(820, 100));
        t.OutlineColor = TitleOutline; t.OutlineWidth = 5;
        t.Text = text;
        return t;
    }

    public static UiText Text(GameHost host, GameObject parent, string name, string text, float size, Vector2 pos, Vector2 box, Color4? color = null)
    {
        var t = DemoUi.Label(host, parent, name, size, color ?? Brown, pos, box);
        t.Text = text;
        return t;
    }

    public static Image Icon(GameHost host, GameObject parent, string name, string sprite, Vector2 pos, float size)
    {
        var img = DemoUi.Img(host, parent, name, sprite);
        img.Type = ImageType.Simple;
        // Taps pass through the picture, so an icon laid over a button doesn't swallow its clicks.
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        return img;
    }

    /// <summary>A button with a plain text label; returns the button object and its label.</summary>
    public static (GameObject go, UiText label) Button(GameHost host, GameObject parent, string name, string text, Vector2 pos,
        Vector2? size = null, string sprite = "Button")
    {
        var img = DemoUi.Img(host, parent, name, sprite);
        var s = size ?? new Vector2(560, 116);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, s);
        // The font takes 40% of the button's height but at most 46: the default height of 116
        // gives 46.4, so 46, while a height of 80 gives 32.
        var label = DemoUi.Label(host, img.GameObject, "label", Math.Min(46, s.Y * 0.4f), Color4.White, new Vector2(0, 4), s - new Vector2(24, 8));
        // The outline is chosen by sprite name; a sprite other than the red and blue ones gets
        // green.
        label.OutlineColor = sprite == "ButtonRed" ? DemoUi.Hex("#8A2A1E") : sprite == "ButtonBlue" ? DemoUi.Hex("#1E4A8A") : GreenOutline;
        label.OutlineWidth = 4;
        label.BestFit = true;
        label.Text = text;
        return (img.GameObject, label);
    }

    /// <summary>
    /// Counted and unlimited boosters share one picture, but unlimited life has its own. A type
    /// without an entry falls back to "Box" instead of throwing.
    /// </summary>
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
        WalletItemType.REMOVEADS => "Lock",
        WalletItemType.STAR => "Star",
        _ => "Box",
    };

    /// <summary>
    /// The invariant culture keeps the point on devices that write decimals with a comma: 4.99
    /// gives "$4.99". Decimals aren't padded, so 5 gives "$5".
    /// </summary>
    public static string Price(float price) => "$" + price.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets the alpha outright on inactive children too, so parts shown later match. Ungreying
    /// gives full opacity, not the alpha a graphic had before.
    /// </summary>
    public static void Grey(GameObject go, bool grey)
    {
        foreach (var g in go.GetComponentsInChildren<Graphic>(true))
            g.Color = grey ? g.Color.WithAlpha(0.5f) : g.Color.WithAlpha(1f);
    }

    public static void PlayButton() => SoundManager.Instance.PlaySound("UI_Btn");
}
