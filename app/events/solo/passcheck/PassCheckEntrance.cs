using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

/// <summary>
/// The season pass's entrance: countdown, the bar of the current tier, the rewards waiting to be
/// claimed, and after a won level the badges flying in and the bar filling by them.
/// </summary>
public sealed class PassCheckEntrance : SoloEntrance
{
    public const float BarTime = 0.5f;
    internal ProgressBar? m_ProgressBar;
    /// <summary>Earned badges the bar shows, the count it runs to, and the badges of the tiers it has passed.</summary>
    public int shownCount, targetCount, reachedSum;
    int barTier, barBank, barInTier, barSize;

    static PassCheckServices? Pass => Svc<PassCheckServices>();

    public override void Init()
    {
        m_ProgressBar ??= UiKit.ProgressBar(Host, GameObject, "m_ProgressBar", new Vector2(0, -42), new Vector2(130, 24));
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnPassCheckUpdate);
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, _ => Refresh());
        RemoveMessage(MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT, PlayCollectAnimation);
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT, PlayCollectAnimation);
        SyncToEarned();
        base.Init();
    }

    void OnPassCheckUpdate(object? _)
    {
        SyncToEarned();
        Refresh();
    }

    /// <summary>The bar jumps to the earned count, without animation.</summary>
    void SyncToEarned()
    {
        shownCount = targetCount = Pass?.Data.obtainBadge ?? 0;
        reachedSum = ReachedSum(shownCount);
        PlaceBar(shownCount);
        if (m_ProgressBar != null) m_ProgressBar.Value = barSize <= 0 ? 0 : (float)barInTier / barSize;
    }

    void PlaceBar(int earned)
    {
        barBank = 0;
        barTier = Pass?.TierOfBadges(earned, out _, ref barBank, out barInTier, out barSize) ?? -1;
    }

    /// <summary>The badges of the tiers a count fully reaches.</summary>
    int ReachedSum(int count)
    {
        int sum = 0;
        foreach (var t in Pass?.Tiers ?? Array.Empty<Match3.App.Sheets.PassCheck.Sheet1>())
        {
            if (count < t.badge) break;
            count -= t.badge;
            sum += t.badge;
        }
        return sum;
    }

    protected override bool Shown() => Pass?.Data.passCheckServicesEnum is PassCheckState.ActivityStart or PassCheckState.Tutorial or PassCheckState.ActivityEnd;
    protected override DateTime? EndsAt() => Pass?.IsRunning() == true ? Pass.Data.endDateTime : null;
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;
    protected override string? EndedText => Pass?.IsActivityEnd() == true ? "Ended" : null;
    // Counted against the tiers the bar has passed, so the dot grows as the bar fills.
    protected override int Waiting() => Pass?.ClaimableCount(reachedSum) ?? 0;

    protected override void OnClick()
    {
        var p = Pass;
        if (p == null) return;
        if (p.IsActivityEnd()) Forms.Open<PassCheckEndUIForm>()?.Show(false);
        else if (p.IsRunning()) Forms.Open<PassCheckUIForm>()?.Show();
    }

    /// <summary>After a won level: the badges earned fly in and the bar fills; the after-level sequence always hears back.</summary>
    public void PlayCollectAnimation(object? _)
    {
        Log.Info("icon动画开始 位置1Message_PassCheck_Item_collect ");
        var p = Pass;
        int gain = 0;
        bool doubled = false;
        p?.TakeLastGain(out gain, out doubled);
        targetCount = p?.Data.obtainBadge ?? 0;
        if (gain > 0 && p!.IsRunning() && _IconAni != null)
        {
            // The gain already holds the doubling; the animation doubles what it is given.
            bool showDoubled = doubled && gain % 2 == 0;
            _IconAni.Play(MessageKeys.MESSAGE_PASSCHECK_ITEM_COLLECT, showDoubled ? gain / 2 : gain, showDoubled, OnIconsArrived);
            return;
        }
        Log.Info("icon动画结束 位置2Message_PassCheck_Item_collect ");
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
    }

    void OnIconsArrived()
    {
        var p = Pass;
        if (p == null) { OnCollectAnimationDone(); return; }
        var steps = p.BuildProgressSteps(targetCount + barInTier - shownCount, barTier, barInTier, barBank);
        int from = barInTier;
        shownCount = p.Data.obtainBadge;
        // A second win in the bank animates from where this one leaves the bar; the bank counts from 0.
        PlaceBar(shownCount);
        AnimateBar(steps, from);
    }

    void AnimateBar(List<PassCheckProgressBar> steps, float from)
    {
        if (steps.Count == 0 || m_ProgressBar == null) { OnCollectAnimationDone(); return; }
        var step = steps[0];
        var p = Pass;
        int size = step.index == -1 ? PassCheckServices.BankBlock : p?.Tiers.ElementAtOrDefault(step.index)?.badge ?? 0;
        float value = from;
        void Show(float v)
        {
            value = v;
            m_ProgressBar!.Value = size <= 0 ? 0 : v / size;
        }
        Show(from);
        Host.Tweens.To(() => value, Show, step.max, BarTime, this).OnComplete(() =>
        {
            if (step.index != -1 && step.max == size) reachedSum += size;
            steps.RemoveAt(0);
            AnimateBar(steps, 0);
        });
    }

    void OnCollectAnimationDone()
    {
        Log.Info("icon动画结束 位置1Message_PassCheck_Item_collect ");
        Refresh();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
    }
}
