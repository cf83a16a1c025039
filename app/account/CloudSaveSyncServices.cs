namespace Match3.App;

/// <summary>Uploads of changed save keys, not built yet: it holds nothing and its Init only logs that once.</summary>
public class CloudSaveSyncServices
{
    public CloudSaveSyncServices() { }

    public void Init() => StandIn.Note("CloudSaveSyncServices.Init");
}
