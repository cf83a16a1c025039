using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The game's one form table: every form by name, with the builder of its template. Every template
/// lives under "Prefabs/UI/" and its name, the scheme of the shipped "UIFormsConfigInfo" sheet, so the
/// sheet's rows and the forms it does not list are found the same way. The game's start-up puts the
/// whole table into the form manager at once (<see cref="Install"/>): no form is registered on first
/// use, by an area or by a demo.
/// </summary>
public static class FormTable
{
    public const string PathPrefix = "Prefabs/UI/";

    public static string PathOf(string name) => PathPrefix + name;

    /// <summary>One form: the name it is opened by, the component its template carries, its builder.</summary>
    public sealed record Entry(string Name, Type Form, Func<GameHost, GameObject> Build);

    static Entry F<T>(Func<GameHost, GameObject> build) where T : BaseUIForm => new(typeof(T).Name, typeof(T), build);
    /// <summary>An event's form, under its class name.</summary>
    public static Entry Of<T>(Func<GameHost, GameObject> build) where T : BaseUIForm => F<T>(build);
    /// <summary>An event's form under a name of its own.</summary>
    public static Entry Of<T>(string name, Func<GameHost, GameObject> build) where T : BaseUIForm => F<T>(name, build);
    static Entry F<T>(string name, Func<GameHost, GameObject> build) where T : BaseUIForm => new(name, typeof(T), build);

    /// <summary>Every form of the game, by area; the demos' hubs last.</summary>
    public static readonly IReadOnlyList<Entry> All = new[]
    {
        // start-up and the main screen
        F<LoagingUIForm>(LoagingUIForm.Build),
        F<MainUIForm>(UiFormNames.MAIN_UI_FROMS, MainUIForm.Build),
        F<EliminateGameForm>(EliminateGameForm.Window, EliminateGameForm.Build),
        F<OccludeUIForm>(OccludeUIForm.Build),
        F<GlobalLoadingUIForm>(GlobalLoadingUIForm.Build),
        F<ErrorPromptUIForm>(ErrorPromptUIForm.Build),
        F<ConfirmUIForm>(ConfirmUIForm.Build<ConfirmUIForm>),
        F<InputFieldConfirmUIForm>(ConfirmUIForm.Build<InputFieldConfirmUIForm>),
        F<FailUIForm>(FailUIForm.Build),
        F<GameQuitUIForm>(GameQuitUIForm.Build),
        F<CommentUIForm>(CommentUIForm.Build),
        F<PrivacyPolicyUIForm>(PrivacyPolicyUIForm.Build),
#if DEVELOPER
        F<GMUIForm>(GMUIForm.Build),
#endif
        // the tutorial's steps: the first swap is taught by the level's own tutorial, so its step only
        // records it; each in-level prop is shown on its card, the hammer's level then teaches it with
        // its own tutorial, the others point at their button on the board
        F<GuideWindow>("Guide1", GuideWindow.Steps("Guide1")),
        F<GuideWindow>("Guide2", GuideWindow.CopyTemplate("Guide2", "LevelFrontUIForm", TextIds.GuideBoosters, "prop1", "prop1", "prop2", "prop3")),
        F<GuideWindow>("Guide3", GuideWindow.Steps("Guide3", GuideWindow.Card(WalletItemType.HAMMER))),
        F<GuideWindow>("Guide4", GuideWindow.Steps("Guide4", GuideWindow.Card(WalletItemType.HORIZ), GuideWindow.BoardButton(TextIds.GuideRow, "horizon"))),
        F<GuideWindow>("Guide5", GuideWindow.Steps("Guide5", GuideWindow.Card(WalletItemType.VERT), GuideWindow.BoardButton(TextIds.GuideColumn, "vertical"))),
        F<GuideWindow>("Guide6", GuideWindow.Steps("Guide6", GuideWindow.Card(WalletItemType.DICE), GuideWindow.BoardButton(TextIds.GuideDice, "shuffle"))),
        F<GuideWindow>("Guide7", GuideWindow.CircleTemplate("Guide7", UiFormNames.MAIN_UI_FROMS, TextIds.GuideTeams, 300f, "TeamButton")),

        // a level
        F<LevelFrontUIForm>(LevelFrontUIForm.Build),
        F<LevelLoagingUIForm>(LevelLoagingUIForm.Build),
        F<LevelWinUIForm>(LevelWinUIForm.Build),
        F<LevelCoinWinUIForm>(LevelCoinWinUIForm.Build),
        F<LevelResurreclUIForm>(LevelResurreclUIForm.Build),
        F<LevelRestartUIForm>(LevelRestartUIForm.Build),
        F<LevelQuitUIForm>(LevelQuitUIForm.Build),
        F<LevelArrowUIForm>(LevelArrowUIForm.Build),

        // shop, store, adverts and lives
        F<StoreConfirmUIForm>(StoreConfirmUIForm.Build),
        F<AdvertStandInUIForm>(AdvertStandInUIForm.Build),
        F<MoreLivesUIForm>(MoreLivesUIForm.Build),
        F<UnlimitedMoreLivesUIForm>(UnlimitedMoreLivesUIForm.Build),
        F<ShopUIForm>(ShopUIForm.Build),
        F<BeginnerPackUIForm>(BeginnerPackUIForm.Build),

        // rewards
        F<RewardAnimationUIForm2>(RewardAnimationUIForm2.Build),
        F<TutorialRewardAnimationUIForm>(TutorialRewardAnimationUIForm.Build),
        F<RewardUIForm2>(RewardUIForm2.Build),
        F<TutorialRewardUIForm>(TutorialRewardUIForm.Build),
        F<RewardChestUIForm2>(RewardChestUIForm2.Build),
        F<RewardBoxUIForm2>(RewardBoxUIForm2.Build),
        F<RewardRacingChestUIForm>(RewardRacingChestUIForm.Build),
        F<RewardIndividualCompetitionUIForm>(RewardIndividualCompetitionUIForm.Build),
        F<RegimentalWarfareRewardUIForm>(RegimentalWarfareRewardUIForm.Build),
        F<CollectRewardUIForm>(CollectRewardUIForm.Build),
        F<PreviewTextUIForm>(PreviewTextUIForm.Build),
        F<PreviewUIForm>(PreviewUIForm.Build),

        // account and settings
        F<ProfileDialogUIForm>(ProfileDialogUIForm.Build),
        F<HeadUIForm>(HeadUIForm.Build),
        F<EnterNameUIForm>(EnterNameUIForm.Build),
        F<LanguageUIForm>(LanguageUIForm.Build),
        F<SaveYourProgressUIForm>(SaveYourProgressUIForm.Build),

        // team and mail
        F<TeamInfoUIForm>(TeamInfoUIForm.Build),
        F<TeamEditUIForm>(TeamEditUIForm.Build),
        F<EmailUIForm>(EmailUIForm.Build),
        F<FreeLivesUIForm>(FreeLivesUIForm.Build),
        F<SelectBadgeUIForm>(SelectBadgeUIForm.Build),
        F<TeamConfirmUIForm>(TeamConfirmUIForm.Build),
        F<EnterTeamUIForm>(EnterTeamUIForm.Build),
        F<ChangingClubsUIForm>(ChangingClubsUIForm.Build),

        // solo events and offers
        F<ChristmasGiftPackageUIForm>(ChristmasGiftPackageUIForm.Build),

        // competitions

        // the demos' hubs ("--ui-demo", "--settings-demo", "--shop-demo", "--reward-demo")
        F<UiTestForm>(UiTestForm.Build),
        F<UiTestPopUpForm>(UiTestPopUpForm.Build),
        F<SettingsDemoUIForm>(SettingsDemoUIForm.Build),
        F<EconomyDemoUIForm>(EconomyDemoUIForm.Build),
        F<RewardDemoUIForm>(RewardDemoUIForm.Build),
    }.Concat(EventList.Game.SelectMany(e => e.FormRows)).ToArray();

    sealed class State
    {
        public bool Installed;
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
    }

    static State S => HostState.Get<State>();

    /// <summary>Whether this host has the form table: the game and its demos do; a service run alone does not.</summary>
    public static bool IsInstalled => S.Installed;

    /// <summary>Puts every form of the table into this host's form manager (once per host).</summary>
    public static void Install()
    {
        var s = S;
        if (s.Installed) return;
        foreach (var e in All) Add(e.Name, e.Build);
        s.Installed = true;
    }

    /// <summary>Adds one more form under the same scheme (a test's own fixture form).</summary>
    public static void Add(string name, Func<GameHost, GameObject> build)
    {
        FormTemplates.Register(PathOf(name), build);
        S.Names.Add(name);
    }

    /// <summary>Whether this host's table lists a form of that name.</summary>
    public static bool Has(string name) => S.Names.Contains(name);
}

/// <summary>
/// Opens forms by name through the form manager. <see cref="Open{T}()"/> is strict: a form the table
/// lacks, or one that cannot be built, is a fault, logged with its name (and thrown where faults are
/// made loud, as in the tests). <see cref="TryOpen{T}()"/> is for a pop-up that may rightly be absent.
/// Nothing that pays may wait on either: the payment is made first and the form only shows it.
/// </summary>
public static class Forms
{
    /// <summary>Every host's default: the tests make a form that cannot open throw.</summary>
    public static bool FailLoudlyByDefault { get; set; }

    sealed class Loud { public bool? Value; }

    /// <summary>Whether a form that cannot open throws on this host (the default unless set here).</summary>
    public static bool FailLoudly
    {
        get => HostState.Get<Loud>().Value ?? FailLoudlyByDefault;
        set => HostState.Get<Loud>().Value = value;
    }

    public static T? Open<T>() where T : BaseUIForm => Open<T>(typeof(T).Name);

    public static T? Open<T>(string name) where T : class
    {
        if (!Showable(name)) return null;
        var form = UIManager.Instance.OpenUIFormByName<T>(name);
        if (form != null) return form;
        string why = !FormTable.Has(name) && !UIManager.Instance.HasFormPath(name) ? "it is not in the form table"
            : UIManager.Instance.GetCanvasRoot() == null ? "there is no canvas"
            : "its template did not build as a " + typeof(T).Name;
        Fault(name, why);
        return null;
    }

    /// <summary>The form when this game has it; null, quietly, when it has not.</summary>
    public static T? TryOpen<T>() where T : BaseUIForm => TryOpen<T>(typeof(T).Name);

    public static T? TryOpen<T>(string name) where T : class
    {
        if (!Showable(name) || !FormTable.Has(name) && !UIManager.Instance.HasFormPath(name)) return null;
        return Open<T>(name);
    }

    /// <summary>Opens the form, or closes it when it is shown, so that the key that opened it closes it again; null once closed.</summary>
    public static T? Toggle<T>() where T : BaseUIForm
    {
        if (GameHost.Current.HasSingleton<UIManager>() && UIManager.Instance.GetShownForm(typeof(T).Name) is { } shown)
        {
            shown.CloseSelf();
            return null;
        }
        return Open<T>();
    }

    /// <summary>Whether forms can be shown on this host at all (the game's form table is in).</summary>
    public static bool HasInterface => FormTable.IsInstalled;

    // A host without the form table (a service run alone) shows no forms: what would be shown goes on without.
    static bool Showable(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (FormTable.IsInstalled || FormTable.Has(name)) return true;
        return GameHost.Current.HasSingleton<UIManager>() && UIManager.Instance.HasFormPath(name);
    }

    static void Fault(string name, string why)
    {
        var text = "form " + name + " cannot open: " + why;
        Log.Error(text);
        if (FailLoudly) throw new InvalidOperationException(text);
    }
}
