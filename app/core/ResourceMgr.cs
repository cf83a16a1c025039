/*
 * Serves game objects in two layers that are each created once per host. The resource manager
 * turns an address into an asset by way of its cache and then a loader, and the pool manager keeps
 * idle copies of templates for reuse. A spawn from an empty pool runs down through both: the pool
 * asks for a copy, the resource manager loads the template under its address, and the template
 * builds a new object tree. A pool must be registered before anything is spawned, recycled or
 * prewarmed under its name.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>A template built by code: each instantiation makes a fresh object tree.</summary>
public sealed class ObjectTemplate
{
    readonly Func<GameHost, GameObject?, GameObject> _build;
    public ObjectTemplate(Func<GameHost, GameObject?, GameObject> build) { _build = build; }
    public GameObject Instantiate(GameHost host, GameObject? parent = null) => _build(host, parent);
}

/// <summary>What the asset back end answers for one address.</summary>
public readonly record struct AssetLoadResult(bool Succeeded, object? Asset)
{
    public static AssetLoadResult Failed => new(false, null);
}

/// <summary>
/// Loads assets by address through the asset back end, waits for them, and caches them by
/// address (a failed address keeps answering null until the cache is cleared).
/// </summary>
public sealed class ResourceMgr : Component
{
    /// <summary>Addresses of sound clips: "Audios/" + the clip's name.</summary>
    public const string AudioPrefix = "Audios/";

    readonly Dictionary<string, object?> _cache = new();
    readonly Dictionary<string, ObjectTemplate> _templates = new();

    public static ResourceMgr Instance => GameHost.Current.Singleton(() => Managers.CreateManager<ResourceMgr>("_ResourceMgr"));

    /// <summary>The asset back end; the default one reads sheets and texts through the environment's text seam and code-built templates.</summary>
    public Func<string, Type, AssetLoadResult>? Loader { get; set; }

    /// <summary>Registers a code-built template under its address.</summary>
    public void RegisterTemplate(string address, ObjectTemplate template) => _templates[address] = template;

    public T? LoadAsset<T>(string address, bool cache = true) where T : class
    {
        // The key is the address alone, so a stored null counts as a hit, and an entry of another
        // type answers null without a log line.
        if (_cache.TryGetValue(address, out var cached)) return cached as T;
        var result = LoadAssetSync<T>(address);
        // Passing false only skips the store; the lookup above still answers from the cache.
        if (cache) _cache[address] = result;
        return result;
    }

    public T? LoadAssetSync<T>(string address) where T : class
    {
        var r = (Loader ?? DefaultLoad)(address, typeof(T));
        if (!r.Succeeded)
        {
            Log.Error("Failed to load resource at path: " + address);
            return null;
        }
        // A loader that reports success with a null asset also ends here, because null matches no
        // type.
        if (r.Asset is not T t)
        {
            Log.Error(nameof(ResourceMgr) + "/GetInstance()/TResource 提取的资源找不到，请检查。 path : " + address);
            return null;
        }
        return t;
    }

    /// <summary>
    /// The first matching case decides: a sheet or clip that is not found fails at once and is not
    /// tried as a template or text.
    /// </summary>
    AssetLoadResult DefaultLoad(string address, Type type)
    {
        if (type == typeof(SheetCollection) || address.StartsWith("Excel/", StringComparison.Ordinal))
        {
            var c = SheetCsv.Load(address, AppEnvironment.Current.ReadText, logMissing: false);
            return c == null ? AssetLoadResult.Failed : new(true, c);
        }
        if (type == typeof(AudioClip) || address.StartsWith(AudioPrefix, StringComparison.Ordinal))
        {
            // "Audios/click" looks up "click"; a clip asked for without the prefix is looked up by
            // its whole address.
            var name = address.StartsWith(AudioPrefix, StringComparison.Ordinal) ? address[AudioPrefix.Length..] : address;
            var clip = AudioSystem.Of(Host).Clips.Get(name);
            return clip == null ? AssetLoadResult.Failed : new(true, clip);
        }
        if (_templates.TryGetValue(address, out var tpl)) return new(true, tpl);
        // Only a wrapper is returned here. The object is built at each instantiation, where a null
        // result becomes an exception that InstantiateTemplate catches.
        var assets = AppEnvironment.Current.Assets;
        if (assets != null && assets.IsTemplate(address))
            return new(true, new ObjectTemplate((h, parent) => assets.Instantiate(address, parent) ?? throw new InvalidOperationException("template built nothing")));
        var text = AppEnvironment.Current.ReadText(address);
        return text == null ? AssetLoadResult.Failed : new(true, text);
    }

    public GameObject? InstantiateTemplate(string address, bool unused = false)
    {
        // The template is cached, not the copy. Since the cache is asked first, a template must be
        // registered before its address is first loaded here.
        var tpl = LoadAsset<ObjectTemplate>(address, true);
        if (tpl != null)
        {
            // After an exception control falls through to the error below, so the caller gets
            // null.
            try { return tpl.Instantiate(Host); }
            catch (Exception ex) { Log.Exception(ex, "template " + address); }
        }
        Log.Error(nameof(ResourceMgr) + "/LoadAsset()/克隆资源不成功，请检查。 path=" + address);
        return null;
    }

    public void CacheAsset(string address, object? asset) => _cache[address] = asset;

    /// <summary>
    /// Registered templates stay, so their addresses load again afterwards.
    /// </summary>
    public void ClearCache() => _cache.Clear();

    public int CacheCount => _cache.Count;
}

/// <summary>Named pools of inactive copies of templates; instances go out oldest first.</summary>
public sealed class ObjectPoolMgr : Component
{
    public sealed class PoolEntry
    {
        public string TemplatePath = "";
        /// <summary>
        /// Holds idle copies only; a spawned object leaves the list until it is recycled.
        /// </summary>
        public readonly List<GameObject> Instances = new();
    }

    readonly Dictionary<string, PoolEntry> _pools = new();

    public static ObjectPoolMgr Instance => GameHost.Current.Singleton(() => Managers.CreateManager<ObjectPoolMgr>("_ObjectPoolMgr"));

    public bool IsRegistered(string name) => _pools.ContainsKey(name);
    public PoolEntry? GetPool(string name) => _pools.GetValueOrDefault(name);
    public IReadOnlyCollection<string> PoolNames => _pools.Keys;

    /// <summary>Adds an empty pool; a name already registered keeps its pool and template.</summary>
    public void Register(string name, string templatePath)
    {
        if (!_pools.ContainsKey(name)) _pools[name] = new PoolEntry { TemplatePath = templatePath };
    }

    PoolEntry? Pool(string name)
    {
        if (_pools.TryGetValue(name, out var p)) return p;
        Log.Error("没有注册 " + name);
        return null;
    }

    GameObject? MakeCopy(string name, PoolEntry pool)
    {
        var copy = ResourceMgr.Instance.InstantiateTemplate(pool.TemplatePath);
        if (copy != null) copy.Name = name;
        return copy;
    }

    static void Reset(GameObject go, GameObject parent, Vector3 position)
    {
        // The parent is set first because the local values below are relative to it.
        go.SetParent(parent, false);
        go.LocalPosition = position;
        go.LocalRotation = 0f;
        go.LocalScale = Vector3.One;
    }

    public GameObject? Spawn(string name, GameObject parent, float x, float y, float z) => Spawn(name, parent, new Vector3(x, y, z));

    public GameObject? Spawn(string name, GameObject parent, Vector3 position)
    {
        var pool = Pool(name);
        if (pool == null) return null;
        if (pool.Instances.Count == 0)
        {
            var copy = MakeCopy(name, pool);
            if (copy == null) return null;
            // A new copy goes through the list too, so both cases share the steps below.
            pool.Instances.Add(copy);
        }
        var go = pool.Instances[0];
        pool.Instances.RemoveAt(0);
        go.SetActive(true);
        Reset(go, parent, position);
        return go;
    }

    /// <summary>
    /// Pass the name the object was spawned under, and return it once per spawn. An unregistered
    /// name leaves the object as it was.
    /// </summary>
    public void Recycle(string name, GameObject instance)
    {
        var pool = Pool(name);
        if (pool == null) return;
        instance.SetActive(false);
        Reset(instance, GameObject, Vector3.Zero);
        pool.Instances.Add(instance);
    }

    public GameObject? Prewarm(string name, int count)
    {
        var pool = Pool(name);
        if (pool == null) return null;
        // The count is a target for idle copies, not a number to add: with 2 idle and a count of
        // 5, 3 are made.
        while (pool.Instances.Count < count)
        {
            var copy = MakeCopy(name, pool);
            // Without this exit a failing template would loop forever, as the list would not grow.
            if (copy == null) break;
            copy.SetActive(false);
            Reset(copy, GameObject, Vector3.Zero);
            pool.Instances.Add(copy);
        }
        // The returned copy is still pooled and inactive, and the next spawn hands it out.
        return pool.Instances.Count > 0 ? pool.Instances[0] : null;
    }

    /// <summary>
    /// Destroys idle copies only, and drops the registrations, so names must be registered again
    /// before the next spawn.
    /// </summary>
    public void Clear()
    {
        foreach (var pool in _pools.Values)
            for (int i = pool.Instances.Count - 1; i >= 0; i--) pool.Instances[i].Destroy();
        _pools.Clear();
    }
}
