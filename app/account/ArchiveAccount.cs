namespace Match3.App.Account;

/// <summary>The account side of the archive: the last logged-in user and the copy of the local archive over the cloud's.</summary>
public sealed class ArchiveAccount : IArchiveAccount
{
    public string? LastLoginUserId() => PlayerDataStore.GetGlobalValue<UserInfo>(PlayerDataStore.KeyLastLoginUser)?.Userid;

    public bool OverrideLocalArchive(IDictionary<string, object?> data) =>
        (Svc<CloudArchiveService>() ?? new CloudArchiveService()).OverrideLocalArchive(data);
}
