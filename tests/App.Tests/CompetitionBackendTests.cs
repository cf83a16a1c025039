/*
 * Plays a whole trophy race between two booted machines that share one BackendRig. Both join and
 * must land in the same group, win a different number of levels, and then settle one after the
 * other, each compared with the reward of its expected rank.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The trophy race between two games on the backend double: one group, trophies saved to it, settled from its ranking.</summary>
public class CompetitionBackendTests
{
    static CompetitionServices Race(Machine m) => m.Svc<CompetitionServices>();

    static void WinRaceLevel(Machine m)
    {
        // The stats and the message below are reached through statics that name no machine, so the
        // machine is chosen first.
        m.Use();
        LevelSessionStats.Source = 2;
        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 1, ClearanceNewLevel = true });
    }

    [Fact]
    public void Two_players_race_in_one_group_and_each_is_paid_the_reward_of_the_groups_final_ranking_once()
    {
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        a.LoginServer();
        var b = rig.Boot("b");
        b.LoginServer();

        foreach (var m in new[] { a, b })
        {
            var c = Race(m);
            c.Open();
            c.SetActive();
            Assert.True(m.Pump(() => c.GetData().groupId.Length > 0), "no group");
        }
        Assert.Equal(Race(a).GetData().groupId, Race(b).GetData().groupId);

        for (int i = 0; i < 3; i++) WinRaceLevel(a);
        WinRaceLevel(b);
        // The saves reach the group before the round ends.
        a.Pump(() => false, 0.5);
        b.Pump(() => false, 0.5);

        var paid = new Dictionary<Machine, int>();
        // Three wins against one put a first and b second.
        foreach (var (m, rank) in new[] { (b, 2), (a, 1) })
        {
            var c = Race(m);
            c.DebugEndNow();
            Assert.True(c.IsEndActivity());
            m.Use();
            int before = PlayerDataStore.Get(GameData.KeyGold, 0);
            var f = CompetitionForms.Open<CompetitionUIForm>()!;
            f.Show(true);
            f.OnReceive();
            // Receiving twice must still pay once: the gold gained is compared with a single
            // reward.
            f.OnReceive();
            Assert.True(m.Pump(() => c.GetGroupType() == CompetitionGroupType.None), "not settled");
            // Leaves time for a late second payment to show before the gold is read.
            m.Pump(() => false, 0.3);
            var (type, num) = SoloForms.FirstItem(CompetitionServices.RewardOfRank(rank));
            Assert.Equal(WalletItemType.CION, type);
            paid[m] = PlayerDataStore.Get(GameData.KeyGold, 0) - before;
            Assert.Equal(num, paid[m]);
        }
        Assert.True(paid[a] > paid[b]);
    }
}
