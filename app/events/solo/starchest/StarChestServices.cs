using Match3.Engine;

namespace Match3.App.Events.Solo.StarChest;

/// <summary>A chest's record: progress towards the next chest and the rows of the last two openings.</summary>
public sealed class StarChestData
{
    public int num;
    public int recordReward1;
    public int recordReward2;
}

/// <summary>
/// The chests' shared opening: a weighted draw over five gift rows; the progress taken, the rows recorded and the
/// gift paid land in one write before the chest form shows.
/// </summary>
public abstract class ChestServicesBase
{
    protected StarChestData Data = new();
    protected abstract string Key { get; }
    protected abstract string RowPrefix { get; }
    protected abstract string PerChestKey { get; }
    protected abstract string Source { get; }
    protected abstract string Placement { get; }

    public void Init() => Data = PlayerDataStore.Get<StarChestData?>(Key, null) ?? new StarChestData();

    public int GetProgress() => Data.num;
    public StarChestData Record => Data;
    public int PerChest => Math.Max(1, CommonSheet.Consume(PerChestKey));
    public int ChestsReady => Data.num / PerChest;

    protected void Save() => PlayerDataStore.Save(Key, Data);

    protected int Draw()
    {
        var w = Enumerable.Range(1, 5).Select(i => CommonSheet.Consume(RowPrefix + N(i))).ToList();
        int k = SoloKit.PickWeighted(w, SoloKit.Range);
        return k < 0 ? 1 : k + 1;
    }

    public virtual int PickReward() => Draw();

    /// <summary>Opens one chest when a full chest's worth is held; the row opened, or 0 when none is ready.</summary>
    public int OpenChest()
    {
        if (Data.num < PerChest) return 0;
        int row = PickReward();
        int gift = CommonSheet.Reward(RowPrefix + N(row));
        bool ok = Payout.OneWrite(Source, () =>
        {
            Data.num -= PerChest;
            Data.recordReward2 = Data.recordReward1;
            Data.recordReward1 = row;
            Save();
            SoloKit.Grant(gift, Source);
        });
        if (!ok) return 0;
        SoloRewardForms.ShowChest(gift, Placement, null);
        return row;
    }
}

/// <summary>The star chest: the stars gained on won levels fill it from the level "StarChestStart".</summary>
public class StarChestServices : ChestServicesBase
{
    public const string SaveKey = "Star_Chest_Services_Data";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageStart = MessageKeys.MESSAGE_STRATR_STAR_CHEST;
    protected override string Key => SaveKey;
    protected override string RowPrefix => "StarChestReward";
    protected override string PerChestKey => "StarChestMaxLevel";
    protected override string Source => "StarChestServices";
    protected override string Placement => "starrewards";

    public StarChestServices() { }

    public int StarsBefore { get; private set; }
    public int StarsAfter { get; private set; }
    public void SetShownStars(int s) => StarsBefore = s;

    public bool IsOpen() => SoloKit.NewestLevel() >= CommonSheet.Consume("StarChestStart");

    public void AddStars(int oldStars, int newStars)
    {
        StarsBefore = oldStars;
        StarsAfter = newStars;
        if (!IsOpen()) return;
        Data.num += Math.Max(0, newStars - oldStars);
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_STRATR_STAR_CHEST, null);
    }
}

/// <summary>The level chest: built like the star chest, inactive in this game (never open, nothing adds to it).</summary>
public class LevelChestServices : ChestServicesBase
{
    public const string SaveKey = "Level_Chest_Services_Data";
    protected override string Key => SaveKey;
    protected override string RowPrefix => "LevelChestReward";
    protected override string PerChestKey => "LevelChestMaxLevel";
    protected override string Source => "LevelChestServices";
    protected override string Placement => "levelrewards";

    public LevelChestServices() { }

    public bool IsOpen() => false;
    public void OnLevelWon() { }

    /// <summary>No row comes three times in a row.</summary>
    public override int PickReward()
    {
        int row = Draw();
        for (int guard = 0; guard < 32 && Data.recordReward1 != 0 && Data.recordReward1 == Data.recordReward2 && row == Data.recordReward1; guard++)
            row = Draw();
        return row;
    }
}
