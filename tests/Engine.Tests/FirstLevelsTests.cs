using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class FirstLevelsTests
{
    static ArtSprite Art(string key, int w, int h, bool placeholder = false, string? label = null) => new()
    {
        Key = key, Width = w, Height = h, IsPlaceholder = placeholder, Label = label,
        Pixels = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 37 % 251)).ToArray(),
    };

    // The levels handed to the upload are the ones the upload would make itself from the same picture;
    // a picture replaced since, a labelled placeholder (its label is drawn on the GL side) and a picture
    // that could not be had are left to the draw, which meets them as it always did.
    [Fact]
    public void Levels_are_handed_out_only_for_the_picture_they_were_built_from()
    {
        var art = new Dictionary<string, ArtSprite>
        {
            ["tile"] = Art("tile", 6, 5),
            ["button"] = Art("button", 16, 16),
            ["replaced"] = Art("replaced", 4, 4),
            ["labelled"] = Art("labelled", 8, 8, placeholder: true, label: "labelled"),
            ["plain placeholder"] = Art("plain placeholder", 8, 8, placeholder: true),
        };
        var levels = new FirstLevels();
        levels.Build(art.Keys.Append("broken"), k => art.TryGetValue(k, out var a) ? a : throw new InvalidOperationException("no picture"));
        var replacement = Art("replaced", 4, 4);

        foreach (var key in new[] { "tile", "button", "plain placeholder" })
        {
            Assert.True(levels.Take(key, art[key], out var chain, out int n), key);
            Assert.Equal(MipChain.Build(art[key].Pixels, art[key].Width, art[key].Height, 4, out int expected), chain);
            Assert.Equal(expected, n);
            Assert.False(levels.Take(key, art[key], out _, out _), key + " twice");
        }
        Assert.False(levels.Take("replaced", replacement, out _, out _));
        Assert.False(levels.Take("labelled", art["labelled"], out _, out _));
        Assert.False(levels.Take("broken", art["tile"], out _, out _));
        Assert.Equal(0, levels.Count);
    }
}
