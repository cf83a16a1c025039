using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The module's pool of scene objects by template name. Recycled objects are parked, inactive,
/// under the pool root and handed out again before anything new is built.
/// </summary>
internal sealed class EliminateObjectPool
{
    readonly Dictionary<string, Stack<GameObject>> _free = new();
    readonly Dictionary<GameObject, string> _names = new();

    public GameObject Root { get; }
    public EliminateObjectPool(GameObject root) { Root = root; }

    public int FreeCount(string name) => _free.TryGetValue(name, out var s) ? s.Count : 0;
    public bool IsPooled(GameObject go) => _names.ContainsKey(go);

    /// <summary>An active instance of the named template; null when no template of that name exists.</summary>
    public GameObject? Spawn(string name, GameObject? parent = null)
    {
        GameObject? go = null;
        if (_free.TryGetValue(name, out var stack))
        {
            while (stack.Count > 0 && go == null)
            {
                var candidate = stack.Pop();
                if (!candidate.IsDestroyed) go = candidate;
            }
        }
        go ??= EliminateTemplates.Build(Root.Host, name);
        if (go == null) return null;
        _names[go] = name;
        go.SetParent(parent);
        go.SetActive(true);
        return go;
    }

    /// <summary>Parks the object under the pool root; objects not made by the pool are destroyed.</summary>
    public void Recycle(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (!_names.TryGetValue(go, out var name)) { go.Destroy(); return; }
        go.SetActive(false);
        go.SetParent(Root);
        if (!_free.TryGetValue(name, out var stack)) _free[name] = stack = new Stack<GameObject>();
        if (!stack.Contains(go)) stack.Push(go);
    }

    /// <summary>Destroys every parked object (low memory, restart).</summary>
    public void Clear()
    {
        foreach (var stack in _free.Values)
            foreach (var go in stack) { _names.Remove(go); go.Destroy(); }
        _free.Clear();
    }
}
