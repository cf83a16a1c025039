namespace Match3.App.Core;

/// <summary>What the archive asks of the account side when it opens.</summary>
public interface IArchiveAccount
{
    /// <summary>The user id of the last login, or null before the first.</summary>
    string? LastLoginUserId();

    /// <summary>Copies an older local archive over the current one; false when it did not take.</summary>
    bool OverrideLocalArchive(IDictionary<string, object?> data);
}
