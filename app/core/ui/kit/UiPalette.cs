using Match3.Engine;

namespace Match3.App.Core;

/// <summary>How a button reads: the main action, a second choice, a destructive one, or a highlight.</summary>
public enum ButtonStyle { Primary, Secondary, Danger, Accent }

/// <summary>
/// The colours of every form, named by what they are for, so a new form picks a role rather than a hex
/// value. The panel and button art (engine/Art) is painted in the same colours.
/// </summary>
public static class UiPalette
{
    /// <summary>The cream body of a panel and its warm rim.</summary>
    public static readonly Color4 Panel = Colors.Hex("#FFF4DC");
    public static readonly Color4 PanelRim = Colors.Hex("#C98A4B");
    /// <summary>The navy of inset boxes, counters and list rows.</summary>
    public static readonly Color4 PanelDark = Colors.Hex("#2E3A63");

    /// <summary>Titles are white with a warm outline and a navy shadow.</summary>
    public static readonly Color4 Title = Color4.White;
    public static readonly Color4 TitleOutline = Colors.Hex("#B0552A");
    /// <summary>The outline of white text on dark ground, and every shadow.</summary>
    public static readonly Color4 Outline = Colors.Hex("#1A2240");

    /// <summary>Gold: prices, highlights, the chosen tab.</summary>
    public static readonly Color4 Accent = Colors.Hex("#FCCC2A");
    /// <summary>The red of badges, warnings and the red dot.</summary>
    public static readonly Color4 Alert = Colors.Hex("#E8412E");
    /// <summary>How much of its colour a greyed-out control keeps.</summary>
    public const float DisabledAlpha = 0.5f;

    public static readonly Color4 TextOnDark = Color4.White;
    /// <summary>Dark brown: body text on the cream panels.</summary>
    public static readonly Color4 TextOnLight = Colors.Hex("#5A3A22");
    /// <summary>Softer brown for hints and second lines.</summary>
    public static readonly Color4 TextSoft = Colors.Hex("#7A5A42");
    /// <summary>Light brown for captions over a panel ("Select boosters").</summary>
    public static readonly Color4 TextCaption = Colors.Hex("#8A623F");

    /// <summary>The gold of coin amounts that are won ("+120").</summary>
    public static readonly Color4 CoinAmount = Colors.Hex("#FFD34A");
    /// <summary>The pink glint of a star earned above the first three.</summary>
    public static readonly Color4 StarGlint = Colors.Hex("#FFB0F0");

    /// <summary>The deep red outline of a count written on a heart.</summary>
    public static readonly Color4 LifeOutline = Colors.Hex("#A02040");
    /// <summary>The red of a price cut ("40% OFF") and of its badge's outline.</summary>
    public static readonly Color4 PriceCut = Colors.Hex("#C0302A");
    /// <summary>Light gold amounts on a dark card.</summary>
    public static readonly Color4 AmountOnDark = Colors.Hex("#FFE27A");
    /// <summary>The deep blue of a full-screen stand-in (the test advert).</summary>
    public static readonly Color4 Screen = Colors.Hex("#23324A");

    /// <summary>The blue of a link ("Terms of Service").</summary>
    public static readonly Color4 Link = Colors.Hex("#2E69C2");
    /// <summary>The pale gold ring behind a chosen avatar or tile.</summary>
    public static readonly Color4 Selection = Colors.Hex("#FFF4A8");
    /// <summary>The brown outline of gold text (a VIP name).</summary>
    public static readonly Color4 GoldOutline = Colors.Hex("#8A5A10");

    /// <summary>The discs of the twelve avatars, in their order.</summary>
    public static readonly Color4[] AvatarDiscs = Array.ConvertAll(new[]
        { "#F27A7A", "#F2B35E", "#F2DC6B", "#8FD16A", "#63C7C0", "#6FA8EE", "#A38AE8", "#E889C9", "#C9A27A", "#7AC9E8", "#E8A07A", "#9AD6A0" }, Colors.Hex);
    /// <summary>The outline of a language button's name: blue while chosen, plum otherwise.</summary>
    public static readonly Color4 ChosenOutline = Link, UnchosenOutline = Color4.FromBytes(175, 63, 90, 255);

    /// <summary>The warm gold of the turning loading ring.</summary>
    public static readonly Color4 Spinner = Colors.Hex("#FFD36B");

    /// <summary>The pale blue sky behind the logon and map screens.</summary>
    public static readonly Color4 Sky = Colors.Hex("#9ED9F5");
    /// <summary>A pale yellow glint (a ring, a flash over a row).</summary>
    public static readonly Color4 Glint = Colors.Hex("#FFF59D");
    /// <summary>A soft warm glow behind a title.</summary>
    public static readonly Color4 Glow = Colors.Hex("#FFE9A8");
    /// <summary>The green of a "+" that adds to a counter.</summary>
    public static readonly Color4 Plus = Colors.Hex("#7BD34A");
    /// <summary>The developer build's frame counter.</summary>
    public static readonly Color4 DeveloperText = Colors.Hex("#00FF00");

    // The lava run: its glowing and its cooled lava, the rocks of the path and the event's own orange.
    public static readonly Color4 Lava = Colors.Hex("#E0562E"), LavaGlow = Colors.Hex("#F0703A"), LavaCooled = Colors.Hex("#A8483A"), Rock = Colors.Hex("#8A7A70");

    // The discs of the map's entrances: an entrance picks one of these roles by its colour.
    public static readonly Color4 EntranceBlue = Colors.Hex("#4FA3E0"), EntranceAzure = Colors.Hex("#3F8FD9"), EntranceSky = Colors.Hex("#6EC6F0"),
        EntranceRed = Colors.Hex("#E8453C"), EntranceScarlet = Colors.Hex("#E8412E"), EntranceRose = Colors.Hex("#E0607E"), EntranceViolet = Colors.Hex("#8A6BD1"),
        EntranceOrange = Colors.Hex("#E8913A"), EntranceTangerine = Colors.Hex("#F28C38"), EntranceAmber = Colors.Hex("#F2A81D"), EntranceOchre = Colors.Hex("#C9A227"),
        EntranceGreen = Colors.Hex("#5FB85A"), EntranceLeaf = Colors.Hex("#3FAE5A");

    /// <summary>The green of a tick or a full bar: done.</summary>
    public static readonly Color4 Done = Colors.Hex("#5DBB4A");

    /// <summary>The violet of the event bonus label in its purple look.</summary>
    public static readonly Color4 BonusTint = Colors.Hex("#C58CFF");
    /// <summary>The steps of a track (the collect event's, the win streak's): blue ahead, green reached, and their outlines.</summary>
    public static readonly Color4 StepAhead = Colors.Hex("#4FA3E0"), StepReached = Colors.Hex("#6CC04A"),
        StepAheadOutline = Colors.Hex("#2472C1"), StepReachedOutline = Colors.Hex("#3C820F");
    /// <summary>The grounds of the endless treasure's cards, in turn.</summary>
    public static readonly Color4[] TreasureCards = { Colors.Hex("#3E5BA8"), Colors.Hex("#4A4A9E"), Colors.Hex("#5A3F8E") };
    /// <summary>The season pass's box tints: the ice box, and the plain gold one.</summary>
    public static readonly Color4 IceBox = Colors.Hex("#7FC7F0"), GoldBox = Colors.Hex("#F2B84B");
    /// <summary>The tints of the season pass's VIP boxes, one a skin of the sheet.</summary>
    public static readonly Color4[] VipBoxes = Array.ConvertAll(new[] { "#F2B84B", "#E57AA8", "#9C7BE0", "#6FD0A0", "#F08A5D" }, Colors.Hex);
    /// <summary>The green of a fir tree.</summary>
    public static readonly Color4 Tree = Colors.Hex("#3FAE5A");
    /// <summary>The gold of flying rewards and its brown rim.</summary>
    public static readonly Color4 RewardGold = Colors.Hex("#FFD54A"), RewardRim = Colors.Hex("#8A4B12");
    /// <summary>The cool glow behind a booster that is given.</summary>
    public static readonly Color4 BoosterGlow = Colors.Hex("#7FD8FF");
    // The chests and gift boxes: body, lid and band of each look.
    public static readonly Color4 WoodBody = Colors.Hex("#B8732E"), WoodLid = Colors.Hex("#8E5420"), PinkBoxBody = Colors.Hex("#E0457B"), PinkBoxLid = Colors.Hex("#C2305F"),
        GoldChestBody = Colors.Hex("#F2B630"), GoldChestLid = Colors.Hex("#D18E12"), GoldChestBand = Colors.Hex("#FFF1B0"),
        SilverChestBody = Colors.Hex("#B9C4D6"), SilverChestLid = Colors.Hex("#8E9BB2"), SilverChestBand = Colors.Hex("#F4F7FF"),
        CopperChestBody = Colors.Hex("#C8794A"), CopperChestLid = Colors.Hex("#9C5330"), CopperChestBand = Colors.Hex("#F2C29A"),
        PurpleBoxBody = Colors.Hex("#9B59D6"), PurpleBoxLid = Colors.Hex("#7A3DB5"), RedBoxBody = Colors.Hex("#E8412E"), RedBoxLid = Colors.Hex("#B92A1C"),
        BlueBoxBody = Colors.Hex("#3A8FE8"), BlueBoxLid = Colors.Hex("#2868BF"), GreenBoxBody = Colors.Hex("#4DBA4A"), GreenBoxLid = Colors.Hex("#2F8F34");

    /// <summary>The warm sand behind the demos' screens.</summary>
    public static readonly Color4 Backdrop = Color4.FromBytes(250, 214, 165);
    /// <summary>The grey of a button that cannot be pressed yet.</summary>
    public static readonly Color4 Disabled = new(0.6f, 0.6f, 0.6f, 1f);
    /// <summary>The outlines of the step numbers along a bar: the plain one, a step done and a step ahead.</summary>
    public static readonly Color4 StepNumberOutline = Color4.FromBytes(24, 56, 132, 255), StepNumberDone = Color4.FromBytes(56, 129, 28, 255),
        StepNumberAhead = Color4.FromBytes(139, 29, 56, 255);

    /// <summary>The rank medals: gold, silver and bronze.</summary>
    public static readonly Color4 Gold = Accent, Silver = Colors.Hex("#C9D3DE"), Bronze = Colors.Hex("#D9894A");
    public static readonly Color4[] Medals = { Gold, Silver, Bronze };

    // The level kinds' dress of the level forms: warm for normal levels, violet for hard, crimson for super hard.
    public static readonly Color4 HardPanel = Colors.Hex("#E9D6FF"), SuperHardPanel = Colors.Hex("#FFD2D2");
    public static readonly Color4 NormalInset = Colors.Hex("#F7E3C0"), HardInset = Colors.Hex("#CBB0F0"), SuperHardInset = Colors.Hex("#F0A8A8");
    public static readonly Color4 NormalRibbon = Colors.Hex("#E0782E"), HardRibbon = Colors.Hex("#8E3FD1"), SuperHardRibbon = Colors.Hex("#C8283C");
    /// <summary>The title outline of the kinds: on a level form, and on the revive offer's panel.</summary>
    public static readonly Color4 NormalTitle = Color4.FromBytes(181, 96, 46), NormalPanelTitle = Color4.FromBytes(187, 65, 26),
        HardTitle = Color4.FromBytes(122, 7, 171), SuperHardTitle = Color4.FromBytes(147, 7, 33);

    // The map: the level buttons' faces by kind and state, with their outlines and shadows, and the rainbow star.
    public static readonly Color4 LevelNormal = Colors.Hex("#3FA7F0"), LevelHard = Colors.Hex("#A35BE8"), LevelSuperHard = Colors.Hex("#E8484E"),
        LevelGold = Colors.Hex("#F6C238"), LevelLocked = Colors.Hex("#9AA3AE"), LevelTrophy = Colors.Hex("#F39A2B");
    public static readonly Color4 LevelNormalOutline = Colors.Hex("#1F5E9A"), LevelNormalShadow = Colors.Hex("#0E3258"),
        LevelHardOutline = Colors.Hex("#5B2594"), LevelHardShadow = Colors.Hex("#331057"),
        LevelSuperHardOutline = Colors.Hex("#8E1E22"), LevelSuperHardShadow = Colors.Hex("#4E0D10"),
        LevelLockedOutline = Colors.Hex("#5C636C"), LevelLockedShadow = Colors.Hex("#30353B");
    public static readonly Color4 RainbowStar = Colors.Hex("#FF7FD0");
    // The map's land: its meadows in turn, the path, the trees, bushes and flowers, and the avatar's face.
    public static readonly Color4[] Meadows = { Colors.Hex("#8BD06A"), Colors.Hex("#7FC7A0"), Colors.Hex("#A8D468") };
    public static readonly Color4 MapPath = Colors.Hex("#F4DDA6"), TreeTrunk = Colors.Hex("#8A5A34"), TreeCrown = Colors.Hex("#3E9C4A"),
        TreeLight = Colors.Hex("#5DBA5E"), Bush = Colors.Hex("#5BAF55"), FlowerPink = Colors.Hex("#FF8FB1"), FlowerYellow = Colors.Hex("#FFF176");
    public static readonly Color4 AvatarFace = Colors.Hex("#FFB74D"), AvatarSmile = Colors.Hex("#C2452D");

    // The bottom bar's drawn tab icons: the shop bag, the trophy cup, a team mate's face and the settings gear.
    public static readonly Color4 BagHandle = Colors.Hex("#B45A1E"), Bag = Colors.Hex("#FF7A2F"), BagStar = Colors.Hex("#FFE9A0"),
        CupHandles = Colors.Hex("#E09A10"), CupStand = Colors.Hex("#C98A12"), CupStar = Colors.Hex("#FFF1B0"),
        MateFace = Colors.Hex("#FFD2A8"), Gear = Colors.Hex("#8E9BB5"), GearHub = Colors.Hex("#5A667F");

    // Balloons (the player's and the others') and the brown of a rope and of a wicker basket.
    public static readonly Color4 OwnBalloon = Colors.Hex("#9A5BE0"), OtherBalloon = Colors.Hex("#E8513A"),
        Rope = Colors.Hex("#7A4A22"), Basket = Colors.Hex("#B07A3E");

    // The text effects page (--text-demo): a warm outlined title with its shadow and gradient, and a blue number.
    public static readonly Color4 EffectOutline = Colors.Hex("#7A2E0E"), EffectShadow = Colors.Hex("#3A1606"),
        EffectGradientTop = Colors.Hex("#FFF6B0"), EffectGradientBottom = Colors.Hex("#FF9A1E"), EffectNumber = Colors.Hex("#3AA0FF");

    // The art gallery (--gallery): its night sky, the effects' colours, the countdown ring and the input field.
    public static readonly Color4 GallerySky = Colors.Hex("#2A2F6B"), SparkStart = AmountOnDark, SparkEnd = Colors.Hex("#FF6A1F"),
        TrailStart = Colors.Hex("#9FE7FF"), TrailEnd = Colors.Hex("#3C7BFF"), LineStart = Colors.Hex("#FFD34D"), LineEnd = Colors.Hex("#FF6A8A"),
        Ring = Colors.Hex("#3FB8FF"), RingText = Colors.Hex("#2B6FB0"), InputText = Colors.Hex("#3A2A1E"), Placeholder = Colors.Hex("#A89580");

    /// <summary>Text that reads on the given ground: brown on light colours, white on dark ones.</summary>
    public static Color4 TextOn(Color4 background) =>
        0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.6f ? TextOnLight : TextOnDark;

    /// <summary>The nine-sliced art of a button style.</summary>
    public static string SpriteOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => "ButtonBlue",
        ButtonStyle.Danger => "ButtonRed",
        ButtonStyle.Accent => "ButtonYellow",
        _ => "Button",
    };

    /// <summary>The outline of a button's label: a deep shade of the button's own colour.</summary>
    public static Color4 OutlineOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => SecondaryOutline,
        ButtonStyle.Danger => DangerOutline,
        ButtonStyle.Accent => AccentOutline,
        _ => PrimaryOutline,
    };

    /// <summary>The deep green of a tick and of the green button's label outline.</summary>
    public static readonly Color4 PrimaryOutline = Colors.Hex("#1E7A2A");
    static readonly Color4 SecondaryOutline = Colors.Hex("#1F4E8E");
    /// <summary>The deep red of the red button's label outline and of the red dot's number.</summary>
    public static readonly Color4 DangerOutline = Colors.Hex("#8E2320");
    static readonly Color4 AccentOutline = Colors.Hex("#A0661A");
}
