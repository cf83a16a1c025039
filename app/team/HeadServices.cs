namespace Match3.App;

/// <summary>The player's avatar.</summary>
public class HeadServices
{
    public const string KeyHead = "Data_Head";
    bool _uploadLogged;

    public HeadServices() { }

    public void Init() { }

    /// <summary>The stored avatar name ("head" and a number), empty before one is chosen.</summary>
    public string GetHead() => PlayerDataStore.Get(KeyHead, "");

    /// <summary>Stores the avatar and tells the widgets; the upload of "HeadName" is a stand-in for now.</summary>
    public void SetHead(string name)
    {
        PlayerDataStore.Save(KeyHead, name);
        MessageCenter.SendMessage("Message_Head_Update", null);
        if (!_uploadLogged) { _uploadLogged = true; Match3.Engine.Log.Info("HeadServices.SetHead: stand-in upload of HeadName, stored on this machine only"); }
    }
}
