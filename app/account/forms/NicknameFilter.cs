using System.Text.RegularExpressions;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The rule every nickname field applies while the player types: letters, digits and spaces
/// only (a bad character is taken back from the end with a toast), no leading lone space, no
/// double space at the end, 15 characters at most. It runs again on its own change, so a pasted
/// text is cut back one character at a time until it passes.
/// </summary>
public static partial class NicknameFilter
{
    public const int MaxLength = 15, MinLength = 3;
    /// <summary>Toast of a character that is not allowed.</summary>
    public const int TextBadCharacter = 842;

    [GeneratedRegex("^[A-Za-z0-9 ]+$")]
    private static partial Regex Allowed();

    public static bool IsValidName(string? text) => !string.IsNullOrEmpty(text) && Allowed().IsMatch(text);

    /// <summary>One pass of the rule; <paramref name="badCharacter"/> tells whether its first step fired.</summary>
    public static string Step(string text, out bool badCharacter)
    {
        badCharacter = false;
        if (text.Length > 0 && !Allowed().IsMatch(text))
        {
            text = text[..^1];
            badCharacter = true;
        }
        if (text.Length == 1 && text[0] == ' ') text = "";
        if (text.Length > 1 && text[^1] == ' ' && text[^2] == ' ') text = text[..^1];
        if (text.Length > MaxLength) text = text[..MaxLength];
        return text;
    }

    /// <summary>The rule run to its end, as the field sees it; the toast runs once per bad character taken back.</summary>
    public static string Apply(string text, Action? onBadCharacter = null)
    {
        while (true)
        {
            var next = Step(text, out var bad);
            if (bad) onBadCharacter?.Invoke();
            if (next == text) return next;
            text = next;
        }
    }

    /// <summary>Puts the rule on a field's changes.</summary>
    public static void Attach(InputField field)
    {
        field.OnValueChanged.AddListener(v =>
        {
            var next = Step(v, out var bad);
            if (bad) ErrorPromptUIForm.ToastById(TextBadCharacter);
            if (next != v) field.Text = next;
        });
    }
}
