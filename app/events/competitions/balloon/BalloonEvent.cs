using Match3.Engine;

namespace Match3.App.Events.Competitions.Balloon;

/// <summary>The hot-air balloon race as the game plugs it in: its service, forms, start and result pop-ups, entrance, icon step, pre-level widget, revive tip and showcase form.</summary>
public sealed class BalloonEvent : IGameEvent
{
    /// <summary>After the doubling race's rows in the registered order, before the lava run's start.</summary>
    public const int StartPopUpOrder = 200, ResultPopUpOrder = 210;
    /// <summary>The race's start: as high as the daily bonus, before the offers.</summary>
    public const int StartPopUpPriority = 26;
    /// <summary>The race's result: above its start and the offers, below the lava run's start.</summary>
    public const int ResultPopUpPriority = 27;
    /// <summary>Third of the competition stack, under the lava run.</summary>
    public const int EntranceOrder = 30;
    /// <summary>Last of the icon animations after a won level.</summary>
    public const int IconOrder = 90;
    /// <summary>Eighth of the showcase's forms.</summary>
    public const int ShowcaseOrder = 80;

    static HotAirBalloonScervices? B => Svc<HotAirBalloonScervices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterHeadServices, () => new HotAirBalloonScervices(), b => b.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<HotAirBalloonStartUIForm>(HotAirBalloonStartUIForm.Build),
        FormTable.Of<HotAirBalloonUIForm>(HotAirBalloonUIForm.Build),
        FormTable.Of<HotAirBalloonTutorialUIForm>(HotAirBalloonTutorialUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(StartPopUpOrder, PopUpAt.WonLevelOrStartUp, StartPopUpPriority, _ => B?.IsOpen() == true, chain =>
        {
            B?.Open();
            chain.OpenOrSkip<HotAirBalloonStartUIForm>()?.Show(chain.ShowNext);
        }, MustPopUp: true),
        new PopUpRow(ResultPopUpOrder, PopUpAt.Anytime, ResultPopUpPriority, _ => B?.IsEndPopUp() == true, ShowResult, MustPopUp: true),
    };

    static void ShowResult(IPopUpChain chain)
    {
        var b = B;
        b?.EndPopUp();
        if (chain.OpenOrSkip<HotAirBalloonUIForm>() is { } f)
        {
            f.Show(chain.ShowNext);
            f.ShowBalloons();
        }
        if (b != null && b._HotAirBalloonData.hotAirBalloonEnum == HotAirBalloonState.Receive
            && b._HotAirBalloonData.hotAirBalloonResultEnum == HotAirBalloonResult.Fail) b.End();
    }

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Competitions, EntranceOrder, (host, column) => HotAirBalloonEntrance.BuildIn(host, column)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => B?.GetHotAirBalloonData().hotAirBalloonEnum == HotAirBalloonState.Open
            && MessageCenter.ListenerCount(MessageKeys.MESSAGE_HOT_AIR_BALLOON_COLLECT) > 0, MessageKeys.MESSAGE_HOT_AIR_BALLOON_COLLECT),
    };

    public void EndRaceSoon() => B?.DebugEndSoon();

    public void ReadyArt() => BalloonForms.EnsureArt();

    public IEnumerable<FormWidget> Widgets => new[]
    {
        // the offer to join, the race's counts or the box to claim, under the pre-level form's panel
        new FormWidget(WidgetSpot.FrontFoot, (host, form, foot) => HotAirBalloonLevelFrontItem.Build(host, form, foot)),
    };

    public bool CountsWonLevels => B?._HotAirBalloonData.hotAirBalloonEnum == HotAirBalloonState.Open;

    /// <summary>Among the bonus tip's pictures: after the team race's, before the doubling race's; the player's own balloon.</summary>
    public const int BonusTipOrder = 50;

    public BonusTipIcon? BonusTip => new(BonusTipOrder, BalloonForms.OwnBalloon);

    public ShowcaseForm? Showcase => new("balloon", ShowcaseOrder, () => BalloonForms.OpenMain(null));

    /// <summary>A race in its first stage, the player second of four.</summary>
    public void PrepareShowcase()
    {
        if (B is not { } balloon) return;
        var now = Ports.Clock.UtcNow;
        var me = TeamServices.MyKey ?? "me";
        var bd = balloon.GetHotAirBalloonData();
        bd.hotAirBalloonEnum = HotAirBalloonState.Open;
        bd.Stage = 1;
        bd.startTime = now.AddHours(-20);
        bd.endTime = now.AddHours(27);
        bd.groupId = "showcase";
        bd.PersonHotAirBalloonData.Clear();
        bd._OldPersonHotAirBalloonData.Clear();
        int n = 0;
        foreach (var (key, name, count) in new[] { (me, "", 2), ("a", "Anna", 3), ("b", "Ben", 1), ("c", "Chloe", 4) })
        {
            var p = new PersonHotAirBalloonData { HotAirBalloonLevel = count, HotAirBalloonDateTime = now.AddMinutes(-n), UserNickName = Base64Text.Encode(name), HeadName = "head" + (n + 2) };
            bd.PersonHotAirBalloonData[key] = p;
            bd._OldPersonHotAirBalloonData[key] = HotAirBalloonScervices.DeepCopyByReflect(p)!;
            n++;
        }
        bd.HotAirBalloonLevel = 2;
    }

    /// <summary>Third of the loss tips' displays, the first of them by priority.</summary>
    public const int LossTipOrder = 30, LossTipPriority = 10;
    /// <summary>The bubble's words for the race.</summary>
    public const int LossTipText = 3404;

    // any loss costs the player's balloon level: from level 1 on the revive offer, from 2 on the quit form
    public LossTipRow? LossTip => new(LossTipOrder, LossTipPriority, (host, page) =>
    {
        var slot = new LossTipSlot(host, page, "_Balloon", "Coin", LossTipSlot.Left);
        return new LossTip<(int level, int goal, int stage)>(slot.GameObject, () => B?.RunningProgress(),
            (ask, b) => b.level > (ask.Quitting ? 1 : 0), _ => LossTipText, (b, _) =>
            {
                slot.Text.Text = N(b.level) + "/" + N(b.goal);
                // the stage's box as the race draws it (one box, bronze, silver or gold), drawn also when no form
                // of the race has been opened in this run
                BalloonForms.EnsureArt();
                slot.Image.Sprite = BalloonForms.BoxSprite;
                slot.Image.Color = BalloonForms.StageColours[BalloonForms.StageIndex(b.stage)];
            });
    });
}
