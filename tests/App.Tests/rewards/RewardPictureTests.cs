/*
 * Checks reward pictures by their pixels as well as by their names, since two different keys can
 * still resolve to the same drawing. The first two tests go from an item or key through the art
 * catalogue, and the last builds a win-streak box in a running host and steps it through its
 * skins.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Each kind of reward is drawn with a picture of its own, never with the board's crate.</summary>
public class RewardPictureTests
{
    static byte[] Pixels(string key) => ArtCatalogue.Shared.Resolve(key).Pixels;

    [Fact]
    public void Every_wallet_item_has_a_drawn_picture_and_none_is_the_boards_crate()
    {
        foreach (var kind in Enum.GetValues<WalletItemType>())
        {
            var sprite = UiKit.ItemSprite(kind);
            Assert.NotEqual("Box", sprite);
            Assert.True(ArtCatalogue.Shared.Has(sprite), kind + " has no drawing: " + sprite);
        }
    }

    [Fact]
    public void Packs_chests_boxes_and_timed_rewards_each_look_different()
    {
        var keys = new List<string> { "BeginnerPack", "RevivePack", "DoubleTime", "Moves", "GiftBox" };
        keys.AddRange(Enum.GetValues<RacingChestKind>().Select(RacingBox.ChestSprite));
        keys.AddRange(Enumerable.Range(0, WinStreakGiftBox.Skins).Select(WinStreakGiftBox.SpriteOf));
        // Two keys for one drawing must not both stay in the list, or the pairwise pixel check
        // below would fail.
        keys.Remove("GiftBox_1");   // "GiftBox" is the family's first
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var k in keys)
        {
            var art = ArtCatalogue.Shared.Resolve(k);
            Assert.False(art.IsPlaceholder, k);
            Assert.False(Pixels(k).SequenceEqual(Pixels("Box")), k + " is drawn as the crate");
        }
        // Compares each pair once, with j starting after i, so no picture is compared with itself.
        for (int i = 0; i < keys.Count; i++)
            for (int j = i + 1; j < keys.Count; j++)
                Assert.False(Pixels(keys[i]).SequenceEqual(Pixels(keys[j])), keys[i] + " looks like " + keys[j]);
    }

    [Fact]
    public void A_win_streak_box_shows_its_skins_own_gift_box_and_dims_once_received()
    {
        using var run = new AppRun();
        var parent = run.Host.CreateObject("p");
        var box = WinStreakGiftBox.Build(run.Host, parent, System.Numerics.Vector2.Zero);
        // A set drops repeats, so its size reaches Skins only if every skin gave a different
        // sprite.
        var seen = new HashSet<string?>();
        for (int skin = 0; skin < WinStreakGiftBox.Skins; skin++)
        {
            box.SetSkin(skin, false);
            seen.Add(box.box!.Sprite);
            Assert.Equal(1f, box.box.Color.A);
        }
        Assert.Equal(WinStreakGiftBox.Skins, seen.Count);
        // The second argument marks the box as received: the picture turns partly transparent and
        // the check mark appears.
        box.SetSkin(2, true);
        Assert.True(box.box!.Color.A < 1f);
        Assert.True(box.checkGo!.ActiveSelf);
    }
}
