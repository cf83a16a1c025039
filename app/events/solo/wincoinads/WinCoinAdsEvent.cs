namespace Match3.App.Events.Solo.WinCoinAds;

/// <summary>The won form's coin bonus for an advert as the game plugs it in: its service, its sheet rows and its offer on the won form.</summary>
public sealed class WinCoinAdsEvent : IGameEvent
{
    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new WinCoinADSServices(), s => s.Init()),
    };

    public IEnumerable<CommonRow> CommonRows =>
        new[] { new CommonRow("WinCoinADSStart"), new CommonRow("WinCoinADSDayLimit") }.Concat(CommonRow.Numbered("WinCoinADSReward", 3, isGift: true));

    public IWonBonus? WonBonus { get; } = new CoinBonus();

    sealed class CoinBonus : IWonBonus
    {
        static WinCoinADSServices? B => Svc<WinCoinADSServices>();
        public bool Offered() => B?.CanOffer() == true;
        public int Pick() => B?.PickReward() ?? 0;
        public bool Grant(int giftId, Action then)
        {
            if (B is not { } b) return false;
            b.Grant(giftId, then);
            return true;
        }
    }
}
