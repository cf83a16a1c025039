using BenchmarkDotNet.Attributes;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// A language switch as the language form makes it, on the shipped sheets read through the game's data reader:
/// each call switches between English and the other language, both seen before (the player going back and forth).
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitch
{
    [Params(LanguageType.FR, LanguageType.JP, LanguageType.RU)] public LanguageType Other;
    GameHost? _host;
    bool _toOther;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new SeededRandom(7));
        GameHost.Current = _host;
        AppEnvironment.Current.Prefs = new MemoryPreferences();
        PlayerDataStore.Init(new CloudArchiveSettings());
        var root = LevelFiles.DataRoot;
        AppEnvironment.Current.ReadText = key => DataFiles.Read(root, key);
        LanguageMgr.Instance.SetLanguage(Other);
        LanguageMgr.Instance.SetLanguage(LanguageType.EN);
    }

    [Benchmark]
    public int Switch()
    {
        GameHost.Current = _host!;
        _toOther = !_toOther;
        var mgr = LanguageMgr.Instance;
        mgr.SetLanguage(_toOther ? Other : LanguageType.EN);
        return mgr.RowCount;
    }

    [GlobalCleanup] public void Cleanup() => _host?.Shutdown();
}
