namespace Match3.Engine;

/// <summary>
/// Texts broken into lines as the plain text path draws them, kept between frames: a still text is
/// laid out once, not every frame. Entries nobody asked for in a while are dropped.
/// </summary>
public sealed class TextLineCache
{
    /// <summary>One text's lines: each with its width and where it starts in the plain text (for its colour tags).</summary>
    public sealed class Entry
    {
        public string Plain = "";
        /// <summary>Per UTF-16 index of the plain text, the colour its tags set (empty without tags).</summary>
        public Color4?[] Colors = Array.Empty<Color4?>();
        public readonly List<string> Lines = new();
        public readonly List<int> Starts = new();
        public readonly List<float> Widths = new();
        internal int LastUsed;
    }

    readonly record struct Key(string Text, bool Rich, float Size, float WrapWidth, int Metrics, ITextMeasurer Measurer);

    readonly Dictionary<Key, Entry> _entries = new();
    readonly List<Key> _stale = new();
    int _frame;

    /// <summary>How many frames an entry stays without being asked for.</summary>
    public int KeepFrames { get; init; } = 120;
    public int Count => _entries.Count;

    /// <summary>The lines of a text at a size, broken at a width (infinity: only at explicit breaks).</summary>
    public Entry Get(string text, bool rich, float size, float wrapWidth)
    {
        var key = new Key(text, rich, size, wrapWidth, TextLayout.MetricsVersion, TextLayout.Measurer);
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry();
            (e.Plain, e.Colors) = rich ? RichText.Parse(text) : (text, Array.Empty<Color4?>());
            int cursor = 0;
            foreach (var line in TextLayout.Lines(e.Plain, size, wrapWidth))
            {
                int start = line.Length == 0 ? cursor : e.Plain.IndexOf(line, cursor, StringComparison.Ordinal);
                if (start < 0) start = cursor;
                cursor = start + line.Length;
                e.Lines.Add(line);
                e.Starts.Add(start);
                e.Widths.Add(TextLayout.Width(line, size));
            }
            _entries[key] = e;
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>Counts a drawn frame; now and then drops the entries not asked for since <see cref="KeepFrames"/>.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (var (k, e) in _entries) if (_frame - e.LastUsed >= KeepFrames) _stale.Add(k);
        foreach (var k in _stale) _entries.Remove(k);
        _stale.Clear();
    }
}
