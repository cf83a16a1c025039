namespace Match3.App.Tests.Layout;

/// <summary>
/// A fault the layout check finds that is mended elsewhere (another item of the screens issue, or the
/// move of every literal into the language sheets): the check passes over it and names what is left.
/// An entry matches the findings of one screen, one rule and the elements under a path, in the
/// languages given (all when none). This list only ever shrinks: an entry the check no longer meets fails it.
/// </summary>
public sealed record KnownLayoutFault(string Screen, LayoutRule Rule, string Element, string Item, string? Languages = null)
{
    public bool Matches(LayoutRun.Finding f) =>
        f.Screen == Screen && f.Fault.Rule == Rule && f.Fault.Element.StartsWith(Element, StringComparison.Ordinal)
        && (Languages == null || Languages.Split(',').Contains(f.Language.ToString()));

    public override string ToString() => $"{Screen}: {Rule} {Element} (item {Item}{(Languages != null ? ", " + Languages : "")})";
}

public static class KnownLayoutFaults
{
    // Items are those of the screens issue: 6 Back on every form,
    // 7 titles in their bands, 9 the team lists, 11 the bottom bar's tabs, 16 Back on the endless treasure; "literals" the texts
    // not yet in the language sheets; "new" a fault the check found that the issue does not list (with
    // the texts now in the sheets, German ones too long for their buttons among them).
    public static readonly KnownLayoutFault[] All =
    {
        new("competition lava-fail", LayoutRule.OffScreen, "MagmaUIForm/panel/crowd/head0/headRect", "new", null),
        new("competition lava-fail", LayoutRule.OffScreen, "MagmaUIForm/panel/crowd/head1/headRect", "new", null),
        new("competition lava-fail", LayoutRule.OffScreen, "MagmaUIForm/panel/crowd/head2/headRect", "new", null),
        new("competition lava-fail", LayoutRule.TapCovered, "MagmaUIForm/panel/_Introduce", "new", null),
        new("competition lava-fail", LayoutRule.TapCovered, "MagmaUIForm/panel/close", "new", null),
        new("competition lava-fail", LayoutRule.TapOverlap, "MagmaUIForm/panel/_Introduce", "new", null),
        new("competition lava-fail", LayoutRule.TapOverlap, "MagmaUIForm/panel/close", "new", null),
        new("competition lava-win", LayoutRule.OffScreen, "MagmaUIForm/panel/crowd/head10/headRect", "new", null),
        new("competition lava-win", LayoutRule.OffScreen, "MagmaUIForm/panel/crowd/head8/headRect", "new", null),
        new("competition lava-win", LayoutRule.OffScreen, "MagmaUIForm/panel/crowd/head9/headRect", "new", null),
        new("competition lava-win", LayoutRule.TapCovered, "MagmaUIForm/panel/_Introduce", "new", null),
        new("competition lava-win", LayoutRule.TapCovered, "MagmaUIForm/panel/close", "new", null),
        new("competition lava-win", LayoutRule.TapOverlap, "MagmaUIForm/panel/_Introduce", "new", null),
        new("competition lava-win", LayoutRule.TapOverlap, "MagmaUIForm/panel/close", "new", null),
        new("race balloon", LayoutRule.TextOverflow, "HotAirBalloonUIForm/panel/_Subtitle", "new", "DE"),
        new("race balloon-won", LayoutRule.TextOverflow, "HotAirBalloonUIForm/panel/_BG/_HotAirBalloonItem0/balloon/_LevelObj/_Level", "new", null),
        new("reward collect", LayoutRule.BackStuck, "CollectRewardUIForm", "6", null),
        new("solo restart", LayoutRule.TextOverflow, "LevelRestartUIForm/_Panel/_Play/label", "new", "DE"),
        new("solo restart", LayoutRule.TextOverflow, "LevelRestartUIForm/_Panel/tryAgain", "new", "DE"),
    };

    public static IEnumerable<KnownLayoutFault> Of(string screen) => All.Where(k => k.Screen == screen);
}
