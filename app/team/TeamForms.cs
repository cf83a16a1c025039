using System.Globalization;
using System.Numerics;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;
using Team = Match3.Backend.Team;

/// <summary>
/// A team's details: name, description, members by level with their role. For another team it offers
/// to join (or switch to it); for the own team to leave, to edit (captain and deputies) and, on each
/// member the player has a right over, to remove, promote or demote.
/// </summary>
public sealed class TeamInfoUIForm : BaseUIForm
{
    const float MemberHeight = 100, MemberGap = 10;
    static readonly Vector2 Size = new(940, 1500);
    internal UiText? _Name, _Description, _Info;
    internal FormButton? _Join, _Leave, _Edit;
    /// <summary>The member cells made so far (the list reuses them for the rows in view).</summary>
    internal readonly List<(ListRow row, FormButton kick, FormButton role)> _members = new();
    internal RowList<ListRow>? _MemberList;
    /// <summary>Each member cell's avatar, by the cell's place.</summary>
    internal readonly List<HeadItem> _heads = new();
    List<TeamQueryInfoData> shownMembers = new();
    /// <summary>How many of the first rows slide in when a team is shown; the rest stand still.</summary>
    public const int AnimatedRows = 8;
    const float SlideFrom = 1000;
    /// <summary>The sliding rows' offsets by row: a row scrolled into view mid-slide takes its offset from here.</summary>
    internal readonly List<float> rowOffsets = new();
    /// <summary>The panel, which slides in with its rows (without their wait).</summary>
    internal GameObject? _TeamInfoWindow;
    internal Res_TeamQueryInfo? shown;
    internal bool own;
    Action? onJoined;

    /// <summary>Shows a team; <paramref name="joined"/> runs after the player joins it from here.</summary>
    public void ShowTeam(Res_TeamQueryInfo reply, bool own, Action? joined = null)
    {
        shown = reply;
        this.own = own;
        onJoined = joined;
        _MemberList?.ToTop();
        var t = reply.team;
        if (_Name != null) UiKit.FromData(TeamUi.Plain(_Name)).Text = TeamText.Safe(t.name, TeamText.TeamNameLength);
        if (_Description != null) UiKit.FromData(TeamUi.Plain(_Description)).Text = TeamText.Safe(t.description, TeamText.DescriptionLength);
        int count = t.memberDictionary?.Count ?? 0;
        if (_Info != null)
        {
            int max = t.maxMemberCount, from = t.minJoinLevel;
            bool open = t.status == Constants.team_status_open;
            // no required level reads as any level, not "from level 0"
            int info = from > 0 ? open ? TextIds.TeamInfoOpen : TextIds.TeamInfoByRequest
                : open ? TextIds.TeamInfoOpenAnyLevel : TextIds.TeamInfoByRequestAnyLevel;
            UiKit.Localized(_Info, () => UiKit.Tr(info, count, max, from));
        }
        var me = TeamServices.MyKey;
        var myRole = TeamServices.RoleOf(me, t);
        _Join?.GameObject.SetActive(!own);
        if (_Join?.Label != null) UiKit.Localized(_Join.Label, Svc<TeamServices>()?.IsInTeam() == true ? TextIds.SwitchToTeam : TextIds.Join);
        _Leave?.GameObject.SetActive(own);
        _Edit?.GameObject.SetActive(own && myRole != TeamRole.None);
        var members = new List<TeamQueryInfoData>();
        foreach (var (key, json) in t.memberDictionary ?? new()) members.Add(TeamQueryInfoData.Parse(json, key));
        TeamServices.SortMembers(members);
        shownMembers = members;
        PlayEntrance(members.Count);
        _MemberList?.Show(members.Count);
    }

    /// <summary>
    /// The first rows slide in from the right one after another (the first after one step too), past
    /// their place by the team events' springback and then home.
    /// </summary>
    void PlayEntrance(int count)
    {
        Host.Tweens.Kill(rowOffsets);
        rowOffsets.Clear();
        int n = Math.Min(AnimatedRows, count);
        for (int i = 0; i < n; i++) rowOffsets.Add(SlideFrom);
        float first = TeamEventForms.EntranceTime * 0.75f, second = TeamEventForms.EntranceTime - first;
        if (_TeamInfoWindow is { } panel)
        {
            Host.Tweens.Kill(panel);
            var home = panel.LocalPosition with { X = 0 };
            float px = SlideFrom;
            void Place(float v) { px = v; panel.LocalPosition = home with { X = v }; }
            Place(SlideFrom);
            Host.Tweens.To(() => px, Place, TeamEventForms.SpringbackDistance, first, panel)
                .OnComplete(() => Host.Tweens.To(() => px, Place, 0, second, panel));
        }
        for (int i = 0; i < n; i++)
        {
            int row = i;
            float at = SlideFrom;
            Host.Tweens.To(() => at, v => { at = v; SetOffset(row, v); }, TeamEventForms.SpringbackDistance, first, rowOffsets)
                .SetDelay(TeamEventForms.EntranceWaitTime * (i + 1))
                .OnComplete(() => Host.Tweens.To(() => at, v => { at = v; SetOffset(row, v); }, 0, second, rowOffsets));
        }
    }

    void SetOffset(int row, float x)
    {
        if (row < rowOffsets.Count) rowOffsets[row] = x;
        if (_MemberList?.CellOf(row) is { } cell) Slide(cell, row);
    }

    void Slide(ListRow cell, int row)
    {
        var p = cell.GameObject.LocalPosition;
        cell.GameObject.LocalPosition = new Vector3(row < rowOffsets.Count ? rowOffsets[row] : 0, p.Y, p.Z);
    }

    void FillMemberRow(ListRow cell, int i)
    {
        int k = _members.FindIndex(r => r.row == cell);
        if (k < 0 || i >= shownMembers.Count || shown == null) return;
        var (row, kick, role) = _members[k];
        Slide(row, i);
        var t = shown.team;
        var me = TeamServices.MyKey;
        var myRole = TeamServices.RoleOf(me, t);
        var m = shownMembers[i];
        var theirRole = TeamServices.RoleOf(m.md5ID, t);
        bool isMe = m.md5ID == me;
        var name = TeamText.Nick(m.UserNickName);
        UiKit.Localized(TeamUi.Plain(row.Title), () => RoleText(theirRole, isMe ? UiKit.Tr(TextIds.You) : name.Length > 0 ? name : UiKit.Tr(TextIds.PlayerHint)));
        UiKit.FromData(row.Title, isMe ? "" : name);
        // the player's own level is known here even before the backend has heard of it
        int shownLevel = isMe ? Math.Max(m.PlayerLevel, Svc<AllLevelData>()?.CurrentMaxLevel ?? 0) : m.PlayerLevel;
        UiKit.Localized(row.Detail, () => UiKit.Tr(TextIds.LevelOf, shownLevel));
        if (isMe) _heads[k].ShowPlayerHead(false);
        else _heads[k].ShowOtherHead(m.HeadName, m.PassCheckVip <= DateTime.MinValue.AddHours(8) ? DateTime.MinValue : DateTime.SpecifyKind(m.PassCheckVip.AddHours(-8), DateTimeKind.Utc));
        bool mayKick = own && TeamServices.MayAct(myRole, theirRole, kick: true, isMe);
        bool mayRole = own && TeamServices.MayAct(myRole, theirRole, kick: false, isMe);
        kick.GameObject.SetActive(mayKick);
        role.GameObject.SetActive(mayRole);
        if (role.Label != null) UiKit.Localized(role.Label, theirRole == TeamRole.DeputyCaptain ? TextIds.Demote : TextIds.Promote);
        var key = m.md5ID;
        int level = m.PlayerLevel;
        var shownName = name.Length > 0 ? name : "Player";
        SetClickHandler(kick.GameObject, _ => AskKick(key, level, shownName));
        SetClickHandler(role.GameObject, _ => AskRole(key, theirRole != TeamRole.DeputyCaptain, shownName));
    }

    ListRow MakeMemberRow(GameObject content)
    {
        var row = UiKit.ListRow(Host, content, "member", 0, new Vector2(840, MemberHeight), MemberGap);
        var kick = UiKit.LocalizedButton(Host, row.GameObject, "kick", TextIds.Remove, new Vector2(320, 0), new Vector2(170, 76), ButtonStyle.Danger);
        var role = UiKit.LocalizedButton(Host, row.GameObject, "role", TextIds.Promote, new Vector2(140, 0), new Vector2(170, 76), ButtonStyle.Secondary);
        // the avatar in the row's picture square, the name and level between it and the buttons
        _heads.Add(TeamUi.RowHead(Host, row));
        foreach (var text in new[] { row.Title, row.Detail })
        {
            var rt = text.GameObject.GetComponent<RectTransform>()!;
            float left = -420 + MemberHeight + 8, right = 140 - 85 - 10;
            rt.SizeDelta = new Vector2(right - left, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2((left + right) / 2, rt.AnchoredPosition.Y);
            text.BestFit = true;
        }
        _members.Add((row, kick, role));
        return row;
    }

    static string RoleText(TeamRole r, string name) => r switch { TeamRole.Captain => UiKit.Tr(TextIds.Captain, name), TeamRole.DeputyCaptain => UiKit.Tr(TextIds.Deputy, name), _ => name };

    internal void Join()
    {
        if (shown == null || Svc<TeamServices>() is not { } team) return;
        // What the backend would refuse anyway is said before asking it (and before any switch).
        var t = shown.team;
        if (team.GetUnlockState() != TeamUnlockState.Unlocked) { ErrorPromptUIForm.ToastById(936); return; }
        if (t.maxMemberCount > 0 && (t.memberDictionary?.Count ?? 0) >= t.maxMemberCount) { ErrorPromptUIForm.ToastById(TextTeamFull); return; }
        if (t.minJoinLevel > (Svc<AllLevelData>()?.CurrentMaxLevel ?? 0)) { ErrorPromptUIForm.ToastById(931); return; }
        // A team closed by request (status 2) is the backend's to refuse; a team with no join type at all is refused here.
        if (t.status == 0) { ErrorPromptUIForm.ToastById(TextTeamClosed); return; }
        if (team.IsInTeam())
        {
            // Switching asks first and joins straight away: the backend moves the player, so a refused
            // switch leaves them in their team.
            var joined = onJoined;
            Forms.Open<ChangingClubsUIForm>()?.Show(shown, () => { CloseSelf(); joined?.Invoke(); });
            return;
        }
        GlobalLoadingUIForm.Show();
        team.TeamJoin("TeamInfo", shown.team.id, r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code == 200)
            {
                CloseSelf();
                var joined = onJoined;
                onJoined = null;
                joined?.Invoke();
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, null);
                return;
            }
            JoinRefused(r?.code);
        });
    }

    /// <summary>The toast of a refused join or switch.</summary>
    internal static void JoinRefused(int? code)
    {
        if (code == TeamServices.CodeTeamFull) ErrorPromptUIForm.ToastById(TextTeamFull);
        else if (code == TeamServices.CodeTeamClosed) ErrorPromptUIForm.ToastById(TextTeamClosed);
        else TeamUi.ToastFailed(code != null);
    }

    public const int TextTeamFull = 932, TextTeamClosed = 935;
    public const int TextLeaveTitle = 869, TextLeaveInfo = 870, TextLeave = 867, TextStay = 868;

    /// <summary>The warning a leave needs now: what the running events say the player would lose; 0 for none.</summary>
    public static int LeaveWarning() => EventList.TeamLeave?.TextId ?? 0;

    /// <summary>Leaving asks first: with an event that a leave costs running, the team confirm warns about it, else the shared dialog asks.</summary>
    internal void AskLeave()
    {
        int warning = LeaveWarning();
        if (warning != 0 && Forms.Open<TeamConfirmUIForm>() is { } warn)
        {
            warn.SetTexts(TextLeaveTitle, TextLeaveInfo, warning, null, "");
            warn.SetBlueButton(TextLeave, Leave);
            warn.SetRedButton(TextStay, null);
            return;
        }
        var confirm = Forms.Open<ConfirmUIForm>();
        if (confirm == null) { Leave(); return; }
        confirm.SetContent(TextLeaveTitle, TextLeaveInfo, true, null);
        confirm.SetBlueButton(TextLeave, Leave);
        confirm.SetRedButton(TextStay, null);
    }

    void Leave()
    {
        if (Svc<TeamServices>() is not { } team) return;
        GlobalLoadingUIForm.Show();
        team.TeamLeave(ok =>
        {
            GlobalLoadingUIForm.Hide();
            if (!ok) { ErrorPromptUIForm.ToastById(823); return; }
            CloseSelf();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, null);
        });
    }

    public const int TextKickTitle = 865, TextKickInfo = 866, TextPromoteTitle = 3901, TextPromoteInfo = 3902,
        TextDemoteTitle = 3921, TextDemoteInfo = 3922, TextAdminLimit = 3941;

    /// <summary>Every member action asks first in the shared dialog; only the blue button sends it, a cancel sends nothing.</summary>
    void AskMember(int titleId, int infoId, int confirmId, string memberName, Action confirmed)
    {
        var confirm = Forms.Open<ConfirmUIForm>();
        if (confirm == null) { Log.Warn("member action not sent: its confirm dialog could not open"); return; }
        confirm.SetContent(titleId, infoId, true, null, memberName);
        confirm.SetBlueButton(confirmId, confirmed);
        confirm.SetRedButton(TextIds.Cancel, null);
    }

    internal void AskKick(string member, int level, string memberName) =>
        AskMember(TextKickTitle, TextKickInfo, TextIds.Remove, memberName, () => Kick(member, level));

    internal void AskRole(string member, bool promote, string memberName)
    {
        if (promote) AskMember(TextPromoteTitle, TextPromoteInfo, TextIds.Promote, memberName, () => ChangeRole(member, true));
        else AskMember(TextDemoteTitle, TextDemoteInfo, TextIds.Demote, memberName, () => ChangeRole(member, false));
    }

    void Kick(string member, int level)
    {
        if (Svc<TeamServices>() is not { } team) return;
        GlobalLoadingUIForm.Show();
        team.TeamKickMember(level, member, ok =>
        {
            GlobalLoadingUIForm.Hide();
            if (!ok) { ErrorPromptUIForm.ToastById(823); return; }
            team.RemoveMember(member);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_INFO_INIT, null);
            Reload();
        });
    }

    void ChangeRole(string member, bool promote)
    {
        if (Svc<TeamServices>() is not { } team) return;
        GlobalLoadingUIForm.Show();
        Action<bool, int?> done = (ok, code) =>
        {
            GlobalLoadingUIForm.Hide();
            if (ok) { MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_INFO_INIT, null); Reload(); return; }
            // A promotion the backend refuses because the team has its deputies says so.
            if (code == TeamServices.CodeAdminLimit) ErrorPromptUIForm.ToastById(TextAdminLimit);
            else ErrorPromptUIForm.ToastById(823);
        };
        if (promote) team.TeamAddAdmin(member, r => done(r?.code == 200, r?.code));
        else team.TeamRemoveAdmin(member, ok => done(ok, null));
    }

    void Reload()
    {
        if (Svc<TeamServices>() is not { } team || shown == null) return;
        var joined = onJoined;
        team.TeamQueryInfo(shown.team.id, own, r => { if (r?.code == 200) ShowTeam(r, own, joined); });
    }

    public override void OnCloseRequest() => CloseSelf();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<TeamInfoUIForm>(host, Size, TextIds.TabTeam);
        f._TeamInfoWindow = p;
        f._Name = UiKit.Text(host, p, "name", "", 56, new Vector2(0, 560), new Vector2(820, 90));
        f._Description = UiKit.Text(host, p, "description", "", 38, new Vector2(0, 470), new Vector2(820, 90));
        f._Info = UiKit.Text(host, p, "info", "", 34, new Vector2(0, 400), new Vector2(820, 60), UiPalette.TextSoft);
        f._MemberList = new RowList<ListRow>(UiKit.RecyclingList(host, p, "members", new Vector2(0, -110), new Vector2(860, 900), MemberGap),
            MemberHeight, f.MakeMemberRow, f.FillMemberRow);
        f._Join = UiKit.LocalizedButton(host, p, "join", TextIds.Join, new Vector2(0, -640), new Vector2(520, 120));
        f.SetClickHandler(f._Join.GameObject, _ => f.Join());
        f._Leave = UiKit.LocalizedButton(host, p, "leave", TextIds.Leave, new Vector2(-200, -640), new Vector2(340, 120), ButtonStyle.Danger);
        f.SetClickHandler(f._Leave.GameObject, _ => f.AskLeave());
        f._Edit = UiKit.LocalizedButton(host, p, "edit", TextIds.Edit, new Vector2(200, -640), new Vector2(340, 120), ButtonStyle.Secondary);
        f.SetClickHandler(f._Edit.GameObject, _ => Forms.Open<TeamEditUIForm>()?.ShowTeam());
        return go;
    }
}

/// <summary>
/// The team's own question dialog: a title, a text, a warning and up to three buttons, each of which runs
/// its action and closes. Every close (button, back button, mask) clears its buttons and runs the close
/// actions once, so the next opening starts clean.
/// </summary>
public sealed class TeamConfirmUIForm : ConfirmUIForm
{
    internal Lauguage? _Prompt;

    public override void Display()
    {
        base.Display();
        foreach (var b in new[] { _GreenButton, _RedButton, _BlueButton }) b?.GameObject.SetActive(false);
    }

    static void SetId(Lauguage? l, int id, string arg = "")
    {
        // a text with a "{0}" gets the argument (none: the mark goes)
        l?.SetCompose(() => Fmt.One(LanguageMgr.Instance.GetText(id), arg), id);
    }

    /// <summary>The texts by id; the close action joins any given before, and all run once at the close.</summary>
    public void SetTexts(int titleId, int infoId, int promptId, Action? onClose, string infoArg)
    {
        AddOnClose(onClose);
        SetId(_Title, titleId);
        SetId(_Info, infoId, infoArg);
        SetId(_Prompt, promptId);
    }

    protected override void SetButton(Button? button, Lauguage? label, int textId, Action? action)
    {
        if (button == null) return;
        button.GameObject.SetActive(true);
        SetId(label, textId);
        AddListener(button, () =>
        {
            action?.Invoke();
            Close();
        });
    }

    protected override void BuildExtra(GameHost host, GameObject panel)
    {
        // The text moves up to leave room for the warning under it.
        if (_Info?.Target is UiTextTarget { Element: { } info } && info.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(0, 170);
            rt.SizeDelta = new Vector2(780, 180);
        }
        var prompt = UiKit.Text(host, panel, "prompt", "", 42, new Vector2(0, -10), new Vector2(780, 150), UiPalette.Alert);
        _Prompt = UiKit.Localized(prompt, 0);
    }

    internal static GameObject Build(GameHost host) => Build<TeamConfirmUIForm>(host);
}

/// <summary>
/// The speech bubble next to a tapped ranking row: its button opens that team's details (the own team's
/// view for the player's team). A press beside it closes it; the close action runs at every close.
/// </summary>
public sealed class EnterTeamUIForm : BaseUIForm
{
    public const float Below = 50, Above = 200, BottomMargin = -200;
    static readonly Vector2 BubbleSize = new(520, 200);
    internal GameObject? _BG, _Btn, _Dialogue, _Dialogue2, obj;
    internal RectTransform? _Dialoguebg;
    public float _Scale = 0.05f, _Enlarge = 0.05f;
    internal string teamId = "";
    Action? closeAction, joinedAction;

    /// <summary>
    /// Opens the bubble for a team: it hangs under the anchor (50 units times the row's height scale),
    /// or sits 200 units above it when under would leave the screen's top or come within 200 of its bottom.
    /// </summary>
    public void ShowAt(string team, RectTransform anchor, RectTransform scaleReference, Action? onClose, Action? onJoined)
    {
        teamId = team;
        joinedAction = onJoined;
        closeAction = onClose;
        if (obj != null)
        {
            Host.Tweens.Kill(obj);
            obj.LocalScale = new Vector3(_Scale, _Scale, _Scale);
            Host.Tweens.ScaleTo(obj, Vector3.One, _Enlarge).SetTarget(obj);
        }
        var area = GameObject.GetComponent<RectTransform>();
        if (_Dialoguebg == null || area == null) return;
        var at = ScreenPositionHelper.WorldToLocalInRect(anchor, area);
        float y = at.Y - Below * scaleReference.GameObject.LocalScale.Y;
        bool under = ScreenPositionHelper.GetVerticalOverflow(y, 1f, BubbleSize.Y, area.Size.Y, 0, BottomMargin) == 0;
        _Dialoguebg.AnchoredPosition = under ? new Vector2(at.X, y) : new Vector2(at.X, at.Y + Above);
        _Dialogue2?.SetActive(under);
        _Dialogue?.SetActive(!under);
    }

    /// <summary>Where the bubble sits and whether it hangs under its row.</summary>
    public (Vector2 at, bool under) Placed => (_Dialoguebg?.AnchoredPosition ?? Vector2.Zero, _Dialogue2?.ActiveSelf == true);

    public void OnOpenTeam()
    {
        var team = Svc<TeamServices>();
        var id = teamId;
        var joined = joinedAction;
        OnCloseRequest();
        if (team == null) return;
        GlobalLoadingUIForm.Show();
        team.TeamQueryInfo(id, false, r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
            bool own = id == team.GetTeamId();
            Forms.Open<TeamInfoUIForm>()?.ShowTeam(r, own, own ? null : joined);
        });
    }

    /// <summary>The button, a press beside the bubble, the mask and the back button all close it the same way.</summary>
    public override void OnCloseRequest()
    {
        CloseSelf();
        var done = closeAction;
        closeAction = null;
        done?.Invoke();
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<EnterTeamUIForm>(host, popUp: true);
        f.CurrentUIType.UIForm_LucencyType = UIFormLucencyType.Lucency;
        var bg = UiKit.Image(host, go, "_BG", "White", Vector2.Zero, Vector2.One, sliced: true);
        bg.RectTransform.Stretch();
        bg.Color = Color4.Clear;
        f._BG = bg.GameObject;
        f.SetPressHandler(f._BG, _ => { UiKit.Sound(UiKit.ClickSound); f.OnCloseRequest(); });
        var holder = UiKit.Element(host, go, "_Dialoguebg", Vector2.Zero, BubbleSize);
        holder.Pivot = new Vector2(0.5f, 1f);
        f._Dialoguebg = holder;
        f.obj = UiKit.Panel(host, holder.GameObject, "obj", new Vector2(0, -BubbleSize.Y / 2), BubbleSize, UiKit.DarkPanelSprite).GameObject;
        f._Dialogue = UiKit.Icon(host, f.obj, "_Dialogue", "Arrow", new Vector2(0, -BubbleSize.Y / 2 - 18), 48).GameObject;
        f._Dialogue.LocalRotation = 90;
        f._Dialogue2 = UiKit.Icon(host, f.obj, "_Dialogue2", "Arrow", new Vector2(0, BubbleSize.Y / 2 + 18), 48).GameObject;
        f._Dialogue2.LocalRotation = -90;
        var btn = UiKit.LocalizedButton(host, f.obj, "_Btn", TextIds.ViewTeam, Vector2.Zero, new Vector2(380, 120));
        f._Btn = btn.GameObject;
        btn.OnClick.AddListener(f.OnOpenTeam);
        return go;
    }
}

/// <summary>
/// Asks a player in a team whether to switch to another, the two teams side by side; yes joins the other
/// at once. Any answer of the backend closes it; without one it stays.
/// </summary>
public sealed class ChangingClubsUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(900, 820);
    internal UiText? _TeamName1, _TeamName2;
    internal Image? _TeamImage1, _TeamImage2;
    internal FormButton? _Yes, _No;
    internal Res_TeamQueryInfo? target;
    Action? completion;

    public void Show(Res_TeamQueryInfo team, Action? onSwitched)
    {
        target = team;
        completion = onSwitched;
        var mine = Svc<TeamServices>()?.GetTeam();
        if (_TeamImage1 != null) _TeamImage1.Sprite = TeamUi.BadgeOf(mine);
        if (_TeamName1 != null) UiKit.FromData(TeamUi.Plain(_TeamName1)).Text = TeamText.Safe(mine?.name, TeamText.TeamNameLength);
        if (_TeamImage2 != null) _TeamImage2.Sprite = TeamUi.BadgeOf(team.team);
        if (_TeamName2 != null) UiKit.FromData(TeamUi.Plain(_TeamName2)).Text = TeamText.Safe(team.team.name, TeamText.TeamNameLength);
    }

    public void OnConfirm()
    {
        if (target == null || Svc<TeamServices>() is not { } team) return;
        GlobalLoadingUIForm.Show();
        team.TeamJoin("Leaderboard", target.team.id, OnJoinResult);
    }

    internal void OnJoinResult(Res_TeamJoin? r)
    {
        GlobalLoadingUIForm.Hide();
        if (r == null) return;
        if (r.code == 200)
        {
            var done = completion;
            completion = null;
            done?.Invoke();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, null);
        }
        else TeamInfoUIForm.JoinRefused(r.code);
        CloseSelf();
    }

    public override void OnCloseRequest() => CloseSelf();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<ChangingClubsUIForm>(host, Size, TextIds.SwitchTeamAsk, TitleRole.Warning);
        f._TeamImage1 = UiKit.Icon(host, p, "_TeamImage1", TeamUi.Badge(null), new Vector2(-220, 130), 150);
        f._TeamName1 = UiKit.Text(host, p, "_TeamName1", "", 42, new Vector2(-220, -10), new Vector2(360, 80));
        UiKit.Icon(host, p, "arrow", "Arrow", new Vector2(0, 130), 80);
        f._TeamImage2 = UiKit.Icon(host, p, "_TeamImage2", TeamUi.Badge(null), new Vector2(220, 130), 150);
        f._TeamName2 = UiKit.Text(host, p, "_TeamName2", "", 42, new Vector2(220, -10), new Vector2(360, 80));
        f._No = UiKit.LocalizedButton(host, p, "_No", TextIds.Stay, new Vector2(-200, -260), new Vector2(340, 120), ButtonStyle.Danger);
        f.SetClickHandler(f._No.GameObject, _ => f.CloseSelf());
        f._Yes = UiKit.LocalizedButton(host, p, "_Yes", TextIds.Switch, new Vector2(200, -260), new Vector2(340, 120));
        f._Yes.OnClick.AddListener(f.OnConfirm);
        return go;
    }
}

/// <summary>The captain's and deputies' edit of the team: badge, description, required level and join type.</summary>
public sealed class TeamEditUIForm : BaseUIForm
{
    public const int Badges = TeamUi.BadgeCount;
    static readonly Vector2 Size = new(900, 1000);
    internal InputField? _Description;
    internal UiText? _Level, _Type;
    internal Image? _Badge;
    internal int badge = 1, level, status = Constants.team_status_open;

    public void ShowTeam()
    {
        var t = Svc<TeamServices>()?.GetTeam();
        if (t == null) return;
        // The saved badge is the one the picture shows: a lower-case logo goes back repaired, one without a badge as the first.
        TeamUi.BadgeOf(t);
        badge = TeamUi.BadgeNumber(t.logo);
        level = t.minJoinLevel;
        status = t.status == Constants.team_status_close ? Constants.team_status_close : Constants.team_status_open;
        _Description?.SetTextWithoutNotify(TeamUIForm.FilterDescription(t.description ?? ""));
        if (!listening)
        {
            listening = true;
            ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_SELECT_BADGE, OnBadgeSelected);
        }
        Show();
    }

    bool listening;

    // A badge chosen in the picker (opened by a tap on the badge).
    void OnBadgeSelected(object? payload)
    {
        if (payload is not string name) return;
        badge = TeamUi.BadgeNumber(name);
        Show();
    }

    void Show()
    {
        if (_Badge != null) _Badge.Sprite = TeamUi.Badge("Item" + badge.ToString(CultureInfo.InvariantCulture));
        int from = level;
        if (_Level != null) UiKit.Localized(_Level, () => TeamUi.RequiredLevel(from));
        if (_Type != null) UiKit.Localized(_Type, status == Constants.team_status_open ? TextIds.OpenToAll : TextIds.ByRequest);
    }

    internal void Save()
    {
        var description = _Description?.Text ?? "";
        if (Svc<CensorshipFilter>()?.ContainsSensitiveWord(description) == true) { ErrorPromptUIForm.ToastById(843); return; }
        GlobalLoadingUIForm.Show();
        Svc<TeamServices>()?.TeamEdit("Item" + badge.ToString(CultureInfo.InvariantCulture), description, level, status, r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
            CloseSelf();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_INFO_INIT, null);
        });
    }

    public override void OnCloseRequest() => CloseSelf();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<TeamEditUIForm>(host, Size, TextIds.EditTeam);
        f._Badge = UiKit.Icon(host, p, "badge", TeamUi.Badge(null), new Vector2(0, 280), 150);
        f._Badge.RaycastTarget = true;
        f.SetClickHandler(f._Badge.GameObject, _ => Forms.Open<SelectBadgeUIForm>());
        f.SetClickHandler(UiKit.SecondaryButton(host, p, "prev", "<", new Vector2(-200, 280), new Vector2(100, 100)).GameObject, _ => { f.badge = f.badge == 1 ? Badges : f.badge - 1; f.Show(); });
        f.SetClickHandler(UiKit.SecondaryButton(host, p, "next", ">", new Vector2(200, 280), new Vector2(100, 100)).GameObject, _ => { f.badge = f.badge % Badges + 1; f.Show(); });
        f._Description = UiKit.Input(host, p, "description", new Vector2(0, 120), new Vector2(740, 100), "");
        if (f._Description.Placeholder != null) UiKit.Localized(f._Description.Placeholder, TextIds.Description);
        f._Description.OnValueChanged.AddListener(t => { var v = TeamUIForm.FilterDescription(t); if (v != t) f._Description.SetTextWithoutNotify(v); });
        f._Level = UiKit.Text(host, p, "level", "", 44, new Vector2(0, -20), new Vector2(400, 90));
        f.SetClickHandler(UiKit.SecondaryButton(host, p, "down", "-", new Vector2(-280, -20), new Vector2(100, 100)).GameObject, _ => { f.level = Math.Max(0, f.level - TeamUIForm.LevelStep); f.Show(); });
        f.SetClickHandler(UiKit.SecondaryButton(host, p, "up", "+", new Vector2(280, -20), new Vector2(100, 100)).GameObject, _ =>
        {
            int max = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
            if (f.level + TeamUIForm.LevelStep <= max) f.level += TeamUIForm.LevelStep;
            f.Show();
        });
        f._Type = UiKit.Text(host, p, "type", "", 44, new Vector2(-100, -150), new Vector2(460, 90));
        f.SetClickHandler(UiKit.LocalizedButton(host, p, "toggle", TextIds.Change, new Vector2(260, -150), new Vector2(200, 100), ButtonStyle.Secondary).GameObject, _ =>
        {
            f.status = f.status == Constants.team_status_open ? Constants.team_status_close : Constants.team_status_open;
            f.Show();
        });
        f.SetClickHandler(UiKit.LocalizedButton(host, p, "save", TextIds.Save, new Vector2(0, -350), new Vector2(420, 120)).GameObject, _ => f.Save());
        return go;
    }
}

/// <summary>
/// One mail: title, text and rewards. Claiming pays the rewards (or applies the archive change, which
/// restarts the game) once the backend has taken the claim; closing keeps the mail for later.
/// </summary>
public sealed class EmailUIForm : BaseUIForm
{
    /// <summary>Up to this many rewards sit in a row; more go in a gift box whose tap shows them all.</summary>
    public const int RowItems = 3;
    static readonly Vector2 Size = new(900, 1100);
    internal UiText? _Title, _Content, _Items;
    internal FormButton? _Claim, _GiftBox;
    internal GameObject? _ItemRow;
    internal readonly List<RewardCell> _cells = new();
    internal MailEntry? currentMail;
    internal List<GiftItemType> items = new();

    public void ShowMail(MailEntry mail)
    {
        currentMail = mail;
        if (_Title != null) UiKit.FromData(TeamUi.Plain(_Title)).Text = TeamText.Safe(mail.title, 60);
        if (_Content != null) UiKit.FromData(TeamUi.Plain(_Content)).Text = TeamText.Safe(mail.content, 400);
        items = mail.category == EmailServices.CategoryReward ? EmailServices.ItemsOf(mail).Values.ToList() : new List<GiftItemType>();
        if (_Items != null) UiKit.Localized(_Items, mail.category == EmailServices.CategoryArchive ? TextIds.MailRestores : 0);
        if (_Items != null && mail.category != EmailServices.CategoryArchive) _Items.Text = "";
        bool row = items.Count < RowItems + 1;
        _ItemRow?.SetActive(row && items.Count > 0);
        _GiftBox?.GameObject.SetActive(!row);
        for (int i = 0; i < _cells.Count; i++)
        {
            bool shown = row && i < items.Count;
            _cells[i].GameObject.SetActive(shown);
            if (!shown) continue;
            _cells[i].Set((WalletItemType)items[i].typeID, items[i].num);
            UiKit.SetX(_cells[i].GameObject, (i - (items.Count - 1) / 2f) * 190);
        }
        _Claim?.GameObject.SetActive(mail.category is EmailServices.CategoryReward or EmailServices.CategoryArchive);
        if (_Claim?.Label != null) UiKit.Localized(_Claim.Label, mail.category == EmailServices.CategoryReward ? TextIds.Claim : TextIds.Apply);
        Svc<EmailServices>()?.EmailRead(mail.id, code => { if (code == 200) Log.Info("email" + mail.id + "已读"); else Log.Info("email" + mail.id + "已读失败"); });
    }

    /// <summary>The gift box's contents in a bubble above it, three to a row.</summary>
    public PreviewUIForm? OpenItemPreview()
    {
        var f = Forms.Open<PreviewUIForm>();
        var area = f?.GameObject.GetComponent<RectTransform>();
        if (f == null || area == null || _GiftBox?.GameObject.GetComponent<RectTransform>() is not { } box) return f;
        f.ShowItemsGrid(PreviewArrow.Up, items, ScreenPositionHelper.WorldToLocalInRect(box, area), 0.7f, 3, PreviewKind.Shop, 0);
        return f;
    }

    public void OnClaim()
    {
        var mail = currentMail;
        if (mail == null || Svc<EmailServices>() == null) return;
        if (mail.category == EmailServices.CategoryArchive) AskArchiveChange(mail);
        else Claim(mail, false);
    }

    /// <summary>
    /// An archive change rewrites the player's progress: it says what it sets and goes only on the player's
    /// yes. "Not now" keeps the mail for later.
    /// </summary>
    void AskArchiveChange(MailEntry mail)
    {
        var confirm = Forms.Open<ConfirmUIForm>();
        if (confirm == null) { Log.Warn("archive-change mail not claimed: its confirm dialog could not open"); return; }
        var changes = EmailServices.DescribeArchiveMail(mail);
        confirm.SetContent(TextIds.ChangeProgress, TextIds.RestartsAfter, true, null, string.Join("\n", changes));
        confirm.SetBlueButton(TextIds.Apply, () => Claim(mail, true));
        confirm.SetRedButton(TextIds.NotNow, null);
    }

    void Claim(MailEntry mail, bool confirmed)
    {
        if (Svc<EmailServices>() is not { } service) return;
        GlobalLoadingUIForm.Show();
        service.EmailCompleted(mail.id, confirmed, code =>
        {
            GlobalLoadingUIForm.Hide();
            if (code != 200)
            {
                // the service has logged why, at the weight it deserves
                Log.Info("email处理失败");
                if (code == EmailServices.CodeAlreadyClaimed) { ErrorPromptUIForm.ToastById(TextIds.MailClaimedAlready); CloseSelf(); }
                else TeamUi.ToastFailed(code != EmailServices.NoAnswer);
                return;
            }
            CloseSelf();
            if (mail.category == EmailServices.CategoryReward) TeamUi.ShowReward(EmailServices.ItemsOf(mail), null);
            else if (mail.category == EmailServices.CategoryArchive) EmailServices.RestartAfterArchiveMail();
        });
    }

    /// <summary>The back button and the mask close the mail without claiming it.</summary>
    public override void OnCloseRequest() => CloseSelf();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<EmailUIForm>(host, Size, TextIds.Mail);
        f._Title = UiKit.Text(host, p, "title", "", 54, new Vector2(0, 330), new Vector2(780, 100));
        f._Content = UiKit.Text(host, p, "content", "", 40, new Vector2(0, 110), new Vector2(780, 300));
        f._Items = UiKit.Text(host, p, "items", "", 42, new Vector2(0, -160), new Vector2(780, 140), UiPalette.Accent);
        f._ItemRow = UiKit.Element(host, p, "giftDisplayRoot1", new Vector2(0, -160), new Vector2(780, 180)).GameObject;
        for (int i = 0; i < RowItems; i++) f._cells.Add(UiKit.RewardCell(host, f._ItemRow, "item" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, 170));
        f._GiftBox = UiKit.Button(host, p, "giftDisplayRoot2", "", new Vector2(0, -160), new Vector2(180, 180), ButtonStyle.Accent);
        UiKit.Icon(host, f._GiftBox.GameObject, "box", "GiftBox", Vector2.Zero, 130);
        f._GiftBox.OnClick.AddListener(() => f.OpenItemPreview());
        f._Claim = UiKit.LocalizedButton(host, p, "claim", TextIds.Claim, new Vector2(0, -380), new Vector2(420, 130));
        f.SetClickHandler(f._Claim.GameObject, _ => f.OnClaim());
        return go;
    }
}

/// <summary>
/// The mail icon on the map's left column, drawn like the event entrances: an envelope, shown with the
/// number of mails from the mail level on; it opens the oldest.
/// </summary>
public sealed class EmailEntrance : SoloEntrance
{
    EmailServices? _service;
    /// <summary>The mails the icon counted last (-1 before its first look).</summary>
    internal int shownCount = -1;
    bool _subscribed;

    public override void Init()
    {
        _service = Svc<EmailServices>();
        if (_service != null && !_subscribed)
        {
            _subscribed = true;
            _service.EmailQueryEvent += OnQuery;
            _service.EmailQueryCompletedEvent += OnCompleted;
        }
        base.Init();
    }

    void OnQuery(List<MailEntry> _) => RefreshIcon();
    void OnCompleted(int _, MailEntry? __) => RefreshIcon();

    protected override void OnDestroy()
    {
        if (_service != null && _subscribed)
        {
            _service.EmailQueryEvent -= OnQuery;
            _service.EmailQueryCompletedEvent -= OnCompleted;
        }
        base.OnDestroy();
    }

    protected override bool Shown() => _service is { } s && s.IsOpen() && s.GetFirstMail() != null;
    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => Shown() ? _service!.Mails.Count : 0;
    protected override void OnClick() => OnTap();

    public void RefreshIcon()
    {
        Refresh();
        int count = Waiting();
        if (_RedDot != null) _RedDot.Count = count;
        // New mail is collected into the icon: "+n" beside it and envelopes flying in.
        if (shownCount >= 0 && count > shownCount && GameObject.ActiveInHierarchy) _IconAni?.Play("Email", count - shownCount, false, null);
        shownCount = count;
    }

    public void OnTap()
    {
        if (_service?.GetFirstMail() is not { } mail) return;
        Forms.Open<EmailUIForm>()?.ShowMail(mail);
    }

    /// <summary>The icon, first of the column's stack (built after the events' entrances, so moved to the front).</summary>
    public static EmailEntrance Build(GameHost host, GameObject column)
    {
        HomeIcons.EnsureArt();
        var e = Build<EmailEntrance>(host, column, nameof(EmailEntrance), HomeIcons.Mail, UiPalette.EntranceTangerine);
        e._Timing?.GameObject.SetActive(false);
        e.GameObject.SetAsFirstSibling();
        e.GameObject.SetActive(false);
        return e;
    }
}

/// <summary>The lives team mates sent, one row each; a claim takes one life once the backend has taken it.</summary>
public sealed class FreeLivesUIForm : BaseUIForm
{
    const float RowHeight = 120, RowGap = 14;
    static readonly Vector2 Size = new(900, 1100);
    /// <summary>The cells made so far (the list reuses them for the rows in view).</summary>
    internal readonly List<(ListRow row, FormButton claim)> _rows = new();
    internal RowList<ListRow>? _List;
    List<UserEmail> mails = new();
    internal UiText? _Empty;

    bool _subscribed;

    public override void Display()
    {
        base.Display();
        if (!_subscribed) { ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, _ => Refresh()); _subscribed = true; }
        Refresh();
    }

    public void Refresh()
    {
        mails = Svc<TeamServices>()?.GetFreeLifeMails() ?? new List<UserEmail>();
        _List?.Show(mails.Count);
        _Empty?.GameObject.SetActive(mails.Count == 0);
    }

    void FillRow(ListRow cell, int i)
    {
        int k = _rows.FindIndex(r => r.row == cell);
        if (k < 0 || i >= mails.Count) return;
        var (row, claim) = _rows[k];
        var giver = TeamJson.Object(mails[i].content) is { } o ? TeamText.Nick(TeamJson.Text(o, "nickname")) : "";
        UiKit.Localized(TeamUi.Plain(row.Title), () => UiKit.Tr(TextIds.SentYouLife, giver.Length > 0 ? giver : UiKit.Tr(TextIds.TeamMate)));
        UiKit.FromData(row.Title, giver);
        row.Detail.Text = TeamUi.Ago(mails[i].createTime, Ports.Clock.UtcNow);
        var id = mails[i].id ?? "";
        SetClickHandler(claim.GameObject, _ => Claim(id));
    }

    ListRow MakeRow(GameObject content)
    {
        var row = UiKit.ListRow(Host, content, "mail", 0, new Vector2(820, RowHeight), RowGap);
        var claim = UiKit.LocalizedButton(Host, row.GameObject, "claim", TextIds.Claim, new Vector2(300, 0), new Vector2(180, 86));
        _rows.Add((row, claim));
        return row;
    }

    internal void Claim(string mailId)
    {
        var life = GameData.Instance.GetLifeData(WalletItemType.LIFE);
        int cap = Svc<LifeServices>()?.GetMaxLives() ?? WalletRules.MaxLives();
        // A life claimed while the lives are full or unlimited would be wasted: the mail waits.
        bool unlimited = Svc<LifeServices>()?.HasUnlimitedLives() == true;
        if ((life != null && life.num >= cap) || unlimited) { ErrorPromptUIForm.ToastById(412); return; }
        GlobalLoadingUIForm.Show();
        Svc<TeamServices>()?.EmailComplete(mailId, gift =>
        {
            GlobalLoadingUIForm.Hide();
            if (gift == null) { ErrorPromptUIForm.ToastById(823); Refresh(); return; }
            // The life is in the wallet already, granted with the claim's record; it flies to the counter,
            // which the main screen's top bar draws above this list.
            RewardForms.FlyGranted(gift);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_TOP_MOVE, nameof(FreeLivesUIForm));
        });
    }

    public override void OnCloseRequest() => CloseSelf();

    public override void Hiding()
    {
        base.Hiding();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_TOP_RESTORE, null);
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<FreeLivesUIForm>(host, Size, TextIds.TeamLives);
        f._List = new RowList<ListRow>(UiKit.RecyclingList(host, p, "list", new Vector2(0, -40), new Vector2(840, 860), RowGap),
            RowHeight, f.MakeRow, f.FillRow);
        f._Empty = UiKit.Text(host, p, "empty", "", 44, Vector2.Zero, new Vector2(700, 120));
        UiKit.Localized(f._Empty, TextIds.NoLivesWaiting);
        return go;
    }
}

/// <summary>The badge list: twenty rows of four badges; a tap sends the badge's name and closes the list.</summary>
public sealed class SelectBadgeUIForm : BaseUIForm
{
    public const int PerRow = 4, Rows = TeamUi.BadgeCount / PerRow;
    const float RowHeight = 170, RowGap = 14;
    static readonly Vector2 Size = new(900, 1100);
    internal RowList<SelectBadgeItem>? _List;

    public override void Display()
    {
        base.Display();
        _List?.Show(Rows);
        _List?.ToTop();
    }

    public void Pick(int badge)
    {
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_SELECT_BADGE, "Item" + badge.ToString(CultureInfo.InvariantCulture));
        CloseSelf();
    }

    public override void OnCloseRequest() => CloseSelf();

    SelectBadgeItem MakeRow(GameObject content)
    {
        var rt = UiRoot.CreateElement(Host, "badges", content);
        rt.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(PerRow * 180, RowHeight), new Vector2(0.5f, 1f));
        var row = rt.GameObject.AddComponent<SelectBadgeItem>();
        for (int i = 0; i < PerRow; i++)
        {
            int slot = i;
            // The badge itself is the button, standing on the panel as in the team's header.
            var icon = UiKit.Icon(Host, rt.GameObject, "_Item" + (i + 1).ToString(CultureInfo.InvariantCulture), TeamUi.Badge(null), new Vector2((i - (PerRow - 1) / 2f) * 180, 0), 150);
            icon.RaycastTarget = true;
            var press = icon.GameObject.AddComponent<ButtomEffects>();
            press.obj = icon.GameObject;
            row.Badges.Add((icon, ""));
            SetClickHandler(icon.GameObject, _ => Pick(TeamUi.BadgeNumber(row.Badges[slot].badge)));
        }
        return row;
    }

    // Row d holds badges 4d + 1 to 4d + 4.
    static void FillRow(SelectBadgeItem row, int d)
    {
        for (int i = 0; i < row.Badges.Count; i++)
        {
            var name = "Item" + (d * PerRow + i + 1).ToString(CultureInfo.InvariantCulture);
            var (icon, _) = row.Badges[i];
            icon.Sprite = TeamUi.Badge(name);
            row.Badges[i] = (icon, name);
        }
    }

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<SelectBadgeUIForm>(host, Size, TextIds.Badge);
        f._List = new RowList<SelectBadgeItem>(UiKit.RecyclingList(host, p, "_Content", new Vector2(0, -50), new Vector2(820, 900), RowGap),
            RowHeight, f.MakeRow, FillRow);
        return go;
    }
}

/// <summary>One row of the badge list: four badge buttons and the badge each shows.</summary>
public sealed class SelectBadgeItem : ScrollCell
{
    internal readonly List<(Image icon, string badge)> Badges = new();
}
