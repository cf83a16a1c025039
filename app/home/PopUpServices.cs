using System.Globalization;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>One registration of a pop-up for one screen moment.</summary>
public sealed class PopUpData
{
    public int Priority;
    public string Position = "";
    public Func<string, bool> Judge = _ => false;
    public Action<string> TurnOn = _ => { };
    public bool MustPoPUp;
}

/// <summary>
/// Decides which pop-ups open when the player arrives on the main screen and shows them one at a
/// time, highest priority first. Each pop-up asks for the next one when it closes.
/// </summary>
public class PopUpServices
{
    public const string InitLongMap = "InitLongMap", LongMap = "LongMap", UpdateLongMap = "UpdateLongMap", Replay = "Replay";

    readonly List<PopUpData> _registrations = new();
    readonly List<PopUpData> _pending = new();
    string _position = "";
    int _budget;
    bool _initialised;

    public PopUpServices() { }

    /// <summary>The registered scheduler, or null before the services exist.</summary>
    public static PopUpServices? Current =>
        GameHost.HasCurrent ? Svc<PopUpServices>() : null;

    public string CurrentPosition => _position;
    public IReadOnlyList<PopUpData> Registrations => _registrations;
    public IReadOnlyList<PopUpData> Pending => _pending;

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        PopUpRegistrations.RegisterAll(this);
    }

    public void Register(string[] positions, int priority, Func<string, bool> judge, Action<string> turnOn, bool mustPopUp = false)
    {
        foreach (var p in positions)
            _registrations.Add(new PopUpData { Position = p, Priority = priority, Judge = judge, TurnOn = turnOn, MustPoPUp = mustPopUp });
    }

    public void CollectForPosition(string position)
    {
        _position = position;
        _budget = string.Equals(position, LongMap, StringComparison.Ordinal) ? 1 : 2;
        _pending.Clear();
        foreach (var r in _registrations)
        {
            if (!string.Equals(r.Position, position, StringComparison.Ordinal)) continue;
            bool due;
            try { due = r.Judge(position); }
            catch (Exception ex) { Log.Exception(ex, "pop-up judge at " + position); due = false; }
            if (!due) continue;
            if (r.Priority == 0 || r.Priority == 999 || r.MustPoPUp) _pending.Add(r);
            else if (_budget >= 1) { _pending.Add(r); _budget--; }
        }
        // Stable: equal priorities keep their registration order (an insertion sort; the map asks
        // every frame, mostly with nothing due, so this allocates nothing).
        for (int i = 1; i < _pending.Count; i++)
        {
            var p = _pending[i];
            int j = i - 1;
            for (; j >= 0 && _pending[j].Priority < p.Priority; j--) _pending[j + 1] = _pending[j];
            _pending[j + 1] = p;
        }
    }

    int _turningOn;

    /// <summary>Whether a pop-up of the queue is being opened right now (a form opened now is the queue's own).</summary>
    public bool TurningOn => _turningOn > 0;

    public void ShowNext()
    {
        if (_pending.Count == 0) return;
        var next = _pending[0];
        Log.Info("弹窗优先级 " + next.Priority.ToString(CultureInfo.InvariantCulture));
        _pending.RemoveAt(0);
        try
        {
            _turningOn++;
            try { next.TurnOn(_position); }
            finally { _turningOn--; }
        }
        catch (Exception ex)
        {
            // A turn-on that fails must not end the chain: the map would wait for a close that never comes.
            Log.Exception(ex, "pop-up turn-on at " + _position);
            ShowNext();
        }
    }

    public int GetPendingCount() => _pending.Count;
    public bool HasPending() => _pending.Count > 0;
}
