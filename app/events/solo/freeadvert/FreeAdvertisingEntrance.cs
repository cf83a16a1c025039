/*
 * Answers the base entrance's questions from FreeAdvertisingServices and redraws on that service's
 * message; a tap opens the reward form.
 */
namespace Match3.App.Events.Solo.FreeAdvert;

/// <summary>The free advert reward's entrance: shown while today's rewards are left, counting down to midnight.</summary>
public sealed class FreeAdvertisingEntrance : SoloEntrance
{
    static FreeAdvertisingServices? F => Svc<FreeAdvertisingServices>();

    public override void Init()
    {
        ReceiveMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => F?.RewardsLeftToday() == true;
    protected override DateTime? EndsAt() => F is { } f ? f.GetStartDate().Date.AddDays(1) : null;
    /// <summary>
    /// The end is a local midnight, so the countdown must read the service's local clock; UTC would
    /// shift it by the zone offset.
    /// </summary>
    protected override Func<DateTime> EndClock => () => F?.LocalNow() ?? Ports.Clock.Now;
    protected override int Waiting() => 0;

    protected override void OnClick()
    {
        Forms.Open<FreeAdvertisingUIForm>()?.Show();
    }
}
