namespace Match3.App;

/// <summary>Hidden unlock of test mode.</summary>
public class TestModeUnlock
{
    public TestModeUnlock() { }
}
