using Match3.Engine;

namespace Match3.Board;

/// <summary>A template of the catalogue, handed out by the loader; instantiating builds a fresh object.</summary>
internal sealed class CatalogTemplate
{
    public CatalogTemplate(AssetCatalog catalog, string key) { Catalog = catalog; Key = key; }
    public AssetCatalog Catalog { get; }
    public string Key { get; }
    public GameObject? Instantiate(GameObject? parent = null) => Catalog.Instantiate(Key, parent);
}

/// <summary>
/// The loader's resources over the engine's asset catalogue. Shipped level texts
/// "eliminate/level/&lt;set&gt;/&lt;n&gt;" are the files "levels/&lt;set&gt;/&lt;n&gt;.txt" of the data folder.
/// </summary>
internal sealed class CatalogAssetStore : IEliminateAssetStore
{
    public const string LevelFolder = "levels/";
    readonly AssetCatalog _catalog;

    public CatalogAssetStore(AssetCatalog catalog) { _catalog = catalog; }

    /// <summary>The catalogue key of a resource path; null when a level path is not "&lt;set&gt;/&lt;n&gt;" of plain names.</summary>
    public static string? KeyFor(string path)
    {
        if (!path.StartsWith(LevelFolderStore.ShippedPrefix, StringComparison.Ordinal)) return path;
        var rest = path.Substring(LevelFolderStore.ShippedPrefix.Length).Split('/');
        if (rest.Length != 2 || rest.Any(p => p.Length == 0 || p.Contains("..") || p.Contains('\\'))) return null;
        return LevelFolder + rest[0] + "/" + rest[1] + ".txt";
    }

    public object? Load(string path)
    {
        var key = KeyFor(path);
        // Misses are normal here (the set folder is tried before the main one), so ask quietly first.
        if (key == null || !_catalog.Exists(key)) return null;
        if (_catalog.IsTemplate(key)) return new CatalogTemplate(_catalog, key);
        return key.EndsWith(".txt", StringComparison.Ordinal) || key.EndsWith(".json", StringComparison.Ordinal)
            ? _catalog.LoadText(key)
            : _catalog.Load<object>(key);
    }

    public IEliminateAssetRequest LoadAsync(string path)
    {
        var key = KeyFor(path);
        if (key == null || !_catalog.Exists(key)) return new FinishedAssetRequest(null);
        if (_catalog.IsTemplate(key)) return new FinishedAssetRequest(new CatalogTemplate(_catalog, key));
        return new Request(_catalog.LoadAsync<object>(key));
    }

    sealed class Request : IEliminateAssetRequest
    {
        readonly AssetRequest<object> _inner;
        public Request(AssetRequest<object> inner) { _inner = inner; }
        public bool isDone => _inner.IsDone;
        public object? asset => _inner.Asset;
    }
}
