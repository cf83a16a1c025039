using System.Globalization;
using System.Numerics;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;
using Team = Match3.Backend.Team;

/// <summary>
/// The team page of the main screen: locked until level 20, then the search and create panels
/// without a team, or the team's chat with the ask-lives button. Everything goes through the team
/// service; the page keeps only what is on screen. Other players' texts are shown plain and filtered.
/// </summary>
public sealed class TeamUIForm : MessageListenerBehaviour
{
    public const int CreateCost = 100, LevelStep = 50;
    const float TeamRowHeight = 128, TeamRowGap = 16;
    /// <summary>Most chat rows listed; older messages beyond them are not shown.</summary>
    public const int MaxChatRows = 200;
    const float ChatRowHeight = 112, ChatRowGap = 12;
    static readonly Vector2 PanelSize = new(960, 1380);

    public enum TeamPanel { Search = 0, Create = 1 }
    public enum TeamJoinType { CLOSED = 0, OPEN = 1, END = 2 }

    internal GameObject? _Locked, _Offline, _NoTeam, _Search, _Create, _Chat, _UnlockPlay;
    internal UiText? _LockedText, _OfflineText, _CreateLevel, _CreateType, _ChatName, _AskLabel;
    internal InputField? _SearchInput, _CreateName, _CreateDescription, _ChatInput;
    internal TabStrip? _Tabs;
    internal Image? _ChatLogo;
    internal readonly List<ListRow> _teamRows = new();
    internal RowList<ListRow>? _TeamList;
    /// <summary>The chat cells made so far (the list reuses them for the rows in view).</summary>
    internal readonly List<(ListRow row, FormButton action)> _chatRows = new();
    /// <summary>Each chat cell's "+coins" label that floats up after a gift or a welfare claim.</summary>
    internal readonly List<UiText> _chatCoins = new();
    /// <summary>Each chat cell's picture: the sender's avatar for what a player says, an icon for a notice, by the cell's place.</summary>
    internal readonly List<(HeadItem head, Image icon)> _chatPictures = new();
    /// <summary>Each chat cell's sender name (VIP senders in gold) and life-request bar, by the cell's place.</summary>
    internal readonly List<(NameItem name, ProgressBar bar)> _chatParts = new();
    /// <summary>The givers each life request showed last, so a change runs its number and bar up from there.</summary>
    internal readonly Dictionary<string, int> shownProgress = new();
    internal RowList<ListRow>? _ChatList;
    internal UiText? _Title;
    internal GameObject? _Resources;
    /// <summary>The ids of the rows shown, in row order.</summary>
    internal readonly List<string> shownIds = new();
    /// <summary>Welfare messages whose claim was answered (or failed) since the row was last bound: a tap only says so.</summary>
    internal readonly HashSet<string> spentWelfare = new();
    internal FormButton? _AskLives;
    internal CountdownLabel? _AskTime;

    internal TeamPanel panel = TeamPanel.Search;
    internal TeamJoinType joinType = TeamJoinType.OPEN;
    internal List<TeamBaseInfo> teamList = new();
    internal int createLevel;
    internal string createBadge = "Item1";
    internal Image? _CreateLogo;

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM, _ => RefreshUnlockState());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ID, p => { if (p is true) NoteRemoved(); RefreshUnlockState(); });
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, _ => { panel = TeamPanel.Search; RefreshUnlockState(); });
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_INFO_INIT, _ => RefreshView());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_CHAT_RCTH, OnChatDelta);
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_CHAT_RCTH_TIME, _ => ShowChat());
        ReceiveMessage(MessageKeys.MESSAGE_CLEAR_TEAM_CHAT_RCTH, _ => { spentWelfare.Clear(); ShowChat(); });
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN, _ => RefreshAskLivesButton());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_SELECT_BADGE, OnBadgeSelected);
        ReceiveMessage(MessageKeys.MESSAGE_SHOW_TEAM_RESOURCES, p => ShowResources(p is true));
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, OnMainPageChanged);
        // the teams lesson points at this page: it waits until the page opens on more than "needs a connection"
        GuideMrg.Current?.SetReady(GuideMrg.TEAM_UNLOCK, () => TeamUi.Online);
        RefreshUnlockState();
    }

    /// <summary>The main screen's button index of this page (shop 0, ranks 1, map 2, team 3, settings 4).</summary>
    public const int MainPageIndex = 3;

    // Settling on any other page leaves the search behind: its text goes. Settling on this one looks at the
    // lock again: levels passed since the page was built (teams open at level 20) send no team message.
    void OnMainPageChanged(object? payload)
    {
        if (payload is not int page) return;
        if (page != MainPageIndex) _SearchInput?.SetTextWithoutNotify("");
        else RefreshUnlockState();
    }

    /// <summary>Locked, unlockable, waiting for a connection, or the team views.</summary>
    public void RefreshUnlockState()
    {
        TellRemoved();
        var state = Svc<TeamServices>()?.GetUnlockState() ?? TeamUnlockState.NotUnlocked;
        bool unlocked = state == TeamUnlockState.Unlocked;
        _Locked?.SetActive(!unlocked);
        _LockedText?.GameObject.SetActive(state == TeamUnlockState.NotUnlocked);
        _UnlockPlay?.SetActive(state == TeamUnlockState.Unlock);
        if (_LockedText != null) UiKit.Localized(_LockedText, () => UiKit.Tr(TextIds.TeamsOpenAt, TeamServices.UnlockAfterLevel + 1));
        bool offline = unlocked && !TeamUi.Online;
        _Offline?.SetActive(offline);
        if (!unlocked || offline)
        {
            _NoTeam?.SetActive(false);
            _Chat?.SetActive(false);
            return;
        }
        RefreshView();
    }

    /// <summary>While a reward flies, the coin counter stands in place of the page's title so the coins land on it.</summary>
    public void ShowResources(bool on)
    {
        // the counter shows the coins as they stand before the flight lands, then counts up with it
        if (on) _Resources?.GetComponent<MainCionColumn>()?.Init();
        _Resources?.SetActive(on);
        _Title?.GameObject.SetActive(!on);
    }

    public void OnUnlockPlay()
    {
        Svc<TeamServices>()?.MarkUnlocked();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM, null);
    }

    public void RefreshView()
    {
        var team = Svc<TeamServices>();
        if (team == null || team.GetUnlockState() != TeamUnlockState.Unlocked || !TeamUi.Online) return;
        bool inTeam = team.IsInTeam();
        _NoTeam?.SetActive(!inTeam);
        _Chat?.SetActive(inTeam);
        if (!inTeam)
        {
            _Search?.SetActive(panel == TeamPanel.Search);
            _Create?.SetActive(panel == TeamPanel.Create);
            _Tabs?.Select((int)panel, notify: false);
            if (panel == TeamPanel.Create)
            {
                joinType = TeamJoinType.OPEN;
                createLevel = 0;
                ShowCreateValues();
            }
            else ShowSearchResults();
            return;
        }
        var t = team.GetTeam();
        if (_ChatName != null) _ChatName.Text = TeamText.Safe(t?.name, TeamText.TeamNameLength);
        if (_ChatLogo != null) _ChatLogo.Sprite = TeamUi.BadgeOf(t);
        RefreshAskLivesButton();
        ShowChat();
        _ChatList?.ToTop();
        team.TeamQueryMsg(null);
    }

    // ---------------------------------------------------------------- search

    /// <summary>The recommended teams of the last query (a search result replaces them until the next display).</summary>
    public void ShowSearchResults()
    {
        if (Svc<TeamServices>() is { } team && team.GetLastTeamQuery()?.teamBaseInfoList is { Count: > 0 } list) { team.SetSearchList(list); teamList = list; }
        ShowTeams();
    }

    void ShowTeams()
    {
        _TeamList?.Show(teamList.Count);
        _TeamList?.ToTop();
    }

    ListRow MakeTeamRow(GameObject content)
    {
        var row = UiKit.ListRow(Host, content, "team", 0, new Vector2(860, TeamRowHeight), TeamRowGap);
        UiKit.LocalizedButton(Host, row.GameObject, "open", TextIds.View, new Vector2(320, 0), new Vector2(170, 90));
        TeamUi.RowIcon(Host, row, TeamUi.Badge(null));
        _teamRows.Add(row);
        return row;
    }

    void FillTeamRow(ListRow row, int index)
    {
        if (index >= teamList.Count) return;
        var t = teamList[index];
        UiKit.FromData(TeamUi.Plain(row.Title)).Text = TeamText.Safe(t.name, TeamText.TeamNameLength);
        if (row.GameObject.Find("badge")?.GetComponent<Image>() is { } badge) badge.Sprite = TeamUi.Badge(t.logo);
        int cur = t.curMemberCount, max = t.maxMemberCount;
        UiKit.Localized(row.Detail, () => UiKit.Tr(TextIds.MembersOf, cur, max));
        SetClickHandler(row.GameObject.Find("open"), _ => OnOpenTeam(index));
    }

    public void OnSearch()
    {
        var text = _SearchInput?.Text ?? "";
        if (text.Length <= 2) { ErrorPromptUIForm.ToastById(845); return; }
        if (Svc<CensorshipFilter>()?.ContainsSensitiveWord(text) == true) { ErrorPromptUIForm.ToastById(822); return; }
        GlobalLoadingUIForm.Show();
        Svc<TeamServices>()?.TeamSearch(text, r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
            if (r.teamBaseInfoList.Count == 0) { ErrorPromptUIForm.ToastById(822); return; }
            Svc<TeamServices>()!.SetSearchList(r.teamBaseInfoList);
            teamList = r.teamBaseInfoList;
            ShowTeams();
        });
    }

    /// <summary>Letters, digits and single blanks, at most 15 characters (team names and searches).</summary>
    public static string FilterName(string text, out bool refused)
    {
        refused = false;
        var sb = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == ' ')) { refused = true; continue; }
            if (c == ' ' && (sb.Length == 0 || sb[^1] == ' ')) continue;
            sb.Append(c);
        }
        var s = sb.ToString();
        return s.Length > 15 ? s[..15] : s;
    }

    /// <summary>A description: no leading or doubled blank, at most 70 characters.</summary>
    public static string FilterDescription(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (c == ' ' && (sb.Length == 0 || sb[^1] == ' ')) continue;
            sb.Append(c);
        }
        var s = sb.ToString();
        return s.Length > 70 ? s[..70] : s;
    }

    internal void OnOpenTeam(int index)
    {
        if (index >= teamList.Count) return;
        GlobalLoadingUIForm.Show();
        Svc<TeamServices>()?.TeamQueryInfo(teamList[index].id, false, r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
            Forms.Open<TeamInfoUIForm>()?.ShowTeam(r, own: false);
        });
    }

    // ---------------------------------------------------------------- create

    void OnBadgeSelected(object? payload)
    {
        if (payload is not string name || !name.StartsWith("Item", StringComparison.Ordinal)) return;
        createBadge = name;
        if (_CreateLogo != null) _CreateLogo.Sprite = TeamUi.Badge(name);
    }

    void ShowCreateValues()
    {
        int from = createLevel;
        if (_CreateLevel != null) UiKit.Localized(_CreateLevel, () => TeamUi.RequiredLevel(from));
        if (_CreateType != null) UiKit.Localized(_CreateType, joinType == TeamJoinType.OPEN ? TextIds.OpenToAll : TextIds.ByRequest);
    }

    public void CreateLevelDown()
    {
        if (createLevel - LevelStep >= 0) createLevel -= LevelStep;
        ShowCreateValues();
    }

    public void CreateLevelUp()
    {
        int max = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
        if (createLevel + LevelStep > max) ErrorPromptUIForm.ToastById(844, (createLevel + LevelStep).ToString(CultureInfo.InvariantCulture));
        else createLevel += LevelStep;
        ShowCreateValues();
    }

    public void ToggleTeamType()
    {
        joinType = joinType == TeamJoinType.OPEN ? TeamJoinType.CLOSED : TeamJoinType.OPEN;
        ShowCreateValues();
    }

    /// <summary>Creates the team; its 100 coins are held while the backend makes it and given back when it cannot.</summary>
    public void OnCreateTeam()
    {
        var name = _CreateName?.Text ?? "";
        var description = _CreateDescription?.Text ?? "";
        var filter = Svc<CensorshipFilter>();
        if (name.Trim().Length < 3 || !TeamServices.IsValidTeamName(name)) { ErrorPromptUIForm.ToastById(845); return; }
        if (filter?.ContainsSensitiveWord(name) == true) { ErrorPromptUIForm.ToastById(841); return; }
        if (filter?.ContainsSensitiveWord(description) == true) { ErrorPromptUIForm.ToastById(843); return; }
        if (Svc<TeamServices>() is not { } team) return;
        if (GameData.Instance.GetItemCount(WalletItemType.CION) < CreateCost)
        {
            ShopHelper.OpenShop(nameof(TeamUIForm), true, null);
            return;
        }
        GlobalLoadingUIForm.Show();
        bool sent = team.TeamCreatePaid(CreateCost, createBadge, name, description, joinType == TeamJoinType.OPEN ? Constants.team_status_open : Constants.team_status_close, createLevel, "", r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, null);
        });
        if (!sent) GlobalLoadingUIForm.Hide();
    }

    // ---------------------------------------------------------------- chat

    void OnChatDelta(object? payload)
    {
        if (payload is not TeamChatData delta || TeamServices.MyKey is not { } me) return;
        // A kick notice naming the player, not followed by a notice of the player's own, means the team is gone.
        TeamMsg? last = null;
        foreach (var m in delta.Add.Values)
        {
            if (m.category is 1 or 2 && m.md5SenderId == me) last = m;
            if (m.category == 3 && TeamJson.Object(m.content) is { } k && TeamJson.Text(k, "md5UserId") == me) last = m;
        }
        foreach (var m in delta.Remove.Values.Concat(delta.Modify.Values))
            if (m.category == 4 && m.md5SenderId == me) Svc<TeamServices>()?.EmailQuery();
        foreach (var id in delta.Modify.Keys.Concat(delta.Remove.Keys)) spentWelfare.Remove(id);
        if (last?.category == 3 && Svc<TeamServices>() is { } team && team.IsInTeam())
        {
            team.SetRedDot(new TeamRedDotCounts());
            team.SetTeamId("", true);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, null);
            return;
        }
        ShowChat();
    }

    /// <summary>The newest rows in display order: open requests of team mates first, then the rest newest first.</summary>
    public void ShowChat()
    {
        var team = Svc<TeamServices>();
        var me = TeamServices.MyKey;
        var shown = team == null ? new List<TeamMsg>() : TeamServices.SortChatMessages(team.ChatMessages.Where(Shown), me).Take(MaxChatRows).ToList();
        var now = Ports.Clock.UtcNow;
        shownChat = shown;
        chatNow = now;
        shownIds.Clear();
        shownIds.AddRange(shown.Select(m => m.id ?? ""));
        _ChatList?.Show(shown.Count);
    }

    List<TeamMsg> shownChat = new();
    DateTime chatNow;

    /// <summary>A chat cell of the list: its texts and the one action it may offer.</summary>
    ListRow MakeChatRow(GameObject content)
    {
        var row = UiKit.ListRow(Host, content, "row", 0, new Vector2(860, ChatRowHeight), ChatRowGap);
        var action = UiKit.LocalizedButton(Host, row.GameObject, "act", TextIds.Give, new Vector2(330, 0), new Vector2(160, 84));
        _chatRows.Add((row, action));
        _chatPictures.Add((TeamUi.RowHead(Host, row), TeamUi.RowIcon(Host, row, "Life")));
        var coin = UiKit.TextOnDark(Host, row.GameObject, "coin", "", 44, CoinStart, new Vector2(200, 60));
        coin.Color = UiPalette.Accent with { A = 0 };
        coin.OutlineColor = UiPalette.Outline;
        coin.OutlineWidth = 3;
        coin.RaycastTarget = false;
        _chatCoins.Add(coin);
        var title = row.Title.GameObject.GetComponent<RectTransform>()!;
        var name = UiKit.FromData(TeamUi.Plain(UiKit.TextOnDark(Host, row.GameObject, "name", "", row.Title.FontSize, title.AnchoredPosition, title.SizeDelta)));
        name.Alignment = TextAnchor.MiddleLeft;
        name.RaycastTarget = false;
        var detail = row.Detail.GameObject.GetComponent<RectTransform>()!;
        var bar = UiKit.ProgressBar(Host, row.GameObject, "bar", new Vector2(detail.AnchoredPosition.X - detail.SizeDelta.X / 2 + 160, detail.AnchoredPosition.Y), new Vector2(320, 40), withLabel: true);
        _chatParts.Add((name.GameObject.AddComponent<NameItem>(), bar));
        return row;
    }

    /// <summary>
    /// The sender's name on its own label before the rest of the title, in the VIP style while the
    /// sender's VIP period (carried by life requests and chat texts) lasts.
    /// </summary>
    void ShowSender(ListRow row, NameItem nameItem, TeamMsg msg, string title)
    {
        var (name, vipEnd) = Sender(msg, TeamServices.MyKey);
        if (!title.StartsWith(name, StringComparison.Ordinal)) name = "";
        var label = nameItem.GameObject.GetComponent<UiText>()!;
        var nameRect = label.GameObject.GetComponent<RectTransform>()!;
        var titleRect = row.Title.GameObject.GetComponent<RectTransform>()!;
        // The name and the title share the title's box, widened up to the row's button: the title starts
        // where the name ends.
        float left = nameRect.AnchoredPosition.X - nameRect.SizeDelta.X / 2, width = nameRect.SizeDelta.X + TitleRoom;
        nameItem.ShowOtherName(name, vipEnd, null, null);
        float used = name.Length == 0 ? 0 : Math.Min(label.PreferredWidth, width * 0.6f);
        titleRect.SizeDelta = new Vector2(width - used, titleRect.SizeDelta.Y);
        titleRect.AnchoredPosition = new Vector2(left + used + (width - used) / 2, titleRect.AnchoredPosition.Y);
        TeamUi.Plain(row.Title).Text = title[name.Length..];
        UiKit.FromData(row.Title, WrittenBySomeone(msg));
    }

    /// <summary>A chat cell's whole first line: the sender's name and the rest of the title.</summary>
    internal string ChatLine(ListRow row)
    {
        int k = _chatRows.FindIndex(r => r.row == row);
        return (k < 0 ? "" : _chatParts[k].name.GameObject.GetComponent<UiText>()!.Text) + row.Title.Text;
    }

    const float TitleRoom = 130;

    /// <summary>The name a chat row starts with, and the end of that sender's VIP period (none for most rows).</summary>
    public static (string name, DateTime vipEndUtc) Sender(TeamMsg m, string? me)
    {
        string who = TeamText.Nick(m.senderNickname);
        if (who.Length == 0) who = UiKit.Tr(TextIds.APlayer);
        bool mine = me != null && m.md5SenderId == me;
        string? param = m.category switch
        {
            4 => AskLivesItemData.Parse(m.content).param,
            5 => TeamJson.Object(m.content) is { } c ? TeamJson.Text(c, "param") : null,
            _ => null,
        };
        var vip = string.IsNullOrEmpty(param) ? DateTime.MinValue : TeamParamDate.Parse(param).VipEndUtc;
        return (mine && m.category is 4 or 5 or 8 ? UiKit.Tr(TextIds.You) : who, vip);
    }

    /// <summary>A life request's givers on its bar: a change runs the number and the bar up over half a second.</summary>
    void ShowProgress(ProgressBar bar, TeamMsg msg)
    {
        var ask = AskLivesItemData.Parse(msg.content);
        int sum = Math.Max(1, ask.sumProgress), count = ask.curProgress.Count;
        int from = shownProgress.TryGetValue(msg.id ?? "", out var seen) ? seen : count;
        shownProgress[msg.id ?? ""] = count;
        Host.Tweens.Kill(bar);
        void Set(float v)
        {
            bar.Value = v / sum;
            if (bar.Label != null) bar.Label.Text = ((int)v).ToString(CultureInfo.InvariantCulture) + "/" + sum.ToString(CultureInfo.InvariantCulture);
        }
        Set(from);
        if (from == count) return;
        float at = from;
        Host.Tweens.To(() => at, v => { at = v; Set(v); }, count, ProgressTime, bar).OnComplete(() => Set(count));
    }

    public const float ProgressTime = 0.5f;

    void FillChatRow(ListRow row, int index)
    {
        int k = _chatRows.FindIndex(r => r.row == row);
        if (k < 0 || index >= shownChat.Count) return;
        var action = _chatRows[k].action;
        var msg = shownChat[index];
        var (title, detail, button) = Describe(msg, TeamServices.MyKey, chatNow);
        var (name, bar) = _chatParts[k];
        ShowPicture(k, msg);
        ShowSender(row, name, msg, title);
        TeamUi.Plain(row.Detail).Text = detail;
        bool ask = msg.category == 4;
        row.Detail.GameObject.SetActive(!ask);
        bar.GameObject.SetActive(ask);
        if (ask) ShowProgress(bar, msg);
        // A reused cell must not show the last row's coins rising.
        Host.Tweens.Kill(_chatCoins[k]);
        _chatCoins[k].Color = _chatCoins[k].Color with { A = 0 };
        action.GameObject.SetActive(button != null);
        if (button == null) return;
        action.Text = button;
        SetClickHandler(action.GameObject, _ => OnRowAction(msg));
    }

    /// <summary>A chat row's picture: the avatar of whoever speaks, asks or shares; the team's badge on a team notice.</summary>
    void ShowPicture(int cell, TeamMsg msg)
    {
        var (head, icon) = _chatPictures[cell];
        bool person = msg.category is 4 or 5 or 8;
        head.GameObject.SetActive(person);
        icon.GameObject.SetActive(!person);
        if (!person) { icon.Sprite = TeamUi.Badge(Svc<TeamServices>()?.GetTeam()?.logo); return; }
        var (_, vipEnd) = Sender(msg, TeamServices.MyKey);
        if (TeamServices.MyKey is { } me && msg.md5SenderId == me) { head.ShowPlayerHead(false); return; }
        var team = Svc<TeamServices>()?.GetTeam();
        if (TeamUi.IsMember(team, msg.md5SenderId)) { head.ShowOtherHead(TeamUi.MemberHead(team, msg.md5SenderId), vipEnd); return; }
        // A team mate who joined after the member list was read: a stand-in now would turn into another
        // avatar once the list is read again, so the frame stays empty until the team is asked once.
        head.ShowUnknownHead(vipEnd);
        if (msg.md5SenderId is { } sender && membersAsked.Add(sender) && Svc<TeamServices>() is { } service && service.IsInTeam())
            service.TeamQueryInfo(service.GetTeamId(), true, _ => ShowChat());
    }

    /// <summary>Senders missing from the member list the team was asked about (once each while the page lives).</summary>
    internal readonly HashSet<string> membersAsked = new();

    /// <summary>The made cell that shows a chat row now, by its place in the made cells.</summary>
    int ChatCellOf(int row) => _ChatList?.CellOf(row) is { } cell ? _chatRows.FindIndex(r => r.row == cell) : -1;

    static bool Shown(TeamMsg m) => m.category is 1 or 2 or 3 or 4 or 5
        || (m.category == 8 && TeamParamDate.Parse(VIPTeamData.Parse(m.content).param).Type == "vip");

    /// <summary>What a chat row says and the action it offers (none for most).</summary>
    /// <summary>What of a message's line other players wrote: the names in it and a chat text.</summary>
    static string[] WrittenBySomeone(TeamMsg m)
    {
        var c = TeamJson.Object(m.content);
        return new[]
        {
            TeamText.Nick(m.senderNickname),
            c != null && m.category == 3 ? TeamText.Nick(TeamJson.Text(c, "kickedNickname")) : "",
            c != null && m.category == 5 ? TeamText.Safe(TeamJson.Text(c, "chatContent"), TeamText.ChatLength) : "",
        };
    }

    public static (string title, string detail, string? button) Describe(TeamMsg m, string? me, DateTime utcNow)
    {
        string who = TeamText.Nick(m.senderNickname);
        if (who.Length == 0) who = UiKit.Tr(TextIds.APlayer);
        bool mine = me != null && m.md5SenderId == me;
        string you = UiKit.Tr(TextIds.You);
        string when = TeamUi.Ago(m.createTime, utcNow);
        switch (m.category)
        {
            case 1: return (UiKit.Tr(TextIds.JoinedTeam, who), when, null);
            case 2: return (UiKit.Tr(TextIds.LeftTeam, who), when, null);
            case 3:
                var kicked = TeamJson.Object(m.content) is { } k ? TeamText.Nick(TeamJson.Text(k, "kickedNickname")) : "";
                return (UiKit.Tr(TextIds.RemovedPlayer, who, kicked.Length > 0 ? kicked : UiKit.Tr(TextIds.LowerPlayer)), when, null);
            case 4:
                var ask = AskLivesItemData.Parse(m.content);
                int given = ask.curProgress.Count(x => x != " ");
                bool full = ask.curProgress.Count >= ask.sumProgress;
                string progress = given.ToString(CultureInfo.InvariantCulture) + "/" + ask.sumProgress.ToString(CultureInfo.InvariantCulture);
                if (mine) return (UiKit.Tr(TextIds.YouAskedLives), UiKit.Tr(TextIds.GivenOf, progress), null);
                bool gave = me != null && ask.curProgress.Contains(me);
                return (UiKit.Tr(TextIds.AsksLives, who), UiKit.Tr(TextIds.GivenOf, progress), gave || full ? null : UiKit.Tr(TextIds.Give));
            case 5:
                var chat = TeamJson.Object(m.content) is { } c ? TeamJson.Text(c, "chatContent") : "";
                return ((mine ? you : who) + ": " + TeamText.Safe(chat, TeamText.ChatLength), when, null);
            case 8:
                var welfare = VIPTeamData.Parse(m.content);
                bool claimed = mine || (me != null && welfare.curProgress.Contains(me));
                return (UiKit.Tr(TextIds.SharedVipGift, mine ? you : who), claimed ? UiKit.Tr(TextIds.ClaimedMark) : when, claimed ? null : UiKit.Tr(TextIds.Claim));
        }
        return ("", "", null);
    }

    internal void OnRowAction(TeamMsg msg)
    {
        var team = Svc<TeamServices>();
        var me = TeamServices.MyKey;
        if (team == null || me == null) return;
        if (msg.category == 4)
        {
            int wait = team.RefreshGiveLifeQuota();
            if (wait > 0)
            {
                // Whole minutes, rounded down: with 59 s to go it says 0.
                var minutes = (wait / 60).ToString(CultureInfo.InvariantCulture);
                ErrorPromptUIForm.ToastById(934, minutes);
                return;
            }
            if (AskLivesItemData.Parse(msg.content).curProgress.Contains(me)) { ErrorPromptUIForm.ToastById(933); return; }
            GlobalLoadingUIForm.Show();
            team.TeamGivingLife(msg.id!, ok =>
            {
                GlobalLoadingUIForm.Hide();
                if (!ok) { ErrorPromptUIForm.ToastById(823); return; }
                var updated = team.AddAskLivesHelper(msg.id!, me);
                ShowChat();
                // The giver's thank-you is granted with the gift's answer; it flies from the row, and a
                // request now full leaves the list once the flight is over.
                PlayGiftMoment(msg.id!, GiveGift, "TeamGivingLife", 1, () =>
                {
                    if (updated != null && AskLivesItemData.Parse(updated.content) is { } a && a.curProgress.Count >= a.sumProgress)
                        team.RemoveChatMessage(msg.id!, updated);
                });
            });
            return;
        }
        if (msg.category == 8)
        {
            if (spentWelfare.Contains(msg.id ?? "")) { ErrorPromptUIForm.ToastById(933); return; }
            GlobalLoadingUIForm.Show();
            team.TeamReceiveWelfareMsg(msg.id!, r =>
            {
                GlobalLoadingUIForm.Hide();
                // Answered or not, a second tap only says so until the row is bound again.
                spentWelfare.Add(msg.id!);
                if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
                ShowChat();
                PlayGiftMoment(msg.id!, WelfareGift, "VipTeam", 10, null);
            });
        }
    }

    public const int GiveGift = 425, WelfareGift = 424;
    /// <summary>Where a row's "+coins" starts, from the row's middle; it rises inside its own row (never into the gap above it).</summary>
    static readonly Vector2 CoinStart = new(200f, -20f);
    public const float CoinRise = 40;

    /// <summary>
    /// A row's reward: the gift is granted at once with its display held back, the coin counter takes
    /// the title's place, "+coins" floats up from the row and the items fly from its button; half a
    /// second after they land the title comes back.
    /// </summary>
    internal void PlayGiftMoment(string msgId, int giftId, string source, int coinCount, Action? after)
    {
        var gifts = Svc<GiftManager>();
        var gift = gifts?.GetGift(giftId);
        if (gifts == null || gift == null || !gifts.GrantGift(giftId, source, false)) { after?.Invoke(); return; }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_SHOW_TEAM_RESOURCES, true);
        int cell = ChatCellOf(shownIds.IndexOf(msgId));
        GameObject? from = cell >= 0 ? _chatRows[cell].action.GameObject : null;
        if (cell >= 0) FloatCoins(_chatCoins[cell], gift);
        var records = RewardGifts.Items(gift).Select(i => new RewardFlyItem { item = RewardGifts.Copy(i), icon = from, order = 1 }).ToList();
        RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, () => Host.Tweens.DelayedCall(0.5f, () =>
        {
            after?.Invoke();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_SHOW_TEAM_RESOURCES, false);
        }, this), showIcons: false, coinCount, RewardAnimationUIForm2.DefaultEffect, showCount: true);
    }

    void FloatCoins(UiText coin, GiftData gift)
    {
        int coins = gift.Content.Values.Where(i => i.typeID == (int)WalletItemType.CION).Sum(i => i.num);
        coin.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        Host.Tweens.Kill(coin);
        coin.Color = coin.Color with { A = 1 };
        var start = new Vector3(CoinStart, 0);
        coin.GameObject.LocalPosition = start;
        var seq = Host.Tweens.Sequence();
        seq.Append(Host.Tweens.LocalMoveTo(coin.GameObject, start + new Vector3(0, CoinRise, 0), 0.5f));
        seq.Append(Host.Tweens.FadeTo(coin, 0, 0.2f));
        seq.SetTarget(coin);
        // however the rise ends (a rebind, the page hidden), the label leaves with it
        void Gone() { coin.Color = coin.Color with { A = 0 }; coin.GameObject.LocalPosition = start; }
        seq.OnComplete(Gone).OnKill(Gone);
    }

    public const int TextSending = 21300, TextChatNoConnection = 21301, TextChatNotSent = 21302;

    /// <summary>The text on its way to the backend: the field keeps it, and Send waits, until the backend holds it.</summary>
    internal string? sending;

    public void SendChat()
    {
        if (sending != null || Svc<TeamServices>() is not { } team) return;
        var text = _ChatInput?.Text ?? "";
        if (text.Length == 0 || text.Length > TeamText.ChatLength) return;
        if (Svc<CensorshipFilter>()?.ContainsSensitiveWord(text) == true) { ErrorPromptUIForm.ToastById(843); return; }
        ShowSending(text);
        team.SendChat(text, code =>
        {
            ShowSending(null);
            if (code == 200)
            {
                // what the player typed meanwhile stays
                if (_ChatInput?.Text == text) _ChatInput.SetTextWithoutNotify("");
                Log.Info("发送成功 (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)");
                return;
            }
            // the text stays in the field: Send tries it again
            ErrorPromptUIForm.ToastById(code == TeamServices.ChatNoAnswer ? TextChatNoConnection : TextChatNotSent);
        });
    }

    void ShowSending(string? text)
    {
        sending = text;
        if (_Send == null) return;
        UiKit.SetGreyed(_Send.GameObject, text != null);
        if (_Send.Label != null) UiKit.Localized(_Send.Label, text != null ? TextSending : TextIds.Send);
    }

    internal FormButton? _Send;

    // ---------------------------------------------------------------- removed from the team

    public const int TextRemovedTitle = 21303, TextRemovedInfo = 21304;

    /// <summary>The team the player was removed from, until the player has been told.</summary>
    internal string? removedFrom;

    void NoteRemoved()
    {
        removedFrom = TeamText.Safe(Svc<TeamServices>()?.GetTeam()?.name, TeamText.TeamNameLength);
        TellRemoved();
    }

    // Told on the main screen: a removal noticed during a level waits for it.
    void TellRemoved()
    {
        if (removedFrom is not { } name || UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) return;
        if (Forms.Open<ConfirmUIForm>() is not { } notice) { ErrorPromptUIForm.ToastById(TextRemovedTitle); removedFrom = null; return; }
        removedFrom = null;
        notice.SetContent(TextRemovedTitle, TextRemovedInfo, true, null, name);
        notice.SetGreenButton(TextIds.Ok, null);
    }

    public void RefreshAskLivesButton()
    {
        int seconds = Svc<TeamServices>()?.GetAskLivesCooldownSeconds() ?? 0;
        if (_AskLives != null) UiKit.SetGreyed(_AskLives.GameObject, seconds > 0);
        _AskTime?.GameObject.SetActive(seconds > 0);
        if (seconds > 0) _AskTime?.Run(Ports.Clock.Now.AddSeconds(seconds), () => Ports.Clock.Now);
    }

    public void OnAskLives()
    {
        var team = Svc<TeamServices>();
        if (team == null) return;
        if (team.GetAskLivesCooldownSeconds() > 0) { ErrorPromptUIForm.ToastById(912); return; }
        if (team.GetFreeLifeMails().Count >= TeamServices.MaxUnclaimedLifeMails) { ErrorPromptUIForm.ToastById(911); return; }
        GlobalLoadingUIForm.Show();
        team.TeamApplyHelps(ok =>
        {
            GlobalLoadingUIForm.Hide();
            if (!ok) ErrorPromptUIForm.ToastById(823);
        });
    }

    public void OnOpenOwnTeam()
    {
        var team = Svc<TeamServices>();
        if (team == null) return;
        GlobalLoadingUIForm.Show();
        team.TeamQueryInfo(team.GetTeamId(), true, r =>
        {
            GlobalLoadingUIForm.Hide();
            if (r?.code != 200) { TeamUi.ToastFailed(r != null); return; }
            Forms.Open<TeamInfoUIForm>()?.ShowTeam(r, own: true);
        });
    }

    // ---------------------------------------------------------------- build

    internal static TeamUIForm Build(GameHost host, GameObject page)
    {
        var go = UiRoot.CreateElement(host, "TeamUIForm", page);
        go.Stretch();
        var f = go.GameObject.AddComponent<TeamUIForm>();
        var frame = UiKit.Frame(host, go.GameObject, PanelSize, TextIds.TabTeam, at: new Vector2(0, 60));
        frame.FitAboveBar(MainUIForm.BarHeight);
        var p = frame.GameObject;
        f._Title = frame.Title;
        // Where a row's reward coins land; shown in the title's place while they fly.
        f._Resources = MainCionColumn.Build(host, p, new Vector2(0, PanelSize.Y / 2 - 54)).GameObject;
        f._Resources.SetActive(false);

        f._Locked = UiKit.Element(host, p, "Locked", Vector2.Zero, PanelSize).GameObject;
        UiKit.Icon(host, f._Locked, "lock", "Lock", new Vector2(0, 150), 160);
        f._LockedText = UiKit.Text(host, f._Locked, "text", "", 48, new Vector2(0, -60), new Vector2(800, 120));
        f._UnlockPlay = UiKit.LocalizedButton(host, f._Locked, "play", TextIds.OpenTeams, new Vector2(0, -60), new Vector2(460, 130)).GameObject;
        f.SetClickHandler(f._UnlockPlay, _ => f.OnUnlockPlay());

        f._Offline = UiKit.Element(host, p, "Offline", Vector2.Zero, PanelSize).GameObject;
        f._OfflineText = UiKit.Text(host, f._Offline, "text", "", 44, Vector2.Zero, new Vector2(820, 300));
        UiKit.Localized(f._OfflineText, TeamUi.NeedsConnection);

        // no team: search and create
        f._NoTeam = UiKit.Element(host, p, "NoTeam", Vector2.Zero, PanelSize).GameObject;
        f._Tabs = UiKit.Tabs(host, f._NoTeam, "tabs", [TextIds.Search, TextIds.Create], new Vector2(0, 520), new Vector2(380, 110));
        f._Tabs.Changed.AddListener(i => { f.panel = (TeamPanel)i; f.RefreshView(); });

        f._Search = UiKit.Element(host, f._NoTeam, "Search", Vector2.Zero, PanelSize).GameObject;
        f._SearchInput = UiKit.Input(host, f._Search, "input", new Vector2(-130, 390), new Vector2(580, 100), "");
        if (f._SearchInput.Placeholder != null) UiKit.Localized(f._SearchInput.Placeholder, TextIds.TeamName);
        f._SearchInput.OnValueChanged.AddListener(t => { var v = FilterName(t, out bool bad); if (bad) ErrorPromptUIForm.ToastById(842); if (v != t) f._SearchInput.SetTextWithoutNotify(v); });
        f.SetClickHandler(UiKit.LocalizedButton(host, f._Search, "find", TextIds.Search, new Vector2(310, 390), new Vector2(240, 100), ButtonStyle.Secondary).GameObject, _ => f.OnSearch());
        f._TeamList = new RowList<ListRow>(UiKit.RecyclingList(host, f._Search, "list", new Vector2(0, -120), new Vector2(880, 860), TeamRowGap),
            TeamRowHeight, f.MakeTeamRow, f.FillTeamRow);

        f._Create = UiKit.Element(host, f._NoTeam, "Create", Vector2.Zero, PanelSize).GameObject;
        var logo = UiKit.Button(host, f._Create, "logo", "", new Vector2(-360, 370), new Vector2(120, 120), ButtonStyle.Accent);
        f._CreateLogo = UiKit.Icon(host, logo.GameObject, "icon", TeamUi.Badge(null), Vector2.Zero, 80);
        f.SetClickHandler(logo.GameObject, _ => Forms.Open<SelectBadgeUIForm>());
        f._CreateName = UiKit.Input(host, f._Create, "name", new Vector2(70, 370), new Vector2(640, 100), "");
        if (f._CreateName.Placeholder != null) UiKit.Localized(f._CreateName.Placeholder, TextIds.TeamNameRule);
        f._CreateName.OnValueChanged.AddListener(t => { var v = FilterName(t, out bool bad); if (bad) ErrorPromptUIForm.ToastById(842); if (v != t) f._CreateName.SetTextWithoutNotify(v); });
        f._CreateDescription = UiKit.Input(host, f._Create, "description", new Vector2(0, 240), new Vector2(760, 100), "");
        if (f._CreateDescription.Placeholder != null) UiKit.Localized(f._CreateDescription.Placeholder, TextIds.Description);
        f._CreateDescription.OnValueChanged.AddListener(t => { var v = FilterDescription(t); if (v != t) f._CreateDescription.SetTextWithoutNotify(v); });
        f.SetClickHandler(UiKit.SecondaryButton(host, f._Create, "levelDown", "-", new Vector2(-280, 100), new Vector2(110, 100)).GameObject, _ => f.CreateLevelDown());
        f._CreateLevel = UiKit.Text(host, f._Create, "level", "", 44, new Vector2(0, 100), new Vector2(400, 90));
        f.SetClickHandler(UiKit.SecondaryButton(host, f._Create, "levelUp", "+", new Vector2(280, 100), new Vector2(110, 100)).GameObject, _ => f.CreateLevelUp());
        f.SetClickHandler(UiKit.LocalizedButton(host, f._Create, "type", TextIds.Change, new Vector2(280, -30), new Vector2(200, 100), ButtonStyle.Secondary).GameObject, _ => f.ToggleTeamType());
        f._CreateType = UiKit.Text(host, f._Create, "typeText", "", 44, new Vector2(-100, -30), new Vector2(480, 90));
        var create = UiKit.PrimaryButton(host, f._Create, "create", "", new Vector2(0, -220), new Vector2(560, 130));
        UiKit.Localized(create.Label!, () => UiKit.Tr(TextIds.CreateFor, CreateCost));
        f.SetClickHandler(create.GameObject, _ => f.OnCreateTeam());

        // in a team: header, chat, input, ask lives
        f._Chat = UiKit.Element(host, p, "Chat", Vector2.Zero, PanelSize).GameObject;
        f._ChatLogo = UiKit.Icon(host, f._Chat, "logo", TeamUi.Badge(null), new Vector2(-380, 530), 110);
        f._ChatName = UiKit.FromData(TeamUi.Plain(UiKit.Text(host, f._Chat, "name", "", 50, new Vector2(-40, 530), new Vector2(520, 100))));
        f.SetClickHandler(UiKit.LocalizedButton(host, f._Chat, "details", TextIds.Details, new Vector2(340, 530), new Vector2(220, 100), ButtonStyle.Secondary).GameObject, _ => f.OnOpenOwnTeam());
        f._ChatList = new RowList<ListRow>(UiKit.RecyclingList(host, f._Chat, "rows", Vector2.Zero, new Vector2(880, 900), ChatRowGap),
            ChatRowHeight, f.MakeChatRow, f.FillChatRow);
        // the bottom line (input, send, ask lives and its countdown) stays inside the panel's rim
        f._ChatInput = UiKit.Input(host, f._Chat, "input", new Vector2(-200, -520), new Vector2(440, 100), "");
        if (f._ChatInput.Placeholder != null) UiKit.Localized(f._ChatInput.Placeholder, TextIds.SaySomething);
        f._ChatInput.OnValueChanged.AddListener(t => { if (t.Length > TeamText.ChatLength) f._ChatInput.SetTextWithoutNotify(t[..TeamText.ChatLength]); });
        f._Send = UiKit.LocalizedButton(host, f._Chat, "send", TextIds.Send, new Vector2(110, -520), new Vector2(160, 100), ButtonStyle.Secondary);
        f.SetClickHandler(f._Send.GameObject, _ => f.SendChat());
        f._AskLives = UiKit.LocalizedButton(host, f._Chat, "ask", TextIds.AskLives, new Vector2(310, -520), new Vector2(220, 100));
        f.SetClickHandler(f._AskLives.GameObject, _ => f.OnAskLives());
        f._AskTime = UiKit.Countdown(host, f._Chat, "askTime", 30, new Vector2(310, -600), new Vector2(220, 50));
        f._AskTime.Ended.AddListener(() => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN, null));

        f._Offline.SetActive(false);
        f._NoTeam.SetActive(false);
        f._Chat.SetActive(false);
        return f;
    }
}

/// <summary>
/// The ranks page: players of the world and the region, and teams, from the cached top lists, with the
/// player's own row. Without a connection it shows the last lists saved, or says it needs one.
/// </summary>
public sealed class LeaderboardUIForm : MessageListenerBehaviour
{
    const float RowHeight = 108, RowGap = 12;
    static readonly Vector2 PanelSize = new(960, 1380);
    internal TabStrip? _Tabs;
    internal UiText? _Own, _Empty;
    internal RowList<ListRow>? _List;
    /// <summary>The rank cells made so far (the list reuses them for the rows in view).</summary>
    internal readonly List<ListRow> _rows = new();
    internal List<LeaderboardData> shownRows = new();
    internal int tab;
    /// <summary>The own row pinned at the list's foot while the own place is below the view.</summary>
    internal ListRow? _SelfRow;
    internal int ownIndex = -1;

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, _ => Refresh());
        // A team made, joined, left or lost shows at once: the own row here, the backend's lists when they answer.
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ID, _ => { Refresh(); Svc<LeaderboardCacheServices>()?.CacheQueryTopInfo(); });
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM, _ => Refresh());
        Refresh();
    }

    public void Refresh()
    {
        var lb = Svc<LeaderboardServices>();
        List<LeaderboardData>? rows = lb == null ? null
            : tab == 2 ? lb.BuildTeamRows(false)
            : lb.BuildPlayerRows(LeaderboardKind.ordinary, tab == 1 ? LeaderboardScope.Local : LeaderboardScope.Global);
        rows ??= new();
        shownRows = rows;
        var own = lb?.GetOwnRow();
        ownIndex = lb?.GetOwnIndex() ?? -1;
        ownRow = own;
        _List?.Show(rows.Count);
        if (_SelfRow != null && ownIndex >= 0 && ownIndex < rows.Count) Show(_SelfRow, rows[ownIndex], ownIndex, true);
        RefreshSelfRow();
        bool empty = rows.Count == 0;
        _Empty?.GameObject.SetActive(empty);
        if (_Empty != null) UiKit.Localized(_Empty, TeamUi.Online || lb?.HasData() == true ? TextIds.NoOneListed : TeamUi.NeedsConnection);
        if (_Own != null)
        {
            int place = ownIndex + 1;
            bool none = own == null || ownIndex < 0, team = tab == 2;
            UiKit.Localized(_Own, () => none ? "" : UiKit.Tr(team ? TextIds.YouAreNumberTeam : TextIds.YouAreNumber, place));
        }
    }

    /// <summary>The pinned own row shows while the own place lies below the list's view.</summary>
    public void RefreshSelfRow()
    {
        if (_SelfRow == null) return;
        bool below = false;
        if (_List != null && ownIndex >= 0 && ownIndex < shownRows.Count)
        {
            float viewBottom = _List.Content.AnchoredPosition.Y + _List.Scroll.GetComponent<RectTransform>()!.Size.Y;
            below = _List.View.GetCellPosition(ownIndex, CellSide.After) > viewBottom;
        }
        _SelfRow.GameObject.SetActive(below);
    }

    LeaderboardData? ownRow;

    ListRow MakeRow(GameObject content)
    {
        var row = UiKit.ListRow(Host, content, "row", 0, new Vector2(860, RowHeight), RowGap);
        _rows.Add(row);
        AddPlayerParts(Host, row);
        return row;
    }

    const float PlaceWidth = 96;

    static void AddPlayerParts(GameHost host, ListRow row)
    {
        var head = HeadItem.Build(host, row.GameObject, "_headPortrait", new Vector2(-860 / 2f + RowHeight / 2, 0), RowHeight * 0.84f).GetComponent<HeadItem>()!;
        // The place keeps the title's left end; the name takes the rest of the title's box.
        var title = row.Title.GameObject.GetComponent<RectTransform>()!;
        float left = title.AnchoredPosition.X - title.SizeDelta.X / 2, width = title.SizeDelta.X;
        var label = UiKit.FromData(TeamUi.Plain(UiKit.TextOnDark(host, row.GameObject, "_Name", "", row.Title.FontSize,
            new Vector2(left + PlaceWidth + (width - PlaceWidth) / 2, title.AnchoredPosition.Y), new Vector2(width - PlaceWidth, title.SizeDelta.Y))));
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        title.SizeDelta = new Vector2(PlaceWidth, title.SizeDelta.Y);
        title.AnchoredPosition = new Vector2(left + PlaceWidth / 2, title.AnchoredPosition.Y);
        var parts = row.GameObject.AddComponent<RankRowParts>();
        parts.Head = head;
        parts.Badge = TeamUi.RowIcon(host, row, TeamUi.Badge(null));
        parts.Badge.GameObject.SetActive(false);
        parts.NameLabel = label.GameObject.AddComponent<NameItem>();
    }

    /// <summary>A rank row's first line as the player reads it: the place and the name.</summary>
    internal static string RankLine(ListRow row) =>
        row.Title.Text + (row.GameObject.GetComponent<RankRowParts>()?.NameLabel?.GameObject.GetComponent<UiText>()?.Text ?? "");

    void FillRow(ListRow row, int index)
    {
        if (index >= shownRows.Count) return;
        Show(row, shownRows[index], index, ReferenceEquals(shownRows[index], ownRow));
        SetClickHandler(row.GameObject, _ => OnRowTap(index));
    }

    /// <summary>The team of a row: a team row's own id, a player row's team; none for a player without one.</summary>
    public static string? TeamOf(LeaderboardData d) => d.id is { Length: > 0 } id ? id : d.TeamId is { Length: > 0 } t ? t : null;

    /// <summary>
    /// A tap on a row with a team opens the team bubble by it, once teams are open and the game is online.
    /// The list stops gliding while the bubble is up.
    /// </summary>
    internal EnterTeamUIForm? OnRowTap(int index)
    {
        if (index < 0 || index >= shownRows.Count || TeamOf(shownRows[index]) is not { } id) return null;
        if (Svc<TeamServices>()?.GetUnlockState() != TeamUnlockState.Unlocked || !TeamUi.Online) return null;
        if (_List?.Reveal(index)?.GameObject.GetComponent<RectTransform>() is not { } row) return null;
        var bubble = Forms.Open<EnterTeamUIForm>();
        if (bubble == null) return null;
        var scroll = _List?.Scroll;
        bool inertia = scroll?.Inertia ?? true;
        scroll?.StopMovement();
        if (scroll != null) scroll.Inertia = false;
        bubble.ShowAt(id, row, row, () => { if (scroll != null) scroll.Inertia = inertia; },
            () => MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_TEAM, null));
        return bubble;
    }

    static void Show(ListRow row, LeaderboardData d, int index, bool own)
    {
        string place = (index + 1).ToString(CultureInfo.InvariantCulture) + ". ";
        var parts = row.GameObject.GetComponent<RankRowParts>();
        TeamUi.Plain(row.Title).Text = place;
        if (d.id != null)
        {
            parts?.Head?.GameObject.SetActive(false);
            if (parts?.Badge is { } badge) { badge.GameObject.SetActive(true); badge.Sprite = TeamUi.Badge(d.logo); }
            parts?.NameLabel?.ShowOtherName(TeamText.Safe(d.name, TeamText.TeamNameLength), DateTime.MinValue, null, null);
            int score = d.score, cur = d.curMemberCount, max = d.maxMemberCount;
            UiKit.Localized(row.Detail, () => UiKit.Tr(TextIds.PointsAndMembers, score, cur, max));
        }
        else
        {
            // Others' VIP ends are stored as wall time of UTC+8: the avatar frame and the name style read them in UTC.
            var vipEnd = TeamEventForms.VipUtc(d.PassCheckVip);
            parts?.Head?.GameObject.SetActive(true);
            parts?.Badge?.GameObject.SetActive(false);
            if (own) parts?.Head?.ShowPlayerHead(false);
            else parts?.Head?.ShowOtherHead(d.HeadName, vipEnd);
            if (parts?.NameLabel is { } name)
            {
                if (own)
                {
                    name.ShowPlayerName(null, null);
                    if (name.GameObject.GetComponent<UiText>() is { Text.Length: 0 } blank) UiKit.Localized(blank, TextIds.You);
                }
                else
                {
                    var nick = TeamText.Nick(d.UserNickName);
                    name.ShowOtherName(nick.Length > 0 ? nick : UiKit.Tr(TextIds.PlayerHint), vipEnd, null, null);
                }
            }
            var team = TeamText.Safe(d.TeamName, TeamText.TeamNameLength);
            int level = d.PlayerLevel;
            UiKit.Localized(TeamUi.Plain(row.Detail), () => UiKit.Tr(TextIds.LevelOf, level) + (team.Length > 0 ? ", " + team : ""));
            UiKit.FromData(row.Detail, team);
        }
        row.Background.Sprite = own ? "ButtonBlue" : UiKit.DarkPanelSprite;
    }

    internal static LeaderboardUIForm Build(GameHost host, GameObject page)
    {
        var go = UiRoot.CreateElement(host, "LeaderboardUIForm", page);
        go.Stretch();
        var f = go.GameObject.AddComponent<LeaderboardUIForm>();
        var frame = UiKit.Frame(host, go.GameObject, PanelSize, TextIds.TabRanks, at: new Vector2(0, 60));
        frame.FitAboveBar(MainUIForm.BarHeight);
        var p = frame.GameObject;
        f._Tabs = UiKit.Tabs(host, p, "tabs", [TextIds.World, TextIds.Region, TextIds.Teams], new Vector2(0, 520), new Vector2(280, 100));
        f._Tabs.Changed.AddListener(i => { f.tab = i; f.Refresh(); f._List?.ToTop(); });
        f._List = new RowList<ListRow>(UiKit.RecyclingList(host, p, "list", new Vector2(0, -40), new Vector2(880, 960), RowGap),
            RowHeight, f.MakeRow, f.FillRow);
        f._Own = UiKit.Text(host, p, "own", "", 42, new Vector2(0, -590), new Vector2(820, 80));
        var foot = UiKit.Element(host, p, "self", new Vector2(0, -40 - 480 + RowHeight / 2 + 4), new Vector2(880, RowHeight + 8)).GameObject;
        f._SelfRow = UiKit.ListRow(host, foot, "selfRow", 0, new Vector2(860, RowHeight), RowGap);
        AddPlayerParts(host, f._SelfRow);
        f._SelfRow.GameObject.SetActive(false);
        f._List.Scroll.OnValueChanged.AddListener(_ => f.RefreshSelfRow());
        f._Empty = UiKit.Text(host, p, "empty", "", 42, new Vector2(0, 100), new Vector2(800, 300));
        return f;
    }
}

/// <summary>A rank row's avatar and name label: player rows draw the VIP frame and name style, team rows the name plain.</summary>
internal sealed class RankRowParts : Component
{
    public HeadItem? Head;
    public NameItem? NameLabel;
    /// <summary>A team row's badge, in the avatar's place.</summary>
    public Image? Badge;
}
