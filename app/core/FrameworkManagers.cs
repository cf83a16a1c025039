using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Holder of the test-mode switch that the developer tools read and set.</summary>
public sealed class TestModeHolder : Component
{
    public bool _TestModeInEditor;

    public static TestModeHolder Instance => GameHost.Current.Singleton(() =>
    {
        var host = GameHost.Current;
        var go = host.CreateObject("_TestModeInEditor", host.Find(StartGame.ObjectName));
        go.Persistent = true;
        return go.AddComponent<TestModeHolder>();
    });
}
