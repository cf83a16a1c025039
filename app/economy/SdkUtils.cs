namespace Match3.App.Economy;

/// <summary>The platform SDK as the framework sees it.</summary>
public static class SdkUtils
{
    sealed class State
    {
        public string Campaign = "";
        public Action? BackButton;
    }
    static State S => HostState.Get<State>();

    /// <summary>Stores the empty text as the mock device id, so the device id is the real one again.</summary>
    public static void DisableMockDeviceUniqueID() => SdkPlatform.DisableMockDeviceUniqueID();

    /// <summary>The install campaign the SDK reports (may be empty).</summary>
    public static string GetPlayerSourceCampaign() => S.Campaign;
    /// <summary>Set by the platform layer (and tests).</summary>
    public static void SetPlayerSourceCampaign(string campaign) => S.Campaign = campaign ?? "";

    /// <summary>Raised on the main thread each time the device's back button is pressed.</summary>
    public static event Action OnBackButtonClick { add => S.BackButton += value; remove => S.BackButton -= value; }
    public static void RaiseBackButton() => S.BackButton?.Invoke();
}

/// <summary>Platform answers the native utility agent gives on a phone; on the desktop they come from the system.</summary>
public static class SdkPlatform
{
    public const string KeyMockDeviceId = "SDKUtils_MockDeviceUniqueID";

    /// <summary>The two-letter country of the system's region ("US" when the system has none).</summary>
    public static string GetGeo()
    {
        try
        {
            var r = System.Globalization.RegionInfo.CurrentRegion;
            return string.IsNullOrEmpty(r.TwoLetterISORegionName) || r.TwoLetterISORegionName == "IV" ? "US" : r.TwoLetterISORegionName;
        }
        catch (ArgumentException) { return "US"; }
    }

    static readonly HashSet<string> EuCountries = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT", "NL",
        "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO",
    };

    public static bool IsEu() => EuCountries.Contains(GetGeo());

    /// <summary>
    /// The device id: a stable id of this installation kept in the stored preferences. The developer's
    /// mock id counts only in test mode, so a stored mock can never pick another player's identity.
    /// </summary>
    public static string GetDeviceUniqueID()
    {
        var prefs = AppEnvironment.Current.Prefs;
        if (LevelSessionStats.TestMode)
        {
            var mock = prefs.GetString(KeyMockDeviceId, "");
            if (!string.IsNullOrWhiteSpace(mock)) return mock;
        }
        var id = prefs.GetString("device_unique_id", "");
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("N");
            prefs.SetString("device_unique_id", id);
            prefs.Save();
        }
        return id;
    }

    public static void EnableMockDeviceUniqueID(string id)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("模拟的设备id不能未空");
        AppEnvironment.Current.Prefs.SetString(KeyMockDeviceId, id);
    }

    public static void DisableMockDeviceUniqueID()
    {
        var prefs = AppEnvironment.Current.Prefs;
        if (prefs.GetString(KeyMockDeviceId, "") == "" && prefs.HasKey(KeyMockDeviceId)) return;
        prefs.SetString(KeyMockDeviceId, "");
        prefs.Save();
    }

    /// <summary>The attribution SDK's device id, from the device; the desktop has no attribution SDK, so none.</summary>
    public static string GetAdjustAdId() => Ports.Device.AdjustAdId();
    public static string GetPlayerSourceNetwork() => "";
}

/// <summary>
/// Desktop crash reports: warnings and errors of the log go to "crash.log" in the game's data folder,
/// with long hexadecimal and numeric runs (ids, tokens) masked.
/// </summary>
public static partial class CrashReportLog
{
    // Made at build time: a regex compiled at run time cost the frame thread about 15 ms at start-up.
    [System.Text.RegularExpressions.GeneratedRegex(@"[0-9A-Fa-f]{12,}|\d{9,}")]
    private static partial System.Text.RegularExpressions.Regex Ids();
    static readonly object Gate = new();

    public static string Redact(string line) => Ids().Replace(line, m => m.Value[..4] + "***");

    /// <summary>Starts writing; the returned action stops it.</summary>
    public static Action Start(string folder)
    {
        var path = Path.Combine(folder, "crash.log");
        Action<Match3.Engine.LogEntry> sink = e =>
        {
            if (e.Level < Match3.Engine.LogLevel.Warning) return;
            lock (Gate)
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    File.AppendAllText(path, e.UtcTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + " " + e.Level + " " + Redact(e.Message) + "\n");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        };
        Match3.Engine.Log.AddSink(sink);
        Match3.Engine.Log.Info("crash reports are written to " + path);
        return () => Match3.Engine.Log.RemoveSink(sink);
    }
}

public static class PrivacyPolicyState
{
    public const int NotAnswered = 0, Accepted = 1, Declined = 2;
}

/// <summary>The player's answer to the privacy policy, kept in the archive and told to the platform.</summary>
public static class PrivacyPolicy
{
    public const string Key = "PRIVACY_POLICY_STATE";
    sealed class State { public bool? LastResult; }

    public static bool IsEu() => SdkPlatform.IsEu();
    public static int GetState() => PlayerDataStore.Get(Key, PrivacyPolicyState.NotAnswered);
    public static void SetState(int state) => PlayerDataStore.Save(Key, state);

    /// <summary>What the platform was last told (the desktop has no consent agent to tell).</summary>
    public static bool? LastPolicyResult => HostState.Get<State>().LastResult;

    public static void Accept() { SetState(PrivacyPolicyState.Accepted); SetPolicyResult(true); }
    public static void Decline() { SetState(PrivacyPolicyState.Declined); SetPolicyResult(false); }

    static void SetPolicyResult(bool accepted)
    {
        HostState.Get<State>().LastResult = accepted;
        Match3.Engine.Log.Info("privacy policy " + (accepted ? "accepted" : "declined"));
    }
}
