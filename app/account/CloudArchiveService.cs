using Match3.Engine;

namespace Match3.App;

/// <summary>
/// Cloud archive of the save store. Only the override of the local archive is built; the upload
/// (Init, StartUploadWork, the per-frame OnUpdate) does nothing yet and logs that once.
/// </summary>
public class CloudArchiveService
{
    public const string KeyVerifiedUsers = "DATA_GLOBAL_VERIFIED_USER_DICT";
    public const int VerifyOverrided = 1;

    public CloudArchiveService() { }

    public virtual void Init() => StandIn.Note("CloudArchiveService.Init");
    public virtual void StartUploadWork() => StandIn.Note("CloudArchiveService.StartUploadWork", "uploads nothing");
    /// <summary>Called once per frame by the start-up behaviour.</summary>
    public virtual void OnUpdate() => StandIn.Note("CloudArchiveService.OnUpdate");

    /// <summary>Overrides the current archive with a whole downloaded one and marks it verified.</summary>
    public bool OverrideLocalArchive(IDictionary<string, object?>? data)
    {
        Log.Info("覆盖本地存档");
        if (!PlayerDataStore.OverrideCurrentArchive(data)) return false;
        var verified = PlayerDataStore.GetGlobal(KeyVerifiedUsers, new Dictionary<string, int>());
        verified[PlayerDataStore.GetUserId()] = VerifyOverrided;
        PlayerDataStore.SetGlobal(KeyVerifiedUsers, verified);
        return true;
    }
}
