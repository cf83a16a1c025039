using Match3.Engine;

namespace Match3.App;

/// <summary>Clock of the game and its timers.</summary>
public sealed class TimeMgr : Component
{
    public static TimeMgr Instance => GameHost.Current.Singleton(() => Managers.CreateManager<TimeMgr>("_TimeMgr"));

    public bool SecondTimerRunning { get; private set; }

    /// <summary>Starts the one-second system timer.</summary>
    public void StartSecondTimer() => SecondTimerRunning = true;

    /// <summary>Drops every timer.</summary>
    public void ClearTimers() { }

    /// <summary>Current local time.</summary>
    public DateTime Now => AppEnvironment.Current.UtcNow().ToLocalTime();
    public DateTime UtcNow => AppEnvironment.Current.UtcNow();
}

/// <summary>Music and sound effects.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager Instance => GameHost.Current.Singleton(() => Managers.CreateManager<SoundManager>("_SoundManager"));
}

public enum LanguageType { CN = 0, EN = 1, TC = 2, JP = 3, KR = 4, FR = 5, DE = 6, IT = 7, ES = 8, PT = 9, RU = 10 }

/// <summary>The current language and its texts.</summary>
public sealed class LanguageMgr : Component
{
    public static LanguageMgr Instance => GameHost.Current.Singleton(() => Managers.CreateManager<LanguageMgr>("_LanguageMgr"));

    public LanguageType CurrentLanguage { get; private set; } = LanguageType.EN;

    /// <summary>The start language is the device's language.</summary>
    public void ApplyDeviceLanguage() => CurrentLanguage = AppEnvironment.Current.DeviceLanguage;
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
