using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>How the reward forms are shown: each opener takes items already granted, with their display held back.</summary>
public static class RewardForms
{
    /// <summary>The template names of a reward form's frame: the ribbon is the "_Title" that comes in.</summary>
    internal static readonly FrameNames TitleNames = new("panel", "_Title", "title");

    /// <summary>
    /// The shown reward of items already granted with their display held back: the reward form when it
    /// can open, else the amounts are shown at once and the action runs.
    /// </summary>
    public static void ShowGranted(GiftData? gift, Action? onClose = null, string adPlacement = "")
    {
        if (Forms.Open<RewardUIForm2>() is { } form) form.ShowGiftData(gift, onClose, adPlacement);
        else ShownAtOnce(gift, onClose);
    }

    /// <summary>The level and star chest: it opens, its items fly out, and a placement offers the advert doubling.</summary>
    public static void ShowChest(int giftId, string adPlacement, Action? onClose)
    {
        if (Forms.Open<RewardChestUIForm2>() is { } form) form.ShowChest(giftId, adPlacement ?? "", onClose);
        else ShownAtOnce(RewardGifts.Gift(giftId), onClose);
    }

    /// <summary>The free-advert gift box.</summary>
    public static void ShowBox(int giftId, string adPlacement, Action? onClose)
    {
        if (Forms.Open<RewardBoxUIForm2>() is { } form) form.ShowBox(giftId, adPlacement ?? "", onClose);
        else ShownAtOnce(RewardGifts.Gift(giftId), onClose);
    }

    /// <summary>
    /// A granted gift shown by the reward form of that name ("RewardUIForm2", "RewardChestUIForm2",
    /// "RewardBoxUIForm2"); any other name gets the plain reward form, so the gift is always shown.
    /// </summary>
    public static void ShowNamed(string form, int giftId, string adPlacement, Action? onClose)
    {
        switch (form)
        {
            case nameof(RewardChestUIForm2): ShowChest(giftId, adPlacement, onClose); break;
            case nameof(RewardBoxUIForm2): ShowBox(giftId, adPlacement, onClose); break;
            default: ShowGranted(RewardGifts.Gift(giftId), onClose, adPlacement ?? ""); break;
        }
    }

    /// <summary>Granted items flown straight to the display from the screen's centre, one record per item.</summary>
    public static void FlyGranted(GiftData? gift, Action? onDone = null)
    {
        var records = RewardGifts.Items(gift).Select(i => new RewardFlyItem { item = i, order = 1 }).ToList();
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, onDone, showIcons: true, coinCount: 10, RewardAnimationUIForm2.DefaultEffect, showCount: true);
    }

    /// <summary>A newly unlocked booster's gift, shown by the tutorial reward form; the action runs after its flight.</summary>
    public static void ShowTutorial(int giftId, Action? onClose)
    {
        AimAtLevelButton(RewardGifts.Gift(giftId));
        if (Forms.Open<TutorialRewardUIForm>() is { } form) form.ShowGift(giftId, onClose);
        else ShownAtOnce(RewardGifts.Gift(giftId), onClose);
    }
    /// <summary>
    /// The bonus label's tip beside the label: its text (language 2612 with the multiplier) and the
    /// running events with what a level of this kind counts.
    /// </summary>
    public static PreviewTextUIForm? ShowBonusTip(GameObject label, LevelKind kind)
    {
        if (Forms.Open<PreviewTextUIForm>() is not { } form) return null;
        form.ShowAt(PreviewTextArrow.Down, BonusText(PreviewTextUIForm.GetScoreMultiplier(kind)), label, new Vector3(0, -65, 0), kind);
        return form;
    }

    public static string BonusText(int multiplier)
    {
        return UiKit.Tr(TextIds.BonusTimes, multiplier);
    }

    /// <summary>
    /// In a level the booster bar is drawn by the board; the level's screen lays a named element over each
    /// of its buttons. The element of the gift's booster becomes the flight's booster target.
    /// </summary>
    public static void AimAtLevelButton(GiftData? gift)
    {
        if (UIManager.Instance.GetShownForm(EliminateGameForm.Window) is not EliminateGameForm level) return;
        var booster = RewardGifts.Items(gift).Select(i => (WalletItemType)i.typeID).FirstOrDefault(t => PropOf(t) != null);
        if (PropOf(booster) is not { } prop || level.Button(prop) is not { } target) return;
        foreach (var (_, p) in EliminateGameForm.Buttons)
            if (level.Button(p) is { } b && b.GameObject.Tag == "prop") b.GameObject.Tag = "";
        target.GameObject.Tag = "prop";
    }

    static Match3.Board.EliminateUIPropType? PropOf(WalletItemType t) => t switch
    {
        WalletItemType.HAMMER => Match3.Board.EliminateUIPropType.Hammer,
        WalletItemType.HORIZ => Match3.Board.EliminateUIPropType.Horizon,
        WalletItemType.VERT => Match3.Board.EliminateUIPropType.Vertical,
        WalletItemType.DICE => Match3.Board.EliminateUIPropType.Shuffle,
        _ => null,
    };

    // The competitions' reward moments. Each caller grants the pack first with its display held back;
    // the form shows it, flies it to the display and runs onClose once, after the last landing. Without
    // a form (no window) the amounts are shown at once and onClose runs.

    /// <summary>The team race's chest in the skin of its kind.</summary>
    public static void ShowRacingChest(RacingChestKind kind, int giftId, string adPlacement, Action? onClose)
    {
        if (Forms.Open<RewardRacingChestUIForm>() is { } form) form.ShowChest(kind, giftId, adPlacement ?? "", onClose);
        else ShownAtOnce(RewardGifts.Gift(giftId), onClose);
    }

    /// <summary>The crown races' gift box in a colour ("zi", "red", "blue", "green"; see <see cref="CompetitionBoxSkin"/>).</summary>
    public static void ShowCompetitionBox(int giftId, string boxSkin, Action? onClose)
    {
        if (Forms.Open<RewardIndividualCompetitionUIForm>() is { } form) form.ShowBox(giftId, boxSkin ?? "", onClose);
        else ShownAtOnce(RewardGifts.Gift(giftId), onClose);
    }

    /// <summary>The box colour of a reward row's box kind: "GiftBox1" to "GiftBox4" are "zi", "red", "blue", "green"; others none.</summary>
    public static string CompetitionBoxSkin(string? boxKind) => boxKind switch
    {
        "GiftBox1" => "zi",
        "GiftBox2" => "red",
        "GiftBox3" => "blue",
        "GiftBox4" => "green",
        _ => "",
    };

    /// <summary>The team battle's reward: its first item flies out of the tapped chest (none: a chest of the form's own).</summary>
    public static void ShowRegimentalWarfare(GiftData? gift, GameObject? chest, Action? onClose)
    {
        if (Forms.Open<RegimentalWarfareRewardUIForm>() is { } form) form.ShowGiftData(gift, chest, onClose);
        else ShownAtOnce(gift, onClose);
    }

    public static void ShowRegimentalWarfare(int giftId, GameObject? chest, Action? onClose) =>
        ShowRegimentalWarfare(RewardGifts.Gift(giftId), chest, onClose);

    static void ShownAtOnce(GiftData? gift, Action? onClose)
    {
        RewardGifts.ReleaseAll(RewardGifts.Items(gift));
        onClose?.Invoke();
    }
}

/// <summary>
/// Where the items of a reward sit for each count: row k of a layout holds k + 1 slots with their
/// pop-in and fly-out orders. One table for the reward form and the chest and box forms.
/// </summary>
public static class RewardSlots
{
    public const int MaxItems = 8;
    public const float CellWidth = 230, CellHeight = 260;
    const float GroundAlpha = 0.92f;

    /// <summary>Items per line for a count: one line up to three, then two lines.</summary>
    public static int[] Lines(int n) => n switch
    {
        <= 3 => new[] { n },
        4 => new[] { 2, 2 },
        5 => new[] { 3, 2 },
        6 => new[] { 3, 3 },
        7 => new[] { 4, 3 },
        _ => new[] { 4, n - 4 },
    };

    /// <summary>Slot centres (canvas units from the layout's centre) and their orders.</summary>
    public static List<(Vector2 Position, int Appear, int FlyOut)> For(int n)
    {
        var slots = new List<(Vector2, int, int)>();
        if (n <= 0) return slots;
        var lines = Lines(n);
        int index = 0;
        for (int line = 0; line < lines.Length; line++)
        {
            int count = lines[line];
            float y = (lines.Length - 1) * CellHeight / 2 - line * CellHeight;
            for (int i = 0; i < count; i++)
            {
                float x = (i - (count - 1) / 2f) * CellWidth;
                // Each line pops in from its middle outwards; items fly out in reading order.
                int fromMiddle = (int)MathF.Ceiling(MathF.Abs(i - (count - 1) / 2f));
                slots.Add((new Vector2(x, y), line * 3 + fromMiddle, index));
                index++;
            }
        }
        return slots;
    }

    /// <summary>The rows of a layout under its parent: row k holds the slots for k + 1 items, all hidden.</summary>
    public static List<GameObject> Build(GameHost host, GameObject parent)
    {
        var rows = new List<GameObject>();
        for (int n = 1; n <= MaxItems; n++)
        {
            var row = UiKit.Element(host, parent, "row" + n, Vector2.Zero, new Vector2(CellWidth * 4, CellHeight * 2));
            // the items stand on a ground of their own, so their labels never read over the form behind
            var lines = Lines(n);
            var ground = UiKit.Panel(host, row.GameObject, new Vector2(lines.Max() * CellWidth + 40, lines.Length * CellHeight + 20), Vector2.Zero, UiKit.DarkPanelSprite, "ground");
            ground.RaycastTarget = false;
            ground.Color = Color4.White.WithAlpha(GroundAlpha);
            int i = 0;
            foreach (var (pos, appear, fly) in For(n))
            {
                var slot = UiKit.Element(host, row.GameObject, "slot" + i++, pos, new Vector2(RewardLook.IconSize, RewardLook.IconSize));
                var d = slot.GameObject.AddComponent<RewardItemData>();
                d._SequentialOrderOfOccurrence = appear;
                d._FlyOutInSequence = fly;
            }
            row.GameObject.SetActive(false);
            rows.Add(row.GameObject);
        }
        return rows;
    }
}
