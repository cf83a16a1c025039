namespace Match3.App.Tests.Layout;

/// <summary>
/// A fault the layout check finds that is mended elsewhere (another item of the screens issue, or the
/// move of every literal into the language sheets): the check passes over it and names what is left.
/// An entry matches the findings of one screen, one rule and the elements under a path, in the
/// languages given (all when none). This list only ever shrinks: an entry the check no longer meets fails it.
/// </summary>
public sealed record KnownLayoutFault(string Screen, LayoutRule Rule, string Element, string Item, string? Languages = null, string? Sizes = null)
{
    public bool Matches(LayoutRun.Finding f) =>
        f.Screen == Screen && f.Fault.Rule == Rule && f.Fault.Element.StartsWith(Element, StringComparison.Ordinal)
        && (Languages == null || Languages.Split(',').Contains(f.Language.ToString()))
        && (Sizes == null || Sizes.Split(',').Contains(f.Size.ToString()));

    public override string ToString() => $"{Screen}: {Rule} {Element} (item {Item}{(Languages != null ? ", " + Languages : "")}{(Sizes != null ? " @" + Sizes : "")})";
}

public static class KnownLayoutFaults
{
    // Items are those of the screens issue: 6 Back on every form,
    // 7 titles in their bands, 9 the team lists, 11 the bottom bar's tabs, 16 Back on the endless treasure; "literals" the texts
    // not yet in the language sheets; "new" a fault the check found that the issue does not list (with
    // the texts now in the sheets, German ones too long for their buttons among them). None is left.
    public static readonly KnownLayoutFault[] All = Array.Empty<KnownLayoutFault>();

    public static IEnumerable<KnownLayoutFault> Of(string screen) => All.Where(k => k.Screen == screen);
}
