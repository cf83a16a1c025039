/*
 * Checks that emoji tags become pictures standing in the rooms their text leaves for them, and
 * that link texts get underlines and react to taps. Text builds a host with one 300 by 60 text
 * element; Emoji adds the picture component with its table, and Link adds the link component and
 * steps a frame. Emoji tests then call SetText and compare the picture objects with the laid-out
 * glyphs. Link tests change the text or press the link, stepping a frame after each text change
 * before they look at the underlines.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>Emoji texts and link texts on a headless host (the estimating measurer: 0.55 em a letter, 0.3 a space, 1 a wide character).</summary>
public class TextPictureTests
{
    /// <summary>
    /// The element's pivot is its centre, so local x runs from -150 to 150 and y from -30 at the
    /// bottom to 30 at the top.
    /// </summary>
    static (GameHost host, UiText text) Text(float size = 20, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var t = UiRoot.CreateElement(host, "t", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60))
            .GameObject.AddComponent<UiText>();
        t.FontSize = size; t.Alignment = align; t.Color = new Color4(0.2f, 0.4f, 0.8f, 1);
        return (host, t);
    }

    /// <summary>
    /// The order of the table matters, because its first entry stands in for unknown names. The
    /// table has to be filled before SetText looks names up in it.
    /// </summary>
    static FanEmojiText Emoji(UiText t, params (string name, string? sprite)[] table)
    {
        var fan = t.GameObject.AddComponent<FanEmojiText>();
        fan._emojiCfg = new FanEmojiCfg();
        fan._emojiCfg.FillFromMap(table.Select(e => new KeyValuePair<string, string?>(e.name, e.sprite)));
        return fan;
    }

    static readonly string Room = TextLayout.Room(1f);

    /// <summary>The span of laid-out character k in the text's local units (x from the pivot).</summary>
    static (float left, float right) Span(UiText t, int k)
    {
        // The index counts laid-out characters, so line breaks have no number of their own.
        var g = TextGlyphs.Layout(t)[k];
        float x = TextGlyphs.ToLocal(t, g.Position).X;
        return (x, x + g.Advance);
    }

    [Fact]
    public void A_tag_leaves_an_invisible_room_with_a_font_sized_picture_centred_on_it()
    {
        var (host, t) = Text();
        var fan = Emoji(t, ("smile", "Star"));
        fan.SetText("Hi [smile]!");
        Assert.Equal("Hi " + Room + "!", t.Text);
        var img = Assert.Single(fan.emojiObjects);
        Assert.Equal("Star", img.GetComponent<Image>()!.Sprite);
        Assert.Equal(new Vector2(20, 20), img.GetComponent<RectTransform>()!.Size);
        // "Hi R!" is 0.55 + 0.55 + 0.3 + 1 + 0.55 em = 59 wide, centred in 300: the room spans -1.5 .. 18.5, on the middle line
        var p = img.GetComponent<RectTransform>()!.AnchoredPosition;
        // The middle of the room: (-1.5 + 18.5) / 2 = 8.5.
        Assert.Equal(8.5f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        // The picture is a child of the text's object, so its anchored position can be compared
        // with the text's local units.
        Assert.Same(t.GameObject, img.Parent);
    }

    [Fact]
    public void Every_picture_of_a_text_stands_in_its_own_room_clear_of_the_letters()
    {
        var (host, t) = Text(align: TextAnchor.MiddleLeft);
        var fan = Emoji(t, ("heart", "Life"), ("coin", "Coin"), ("star", "Star"));
        fan.SetText("Thanks [heart] have [coin] and [star]!");
        Assert.DoesNotContain('?', t.Text);
        Assert.Equal(new[] { "Life", "Coin", "Star" }, fan.emojiObjects.Select(o => o.GetComponent<Image>()!.Sprite));
        var rooms = PictureText.RoomIndices(t.Text);
        // Zip stops at the shorter list, so without this count a missing room would go unnoticed
        // in the loop.
        Assert.Equal(3, rooms.Count);
        foreach (var (img, k) in fan.emojiObjects.Zip(rooms))
        {
            var rt = img.GetComponent<RectTransform>()!;
            var (left, right) = Span(t, k);
            // Both edges are compared, so a picture that is centred but wider or narrower than its
            // room fails too.
            Assert.Equal(left, rt.AnchoredPosition.X - rt.Size.X / 2, 3);
            Assert.Equal(right, rt.AnchoredPosition.X + rt.Size.X / 2, 3);
        }
    }

    [Fact]
    public void An_unknown_tag_takes_the_tables_first_picture_and_is_logged_once()
    {
        var (host, t) = Text();
        var fan = Emoji(t, ("first", "Coin"), ("b", "Star"));
        // The capture has to be open before SetText, which is when the unknown name is met and
        // logged.
        using var log = Log.Capture();
        fan.SetText("[a][b]");
        // The table has no "a", so that tag shows Coin, the first entry; "b" is found and keeps
        // its own picture.
        Assert.Equal(new[] { "Coin", "Star" }, fan.emojiObjects.Select(o => o.GetComponent<Image>()!.Sprite));
        Assert.Single(log.Messages(), l => l.Contains("FanEmojiCfg中不存在名为 a 的图"));
    }

    [Theory]
    // a placeholder-like character already in the text is a letter: the picture keeps to its own room
    [InlineData("饭[b]", 1)]
    // a written "\n" breaks the line and is no character: the picture stands on the second line
    [InlineData("ab\\n[b]", 2)]
    public void Pictures_go_to_their_rooms_in_order(string s, int glyph)
    {
        var (host, t) = Text(align: TextAnchor.UpperLeft);
        var fan = Emoji(t, ("b", "Star"));
        fan.SetText(s);
        var shown = s.Replace("[b]", Room).Replace("\\n", "\n");
        Assert.Equal(shown, t.Text);
        // The expected place comes from laying out the shown text separately. In the second case a
        // and b are glyphs 0 and 1 and the break has none, so the room is glyph 2.
        var g = TextLayoutExtensions.Place(shown, 20, new Vector2(300, 60), TextAnchor.UpperLeft, true)[glyph];
        Assert.True(TextLayout.IsRoom(g.Codepoint));
        // Layout counts from the top left corner with y downward, the picture from the centre with
        // y upward; the 10 is half the font size. After the wide letter the room starts at 20, so
        // x is -150 + 20 + 10 = -120.
        var expected = new Vector2(-150 + g.Position.X + g.Advance / 2, 30 - g.Position.Y - 10);
        var img = Assert.Single(fan.emojiObjects);
        Assert.Equal(expected, img.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_new_text_replaces_the_earlier_pictures()
    {
        var (host, t) = Text();
        var fan = Emoji(t, ("b", "Star"));
        fan.SetText("[b][b]");
        // A copy, so that the earlier pictures can still be checked once the component holds the
        // new ones.
        var old = fan.emojiObjects.ToList();
        fan.SetText("x [b]");
        // The check waits a frame, so it also holds when objects are only removed at the end of
        // one.
        host.StepFrame();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Single(fan.emojiObjects);
        Assert.Single(t.GameObject.Children, c => !c.IsDestroyed);
    }

    /// <summary>
    /// The underlines are read only after a frame has run with both the text and the link component
    /// in place.
    /// </summary>
    static (GameHost host, UiText text, MultipleLinkButton link) Link(string s, float size = 36)
    {
        var (host, t) = Text(size);
        t.Text = s;
        var link = t.GameObject.AddComponent<MultipleLinkButton>();
        host.StepFrame();
        return (host, t, link);
    }

    [Fact]
    public void A_one_line_centred_link_gets_one_underline_a_tenth_of_its_size_thick_under_its_middle()
    {
        var (host, t, link) = Link("Terms");
        var u = Assert.Single(link.underlines);
        Assert.Equal("underline0", u.GameObject.Name);
        var rt = u.RectTransform;
        // The width is cut to a whole number, and so is a tenth of the size: 3.6 becomes 3.
        Assert.Equal(new Vector2((int)t.PreferredWidth, 3), rt.Size);
        Assert.Equal(new Vector2(0, -t.PreferredHeight / 2), rt.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);
        Assert.Equal(t.Color, u.Color);
    }

    [Fact]
    public void The_underlines_are_built_again_only_when_the_length_changes_and_other_children_stay()
    {
        var (host, t, link) = Link("Terms");
        var badge = host.CreateObject("badge", t.GameObject);
        var first = link.underlines[0];
        // "Rules" has five letters like "Terms", so the same underline object stays; "Privacy" has
        // seven and forces new ones.
        t.Text = "Rules";
        host.StepFrame();
        Assert.Same(first, link.underlines[0]);
        t.Text = "Privacy";
        host.StepFrame();
        Assert.NotSame(first, link.underlines[0]);
        Assert.True(first.GameObject.IsDestroyed);
        // A rebuild may remove only the link's own underlines, not whatever else hangs under the
        // text.
        Assert.False(badge.IsDestroyed);
    }

    [Fact]
    public void A_tap_runs_the_links_action_and_presses_dim_the_underlines_without_wearing_them_out()
    {
        var (host, t, link) = Link("Terms");
        int taps = 0;
        link.clickAction = () => taps++;
        // The test adds no Button itself: the text's object has one once the link component is
        // there, and its press reaches clickAction.
        t.GetComponent<Button>()!.Press();
        Assert.Equal(1, taps);
        var u = link.underlines[0];
        // Many rounds, because an alpha multiplied onto the current colour without a full return
        // would shrink with each press; here every press must give the same value.
        for (int i = 0; i < 20; i++)
        {
            link.Press();
            Assert.Equal(t.Color.A * MultipleLinkButton.PressedAlpha, u.Color.A, 5);
            link.Release();
        }
        Assert.Equal(t.Color, u.Color);
    }
}
