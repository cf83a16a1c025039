using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Match3.Engine;

/// <summary>What a store found when it opened its file.</summary>
public enum StoreProblem
{
    None,
    /// <summary>The file could not be read (damaged); it was moved aside untouched and a new one started.</summary>
    UnreadableKeptAside,
    /// <summary>The file was read but cannot be written: what it holds shows, nothing new is kept.</summary>
    ReadOnly,
    /// <summary>Neither read nor written: the session keeps values in memory only.</summary>
    Unavailable,
}

/// <summary>Why writes are waiting, as far as the store can tell.</summary>
public enum SaveFailure
{
    None,
    /// <summary>Another program holds the file.</summary>
    Busy,
    /// <summary>No space left on the disk.</summary>
    DiskFull,
    /// <summary>The file or its folder refuses writes (read-only, no permission, a failing disk).</summary>
    CannotWrite,
}

/// <summary>
/// The platform's stored preferences: string, int and float values by key. A write is durable
/// once the call returns unless the file is busy; then it is kept in memory and retried in the
/// background until it lands (<see cref="AllSaved"/>). A store that cannot be read reports it
/// through <see cref="Healthy"/>, <see cref="Problem"/> and the log; it never wipes what is on disk.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Tries once more, without waiting, any write still pending; a no-op for stores that write through.</summary>
    void Save();
    /// <summary>Every key currently stored (for tooling and migration).</summary>
    IEnumerable<string> Keys { get; }
    bool Healthy { get; }
    /// <summary>What the store found at open.</summary>
    StoreProblem Problem => StoreProblem.None;
    /// <summary>True when nothing is waiting to be written.</summary>
    bool AllSaved => true;
    /// <summary>Why the last write attempt failed while writes wait; None once they landed.</summary>
    SaveFailure PendingReason => SaveFailure.None;
    /// <summary>Tries pending writes until they land or the time is up; true when all landed.</summary>
    bool WaitSaved(TimeSpan timeout) => AllSaved;
    /// <summary>
    /// Opens one change on the calling thread: its writes land together, when it is disposed (the
    /// outermost one, for nested changes). Null for stores whose writes need no grouping.
    /// </summary>
    IDisposable? BeginChange() => null;
    /// <summary>
    /// Stores a whole number as the text <see cref="SetString"/> would store for it (GetString gives "-42"),
    /// without making the text: counters written every minute cost nothing to keep.
    /// </summary>
    void SetWholeText(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// The whole number a stored text reads as (an optional sign, then digits), without making the text;
    /// false when the key holds no text or a text of anything else.
    /// </summary>
    bool TryGetWholeText(string key, out long value)
    {
        value = 0;
        return HasKey(key) && StoredValue.ParseWhole(GetString(key, ""), out value);
    }
}

/// <summary>What a store keeps for a key, without a box: a text, a whole number kept as its text, an int or a float.</summary>
internal readonly struct StoredValue
{
    public enum Kinds : byte { Text, WholeText, Int, Float }

    public readonly Kinds Kind;
    /// <summary>The text; for a whole number kept as text, its text once asked for (null before).</summary>
    public readonly string? Text;
    public readonly long Whole;
    public readonly float Real;

    StoredValue(Kinds kind, string? text, long whole, float real) { Kind = kind; Text = text; Whole = whole; Real = real; }

    public static StoredValue OfText(string text) => new(Kinds.Text, text, 0, 0f);
    public static StoredValue OfWholeText(long whole) => new(Kinds.WholeText, null, whole, 0f);
    public static StoredValue OfInt(int i) => new(Kinds.Int, null, i, 0f);
    public static StoredValue OfFloat(float f) => new(Kinds.Float, null, 0, f);

    public bool IsText => Kind is Kinds.Text or Kinds.WholeText;

    /// <summary>The whole number kept as text made into its text, kept with it so asking again makes nothing.</summary>
    public StoredValue WithText() => Kind == Kinds.WholeText && Text == null
        ? new(Kinds.WholeText, Whole.ToString(CultureInfo.InvariantCulture), Whole, 0f)
        : this;

    /// <summary>The whole number this text reads as, as <see cref="IPreferences.TryGetWholeText"/> takes it.</summary>
    public bool TryWholeText(out long value)
    {
        value = Whole;
        return Kind switch
        {
            Kinds.WholeText => true,
            Kinds.Text => ParseWhole(Text, out value),
            _ => false,
        };
    }

    public static bool ParseWhole(string? text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}

/// <summary>Preferences in memory, for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    readonly Dictionary<string, StoredValue> _values = new();
    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "")
    {
        ref var v = ref CollectionsMarshal.GetValueRefOrNullRef(_values, key);
        if (Unsafe.IsNullRef(ref v) || !v.IsText) return defaultValue;
        v = v.WithText();
        return v.Text!;
    }
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Kind == StoredValue.Kinds.Int ? (int)v.Whole : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.Kind == StoredValue.Kinds.Float ? v.Real : defaultValue;
    public void SetString(string key, string value) { Check(key); _values[key] = StoredValue.OfText(value); }
    public void SetInt(string key, int value) { Check(key); _values[key] = StoredValue.OfInt(value); }
    public void SetFloat(string key, float value) { Check(key); _values[key] = StoredValue.OfFloat(value); }
    public void SetWholeText(string key, long value) { Check(key); _values[key] = StoredValue.OfWholeText(value); }
    public bool TryGetWholeText(string key, out long value)
    {
        value = 0;
        return _values.TryGetValue(key, out var v) && v.TryWholeText(out value);
    }
    void Check(string key) { if (FailWrite?.Invoke(key) == true) throw new IOException($"simulated write failure for {key}"); }
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
    public IEnumerable<string> Keys => _values.Keys.ToArray();
    public bool Healthy => true;
    /// <summary>When set, the next write throws: lets tests fail a write half-way.</summary>
    public Func<string, bool>? FailWrite { get; set; }
}
