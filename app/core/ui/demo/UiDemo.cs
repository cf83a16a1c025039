using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Brings up just enough of the game to try the forms by hand: archive, language, sound, the form
/// manager with Escape as back, and the test form. For the window and for tests.
/// </summary>
public static class UiDemo
{
    public static UiTestForm? Setup(GameHost host, string dataRoot, IPreferences? prefs = null, Func<DateTime>? utcNow = null)
    {
        GameHost.Current = host;
        var env = AppEnvironment.Current;
        if (prefs != null) env.Prefs = prefs;
        if (utcNow != null) env.UtcNow = utcNow;
        var root = Path.GetFullPath(dataRoot);
        env.ReadText = key => DataFiles.Read(root, key);
        PlayerDataStore.Init(new CloudArchiveSettings());
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.Backdrop;
        _ = TimeMgr.Instance;
        LanguageMgr.Instance.ApplyDeviceLanguage();
        SoundManager.Instance.Init(null);
        var bridge = new UiBridge();
        bridge.RegisterBackButton();
        return Forms.Open<UiTestForm>();
    }
}
