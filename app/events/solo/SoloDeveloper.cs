using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>The developer panel's ways into the solo events (test mode only, like the panel).</summary>
public static class SoloDeveloper
{
    /// <summary>Moves the sign-in's clock a day forward and opens the sign-in form.</summary>
    public static void SignInNextDay()
    {
        var d = Svc<DailyBonusServices>();
        if (d == null) return;
        d.DebugDays++;
        Log.Info("developer: the sign-in's clock is now " + N(d.DebugDays) + " day(s) ahead");
        Forms.Open<DailyBonusUIForm>()?.Show();
    }

    public static void OpenWheel() => Forms.Open<TurntableActivityUIForm>()?.Show();

    /// <summary>Adds a full chest's stars (past the start level) and opens one chest.</summary>
    public static void OpenStarChest()
    {
        var s = Svc<StarChestServices>();
        if (s == null) return;
        if (!s.IsOpen()) { Log.Info("developer: the star chest opens from level " + N(SoloKit.Consume("StarChestStart"))); return; }
        s.AddStars(0, s.PerChest);
        s.OpenChest();
    }
}
