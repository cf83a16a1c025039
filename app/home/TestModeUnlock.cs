namespace Match3.App;

/// <summary>Hidden unlock of test mode, not built yet: an empty entry in the service registry.</summary>
public class TestModeUnlock
{
    public TestModeUnlock() { }
}
