namespace Match3.App;

/// <summary>Uploads of changed save keys.</summary>
public class CloudSaveSyncServices
{
    public CloudSaveSyncServices() { }

    public void Init() { }
}
