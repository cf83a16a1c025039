using System.Text.RegularExpressions;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests.Layout;

/// <summary>
/// The words of the game's language sheets, to tell a text of another language on screen: a text in
/// a Latin-script language with Chinese, Japanese or Korean characters in it, or a word of the English
/// sheet that the game's own sheet never uses (a literal left in English).
/// </summary>
public sealed partial class Vocabulary
{
    public LanguageType Language { get; }
    readonly HashSet<string> _own, _english;
    readonly HashSet<string> _allowed;

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();

    Vocabulary(LanguageType language, HashSet<string> own, HashSet<string> english, HashSet<string> allowed)
    {
        Language = language; _own = own; _english = english; _allowed = allowed;
    }

    static readonly Dictionary<LanguageType, Vocabulary> Cache = new();

    public static Vocabulary For(LanguageType language, string dataRoot)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(language, out var v)) return v;
            var own = Words(Sheet(language, dataRoot));
            var english = Words(Sheet(LanguageType.EN, dataRoot));
            v = new Vocabulary(language, own, english, new HashSet<string>(StringComparer.OrdinalIgnoreCase));
            Cache[language] = v;
            return v;
        }
    }

    static IEnumerable<string> Sheet(LanguageType language, string dataRoot)
    {
        var sheets = Path.Combine(dataRoot, "sheets");
        var files = Directory.GetFiles(sheets, LanguageMgr.SheetName(language).Replace('_', '.') + ".csv");
        if (files.Length == 0) throw new FileNotFoundException("no language sheet for " + language + " in " + sheets);
        return files.SelectMany(f => File.ReadLines(f).Skip(1));
    }

    static HashSet<string> Words(IEnumerable<string> lines)
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines)
            foreach (Match m in Word().Matches(line)) set.Add(m.Value);
        return set;
    }

    public static bool IsCjk(LanguageType l) => l is LanguageType.CN or LanguageType.TC or LanguageType.JP or LanguageType.KR;

    static bool IsCjkChar(char c) => TextLayout.IsWide(c) && !char.IsDigit(c) && !char.IsPunctuation(c) && !char.IsSymbol(c);

    static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7AF' or >= '\u1100' and <= '\u11FF';

    /// <summary>The first word of a text that is not of the game's language, or null.</summary>
    public string? Foreign(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || _allowed.Contains(text.Trim())) return null;
        if (!IsCjk(Language))
        {
            foreach (Match m in Word().Matches(text))
                if (m.Value.Any(IsCjkChar)) return m.Value;
        }
        else if (Language != LanguageType.KR && text.Any(IsHangul)) return new string(text.Where(IsHangul).ToArray());
        else if (Language == LanguageType.KR && text.Any(c => IsCjkChar(c) && !IsHangul(c))) return new string(text.Where(c => IsCjkChar(c) && !IsHangul(c)).ToArray());
        if (Language == LanguageType.EN) return null;
        // a word the English sheet uses and the game's own never does was left in English
        foreach (Match m in Word().Matches(text))
        {
            var w = m.Value;
            if (w.Length < 3 || w.Any(IsCjkChar)) continue;
            if (_english.Contains(w) && !_own.Contains(w)) return w;
        }
        return null;
    }
}
