/*
 * Shows the stage held by ThirdOrderActivityServices in two places: a bar widget for the level
 * forms and a pop-up that lists the gifts. The widget's Build wires the parts and leaves them
 * hidden; Refresh then shows them while the bonus runs and hands the current stage to ShowStage.
 * There the held stage is compared with the shown stage, which the service keeps, to choose
 * between a moving and a still display. A tap on the "!" button opens the pop-up, whose Show reads
 * the stage again from the service.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.ThirdOrder;

/// <summary>
/// The three-stage bonus on the level-start and restart forms, in place of the goals: a bar of three parts with
/// the figure that climbs it. The level-start form animates a change of stage once; the restart form never does.
/// </summary>
public sealed class LevelFrontThirdOrderActivity : MessageListenerBehaviour, IFormWidget
{
    internal ProgressBar? schedule;
    internal FormButton? _ExclamationMark;
    internal GameObject? Effect_idle_thirdorderactivity, effect_upgrade_thirdorderactivity;
    internal Image? upgrade_thirdorderactivity;
    internal readonly Image?[] _steps = new Image?[3];
    /// <summary>
    /// Set by Build from onPreLevel and passed on by Refresh. A widget without it leaves the
    /// service's shown stage untouched, so the change is still there for an animating widget to
    /// play.
    /// </summary>
    bool _animates;

    /// <summary>The figure's last animation chain, by name.</summary>
    public IReadOnlyList<string> Playing { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Bar fill for a stage, in rough thirds; NoStage falls to the default and gives an empty bar.
    /// </summary>
    public static float FillOf(ThirdOrderStageEnum stage) => stage switch
    {
        ThirdOrderStageEnum.OneStage => 0.33f,
        ThirdOrderStageEnum.TwoStage => 0.66f,
        ThirdOrderStageEnum.ThreeStage => 1f,
        _ => 0f,
    };

    static ThirdOrderActivityServices? Svc => Svc<ThirdOrderActivityServices>();

    /// <summary>Shows the bar while the bonus runs (the pre-level form's animates a change of stage).</summary>
    public void Refresh(bool raceLevel)
    {
        var svc = Svc;
        bool started = svc?.IsStarted() == true;
        GameObject.SetActive(started);
        if (started) ShowStage(svc!.GetStage(), _animates);
    }

    public bool Shown => GameObject.ActiveSelf;

    public void ShowStage(ThirdOrderStageEnum stage, bool animate)
    {
        Effect_idle_thirdorderactivity?.SetActive(false);
        effect_upgrade_thirdorderactivity?.SetActive(false);
        var svc = Svc;
        // Without the service the shown stage equals the given one, so the test below finds no
        // change and nothing animates.
        int shown = svc?.GetShownStage() ?? (int)stage;
        var tweens = Host.Tweens;
        // A fill still running would go on writing the bar's value over the one set below, so it
        // is stopped first.
        if (schedule != null) tweens.Kill(schedule);
        // A difference in either direction counts. A win from stage 1 gives shown 1 and stage 2; a
        // chain broken at stage 2 gives shown 2 and stage 0. A further win at stage 3 leaves both
        // at 3 and takes the still branch.
        if (animate && (int)stage != shown)
        {
            // A broken chain lands on NoStage, so both effects stay off while the bar runs down to
            // empty.
            bool up = stage != ThirdOrderStageEnum.NoStage;
            Effect_idle_thirdorderactivity?.SetActive(up);
            effect_upgrade_thirdorderactivity?.SetActive(up);
            Play(stage switch
            {
                ThirdOrderStageEnum.OneStage => new[] { "idle-1", "idle1" },
                ThirdOrderStageEnum.TwoStage => new[] { "idle1-2", "idle2" },
                ThirdOrderStageEnum.ThreeStage => new[] { "idle2-3", "idle3" },
                _ => new[] { "idle" },
            }, true);
            float from = FillOf((ThirdOrderStageEnum)shown);
            // Marks the change as played: the next call finds shown and held stage equal and takes
            // the still branch. The mark lives in the service, so it outlasts this widget, until a
            // won new level sets it back to the stage before the win.
            svc?.SetShownStage((int)stage);
            SoundManager.Instance.PlaySound("progress_bar_fill", 0f, 3, 0.3f);
            if (schedule != null)
            {
                // Puts the bar at the old stage so that the tween starts there; from stage 1 to 2
                // it runs from 0.33 to 0.66 in half a second.
                schedule.Value = from;
                var bar = schedule;
                tweens.To(() => bar.Value, v => bar.Value = v, FillOf(stage), 0.5f, bar);
            }
        }
        else
        {
            Effect_idle_thirdorderactivity?.SetActive(stage != ThirdOrderStageEnum.NoStage);
            Play(stage switch
            {
                ThirdOrderStageEnum.OneStage => new[] { "idle1" },
                ThirdOrderStageEnum.TwoStage => new[] { "idle2" },
                ThirdOrderStageEnum.ThreeStage => new[] { "idle3" },
                _ => new[] { "idle" },
            }, false);
            if (schedule != null) schedule.Value = FillOf(stage);
        }
        ShowSteps(stage);
        SetClickHandler(_ExclamationMark?.GameObject, _ =>
        {
            Forms.Open<ThirdOrderActivityUIForm>()?.Show();
        });
    }

    // The figure is drawn by code: it hops onto the reached step and glows while a stage is held.
    void Play(string[] chain, bool upgrade)
    {
        // Recorded before the figure is looked up, so the chain can be read even when there is no
        // figure to move.
        Playing = chain;
        var fig = upgrade_thirdorderactivity?.GameObject;
        if (fig == null) return;
        var t = Host.Tweens;
        t.Kill(fig);
        // A hop stopped midway would leave the figure enlarged, up to about 1.3, so its scale is
        // reset before a new hop or a still display.
        fig.LocalScale = Vector3.One;
        if (!upgrade) return;
        var seq = t.Sequence();
        seq.Append(t.ScaleTo(fig, new Vector3(1.3f, 1.3f, 1f), 0.2f).SetEase(Ease.OutBack));
        seq.Append(t.ScaleTo(fig, Vector3.One, 0.2f));
    }

    void ShowSteps(ThirdOrderStageEnum stage)
    {
        // Stage n lights the first n steps: at TwoStage indexes 0 and 1 take the accent colour and
        // index 2 stays soft.
        for (int i = 0; i < _steps.Length; i++)
            if (_steps[i] != null) _steps[i]!.Color = i < (int)stage ? UiPalette.Accent : UiPalette.TextSoft;
    }

    /// <summary>
    /// The widget where the goals panel stands; hidden until a form shows it. On the pre-level form it animates a
    /// change of stage, and the form's heading above names it in place of its own title.
    /// </summary>
    internal static LevelFrontThirdOrderActivity Build(GameHost host, GameObject panel, Vector2 pos, bool onPreLevel)
    {
        var size = new Vector2(800, 300);
        var root = UiKit.Panel(host, panel, nameof(LevelFrontThirdOrderActivity), pos, size, UiKit.DarkPanelSprite).GameObject;
        var w = root.AddComponent<LevelFrontThirdOrderActivity>();
        // the title keeps between the "!" and the event bonus label over the panel's right corner, on two lines if it must
        var title = UiKit.TextOnDark(host, root, "title", "", 40, new Vector2(-115, 105), new Vector2(390, 70));
        title.MinFontSize = UiKit.LeastCountSize;
        UiKit.Localized(title, TextIds.BoosterBonus);
        w.schedule = UiKit.ProgressBar(host, root, "schedule", new Vector2(60, -10), new Vector2(560, 46));
        for (int i = 0; i < 3; i++)
        {
            // The right end of each third of the bar, which is 560 wide around x = 60 and so
            // starts at -220: about -33, 153 and 340. The circles sit 20 to the left of these
            // points, which keeps the last centre inside the bar's end. A change to the bar's
            // place or width must be repeated here.
            float x = 60 - 280 + (i + 1) * 560f / 3;
            var step = UiKit.Image(host, root, "step" + i, "Circle", new Vector2(x - 20, -10), new Vector2(64, 64));
            step.RaycastTarget = false;
            w._steps[i] = step;
            UiKit.TextOnDark(host, step.GameObject, "n", N(i + 1), 32, new Vector2(0, 2), new Vector2(60, 50));
        }
        var hint = UiKit.TextOnDark(host, root, "hint", "", 30, new Vector2(60, -98), new Vector2(600, 84));
        hint.MinFontSize = UiKit.LeastCountSize;
        UiKit.Localized(hint, TextIds.BoosterBonusHint);
        var idle = UiKit.Icon(host, root, "Effect_idle_thirdorderactivity", "glow", new Vector2(-320, 0), 200);
        idle.Color = UiPalette.Accent.WithAlpha(0.7f);
        w.Effect_idle_thirdorderactivity = idle.GameObject;
        var up = UiKit.Icon(host, root, "effect_upgrade_thirdorderactivity", "spark", new Vector2(-320, 0), 240);
        w.effect_upgrade_thirdorderactivity = up.GameObject;
        w.upgrade_thirdorderactivity = UiKit.Icon(host, root, "upgrade_thirdorderactivity", "Bomb", new Vector2(-320, 0), 130);
        w._ExclamationMark = UiKit.Button(host, root, "_ExclamationMark", "!", new Vector2(-355, 105), new Vector2(70, 70), ButtonStyle.Secondary);
        w._animates = onPreLevel;
        title.GameObject.SetActive(!onPreLevel);
        root.SetActive(false);
        return w;
    }
}

/// <summary>What the three stages give: one tick on the stage held now.</summary>
public sealed class ThirdOrderActivityUIForm : BaseUIForm
{
    /// <summary>
    /// Index k holds the tick of stage k + 1.
    /// </summary>
    internal readonly GameObject?[] hook = new GameObject?[3];
    internal FormButton? _Close, _Play;

    public void Show()
    {
        int stage = (int)(Svc<ThirdOrderActivityServices>()?.GetStage() ?? ThirdOrderStageEnum.NoStage);
        // Stage 2 shows hook[1] alone; stage 0, also used when the service is absent, hides all
        // three.
        for (int k = 0; k < hook.Length; k++) hook[k]?.SetActive(stage >= 1 && k == stage - 1);
        SetClickHandler(_Play?.GameObject, _ => CloseSelf());
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
    }

    /// <summary>
    /// Creates the ticks and buttons but neither picks a tick nor attaches the click handlers set
    /// in Show, so Show has to follow before the form is used.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<ThirdOrderActivityUIForm>(host, new Vector2(900, 1000), TextIds.BoosterBonus, names: new FrameNames(Close: "_Close"));
        UiKit.Localized(UiKit.Text(host, panel, "describe", "", 38, new Vector2(0, 270), new Vector2(780, 120)), TextIds.BoosterBonusInfo);
        string[] gifts = { "Bomb", "Missle", "Exchange" };
        for (int k = 0; k < 3; k++)
        {
            float y = 110 - k * 170;
            var row = UiKit.Panel(host, panel, "stage" + k, new Vector2(0, y), new Vector2(760, 150), UiKit.DarkPanelSprite).GameObject;
            // The text lambda needs its own copy: a for loop shares one k, and a lambda run after
            // the loop would read 3 for every row.
            int stage = k + 1;
            UiKit.Localized(UiKit.TextOnDark(host, row, "name", "", 40, new Vector2(-230, 0), new Vector2(260, 60)), () => UiKit.Tr(TextIds.StageOf, stage));
            // Row k shows the first k + 1 icons, so stage 3 lists all three. These icons are fixed
            // here, while the boosters given come from the gift looked up in GetStageRewardItems;
            // if that gift's content changes, the array above must change with it.
            for (int i = 0; i <= k; i++) UiKit.Icon(host, row, "gift" + i, gifts[i], new Vector2(20 + i * 110, 0), 100);
            var tick = UiKit.Icon(host, row, "hook" + k, "Check", new Vector2(320, 0), 90);
            form.hook[k] = tick.GameObject;
        }
        form._Play = UiKit.LocalizedButton(host, panel, "_Play", TextIds.Ok, new Vector2(0, -390), new Vector2(400, 130));
        form._Close = form.Frame!.Close;
        return go;
    }
}
