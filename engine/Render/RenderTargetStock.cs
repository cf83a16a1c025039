namespace Match3.Engine;

/// <summary>
/// Render textures a screen about to open will draw into, asked for ahead so the back end makes
/// them in an earlier frame, and the frame that first draws into one finds it made. Headless the
/// asks are only kept. A texture from the stock is cleared before its first drawing, as a new one
/// is, so nothing is drawn differently.
/// </summary>
public sealed class RenderTargetStock
{
    readonly Dictionary<(int width, int height), int> _asked = new();

    public static RenderTargetStock Of(GameHost host) => host.Singleton(() => new RenderTargetStock());

    /// <summary>Asks for at least this many spare textures of the size; asking again for as many adds none.</summary>
    public void Reserve(int width, int height, int count)
    {
        var size = (Math.Max(1, width), Math.Max(1, height));
        if (count > 0) _asked[size] = Math.Max(count, _asked.GetValueOrDefault(size));
    }

    /// <summary>The sizes and counts asked for since the last call; the back end makes them.</summary>
    public List<(int width, int height, int count)> TakeAsked()
    {
        var asked = _asked.Select(kv => (kv.Key.width, kv.Key.height, kv.Value)).ToList();
        _asked.Clear();
        return asked;
    }
}

/// <summary>The back end's spare textures by size: made up to a count asked for, each handed out once.</summary>
internal sealed class SpareTextures<T>
{
    readonly Dictionary<(int, int), Stack<T>> _spares = new();

    public int Count(int width, int height) => _spares.TryGetValue((width, height), out var s) ? s.Count : 0;

    /// <summary>Makes spares of the size until there are <paramref name="count"/>.</summary>
    public void FillTo(int width, int height, int count, Func<int, int, T> make)
    {
        if (!_spares.TryGetValue((width, height), out var s)) _spares[(width, height)] = s = new Stack<T>();
        while (s.Count < count) s.Push(make(width, height));
    }

    public bool TryTake(int width, int height, out T texture)
    {
        texture = default!;
        return _spares.TryGetValue((width, height), out var s) && s.TryPop(out texture!);
    }

    /// <summary>Every spare not handed out, for the back end to free; the store is empty after.</summary>
    public List<T> TakeAll()
    {
        var all = _spares.Values.SelectMany(s => s).ToList();
        _spares.Clear();
        return all;
    }
}
