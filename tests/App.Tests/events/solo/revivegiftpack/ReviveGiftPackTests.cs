/*
 * Checks how a bought revive pack is split between board and wallet. Each test builds a gift,
 * applies it to a RecordingBoard and compares the board's record with the stored counts; whether
 * the board is running decides where the boosters go.
 */
using Match3.App;
using Match3.Board;

namespace Match3.App.Tests;

public class ReviveGiftPackTests
{
    /// <summary>
    /// Keys run from 1 in argument order, so two items of one type stay separate entries.
    /// </summary>
    static GiftData Pack(params (WalletItemType type, int num)[] items)
    {
        var g = new GiftData { ID = 9001 };
        int k = 1;
        foreach (var (t, n) in items) g.Content[k++] = new GiftItemType { typeID = (int)t, num = n };
        return g;
    }

    /// <summary>
    /// Coins are stored under their own key, not as an item count.
    /// </summary>
    static int Stored(WalletItemType t) => t == WalletItemType.CION ? PlayerDataStore.Get(GameData.KeyGold, 0) : GameData.Instance.GetItemCount(t);

    [Fact]
    public void A_bought_pack_adds_its_moves_resumes_and_hands_its_boosters_to_the_board()
    {
        using var e = new EconomyRun();
        var board = new RecordingBoard { Running = true };
        int coins = Stored(WalletItemType.CION);
        var (moves, boosters) = ReviveGiftPack.Apply(Pack((WalletItemType.CION, 500), (WalletItemType.PLANES, 2), (WalletItemType.LINE, 1), (WalletItemType.AddSteps, 5)), board);
        Assert.Equal(5, moves);
        Assert.Equal(new[] { 5 }, board.MovesAdded);
        // Each PLANES item becomes two Missle boosters, so 2 PLANES and 1 LINE give five.
        Assert.Equal("Missle Missle Missle Missle Line", string.Join(" ", boosters));
        Assert.Equal(boosters, board.LastProps);
        Assert.Equal(coins + 500, Stored(WalletItemType.CION));
        // the boosters are placed, not kept in the wallet
        Assert.Equal(0, Stored(WalletItemType.PLANES));
    }

    [Fact]
    public void A_level_that_takes_no_moves_keeps_the_bought_boosters_in_the_wallet()
    {
        using var e = new EconomyRun();
        var board = new RecordingBoard { Running = false };
        var (moves, boosters) = ReviveGiftPack.Apply(Pack((WalletItemType.BOMB, 2), (WalletItemType.AddSteps, 5)), board);
        Assert.Equal(0, moves);
        Assert.Empty(boosters);
        Assert.Null(board.LastProps);
        Assert.Equal(2, Stored(WalletItemType.BOMB));
    }
}
