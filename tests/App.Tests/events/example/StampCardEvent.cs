using Match3.App;
using static Match3.App.Core.Core;

namespace Match3.App.Tests;

/// <summary>
/// The worked example of an event, defined only here: a stamp card whose pop-up, at start-up, stamps the card
/// once and pays a small coin gift for it, with an entrance on the map's left column while the stamp waits.
/// The game knows it through one line: <c>EventList.Plug(new StampCardEvent())</c>.
/// </summary>
public sealed class StampCardEvent : IGameEvent
{
    /// <summary>Just after the free advert reward in the registered order.</summary>
    public const int PopUpOrder = 55;
    /// <summary>Third on the left column, under the free advert reward.</summary>
    public const int EntranceOrder = 25;

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new StampCardServices(), s => s.Init()),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        // an opening that must come first, so no other pop-up's form stands in front of it
        new PopUpRow(PopUpOrder, PopUpAt.StartUp, PopUpPriority.First, _ => Svc<StampCardServices>()?.Due() == true, chain =>
        {
            // paid first, in one write; only then shown
            if (Svc<StampCardServices>()?.Claim() == true) Ports.Rewards.ShowNamed(nameof(RewardUIForm2), StampCardServices.Gift, "", chain.ShowNext);
            else chain.ShowNext();
        }),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Left, EntranceOrder, (host, column) =>
            SoloEntrance.Build<StampCardEntrance>(host, column, nameof(StampCardEntrance), "Star", UiPalette.Accent)),
    };
}

/// <summary>The stamp card's record under <see cref="Key"/>: one stamp, paid with <see cref="Gift"/>.</summary>
public sealed class StampCardServices
{
    public const string Key = "Stamp_Card";
    /// <summary>A coin gift of the shipped gift table.</summary>
    public const int Gift = 21;

    public sealed class Card { public int Stamps; }

    Card _card = new();

    public void Init() => _card = PlayerDataStore.Get<Card?>(Key, null) ?? new Card();

    public int Stamps => _card.Stamps;
    public bool Due() => _card.Stamps == 0;

    /// <summary>The stamp and its gift in one write: false, with nothing kept, when either fails.</summary>
    public bool Claim()
    {
        if (!Due()) return false;
        return Payout.OneWrite("stamp card", () =>
        {
            _card.Stamps++;
            PlayerDataStore.Save(Key, _card);
            if (!SoloKit.Grant(Gift, nameof(StampCardServices))) throw new InvalidOperationException("stamp card: gift not granted");
        }, () => _card.Stamps--);
    }
}

public sealed class StampCardEntrance : SoloEntrance
{
    protected override bool Shown() => Svc<StampCardServices>()?.Due() == true;
    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => 1;
    protected override void OnClick() { }
}
