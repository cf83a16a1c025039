using Match3.App.Sheets;

namespace Match3.App.Core;

/// <summary>How many opening levels the player plays straight from the start, before the map.</summary>
public interface IOpeningLevels
{
    int Count { get; }
}

/// <summary>The "Consume" of the "Common" row "MandatoryGame" (0 when it is not known), or a count fixed for one run.</summary>
public class OpeningLevels : IOpeningLevels
{
    readonly int? _fixed;

    public OpeningLevels() { }

    /// <summary>A run whose opening levels end after this many (the developer's and the tests' start on the map).</summary>
    public OpeningLevels(int count) { _fixed = count; }

    public virtual int Count => _fixed ?? CommonSheet.Consume("MandatoryGame");
}

/// <summary>The lives cap the wallet keeps to, as the lives service sets it (5, 8 for a VIP).</summary>
public interface ILivesCap
{
    /// <summary>The cap, or <paramref name="fallback"/> where the game has no lives service.</summary>
    int Max(int fallback);
}

/// <summary>The two outside rules the wallet follows: the lives cap and the mandatory first levels.</summary>
public static class WalletRules
{
    public const int DefaultMaxLives = 5;

    /// <summary>The lives service's cap (5, 8 for a VIP); the default while there is none.</summary>
    public static int MaxLives() => Ports.LivesCap.Max(DefaultMaxLives);

    public static int MandatoryLevels() => Ports.OpeningLevels.Count;

    /// <summary>While the records are at most the mandatory count, levels cost no life.</summary>
    public static bool InMandatoryLevels()
    {
        int mandatory = MandatoryLevels();
        if (mandatory <= 0) return false;
        var levels = Svc<AllLevelData>();
        return (levels?.CurrentMaxLevel ?? 1) <= mandatory;
    }
}
