/*
 * Pins the lookup tables of EliminateConstant and the numbers behind the item types, layers and
 * show layers. The lookups are plain static calls, so no board or host is built here. Theory rows
 * sample the answers of one lookup at its special cases, while the count tests run a lookup over
 * all item types and so notice an entry added or dropped that no row names. An empty string is the
 * tables' answer for "nothing to load", also for numbers outside the enumeration.
 */
using Match3.Board;

namespace Match3.Board.Tests;

public class ModelConstantTests
{
    /// <summary>
    /// Enum.GetValues lists a value once per declared name, so a second name for an existing number
    /// would raise the counts below.
    /// </summary>
    static IEnumerable<EliminateItemType> AllTypes => Enum.GetValues<EliminateItemType>();

    [Fact]
    public void Grid_and_enumeration_sizes_are_fixed()
    {
        Assert.Equal(108, EliminateConstant.GetTotalGridCount());
        Assert.Equal(323, AllTypes.Count());
        // Sorted, the numbers must run from 0 to 322 without a break. A gap, a duplicate or a
        // negative number fails here even when the count stays at 323.
        Assert.Equal(Enumerable.Range(0, 323), AllTypes.Select(t => (int)t).OrderBy(v => v));
        Assert.Equal(9, Enum.GetValues<EliminateItemLayer>().Length);
        Assert.Equal(14, Enum.GetValues<EliminateShowLayer>().Length);
    }

    /// <summary>
    /// A type inserted in the middle of the enumeration shifts the later numbers; the rows sample
    /// the range from 1 up to the last number, 322, to catch such a shift.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Match1, 1)]
    [InlineData(EliminateItemType.Missle, 7)]
    [InlineData(EliminateItemType.CoverGrass2, 116)]
    [InlineData(EliminateItemType.LinkListener1, 179)]
    [InlineData(EliminateItemType.CollectRocketGreenRight, 250)]
    [InlineData(EliminateItemType.DyeingBallListener50, 322)]
    public void Item_type_numbers_match_the_level_format(EliminateItemType type, int value) => Assert.Equal(value, (int)type);

    [Fact]
    public void SplitSymbol_is_the_separator_hierarchy()
    {
        Assert.Equal("*#_+=|~`$()[]{}<>", new string(EliminateConstant.SplitSymbol.ToArray()));
        // Two reads must give the same object, so the separators may not be built anew per read.
        Assert.Same(EliminateConstant.SplitSymbol, EliminateConstant.SplitSymbol);
    }

    /// <summary>
    /// The flag changes Match3 to its "_v" name but leaves Missle alone. Numbers just outside the
    /// enumeration, 323 and -1, answer an empty string and do not throw.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Match3, true, "e_match3_v")]
    [InlineData(EliminateItemType.Match3, false, "e_match3")]
    [InlineData(EliminateItemType.Missle, true, "e_missle")]
    [InlineData(EliminateItemType.ClapBoard, false, "e_clapd")]
    [InlineData(EliminateItemType.GrassPackHorizon1, false, "e_grassph1")]
    [InlineData(EliminateItemType.Letter6x3, false, "e_jellyb")]
    [InlineData(EliminateItemType.TrainTarget, false, "e_place")]
    [InlineData(EliminateItemType.TrainPathListener, false, "e_trainpl")]
    [InlineData(EliminateItemType.CollectRocketPuppleLeft, false, "e_crocket")]
    [InlineData(EliminateItemType.ObstacleColorCyan2, false, "e_cbox_blue2")]
    [InlineData(EliminateItemType.FishBowlWithFish4, false, "e_fishbowl4")]
    [InlineData(EliminateItemType.MiniGameToyPanda, false, "em_t_panda")]
    [InlineData(EliminateItemType.ShooterUp3, false, "")]
    [InlineData(EliminateItemType.Generator3, false, "e_generator")]
    [InlineData(EliminateItemType.Generator4, false, "")]
    [InlineData((EliminateItemType)323, false, "")]
    [InlineData((EliminateItemType)(-1), true, "")]
    public void Item_asset_names(EliminateItemType type, bool baby, string expected) =>
        Assert.Equal(expected, EliminateConstant.GetItemAssetName(type, baby));

    [Fact]
    public void Exactly_65_types_have_no_template_and_87_have_a_goal_icon()
    {
        // Of 323 types, 258 therefore have a template name. A new type changes the enumeration
        // size and possibly one of these two counts, so they need to be updated together.
        Assert.Equal(65, AllTypes.Count(t => EliminateConstant.GetItemAssetName(t, false) == ""));
        Assert.Equal(87, AllTypes.Count(t => EliminateConstant.TargetPath(t, false) != ""));
    }

    /// <summary>
    /// The name depends on the type, the dying flag and the life index together: Cookie2 at index 0
    /// gives "ef_cook2" while alive and "ef_cook1" when dying, and at index 2 it has no effect.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Cookie2, true, 0, "ef_cook1")]
    [InlineData(EliminateItemType.Cookie2, false, 0, "ef_cook2")]
    [InlineData(EliminateItemType.Cookie2, false, 2, "")]
    [InlineData(EliminateItemType.CookieBox, false, -1, "ef_coobox3")]
    [InlineData(EliminateItemType.CookieBox, true, 0, "ef_coobox1")]
    [InlineData(EliminateItemType.DyeBag, false, 1, "ef_dye_bow")]
    [InlineData(EliminateItemType.DyeBag, false, 3, "ef_ob_fluid")]
    [InlineData(EliminateItemType.ObstacleColorCyan3, false, 1, "ef_cbox_blue3")]
    [InlineData(EliminateItemType.LinkListener2, true, 0, "")]
    [InlineData(EliminateItemType.Generator2, true, 0, "ef_generator")]
    [InlineData(EliminateItemType.MoveBox3, false, 3, "ef_dogbox5")]
    [InlineData((EliminateItemType)999, false, 0, "")]
    public void Particle_names(EliminateItemType type, bool dying, int life, string expected) =>
        Assert.Equal(expected, EliminateConstant.GetParticleName(type, dying, life));

    /// <summary>
    /// The purpose can change the answer: FishBiscuit flies as "e_fbisg_fly" when generated and as
    /// "e_fbis_fly" towards a goal.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.FishBiscuit, EliminateItemPurpose.Generate, "e_fbisg_fly")]
    [InlineData(EliminateItemType.FishBiscuit, EliminateItemPurpose.Target, "e_fbis_fly")]
    [InlineData(EliminateItemType.ShooterLeft5, EliminateItemPurpose.Target, "e_sho_left_fly")]
    [InlineData(EliminateItemType.Diaper2, EliminateItemPurpose.Target, "")]
    [InlineData(EliminateItemType.Missle, EliminateItemPurpose.None, "e_mis_fly")]
    public void Fly_names_ignore_the_sub_type(EliminateItemType type, EliminateItemPurpose purpose, string expected)
    {
        Assert.Equal(expected, EliminateConstant.GetFlyItemName(type, EliminateItemType.None, purpose));
        Assert.Equal(expected, EliminateConstant.GetFlyItemName(type, EliminateItemType.Bomb, purpose));
    }

    [Theory]
    [InlineData(EliminateItemType.Cookie3, "")]
    [InlineData(EliminateItemType.Cookie1, "eliminate/items/middle/05cookie/target_cookie")]
    [InlineData(EliminateItemType.Match4, "eliminate/items/base/match_target/target_match4")]
    [InlineData(EliminateItemType.Prop, "eliminate/items/base/prop_target/target_combine_all")]
    [InlineData(EliminateItemType.CombineLineMissle, "eliminate/items/base/prop_target/target_combine_line_missle")]
    public void Goal_icon_paths(EliminateItemType type, string expected)
    {
        // The second argument makes no difference for these rows, also where there is no icon, as
        // with Cookie3.
        Assert.Equal(expected, EliminateConstant.TargetPath(type, false));
        Assert.Equal(expected, EliminateConstant.TargetPath(type, true));
    }

    /// <summary>
    /// Match1 and Match6 are the ends of the colour set; None and Missle, number 7, are tried as
    /// types outside it.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.None, false)]
    [InlineData(EliminateItemType.Match1, true)]
    [InlineData(EliminateItemType.Match6, true)]
    [InlineData(EliminateItemType.Missle, false)]
    public void Only_the_six_colours_match(EliminateItemType type, bool expected) =>
        Assert.Equal(expected, EliminateConstant.IsMatchItemType(type));
}
