/*
 * Guards the reuse of draw items between frames. One test uses reflection to change all the
 * instance fields of an item and checks that Reset brings each back to a new item's value. The
 * others collect the interface of a small host twice and check that the same item object comes
 * back with nothing stale in it, and that a camera's queued picture does not change when the
 * screen's items are refilled.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>The screen's interface list refills each element's one item every frame instead of making new ones.</summary>
public class DrawItemReuseTests
{
    // a value unlike a new item's for every field type the item has; a new field of a new type fails here until added
    static object Other(Type t, object? fresh) => t switch
    {
        _ when t == typeof(bool) => !(bool)fresh!,
        _ when t == typeof(int) => 7,
        _ when t == typeof(float) => 0.37f,
        _ when t == typeof(string) => "x",
        _ when t == typeof(Vector2) => new Vector2(3, 4),
        _ when t == typeof(Matrix3x2) => Matrix3x2.CreateTranslation(5, 6),
        _ when t == typeof(Color4) => new Color4(0.1f, 0.2f, 0.3f, 0.4f),
        _ when t == typeof(Rect) || t == typeof(Rect?) => new Rect(1, 2, 3, 4),
        _ when t.IsEnum => Enum.GetValues(t).Cast<object>().First(v => !v.Equals(fresh)),
        _ when t.IsArray => Array.CreateInstance(t.GetElementType()!, 2),
        _ when t.IsClass => RuntimeHelpers.GetUninitializedObject(t),
        _ => throw new InvalidOperationException($"no test value for a {t} field"),
    };

    [Fact]
    public void A_reset_item_equals_a_new_one_in_every_field()
    {
        // Non-public fields are included, which also brings in the backing fields of
        // auto-properties, so a newly added member is checked without touching this test.
        var fields = typeof(DrawItem).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var fresh = new DrawItem();
        var used = new DrawItem();
        foreach (var f in fields)
        {
            // A nullable field is given a value of its underlying type, so that an optional enum,
            // say, reaches the enum case in Other.
            var t = Nullable.GetUnderlyingType(f.FieldType) is { } u && u != typeof(Rect) ? u : f.FieldType;
            f.SetValue(used, Other(t, f.GetValue(fresh)));
            // If the value set were equal to the new item's, the check after Reset would pass
            // without proving anything.
            Assert.False(Equals(f.GetValue(fresh), f.GetValue(used)), $"{f.Name} was not changed");
        }
        used.Reset();
        foreach (var f in fields) Assert.True(Equals(f.GetValue(fresh), f.GetValue(used)), $"{f.Name} is not reset");
    }

    [Fact]
    public void An_elements_item_is_refilled_frame_after_frame()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var img = UiRoot.CreateElement(host, "img", root.FindRequired("PopUp")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200))
            .GameObject.AddComponent<Image>();
        img.Sprite = "Panel";
        img.Type = ImageType.Filled; img.FillAmount = 0.5f;
        // This is the live item and not a snapshot: after the next Collect it holds the second
        // frame's values, so the old fill can't be read from it any more.
        var first = UiDrawList.Collect(host).Single(i => i.Source == img.GameObject);
        // Only the type changes here; FillAmount stays 0.5 on the image, so a fill of 1 below must
        // come from the item being reset and refilled for a simple image.
        img.Type = ImageType.Simple; img.Color = Color4.Black;
        var second = UiDrawList.Collect(host).Single(i => i.Source == img.GameObject);
        Assert.Same(first, second);
        // nothing of the last frame's fill stays behind
        Assert.Equal(1f, second.Fill);
        Assert.Equal(Color4.Black, second.Color);
    }

    [Fact]
    public void A_camera_render_keeps_the_interface_as_it_was_when_asked()
    {
        var host = new GameHost(new SeededRandom(1));
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var img = UiRoot.CreateElement(host, "img", root.FindRequired("PopUp")).Stretch().GameObject.AddComponent<Image>();
        img.Sprite = "Panel";
        img.Color = Color4.White;
        var cam = host.CreateObject("cam").AddComponent<WorldCamera>();
        cam.TargetTexture = RenderTargets.GetTemporary(host, "shot");
        cam.IncludeInterface = true;
        cam.Render();
        // the request is drawn after the screen's own list of the frame is collected
        img.Color = Color4.Black;
        UiDrawList.Collect(host);
        // By now the element's own item has been refilled with black, so white here means the
        // request keeps values of its own from the time of Render.
        var queued = Assert.Single(RenderRequests.Of(host).Pending[0].Items, i => i.Source == img.GameObject);
        Assert.Equal(Color4.White, queued.Color);
    }
}
