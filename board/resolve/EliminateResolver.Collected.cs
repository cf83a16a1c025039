using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Targets that leave the board in a show of their own: the dyeing ball and the fish that swims from bowl to bowl.
internal sealed partial class EliminateResolver
{
    // ---------------------------------------------------------------- dyeing ball

    /// <summary>A destroyed dyeing ball turns every piece of the board's most common colour into the second most common one.</summary>
    public Routine FireDyeingBall50(EliminateItem ball) => Dyeing.Fire(ball);

    // ---------------------------------------------------------------- fish

    public void MoveFishBowlFish(EliminateItem bowl, FishMover fish, bool collectWhenDone) => FishBowls.Move(bowl, fish, collectWhenDone);
}
