/*
 * Fixed sizes, layer and resource names, and small range tests that the board code shares. The
 * tests are pure functions of their arguments and lean on the numeric order of the enums, so
 * reordering enum members changes their answers. Questions about an item type that are not a plain
 * range go to its descriptor through ItemTypes.
 */
namespace Match3.Board;

/// <summary>The board module's fixed numbers and names, and the look-ups from an item type to its assets.</summary>
internal static partial class EliminateConstant
{
    public const int MAX_GRID_WIDTH = 9;
    public const int MAX_GRID_HEIGHT = 12;
    public const int MAX_LAYER_NUMBER = 9;
    public const float GRID_TEXEL_SIZE = 76.0f;
    /// <summary>
    /// Equals GRID_TEXEL_SIZE / PixelsPerUnit, 76 / 100, so the three have to change together; the
    /// portal and wall distances follow from it too.
    /// </summary>
    public const float GRID_SIDE_SIZE = 0.76f;
    /// <summary>
    /// A hair smaller than the cell side, which leaves a gap of 0.001 between neighbouring
    /// colliders.
    /// </summary>
    public const float GRID_COLLIDER_SIZE = 0.759f;
    public const int FLY_SORTING_ORDER_BASE = 9000;
    public const int REACTION_MAX_COUNT = 99999;
    public const int ITEM_LAYER_BASE_COUNT = 500;
    public const int LevelResourceBackUpThreshold = 500;
    public const float ScreenPixelPerCameraSize = 200.0f;
    public const float PixelsPerUnit = 100.0f;
    public const float QurdSizePerCameraSize = 2.0f;
    public const float BackgroundAspect = 0.5625f;
    public const float WholeScreenPictureHeight = 13.7025f;
    /// <summary>
    /// Two of these can be added without overflowing to infinity.
    /// </summary>
    public const float FLOAT_MAXVALUE_HALF = float.MaxValue / 2f;
    public const int ICECREAM_DEFAULT_STATE = 541147266;
    public const long BULB_DEFAULT_STATE = 1082400L;
    /// <summary>
    /// The tags are single bits, 38 here and 37 below, far above the default state, which fits in
    /// 21 bits, so they can be combined with such a value without disturbing it. The long literal
    /// matters: an int shifted by 38 would wrap to a shift of 6.
    /// </summary>
    public const long BULB_NEW_STATE_TAG = 1L << 38;
    public const long BULB_USE_SPAWN_TAG = 1L << 37;

    public const string LAYER_GRID = "EGrid";
    public const string LAYER_BASE = "EBase";
    public const string LAYER_UI = "EUI";
    public const string LAYER_HOLE = "EHole";
    public const string TAG_ELIMINATE = "eliminate";
    public const string SORTING_LAYER_BOTTOM_NAME = "EItemBottom";
    public const int SORTING_LAYER_BOTTOM_ID = 888881;
    public const string SORTING_LAYER_MIDDLE_NAME = "EItemMiddle";
    public const int SORTING_LAYER_MIDDLE_ID = 888882;
    public const string SORTING_LAYER_TOP_NAME = "EItemTop";
    public const int SORTING_LAYER_TOP_ID = 888883;
    public const string UI_WHOLE = "eui";
    public const string UI_EFFECT_POP = "e_pop";
    public const string ACTIVITY_SEND_PROP = "e_act";
    public const string ACTIVITY_SEND_RPOP_TAIL = "e_actt";
    public const string BaseCamera = "e_camera";
    public const string FUNCTION_MOVER = "e_mover";
    public const string FUNCTION_TUTORAL = "e_tuto";
    public const string FUNCTION_SOUND = "e_sound";
    public const string FUNCTION_GRAB_PASS = "e_grab";
    public const string PreloadList = "epreload";
    public const string DynamicStrategyData = "e_dynamic";
    public const string LevelDifficultyData = "e_level_difficulty";
    public const string LevelStepIncreaseOrDecreaseData = "e_level_step";
    public const string LevelResourceRootPath = "eliminate/level/";
    public const string LevelResourceAssetRootPath = "Assets/Eliminate/Resources/eliminate/level/";
    public const string LevelABRootPath = "Assets/Eliminate/ABResource/Level/";
    public const string TextureRootPath = "Assets/Eliminate/Texture/";
    public const string GRID_MASK_TEXTURE_ID = "_GridMaskTexture";
    public const string GRID_MASK_TEXTURE_DEFAULT_VALUE_ID = "_GridMaskDefaultValue";

    /// <summary>
    /// The position in this string is the nesting depth, so reordering the characters or inserting
    /// one changes how every deeper level is split.
    /// </summary>
    static readonly Lazy<char[]> SplitSymbols = new(() => "*#_+=|~`$()[]{}<>".ToCharArray());

    /// <summary>Separator hierarchy of the level text: per depth a field separator, the next one lists.</summary>
    public static IReadOnlyList<char> SplitSymbol => SplitSymbols.Value;

    /// <summary>
    /// 9 * 12 = 108 positions, counted whether or not a page has a cell there.
    /// </summary>
    public static int GetTotalGridCount() => MAX_GRID_WIDTH * MAX_GRID_HEIGHT;

    /// <summary>
    /// Relies on Match1 to Match6 being consecutive in the enum.
    /// </summary>
    public static bool IsMatchItemType(EliminateItemType itemType) =>
        itemType >= EliminateItemType.Match1 && itemType <= EliminateItemType.Match6;

    /// <summary>A letter, or one of the multi-cell letter kinds a page gives a letter's controller.</summary>
    public static bool IsLetterType(EliminateItemType t) => ItemTypes.Of(t).Is(ItemTypeFlags.Letter);

    public static bool IsBoosterType(EliminateItemType t) =>
        t is EliminateItemType.Missle or EliminateItemType.Vertical or EliminateItemType.Horizon
            or EliminateItemType.Bomb or EliminateItemType.Exchange;

    public static bool IsValidItemType(EliminateItemType t) => ItemTypes.Has(t);

    /// <summary>
    /// Bottom is 0 and Top is 8, which gives the nine slots of MAX_LAYER_NUMBER.
    /// </summary>
    public static bool IsValidLayer(EliminateItemLayer l) => l >= EliminateItemLayer.Bottom && l <= EliminateItemLayer.Top;

    /// <summary>
    /// None is accepted as valid, so a caller that needs a real side has to rule it out itself.
    /// </summary>
    public static bool IsValidDirection(EliminateDirection d) => d >= EliminateDirection.Up && d <= EliminateDirection.None;

    /// <summary>
    /// Row comes first, then column: (11, 8) is the last position inside, while (12, 0) and (0, 9)
    /// are outside.
    /// </summary>
    public static bool IsInGrid(int row, int column) =>
        row >= 0 && row < MAX_GRID_HEIGHT && column >= 0 && column < MAX_GRID_WIDTH;
}
