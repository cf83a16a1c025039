namespace Match3.App;

/// <summary>The platform SDK as the framework sees it.</summary>
public static class SdkUtils
{
    sealed class State
    {
        public bool MockDeviceIdDisabled;
        public string Campaign = "";
        public Action? BackButton;
    }
    static State S => HostState.Get<State>();

    /// <summary>Clears the stored mock device id so the SDK reports the real one.</summary>
    public static void DisableMockDeviceUniqueID() => S.MockDeviceIdDisabled = true;
    public static bool MockDeviceIdDisabled => S.MockDeviceIdDisabled;

    /// <summary>The install campaign the SDK reports (may be empty).</summary>
    public static string GetPlayerSourceCampaign() => S.Campaign;
    /// <summary>Set by the platform layer (and tests).</summary>
    public static void SetPlayerSourceCampaign(string campaign) => S.Campaign = campaign ?? "";

    /// <summary>Raised on the main thread each time the device's back button is pressed.</summary>
    public static event Action OnBackButtonClick { add => S.BackButton += value; remove => S.BackButton -= value; }
    public static void RaiseBackButton() => S.BackButton?.Invoke();
}

/// <summary>Analytics state kept in the archive.</summary>
public static class GameTrackData
{
    /// <summary>The stored date-time of the last payment; zero ticks when none is stored.</summary>
    public static DateTime GetPayDateTime() => PlayerDataStore.Get(ProConst.DATA_PAY_DATETIME, default(DateTime));
    public static void SetPayDateTime(DateTime when) => PlayerDataStore.Save(ProConst.DATA_PAY_DATETIME, when);
}

/// <summary>Analytics hooks on the message bus.</summary>
public static class TrackEventServices
{
    /// <summary>Subscribes the analytics hooks; called again after a restart cleared the bus.</summary>
    public static void RegisterMessageListeners() { }
}
