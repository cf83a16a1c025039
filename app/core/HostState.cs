using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Where the game's process-wide state lives: on the current host, so each test starts clean.
/// Code running without a host (tools, a few unit tests) shares one fallback instance.
/// </summary>
internal static class HostState
{
    static readonly Dictionary<Type, object> Fallback = new();

    public static T Get<T>() where T : class, new()
    {
        if (GameHost.HasCurrent) return GameHost.Current.Singleton(() => new T());
        lock (Fallback)
        {
            if (!Fallback.TryGetValue(typeof(T), out var v)) Fallback[typeof(T)] = v = new T();
            return (T)v;
        }
    }
}
