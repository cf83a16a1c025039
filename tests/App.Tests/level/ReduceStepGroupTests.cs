/*
 * Sets a step group with a recording analytics agent in place and checks both the stored value and
 * the user property that was sent.
 */
using Match3.App;

namespace Match3.App.Tests;

public class ReduceStepGroupTests
{
    [Theory]
    [InlineData(ReduceStepGroup.B, "B")]
    [InlineData(ReduceStepGroup.I, "I")]
    [InlineData(ReduceStepGroup.None, "")]
    public void A_group_is_kept_and_reported_once_as_the_analytics_user_category_level(ReduceStepGroup group, string letter)
    {
        using var run = new AppRun();
        var agent = new RecordingAgent();
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        new ReduceStepServices().SetGroup(group);
        // Max is the fallback because no case uses it, so a group that was not stored cannot pass.
        Assert.Equal(group, PlayerDataStore.Get(ReduceStepServices.Key, ReduceStepGroup.Max));
        Assert.Contains(agent.Calls, c => c.StartsWith("trackUserSetOnce ", StringComparison.Ordinal) && c.Contains("\"user_category_lv\":\"" + letter + "\"", StringComparison.Ordinal));
    }
}
