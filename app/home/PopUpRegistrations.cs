using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// Every pop-up that opens by itself on the main screen, in registration order: that order decides
/// which ordinary entries the budget admits and how equal priorities line up. The judges ask the
/// event and offer services; a pop-up whose form this build does not have logs that and lets the
/// next one follow, so the chain never waits on a form that cannot close.
/// </summary>
public static class PopUpRegistrations
{
    public const string AvatarBlockerTag = "头像移动";

    static readonly string[] L = PopUpAt.WonLevel, I = PopUpAt.StartUp, LI = PopUpAt.WonLevelOrStartUp, LIU = PopUpAt.Anytime;
    const int First = PopUpPriority.First, Last = PopUpPriority.Last;

    /// <summary>
    /// The rows still kept here, by their place in the registered order (the events' own rows carry theirs; the
    /// numbers leave room between them). Ordinary priorities: a higher one shows earlier.
    /// </summary>
    public const int BeginnerPackOrder = 70, RateUsOrder = 100, AvatarWalkOrder = 230, MainTutorialOrder = 240;

    /// <summary>The beginner pack.</summary>
    const int BeginnerPackPriority = 18;
    /// <summary>Rate us: low, after the events' starts and results.</summary>
    const int RateUsPriority = 6;

    /// <summary>Registers the rows kept here and the events' rows, by their order (equal orders in list order).</summary>
    public static void RegisterAll(PopUpServices s)
    {
        var rows = new List<PopUpRow>();
        void Row(int order, string[] at, int priority, Func<string, bool> judge, Action<string> turnOn, bool mustPopUp = false) =>
            rows.Add(new PopUpRow(order, at, priority, judge, _ => turnOn(s.CurrentPosition), mustPopUp));

        // beginner pack.
        Row(BeginnerPackOrder, LI, BeginnerPackPriority, _ => Svc<BeginnerPackServices>()?.ShouldPopUp() == true, _ =>
        {
            Svc<BeginnerPackServices>()?.OnPopUpShown();
            (OpenOrSkip(s, nameof(BeginnerPackUIForm)) as BeginnerPackUIForm)?.Show();
        });
        // rate us: on the levels the RateUs sheet lists, until the player has rated.
        Row(RateUsOrder, L, RateUsPriority, _ => RateUsDue(LevelSessionStats.Level), _ => OpenOrSkip(s, nameof(CommentUIForm)));
        // avatar walk: last of "LongMap"; the map page releases the map when the walk ends.
        Row(AvatarWalkOrder, L, Last, _ => AvatarWalkDue(), _ => WalkAvatar(s));
        // main-screen tutorial.
        Row(MainTutorialOrder, I, Last, _ => GuideMrg.Current?.HasPendingGuide(UiFormNames.MAIN_UI_FROMS) == true,
            _ => GuideMrg.Current?.TriggerGuide(UiFormNames.MAIN_UI_FROMS), mustPopUp: true);

        rows.AddRange(EventList.PopUps);
        var chain = new Chain(s);
        foreach (var r in rows.OrderBy(r => r.Order))
            s.Register(r.Positions, r.Priority, r.Judge, _ => r.TurnOn(chain), r.MustPopUp);
    }

    sealed class Chain(PopUpServices s) : IPopUpChain
    {
        public void ShowNext() => s.ShowNext();
        public T? OpenOrSkip<T>() where T : BaseUIForm => PopUpRegistrations.OpenOrSkip(s, typeof(T).Name) as T;
        public void Skip(string name) => PopUpRegistrations.Skip(s, name);
        public T? OpenWithoutChain<T>() where T : BaseUIForm => PopUpRegistrations.OpenWithoutChain(s, typeof(T).Name) as T;
    }

    /// <summary>Opens a pop-up form by name; when this build has no such form the next pop-up follows.</summary>
    public static BaseUIForm? OpenOrSkip(PopUpServices s, string name)
    {
        var f = Forms.Open<BaseUIForm>(name);
        if (f == null) Skip(s, name);
        return f;
    }

    static void Skip(PopUpServices s, string name)
    {
        Log.Info("pop-up " + name + ": not built yet, the next pop-up follows");
        s.ShowNext();
    }

    // These forms ask for no next pop-up when they close, so the after-level blocker is let go first:
    // the map must never stay blocked behind them.
    static BaseUIForm? OpenWithoutChain(PopUpServices s, string name)
    {
        if (!CanOpen(name)) { Skip(s, name); return null; }
        OccludeUIForm.ForceClose();
        return Forms.Open<BaseUIForm>(name);
    }

    static bool CanOpen(string name) => Forms.HasInterface && FormTable.Has(name);

    static int Newest() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;

    /// <summary>Due after a level below the newest one (a new level was unlocked); otherwise the map is let go now.</summary>
    public static bool AvatarWalkDue()
    {
        if (LevelSessionStats.Level < Newest()) return true;
        OccludeUIForm.ForceClose();
        return false;
    }

    static void WalkAvatar(PopUpServices s)
    {
        OccludeUIForm.Show(AvatarBlockerTag);
        if (MessageCenter.ListenerCount(MessageKeys.MESSAGE_MAP_MOVE_AVATAR) == 0)
        {
            // No map page to walk on: nothing would ever release the blocker.
            OccludeUIForm.ForceClose();
            s.ShowNext();
            return;
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_MOVE_AVATAR, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_CHEST, null);
    }

    public static bool RateUsDue(int current)
    {
        int rated = PlayerDataStore.Get(CommentUIForm.KeyRatedLevel, 0);
        if (rated >= 1) return false;
        var row = ExcelManager.Instance.GetRowById<RateUs.Sheet1>(1);
        if (row == null) return false;
        foreach (var part in (row.OpenLevels ?? "").Split(';'))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
            {
                Log.Error("评价界面配置错误");
                return false;
            }
            if (rated < current && b == current) return true;
        }
        return false;
    }
}
