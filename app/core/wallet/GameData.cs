/*
 * Checks, stores and announces changes to coins, lives, boosters, timed items and ad removal.
 * Change has a branch for each kind that reads the stored value, tests the new one, saves it and
 * only then sends messages, so a failed save is refused in silence. When showNow is false, coins,
 * lives and unlimited life also get an entry in _pending, which keeps the earlier value on display
 * until FlushPendingChange or FlushAllPending moves it on. Boosters and ad removal get no such
 * entry: reads give their stored value at once, and only their message waits for the flush.
 */
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>What a wallet change did: whether it was accepted and the amount really applied.</summary>
public readonly record struct WalletChange(bool Accepted, int Applied)
{
    /// <summary>
    /// Differs from an accepted change of 0, which callers get when nothing was wrong but nothing
    /// was gained or spent.
    /// </summary>
    public static readonly WalletChange Refused = new(false, 0);
}

/// <summary>
/// The player's wallet. Every grant and spend goes through <see cref="ChangeItem"/>, which checks,
/// stores and announces it. A change may be stored at once but held off the screen until the reward
/// animation lands (<see cref="FlushPendingChange"/>). Values live only in the archive.
/// </summary>
public sealed class GameData : Component
{
    public const string KeyGold = "GameDataGold";
    public const string KeyLife = "GameDataLife";
    public const string KeyRemoveAds = "DataRemoveAds";
    public const string KeyCollectDouble = "DataCollectDouble";
    /// <summary>
    /// Being a long, it makes the products with int seconds 64-bit: one hour is 36,000,000,000
    /// ticks, far beyond an int.
    /// </summary>
    const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>
    /// StartValue is what the screen shows and RecordValues what is stored but not yet shown. Both
    /// count units for coins and lives, and ticks for unlimited life. The entries live only in
    /// memory, so a new instance starts by showing the stored values.
    /// </summary>
    readonly Dictionary<WalletItemType, GameDataUpdateData> _pending = new();

    public static GameData Instance => GameHost.Current.Singleton(() =>
    {
        var parent = GameHost.Current.Find("_StartGame");
        var go = GameHost.Current.CreateObject("_GameData", parent);
        if (parent == null) go.Persistent = true;
        return go.AddComponent<GameData>();
    });

    static DateTime Now => Ports.Clock.Now;

    /// <summary>
    /// Gives null for a type that is not a plain count. Callers that use the result unchecked sit
    /// in branches listing just the types named here, so a type added to those branches needs a key
    /// here and, for a booster, a message in CountMessage.
    /// </summary>
    internal static string? CountKey(WalletItemType t) => t switch
    {
        WalletItemType.CION => KeyGold,
        WalletItemType.BOMB => "DataLevelFront1",
        WalletItemType.CUBE => "DataLevelFront2",
        WalletItemType.PLANES => "DataLevelFront3",
        WalletItemType.HAMMER => "DataLevelHammer",
        WalletItemType.HORIZ => "DataLevelHoriz",
        WalletItemType.VERT => "DataLevelVert",
        WalletItemType.DICE => "DataLevelDice",
        _ => null,
    };

    /// <summary>
    /// Unlimited life is absent because its end time is a field of the life record, not a key of
    /// its own.
    /// </summary>
    internal static string? EndKey(WalletItemType t) => t switch
    {
        WalletItemType.UNLIMITEDBOMB => FrontBoosterTimers.Key1,
        WalletItemType.UNLIMITEDCUBE => FrontBoosterTimers.Key2,
        WalletItemType.UNLIMITEDPLANES => FrontBoosterTimers.Key3,
        WalletItemType.COLLECT_DOUBLE => KeyCollectDouble,
        _ => null,
    };

    static string? CountMessage(WalletItemType t) => t switch
    {
        WalletItemType.BOMB => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_1,
        WalletItemType.CUBE => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_2,
        WalletItemType.PLANES => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_3,
        WalletItemType.HAMMER => MessageKeys.MESSAGE_UPDATE_DATA_HAMMER,
        WalletItemType.HORIZ => MessageKeys.MESSAGE_UPDATE_DATA_HORIZ,
        WalletItemType.VERT => MessageKeys.MESSAGE_UPDATE_DATA_VERT,
        WalletItemType.DICE => MessageKeys.MESSAGE_UPDATE_DATA_DICE,
        _ => null,
    };

    /// <summary>
    /// COLLECT_DOUBLE has an end key but no message, which is why Change tests for null before
    /// sending.
    /// </summary>
    static string? EndMessage(WalletItemType t) => t switch
    {
        WalletItemType.UNLIMITEDBOMB => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_1,
        WalletItemType.UNLIMITEDCUBE => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_2,
        WalletItemType.UNLIMITEDPLANES => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_3,
        _ => null,
    };

    /// <summary>
    /// A player with no stored record gets a new LifeData, so callers never handle null.
    /// </summary>
    static LifeData ReadLife() => PlayerDataStore.Get<LifeData?>(KeyLife, null) ?? new LifeData();

    /// <summary>Accepted or refused; see <see cref="Change"/> for the amount applied.</summary>
    public bool ChangeItem(WalletItemType type, int delta, string source, bool showNow) =>
        Change(type, delta, source, showNow).Accepted;

    /// <summary>
    /// Applies one change. Refusals (a count below 0, a negative end-time delta, a second remove-ads,
    /// a value the store could not keep) change nothing and announce nothing. Lives are clamped at
    /// the cap and report the clamped amount; during the mandatory first levels lives are not spent,
    /// but lives granted there are kept.
    /// </summary>
    public WalletChange Change(WalletItemType type, int delta, string source, bool showNow)
    {
        // Stays 0 for timed items and ad removal; only coins, lives and boosters report their
        // former value in the event.
        int previous = 0;
        int applied = delta;
        switch (type)
        {
            case WalletItemType.CION:
            {
                int old = PlayerDataStore.Get(KeyGold, 0);
                // Summed as a long so that overflow is refused instead of wrapping: 2,147,483,000
                // + 1,000 gives 2,147,484,000, which is above int.MaxValue.
                long next = (long)old + delta;
                if (next < 0 || next > int.MaxValue) return WalletChange.Refused;
                // Stored before anyone hears of the spend, so a listener reads the new total.
                if (!PlayerDataStore.Save(KeyGold, (int)next)) return WalletChange.Refused;
                // The spend is announced even when showNow is false, with the negative delta as
                // payload.
                if (delta < 0) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_COIN_CONSUMPTION, delta);
                if (showNow) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, (int)next);
                else RecordPendingChange(type, old, delta);
                previous = old;
                break;
            }
            case WalletItemType.LIFE:
            {
                var life = ReadLife();
                int old = life.num;
                // This comes before the test for a negative result, so a player with no lives left
                // is accepted too. Nothing is saved or announced.
                if (delta < 0 && WalletRules.InMandatoryLevels()) return new WalletChange(true, 0);
                long next = (long)old + delta;
                if (next < 0) return WalletChange.Refused;
                int cap = WalletRules.MaxLives();
                // With a cap of 5, 4 lives + 3 are stored as 5 and reported as 1. A stored count
                // above the cap is trimmed by any change that gets here: 7 - 1 becomes 5 and
                // reports -2.
                if (next > cap) next = cap;
                life.num = (int)next;
                // What the player really got: +1 at the cap is 0, and a 0 change that trims reports nothing.
                applied = delta > 0 ? Math.Max(0, life.num - old) : delta < 0 ? life.num - old : 0;
                if (!PlayerDataStore.Save(KeyLife, life)) return WalletChange.Refused;
                if (showNow) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, applied);
                else RecordPendingChange(type, old, applied);
                previous = old;
                break;
            }
            case WalletItemType.UNLIMITEDLIFE:
            {
                if (delta < 0) return WalletChange.Refused;
                var life = ReadLife();
                var now = Now;
                // Time is added to whichever is later, the stored end or now. At 12:00, 600
                // seconds turn an end of 12:30 into 12:40 and an end of 11:00 into 12:10. The
                // pending entry also starts from this base, so a lapsed period is shown from now
                // and not from its old end.
                var baseTime = life.UnlimitedTime > now ? life.UnlimitedTime : now;
                if (!TryExtend(baseTime, delta, out var lifeEnd)) return WalletChange.Refused;
                life.UnlimitedTime = lifeEnd;
                if (!PlayerDataStore.Save(KeyLife, life)) return WalletChange.Refused;
                if (showNow) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, null);
                else RecordPendingChange(type, baseTime.Ticks, delta * TicksPerSecond);
                break;
            }
            case WalletItemType.BOMB or WalletItemType.CUBE or WalletItemType.PLANES
                or WalletItemType.HAMMER or WalletItemType.HORIZ or WalletItemType.VERT or WalletItemType.DICE:
            {
                var key = CountKey(type)!;
                int old = PlayerDataStore.Get(key, 0);
                long next = (long)old + delta;
                if (next < 0 || next > int.MaxValue) return WalletChange.Refused;
                if (!PlayerDataStore.Save(key, (int)next)) return WalletChange.Refused;
                if (showNow) MessageCenter.SendMessage(CountMessage(type)!, (int)next);
                previous = old;
                break;
            }
            case WalletItemType.UNLIMITEDBOMB or WalletItemType.UNLIMITEDCUBE or WalletItemType.UNLIMITEDPLANES
                or WalletItemType.COLLECT_DOUBLE:
            {
                // End times only move forward here; a running period is left to lapse by the
                // clock.
                if (delta < 0) return WalletChange.Refused;
                var key = EndKey(type)!;
                // A missing key reads as the earliest date, which has no time left, so the new
                // period starts from now.
                var end = PlayerDataStore.Get(key, DateTime.MinValue);
                var now = Now;
                if (!TryExtend(TimeMgr.GetTimeLeft(end, now).TotalSeconds > 0 ? end : now, delta, out var newEnd)) return WalletChange.Refused;
                if (!PlayerDataStore.Save(key, newEnd)) return WalletChange.Refused;
                var msg = EndMessage(type);
                if (showNow && msg != null) MessageCenter.SendMessage(msg, newEnd);
                break;
            }
            case WalletItemType.REMOVEADS:
                // The flag is set whatever delta is; delta serves only as the amount in the event
                // below.
                if (PlayerDataStore.Get(KeyRemoveAds, false)) return WalletChange.Refused;
                if (!PlayerDataStore.Save(KeyRemoveAds, true)) return WalletChange.Refused;
                if (showNow) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_REMOVE_ADS, true);
                break;
            default:
                break;
        }
        // A change that came to nothing, such as a life granted at the cap, raises no item event,
        // though its own display message may already have gone out.
        if (applied == 0) return new WalletChange(true, 0);
        // Sent whatever showNow says, because the value is already stored; only the display
        // messages are held back.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_PROP, new ItemChangeEvent(type, applied, source, previous));
        return new WalletChange(true, applied);
    }

    // An end already at the far end of the calendar (a damaged or downloaded archive) cannot grow.
    static bool TryExtend(DateTime from, int seconds, out DateTime end)
    {
        // Tested beforehand because AddSeconds throws when the result passes DateTime.MaxValue. On
        // failure end is just the starting time, and callers refuse the change without using it.
        if (seconds > (DateTime.MaxValue - from).TotalSeconds)
        {
            Log.Error("end time cannot be extended: it would pass the last date-time");
            end = from;
            return false;
        }
        end = from.AddSeconds(seconds);
        return true;
    }

    /// <summary>
    /// Takes the value shown before the change and the amount to hold back. From 100 coins, +50
    /// records start 100 and pending 50; a further +20 arrives with shown 150, but the start stays
    /// 100 and pending becomes 70.
    /// </summary>
    internal void RecordPendingChange(WalletItemType type, long shown, long delta)
    {
        if (!_pending.TryGetValue(type, out var e))
        {
            _pending[type] = new GameDataUpdateData { StartValue = shown, RecordValues = delta };
            return;
        }
        // With nothing left pending the old start may be out of date, since changes shown directly
        // do not touch this entry, so it is taken anew.
        if (e.RecordValues == 0) e.StartValue = shown;
        e.RecordValues += delta;
    }

    /// <summary>
    /// Moves an amount from pending to shown. With start 100 and pending 70, an amount of 50 leaves
    /// 150 and 20 and returns true.
    /// </summary>
    internal bool ApplyPendingChange(WalletItemType type, long amount)
    {
        if (!_pending.TryGetValue(type, out var e)) return false;
        if (e.RecordValues >= amount)
        {
            e.RecordValues -= amount;
            e.StartValue += amount;
            return true;
        }
        // More was asked for than is pending, so whatever is left is shown and false is returned.
        // With start 100 and pending 70, an amount of 80 leaves 170 and 0.
        e.StartValue += e.RecordValues;
        e.RecordValues = 0;
        return false;
    }

    internal bool TryGetPendingValue(WalletItemType type, out long shown)
    {
        shown = 0;
        // Only a net gain is held back. After a pending loss or a balance of 0 this returns false,
        // and readers fall back on the stored value.
        if (!_pending.TryGetValue(type, out var e) || e.RecordValues <= 0) return false;
        shown = e.StartValue;
        return true;
    }

    /// <summary>Shows every held-back change of the type at once: the display then equals what is stored.</summary>
    public void FlushAllPending(WalletItemType type)
    {
        if (!_pending.TryGetValue(type, out var e) || e.RecordValues <= 0) return;
        // Copied first, because applying the change sets RecordValues to 0 and the messages below
        // still need the amount.
        long amount = e.RecordValues;
        ApplyPendingChange(type, amount);
        if (type == WalletItemType.CION) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, (int)amount);
        else if (type == WalletItemType.LIFE) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, (int)amount);
        else if (type == WalletItemType.UNLIMITEDLIFE) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, amount);
    }

    /// <summary>
    /// Called with the amount that has just landed on screen: units for coins and lives, seconds
    /// for unlimited life. For these three a message goes out only when the full amount was
    /// pending.
    /// </summary>
    public void FlushPendingChange(WalletItemType type, int amount)
    {
        switch (type)
        {
            case WalletItemType.CION:
                if (ApplyPendingChange(type, amount)) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, amount);
                break;
            case WalletItemType.LIFE:
                if (ApplyPendingChange(type, amount)) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, amount);
                break;
            case WalletItemType.UNLIMITEDLIFE:
            {
                // Pending unlimited life is recorded in ticks, so the seconds are converted before
                // they are compared and sent.
                long ticks = amount * TicksPerSecond;
                if (ApplyPendingChange(type, ticks)) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, ticks);
                break;
            }
            // Nothing was held back for boosters, so amount is ignored and listeners get the count
            // as stored now.
            case WalletItemType.BOMB or WalletItemType.CUBE or WalletItemType.PLANES
                or WalletItemType.HAMMER or WalletItemType.HORIZ or WalletItemType.VERT or WalletItemType.DICE:
                MessageCenter.SendMessage(CountMessage(type)!, PlayerDataStore.Get(CountKey(type)!, 0));
                break;
            case WalletItemType.UNLIMITEDBOMB or WalletItemType.UNLIMITEDCUBE or WalletItemType.UNLIMITEDPLANES:
                MessageCenter.SendMessage(EndMessage(type)!, PlayerDataStore.Get(EndKey(type)!, DateTime.MinValue));
                break;
            case WalletItemType.REMOVEADS:
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_REMOVE_ADS, true);
                break;
        }
    }

    /// <summary>
    /// The meaning depends on the type: a count, the seconds left of a timed item, or 1 and 0 for
    /// ad removal. Lives and unlimited life fall to the default and give 0; they are read through
    /// GetLifeData.
    /// </summary>
    public int GetItemCount(WalletItemType type)
    {
        switch (type)
        {
            case WalletItemType.CION:
                // While a grant is pending this is the amount on screen, not the stored total: 100
                // stored coins + 50 held back still read as 100.
                return TryGetPendingValue(type, out var shown) ? (int)shown : PlayerDataStore.Get(KeyGold, 0);
            case WalletItemType.BOMB or WalletItemType.CUBE or WalletItemType.PLANES
                or WalletItemType.HAMMER or WalletItemType.HORIZ or WalletItemType.VERT or WalletItemType.DICE:
                return PlayerDataStore.Get(CountKey(type)!, 0);
            case WalletItemType.UNLIMITEDBOMB or WalletItemType.UNLIMITEDCUBE or WalletItemType.UNLIMITEDPLANES
                or WalletItemType.COLLECT_DOUBLE:
                return FrontBoosterTimers.RemainingSeconds(EndKey(type)!);
            case WalletItemType.REMOVEADS:
                return PlayerDataStore.Get(KeyRemoveAds, false) ? 1 : 0;
            default:
                return 0;
        }
    }

    /// <summary>The life record as shown; the value on screen replaces the stored one while a grant is pending.</summary>
    public LifeData? GetLifeData(WalletItemType type)
    {
        if (type != WalletItemType.LIFE && type != WalletItemType.UNLIMITEDLIFE) return null;
        var life = ReadLife();
        // Only the field of the requested type is replaced: asking for LIFE leaves UnlimitedTime
        // as stored, even if an extension is pending. The altered record is returned and not
        // saved.
        if (TryGetPendingValue(type, out var shown))
        {
            // The shown count is held to the present cap, and the ticks below are clamped because
            // the DateTime constructor throws outside its range.
            if (type == WalletItemType.LIFE) life.num = (int)Math.Min(shown, WalletRules.MaxLives());
            else life.UnlimitedTime = new DateTime(Math.Clamp(shown, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
        }
        return life;
    }
}
