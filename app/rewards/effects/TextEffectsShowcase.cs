using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// One page of the text effects, for looking at them in the window: plain, outlined, the rich outline
/// with its shadow and gradient, the two-colour gradient, emoji tags, inline pictures and a link.
/// </summary>
public static class TextEffectsShowcase
{
    public static GameObject Build(GameHost host)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.Backdrop;
        var root = UiRoot.Create(host);
        var page = UiKit.Panel(host, root.FindRequired("Normal"), new Vector2(980, 1760)).GameObject;
        float y = 760;
        UiText Row(string name, string text, float size, Color4 color)
        {
            var t = UiKit.Text(host, page, name, text, size, new Vector2(0, y), new Vector2(900, size * 1.6f), color);
            y -= size * 1.6f + 40;
            return t;
        }

        Row("plain", "Plain text, <color=#E0402A>colour tags</color>, no effect", 48, UiPalette.TextOnLight);

        var outlined = Row("outlineEx", "Outlined title", 72, UiPalette.Title);
        var ox = outlined.GameObject.AddComponent<OutlineEx>();
        ox.OutlineColor = UiPalette.TitleOutline;
        ox.OutlineWidth = 6;

        var rich = Row("text2DOutline", "Level 12 cleared", 76, Color4.White);
        var fx = rich.GameObject.AddComponent<Text2DOutline>();
        fx.outlineWidth = 4; fx.outlineColor = UiPalette.EffectOutline;
        fx.bUseShadow = true; fx.shadowOutlineWidth = 4; fx.shadowOutlineColor = UiPalette.EffectShadow;
        fx.shadowOutlineOffset = new Vector2(0, -7);
        fx.shadowGradient = new ColorGradient(UiPalette.EffectShadow, UiPalette.EffectShadow);
        fx.bUseTextGradient = true; fx.textGradient = new ColorGradient(UiPalette.EffectGradientTop, UiPalette.EffectGradientBottom);

        var number = Row("textGradient", "x 12 500", 96, UiPalette.EffectNumber);
        number.GameObject.AddComponent<TextGradient>();
        var nOutline = number.GameObject.AddComponent<OutlineEx>();
        nOutline.OutlineColor = UiPalette.Outline; nOutline.OutlineWidth = 3;

        // pictures are placed from the layout of the text as it grows: these read from the left
        var emoji = Row("fanEmoji", "", 52, UiPalette.TextOnLight);
        emoji.Alignment = TextAnchor.MiddleLeft;
        var fan = emoji.GameObject.AddComponent<FanEmojiText>();
        fan._emojiCfg = new FanEmojiCfg();
        fan._emojiCfg.FillFromMap(new Dictionary<string, string?> { ["star"] = "Star", ["coin"] = "Coin", ["heart"] = "Life" });
        // laid out once the window's fonts are in, so the pictures are placed with the real glyph widths
        fan.StartRoutine(AfterFonts(() => fan.SetText("Thanks [heart] have [coin] and [star]!")));

        var inline = Row("inlineSprite", "", 50, UiPalette.TextOnLight);
        inline.Alignment = TextAnchor.MiddleLeft;
        var sprite = inline.GameObject.AddComponent<TextInlineSprite>();
        sprite.imageSprite = "Coin"; sprite.imageWidth = 56; sprite.imageHeight = 56;
        sprite.StartRoutine(AfterFonts(() => sprite.ShowText("Get" + PictureText.SpriteMarker + "now for 100" + PictureText.SpriteMarker)));

        var link = Row("link", "Terms of Service", 44, UiPalette.Link);
        link.BestFit = false;
        link.GameObject.AddComponent<MultipleLinkButton>().clickAction = () => Log.Info("link tapped");
        return page;
    }

    static IEnumerator<object?> AfterFonts(Action then)
    {
        yield return new WaitFrames(3);
        then();
    }
}
