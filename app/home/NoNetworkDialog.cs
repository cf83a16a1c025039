using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The loading form's question while a level download has lost the network: wait (the dialog only
/// closes) or skip the download. It closes by itself when the network comes back, and opens again
/// <see cref="RetryDelay"/> seconds after it closed while the device stays offline.
/// </summary>
public sealed class NoNetworkDialog : INetworkLostPrompt
{
    public const int TextTitle = 1711, TextInfo = 1712, TextWait = 1713, TextSkip = 1714;
    public const float RetryDelay = 2f;

    readonly GameHost _host;
    double _retryTime;
    bool _dialogShown;
    ConfirmUIForm? _dialog;

    public NoNetworkDialog(GameHost host) => _host = host;

    /// <summary>The open dialog, or null.</summary>
    public ConfirmUIForm? Dialog => _dialog;

    double Now => _host.RealTimeSinceStartup;

    public void Tick(Action giveUp)
    {
        bool online = NetworkMonitor.IsReachable;
        if (!online && _retryTime <= Now && _dialog == null) Show(giveUp);
        else if (_dialogShown && online && _dialog != null) _dialog.OnCloseRequest();
    }

    void Show(Action giveUp)
    {
        var d = Forms.Open<ConfirmUIForm>();
        if (d == null)
        {
            // Without the dialog the download waits for the network on its own.
            _retryTime = Now + RetryDelay;
            return;
        }
        _dialog = d;
        d.SetContent(TextTitle, TextInfo, true, OnClosed);
        d.SetGreenButton(TextWait, null);
        d.SetRedButton(TextSkip, giveUp);
        _dialogShown = true;
    }

    void OnClosed()
    {
        _dialogShown = false;
        _dialog = null;
        _retryTime = Now + RetryDelay;
    }

    public void Close() => _dialog?.OnCloseRequest();
}
