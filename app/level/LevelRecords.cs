using Match3.Board;

namespace Match3.App.Level;

/// <summary>The kind of a level, from the "Type" column of the Level and CompetitionLevel sheets.</summary>
public enum LevelKind { Normal = 1, Hard = 2, SuperHard = 3, GoldLevels = 4, Trophy = 5 }

/// <summary>What counts a running difficulty strategy down; the payload of the consume message.</summary>
public enum LevelStrategyEndEvent { passThrough = 0, fail = 1, resurrection = 2, pay = 3, enter = 4 }

/// <summary>Payload of <see cref="MessageKeys.MESSAGE_UPDATE_VICTORY"/>.</summary>
public sealed class EliminateData
{
    public int Level;
    public int Score;
    public int AddScore;
    public int Star;
    public int AddStar;
    public bool ClearanceNewLevel;
    public LevelKind Type = LevelKind.Normal;
}

/// <summary>Payload of <see cref="MessageKeys.MESSAGE_UPDATE_FAIL"/>: 0 gave up on the revive offer, 1 quit through the quit form.</summary>
public sealed class EliminateFailData
{
    public int Level;
    public int FailureType;
    public bool ClearanceNewLevel;
}

/// <summary>What it takes to start the same level again under the same conditions.</summary>
public sealed class ReopenGame
{
    public int lv;
    public EliminateLevelDifficulty levelDifficulty;
    public List<EliminatePreLevelPropType> prePropTypesList = new();
    public EliminateSendShowStyle activityPropSendShowStyle;
    public List<EliminatePreLevelPropType> activityProps = new();
    public int Hammer, Horizon, Vertical, Shuffle;
}

/// <summary>Level sheet helpers shared by the level forms.</summary>
public static class LevelRows
{
    public static LevelKind KindOf(int level)
    {
        var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level);
        return row == null ? LevelKind.Normal : ToKind(row.Type);
    }

    /// <summary>A sheet value outside 1 to 5 reads as Normal, the kind of a record never set.</summary>
    public static LevelKind ToKind(int type) => Enum.IsDefined(typeof(LevelKind), type) ? (LevelKind)type : LevelKind.Normal;

    /// <summary>Board difficulty by kind; other kinds keep the value given.</summary>
    public static EliminateLevelDifficulty DifficultyOf(LevelKind kind, EliminateLevelDifficulty current) => kind switch
    {
        LevelKind.Normal => EliminateLevelDifficulty.Normal,
        LevelKind.Hard => EliminateLevelDifficulty.Hard,
        LevelKind.SuperHard => EliminateLevelDifficulty.SuperHard,
        LevelKind.GoldLevels => EliminateLevelDifficulty.Normal,
        _ => current,
    };

    public static int LevelRowCount() => ExcelManager.Instance.GetRowCount<Sheets.Level.Sheet1>();

    public static AllLevelData? Levels() => Svc<AllLevelData>();

    public static int NewestLevel() => Levels()?.CurrentMaxLevel ?? 1;

    /// <summary>Past the opening levels: close buttons show and the back request works.</summary>
    public static bool PastMandatory() => WalletRules.MandatoryLevels() < NewestLevel();
}
