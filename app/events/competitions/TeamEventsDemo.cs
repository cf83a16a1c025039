using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions;
using Team = Match3.Backend.Team;

/// <summary>
/// The team race's and the team battle's forms by hand, on a throwaway archive and with made-up standings
/// (no backend needed): "--team-events-demo race|racereward|racestart|battle|battlereward|battlestart|map" (map: both entrances).
/// </summary>
public static class TeamEventsDemo
{
    public static readonly string[] Views = { "race", "racereward", "racestart", "battle", "battlereward", "battlestart", "map" };

    public static StartGame Setup(GameHost host, string dataRoot, string? view, string? dataFolder = null)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.Backdrop;
        // The map view goes straight to the map; the forms stand over the first level, where no map pop-up comes.
        if (view == "map") ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
        var sg = GameBootstrap.Create(host, new MemoryPreferences(), dataRoot, new BootOptions
        {
            UtcNow = () => DateTime.UtcNow,
            Ui = new UiBridge(),
            PersistentDataPath = dataFolder ?? Path.Combine(UserData.Folder(), "team-events-demo"),
        });
        var driver = host.CreateObject("_TeamEventsDemo");
        driver.Persistent = true;
        driver.AddComponent<TeamEventsDemoDriver>().View = Views.Contains(view) ? view! : "race";
        return sg;
    }

    static readonly (string name, int medals)[] Mates = { ("Mia", 18), ("Leo", 12), ("", 9), ("Ava", 4), ("Noah", 0), ("Zoe", 0) };

    static string Nick(string name) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(name));

    /// <summary>A race of level 1 (boxes at 30, 60 and 100) with the player third.</summary>
    internal static void FillRace(RacingActivityServices race, bool reward)
    {
        var d = race.GetData();
        d.racingActivityEnum = reward ? RacingActivityEnum.Reward : RacingActivityEnum.Open;
        d.endTime = reward ? DateTime.UtcNow.AddMinutes(-5) : DateTime.UtcNow.AddHours(30);
        d.level = 1;
        d.sumItemCount = 52;
        d.racingActivityNum = 9;
        d.treasureId = "demo";
        d.team = new Team { id = "demo", name = "Sunny Squad", logo = "item3" };
        d.teamID = "t2";
        d.racingBoxEnumList = new() { RacingBoxEnum.canBeClaimed, RacingBoxEnum.incomplete, RacingBoxEnum.incomplete };
        d.teamMemberList = Mates.Select(m => new RacingTeamBattleMemberInfo
        {
            md5UserId = m.name.Length == 0 ? TeamServices.MyKey : m.name, RacingActivityDataNum = m.medals, UserNickName = Nick(m.name), HeadName = "head" + (m.medals % 6 + 1),
        }).ToList();
    }

    internal static void FillBattle(RegimentalWarfareActivityServices battle, bool reward)
    {
        var d = battle.GetData();
        d.regimentalWarfareEnum = reward ? RegimentalWarfareEnum.Reward : RegimentalWarfareEnum.Open;
        d.endTime = reward ? DateTime.UtcNow.AddMinutes(-5) : DateTime.UtcNow.AddHours(52);
        d.treasureId = "demo";
        d.canBeCollected = true;
        d.teamID = "t2";
        d.racingActivityNum = 9;
        d.teamMemberList = Mates.Select(m => new RegimentalWarfareInfo
        {
            UD5Id = m.name.Length == 0 ? TeamServices.MyKey : m.name, RegimentalWarfareNum = m.medals, UserNickName = Nick(m.name), HeadName = "head" + (m.medals % 6 + 1),
        }).ToList();
        d.globalList = new()
        {
            new() { teamId = "t1", name = "Rocket Bears", logo = "item1", contribution = 61 },
            new() { teamId = "t2", name = "Sunny Squad", logo = "item3", contribution = 43 },
            new() { teamId = "t3", name = "Jelly Jam", logo = "item5", contribution = 40 },
            new() { teamId = "t4", name = "Night Owls", logo = "item2", contribution = 12 },
            new() { teamId = "t5", name = "Quiet Pond", logo = "item4", contribution = 0 },
        };
    }
}

/// <summary>Waits for the loading form, fills the chosen event with its made-up standings and opens its form.</summary>
public sealed class TeamEventsDemoDriver : LoadedDemoDriver
{
    public string View = "race";

    protected override void OnLoaded()
    {
        var reg = ServiceRegistry.Instance;
        // The made-up player stands in the second team, without signing in, so nothing asks a backend; a local
        // user gives the player the member key its own rows are known by (else its row has no name).
        if (TeamServices.MyKey == null) AccountManager.SetCurrentUser(new UserInfo { Userid = "team-events-demo" });
        reg.Get<TeamServices>()!.GetData().TeamID = "t2";
        ShopDemo.GiveProgress();
        var race = reg.Get<RacingActivityServices>()!;
        var battle = reg.Get<RegimentalWarfareActivityServices>()!;
        switch (View)
        {
            case "race" or "racereward":
                TeamEventsDemo.FillRace(race, View == "racereward");
                Forms.Open<RacingUIForm>()?.Show(null);
                break;
            case "racestart":
                TeamEventsDemo.FillRace(race, false);
                Forms.Open<RacingStartUIForm>()?.Show(null);
                break;
            case "battle" or "battlereward":
                TeamEventsDemo.FillBattle(battle, View == "battlereward");
                Forms.Open<RegimentalWarfareUIForm>()?.Show(0, null);
                break;
            case "map":
                TeamEventsDemo.FillRace(race, false);
                TeamEventsDemo.FillBattle(battle, false);
                MessageCenter.SendMessage(MessageKeys.MESSAGE_RACING_COMPETITION, null);
                MessageCenter.SendMessage(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, null);
                break;
            case "battlestart":
                TeamEventsDemo.FillBattle(battle, false);
                Forms.Open<RegimentalWarfareStartUIForm>()?.Show(null);
                break;
        }
    }
}
