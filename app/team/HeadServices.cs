namespace Match3.App.Team;

/// <summary>The player's avatar: kept in the archive, uploaded as user data, announced on every change.</summary>
public class HeadServices
{
    public const string KeyHead = "Data_Head";

    /// <summary>The saved avatar record.</summary>
    public sealed class HeadDate { public string head = ""; }

    HeadDate _data = new();

    public HeadServices() { }

    /// <summary>Loads the avatar; a new archive gets one of the first nine at random; then it is uploaded.</summary>
    public void Init()
    {
        _data = ReadStored();
        if (string.IsNullOrEmpty(_data.head))
            SetHead("head" + (1 + Match3.Engine.GameHost.Current.Random.Range(1, 10) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        UserDataUpload.Send(new Dictionary<string, object?> { ["HeadName"] = _data.head });
    }

    /// <summary>An archive of an older build keeps the bare name under the key; both forms read.</summary>
    static HeadDate ReadStored()
    {
        try { if (PlayerDataStore.Get<HeadDate?>(KeyHead, null) is { } d) return d; }
        catch (Exception) { }
        var name = PlayerDataStore.Get<string?>(KeyHead, null);
        return new HeadDate { head = name ?? "" };
    }

    /// <summary>The avatar name ("head" and a number), empty before Init.</summary>
    public string GetHead() => string.IsNullOrEmpty(_data.head) ? ReadStored().head : _data.head;

    public void SetHead(string name)
    {
        _data.head = name;
        PlayerDataStore.Save(KeyHead, _data);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_HEAD_UPDATE, null);
        UserDataUpload.Send(new Dictionary<string, object?> { ["HeadName"] = name });
    }
}
