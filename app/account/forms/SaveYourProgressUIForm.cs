/*
 * Offers a login or a logout for each outside account and keeps the four buttons in step with the
 * state AccountManager reports. A login runs in two stages, the channel's own login and then the
 * download of that account's archive, and only a result of 200 from both leads to
 * SettingsUIForm.Restart. A failure in either stage goes to LoginError, which logs the channel out
 * again and redraws the buttons. A logout asks for confirmation first and then restarts too. The
 * callbacks can come back late, so the redraw checks that the form still exists.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Binds the game to an outside account ("facebook" or "apple") so the progress is kept in the
/// cloud under it, or unbinds it. A login switches to that account's archive and restarts.
/// </summary>
public sealed class SaveYourProgressUIForm : BaseUIForm
{
    /// <summary>
    /// Each login button lies exactly on its logout button (y 60 for Facebook, y -80 for Apple), so
    /// UpdateLoginButtons must never leave both of a pair active.
    /// </summary>
    internal GameObject? _FBLogin, _FBLogout, _AppleLogin, _AppleLogout, _Close;
    internal UiText? _note;
    /// <summary>
    /// Shared by both logins: while one runs, a tap on either login is dropped. It has to be
    /// cleared on each path that ends a login, or the buttons stay dead while the form is open.
    /// </summary>
    bool _busy;

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<SaveYourProgressUIForm>(host, new Vector2(880, 900), TextIds.SaveProgress);
        UiKit.Localized(UiKit.Text(host, panel, "text", "", 40, new Vector2(0, 220), new Vector2(760, 140)), TextIds.LinkAccount);
        form._FBLogin = UiKit.LocalizedButton(host, panel, "fbLogin", TextIds.FacebookLogIn, new Vector2(0, 60), new Vector2(640, 110), ButtonStyle.Secondary).GameObject;
        form._FBLogout = UiKit.LocalizedButton(host, panel, "fbLogout", TextIds.FacebookLogOut, new Vector2(0, 60), new Vector2(640, 110), ButtonStyle.Danger).GameObject;
        form._AppleLogin = UiKit.LocalizedButton(host, panel, "appleLogin", TextIds.AppleSignIn, new Vector2(0, -80), new Vector2(640, 110), ButtonStyle.Secondary).GameObject;
        form._AppleLogout = UiKit.LocalizedButton(host, panel, "appleLogout", TextIds.AppleSignOut, new Vector2(0, -80), new Vector2(640, 110), ButtonStyle.Danger).GameObject;
        form._note = UiKit.Text(host, panel, "note", "", 36, new Vector2(0, -10), new Vector2(760, 120), UiPalette.TextSoft);
        UiKit.Localized(form._note, TextIds.NoAccountService);
        form._Close = form.Frame!.Close!.GameObject;
        return go;
    }

    protected override void Start()
    {
        SetClickHandler(_FBLogin, _ => FacebookLogin());
        SetClickHandler(_FBLogout, _ =>
        {
            Log.Info("_FBLogout");
            AskLogout(AccountManager.ChannelFacebook, 229);
            // The form goes away while the question is still open. That works because AskLogout is
            // static and its confirm action uses nothing of this form.
            CloseSelf();
        });
        SetClickHandler(_Close, _ => { OnCloseRequest(); });
        UpdateLoginButtons(AccountManager.GetLoggedInChannel());
        SetClickHandler(_AppleLogin, _ => AppleLogin());
        SetClickHandler(_AppleLogout, _ =>
        {
            Log.Info("_AppleLogout");
            AskLogout(AccountManager.ChannelApple, 265);
        });
    }

    public override void OnCloseRequest() => CloseSelf();

    /// <summary>
    /// Hides all four buttons, then turns on those that fit. With Facebook logged in and supported,
    /// only its logout shows and the Apple pair stays hidden. With no login, or one on another
    /// channel such as the test one, each supported channel offers its login.
    /// </summary>
    public void UpdateLoginButtons(string channel)
    {
        if (IsDestroyed) return;
        foreach (var b in new[] { _FBLogin, _FBLogout, _AppleLogin, _AppleLogout }) b?.SetActive(false);
        bool logged = AccountManager.IsChannelLoggedIn(channel);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "UpdateLoginButtons -> {0}, isLogin -> {1}", channel, logged));
        bool fbSupported = AccountManager.IsChannelSupported(AccountManager.ChannelFacebook);
        bool appleSupported = AccountManager.IsChannelSupported(AccountManager.ChannelApple);
        if (!logged || (channel != AccountManager.ChannelFacebook && channel != AccountManager.ChannelApple))
        {
            _FBLogin?.SetActive(fbSupported);
            _AppleLogin?.SetActive(appleSupported);
        }
        else if (channel == AccountManager.ChannelFacebook)
        {
            bool fbLogged = AccountManager.IsChannelLoggedIn(AccountManager.ChannelFacebook);
            _FBLogin?.SetActive(!fbLogged && fbSupported);
            _FBLogout?.SetActive(fbLogged && fbSupported);
        }
        else
        {
            bool appleLogged = AccountManager.IsChannelLoggedIn(AccountManager.ChannelApple);
            _AppleLogin?.SetActive(!appleLogged);
            _AppleLogout?.SetActive(appleLogged);
        }
        // The note sits between the two button rows, so it appears only when no button is active.
        // A button that was not built counts as inactive.
        _note?.GameObject.SetActive(new[] { _FBLogin, _FBLogout, _AppleLogin, _AppleLogout }.All(b => b == null || !b.ActiveSelf));
    }

    /// <summary>
    /// The logout comes before the redraw because the redraw reads the login state. It also undoes
    /// a channel login that worked when only the archive download failed.
    /// </summary>
    void LoginError(string channel, int text)
    {
        AccountManager.LogoutChannel(channel);
        ProfileDialogs.Fail(224, text, 223);
        UpdateLoginButtons(channel);
    }

    void FacebookLogin()
    {
        if (_busy) return;
        _busy = true;
        Log.Info("_FBLogin");
        // Read before the login starts, so it describes the account being left; the switch needs
        // both the old and the new user.
        var old = ProfileServices.Get<BackendSessionServices>().GetUserInfo();
        GlobalLoadingUIForm.Show();
        AccountManager.LoginChannel(AccountManager.ChannelFacebook, (code, user) =>
        {
            GlobalLoadingUIForm.Hide();
            if (code == 200 && user != null)
            {
                AccountManager.DownloadArchiveForSwitch(old, user, result =>
                {
                    _busy = false;
                    if (result == 200)
                    {
                        SettingsUIForm.TrackerStandIn("fb_login", SettingsUIForm.CurrentMaxLevel());
                        Log.Info("重新加载");
                        SettingsUIForm.Restart();
                    }
                    else LoginError(AccountManager.ChannelFacebook, 225);
                    CloseSelf();
                });
                // The archive is still downloading here, so _busy stays set and the inner callback
                // clears it.
                return;
            }
            _busy = false;
            LoginError(AccountManager.ChannelFacebook, 225);
            CloseSelf();
        });
    }

    void AppleLogin()
    {
        if (_busy) return;
        _busy = true;
        Log.Info("_AppleLogin");
        GlobalLoadingUIForm.Show();
        var old = ProfileServices.Get<BackendSessionServices>().GetUserInfo();
        AccountManager.LoginChannel(AccountManager.ChannelApple, (code, user) =>
        {
            GlobalLoadingUIForm.Hide();
            if (code == 200 && user != null)
            {
                AccountManager.DownloadArchiveForSwitch(old, user, result =>
                {
                    _busy = false;
                    if (result == 200) { Log.Info("重新加载"); SettingsUIForm.Restart(); return; }
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "登录成功，下载存档失败->{0}", result));
                    // The form stays open after a failed Apple login, with its buttons redrawn, so
                    // the player can try again at once.
                    LoginError(AccountManager.ChannelApple, 264);
                });
                return;
            }
            _busy = false;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "登录失败->{0}", code));
            LoginError(AccountManager.ChannelApple, 264);
        });
    }

    /// <summary>
    /// The channel is logged out before the restart, so the reload no longer finds it logged in.
    /// Only the middle text differs between channels: 229 for Facebook, 265 for Apple.
    /// </summary>
    static void AskLogout(string channel, int text) =>
        ProfileDialogs.Confirm(228, text, 230, () =>
        {
            GlobalLoadingUIForm.Show();
            AccountManager.LogoutChannel(channel);
            Log.Info("重新加载");
            SettingsUIForm.Restart();
            GlobalLoadingUIForm.Hide();
        }, 231);
}
