using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>
/// What is kept between frames (fitted pictures, element matrices) never shows a stale list: a scene collected,
/// changed and collected again lists exactly what the same scene built changed from the start lists.
/// </summary>
public class DrawListCacheTests
{
    const string Wide = "drawlist_test_wide", Tall = "drawlist_test_tall";

    static DrawListCacheTests()
    {
        ArtCatalogue.Shared.Register(Wide, new ArtRecipe(8, 4, new Vector2(2f, 1f), _ => { }));
        ArtCatalogue.Shared.Register(Tall, new ArtRecipe(4, 8, new Vector2(1f, 3f), _ => { }));
    }

    static (GameHost host, Dictionary<string, GameObject> named) Scene()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var named = new Dictionary<string, GameObject>();
        var panel = UiRoot.CreateElement(host, "panel", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        panel.GameObject.AddComponent<RectMask2D>();
        named["panel"] = panel.GameObject;
        Image Picture(string name, GameObject parent, Vector2 at, Vector2 size, string sprite)
        {
            var rt = UiRoot.CreateElement(host, name, parent).Place(new Vector2(0.5f, 0.5f), at, size);
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = sprite; img.PreserveAspect = true;
            named[name] = rt.GameObject;
            return img;
        }
        Picture("a", panel.GameObject, new Vector2(-100, 0), new Vector2(150, 150), Wide);
        Picture("b", panel.GameObject, new Vector2(100, 0), new Vector2(120, 200), Tall);
        var turned = Picture("c", panel.GameObject, new Vector2(0, 80), new Vector2(180, 90), Tall);
        turned.GameObject.LocalRotation = 30;
        var group = UiRoot.CreateElement(host, "group", root.FindRequired("PopUp")).Stretch();
        named["group"] = group.GameObject;
        Picture("d", group.GameObject, new Vector2(0, -300), new Vector2(300, 100), Wide);
        Picture("e", named["d"], Vector2.Zero, new Vector2(50, 50), Tall);
        var label = UiRoot.CreateElement(host, "label", group.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(300, 60));
        label.GameObject.AddComponent<UiText>().Text = "Level 12";
        named["label"] = label.GameObject;
        return (host, named);
    }

    static string[] Listed(GameHost host) => UiDrawList.Collect(host).Select(i =>
        $"{i.Source?.Name} {i.Kind} {i.Sprite} {i.Text} {i.Position} {i.Size} {i.Rotation} {i.Clip} {i.Color}").ToArray();

    public static TheoryData<string> Changes => new() { "move", "sprite", "window", "reorder", "hide", "turn", "resize", "scale parent" };

    static void Apply(string change, GameHost host, Dictionary<string, GameObject> named)
    {
        switch (change)
        {
            case "move": named["a"].GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(13, -7); break;
            case "sprite": named["a"].GetComponent<Image>()!.Sprite = Tall; break;
            case "window": ScreenInfo.Of(host).SetSize(1280, 720); break;
            case "reorder": named["b"].SetAsFirstSibling(); break;
            case "hide": named["d"].SetActive(false); break;
            case "turn": named["c"].LocalRotation = -75; named["b"].LocalRotation = 90; break;
            case "resize": named["b"].GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 60); break;
            case "scale parent": named["panel"].LocalScale = new Vector3(0.5f, 2f, 1f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_list_collected_after_a_change_matches_one_collected_fresh(string change)
    {
        var (warm, warmNamed) = Scene();
        Listed(warm);
        Listed(warm);
        Apply(change, warm, warmNamed);
        var kept = Listed(warm);

        var (fresh, freshNamed) = Scene();
        Apply(change, fresh, freshNamed);
        Assert.Equal(Listed(fresh), kept);

        // and the change did show: a test that compares two unchanged lists proves nothing
        var (before, _) = Scene();
        Assert.NotEqual(Listed(before), kept);
    }

    [Fact]
    public void A_picture_follows_its_art_drawn_anew_at_another_shape()
    {
        const string key = "drawlist_test_redrawn";
        ArtCatalogue.Shared.Register(key, new ArtRecipe(8, 4, new Vector2(2f, 1f), _ => { }));
        var (host, named) = Scene();
        named["a"].GetComponent<Image>()!.Sprite = key;
        var wide = UiDrawList.Collect(host).Single(i => i.Source == named["a"]).Size;
        ArtCatalogue.Shared.Register(key, new ArtRecipe(4, 8, new Vector2(1f, 2f), _ => { }));
        var tall = UiDrawList.Collect(host).Single(i => i.Source == named["a"]).Size;
        Assert.Equal(2f, wide.X / wide.Y, 3);
        Assert.Equal(0.5f, tall.X / tall.Y, 3);
    }
}
