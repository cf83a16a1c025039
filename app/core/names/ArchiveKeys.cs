namespace Match3.App.Core;

/// <summary>Archive keys of the events, kept here until each moves into its event's folder; the stored strings are players' files.</summary>
public static class ArchiveKeys
{
    public const string DATA_COMPETITION = "Data_Competition";
    public const string DATA_INDIVIDUAL_COMPETITION = "Data_Individual_Competition";
    public const string DATA_DOUBLING_INDIVIDUAL_COMPETITION = "Data_Doubling_Individual_Competition";
    public const string DATA_RACING_ACTIVITY_DATA = "Data_Racing_Activity_Data";
    public const string DATA_REGIMENTAL_WARFARE_DATA = "Data_Regimental_Warfare_Data";
    public const string DATA_HOT_AIR_BALLOON = "Data_Hot_Air_Balloon";
    public const string DATA_MAGMA = "Data_Magma";
}
