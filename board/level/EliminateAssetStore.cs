namespace Match3.Board;

/// <summary>One asynchronous load of the shipped resources, polled once per frame.</summary>
internal interface IEliminateAssetRequest
{
    bool isDone { get; }
    /// <summary>The loaded asset, or null when the path found nothing.</summary>
    object? asset { get; }
}

/// <summary>
/// The module's shipped resources by path (templates, text assets, sprites). Text assets
/// answer a string. Missing assets answer null; nothing here throws.
/// </summary>
internal interface IEliminateAssetStore
{
    object? Load(string path);
    IEliminateAssetRequest LoadAsync(string path);
}

/// <summary>A request that is already finished (stores that load at once).</summary>
internal sealed class FinishedAssetRequest : IEliminateAssetRequest
{
    public FinishedAssetRequest(object? asset) { this.asset = asset; }
    public bool isDone => true;
    public object? asset { get; }
}

/// <summary>
/// Shipped level texts from a folder: "eliminate/level/main/12" is &lt;root&gt;/main/12.txt and
/// "eliminate/level/c/12" is &lt;root&gt;/c/12.txt. Other paths go to the fallback store.
/// </summary>
internal sealed class LevelFolderStore : IEliminateAssetStore
{
    public const string ShippedPrefix = "eliminate/level/";
    readonly string _root;
    readonly IEliminateAssetStore? _fallback;

    public LevelFolderStore(string root, IEliminateAssetStore? fallback = null)
    {
        _root = Path.GetFullPath(root);
        _fallback = fallback;
    }

    public object? Load(string path)
    {
        if (!path.StartsWith(ShippedPrefix, StringComparison.Ordinal)) return _fallback?.Load(path);
        var rest = path.Substring(ShippedPrefix.Length).Split('/');
        // Only "<set>/<number>" with plain names; anything else cannot name a shipped level.
        if (rest.Length != 2 || rest.Any(p => p.Length == 0 || p == "." || p == ".." || p.Contains('\\'))) return null;
        var file = Path.Combine(_root, rest[0], rest[1] + ".txt");
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Match3.Engine.Log.Warn($"level file {file} could not be read: {ex.Message}");
            return null;
        }
    }

    public IEliminateAssetRequest LoadAsync(string path) =>
        path.StartsWith(ShippedPrefix, StringComparison.Ordinal) || _fallback == null
            ? new FinishedAssetRequest(Load(path))
            : _fallback.LoadAsync(path);
}
