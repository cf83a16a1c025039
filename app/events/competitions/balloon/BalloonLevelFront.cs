/*
 * Draws the balloon race's state as a strip below the pre-level form's panel and passes the
 * player's taps on to the race. Build makes the whole tree once and leaves it hidden; after that
 * Refresh or Show reads the race's live record and picks one of three panels by its state. While
 * the race runs, the strip hands members to the head items, which ask the race for each rank.
 * Nothing here listens for race changes, so the strip holds what it read until Show runs again.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Balloon;

/// <summary>
/// The balloon race on the pre-level form, under its panel: the offer to join, the members' counts while
/// the player races, or the won stage's box to claim. The form's panel moves up while it shows.
/// </summary>
public sealed class HotAirBalloonLevelFrontItem : MessageListenerBehaviour, IFormWidget
{
    public const float PanelLift = 100, Height = 250;
    /// <summary>
    /// _Bg1 holds the offer to join, _Bg2 the won box and _Bg3 the members' heads; Show leaves at
    /// most one of them active.
    /// </summary>
    internal GameObject? _Bg1, _Bg2, _Bg3, _Join, _Receive;
    internal Image? _Box, _StageImage;
    internal UiText? _Title, _Subtitle;
    internal readonly List<HotAirBalloonLevelFrontHeadItem> _Head = new();
    BaseUIForm? _form;
    RectTransform? _panel;
    Vector2 _panelHome;
    bool _lifted;

    public bool Shown => GameObject.ActiveSelf;

    /// <summary>
    /// Builds the widget on the pre-level form, under its panel whose foot is at <paramref name="foot"/>; the
    /// panel (the form's frame) is raised while the widget shows.
    /// </summary>
    internal static HotAirBalloonLevelFrontItem Build(GameHost host, GameObject form, Vector2 foot)
    {
        BalloonForms.EnsureArt();
        // Places the strip's centre so that its top edge is 30 below the raised panel's foot. With
        // the foot at 0 the panel rises to 100, the centre is 100 - 125 - 30 = -55, and the top is
        // -55 + 125 = 70.
        float y = foot.Y + PanelLift - Height / 2 - 30;
        var ground = UiKit.Panel(host, form, "HotAirBalloonLevelFrontItem", new Vector2(0, y), new Vector2(900, Height), UiKit.DarkPanelSprite);
        var w = ground.GameObject.AddComponent<HotAirBalloonLevelFrontItem>();
        w._form = form.GetComponent<BaseUIForm>();
        var panel = w._form?.Frame?.Panel.RectTransform;
        w._panel = panel;
        // Read once, while the panel still stands unraised; Lift computes both positions from this
        // value. Without a panel it stays zero and Lift does nothing.
        w._panelHome = panel?.AnchoredPosition ?? Vector2.Zero;
        var root = ground.GameObject;
        w._Title = UiKit.TextOnDark(host, root, "_Title", "", 34, new Vector2(0, 95), new Vector2(820, 46));

        w._Bg1 = UiKit.Element(host, root, "_Bg1", new Vector2(0, -20), new Vector2(880, 190)).GameObject;
        w._StageImage = UiKit.Icon(host, w._Bg1, "_StageImage", BalloonForms.OwnBalloon, new Vector2(-360, 0), new Vector2(110, 150));
        w._Subtitle = UiKit.TextOnDark(host, w._Bg1, "_Subtitle", "", 32, new Vector2(-60, 0), new Vector2(440, 150));
        w._Join = UiKit.LocalizedButton(host, w._Bg1, "_Join", TextIds.Join, new Vector2(320, 0), new Vector2(220, 110)).GameObject;

        w._Bg2 = UiKit.Element(host, root, "_Bg2", new Vector2(0, -20), new Vector2(880, 190)).GameObject;
        w._Box = UiKit.Icon(host, w._Bg2, "_Box", BalloonForms.BoxSprite, new Vector2(-330, 0), 130);
        UiKit.Localized(UiKit.TextOnDark(host, w._Bg2, "won", "", 34, new Vector2(-40, 0), new Vector2(420, 150)), TextIds.BalloonReachedBox);
        w._Receive = UiKit.LocalizedButton(host, w._Bg2, "_Receive", TextIds.Claim, new Vector2(320, 0), new Vector2(220, 110), ButtonStyle.Accent).GameObject;

        w._Bg3 = UiKit.Element(host, root, "_Bg3", new Vector2(0, -20), new Vector2(880, 190)).GameObject;
        for (int i = 0; i < HotAirBalloonUIForm.Lanes; i++)
            w._Head.Add(HotAirBalloonLevelFrontHeadItem.Build(host, w._Bg3, "_Head" + i, new Vector2(-340 + i * 170, 0)));
        root.SetActive(false);
        return w;
    }

    /// <summary>Each opening of the pre-level form: joining or claiming closes the form as its close badge would.</summary>
    public void Refresh(bool raceLevel) => Show(() => _form?.OnCloseRequest());

    /// <summary>Shows the panel the race's state calls for, or hides the widget; done closes the pre-level form.</summary>
    public void Show(Action? done)
    {
        // All three go off first, since the state may have changed since the last call and the
        // cases below only switch a panel on.
        _Bg1?.SetActive(false);
        _Bg2?.SetActive(false);
        _Bg3?.SetActive(false);
        var b = BalloonForms.Race;
        var d = b?.GetHotAirBalloonData();
        bool show = false;
        if (b != null && d != null)
        {
            // None, Query and a Receive that is not a Victory match no case, so show stays false
            // and the widget hides.
            switch (d.hotAirBalloonEnum)
            {
                case HotAirBalloonState.Receive when d.hotAirBalloonResultEnum == HotAirBalloonResult.Victory:
                    show = true;
                    ShowReceive(d, done);
                    break;
                case HotAirBalloonState.Open:
                    show = true;
                    ShowProgress(b, d);
                    break;
                case HotAirBalloonState.NotJoined:
                    show = true;
                    ShowJoin(d, done);
                    break;
            }
            if (d.Stage is >= 0 and <= 2)
            {
                // The record is live and End raises its Stage after a win, so the lambda captures
                // a copy and the title keeps naming the stage shown.
                if (_Title != null) { int stage = d.Stage; UiKit.Localized(_Title, () => BalloonForms.Title(stage)); }
                if (_Subtitle != null) UiKit.Localized(_Subtitle, d.Stage switch { 0 => 3306, 1 => 3307, _ => 3308 });
            }
        }
        GameObject.SetActive(show);
        Lift(show);
    }

    /// <summary>
    /// Moves the panel only when the wanted side differs from _lifted. The position is set from
    /// _panelHome rather than added to, so repeated calls cannot push the panel higher.
    /// </summary>
    void Lift(bool up)
    {
        if (_panel == null || up == _lifted) return;
        _lifted = up;
        _panel.AnchoredPosition = _panelHome + (up ? new Vector2(0, PanelLift) : Vector2.Zero);
    }

    void ShowJoin(HotAirBalloonData d, Action? done)
    {
        _Bg1?.SetActive(true);
        // Takes 30% of the stage's colour over white: a channel of 0.5 becomes 1 - 0.3 * 0.5 =
        // 0.85.
        if (_StageImage != null) _StageImage.Color = Color4.Lerp(Color4.White, BalloonForms.StageColours[BalloonForms.StageIndex(d.Stage)], 0.3f);
        // The race is looked up at the tap, not when the panel was drawn. The first callback runs
        // only once the server has accepted the join and the state is Open; a refused join runs
        // Toast823 instead and leaves this form open.
        SetClickHandler(_Join, _ => BalloonForms.Race?.Joined(() =>
        {
            // The pre-level form of the same level comes back when the race form closes.
            BalloonForms.OpenMain(() => Svc<LevelSessionServices>()?.OpenLevelFront(null));
            done?.Invoke();
        }, BalloonForms.Toast823));
    }

    void ShowProgress(HotAirBalloonScervices b, HotAirBalloonData d)
    {
        _Bg3?.SetActive(true);
        // Heads from an earlier call may outnumber the members now, so each is hidden before the
        // loop turns on those needed.
        foreach (var h in _Head) h.GameObject.SetActive(false);
        int target = b.Target();
        int i = 0;
        // Follows the table's own order, not the ranking; the place in the race shows only in each
        // head's rank mark.
        foreach (var (key, member) in d.PersonHotAirBalloonData)
        {
            // The heads are a fixed set made in Build, so members beyond their number are not
            // drawn.
            if (i >= _Head.Count) break;
            _Head[i].GameObject.SetActive(true);
            _Head[i].Show(key, target, member);
            i++;
        }
    }

    void ShowReceive(HotAirBalloonData d, Action? done)
    {
        _Bg2?.SetActive(true);
        if (_Box != null) _Box.Color = BalloonForms.StageColours[BalloonForms.StageIndex(d.Stage)];
        SetClickHandler(_Receive, _ =>
        {
            // Settled and paid now, in one write; the gift shows once the pre-level form has closed.
            BalloonForms.Claim(SoloForms.ShowNextPopUp);
            done?.Invoke();
        });
    }
}

/// <summary>One member on the pre-level widget: head, name, rank mark and count over the target.</summary>
public sealed class HotAirBalloonLevelFrontHeadItem : Component
{
    internal HeadItem? _Head;
    internal UiText? _Name, _Ranking1Txt, _RankingTxt, _Level;
    internal Image? _Ranking;

    internal static HotAirBalloonLevelFrontHeadItem Build(GameHost host, GameObject parent, string name, Vector2 pos)
    {
        var root = UiKit.Element(host, parent, name, pos, new Vector2(160, 190)).GameObject;
        var h = root.AddComponent<HotAirBalloonLevelFrontHeadItem>();
        h._Head = HeadItem.Build(host, root, "_Head", new Vector2(0, 30), 90).GetComponent<HeadItem>();
        h._Ranking = UiKit.Icon(host, root, "_Ranking", "Circle", new Vector2(-52, 70), 48);
        h._Ranking1Txt = UiKit.TextOnDark(host, h._Ranking.GameObject, "_Ranking1Txt", "1", 30, Vector2.Zero, new Vector2(48, 48));
        h._RankingTxt = UiKit.TextOnDark(host, h._Ranking.GameObject, "_RankingTxt", "", 30, Vector2.Zero, new Vector2(48, 48));
        h._Name = UiKit.TextOnDark(host, root, "_Name", "", 26, new Vector2(0, -40), new Vector2(160, 36));
        h._Level = UiKit.TextOnDark(host, root, "_Level", "", 30, new Vector2(0, -76), new Vector2(160, 40));
        return h;
    }

    public void Show(string key, int target, PersonHotAirBalloonData? member)
    {
        // Ranks by count, highest first, then by the earlier time, with the player ahead on a full
        // tie. Counts 5, 5 and 3 give 1, 2 and 3. Without a race it falls back to 1.
        int rank = BalloonForms.Race?.NewRanking(key) ?? 1;
        if (member == null) { GameObject.SetActive(false); return; }
        GameObject.SetActive(true);
        BalloonForms.ShowMember(_Head, _Name, string.Equals(key, BalloonForms.OwnKey, StringComparison.Ordinal), member);
        bool first = rank == 1;
        if (_Ranking != null) _Ranking.Color = first ? UiPalette.Accent : UiPalette.PanelRim;
        // Both rank texts lie on the same spot of the mark, so exactly one may be active: the
        // fixed "1" for the leader, the written number for others.
        _Ranking1Txt?.GameObject.SetActive(first);
        _RankingTxt?.GameObject.SetActive(!first);
        if (_RankingTxt != null) _RankingTxt.Text = N(rank);
        // The count is the one the group table holds for this member, the player included, so it
        // can differ from the device's own count until the next upload is accepted.
        if (_Level != null) _Level.Text = N(member.HotAirBalloonLevel) + "/" + N(target);
    }
}
