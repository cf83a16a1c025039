/*
 * Checks how sprite markers in a text become gaps with pictures over them. ShowText rewrites the
 * text, putting a room character where each marker stood, and creates one image per marker; the
 * tests lay out the resulting text themselves and compare the positions with those of the images.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Sprite markers in a localised text: each a room of the picture's width, the picture standing in it.</summary>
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
        // The values differ on purpose so that a mix-up shows: 30 wide gives the room its width,
        // 24 is the height, and the offset's y of 2 moves the picture.
        inline.imageSprite = "Coin"; inline.imageWidth = 30; inline.imageHeight = 24; inline.deviation = new Vector2(9, 2);
        return (host, t, inline);
    }

    [Fact]
    public void Each_marker_becomes_a_room_as_wide_as_its_picture_with_the_picture_centred_on_it()
    {
        var (host, t, inline) = Inline();
        inline.ShowText("Get<sprite=0>now<sprite=0>");
        // 30 wide at font size 20: a room of 1.5 em between two spaces
        var room = TextLayout.Room(1.5f);
        Assert.Equal("Get " + room + " now " + room + " ", t.Text);
        Assert.Equal(2, inline.inlineImages.Count);
        var layout = TextLayoutExtensions.Place(t.Text, 20, new Vector2(600, 60), TextAnchor.MiddleLeft, true);
        // Index 4 follows the four characters of "Get ", and index 10 follows that room and the
        // five characters of " now ".
        foreach (var (img, at) in inline.inlineImages.Zip(new[] { 4, 10 }))
        {
            var rt = img.GetComponent<RectTransform>()!;
            Assert.True(TextLayout.IsRoom(layout[at].Codepoint));
            // the picture covers its room exactly, on the line's middle (plus the offset's y)
            Assert.Equal(-300 + layout[at].Position.X, rt.AnchoredPosition.X - 15, 3);
            // The text is 600 wide and centred, so its left edge is at -300, and 15 is half the
            // picture's width. The trailing space at index 11 gives the last room a following
            // character to measure to. The offset's x of 9 does not shift the picture.
            Assert.Equal(-300 + layout[at + 1].Position.X, rt.AnchoredPosition.X + 15, 3);
            Assert.Equal(2, rt.AnchoredPosition.Y, 3);
            Assert.Equal(new Vector2(30, 24), rt.Size);
            Assert.Equal("Coin", img.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void Showing_again_replaces_the_pictures_and_a_text_without_markers_has_none()
    {
        var (host, t, inline) = Inline();
        inline.ShowText("a<sprite=0>b<sprite=0>c<sprite=0>");
        // Copied because the component's own list is emptied by the next ShowText, and the old
        // images must still be reachable to see that they were destroyed.
        var old = inline.inlineImages.ToList();
        inline.ShowText("plain");
        Assert.Equal("plain", t.Text);
        Assert.Empty(inline.inlineImages);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
    }
}
