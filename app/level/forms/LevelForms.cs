using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>The dressed head of a level form: panel, ribbon with the title, and the difficulty subtitle.</summary>
internal sealed class LevelDress
{
    public Image Panel = null!, Ribbon = null!;
    public UiText Title = null!;
    public GameObject? Subtitle;
    public Image? SubtitleImage;
    public UiText? SubtitleText;

    public static LevelDress Build(GameHost host, GameObject form, Vector2 size, float panelY, bool subtitle, ButtonStyle ribbon = ButtonStyle.Accent)
    {
        var d = new LevelDress { Panel = UiKit.Panel(host, form, "_Panel", new Vector2(0, panelY), size) };
        var p = d.Panel.GameObject;
        (d.Ribbon, d.Title) = UiKit.TitleBand(host, p, size, "", ribbon, "TileImage", "_Title");
        if (!subtitle) return d;
        float top = size.Y / 2 - 60;
        d.Subtitle = UiKit.Panel(host, p, "subtitle", new Vector2(0, top - 110), new Vector2(380, 70), UiKit.DarkPanelSprite).GameObject;
        d.SubtitleImage = UiKit.Icon(host, d.Subtitle, "subtitleImage", "Star", new Vector2(-150, 0), new Vector2(56, 56));
        d.SubtitleText = UiKit.Text(host, d.Subtitle, "subtitleText", "", 42, new Vector2(20, 0), new Vector2(300, 64), Color4.White);
        d.SubtitleText.OutlineWidth = 4;
        return d;
    }

    /// <summary>The kind's dress, the title "text number" and the kind's subtitle; returns the restore action.</summary>
    public Action Apply(LevelKind kind, Image? content, int number, int titleId)
    {
        var restore = LevelDifficultySkin.ApplyToForm(Title, Panel, content, kind, Subtitle, SubtitleText, SubtitleImage, Ribbon);
        if (kind is not (LevelKind.Normal or LevelKind.Hard or LevelKind.SuperHard or LevelKind.GoldLevels)) return restore;
        UiKit.Localized(Title, () => UiKit.Tr(titleId) + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (SubtitleText != null) UiKit.Localized(SubtitleText, LevelDifficultySkin.SubtitleId(kind));
        return restore;
    }
}

/// <summary>The goals panel with its three slots and the booster row under it, shared by the pre-level and restart forms.</summary>
internal static class LevelGoalsAndBoosters
{
    /// <summary>Where the goals panel stands; the three-stage bonus takes its place while it runs.</summary>
    public static readonly Vector2 GoalsAt = new(0, 170);

    public static (Image common, List<CollectionTarget> slots, List<LevelFrontProp> props) Build(GameHost host, GameObject panel, BaseUIForm form)
    {
        var common = UiKit.Panel(host, panel, "_Common", GoalsAt, new Vector2(800, 300), "PanelDark");
        var slots = new List<CollectionTarget>();
        for (int i = 0; i < 3; i++) slots.Add(CollectionTarget.Build(host, common.GameObject, "element" + i, new Vector2((i - 1) * 230, 0)));
        UiKit.Localized(UiKit.Text(host, panel, "_SelectBoosters", "", 40, new Vector2(0, -60), new Vector2(800, 60), UiPalette.TextCaption), TextIds.SelectBoosters);
        return (common, slots, LevelFrontProp.BuildRow(host, panel, -200, form));
    }
}
