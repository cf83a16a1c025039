using Match3.Engine;

namespace Match3.App.Events.Solo.StarChest;

/// <summary>The star chest as the game plugs it in: the stars of won levels fill it; its entrance, its icon step and a developer shortcut.</summary>
public sealed class StarChestEvent : IGameEvent
{
    /// <summary>Fifth on the right column, above the level chest.</summary>
    public const int EntranceOrder = 50;
    /// <summary>First of the icon animations after a won level.</summary>
    public const int IconOrder = 10;
    /// <summary>After the sign-in and the lucky wheel shortcuts.</summary>
    public const int DeveloperOrder = 30;

    static StarChestServices? S => Svc<StarChestServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new StarChestServices(), s => s.Init()),
    };

    public IEnumerable<CommonRow> CommonRows =>
        new[] { new CommonRow("StarChestStart"), new CommonRow("StarChestMaxLevel") }.Concat(CommonRow.Numbered("StarChestReward", 5, isGift: true));

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Right, EntranceOrder, (host, column) =>
            ChestEntranceBase.BuildChest<StarChestEntrance>(host, column, nameof(StarChestEntrance), UiPalette.EntranceAmber)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        // its entrance answers the message; with no entrance listening nothing would answer
        new IconStep(IconOrder, () => S?.IsOpen() == true && MessageCenter.ListenerCount(MessageKeys.MESSAGE_UPDATE_STAR_CHEST) > 0, MessageKeys.MESSAGE_UPDATE_STAR_CHEST),
    };

    public IEnumerable<DeveloperRow> DeveloperRows => new[] { new DeveloperRow(DeveloperOrder, "starChest", "Star chest: fill and open", OpenStarChest) };

    public void OnLevel(LevelMoment moment, LevelResult result)
    {
        if (moment == LevelMoment.StarsCounted) S?.AddStars(result.OldStars, result.Stars);
    }

    public void PrepareShowcase()
    {
        S?.AddStars(0, 3);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_STRATR_STAR_CHEST, null);
    }

    /// <summary>Adds a full chest's stars (past the start level) and opens one chest.</summary>
    static void OpenStarChest()
    {
        var s = S;
        if (s == null) return;
        if (!s.IsOpen()) { Log.Info("developer: the star chest opens from level " + N(CommonSheet.Consume("StarChestStart"))); return; }
        s.AddStars(0, s.PerChest);
        s.OpenChest();
    }
}

/// <summary>The level chest as the game plugs it in: built like the star chest and inactive in this game.</summary>
public sealed class LevelChestEvent : IGameEvent
{
    /// <summary>Last on the right column.</summary>
    public const int EntranceOrder = 60;

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new LevelChestServices(), s => s.Init()),
    };

    public IEnumerable<CommonRow> CommonRows =>
        new[] { new CommonRow("LevelChestMaxLevel") }.Concat(CommonRow.Numbered("LevelChestReward", 5, isGift: true));

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Right, EntranceOrder, (host, column) =>
            ChestEntranceBase.BuildChest<LevelChestEntrance>(host, column, nameof(LevelChestEntrance), UiPalette.EntranceGreen)),
    };

    public void OnLevel(LevelMoment moment, LevelResult result)
    {
        if (moment == LevelMoment.Recorded && result.NewLevel) Svc<LevelChestServices>()?.OnLevelWon();
    }
}
