using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>The plain text path's lines, kept between frames.</summary>
public class TextLineCacheTests
{
    [Fact]
    public void A_still_text_is_laid_out_once_and_asked_again_without_garbage()
    {
        var cache = new TextLineCache();
        const string text = "Tap <color=#FF0000>here</color> to play now";
        var first = cache.Get(text, true, 20, 120);
        // Five stretches of frames after one to warm up: a text laid out again, or any garbage per ask, shows in
        // every one; the runtime's own one-off work beside a busy machine's other tests (its compiler moving a
        // method to faster code meanwhile) may show in one.
        var bytes = new List<long>(6);
        for (int round = 0; round < 6; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { cache.Get(text, true, 20, 120); cache.EndFrame(); }
            if (round > 0) bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(bytes.Count(b => b == 0) >= 4, "bytes per stretch: " + string.Join(", ", bytes));
        Assert.Same(first, cache.Get(text, true, 20, 120));
        // broken as the layout breaks it, each line knowing where it starts for its colour tags
        Assert.Equal(TextLayout.Lines("Tap here to play now", 20, 120), first.Lines);
        Assert.Equal("Tap here to play now", first.Plain);
        int line = first.Lines.FindIndex(l => l.Contains("here"));
        int at = first.Starts[line] + first.Lines[line].IndexOf("here", StringComparison.Ordinal);
        Assert.Equal(new Color4(1, 0, 0, 1), first.Colors[at]);
        Assert.NotSame(first, cache.Get(text, true, 20, float.PositiveInfinity));
    }

    [Fact]
    public void Texts_not_drawn_for_a_while_are_dropped()
    {
        var cache = new TextLineCache { KeepFrames = 10 };
        cache.Get("kept", false, 20, 100);
        cache.Get("gone", false, 20, 100);
        for (int i = 0; i < 25; i++) { cache.Get("kept", false, 20, 100); cache.EndFrame(); }
        Assert.Equal(1, cache.Count);
    }
}
