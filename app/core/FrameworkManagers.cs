using Match3.Engine;

namespace Match3.App.Core;

/// <summary>The global test-mode switch, kept per host; the level session's facts show it as <c>TestMode</c>.</summary>
public static class TestModeSwitch
{
    sealed class State { public bool On; }

    public static bool On { get => HostState.Get<State>().On; set => HostState.Get<State>().On = value; }
}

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
