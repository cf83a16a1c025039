using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Handler of one bus message; the payload may be any object or null.</summary>
public delegate void DelMessageDelivery(object? payload);

/// <summary>
/// String-keyed message bus. Delivery is synchronous on the caller's thread, to a snapshot of
/// the handlers taken when the send starts, in the order they were added; nested sends finish
/// first. A handler that throws is logged and the others still run: a broken screen must not
/// make the sender (a save, a coin spend) look as if it failed.
/// </summary>
public static class MessageCenter
{
    sealed class Bus
    {
        public readonly Dictionary<string, List<DelMessageDelivery>> Handlers = new();
        public readonly Dictionary<string, List<(IReadOnlySet<string> Keys, Action<string, object?> Handler)>> Keyed = new();
    }

    static Dictionary<string, List<DelMessageDelivery>> Map => HostState.Get<Bus>().Handlers;
    static Dictionary<string, List<(IReadOnlySet<string> Keys, Action<string, object?> Handler)>> KeyedMap => HostState.Get<Bus>().Keyed;

    /// <summary>
    /// A listener of a keyed message (a save) for some keys only: it gets the key and the value, and a send of
    /// another key makes nothing for it. Cleared with the bus.
    /// </summary>
    public static void AddKeyedListener(string name, IReadOnlySet<string> keys, Action<string, object?> handler)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(handler);
        if (!KeyedMap.TryGetValue(name, out var list)) KeyedMap[name] = list = new();
        list.Add((keys, handler));
    }

    public static void RemoveKeyedListener(string name, Action<string, object?> handler)
    {
        if (handler == null || !KeyedMap.TryGetValue(name, out var list)) return;
        int i = list.FindLastIndex(e => e.Handler == handler);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>
    /// Sends a key and its value: to the keyed listeners of that key, then to the plain listeners as a
    /// <see cref="KeyValuePair{TKey,TValue}"/> of the key and the boxed value. The pair and the box are made only
    /// when someone takes them, so a save nobody listens for makes no garbage.
    /// </summary>
    public static void SendKeyed<T>(string name, string key, T value)
    {
        if (KeyedMap.TryGetValue(name, out var keyed) && keyed.Count > 0)
        {
            // a copy only when a listener watches the key: handlers may add or remove listeners
            (IReadOnlySet<string> Keys, Action<string, object?> Handler)[]? takers = null;
            for (int i = 0; i < keyed.Count; i++)
                if (keyed[i].Keys.Contains(key)) { takers = keyed.ToArray(); break; }
            if (takers != null)
                foreach (var (keys, h) in takers)
                {
                    if (!keys.Contains(key)) continue;
                    try { h(key, value); }
                    catch (Exception ex) { Log.Exception(ex, $"message {name} keyed handler {h.Method.DeclaringType?.Name}.{h.Method.Name}"); }
                }
        }
        if (Map.TryGetValue(name, out var list) && list.Count > 0) SendMessage(name, new KeyValuePair<string, object?>(key, value));
    }

    public static void AddMsgListener(string name, DelMessageDelivery handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!Map.TryGetValue(name, out var list)) Map[name] = list = new List<DelMessageDelivery>();
        list.Add(handler);
    }

    /// <summary>Removes the last equal handler; the name stays mapped even when its list empties.</summary>
    public static void RemoveMsgListener(string name, DelMessageDelivery handler)
    {
        if (handler == null || !Map.TryGetValue(name, out var list)) return;
        int i = list.LastIndexOf(handler);
        if (i >= 0) list.RemoveAt(i);
    }

    public static void SendMessage(string name, object? payload = null)
    {
        if (!Map.TryGetValue(name, out var list) || list.Count == 0) return;
        // the snapshot is a rented array: a save sends one of these every time
        int n = list.Count;
        var snapshot = System.Buffers.ArrayPool<DelMessageDelivery>.Shared.Rent(n);
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var h = snapshot[i];
                try { h(payload); }
                catch (Exception ex) { Log.Exception(ex, $"message {name} handler {h.Method.DeclaringType?.Name}.{h.Method.Name}"); }
            }
        }
        finally { System.Buffers.ArrayPool<DelMessageDelivery>.Shared.Return(snapshot, clearArray: true); }
    }

    public static void ClearMsg(string name) { Map.Remove(name); KeyedMap.Remove(name); }

    public static void ClearAll() { Map.Clear(); KeyedMap.Clear(); }

    /// <summary>Handlers currently added under the name (0 for an absent name).</summary>
    public static int ListenerCount(string name) => Map.TryGetValue(name, out var list) ? list.Count : 0;
}

/// <summary>
/// The handlers one widget or form added to the bus, so that all of them can be removed when
/// it is destroyed. Handlers come off exactly as many times as they were added through it.
/// </summary>
public sealed class MessageListenerRecord
{
    readonly Dictionary<string, List<DelMessageDelivery>> _added = new();
    readonly List<string> _names = new();

    public void ReceiveMessage(string name, DelMessageDelivery handler)
    {
        if (!_added.TryGetValue(name, out var list)) { _added[name] = list = new List<DelMessageDelivery>(); _names.Add(name); }
        list.Add(handler);
        MessageCenter.AddMsgListener(name, handler);
    }

    public void RemoveMessage(string name, DelMessageDelivery handler)
    {
        if (!_added.TryGetValue(name, out var list)) return;
        int i = list.IndexOf(handler);
        if (i < 0) return;
        MessageCenter.RemoveMsgListener(name, list[i]);
        list.RemoveAt(i);
    }

    public void SendMessage(string name, object? payload) => MessageCenter.SendMessage(name, payload);

    /// <summary>Called when the owner is destroyed.</summary>
    public void RemoveAll()
    {
        foreach (var name in _names)
            foreach (var h in _added[name]) MessageCenter.RemoveMsgListener(name, h);
        _added.Clear();
        _names.Clear();
    }

    public int Count => _added.Values.Sum(l => l.Count);
}
