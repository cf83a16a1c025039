using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Sprite markers in a localised text: five spaces each, with the picture after the text before it.</summary>
public class TextInlineSpriteTests
{
    static (GameHost host, UiText text, TextInlineSprite inline) Inline()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var t = UiRoot.CreateElement(host, "t", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60))
            .GameObject.AddComponent<UiText>();
        t.FontSize = 20; t.Alignment = TextAnchor.MiddleLeft;
        var inline = t.GameObject.AddComponent<TextInlineSprite>();
        inline.imageSprite = "Coin"; inline.imageWidth = 30; inline.imageHeight = 24; inline.deviation = new Vector2(9, 2);
        return (host, t, inline);
    }

    [Fact]
    public void Each_marker_becomes_five_spaces_with_its_picture_right_after_the_text_before_it()
    {
        var (host, t, inline) = Inline();
        inline.ShowText("Get<sprite=0>now<sprite=0>");
        Assert.Equal("Get     now     ", t.Text);
        Assert.Equal(2, inline.inlineImages.Count);
        var layout = TextLayoutExtensions.Place(t.Text, 20, new Vector2(600, 60), TextAnchor.MiddleLeft, true);
        // the picture stands at the cursor of the third space after each piece, its top on the line's top (plus the offset's y)
        float lineTop = 30 - layout[0].Position.Y;
        foreach (var (img, at) in inline.inlineImages.Zip(new[] { 5, 13 }))
        {
            var rt = img.GetComponent<RectTransform>()!;
            Assert.Equal(-300 + layout[at].Position.X, rt.AnchoredPosition.X, 3);
            Assert.Equal(lineTop - 12 + 2, rt.AnchoredPosition.Y, 3);
            Assert.Equal(new Vector2(30, 24), rt.Size);
            Assert.Equal("Coin", img.GetComponent<Image>()!.Sprite);
        }
        Assert.True(inline.inlineImages[0].GetComponent<RectTransform>()!.AnchoredPosition.X < -300 + layout[8].Position.X, "the first picture stands before 'now'");
    }

    [Fact]
    public void Showing_again_replaces_the_pictures_and_a_text_without_markers_has_none()
    {
        var (host, t, inline) = Inline();
        inline.ShowText("a<sprite=0>b<sprite=0>c<sprite=0>");
        var old = inline.inlineImages.ToList();
        inline.ShowText("plain");
        Assert.Equal("plain", t.Text);
        Assert.Empty(inline.inlineImages);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
    }
}
