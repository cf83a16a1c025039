namespace Match3.App;

/// <summary>The player's avatar: stored in the archive; its upload to the backend is not built yet.</summary>
public class HeadServices
{
    public const string KeyHead = "Data_Head";

    public HeadServices() { }

    public void Init() => StandIn.Note("HeadServices.Init");

    /// <summary>The stored avatar name ("head" and a number), empty before one is chosen.</summary>
    public string GetHead() => PlayerDataStore.Get(KeyHead, "");

    /// <summary>Stores the avatar and tells the widgets.</summary>
    public void SetHead(string name)
    {
        PlayerDataStore.Save(KeyHead, name);
        MessageCenter.SendMessage("Message_Head_Update", null);
        StandIn.Note("HeadServices.SetHead upload of HeadName", "stored on this machine only");
    }
}
