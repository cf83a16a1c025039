using Match3.Engine;

namespace Match3.App;

/// <summary>The developer panel's ways into the solo events (test mode only, like the panel).</summary>
public static class SoloDeveloper
{
    /// <summary>Moves the sign-in's clock a day forward and opens the sign-in form.</summary>
    public static void SignInNextDay()
    {
        var d = SoloKit.Svc<DailyBonusServices>();
        if (d == null) return;
        d.DebugDays++;
        Log.Info("developer: the sign-in's clock is now " + SoloKit.Num(d.DebugDays) + " day(s) ahead");
        HomeForms.Open<DailyBonusUIForm>()?.Show();
    }

    public static void OpenWheel() => HomeForms.Open<TurntableActivityUIForm>()?.Show();

    /// <summary>Adds a full chest's stars (past the start level) and opens one chest.</summary>
    public static void OpenStarChest()
    {
        var s = SoloKit.Svc<StarChestServices>();
        if (s == null) return;
        if (!s.IsOpen()) { Log.Info("developer: the star chest opens from level " + SoloKit.Num(SoloKit.Consume("StarChestStart"))); return; }
        s.AddStars(0, s.PerChest);
        s.OpenChest();
    }

    /// <summary>Joins the win streak when it is open and shows its track as the entrance would.</summary>
    public static void OpenWinStreak()
    {
        var w = SoloKit.Svc<WinStreakServices>();
        if (w == null || !w.IsOpening()) { Log.Info("developer: the win streak opens from level " + SoloKit.Num(w?.OpenLevel ?? 0)); return; }
        w.JoinActivity();
        (HomeForms.Open<BaseUIForm>(nameof(WinStreakMainUIForm)) as WinStreakMainUIForm)?.Show(WinStreakEntrance.ClickMode(w));
    }

    /// <summary>Opens the endless treasure's form while a chain runs.</summary>
    public static void OpenEndlessTreasure()
    {
        var t = SoloKit.Svc<EndlessTreasureServices>();
        if (t == null || t.Data.endlessTreasureItemDataEnum != EndlessTreasureItemDataEnum.Open) { Log.Info("developer: no endless treasure chain runs now"); return; }
        t.OpenForm("self");
    }
}
