using Match3.Engine;

namespace Match3.App.Core;

internal static class Managers
{
    /// <summary>
    /// Makes a manager's own scene object, under the start-up object when there is one so it
    /// lives as long as the game, and adds the manager component to it.
    /// </summary>
    public static T CreateManager<T>(string objectName) where T : Component, new()
    {
        var host = GameHost.Current;
        var parent = host.Find(StartGame.ObjectName);
        var go = host.CreateObject(objectName, parent);
        go.Persistent = true;
        return go.AddComponent<T>();
    }
}
