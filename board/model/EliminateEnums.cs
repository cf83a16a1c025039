namespace Match3.Board;

// Level texts store layers and directions as these numbers: keep the values.

/// <summary>Slot of an item inside a cell; <see cref="Middle"/> holds the movable piece.</summary>
public enum EliminateItemLayer { Bottom = 0, Down3 = 1, Down2 = 2, Down1 = 3, Middle = 4, Up1 = 5, Up2 = 6, Up3 = 7, Top = 8 }

/// <summary>Drawing band of an item, signed around Middle.</summary>
public enum EliminateShowLayer
{
    Bottom = -4, Down3 = -3, Down2 = -2, Down1 = -1, Middle = 0,
    Up1 = 1, Up2 = 2, Up3 = 3, Up4 = 4, Up5 = 5, Up6 = 6, Up7 = 7, Up8 = 8, Top = 9,
}

/// <summary>Row 0 is the bottom row; Up is the next row up.</summary>
public enum EliminateDirection { Up = 0, Down = 1, Left = 2, Right = 3, None = 4 }

public enum EliminateTargetFlyType { None = 0, TargetNormal = 1, TargetShake = 2, TargetPop = 3, Line = 4 }

public enum EliminateCornerType { None = 0, TopLeft = 1, TopRight = 2, BottomLeft = 3, BottomRight = 4 }

public enum EliminateItemPurpose { None = 0, Target = 1, Generate = 2 }

public enum EliminateUIPropKind { None = 0, Hammer = 1, Horizon = 2, Vertical = 3, Shuffle = 4 }

public enum EliminateUIPropType { Hammer = 0, Horizon = 1, Vertical = 2, Shuffle = 3, None = 4 }

public enum EliminatePreLevelPropType { Bomb = 0, Line = 1, Missle = 2, Exchange = 3, None = 4 }

public enum EliminateSendShowStyle { None = 0, Three1 = 1, Three2 = 2, Three3 = 3 }

public enum EliminatePlayerType { None = 0, A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7 }

public enum EliminateStrategyType { None = 0, Hard = 1, Easy = 2, AlmostWin = 3 }

public enum EliminateLevelDifficulty { Normal = 0, Hard = 1, SuperHard = 2, NotSet = 3 }

public enum EliminateStartResult { OK = 0, LEVEL_DATA_ERROR = 1, RESOURCE_NOT_READY = 2, AREADY_SHOWING = 3 }

public enum EliminateGameState { PLAYING = 0, WIN = 1, LOSE = 2 }

public enum EliminateLanguage { EN = 0, CH = 1 }

public enum EliminateTargetPanelStyle { Normal = 0, Hard = 1, ActivityTreasureHunt = 2, StarRace = 3, Colorfull = 4, MiniGame = 5 }
