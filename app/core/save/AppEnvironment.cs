using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// What the platform hands the application at start-up: the stored preferences, the folder for
/// player files, the version text and a reader for shipped text assets. Lives on the current host.
/// </summary>
public sealed class AppEnvironment
{
    IPreferences? _prefs;

    public static AppEnvironment Current => HostState.Get<AppEnvironment>();

    /// <summary>The platform's stored preferences; an in-memory store until the game sets one.</summary>
    public IPreferences Prefs
    {
        get => _prefs ??= new MemoryPreferences();
        set => _prefs = value;
    }

    /// <summary>Folder for files the game writes (older installations kept "Archives/" here).</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "match3-data");

    public string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>The platform's wall clock in UTC; a fixed start plus the host's clock until the platform sets it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () =>
        new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(GameHost.HasCurrent ? GameHost.Current.Clock.UnscaledTime : 0);

    /// <summary>The device's language.</summary>
    public LanguageType DeviceLanguage { get; set; } = LanguageType.EN;

    /// <summary>The asset catalogue of the game (null in tests that work without one).</summary>
    public AssetCatalog? Assets { get; set; }

    /// <summary>Reads a shipped text asset by key (e.g. "Excel/Level.Sheet1"); null when missing.</summary>
    public Func<string, string?> ReadText { get; set; } = _ => null;
}
