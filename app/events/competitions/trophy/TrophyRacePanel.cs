using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Trophy;

/// <summary>
/// The trophy race's panel at the head of the map's left column: the play button with the race level, the rank
/// with the round's clock, and the trophy that jumps in the icon step after a won level. It shows only while the
/// race runs; the competitions' entrances stack under it while it shows.
/// </summary>
public sealed class TrophyRacePanel : MessageListenerBehaviour
{
    internal GameObject? _CompetitionBG, _CompetitionPlay, _CompetitionRank, _CompetitionRankAnimator;
    internal UiText? _CompetitionPlayText, _CompetitionRankText, _CompetitionRankClock;
    GameObject? _column;
    bool _listening;

    public int competitionTimerId;

    /// <summary>Whether the panel shows (the race runs).</summary>
    public bool Shown => _CompetitionBG?.ActiveSelf == true;

    /// <summary>Starts hearing the race and its taps (once), then shows the race as it stands.</summary>
    public override void Init()
    {
        if (!_listening)
        {
            _listening = true;
            ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, _ => RefreshCompetitionWidgets());
            ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, _ => RefreshCompetitionWidgets());
            SetClickHandler(_CompetitionPlay, _ => OnCompetitionPlayClick());
            SetClickHandler(_CompetitionRank, _ => OnCompetitionRankClick());
            ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_RANK_ANIMATOR, _ => PlayCompetitionRankAnimation());
        }
        RefreshCompetitionWidgets();
    }

    /// <summary>Shows the race's play button, rank and clock while it runs; otherwise hides them (a started clock runs on).</summary>
    public void RefreshCompetitionWidgets()
    {
        var c = Svc<CompetitionServices>();
        bool active = c != null && c.IsActive();
        _CompetitionBG?.SetActive(active);
        _CompetitionPlay?.SetActive(active);
        _CompetitionRank?.SetActive(active);
        // the entrances under the panel move up or down with it
        _column?.GetComponent<SoloColumn>()?.Layout();
        if (!active) return;
        var tm = TimeMgr.Instance;
        if (competitionTimerId > 0) { tm.RemoveTimer(competitionTimerId); competitionTimerId = 0; }
        competitionTimerId = tm.AddCountdown(c!.SecondsToEnd(), _CompetitionRankClock, TimerTextMode.UpperLimitDay, null);
        // the words follow a language switch at once; the numbers are read again at each race update
        int rank = c.GetOwnRank(), level = c.GetData().level;
        if (_CompetitionRankText != null) UiKit.Localized(_CompetitionRankText, () => UiKit.Tr(2812) + N(rank));
        if (_CompetitionPlayText != null) UiKit.Localized(_CompetitionPlayText, () => UiKit.Tr(2811) + " " + N(level));
    }

    void OnCompetitionPlayClick()
    {
        int newest = Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;
        LevelFrontUIForm.Show()?.OpenCompetitionLevel(newest, null);
    }

    void OnCompetitionRankClick()
    {
        Forms.Open<CompetitionUIForm>()?.Show(false);
    }

    /// <summary>The trophy's turn in the entrances' icon step: it jumps and shines, then the step goes on.</summary>
    public void PlayCompetitionRankAnimation()
    {
        Log.Info("icon动画开始 位置1Message_Competition_Rank_Animator ");
        var a = _CompetitionRankAnimator;
        if (a == null) { OnCompetitionRankAnimationDone(); return; }
        a.SetActive(true);
        var t = Host.Tweens;
        t.Kill(a);
        a.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var seq = t.Sequence();
        seq.Append(t.ScaleTo(a, new Vector3(1.25f, 1.25f, 1f), 0.35f).SetEase(Ease.OutBack));
        seq.Append(t.ScaleTo(a, new Vector3(1f, 1f, 1f), 0.25f));
        seq.AppendInterval(0.4f);
        seq.OnComplete(OnCompetitionRankAnimationDone);
    }

    void OnCompetitionRankAnimationDone()
    {
        Log.Info("icon动画结束 位置1Message_Competition_Rank_Animator ");
        _CompetitionRankAnimator?.SetActive(false);
        // The rank the win brought, with a bump of its badge.
        RefreshCompetitionWidgets();
        if (_CompetitionRank is { ActiveSelf: true } rank)
        {
            Host.Tweens.Kill(rank);
            rank.LocalScale = Vector3.One;
            Host.Tweens.PunchScale(rank, new Vector3(0.18f, 0.18f, 0), 0.35f);
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
    }

    /// <summary>
    /// The panel under <paramref name="column"/>, its top at <paramref name="at"/>: the frame behind, the play button,
    /// the rank with its clock, and the trophy over the rank; all hidden until the race runs.
    /// </summary>
    internal static TrophyRacePanel Build(GameHost host, GameObject column, Vector2 at)
    {
        // one object holds the panel's parts over the column's own rectangle, so each stands where the column puts it
        var holder = UiRoot.CreateElement(host, "TrophyRace", column);
        holder.Stretch();
        var panel = holder.GameObject.AddComponent<TrophyRacePanel>();
        panel._column = column;
        var parent = holder.GameObject;
        var bg = UiKit.Image(host, parent, "CompetitionBG", "PanelDark", at + new Vector2(0, -150), new Vector2(200, 300), sliced: true);
        bg.RaycastTarget = false;
        panel._CompetitionBG = bg.GameObject;
        var play = UiKit.Button(host, parent, "CompetitionPlay", "", at + new Vector2(0, -70), new Vector2(190, 120), ButtonStyle.Accent);
        panel._CompetitionPlay = play.GameObject;
        panel._CompetitionPlayText = UiKit.LabelOf(play);
        // "Competition Level 12" on one line shrinks past reading on a button this narrow: the title may take two
        panel._CompetitionPlayText!.Wrap = true;
        var rank = UiKit.Image(host, parent, "CompetitionRank", "ButtonBlue", at + new Vector2(0, -220), new Vector2(190, 130), sliced: true);
        panel._CompetitionRank = rank.GameObject;
        panel._CompetitionRankText = UiKit.Text(host, rank.GameObject, "text", "", 32, new Vector2(0, 22), new Vector2(180, 50), Color4.White);
        panel._CompetitionRankClock = UiKit.Text(host, rank.GameObject, "clock", "", UiKit.CountSize, new Vector2(0, -28), new Vector2(180, 44), Color4.White);
        var trophy = UiKit.Image(host, parent, "CompetitionRankAnimator", "Star", at + new Vector2(0, -220), new Vector2(150, 150));
        trophy.Color = MapLook.Trophy;
        trophy.RaycastTarget = false;
        panel._CompetitionRankAnimator = trophy.GameObject;
        foreach (var g in new[] { bg.GameObject, play.GameObject, rank.GameObject, trophy.GameObject }) g.SetActive(false);
        return panel;
    }
}
