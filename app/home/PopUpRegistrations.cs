namespace Match3.App;

/// <summary>The fixed table of map pop-ups: who may open at which screen moment, and how.</summary>
public static class PopUpRegistrations
{
    /// <summary>The avatar walk on the map; the map page plugs its walk in here.</summary>
    public static Action<Action>? WalkAvatar
    {
        get => HostState.Get<Seam>().Walk;
        set => HostState.Get<Seam>().Walk = value;
    }
    sealed class Seam { public Action<Action>? Walk = null; }

    public static void RegisterAll(PopUpServices s)
    {
        // The avatar walk closes every "LongMap" chain: it runs last and releases the map.
        s.Register(new[] { PopUpServices.LongMap }, 0, _ => true, _ =>
        {
            var walk = WalkAvatar;
            if (walk == null) { HomeScreenProcessServices.ReleaseMap(); s.ShowNext(); return; }
            walk(() => { HomeScreenProcessServices.ReleaseMap(); s.ShowNext(); });
        });
    }
}
