namespace Match3.App.Core;

/// <summary>Where on the map a pop-up sequence runs.</summary>
public static class PopUpPositions
{
    public const string INIT_LONG_MAP = "InitLongMap";
    public const string LONG_MAP = "LongMap";
    public const string REPLAY = "Replay";
    public const string UPDATE_LONG_MAP = "UpdateLongMap";
}
