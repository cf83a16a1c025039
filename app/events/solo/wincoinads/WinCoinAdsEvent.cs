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

    public ILevelOffers? Offers { get; } = new WonFormBonus();

    sealed class WonFormBonus : ILevelOffers
    {
        static WinCoinADSServices? B => Svc<WinCoinADSServices>();
        public bool WinBonusOffered() => B?.CanOffer() == true;
        public int PickWinBonus() => B?.PickReward() ?? 0;
        public bool GrantWinBonus(int giftId, Action then)
        {
            if (B is not { } b) return false;
            b.Grant(giftId, then);
            return true;
        }
    }
}
