using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// One instance per game service, keyed by the service's simple class name. Filled once at
/// start-up and never emptied; a restart keeps every service and only initialises its data again.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<string, object?> _services = new();
    readonly List<string> _order = new();
    readonly Dictionary<Type, object> _ports = new();

    /// <summary>The registry of the current host, created empty on first use.</summary>
    public static ServiceRegistry Instance => HostState.Get<ServiceRegistry>();

    /// <summary>Key is the type argument's simple name, not the object's run-time type.</summary>
    public void Register<T>(T service) where T : class
    {
        var key = KeyOf<T>();
        if (_services.ContainsKey(key))
        {
            Log.Error("service重复注册：" + key);
            return;
        }
        _services[key] = service;
        _order.Add(key);
    }

    public T? Get<T>() where T : class
    {
        var key = KeyOf<T>();
        if (!_services.TryGetValue(key, out var v))
        {
            Log.Error("尝试获取的service不存在：" + key);
            return null;
        }
        return v as T;
    }

    public bool Has<T>() where T : class => _services.ContainsKey(KeyOf<T>());

    /// <summary>Puts another instance under the name (tests swap a fake in for a service).</summary>
    internal void Replace<T>(T service) where T : class
    {
        var key = KeyOf<T>();
        if (!_services.ContainsKey(key)) _order.Add(key);
        _services[key] = service;
    }

    /// <summary>
    /// Puts in the implementation of a port: an interface through which one part of the game reaches another
    /// (the level flow the main screen, a form the device). Start-up puts the game's own in; a test puts its own
    /// in by the same call, and the last one put in is the one used. Ports are not services: the services'
    /// fixed order and count stay as start-up made them.
    /// </summary>
    public void Provide<T>(T implementation) where T : class => _ports[typeof(T)] = implementation;

    /// <summary>
    /// The implementation put in for the port. While none is (a part run alone, without the game's start-up),
    /// the port's own plain implementation is put in and used.
    /// </summary>
    public T Port<T, TPlain>() where T : class where TPlain : T, new()
    {
        if (_ports.TryGetValue(typeof(T), out var v)) return (T)v;
        var plain = new TPlain();
        _ports[typeof(T)] = plain;
        return plain;
    }

    /// <summary>The implementation put in for the port, or null while none is.</summary>
    public T? Provided<T>() where T : class => _ports.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Keys in registration order (start-up logs and tests read it).</summary>
    public IReadOnlyList<string> Keys => _order;
    public int Count => _order.Count;

    static string KeyOf<T>() => typeof(T).Name;
}
