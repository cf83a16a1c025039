namespace Match3.Engine;

/// <summary>
/// Work done once per process, such as registering drawings in a shared catalogue. A caller that
/// comes while another thread is doing it waits until it is done, so no caller goes on with the
/// work half done. Work that throws is tried again by the next caller.
/// </summary>
public sealed class Once
{
    readonly object _gate = new();
    volatile bool _done;

    public bool Done => _done;

    public void Run(Action work)
    {
        if (_done) return;
        lock (_gate)
        {
            if (_done) return;
            work();
            _done = true;
        }
    }
}
