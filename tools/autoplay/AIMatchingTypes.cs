/*
 * Names the categories the autoplay tester sorts cells and moves into, and holds the numbers it
 * scores them with. The snapshot turns a booster kind into its Crush or Drop weight, and NONE
 * scores 0. It reads the weights at each evaluation, so a changed value counts from the next score
 * on.
 */
namespace Match3.Autoplay;

public enum AIMatchingCellKind { NONE = 0, NORMAL = 1, BOOSTER = 2, OBSTAIC = 3 }

/// <summary>
/// OUTSIDE and BOOSTER pieces block their cell in the snapshot's line counts, even with no cover or
/// bottom item.
/// </summary>
public enum AIMatchingCellState { NONE = 0, MATCH = 1, OUTSIDE = 2, BOOSTER = 3, DROPBOTTOM = 4 }

public enum AIMatchingBoosterKind { NONE = 0, HORIZONTAL = 1, VERTICAL = 2, COLOR = 3, MISSILE = 4, BOMB = 5 }

public enum AIMatchingMoveKind
{
    NONE = 0, MATCH = 1, HORIZONTAL = 2, VERTICAL = 3, COLOR = 4, MISSILE = 5, BOMB = 6,
    BOOSTERANDBOOSTER = 7, CLICKBOOSTER = 8, BOOSTERANDNORMAL = 9,
}

public enum AIMatchingAction { SWITCH = 0, CLICK = 1 }

/// <summary>Which side of a cell a cascade is predicted on.</summary>
public enum AIMatchingSide { LEFT, RIGHT, DOWN, LRGTANDRIGHT }

/// <summary>The tester's scoring weights; a designer tunes them here.</summary>
internal sealed class AIMatchingWeights
{
    public int Click_Missile = 10, Click_Bomb = 18, Click_Color = 5, Click_Horizontal = 15, Click_Vertical = 15;
    /// <summary>
    /// Summed over an area's boosters, except up to two given cells: a bomb and a missile make 30 -
    /// 10 = 20.
    /// </summary>
    public int Crush_Missile = -10, Crush_Bomb = 30, Crush_Color = 50, Crush_Horizontal = 5, Crush_Vertical = 5;
    public int Switch_Missile = 30, Switch_Bomb = 40, Switch_Color = 80, Switch_Horizontal = 30, Switch_Vertical = 30;
    public int Obstaic_base = 4;
    /// <summary>
    /// Multiplied by Obstaic_base for the near-end bonus: 2.0 × 4 = 8 once Now_TargetCount is 4 or
    /// less.
    /// </summary>
    public float Over_Step_Rate = 2.0f;
    public int Over_Target_Count = 4;
    public float DropBoosterObstaic_Rate = 0.66f;
    // left unset on purpose: a plain match is worth only what it hits
    public int Comba_Match;
    public int Comba_Missile = 20, Comba_Bomb = 35, Comba_Color = 40, Comba_Horizontal = 20, Comba_Vertical = 20;
    public int UpDown_Missile = 5, UpDown_Bomb = 20, UpDown_Color = 30, UpDown_Horizontal = 10, UpDown_Vertical = 10;
    public int Drop_Missile = 10, Drop_Bomb = 30, Drop_Color = 50, Drop_Horizontal = 15, Drop_Vertical = 15;
    /// <summary>
    /// The missile factor is 30 while Now_TargetCount is at most 5, otherwise 1.
    /// </summary>
    public int Missile_Target = 30, TargetCount = 5;
    public float Over_TopToDownRate = 1.0f;
}
