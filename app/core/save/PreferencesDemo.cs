using System.Globalization;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>The record the preferences demo stores: a name and the time it was stored.</summary>
public sealed class PreferencesDemoRecord
{
    public string name { get; set; } = "";
    public string add { get; set; } = "";
}

public enum PreferencesDemoKey { S, L, Space }

/// <summary>
/// A developer component for trying the named preference sets by hand: S stores a small record,
/// L reads it back into the log, Space saves the set.
/// </summary>
public sealed class PreferencesDemo : Component
{
    public const string RecordKey = "object";
    /// <summary>Its first entry names both the set and the record.</summary>
    public List<string> names = new();
    /// <summary>The local clock the record's time is read from.</summary>
    public Func<DateTime> LocalNow = () => Ports.Clock.Now;
    Preferences? _set;

    protected override void Start()
    {
        if (names.Count == 0 || string.IsNullOrEmpty(names[0]))
        {
            Log.Error("PreferencesDemo: no set name given; the demo does nothing");
            return;
        }
        _set = Preferences.GetPreferences(names[0]);
    }

    public void PressKey(PreferencesDemoKey key)
    {
        if (_set == null) return;
        switch (key)
        {
            case PreferencesDemoKey.S:
                _set.SetObject(RecordKey, new PreferencesDemoRecord { name = names[0], add = LocalNow().ToString("T", CultureInfo.InvariantCulture) });
                break;
            case PreferencesDemoKey.L:
                var record = _set.GetObject<PreferencesDemoRecord?>(RecordKey, null);
                Log.Info(record == null ? "没有object存档" : "name:" + record.name + ", add:" + record.add);
                break;
            case PreferencesDemoKey.Space:
                _set.Save();
                break;
        }
    }
}
