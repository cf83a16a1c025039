/*
 * Checks which child objects of a booster cell are active for each mix of unlock flag, stock,
 * unlimited time and tap. Saved data and wallet are filled first, then the form is built, the cell
 * is initialised and, in one row, tapped.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A booster's cell on the level-start form shows exactly the parts of its state, and hides the rest.</summary>
public class BoosterCellTests
{
    // unlocked, bombs owned, unlimited bombs (seconds), tapped once; then the parts shown
    [Theory]
    [InlineData(false, 1, 0, false, "lock")]
    [InlineData(true, 0, 600, false, "timer unlimited picture")]
    [InlineData(true, 0, 0, false, "add picture")]
    [InlineData(true, 2, 0, false, "count picture")]
    [InlineData(true, 2, 0, true, "tick picture")]
    public void Each_state_shows_its_parts(bool unlocked, int bombs, int unlimitedSeconds, bool tapped, string shown)
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        PlayerDataStore.Save(LevelFrontProp.UnlockKey, unlocked);
        if (bombs > 0) g.Wallet.ChangeItem(WalletItemType.BOMB, bombs, "test", true);
        if (unlimitedSeconds > 0) g.Wallet.ChangeItem(WalletItemType.UNLIMITEDBOMB, unlimitedSeconds, "test", true);
        var cell = g.Front(8).PropList[0];
        Assert.Equal(WalletItemType.BOMB, cell._GameDataEnum);
        cell.Init();
        if (tapped) cell.OnClicked();

        var parts = new (string Name, GameObject? Part)[]
        {
            ("lock", cell._lock), ("timer", cell._timebg), ("unlimited", cell._unlimited), ("count", cell._numberbg),
            ("add", cell._add), ("tick", cell._pitchon), ("picture", cell._popr?.GameObject),
        };
        // A part missing from the template fails here, before its active state is read below.
        Assert.All(parts, p => Assert.NotNull(p.Part));
        // Names are joined in array order, so a row must list its parts that way: "timer unlimited
        // picture", with the picture last.
        Assert.Equal(shown, string.Join(" ", parts.Where(p => p.Part!.ActiveSelf).Select(p => p.Name)));
    }
}
