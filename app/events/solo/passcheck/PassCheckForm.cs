/*
 * Shows the season pass and plays out the badges earned since it was last looked at. Show draws
 * the bar and the list from the saved badge count, then runs either the first-season scroll or
 * PlayGain, which cuts the gain into steps. Those steps drive the top bar, then the tier rows,
 * then the coin bank, each phase starting the next through a callback. The form, the rows and the
 * bank share the data of PassCheckServices: the gain is committed there first, and the rows redraw
 * from it when a message tells them to. Build has to run before Show, because it creates the
 * widgets and registers the listeners that OnDestroy removes.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

/// <summary>
/// The season pass: the whole track in one recycling list (title, a row per tier, the coin bank last),
/// the bar of the current tier above it, the season's countdown and the VIP offer. Each opening plays
/// the badges earned since the last look (bar, scroll, row fills) and commits them only at the end,
/// which is what makes the reached rewards claimable. The first season scrolls over the whole track.
/// </summary>
public sealed class PassCheckUIForm : BaseUIForm, IScrollDataSource
{
    /// <summary>
    /// Tags under which the input blockers are shown and closed. The gain and the tutorial scroll
    /// have one each, so ending one phase cannot release the other's blocker.
    /// </summary>
    public const string GainBlocker = "PassCheckUIForm2", TutorialBlocker = "PassCheckUIForm1";
    /// <summary>
    /// GetItemSize reports these heights to the list and the cells build themselves with the same
    /// ones. A change made in one place alone would make rows overlap or leave gaps.
    /// </summary>
    public const float TitleHeight = 90, RowHeight = 180, BankHeight = 230;
    /// <summary>
    /// Seconds. ScrollTime serves both the tutorial scroll and the gain scroll; StepPause is the
    /// rest between two steps of the top bar.
    /// </summary>
    public const float ScrollTime = 2.5f, StepPause = 0.2f;
    static readonly Vector2 Size = new(1000, 1580);
    static readonly Vector2 ListSize = new(940, 1060);

    internal ScrollView? m_ScrollView;
    internal ProgressBar? m_Slider;
    internal GameObject? m_SliderLv, m_SliderCoin, m_scheduleBG, m_Activate2;
    internal UiText? m_SliderLvText;
    internal CountdownLabel? m_Time;
    internal FormButton? m_Activate, m_Introduce, m_Close;
    internal PassCheckEffect? m_effect1, m_effect2;
    /// <summary>
    /// A list index, not a tier index: the title takes entry 0, so tier k sits at k + 1 and the
    /// bank at N + 1.
    /// </summary>
    internal int currentRow;
    /// <summary>
    /// The two blocked flags record which blockers this form holds, so that Block and Release can
    /// be called repeatedly and still show or close each one once per hold.
    /// </summary>
    bool tutorialTapArmed, gainBlocked, tutorialBlocked;

    /// <summary>Whether a gain presentation is running (its top bar, rows or bank).</summary>
    public bool Presenting { get; private set; }

    static PassCheckServices? Pass => Svc<PassCheckServices>();
    /// <summary>
    /// Zero without the service, which leaves the list with its title and bank entries and no tier
    /// rows.
    /// </summary>
    int N => Pass?.Tiers.Count ?? 0;

    /// <summary>
    /// Creates the widgets and stores them in the form's fields, without content or click handlers;
    /// Show adds those. Several widgets are stacked on one spot, and later code switches which of
    /// them is active.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<PassCheckUIForm>(host, Size, TextIds.SeasonPass);
        f.m_Close = f.Frame!.Close;
        f.m_Time = UiKit.Countdown(host, p, "m_Time", 36, new Vector2(0, 640), new Vector2(500, 56), onDark: false);

        var bg = UiKit.Panel(host, p, "m_scheduleBG", new Vector2(-30, 555), new Vector2(780, 100), UiKit.DarkPanelSprite);
        f.m_scheduleBG = bg.GameObject;
        f.m_Slider = UiKit.ProgressBar(host, bg.GameObject, "m_Slider", new Vector2(50, 0), new Vector2(600, 52), withLabel: true);
        var lv = UiKit.Image(host, bg.GameObject, "m_SliderLv", "Circle", new Vector2(-320, 0), new Vector2(104, 104));
        lv.Color = UiPalette.Accent;
        lv.RaycastTarget = false;
        f.m_SliderLv = lv.GameObject;
        f.m_SliderLvText = UiKit.TextOnDark(host, lv.GameObject, "m_SliderLvText", "", 46, Vector2.Zero, new Vector2(90, 70));
        // Stands exactly where the level circle stands; ShowLevelBadge activates one of the two.
        f.m_SliderCoin = UiKit.Icon(host, bg.GameObject, "m_SliderCoin", "Coin", new Vector2(-320, 0), 100).GameObject;
        f.m_effect1 = PassCheckEffect.Build(host, lv.GameObject, "m_effect1", new Vector2(0, 0), 190);
        f.m_effect2 = PassCheckEffect.Build(host, f.m_Slider.GameObject, "m_effect2", new Vector2(250, 0), 140);
        f.m_Introduce = UiKit.SecondaryButton(host, p, "m_Introduce", "?", new Vector2(420, 555), new Vector2(96, 96));

        f.m_ScrollView = UiKit.RecyclingList(host, p, "m_ScrollView", new Vector2(0, -25), ListSize, spacing: 10);

        f.m_Activate = UiKit.LocalizedButton(host, p, "m_Activate", TextIds.GetVip, new Vector2(0, -680), new Vector2(400, 120), ButtonStyle.Accent);
        // Takes the place of the buy button at the same position once the player is VIP;
        // OnVipChanged swaps them.
        var vip = UiKit.Text(host, p, "m_Activate2", "", 46, new Vector2(0, -680), new Vector2(500, 90), UiPalette.Accent);
        UiKit.Localized(vip, TextIds.VipActive);
        f.m_Activate2 = vip.GameObject;
        // OnDestroy removes this same method again. A listener left behind would keep being called
        // for a destroyed form.
        SoloKit.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE, f.OnVipChanged);
        return go;
    }

    protected override void OnDestroy()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnVipChanged);
        base.OnDestroy();
    }

    /// <summary>
    /// The argument is ignored, which lets Populate call this directly with null. Without the VIP
    /// service the player counts as not VIP and the buy button shows.
    /// </summary>
    public void OnVipChanged(object? _)
    {
        bool vip = Svc<VipServices>()?.IsVip() == true;
        m_Activate?.GameObject.SetActive(!vip);
        m_Activate2?.SetActive(vip);
    }

    /// <summary>
    /// Does nothing without the pass service. Otherwise it resets what an earlier showing may have
    /// left, connects the buttons, and only then draws, since Populate may start the animations at
    /// once.
    /// </summary>
    public void Show()
    {
        var pass = Pass;
        if (pass == null) return;
        currentRow = 0;
        tutorialTapArmed = false;
        SetClickHandler(m_Activate?.GameObject, _ => OpenPurchase());
        SetClickHandler(m_Introduce?.GameObject, _ => OpenIntroduce());
        SetClickHandler(m_scheduleBG, _ => OpenIntroduce());
        SetClickHandler(m_Close?.GameObject, _ => CloseForm());
        Populate(pass);
    }

    /// <summary>
    /// Static so that the list's title, the first tier's VIP reward and the lives strip can call it
    /// too. A player who is already VIP gets no purchase form.
    /// </summary>
    internal static void OpenPurchase()
    {
        if (Svc<VipServices>()?.IsVip() == true) return;
        Forms.Open<PassCheckPurchaseUIForm>()?.Show();
    }

    static void OpenIntroduce() => Forms.Open<PassCheckCandyPassUIForm>()?.Show();

    /// <summary>
    /// Draws the badges as last shown (badge), not as earned (obtainBadge). The difference between
    /// the two is what PlayGain animates afterwards.
    /// </summary>
    void Populate(PassCheckServices pass)
    {
        OnVipChanged(null);
        int bank = 0;
        // Gives the index of the tier being filled, or -1 once the badges reach past the last tier
        // into the bank. The out values are the bar's fraction and the two numbers of its label.
        int k = pass.TierOfBadges(pass.Data.badge, out float fill, ref bank, out int inTier, out int size);
        if (m_Slider != null)
        {
            m_Slider.Value = fill;
            if (m_Slider.Label != null) m_Slider.Label.Text = N(inTier) + "/" + N(size);
        }
        ShowLevelBadge(k);
        // With 30 tiers, k = 4 gives entry 5 and k = -1 gives entry 31, the bank.
        currentRow = k == -1 ? N + 1 : k + 1;
        // Ended with time left: the form closes itself; at zero the countdown only shows zero.
        bool timeLeft = pass.GetSecondsLeft() > 0;
        // Clears the listener of an earlier Show first, so that one season end closes the form
        // once.
        m_Time?.Ended.RemoveAllListeners();
        if (timeLeft) m_Time?.Ended.AddListener(CloseForm);
        m_Time?.Run(pass.Data.endDateTime, () => Ports.Clock.UtcNow);
        if (m_ScrollView != null)
        {
            // The source has to be set before the reload, because the list asks it for the count,
            // sizes and cells.
            m_ScrollView.SetDataSource(this);
            m_ScrollView.PrepareReload();
            m_ScrollView.ReloadData(0);
        }
        // The first-season scroll takes the place of the gain: PlayGain is not called on this
        // path, so newly earned badges are not presented on this opening.
        if (pass.Data.first || pass.Data.passCheckServicesEnum == PassCheckState.Tutorial) PlayTutorialScroll();
        else
        {
            // The jump goes before PlayGain, whose row phase looks for the visible cell at
            // currentRow and gives up when the list does not show it.
            ScrollToCurrentRow(k);
            PlayGain(pass, k, inTier, bank);
        }
    }

    /// <summary>
    /// Switches between the level circle and the coin. The circle's number is the tier's id less
    /// one, so the tier with id 5 shows 4, the same number its row carries. An index past the tiers
    /// leaves the text as it was.
    /// </summary>
    void ShowLevelBadge(int k)
    {
        bool bank = k == -1;
        m_SliderLv?.SetActive(!bank);
        m_SliderCoin?.SetActive(bank);
        if (!bank && m_SliderLvText != null && Pass is { } p && k < p.Tiers.Count) m_SliderLvText.Text = N(p.Tiers[k].id - 1);
    }

    // ---- the list ----

    public int GetItemCount() => N + 2;

    /// <summary>
    /// Entry 0 is the title, 1 to N are tiers and N + 1 is the bank. GetItemCount, GetItemView and
    /// the jumps rely on the same layout, so they must change together.
    /// </summary>
    public float GetItemSize(int i) => i == 0 ? TitleHeight : i == N + 1 ? BankHeight : RowHeight;

    /// <summary>
    /// Cells are recycled under their type's name, so a returned row may still show another tier.
    /// Binding or refreshing it on each request is what makes its content right.
    /// </summary>
    public ScrollCell GetItemView(int i)
    {
        var view = m_ScrollView!;
        if (i == 0)
        {
            var title = view.GetCellView(nameof(PassCheckTitle), () => PassCheckTitle.Build(Host));
            UiKit.PassDragsTo(title.GameObject, view);
            return title;
        }
        if (i == N + 1)
        {
            var bank = view.GetCellView(nameof(PassCheckBounsBank), () => PassCheckBounsBank.Build(Host));
            bank.Refresh();
            return bank;
        }
        var row = view.GetCellView(nameof(PassCheckBox), () => PassCheckBox.Build(Host, this));
        // Pass cannot be null here: without the service N is 0 and the list has no entry between
        // title and bank. The row receives the zero-based tier index, one less than its list
        // entry.
        row.Bind(new PassCheckBoxData { row = Pass!.Tiers[i - 1], index = i - 1 });
        UiKit.PassDragsTo(row.GameObject, view);
        return row;
    }

    /// <summary>The row of a tier while the list shows it.</summary>
    public PassCheckBox? RowOf(int tierIndex) => m_ScrollView?.GetVisibleCell(tierIndex + 1) as PassCheckBox;
    /// <summary>
    /// Null while the bank is scrolled out of view; PlayBankPhase then ends the presentation
    /// without counting.
    /// </summary>
    public PassCheckBounsBank? BankRow() => m_ScrollView?.GetVisibleCell(N + 1) as PassCheckBounsBank;

    // ---- the first season ----

    void PlayTutorialScroll()
    {
        var view = m_ScrollView;
        if (view == null) return;
        // Input is blocked for the whole run: the list jumps to the bank, waits 0.5 s, scrolls up
        // to the title in 2.5 s and waits another 0.5 s, about 3.5 s in all. The missing-list
        // check comes earlier, so no blocker is left held when there is nothing to scroll.
        Block(ref tutorialBlocked, TutorialBlocker);
        view.JumpToDataIndex(N + 1, 1, 1, true, Ease.Linear, 0);
        var t = Host.Tweens;
        t.DelayedCall(0.5f, () => view.JumpToDataIndex(0, 0.5f, 0.5f, true, Ease.Linear, ScrollTime,
            () => t.DelayedCall(0.5f, EndTutorialScroll, this)), this);
    }

    // Each blocker is released once, whichever comes first: its phase's end or the form's close.
    static void Block(ref bool held, string tag)
    {
        if (held) return;
        held = true;
        OccludeUIForm.Show(tag);
    }

    /// <summary>
    /// Closes the blocker only if this form holds it, so CloseForm can release both without knowing
    /// which phase was running.
    /// </summary>
    static void Release(ref bool held, string tag)
    {
        if (!held) return;
        held = false;
        OccludeUIForm.Close(tag);
    }

    /// <summary>
    /// The jump is not given this form as its owner, so its completion could still schedule this
    /// call after CloseForm has killed the form's tweens. The blocker flag, cleared on close, turns
    /// such a late call away.
    /// </summary>
    void EndTutorialScroll()
    {
        if (!tutorialBlocked) return;   // closed meanwhile
        Release(ref tutorialBlocked, TutorialBlocker);
        // From here a single tap on the first tier's row claims its free reward. That tap, a new
        // Show or closing the form disarms it.
        tutorialTapArmed = true;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_GUIDE_NEXT, null);
        // No guide step waits for this scroll here: the season leaves its tutorial now.
        Pass?.FinishTutorial();
    }

    /// <summary>
    /// A tap on a tier row: after the first season's scroll, a tap anywhere on the first tier's row claims
    /// its free reward, once (the claim itself checks the saved state).
    /// </summary>
    internal void OnRowTapped(PassCheckBox row)
    {
        // An unbound row has a null index, and null != 0 is true, so it is turned away like any
        // other tier.
        if (!tutorialTapArmed || row.Data?.index != 0) return;
        // Disarmed before the claim, so a second tap on the row's ground does not claim again.
        tutorialTapArmed = false;
        row.Claim(RewardSide.L);
    }

    // ---- the gain ----

    void ScrollToCurrentRow(int k) => m_ScrollView?.JumpToDataIndex((k == -1 ? N : k) + 1, 1, 1, true, Ease.Linear, 0);

    /// <summary>
    /// k is the tier last shown, c the badges already inside it. The first argument counts from the
    /// start of that tier: with c = 2, 12 badges shown and 20 earned, it is 2 + 20 - 12 = 10.
    /// </summary>
    void PlayGain(PassCheckServices pass, int k, int c, int bank)
    {
        var steps = pass.BuildProgressSteps(c + pass.Data.obtainBadge - pass.Data.badge, k, c, bank);
        // No steps, or a single step that covers no distance, means there is nothing to animate.
        // The count is committed at once and no blocker is shown.
        if (steps.Count == 0 || (steps.Count == 1 && steps[0].max == steps[0].min))
        {
            pass.CommitShownBadges();
            return;
        }
        // Presenting and the blocker end separately: the top bar releases the blocker after its
        // last step, while the row or bank phase clears Presenting.
        Presenting = true;
        Block(ref gainBlocked, GainBlocker);
        // Steps with index -1 fill the bank, the others name the tier they fill. The top bar plays
        // all of them in order; the list's rows and its bank each take their own share.
        var tierSteps = steps.Where(s => s.index != -1).ToList();
        var bankSteps = steps.Where(s => s.index == -1).ToList();
        AnimateTopBar(steps.ToList(), 0, () => PlayRowPhase(tierSteps, bankSteps));
    }

    /// <summary>
    /// The badges that make a full bar: one block for a bank step, the tier's own requirement
    /// otherwise. A tier that is missing gives 0, so callers check before dividing.
    /// </summary>
    float StepSize(PassCheckProgressBar s) => s.index == -1 ? PassCheckServices.BankBlock : Pass?.Tiers.ElementAtOrDefault(s.index)?.badge ?? 0;

    /// <summary>
    /// Plays step i and then calls itself for i + 1, so the steps follow one another. It needs at
    /// least one step, which PlayGain makes sure of. On the last step next is the step itself,
    /// which keeps the badge on the same level.
    /// </summary>
    void AnimateTopBar(List<PassCheckProgressBar> steps, int i, Action rowPhase)
    {
        var step = steps[i];
        bool last = i + 1 >= steps.Count;
        var next = last ? step : steps[i + 1];
        // Starts the rows as the last step begins, not after it, so the list moves while the top
        // bar finishes.
        if (last) rowPhase();
        float size = StepSize(step);
        float value = step.min;
        // Draws the bar and its label for v badges and keeps v for the tween to read. The label
        // drops the fraction: 7.9 of 10 fills 0.79 of the bar and is written as 7. A size of 0
        // gives an empty bar, not a division by zero.
        void Show(float v)
        {
            value = v;
            if (m_Slider == null) return;
            m_Slider.Value = v <= 0 || size <= 0 ? 0 : v / size;
            if (m_Slider.Label != null) m_Slider.Label.Text = N((int)v) + "/" + N((int)size);
        }
        // Puts the bar at the start of this step before the tween begins, since it still shows the
        // end of the step before.
        Show(step.min);
        var t = Host.Tweens;
        t.To(() => value, Show, step.max, step.time, this).SetEase(Ease.Linear).OnComplete(() => t.DelayedCall(StepPause, () =>
        {
            if (next.index == -1)
            {
                if (step.max >= PassCheckServices.BankBlock) PlayEffects();
                ShowLevelBadge(-1);
            }
            else
            {
                // A step that reaches the tier's full size plays the sparkle; after that the
                // circle takes the number of the tier to be filled next.
                if (step.max >= size) PlayEffects();
                ShowLevelBadge(next.index);
            }
            if (last)
            {
                // Input comes back when the top bar is done, even if rows or bank are still
                // moving.
                Release(ref gainBlocked, GainBlocker);
                return;
            }
            AnimateTopBar(steps, i + 1, rowPhase);
        }, this));
    }

    void PlayEffects()
    {
        m_effect1?.Play();
        m_effect2?.Play();
    }

    void PlayRowPhase(List<PassCheckProgressBar> tierSteps, List<PassCheckProgressBar> bankSteps)
    {
        var pass = Pass;
        if (pass == null) { Presenting = false; return; }
        // The gain lies wholly in the bank, so there is no row to fill: the badges are committed
        // and the bank starts counting directly.
        if (tierSteps.Count == 0)
        {
            pass.CommitShownBadges();
            PlayBankPhase(bankSteps);
            return;
        }
        // A row scrolled out of view stops the presentation here; the gain is shown again next time.
        if (pass.CurrentTier() == -1 || m_ScrollView?.GetVisibleCell(currentRow) is not PassCheckBox row)
        {
            Presenting = false;
            return;
        }
        // The current row gives its short shrink first; the scroll starts from the callback when
        // that look is over.
        row.PlayState(PassCheckBox.GoOut, () => ScrollAndFillRows(tierSteps, bankSteps));
    }

    void ScrollAndFillRows(List<PassCheckProgressBar> tierSteps, List<PassCheckProgressBar> bankSteps)
    {
        var view = m_ScrollView;
        if (view == null) { Presenting = false; return; }
        // The length of the gain measured in tiers, not badges, so that each tier takes scroll
        // time by the share of it that fills. Going from 5 to 10 in a tier of 10 and from 0 to 10
        // in a tier of 20 gives 0.5 + 0.5 = 1.
        float total = 0;
        foreach (var s in tierSteps)
        {
            float badge = StepSize(s);
            if (badge != 0) total += (s.max - s.min) / badge;
        }
        // Draws the end state at progress 1 whatever the last scroll update was, and then commits
        // the gain.
        void Done()
        {
            FillRows(tierSteps, total, 1);
            AfterFill(tierSteps, bankSteps);
        }
        // Without bank steps the last tier filled is brought to the middle; with them the list
        // runs on to the bank at its bottom. PlayRowPhase has sent away an empty tier list, so the
        // last element exists.
        if (bankSteps.Count == 0) view.JumpToDataIndex(tierSteps[^1].index + 1, 0.5f, 0.5f, true, Ease.Linear, ScrollTime, Done, (_, t) => FillRows(tierSteps, total, t));
        else view.JumpToDataIndex(N + 1, 1, 1, true, Ease.Linear, ScrollTime, Done, (_, t) => FillRows(tierSteps, total, t));
    }

    /// <summary>The rows' fills at progress t of the scroll: rows above the one filling are full, rows below empty.</summary>
    internal void FillRows(List<PassCheckProgressBar> tierSteps, float total, float t)
    {
        var view = m_ScrollView;
        if (view == null) return;
        // The distance covered so far, in tiers. With steps 5 to 10 of 10 and 0 to 10 of 20 (total
        // 1), t = 0.75 gives 0.75: the first step uses up 0.5 and its row is full, and the
        // remaining 0.25 is the fill of the second.
        float p = total * Math.Clamp(t, 0, 1);
        int filling = -1;
        float fill = 0;
        foreach (var s in tierSteps)
        {
            float badge = StepSize(s);
            // Turned into a list entry, because it is compared with dataIndex below.
            filling = s.index + 1;
            if (badge == 0) continue;
            float span = (s.max - s.min) / badge;
            if (p <= span)
            {
                // A step that starts partway adds what the row already held: from 5 of 10, a
                // distance of 0.1 shows 0.6.
                fill = s.min == 0 ? p : p + s.min / badge;
                break;
            }
            p -= span;
            // Holds until a later step replaces it. If rounding leaves p slightly above the last
            // span, the last row therefore ends full.
            fill = 1;
        }
        foreach (var c in view.ActiveCells)
        {
            // The title and the bank are among the active cells too and have no tier fill.
            if (c is not PassCheckBox row) continue;
            int i = c.dataIndex;
            row.SetFill(i < filling ? 1 : i > filling ? 0 : fill);
        }
    }

    void AfterFill(List<PassCheckProgressBar> tierSteps, List<PassCheckProgressBar> bankSteps)
    {
        var pass = Pass;
        if (pass == null) { Presenting = false; return; }
        // Committed before the closing animations, so closing the form during them does not bring
        // the same gain back at the next opening.
        pass.CommitShownBadges();
        if (bankSteps.Count > 0) { PlayBankPhase(bankSteps); return; }
        // The current row moves to the last tier filled, whose look then ends the presentation. A
        // gain that goes on into the bank has already left this method.
        currentRow = tierSteps[^1].index + 1;
        if (pass.CurrentTier() != -1 && m_ScrollView?.GetVisibleCell(currentRow) is PassCheckBox row)
            row.PlayState(PassCheckBox.Display, FinishGain);
        else Presenting = false;
    }

    void PlayBankPhase(List<PassCheckProgressBar> bankSteps)
    {
        if (BankRow() is { } bank) bank.AnimateBank(bankSteps, FinishGain);
        else Presenting = false;
    }

    /// <summary>
    /// The order matters: rows redraw from the saved badges on this message, so the commit must
    /// come first for newly reached tiers to offer their claim. Presenting is cleared before it
    /// too, so listeners find the presentation over.
    /// </summary>
    void FinishGain()
    {
        Pass?.CommitShownBadges();
        Presenting = false;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, null);
    }

    // ---- closing ----

    public void CloseForm()
    {
        // Reached from the close button and from the countdown's end. Killing the tweens also
        // kills the callbacks that would have released the blockers and cleared Presenting, so
        // both are done here by hand. A gain not yet committed stays for the next opening.
        m_Time?.Stop();
        Host.Tweens.Kill(this);
        Release(ref gainBlocked, GainBlocker);
        Release(ref tutorialBlocked, TutorialBlocker);
        Presenting = false;
        tutorialTapArmed = false;
        CloseSelf();
        // Comes after CloseSelf, so this form is on its way out before the next pop-up is asked
        // for.
        SoloForms.ShowNextPopUp();
    }

}

/// <summary>The sparkle played on the top bar when a tier or a bank block fills.</summary>
public sealed class PassCheckEffect : Component
{
    /// <summary>
    /// Counts the calls of Play; the animation itself does not read it.
    /// </summary>
    public int Played { get; private set; }

    internal static PassCheckEffect Build(GameHost host, GameObject parent, string name, Vector2 pos, float size)
    {
        var img = UiKit.Icon(host, parent, name, "Star", pos, size);
        // Fully transparent at first: the image stays active and is seen only while Play runs.
        img.Color = UiPalette.Glint.WithAlpha(0);
        return img.GameObject.AddComponent<PassCheckEffect>();
    }

    public void Play()
    {
        Played++;
        var img = GameObject.GetComponent<Image>()!;
        var t = Host.Tweens;
        // Stops a run still going, so playing again starts anew from small and bright. The star
        // grows for 0.35 s while its fade waits 0.15 s and takes 0.45 s, gone after 0.6 s.
        t.Kill(GameObject);
        img.Color = img.Color.WithAlpha(0.95f);
        GameObject.LocalScale = new Vector3(0.4f, 0.4f, 1);
        t.ScaleTo(GameObject, 1.3f, 0.35f).SetEase(Ease.OutBack);
        t.FadeTo(img, 0, 0.45f).SetDelay(0.15f);
    }
}

/// <summary>The list's heading: the free and the VIP column.</summary>
public sealed class PassCheckTitle : ScrollCell
{
    internal UiText? m_Free, m_Vip;

    internal static PassCheckTitle Build(GameHost host)
    {
        var cell = UiKit.ListCell<PassCheckTitle>(host, nameof(PassCheckTitle), new Vector2(920, PassCheckUIForm.TitleHeight));
        var go = cell.GameObject;
        cell.m_Free = UiKit.Title(host, go, "", new Vector2(-130, 0), 48, new Vector2(260, 80), "m_Free");
        UiKit.Localized(cell.m_Free, TextIds.Free);
        cell.m_Vip = UiKit.Title(host, go, "", new Vector2(250, 0), 48, new Vector2(260, 80), "m_Vip");
        UiKit.Localized(cell.m_Vip, TextIds.Vip);
        UiKit.Pressable(cell.m_Free.GameObject);
        UiKit.Pressable(cell.m_Vip.GameObject);
        // The VIP heading is a second way to the purchase; OpenPurchase ignores the tap once the
        // player is VIP.
        cell.SetClickHandler(cell.m_Vip.GameObject, _ => PassCheckUIForm.OpenPurchase());
        return cell;
    }
}

/// <summary>What a tier row is bound to.</summary>
public sealed class PassCheckBoxData
{
    public Match3.App.Sheets.PassCheck.Sheet1 row = null!;
    /// <summary>
    /// Zero-based position in Tiers, used for the claim lists and the service's Claim. It is
    /// separate from row.id, which is 1 for the first tier.
    /// </summary>
    public int index;
}

/// <summary>The claim state of one side of a tier row.</summary>
public enum RewardState { None = 0, Unlocked = 1, Unlock = 2, Claimed = 3 }

/// <summary>
/// One tier of the pass: its level, its fill, the free reward on the left and the VIP reward on the
/// right, each with a claim button or a tick, a lock over the VIP side until the pass is bought, and
/// the player's VIP-framed avatar as the first tier's VIP reward.
/// </summary>
public sealed class PassCheckBox : ScrollCell
{
    /// <summary>
    /// Names for PlayState. GoOut and Display take time before their action runs; Enter and Hide
    /// just switch the highlight.
    /// </summary>
    public const string GoOut = "GoOut", Display = "display", Enter = "Enter", Hide = "hide";
    public const string FlyPool = "PassCheckRewardItem", Blocker = "PassCheckBox";
    /// <summary>
    /// Text ids of the bubbles OnItemClicked shows when a reward cannot be taken.
    /// </summary>
    public const int TextNotVip = 2726, TextNotReached = 2727, TextFilling = 2725;
    public const float _Scale = 0.8f;
    static readonly Vector2 Size = new(920, PassCheckUIForm.RowHeight);

    internal PassCheckUIForm? form;
    internal Image? _Ground, _Highlight;
    internal UiText? m_Text;
    internal GameObject? m_Star, m_FirstItem, m_TickL, m_TickR;
    internal ProgressBar? m_Slider;
    internal RewardCell? m_ItemDataL, m_ItemDataR;
    internal Image? m_BoxL, m_BoxR, m_LockR;
    internal FormButton? m_BtnL, m_BtnR;
    internal HeadItem? _HeadPortrait;
    /// <summary>
    /// One state per side, indexed by RewardSide. As the code uses them, Claimed means reached and
    /// waiting, which shows the claim button, and None means already taken, which shows the tick.
    /// </summary>
    readonly RewardState[] state = new RewardState[2];
    /// <summary>
    /// Tier index drawn by the last Refresh, -1 before the first. It tells a redraw of the same
    /// tier from a recycled row that was bound to another.
    /// </summary>
    int shownIndex = -1;
    /// <summary>
    /// Filled by Refresh from the sheet's reward list and read by ShowSide and Preview.
    /// </summary>
    readonly GiftData?[] gifts = new GiftData?[2];

    public PassCheckBoxData? Data { get; private set; }
    public RewardState StateOf(RewardSide s) => state[(int)s];
    /// <summary>The last looks played (a few), and the last text bubble asked for (0: none).</summary>
    public List<string> PlayedStates { get; } = new();
    public int LastBubbleText { get; private set; }
    /// <summary>
    /// The last lock animation, "open" or "idle". Refresh reads it to leave an opening lock alone.
    /// </summary>
    public string LockPlayed { get; private set; } = "";

    static PassCheckServices? Pass => Svc<PassCheckServices>();
    static bool IsVip => Svc<VipServices>()?.IsVip() == true;

    /// <summary>
    /// Builds both sides with every form their reward can take; Refresh decides what shows. The
    /// form is kept so that taps on the row's ground can reach OnRowTapped.
    /// </summary>
    internal static PassCheckBox Build(GameHost host, PassCheckUIForm form)
    {
        var cell = UiKit.ListCell<PassCheckBox>(host, nameof(PassCheckBox), Size);
        var go = cell.GameObject;
        cell.form = form;
        // Larger than the ground by 16 in both directions and centred with it, so it appears as an
        // edge 8 wide around the row.
        cell._Highlight = UiKit.Panel(host, go, "highlight", Vector2.Zero, Size + new Vector2(16, 16), UiPalette.SpriteOf(ButtonStyle.Accent));
        cell._Highlight.RaycastTarget = false;
        cell._Ground = UiKit.Panel(host, go, "ground", Vector2.Zero, Size, UiKit.DarkPanelSprite);

        var badge = UiKit.Image(host, go, "level", "Circle", new Vector2(-385, 18), new Vector2(100, 100));
        badge.Color = UiPalette.Accent;
        badge.RaycastTarget = false;
        cell.m_Text = UiKit.TextOnDark(host, badge.GameObject, "m_Text", "", 44, Vector2.Zero, new Vector2(84, 64));
        cell.m_Star = UiKit.Icon(host, badge.GameObject, "m_Star", "Star", Vector2.Zero, 76).GameObject;
        cell.m_Slider = UiKit.ProgressBar(host, go, "m_Slider", new Vector2(-385, -58), new Vector2(120, 26));

        // Free side.
        cell.m_ItemDataL = UiKit.RewardCell(host, go, "m_ItemDataL", new Vector2(-210, 0), 140);
        // The box lies on the same spot as the single item, as it does on the VIP side, where the
        // avatar shares the place too. ShowSide shows at most one of them.
        cell.m_BoxL = Box(host, go, "m_BoxL", new Vector2(-210, 0));
        cell.m_BtnL = UiKit.LocalizedButton(host, go, "m_BtnL", TextIds.Claim, new Vector2(-40, 0), new Vector2(170, 86));
        cell.m_TickL = Tick(host, go, "m_TickL", new Vector2(-40, 0));

        // VIP side.
        cell.m_ItemDataR = UiKit.RewardCell(host, go, "m_ItemDataR", new Vector2(170, 0), 140);
        cell.m_BoxR = Box(host, go, "m_BoxR", new Vector2(170, 0));
        var first = UiKit.Element(host, go, "m_FirstItem", new Vector2(170, 0), new Vector2(140, 140)).GameObject;
        cell._HeadPortrait = HeadItem.Build(host, first, "_HeadPortrait", Vector2.Zero, 130).GetComponent<HeadItem>();
        UiKit.Pressable(first);
        cell.m_FirstItem = first;
        cell.m_BtnR = UiKit.LocalizedButton(host, go, "m_BtnR", TextIds.Claim, new Vector2(345, 0), new Vector2(170, 86), ButtonStyle.Accent);
        cell.m_TickR = Tick(host, go, "m_TickR", new Vector2(345, 0));
        cell.m_LockR = UiKit.Icon(host, go, "m_LockR", "Lock", new Vector2(225, 45), 70);

        cell.SetClickHandler(cell._Ground.GameObject, _ => form.OnRowTapped(cell));
        // Two messages with different work: the first plays the lock, the second redraws the whole
        // row. OnDestroy has to remove both.
        SoloKit.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE, cell.OnPassCheckUpdate);
        SoloKit.Listen(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, cell.OnRefreshData);
        return cell;
    }

    static Image Box(GameHost host, GameObject go, string name, Vector2 pos)
    {
        var box = UiKit.Image(host, go, name, "GiftBox", pos, new Vector2(130, 130));
        UiKit.Pressable(box.GameObject);
        return box;
    }

    static GameObject Tick(GameHost host, GameObject go, string name, Vector2 pos)
    {
        var tick = UiKit.Image(host, go, name, "Circle", pos, new Vector2(80, 80));
        tick.Color = UiPalette.Done;
        tick.RaycastTarget = false;
        UiKit.TextOnDark(host, tick.GameObject, "mark", "✓", 50, Vector2.Zero, new Vector2(70, 70));
        return tick.GameObject;
    }

    protected override void OnDestroy()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnPassCheckUpdate);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_PASSCHECK_REFRESHDATA, OnRefreshData);
        base.OnDestroy();
    }

    public void Bind(PassCheckBoxData data)
    {
        Data = data;
        Refresh();
    }

    /// <summary>
    /// Data is null until the first Bind, and such a row has nothing to redraw.
    /// </summary>
    void OnRefreshData(object? _) { if (Data != null && !IsDestroyed) Refresh(); }

    /// <summary>
    /// Handles the lock alone; the claim buttons and ticks follow with the next Refresh. A lock
    /// that is showing opens when the player is now VIP, and in other cases it is put back to rest.
    /// </summary>
    void OnPassCheckUpdate(object? _)
    {
        if (!active || Data == null || IsDestroyed) return;
        PlayLock(m_LockR?.GameObject.ActiveSelf == true && IsVip ? "open" : "idle");
    }

    void PlayLock(string anim)
    {
        LockPlayed = anim;
        if (m_LockR == null) return;
        var t = Host.Tweens;
        // Ends a running animation together with its callback that hides the lock, then restores
        // size and opacity, which an interrupted opening would leave changed.
        t.Kill(m_LockR.GameObject);
        m_LockR.GameObject.LocalScale = Vector3.One;
        m_LockR.Color = m_LockR.Color.WithAlpha(1);
        if (anim != "open") return;
        // The lock grows for 0.3 s, fades from 0.2 s to 0.5 s and is switched off when the fade
        // ends.
        t.ScaleTo(m_LockR.GameObject, 1.4f, 0.3f).SetEase(Ease.OutBack);
        t.FadeTo(m_LockR, 0, 0.3f).SetDelay(0.2f).OnComplete(() => m_LockR.GameObject.SetActive(false));
    }

    /// <summary>The row drawn from the saved state: fill, both sides' rewards and their claim states.</summary>
    public void Refresh()
    {
        var pass = Pass;
        if (pass == null || Data == null) return;
        var row = Data.row;
        bool firstTier = row.id == 1;
        m_Text?.GameObject.SetActive(!firstTier);
        if (m_Text != null) m_Text.Text = N(row.id - 1);
        m_Star?.SetActive(firstTier);

        // What is left of the shown badges once the tiers before this one are paid. With tiers of
        // 5, 10 and 15 and 12 badges, the first has 12 and is reached, the second has 7 and fills
        // to 0.7, the third has -3 and stays empty.
        int r = pass.Data.badge;
        float fill = 0;
        foreach (var tier in pass.Tiers)
        {
            if (tier.id == row.id) break;
            r -= tier.badge;
        }
        int idx = Data.index;
        if (r < row.badge)
        {
            // Unlocked stands for no badge in this tier yet, Unlock for a tier partly filled. Both
            // sides share it, as they depend on the same badges.
            var s = r < 1 ? RewardState.Unlocked : RewardState.Unlock;
            fill = r < 1 ? 0 : (float)r / row.badge;
            state[0] = state[1] = s;
        }
        else
        {
            // A reached tier differs by side, since the free and the VIP rewards are recorded in
            // separate lists.
            state[0] = Claimed(pass.Data.claim, idx) ? RewardState.None : RewardState.Claimed;
            state[1] = Claimed(pass.Data.claimVIP, idx) ? RewardState.None : RewardState.Claimed;
            fill = 1;
        }
        if (m_Slider != null)
        {
            m_Slider.Value = fill;
            m_Slider.Fill.Color = fill >= 1 ? UiPalette.Done : Color4.White;
        }

        var gm = Svc<GiftManager>();
        // The first entry of the sheet's reward list is the free gift, the second the VIP gift.
        gifts[0] = gm?.GetGift(row.reward.ElementAtOrDefault(0));
        gifts[1] = gm?.GetGift(row.reward.ElementAtOrDefault(1));
        ShowSide(RewardSide.L, firstTier);
        ShowSide(RewardSide.R, firstTier);

        bool vip = IsVip;
        // The first tier has no lock, as its VIP place shows the framed avatar.
        bool locked = !firstTier && !vip;
        // The lock a row shows opens when the pass is bought; a row bound anew just shows its state.
        bool sameRow = shownIndex == Data.index;
        shownIndex = Data.index;
        // Three cases. The same tier with its lock showing and now VIP plays the opening. An
        // opening already played for this tier is left alone, so a Refresh arriving during the
        // fade does not cut it short. All else rests the lock and shows it as needed; sameRow must
        // be worked out before shownIndex is overwritten.
        if (sameRow && !locked && m_LockR?.GameObject.ActiveSelf == true && LockPlayed != "open") PlayLock("open");
        else if (!(sameRow && LockPlayed == "open" && !locked))
        {
            PlayLock("idle");
            m_LockR?.GameObject.SetActive(locked);
        }
        ShowState(RewardSide.L, true);
        ShowState(RewardSide.R, !firstTier && vip);

        // The handlers look up state, gifts and Data when tapped, so a recycled row acts on the
        // tier it is bound to at that moment.
        SetClickHandler(m_ItemDataL?.GameObject, _ => OnItemClicked(RewardSide.L));
        SetClickHandler(m_ItemDataR?.GameObject, _ => OnItemClicked(RewardSide.R));
        SetClickHandler(m_BoxL?.GameObject, _ => Preview(RewardSide.L));
        SetClickHandler(m_BoxR?.GameObject, _ => Preview(RewardSide.R));
        SetClickHandler(m_BtnL?.GameObject, _ => Claim(RewardSide.L));
        SetClickHandler(m_BtnR?.GameObject, _ => Claim(RewardSide.R));
        SetClickHandler(m_FirstItem, _ => PassCheckUIForm.OpenPurchase());

        int current = pass.CurrentTier();
        // CurrentTier gives an index into Tiers, so its id is looked up for the comparison; at -1
        // there is no tier to compare with.
        if (current != -1) PlayState(row.id == pass.Tiers[current].id ? Enter : Hide, null);
    }

    /// <summary>
    /// A list shorter than the tiers counts as not claimed beyond its end, so the saved lists need
    /// not be as long as the sheet.
    /// </summary>
    static bool Claimed(List<bool> list, int i) => i < list.Count && list[i];

    void ShowSide(RewardSide side, bool firstTier)
    {
        bool left = side == RewardSide.L;
        var item = left ? m_ItemDataL : m_ItemDataR;
        var box = left ? m_BoxL : m_BoxR;
        var gift = gifts[(int)side];
        // The first tier's VIP reward is no gift to claim: the avatar takes the place of item and
        // box, and the button goes.
        if (!left && firstTier)
        {
            box?.GameObject.SetActive(false);
            item?.GameObject.SetActive(false);
            m_BtnR?.GameObject.SetActive(false);
            m_FirstItem?.SetActive(true);
            _HeadPortrait?.ShowPlayerHeadVip();
            return;
        }
        if (!left) m_FirstItem?.SetActive(false);
        int count = gift?.Content.Count ?? 0;
        // A gift of one item is shown as that item, and an empty or missing gift shows nothing.
        // Two or more go into a box, whose tap previews them. Claim picks its starting point by
        // the same limit, so the two must agree.
        if (count < 2)
        {
            box?.GameObject.SetActive(false);
            var first = gift?.Content.Values.FirstOrDefault();
            item?.GameObject.SetActive(first != null);
            if (first != null) item!.Set((WalletItemType)first.typeID, first.num);
            return;
        }
        item?.GameObject.SetActive(false);
        if (box == null) return;
        box.GameObject.SetActive(true);
        box.Color = BoxTint(left ? "box7" : Data!.row.boxSkin);
    }

    /// <summary>The gift box's look: the free side's own, and one per VIP skin of the sheet.</summary>
    internal static Color4 BoxTint(string skin)
    {
        if (skin == "box7") return UiPalette.IceBox;
        if (string.IsNullOrEmpty(skin)) return UiPalette.GoldBox;
        var tints = UiPalette.VipBoxes;
        int h = 0;
        // Turns the skin's name into a number that is the same in each run, which the built-in
        // string hash does not promise. The mask keeps it non-negative and so a valid index: "ab"
        // gives 97 * 31 + 98 = 3105, which with four tints picks index 1.
        foreach (char ch in skin) h = (h * 31 + ch) & 0x7fffffff;
        return tints[h % tints.Length];
    }

    /// <summary>
    /// With shown false both button and tick are hidden. A tier not yet reached shows neither,
    /// whatever shown is.
    /// </summary>
    void ShowState(RewardSide side, bool shown)
    {
        bool left = side == RewardSide.L;
        var btn = left ? m_BtnL : m_BtnR;
        var tick = left ? m_TickL : m_TickR;
        var s = state[(int)side];
        btn?.GameObject.SetActive(shown && s == RewardState.Claimed);
        tick?.SetActive(shown && s == RewardState.None);
    }

    /// <summary>
    /// Moves the bar alone during the gain scroll; its colour and the claim states wait for
    /// Refresh.
    /// </summary>
    public void SetFill(float f)
    {
        if (m_Slider != null) m_Slider.Value = f;
    }

    /// <summary>A tap on a reward: claims it when it waits, else says why it cannot be taken yet.</summary>
    public void OnItemClicked(RewardSide side)
    {
        // Asked before the state, so a player without VIP is told about the pass even on a tier
        // not reached. A reward already taken has no case below, and its tap does nothing.
        if (side == RewardSide.R && !IsVip) { Bubble(side, TextNotVip); return; }
        switch (state[(int)side])
        {
            case RewardState.Claimed: Claim(side); break;
            case RewardState.Unlocked: Bubble(side, TextNotReached); break;
            case RewardState.Unlock: Bubble(side, TextFilling); break;
        }
    }

    void Bubble(RewardSide side, int textId)
    {
        LastBubbleText = textId;
        // Uses the box's position even when the single item is showing, which works because both
        // stand on the same spot.
        var anchor = (side == RewardSide.L ? m_BoxL : m_BoxR)?.GetComponent<RectTransform>();
        var f = Forms.Open<PreviewUIForm>();
        var space = f?.GameObject.GetComponent<RectTransform>();
        if (f == null || anchor == null || space == null) return;
        var at = ScreenPositionHelper.WorldToLocalInRect(anchor, space) - new Vector2(0, 20);
        f.ShowItemsWithText(PreviewArrow.Down, Array.Empty<GiftItemType>(), at, 0.5f, PreviewKind.None, textId);
    }

    void Preview(RewardSide side)
    {
        var gift = gifts[(int)side];
        var anchor = (side == RewardSide.L ? m_BoxL : m_BoxR)?.GetComponent<RectTransform>();
        var f = Forms.Open<PreviewUIForm>();
        var space = f?.GameObject.GetComponent<RectTransform>();
        if (f == null || anchor == null || space == null || gift == null) return;
        var at = ScreenPositionHelper.WorldToLocalInRect(anchor, space) - new Vector2(0, 20);
        f.ShowGiftSized(PreviewArrow.Down, gift.ID, at, Vector2.Zero, default, 125, 100, new Vector2(0, 10), default, 0.5f);
    }

    /// <summary>
    /// Claims one side. The claim and its gift are one write of the service, which also refuses a reward
    /// already taken as saved, so a second tap or a recycled row pays nothing more.
    /// </summary>
    public void Claim(RewardSide side)
    {
        var pass = Pass;
        if (pass == null || Data == null) return;
        var gift = pass.Claim(Data.index, side);
        // Null means the service refused, so the row is redrawn from the saved data.
        if (gift == null) { Refresh(); return; }
        // The tick replaces the button right away; the full Refresh waits until the items have
        // flown.
        state[(int)side] = RewardState.None;
        ShowState(side, true);
        // Items rise from whichever picture ShowSide displayed: the single item for fewer than
        // two, the box otherwise.
        var anchor = side == RewardSide.L
            ? (gift.Content.Count < 2 ? m_ItemDataL?.GameObject : m_BoxL?.GameObject)
            : (gift.Content.Count < 2 ? m_ItemDataR?.GameObject : m_BoxR?.GameObject);
        PlayClaimFly(gift, anchor ?? GameObject);
    }

    /// <summary>Where the i-th of n claimed items rises from, about its reward: two columns, rows going down.</summary>
    public static Vector2 FlyOffset(int i, int n) => ClaimFly.Offset(i, n);

    /// <summary>
    /// Seconds until n items have finished; PlayClaimFly waits this long before it releases its
    /// blocker.
    /// </summary>
    public static float FlyTime(int n) => ClaimFly.Time(n);

    void PlayClaimFly(GiftData gift, GameObject anchor)
    {
        // Blocks input until the last item is done. Item i sounds at 0.3 * i s, appears at 0.5 *
        // i, rises 0.2 s later and is gone 0.7 s after appearing: for i = 2 that is 0.6, 1.0, 1.2
        // and 1.7 s.
        OccludeUIForm.Show(Blocker);
        var items = gift.Content.Values.ToList();
        var t = Host.Tweens;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var at = FlyOffset(i, items.Count);
            int k = i;
            t.DelayedCall(0.3f * i, () => UiKit.Sound("daily_calender_reward_2"), anchor);
            var cell = UiKit.RewardCell(Host, anchor, FlyPool, at, 120);
            cell.Set((WalletItemType)item.typeID, item.num);
            // Starts at no size, so an item waiting for its turn is not seen.
            cell.GameObject.LocalScale = new Vector3(0, 0, 1);
            var seq = t.Sequence();
            seq.AppendInterval(0.5f * k);
            seq.Append(t.ScaleTo(cell.GameObject, _Scale, 0.2f));
            // Fades each graphic inside the cell, as changing one picture's alpha would leave the
            // others visible.
            seq.Append(t.To(() => 1f, a => { foreach (var g in cell.GameObject.GetComponentsInChildren<Graphic>(true)) g.Color = g.Color.WithAlpha(a); }, 0f, 0.5f, cell.GameObject));
            seq.OnComplete(() => cell.GameObject.Destroy());
            t.DelayedCall(0.5f * k + 0.2f, () => t.LocalMoveTo(cell.GameObject, new Vector3(at.X, at.Y + 100, 0), 0.4f), cell.GameObject);
        }
        t.DelayedCall(FlyTime(items.Count), () =>
        {
            OccludeUIForm.Close(Blocker);
            // The items were granted with their display held back: they fly on to the counters now.
            RewardForms.FlyGranted(gift);
            // The row may have been destroyed during the flight, while the blocker and the
            // counters still need their turn.
            if (!IsDestroyed) Refresh();
        }, this);
    }

    /// <summary>Plays one of the row's looks ("GoOut", "display", "Enter", "hide") and then the action.</summary>
    public void PlayState(string name, Action? done)
    {
        PlayedStates.Add(name);
        // Keeps the last 16 names, so a row refreshed many times does not grow the list without
        // end.
        if (PlayedStates.Count > 16) PlayedStates.RemoveAt(0);
        var t = Host.Tweens;
        float length = 0;
        switch (name)
        {
            case GoOut:
                length = 0.3f;
                // Stops the earlier look and restores full size first; otherwise an interrupted
                // shrink would become the new starting size.
                t.Kill(GameObject);
                GameObject.LocalScale = Vector3.One;
                // Two loops of 0.15 s, down to 0.96 and back, so the row is at full size when the
                // action runs.
                t.ScaleTo(GameObject, new Vector3(0.96f, 0.96f, 1), length / 2).SetLoops(2, LoopType.Yoyo);
                break;
            case Display:
                length = 0.5f;
                t.Kill(GameObject);
                GameObject.LocalScale = Vector3.One;
                t.PunchScale(GameObject, new Vector3(0.08f, 0.08f, 0), length);
                if (_Highlight != null) _Highlight.GameObject.SetActive(true);
                break;
            case Enter:
                _Highlight?.GameObject.SetActive(true);
                break;
            // Hide, and any name not listed above, switches the highlight off.
            default:
                _Highlight?.GameObject.SetActive(false);
                break;
        }
        if (done == null) return;
        // A look without length runs its action at once, inside this call; the others run it later
        // through a tween owned by the row.
        if (length <= 0) { done(); return; }
        t.DelayedCall(length, done, this);
    }
}

/// <summary>The bank under the last tier: 100 coins for every 10 badges past it, paid to a VIP at the season's end.</summary>
public sealed class PassCheckBounsBank : ScrollCell
{
    static readonly Vector2 Size = new(920, PassCheckUIForm.BankHeight);
    internal GameObject? m_bg1, m_bg2;
    internal ProgressBar? m_slider;
    internal UiText? m_Text;
    internal Image? m_Lock;
    /// <summary>
    /// Coins in the bank. AnimateBank raises it ahead of the bar and label, and Refresh sets it
    /// again from the saved badges.
    /// </summary>
    public int Bank { get; private set; }
    public string LockPlayed { get; private set; } = "";

    internal static PassCheckBounsBank Build(GameHost host)
    {
        var cell = UiKit.ListCell<PassCheckBounsBank>(host, nameof(PassCheckBounsBank), Size);
        var go = cell.GameObject;
        cell.m_bg1 = UiKit.Panel(host, go, "m_bg1", Vector2.Zero, Size, UiKit.DarkPanelSprite).GameObject;
        var bg2 = UiKit.Panel(host, go, "m_bg2", Vector2.Zero, Size, UiPalette.SpriteOf(ButtonStyle.Accent));
        cell.m_bg2 = bg2.GameObject;
        UiKit.Icon(host, go, "coins", "Coin", new Vector2(-340, 10), 130);
        UiKit.Localized(UiKit.TextOnDark(host, go, "title", "", 44, new Vector2(40, 60), new Vector2(500, 60)), TextIds.CoinBank);
        cell.m_slider = UiKit.ProgressBar(host, go, "m_slider", new Vector2(40, -20), new Vector2(560, 50));
        cell.m_Text = UiKit.TextOnDark(host, go, "m_Text", "", 36, new Vector2(40, -80), new Vector2(400, 50));
        cell.m_Lock = UiKit.Icon(host, go, "m_Lock", "Lock", new Vector2(360, 0), 110);
        SoloKit.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE, cell.OnPassCheckUpdate);
        return cell;
    }

    protected override void OnDestroy()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnPassCheckUpdate);
        base.OnDestroy();
    }

    static bool IsVip => Svc<VipServices>()?.IsVip() == true;

    public void Refresh()
    {
        var pass = Svc<PassCheckServices>();
        m_Lock?.GameObject.SetActive(!IsVip);
        // The opening animation leaves the lock enlarged and transparent; without this reset a
        // later locked state would show no lock.
        if (m_Lock != null) { m_Lock.Color = m_Lock.Color.WithAlpha(1); m_Lock.GameObject.LocalScale = Vector3.One; }
        int bank = 0;
        // Asks for the tier of the saved badges; the bank's coins come back through the ref
        // argument. Without the service k is 0, which draws an empty bank not yet reached.
        int k = pass?.TierOfBadges(pass.Data.badge, out _, ref bank, out _, out _) ?? 0;
        Bank = k == -1 ? bank : 0;
        // The dark panel shows while tiers remain, the accent one once the badges are past the
        // last tier.
        m_bg1?.SetActive(k != -1);
        m_bg2?.SetActive(k == -1);
        ShowValue(Bank);
    }

    /// <summary>
    /// The bar is a fraction of BankMax. The label drops fractions, so it counts in whole coins
    /// while the tween runs.
    /// </summary>
    void ShowValue(float v)
    {
        if (m_slider != null) m_slider.Value = v <= 0 ? 0 : v / PassCheckServices.BankMax;
        if (m_Text != null) m_Text.Text = N((int)v) + "/" + N(PassCheckServices.BankMax);
    }

    void OnPassCheckUpdate(object? _)
    {
        if (!active || IsDestroyed || m_Lock == null) return;
        // Opens only a lock that is showing, and only for a VIP. A message that comes for another
        // reason leaves the picture as it is.
        bool open = m_Lock.GameObject.ActiveSelf && IsVip;
        LockPlayed = open ? "open" : "idle";
        if (!open) return;
        var t = Host.Tweens;
        t.ScaleTo(m_Lock.GameObject, 1.4f, 0.3f).SetEase(Ease.OutBack);
        t.FadeTo(m_Lock, 0, 0.3f).SetDelay(0.2f).OnComplete(() => m_Lock.GameObject.SetActive(false));
    }

    /// <summary>
    /// Counts the bank up by 100 for each full block of the gain: block k waits k half-seconds and then
    /// counts over as long; the done action runs after the longest wait, while the last blocks still count.
    /// </summary>
    public void AnimateBank(List<PassCheckProgressBar> steps, Action done)
    {
        // The gain has reached the bank, so the panel changes even if the last Refresh drew it as
        // not yet reached.
        m_bg1?.SetActive(false);
        m_bg2?.SetActive(true);
        var t = Host.Tweens;
        float s = 0;
        foreach (var step in steps)
        {
            // A block not filled pays no coins and adds no waiting time.
            if (step.max < PassCheckServices.BankBlock) continue;
            s += step.time;
            Bank += PassCheckServices.BankBlockCoins;
            // Copies for the delayed call, since s and Bank have moved on by the time it runs.
            // With three full blocks of 0.5 s each, the counts start at 0.5, 1 and 1.5 s and last
            // as long as they waited; done runs at 1.5 s.
            float to = Bank, shown = to - PassCheckServices.BankBlockCoins, wait = s;
            t.DelayedCall(wait, () => t.To(() => shown, v => { shown = v; ShowValue(v); }, to, wait, this).SetEase(Ease.Linear), this);
        }
        t.DelayedCall(s, done, this);
    }
}

/// <summary>How the season pass works; its button, Back and the season's end close it.</summary>
public sealed class PassCheckCandyPassUIForm : SeasonBoundForm
{
    static readonly Vector2 Size = new(880, 1080);
    internal FormButton? m_btn;

    internal static GameObject Build(GameHost host)
    {
        // Built without the frame's close button, so m_btn, a back request and the season's end
        // are its ways out.
        var (go, f, p) = UiKit.PopUp<PassCheckCandyPassUIForm>(host, Size, TextIds.HowItWorks, TitleRole.Help, close: false);
        int[] lines = { TextIds.PassHowBadges, TextIds.PassHowTiers, TextIds.PassHowVip, TextIds.PassHowBank };
        for (int i = 0; i < lines.Length; i++)
        {
            // Icons are chosen by position: a heart for the third line, a coin for the fourth,
            // stars before. Reordering the lines means changing this choice too. Rows stand 190
            // apart, from 300 down to -270.
            UiKit.Icon(host, p, "icon" + i, i == 2 ? "Heart" : i == 3 ? "Coin" : "Star", new Vector2(-330, 300 - i * 190), 90);
            UiKit.Localized(UiKit.Text(host, p, "line" + i, "", 36, new Vector2(60, 300 - i * 190), new Vector2(640, 150)), lines[i]);
        }
        f.m_btn = UiKit.LocalizedButton(host, p, "m_btn", TextIds.GotIt, new Vector2(0, -440), new Vector2(360, 120));
        return go;
    }

    /// <summary>
    /// The button has no action until this is called.
    /// </summary>
    public void Show() => SetClickHandler(m_btn?.GameObject, _ => CloseSelf());

    protected override void OnSeasonEnded() => CloseSelf();

    public override void OnCloseRequest() => CloseSelf();
}

/// <summary>The VIP pass offered on the lives form: 8 lives for the season; shown only while the pass can be bought.</summary>
public sealed class PassCheckLivesItem : MessageListenerBehaviour
{
    internal FormButton? m_Activate;

    /// <summary>
    /// Builds the strip, starts listening and then calls Init, so it is shown or hidden correctly
    /// before the caller receives it.
    /// </summary>
    public static PassCheckLivesItem Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var strip = UiKit.Panel(host, parent, nameof(PassCheckLivesItem), pos, new Vector2(780, 140), UiKit.DarkPanelSprite);
        var item = strip.GameObject.AddComponent<PassCheckLivesItem>();
        var head = HeadItem.Build(host, strip.GameObject, "_HeadPortrait", new Vector2(-310, 0), 110).GetComponent<HeadItem>();
        head?.ShowPlayerHeadVip();
        UiKit.Localized(UiKit.TextOnDark(host, strip.GameObject, "text", "", 38, new Vector2(-40, 0), new Vector2(400, 100)), TextIds.VipLivesAllSeason);
        item.m_Activate = UiKit.LocalizedButton(host, strip.GameObject, "m_Activate", TextIds.GetVip, new Vector2(270, 0), new Vector2(200, 96), ButtonStyle.Accent);
        item.SetClickHandler(item.m_Activate.GameObject, _ => PassCheckUIForm.OpenPurchase());
        // Heard while hidden too: the row comes back when the pass can be bought again.
        SoloKit.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE, item.OnPassCheckUpdate);
        item.Init();
        return item;
    }

    void OnPassCheckUpdate(object? _) { if (!IsDestroyed) Init(); }

    protected override void OnDestroy()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnPassCheckUpdate);
        base.OnDestroy();
    }

    /// <summary>
    /// Hidden without the pass service or when the VIP pass cannot be bought. The lives form's
    /// widget calls it again on its own refresh, and so does the update message.
    /// </summary>
    public override void Init() => GameObject.SetActive(Svc<PassCheckServices>()?.CanBuyVip() == true);
}
