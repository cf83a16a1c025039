/*
 * Boots the game on a demo archive and drops the player into a hub from which the reward forms can
 * be tried by hand. Setup starts the game and leaves a driver component behind; once loading is
 * done the driver prepares the player, opens the hub and may open one reward by name. The hub's
 * buttons and the driver call the same static openers, so both take the same path. An opener that
 * gives something grants it first and then opens the form that shows it, because the forms display
 * items that are already stored. The hub's counters read the player data, not the forms.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// The reward forms by hand, on a throwaway archive: a hub with the coin, life and booster counters
/// and buttons that grant a gift (coins, a life and two boosters, doubled by the advert stand-in), open
/// a chest, a gift box or the booster-unlock reward. An optional first step opens one of them at once.
/// </summary>
public static class RewardDemo
{
    /// <summary>
    /// Ids used for both the grant and the form. The form receives only the id, so granting one id
    /// and showing another would display items the player did not get.
    /// </summary>
    public const int ChestGift = 163, BoxGift = 6;

    /// <summary>The demo's gift: not a row of the gift table, so the table stays as shipped.</summary>
    public static Dictionary<int, GiftItemType> Gift() => new()
    {
        [1] = new() { typeID = (int)WalletItemType.CION, num = 200 },
        [2] = new() { typeID = (int)WalletItemType.LIFE, num = 1 },
        [11] = new() { typeID = (int)WalletItemType.HAMMER, num = 1 },
        [14] = new() { typeID = (int)WalletItemType.DICE, num = 2 },
    };

    /// <summary>
    /// Returns as soon as the driver is attached; the hub appears later, when the driver's OnLoaded
    /// runs. OpenFirst is set after AddComponent and is read only in OnLoaded.
    /// </summary>
    public static StartGame Setup(GameHost host, string dataRoot, string? openFirst, Func<DateTime>? utcNow = null, string? dataFolder = null)
    {
        var sg = ShopDemo.Boot(host, dataRoot, "reward-demo", utcNow, dataFolder);
        var driver = host.CreateObject("_RewardDemo");
        driver.Persistent = true;
        driver.AddComponent<RewardDemoDriver>().OpenFirst = openFirst;
        return sg;
    }
}

/// <summary>Waits for the loading form, gives the throwaway player some progress, then opens the hub.</summary>
public sealed class RewardDemoDriver : LoadedDemoDriver
{
    /// <summary>
    /// Must match a case label in OnLoaded exactly, such as "chest". Null or an unknown name opens
    /// the hub alone.
    /// </summary>
    public string? OpenFirst;
    /// <summary>
    /// The two steps of the "advert" run. The form sits in _autoAdvert until its advert button has
    /// been pressed, then moves to _autoContinue until the continue tap; clearing each field makes
    /// its step happen once.
    /// </summary>
    RewardUIForm2? _autoAdvert, _autoContinue;
    /// <summary>
    /// Counts updates, not seconds, so the pause depends on the frame rate.
    /// </summary>
    int _wait;

    protected override void Update()
    {
        // "advert": the advert button is pressed when it shows, and the doubled gift continues a moment after.
        if (_autoAdvert != null && _autoAdvert.Current == RewardUIForm2.Stage.Waiting && _autoAdvert._ADBtn?.ActiveInHierarchy == true)
        {
            // The press happens only while the form is waiting and the button is visible. The form
            // then moves to the second field, which the next check may already look at in this
            // same update.
            _autoAdvert.OnAdButton();
            _autoContinue = _autoAdvert;
            _autoAdvert = null;
        }
        // The increment stands last in the condition, so only updates in which the form waits with
        // its continue button visible are counted. With > 45 the tap comes on the 46th of them.
        if (_autoContinue != null && _autoContinue.Current == RewardUIForm2.Stage.Waiting && _autoContinue._TapToContinueBtn?.ActiveInHierarchy == true
            && ++_wait > 45)
        {
            _autoContinue.OnTapToContinue();
            _autoContinue = null;
        }
        base.Update();
    }

    /// <summary>
    /// The order matters: progress and lives are prepared before the hub opens, and the hub opens
    /// before the first step, because several steps look up their button inside the shown hub.
    /// </summary>
    protected override void OnLoaded()
    {
        ShopDemo.GiveProgress();
        // Room for the gift's life.
        var life = SvcOrLog<LifeServices>();
        // Two lives are spent because the gift holds one and the advert can double it: 1 x 2 = 2.
        for (int i = 0; i < 2; i++) life?.SpendLifeForLevel("RewardDemo");
        Forms.Open<RewardDemoUIForm>();
        switch (OpenFirst)
        {
            case "gift": RewardDemoUIForm.GiveGift(); break;
            // Keeps the returned form for Update to drive. If the form did not open this stays
            // null and the automatic steps do not run.
            case "advert": _autoAdvert = RewardDemoUIForm.GiveGift(); break;
            case "chest": RewardDemoUIForm.OpenChest(); break;
            case "box": RewardDemoUIForm.OpenBox(); break;
            case "tutorial": RewardDemoUIForm.OpenTutorial(); break;
            case "racing": RewardDemoUIForm.OpenRacingChest(); break;
            case "collect": RewardDemoUIForm.OpenCollected(); break;
            case "piece":
                // The path follows the names given in Build, so renaming an element there breaks
                // this lookup silently: with no match, nothing is opened.
                if (UIManager.Instance.GetShownForm(nameof(RewardDemoUIForm))?.GameObject.Find("panel/piece") is { } pc) RewardDemoUIForm.CollectPiece(pc);
                break;
            case "competition": RewardDemoUIForm.OpenCompetitionBox(); break;
            case "battle":
                var from = UIManager.Instance.GetShownForm(nameof(RewardDemoUIForm))?.GameObject.Find("panel/battle/chest");
                // May be null when the hub or the chest is not found; the battle form then flies
                // the items out of a chest of its own.
                RewardDemoUIForm.OpenBattleChest(from);
                break;
            case "tip":
                if (UIManager.Instance.GetShownForm(nameof(RewardDemoUIForm))?.GameObject.Find("panel/tip") is { } t) RewardDemoUIForm.ShowBonusTip(t);
                break;
            case "preview":
                var hub = UIManager.Instance.GetShownForm(nameof(RewardDemoUIForm));
                if (hub?.GameObject.Find("panel/preview") is { } b) RewardDemoUIForm.ShowPreview(b);
                break;
        }
    }
}

/// <summary>The demo's hub: the three counters the items fly to, and the ways into the reward forms.</summary>
public sealed class RewardDemoUIForm : BaseUIForm
{
    /// <summary>
    /// Filled by Build after the component exists, hence the null checks wherever they are set.
    /// </summary>
    Counter? _coins, _lives, _boosters;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<RewardDemoUIForm>(host, popUp: false);
        f.SetCurrentUIType(new UIType { UIForms_ShowMode = UIFormsShowMode.HideOther });
        var back = UiKit.Image(host, go, "back", "White", Vector2.Zero, Vector2.One, sliced: true);
        back.RectTransform.Stretch();
        back.Color = UiPalette.Backdrop;
        var top = UiKit.EdgeBand(host, go, "top", true, 170).GameObject;
        f._lives = UiKit.Counter(host, top, "lives", "Life", new Vector2(-340, -20), new Vector2(300, 96));
        f._coins = UiKit.Counter(host, top, "coins", "Coin", new Vector2(0, -20), new Vector2(300, 96));
        f._boosters = UiKit.Counter(host, top, "boosters", "Hammer", new Vector2(340, -20), new Vector2(300, 96));
        // The tags are how a flight finds its landing place: "prop" is the booster target that
        // RewardForms also moves around in a level. Changing a tag leaves its items without this
        // target.
        f._lives.Icon.GameObject.Tag = "life";
        f._coins.Icon.GameObject.Tag = "coin";
        f._boosters.Icon.GameObject.Tag = "prop";
        var panel = UiKit.Frame(host, go, new Vector2(900, 1100), "Rewards", at: new Vector2(0, -80)).GameObject;
        UiKit.Text(host, panel, "note", "Items are stored when granted and counted on screen as they land.", 34, new Vector2(0, 330), new Vector2(800, 110), UiPalette.TextSoft);
        // Two columns of ways in; the right column holds the competitions' reward moments.
        var entries = new (string Name, string Label, ButtonStyle Style, Action<GameObject> Open)[]
        {
            ("gift", "A gift (advert doubles)", ButtonStyle.Primary, _ => GiveGift()),
            ("chest", "A chest", ButtonStyle.Accent, _ => OpenChest()),
            ("box", "A gift box", ButtonStyle.Secondary, _ => OpenBox()),
            ("tutorial", "A booster unlocked", ButtonStyle.Danger, _ => OpenTutorial()),
            ("racing", "Race chest", ButtonStyle.Accent, _ => OpenRacingChest()),
            ("competition", "Crown race box", ButtonStyle.Secondary, _ => OpenCompetitionBox()),
            ("battle", "Battle chest", ButtonStyle.Primary, b => OpenBattleChest(b.Find("chest"))),
            ("collect", "Collected rewards", ButtonStyle.Danger, _ => OpenCollected()),
        };
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Entries 0 to 3 fill the left column and 4 to 7 the right, 140 apart. Entry 5 lands
            // at x = 215, y = 190 - 1 * 140 = 50. A ninth entry would wrap onto the place of entry
            // 4, so more entries need a new layout.
            var pos = new Vector2(i < 4 ? -215 : 215, 190 - (i % 4) * 140);
            var b = UiKit.Button(host, panel, e.Name, e.Label, pos, new Vector2(400, 116), e.Style).GameObject;
            // Both e and b are declared inside the loop, so each handler keeps its own entry and
            // button. The battle entry looks for its chest only at the click, by which time the
            // chest has been added below.
            f.SetClickHandler(b, _ => e.Open(b));
            if (e.Name == "battle")
            {
                // The battle's chest on the button: its copy is what flies.
                var chest = ChestLook.Build(host, b, "chest", new Vector2(-150, 8), ChestLook.Gold);
                chest.LocalScale = new Vector3(0.3f, 0.3f, 1);
                // Moves the label right to clear the chest drawn at the button's left.
                UiKit.SetX(UiKit.LabelOf(b)!.GameObject, 40);
            }
        }
        var preview = UiKit.Button(host, panel, "preview", "What is in the chest?", new Vector2(200, -420), new Vector2(420, 100), ButtonStyle.Secondary).GameObject;
        f.SetClickHandler(preview, _ => ShowPreview(preview));
        var tip = UiKit.Button(host, panel, "tip", "Bonus x2", new Vector2(-250, -420), new Vector2(260, 100), ButtonStyle.Accent).GameObject;
        f.SetClickHandler(tip, _ => ShowBonusTip(tip));
        // A piece to collect: tapped, it glides into the collect form and turns into its reward.
        var piece = UiKit.Icon(host, panel, "piece", "Match1", new Vector2(-30, -420), 100).GameObject;
        f.SetClickHandler(piece, _ => CollectPiece(piece));
        // The booster total is recounted on these messages, whereas coins and lives are polled in
        // Update.
        f.ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_HAMMER, _ => f.ShowBoosters());
        f.ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_DICE, _ => f.ShowBoosters());
        f.ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_1, _ => f.ShowBoosters());
        return go;
    }

    /// <summary>
    /// Looked up on each use. When it is missing the grant is skipped, but the form is still
    /// opened.
    /// </summary>
    static GiftManager? Gifts => SvcOrLog<GiftManager>();

    /// <summary>
    /// One dictionary goes to both the grant and the form, so what is shown is what was stored. The
    /// form is returned so that the driver can press its buttons; it is null if it could not open.
    /// </summary>
    public static RewardUIForm2? GiveGift()
    {
        var items = RewardDemo.Gift();
        Gifts?.GrantGiftItems(items, nameof(RewardDemo), false);
        var f = Forms.Open<RewardUIForm2>();
        f?.ShowItems(items, () => Log.Info("reward demo: the gift has landed"), AdPlaces.AD_PAGE_LOGINDOUBLE);
        return f;
    }

    public static void OpenChest()
    {
        Gifts?.GrantGift(RewardDemo.ChestGift, nameof(RewardDemo), false);
        Forms.Open<RewardChestUIForm2>()?.ShowChest(RewardDemo.ChestGift, AdPlaces.AD_PAGE_LEVELREWARDS, null);
    }

    public static void OpenBox()
    {
        Gifts?.GrantGift(RewardDemo.BoxGift, nameof(RewardDemo), false);
        Forms.Open<RewardBoxUIForm2>()?.ShowBox(RewardDemo.BoxGift, "", null);
    }

    public static void OpenRacingChest()
    {
        Gifts?.GrantGift(RewardDemo.ChestGift, nameof(RewardDemo), false);
        // Goes through RewardForms, which shows the amounts at once and still runs the callback
        // when the form cannot open.
        RewardForms.ShowRacingChest(RacingChestKind.Silver, RewardDemo.ChestGift, "", () => Log.Info("reward demo: the race chest has landed"));
    }

    public static void OpenCompetitionBox()
    {
        Gifts?.GrantGift(RewardDemo.BoxGift, nameof(RewardDemo), false);
        // "GiftBox3" maps to the "blue" skin.
        RewardForms.ShowCompetitionBox(RewardDemo.BoxGift, RewardForms.CompetitionBoxSkin("GiftBox3"), null);
    }

    /// <summary>The battle's one-item pack flies out of the tapped button's place.</summary>
    public static void OpenBattleChest(GameObject? from)
    {
        // Built here instead of being read by id, so the same pack object is granted and then
        // shown.
        var pack = new GiftData { ID = -1 };
        pack.Content[1] = new GiftItemType { typeID = (int)WalletItemType.CION, num = 300 };
        Gifts?.GrantGiftData(pack, "RegimentalWarfareUIForm", false);
        RewardForms.ShowRegimentalWarfare(pack, from, null);
    }

    /// <summary>Two gifts collected at once: their items merged into cells, flown on the tap.</summary>
    public static CollectRewardUIForm? OpenCollected()
    {
        Gifts?.GrantGift(RewardDemo.ChestGift, nameof(RewardDemo), false);
        Gifts?.GrantGift(RewardDemo.BoxGift, nameof(RewardDemo), false);
        var f = Forms.Open<CollectRewardUIForm>();
        // The id list must name exactly the gifts granted above, since the form builds its merged
        // cells from it.
        f?.ShowGifts(null, null, new[] { RewardDemo.ChestGift, RewardDemo.BoxGift }, () => Log.Info("reward demo: the collected rewards have landed"));
        return f;
    }

    public static CollectRewardUIForm? CollectPiece(GameObject piece)
    {
        Gifts?.GrantGift(RewardDemo.BoxGift, nameof(RewardDemo), false);
        var f = Forms.Open<CollectRewardUIForm>();
        var form = f?.GameObject.GetComponent<RectTransform>();
        if (f == null || form == null || piece.GetComponent<RectTransform>() is not { } rt) return f;
        // The piece lives under the hub's panel, so its place is converted to the collect form's
        // own coordinates before it can serve as the start of the path.
        var at = ScreenPositionHelper.WorldToLocalInRect(rt, form);
        // The path starts at the piece, swings left and up, and ends near the form's centre. From
        // (-30, -500) it runs through (-230, -200) to (0, 60). The callback makes the piece active
        // again so it can be collected once more.
        f.ShowCollectedObject(piece, new[] { new Vector3(at.X, at.Y, 0), new Vector3(at.X - 200, at.Y + 300, 0), new Vector3(0, 60, 0) }, RewardDemo.BoxGift,
            () => piece.SetActive(true));
        return f;
    }

    /// <summary>The chest's contents in a bubble above the button, kept inside the screen.</summary>
    public static PreviewUIForm? ShowPreview(GameObject button)
    {
        var f = Forms.Open<PreviewUIForm>();
        var form = f?.GameObject.GetComponent<RectTransform>();
        if (f == null || form == null || button.GetComponent<RectTransform>() is not { } rt) return f;
        var at = ScreenPositionHelper.WorldToLocalInRect(rt, form);
        // Shows the contents of the same gift that OpenChest grants; nothing is granted here.
        f.ShowGiftSized(PreviewArrow.Up, RewardDemo.ChestGift, at, Vector2.Zero, new Rect(0, -50, 0, 50), 125, 100, new Vector2(0, 10), default, 0.7f);
        return f;
    }

    /// <summary>The bonus label's tip on a hard level in double time, with the collect event running.</summary>
    public static PreviewTextUIForm? ShowBonusTip(GameObject label)
    {
        // Changes the player's data so that the tip has a running event to list.
        if (SvcOrLog<CollectActivityServices>() is { } collect) collect.Data.collectActivityEnum = CollectActivityState.Open;
        // Tops up only when none is left: a count of 0 becomes 900, and a further tap that still
        // finds some adds nothing.
        if (GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) < 1) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 900, nameof(RewardDemo), true);
        return RewardForms.ShowBonusTip(label, LevelKind.Hard);
    }

    public static void OpenTutorial()
    {
        var items = new Dictionary<int, GiftItemType> { [11] = new() { typeID = (int)WalletItemType.HAMMER, num = 3 } };
        Gifts?.GrantGiftItems(items, nameof(RewardDemo), true);
        Forms.Open<TutorialRewardUIForm>()?.ShowItems(items, null);
    }

    /// <summary>
    /// -1 means not counted yet, which a real total cannot be; Update then makes the first count
    /// without waiting for a message.
    /// </summary>
    int _shownBoosters = -1;

    void ShowBoosters()
    {
        // Sums the stored counts of three boosters, a missing entry counting as 0: one hammer, two
        // dice and no bomb give 3. Another booster type would need its own term here, and a count
        // key that is not null.
        _shownBoosters = PlayerDataStore.Get(GameData.CountKey(WalletItemType.HAMMER)!, 0) + PlayerDataStore.Get(GameData.CountKey(WalletItemType.DICE)!, 0) + PlayerDataStore.Get(GameData.CountKey(WalletItemType.BOMB)!, 0);
        _boosters?.Set(_shownBoosters);
    }

    protected override void Update()
    {
        var w = GameData.Instance;
        _coins?.Set(w.GetItemCount(WalletItemType.CION));
        // Missing life data shows as 0.
        _lives?.Set(w.GetLifeData(WalletItemType.LIFE)?.num ?? 0);
        if (_shownBoosters < 0) ShowBoosters();
    }
}
