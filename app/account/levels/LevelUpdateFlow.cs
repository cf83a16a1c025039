using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The loading form's level update: with the network reachable, ask for new packs (5 s at most)
/// and install them, reporting 0..1 to the form's bar; any failure or silence lets loading go on.
/// Loading waits for it <see cref="LoadingBudgetSeconds"/> at most in all: a download still running
/// then goes on in the background and installs itself when it ends (or is fetched again at the
/// next start). Runs inside the form's routine: with the update switched off it ends without a frame.
/// </summary>
public static class LevelUpdateFlow
{
    public const int CheckTimeOutSeconds = 5;
    /// <summary>The longest the loading form waits for the check and the download together.</summary>
    public const double LoadingBudgetSeconds = 10;

    /// <param name="prompt">What the screen shows while the network is lost during the download; the
    /// built-in question when none is given.</param>
    /// <param name="onChecked">Told the check's error text and headers as soon as the server answered.</param>
    public static IEnumerator<object?> Run(Action<float> progress, INetworkLostPrompt? prompt = null, Action<string?, LevelUpdateHeader[]?>? onChecked = null)
    {
        var updater = LevelUpdater.Ensure();
        if (!NetworkMonitor.IsReachable)
        {
            Log.Info("LevelUpdate:" + "network not reachable, level update skipped");
            yield break;
        }
        var clock = updater.Host.Clock;
        double started = clock.UnscaledTime;
        bool OverBudget() => clock.UnscaledTime - started >= LoadingBudgetSeconds;
        string? checkError = null;
        LevelUpdateHeader[]? headers = null;
        bool checkedList = false;
        updater.CheckLevelUpdate((e, h) => { checkError = e; headers = h; checkedList = true; }, CheckTimeOutSeconds);
        // At most the time-out on the game's clock: the request also ends itself after it in real
        // time, and a refused connection answers at once.
        while (!checkedList && !updater.IsTimeOut()) yield return null;
        if (!checkedList)
        {
            Log.Info("LevelUpdate:" + "no answer from the level server in time, loading goes on");
            yield break;
        }
        onChecked?.Invoke(checkError, headers);
        if (!string.IsNullOrEmpty(checkError) || headers == null || headers.Length == 0)
        {
            Log.Info("LevelUpdate:" + "no level update: " + (string.IsNullOrEmpty(checkError) ? "nothing new" : checkError));
            yield break;
        }
        bool finished = false, goOn = false, asking = false, detached = false;
        string? result = null;
        progress(0f);
        updater.StartLevelUpdate(headers, e => { if (!detached) progress(e); }, e =>
        {
            result = e;
            finished = true;
            if (!detached) return;
            if (e == null) Log.Info("LevelUpdate:" + "level update installed in the background");
            else Log.Warn("LevelUpdate:" + "background level update not installed, it is asked for again at the next start: " + e);
        });
        void GiveUp()
        {
            updater.PauseDownload();
            goOn = true;
        }
        while (!finished && !goOn)
        {
            if (OverBudget() && !asking)
            {
                detached = true;
                prompt?.Close();
                Log.Info("LevelUpdate:" + "level download still running after " + LoadingBudgetSeconds + " s, the game starts on the installed levels and the download goes on in the background");
                yield break;
            }
            if (prompt != null) prompt.Tick(GiveUp);
            // Network lost while downloading: wait for it, or go on without the update.
            else if (!asking && !NetworkMonitor.IsReachable)
            {
                asking = true;
                AskNetwork(() => asking = false, GiveUp);
            }
            yield return null;
        }
        prompt?.Close();
        if (goOn) { Log.Info("LevelUpdate:" + "network lost, loading goes on without the level update"); yield break; }
        if (result == null) Log.Info("LevelUpdate:" + "level update installed");
        else Log.Warn("LevelUpdate:" + "level update not installed: " + result);
    }

    /// <summary>Text of the network-lost question (the network error text of the sheets).</summary>
    public const int TextNetworkError = 1712;

    static void AskNetwork(Action wait, Action goOn) =>
        ProfileDialogUIForm.Show(ProfileDialogs.Text(224), ProfileDialogs.Text(TextNetworkError),
            new[] { (ProfileDialogs.Text(1713), "ButtonBlue", (Action?)wait), (ProfileDialogs.Text(1714), "Button", (Action?)goOn) }, null);
}

/// <summary>The screen's part while a level download runs: asked every frame, closed when the download ends.</summary>
public interface INetworkLostPrompt
{
    /// <summary>One frame of the download; <paramref name="giveUp"/> stops it and lets loading go on.</summary>
    void Tick(Action giveUp);
    /// <summary>The download ended or was given up: nothing of the prompt may stay on screen.</summary>
    void Close();
}
