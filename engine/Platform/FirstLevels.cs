namespace Match3.Engine;

/// <summary>
/// The mipmap levels of the first frame's sprites, built during its collect, which runs while the
/// window may still be opening, so the draw after the window only uploads them. Each is kept with
/// the picture it was built from and handed out only for that same picture; a sprite whose
/// picture could not be had, or one drawn with a label on the GL side, is left to the draw.
/// </summary>
internal sealed class FirstLevels
{
    readonly Dictionary<string, (ArtSprite Art, byte[] Chain, int Levels)> _built = new(StringComparer.Ordinal);

    public int Count => _built.Count;

    /// <summary>Builds the levels of each key's picture, as <see cref="MipChain.Build"/> makes them for the upload.</summary>
    public void Build(IEnumerable<string> keys, Func<string, ArtSprite> resolve)
    {
        foreach (var key in keys)
        {
            if (_built.ContainsKey(key)) continue;
            try
            {
                var art = resolve(key);
                // a labelled placeholder has its label drawn into it first
                if (art.IsPlaceholder && art.Label != null) continue;
                var chain = MipChain.Build(art.Pixels, art.Width, art.Height, 4, out int levels);
                _built[key] = (art, chain, levels);
            }
            catch (Exception) { } // the draw meets it again and fails as it did
        }
    }

    /// <summary>The levels built for this key, when they were built from this very picture; handed out once.</summary>
    public bool Take(string key, ArtSprite art, out byte[] chain, out int levels)
    {
        if (_built.Remove(key, out var b) && ReferenceEquals(b.Art, art))
        {
            chain = b.Chain;
            levels = b.Levels;
            return true;
        }
        chain = [];
        levels = 0;
        return false;
    }

    public void Clear() => _built.Clear();
}
