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
    // the texts now in the sheets, German ones too long for their buttons among them).
    // "readable": texts drawn under the readable size in a landscape window (the interface keeps the
    // portrait scale there) and at the smallest window, where every screen draws at under a fifth of its size
    static readonly string[] SmallInLandscape =
    {
        "competition map", "competition trophy-result", "competition trophy", "level revive", "page ranks", "page shop",
        "race balloon-won", "race balloon", "reward preview", "settings HeadUIForm", "shop shop", "shop store",
        "solo free", "solo giftbag", "solo level-front", "solo map", "solo mystery", "solo restart", "solo stars", "team battle",
        "team battlereward", "team race", "team racereward",
    };

    static readonly string[] SmallOnlyAtTheLeastWindow =
    {
        "race map",
        "competition doubling-result", "competition doubling-start", "competition doubling", "competition lava-fail",
        "competition lava-reward", "competition lava-start", "competition lava-win", "competition lava", "level won", "map",
        "page settings", "page team", "race balloon-front", "race balloon-join", "race balloon-lost", "race balloon-start",
        "race balloon-tutorial", "race crown-result", "race crown-start", "race crown", "reward box", "reward chest",
        "reward competition", "reward gift", "reward racing", "reward tip", "settings EnterNameUIForm", "shop lives",
        "shop pack", "solo christmas", "solo collect", "solo daily", "solo intro", "solo pass", "solo streak",
        "solo third-order", "solo treasure", "solo wheel", "team battlestart", "team map", "team racestart",
    };

    // after the lists it is made of: static fields are set in the order they are written
    public static readonly KnownLayoutFault[] All = Small();

    static KnownLayoutFault[] Small() =>
        SmallInLandscape.Select(s => new KnownLayoutFault(s, LayoutRule.TextTooSmall, "", "readable", Sizes: "1280x720"))
            .Concat(SmallInLandscape.Concat(SmallOnlyAtTheLeastWindow).Select(s => new KnownLayoutFault(s, LayoutRule.TextTooSmall, "", "readable", Sizes: "270x360")))
            .ToArray();

    public static IEnumerable<KnownLayoutFault> Of(string screen) => All.Where(k => k.Screen == screen);
}
