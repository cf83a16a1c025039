/*
 * Grants one gift to the wallet, hands it to one of three solo reward helpers and steps the host
 * until the close callback has run. The grant leaves the display at 0, so the two amounts can be
 * told apart until the form is closed and its flight is over. Only then must both read 100.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The game's reward moments open the reward form they name and end with the display equal to the wallet.</summary>
public class RewardCallerTests
{
    const int Gift = 107; // 100 coins, a colour cube and planes

    [Theory]
    [InlineData("gift", "logindouble", nameof(RewardUIForm2))]
    [InlineData("gift", "", nameof(RewardUIForm2))]
    [InlineData("chest", "violet", nameof(RewardChestUIForm2))]
    [InlineData("box", "normal", nameof(RewardBoxUIForm2))]
    public void A_solo_events_gift_is_shown_by_its_reward_form_and_released_to_the_display(string how, string placement, string form)
    {
        using var r = new RewardRun();
        Assert.True(SoloKit.Grant(Gift, "test"));
        Assert.Equal(0, r.ShownCoins);
        // A count, not a flag, so that a callback run twice fails the test.
        int closes = 0;
        switch (how)
        {
            case "gift": SoloRewardForms.ShowGift(Gift, () => closes++, placement); break;
            case "chest": SoloRewardForms.ShowChest(Gift, placement, () => closes++); break;
            default: SoloRewardForms.ShowBox(Gift, placement, () => closes++); break;
        }
        Assert.True(RewardRun.Shown(form));
        Assert.Equal(0, closes);
        r.Host.StepFrames(240);
        // The 240 frames come first so that the advert button has had time to appear.
        if (form == nameof(RewardUIForm2))
            Assert.Equal(placement.Length > 0, ((RewardUIForm2)UIManager.Instance.GetShownForm(form)!)._ADBtn!.ActiveSelf);
        UIManager.Instance.RequestCloseTopForm();
        Assert.True(r.Host.StepUntil(() => closes > 0, 600));
        Assert.True(r.FlightOver());
        Assert.Equal(1, closes);
        Assert.Equal(100, r.ShownCoins);
        Assert.Equal(100, r.StoredCoins);
    }
}
