using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.WinStreak;

/// <summary>
/// The win streak's entrance: countdown to the cycle's end, the streak under the icon once a level has
/// counted, a dot until the track is first opened in the cycle, and a hop when the streak grew.
/// </summary>
public sealed class WinStreakEntrance : SoloEntrance
{
    public const float ProgressDelay = 0.75f;
    internal UiText? m_progressText;
    static WinStreakServices? W => Svc<WinStreakServices>();
    static bool Running => W is { } w && w.IsJoin() && !w.IsEnd();

    public override void Init()
    {
        m_progressText ??= UiKit.TextOnDark(Host, GameObject, "m_progressText", "", 40, new Vector2(0, -30), new Vector2(120, 50));
        ReceiveMessage(WinStreakServices.MessageJoin, _ => Refresh());
        ReceiveMessage(WinStreakServices.MessageClose, _ => Refresh());
        ReceiveMessage(WinStreakServices.MessageMainIconLevelUp, _ => PlayLevelUp());
        ReceiveMessage(MessageKeys.MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM, _ => OnBackAfterLoss());
        base.Init();
        RefreshProgress();
    }

    protected override bool Shown() => Running;
    protected override DateTime? EndsAt() => W?.Data.EndDateTime;
    // The dot says the track has not been looked at yet this cycle.
    protected override int Waiting() => W?.OpenMainWindowCount == 0 ? 1 : 0;

    protected override void OnClick()
    {
        if (Running) OpenMainForm();
    }

    public void RefreshProgress()
    {
        var w = W;
        if (m_progressText == null) return;
        m_progressText.GameObject.SetActive(w != null && w.PlayLevelCount != 0);
        if (w != null) m_progressText.Text = N(w.CurLevel);
    }

    /// <summary>The track's first showing in a cycle introduces it (while nothing is counted yet); later ones are normal.</summary>
    public static WinStreakMainMode ClickMode(WinStreakServices w) =>
        w.OpenMainWindowCount != 0 || w.CurLevel != 0 ? WinStreakMainMode.Normal : WinStreakMainMode.FirstEnter;

    /// <summary>Back from a lost level, the track shows the fall only when a streak was just lost.</summary>
    public static bool FallsAfterLoss(WinStreakServices w) => w.IsJoin() && !w.IsEnd() && w.OldLevel > 0 && w.CurLevel < 1;

    static void OpenMainForm(WinStreakMainMode? mode = null)
    {
        var w = W;
        if (w == null) return;
        Forms.Open<WinStreakMainUIForm>()?.Show(mode ?? ClickMode(w));
    }

    void OnBackAfterLoss()
    {
        if (!Running) return;
        if (FallsAfterLoss(W!)) OpenMainForm(WinStreakMainMode.Failure);
        RefreshProgress();
    }

    void PlayLevelUp()
    {
        if (!Running || _IconAni == null) { MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null); return; }
        _IconAni.Play(nameof(WinStreakEntrance), 1, false, () =>
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            // The number changes once the icon has landed.
            Host.Tweens.DelayedCall(ProgressDelay, RefreshProgress, this);
        });
    }
}
