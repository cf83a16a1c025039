/*
 * Builds the settings page in code and wires it to the sound, account and language services. Build
 * creates the widgets and fills the fields; Start then reads the current state, attaches the
 * handlers and decides which buttons show. After that, messages about music, sound, language and
 * player id redraw the parts they concern. Logins and deletions take a shared busy flag through
 * Begin and clear it in their callbacks. A successful login or deletion, or a confirmed logout,
 * ends in Restart, which other account forms call as well.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The settings page of the main screen: sound, music and vibration, the player's avatar, name and
/// (shortened) id, the version, the language, the contact and legal links and the account buttons.
/// Sets itself up once, when first enabled. Account changes end in a restart and the loading form.
/// </summary>
public sealed class SettingsUIForm : MessageListenerBehaviour
{
    public const string TermsOfServiceUrl = "https://example.invalid/terms", PrivacyPolicyUrl = "https://example.invalid/privacy";
    public const string SupportAddress = "support@example.invalid";
    /// <summary>
    /// Id of a text used as a format string: SupportMail puts the shortened player id in its {0}.
    /// </summary>
    public const int TextSupportSubject = 3701;

    internal GameObject? _Sound, _Music, _Vibration, _NameEedit, _Language, contactUs, _Support, _Message, _Like, _Follow;
    internal GameObject? _TermsOfService, _PrivacyPolicy, _FBBG, _FBLogin, _FBLogout, _TestLogin, _TestLogout, _SaveYourProgress, _DeleteUser, _ResumePurchase;
    internal HeadItem? _Headitem;
    internal InputField? _Name;
    internal UiText? _PlayerID, _Version, _LanguageText;
    internal Image? _SoundImage, _MusicImage, _VibrationImage;
    /// <summary>
    /// Sprite names RefreshSwitches picks from for sound and music. The vibration switch and the
    /// first sprite set in Switch write the same names as literals, so a renamed sprite has to
    /// change there too.
    /// </summary>
    public const string _SelectSound = "ToggleOn", _UncheckedSound = "ToggleOff", _SelectMusic = "ToggleOn", _UncheckedMusic = "ToggleOff";

    /// <summary>Shows the save-your-progress and deletion buttons, which the page keeps hidden in play.</summary>
    public bool ShowAccountButtons;
    /// <summary>
    /// The first three are the page's own copy of SoundManager's settings: read in Start, flipped
    /// by a tap, and for music and sound read again when a message says they changed. _busy is
    /// taken through Begin by logins and the deletion.
    /// </summary>
    bool _music, _sound, _vibration, _busy;

    public bool MusicOn => _music;
    public bool SoundOn => _sound;
    /// <summary>
    /// The id line as it is drawn now, so with the id already shortened; empty while there is no
    /// label.
    /// </summary>
    public string PlayerIdLine => _PlayerID?.Text ?? "";

    // ---- look ----

    public static GameObject Build(GameHost host, GameObject parent)
    {
        var size = new Vector2(980, 1700);
        var panel = UiKit.Frame(host, parent, size, TextIds.TabSettings).GameObject;
        panel.Name = "SettingsPage";
        // Start uses the fields filled below, so a widget added here needs its field set before
        // Start runs.
        var p = panel.AddComponent<SettingsUIForm>();

        var head = HeadItem.Build(host, panel, "head", new Vector2(-320, 590), 190);
        p._Headitem = head.GetComponent<HeadItem>();
        p._Name = UiKit.Input(host, panel, "name", new Vector2(90, 630), new Vector2(560, 100), "");
        p._NameEedit = UiKit.LocalizedButton(host, panel, "profile", TextIds.ChangeAvatar, new Vector2(90, 520), new Vector2(560, 96), ButtonStyle.Secondary).GameObject;
        p._PlayerID = UiKit.Text(host, panel, "playerId", "", 36, new Vector2(0, 420), new Vector2(880, 56), UiPalette.TextSoft);
        p._Version = UiKit.Text(host, panel, "version", "", 32, new Vector2(0, 370), new Vector2(880, 50), UiPalette.TextSoft);

        (p._Sound, p._SoundImage) = Switch(host, panel, "sound", TextIds.Sound, 270);
        (p._Music, p._MusicImage) = Switch(host, panel, "music", TextIds.Music, 150);
        (p._Vibration, p._VibrationImage) = Switch(host, panel, "vibration", TextIds.Vibration, 30);

        p._Language = UiKit.Button(host, panel, "language", "", new Vector2(0, -100), new Vector2(820, 104), ButtonStyle.Accent).GameObject;
        p._LanguageText = UiKit.LabelOf(p._Language);

        p.contactUs = UiKit.LocalizedButton(host, panel, "contactUs", TextIds.ContactUs, new Vector2(0, -280), new Vector2(420, 96), ButtonStyle.Secondary).GameObject;
        // These four share contactUs's part of the page: it stands at y -280, they at -230 and
        // -340, all 96 high, so the rows overlap. Showing one of them again means moving
        // something.
        p._Support = UiKit.LocalizedButton(host, panel, "support", TextIds.Support, new Vector2(0, -230), new Vector2(250, 96), ButtonStyle.Secondary).GameObject;
        p._Message = UiKit.LocalizedButton(host, panel, "message", TextIds.Message, new Vector2(280, -230), new Vector2(250, 96), ButtonStyle.Secondary).GameObject;
        p._Like = UiKit.LocalizedButton(host, panel, "like", TextIds.Like, new Vector2(-140, -340), new Vector2(250, 96), ButtonStyle.Secondary).GameObject;
        p._Follow = UiKit.LocalizedButton(host, panel, "follow", TextIds.Follow, new Vector2(140, -340), new Vector2(250, 96), ButtonStyle.Secondary).GameObject;
        // Support, Message, Like and Follow lead nowhere on the desktop (a log line at most): a button that
        // does nothing a player can see is not shown.
        foreach (var dead in new[] { p._Support, p._Message, p._Like, p._Follow }) dead.SetActive(false);

        // One container for the account buttons, so the block can be hidden as a whole. Rows are
        // shared: saveYourProgress has the y 55 of the Facebook pair, deleteUser the y -55 of the
        // test pair, and resumePurchase at y 0 overlaps both rows.
        var group = UiRoot.CreateElement(host, "accounts", panel);
        group.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -520), new Vector2(900, 220));
        p._FBBG = group.GameObject;
        p._FBLogin = UiKit.LocalizedButton(host, group.GameObject, "fbLogin", TextIds.LogIn, new Vector2(-220, 55), new Vector2(400, 96), ButtonStyle.Secondary).GameObject;
        p._FBLogout = UiKit.LocalizedButton(host, group.GameObject, "fbLogout", TextIds.LogOut, new Vector2(220, 55), new Vector2(400, 96), ButtonStyle.Danger).GameObject;
        p._TestLogin = UiKit.LocalizedButton(host, group.GameObject, "testLogin", TextIds.TestLogin, new Vector2(-220, -55), new Vector2(400, 96), ButtonStyle.Primary).GameObject;
        p._TestLogout = UiKit.LocalizedButton(host, group.GameObject, "testLogout", TextIds.TestLogout, new Vector2(220, -55), new Vector2(400, 96), ButtonStyle.Danger).GameObject;
        p._SaveYourProgress = UiKit.LocalizedButton(host, group.GameObject, "saveYourProgress", TextIds.SaveProgress, new Vector2(0, 55), new Vector2(620, 96), ButtonStyle.Primary).GameObject;
        p._DeleteUser = UiKit.LocalizedButton(host, group.GameObject, "deleteUser", TextIds.DeleteAccount, new Vector2(0, -55), new Vector2(620, 96), ButtonStyle.Danger).GameObject;
        p._ResumePurchase = UiKit.LocalizedButton(host, group.GameObject, "resumePurchase", TextIds.RestorePurchases, new Vector2(0, 0), new Vector2(620, 96), ButtonStyle.Primary).GameObject;

        p._TermsOfService = Link(host, panel, "terms", TextIds.TermsOfService, new Vector2(-220, -730));
        p._PrivacyPolicy = Link(host, panel, "privacy", TextIds.PrivacyPolicy, new Vector2(220, -730));
        return panel;
    }

    /// <summary>
    /// Makes one row, the label on the left and the toggle image on the right. The image is itself
    /// the tap target, which is why the same object comes back both as the button and as the image
    /// whose sprite RefreshSwitches changes.
    /// </summary>
    static (GameObject button, Image image) Switch(GameHost host, GameObject panel, string name, int text, float y)
    {
        UiKit.Localized(UiKit.Text(host, panel, name + "Label", "", 48, new Vector2(-160, y), new Vector2(480, 90)), text);
        // Position and size here are provisional: Place below sets the final 200 by 100 box, and
        // the simple type with its aspect kept stops the sprite from being stretched to fill it.
        // The ToggleOn sprite holds only until Start draws the real state.
        var img = UiKit.Image(host, panel, name, "ToggleOn", Vector2.Zero, new Vector2(100, 100), sliced: true);
        img.Type = ImageType.Simple;
        img.PreserveAspect = true;
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, y), new Vector2(200, 100));
        return (img.GameObject, img);
    }

    /// <summary>
    /// Makes the link's text and its link button but gives it no action; SetLink does that in
    /// Start.
    /// </summary>
    static GameObject Link(GameHost host, GameObject panel, string name, int text, Vector2 pos)
    {
        var t = UiKit.Text(host, panel, name, "", 34, pos, new Vector2(400, 60), UiPalette.Link);
        UiKit.Localized(t, text);
        t.BestFit = false;
        t.GameObject.AddComponent<MultipleLinkButton>();
        return t.GameObject;
    }

    // ---- set-up ----

    // an underlined link opens its address through its own button
    void SetLink(GameObject? go, string url)
    {
        // A missing object and one without a link button both take the plain click handler. Past
        // this line go is known to exist.
        if (go?.GetComponent<MultipleLinkButton>() is not { } link) { SetClickHandler(go, _ => OpenAddress(url)); return; }
        link.clickAction = () => OpenAddress(url);
        go.GetOrAddComponent<ButtonSound>();
    }


    /// <summary>
    /// The order matters in two places: the settings are read before the switches are drawn, and
    /// the account block is judged at the very end, once each of its buttons has its final state.
    /// </summary>
    protected override void Start()
    {
        SetLink(_TermsOfService, TermsOfServiceUrl);
        SetLink(_PrivacyPolicy, PrivacyPolicyUrl);
        // The version is read once, but the line is handed over as a function, so its wording can
        // be made anew for another language.
        if (_Version != null) { var version = AppEnvironment.Current.ApplicationVersion; UiKit.Localized(_Version, () => UiKit.Tr(TextIds.VersionOf, version)); }
        var sm = SoundManager.Instance;
        _music = sm.IsMusicOn();
        _sound = sm.IsSoundOn();
        _vibration = sm.IsVibrationOn();
        RefreshSwitches();
        // Sound and music do not redraw their switch here; the message handlers further down read
        // the setting again and redraw. Vibration has no such handler on this page, so its tap
        // calls RefreshSwitches itself.
        SetClickHandler(_Sound, _ => { _sound = !_sound; SoundManager.Instance.SetSoundOn(_sound); });
        SetClickHandler(_Music, _ => { _music = !_music; SoundManager.Instance.SetMusicOn(_music); });
        SetClickHandler(_Vibration, _ => { _vibration = !_vibration; SoundManager.Instance.SetVibrationOn(_vibration); RefreshSwitches(); });
        SetClickHandler(_TestLogin, _ =>
        {
            Log.Info("_TestLogin");
            // Without a test channel the tap ends here, before the busy flag is taken or the
            // loading form shown.
            if (string.IsNullOrEmpty(AccountManager.GetTestChannel())) return;
            ChannelLogin(AccountManager.ChannelTest);
        });
        SetClickHandler(_TestLogout, _ => AskLogout("_TestLogout", AccountManager.ChannelTest));
        SetClickHandler(_FBLogin, _ => ChannelLogin(AccountManager.ChannelFacebook));
        SetClickHandler(_FBLogout, _ => AskLogout("_FBLogout", AccountManager.ChannelFacebook));
        SetClickHandler(_SaveYourProgress, _ => Forms.Open<SaveYourProgressUIForm>());
        _Headitem?.ShowPlayerHead(false);
        SetClickHandler(_DeleteUser, _ => { Log.Info("_DeleteUser"); AskDelete(); });
        SetClickHandler(_Support, _ => { Log.Info("_Support"); });
        // Draws the button once now; the message registered next repeats it after each language
        // change.
        ShowLanguage(null);
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, ShowLanguage);
        SetClickHandler(_Language, _ => { Forms.Open<LanguageUIForm>(); });
        // The link SupportMail returns is not used here. The toast names the address, so the
        // player can write from any mail program.
        SetClickHandler(contactUs, _ => { SupportMail(); ErrorPromptUIForm.ToastById(TextIds.WriteToUsAt, SupportAddress); });
        SetClickHandler(_Message, _ => { Log.Info("_Message"); });
        SetClickHandler(_Like, _ => { Log.Info("_Like"); });
        SetClickHandler(_Follow, _ => { Log.Info("_Follow"); });
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_MUSIC, _ => { _music = SoundManager.Instance.IsMusicOn(); RefreshSwitches(); });
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_SOUND, _ => { _sound = SoundManager.Instance.IsSoundOn(); RefreshSwitches(); });
        // The id can arrive after the page was drawn, for instance when the backend answers late;
        // this replaces the "none yet" wording.
        ReceiveMessage(MessageKeys.MESSAGE_USER_ID_UPDATE, _ => ShowPlayerId());
        // ShowAccountButtons is read only here, so it has to be set before Start; a later change
        // shows nothing.
        _DeleteUser?.SetActive(ShowAccountButtons);
        _SaveYourProgress?.SetActive(ShowAccountButtons);
        _ResumePurchase?.SetActive(false);
        UpdateChannelButtons();
        UpdateTestButtons();
        SetClickHandler(_NameEedit, _ =>
        {
            var picker = Forms.Open<HeadUIForm>();
            // The picker needs a callback, but this page has nothing to do when it closes. Open
            // may hand back null, and then nothing happens.
            picker?.Open(() => { });
        });
        if (_Name != null) NicknameFilter.Attach(_Name);
        ShowPlayerId();
        ShowNick(_Name);
        // Must stay last, since the two update methods above switch the block on. It looks at each
        // child's own flag, which holds even under a hidden parent. With Facebook unsupported and
        // ShowAccountButtons off, no child is active and the whole block disappears.
        _FBBG?.SetActive(_FBBG.Children.Any(c => c.ActiveSelf));
    }

    /// <summary>
    /// The name field's placeholder shows the nickname in the colour of a name (it is the player's name,
    /// not a hint); only the hint for a player without one stays in the soft hint colour.
    /// </summary>
    internal static void ShowNick(InputField? field)
    {
        if (field?.Placeholder is not { } ph) return;
        // The text is passed as a function, but the colour below is worked out once per call.
        // After the nickname changes, ShowNick has to run again or the colour stays that of the
        // earlier state.
        UiKit.Localized(ph, NickOrHint);
        UiKit.FromData(ph, AccountManager.GetNickName());
        ph.Color = AccountManager.GetNickName().Length > 0 ? UiPalette.TextOnLight : UiPalette.TextSoft.WithAlpha(0.6f);
    }

    /// <summary>The nickname, or a hint while the player has none.</summary>
    internal static string NickOrHint()
    {
        // Only an empty nickname counts as none; ShowNick picks the colour by the same test, and
        // the two must agree.
        var n = AccountManager.GetNickName();
        return n.Length > 0 ? n : UiKit.Tr(TextIds.PlayerHint);
    }

    /// <summary>
    /// Draws from the page's three fields, not from SoundManager, so a caller has to update the
    /// field first.
    /// </summary>
    void RefreshSwitches()
    {
        if (_SoundImage != null) _SoundImage.Sprite = _sound ? _SelectSound : _UncheckedSound;
        if (_MusicImage != null) _MusicImage.Sprite = _music ? _SelectMusic : _UncheckedMusic;
        if (_VibrationImage != null) _VibrationImage.Sprite = _vibration ? "ToggleOn" : "ToggleOff";
    }

    /// <summary>What the id line says before the backend has given the player an id (offline).</summary>
    public const int NoPlayerId = TextIds.NoPlayerId;

    /// <summary>
    /// The id line shows a shortened id: the full one is the account's only login secret. One label,
    /// whether the line is drawn at set-up or on an update; without an id it says there is none yet.
    /// </summary>
    void ShowPlayerId()
    {
        if (_PlayerID == null) return;
        // The id is read now and kept by the function below. Making the text again in another
        // language reuses this id; a new id shows only when ShowPlayerId runs again. ShortUserId
        // is reached only with an id that is neither null nor empty.
        var id = AccountManager.Instance.CurrentUser?.Userid;
        UiKit.Localized(_PlayerID, () => UiKit.Tr(TextIds.PlayerIdOf, string.IsNullOrEmpty(id) ? UiKit.Tr(NoPlayerId) : AccountManager.ShortUserId(id)));
    }

    /// <summary>
    /// The parameter is there to fit the message handler's shape and is ignored; the language is
    /// asked from LanguageMgr each time, so Start can pass null.
    /// </summary>
    void ShowLanguage(object? _)
    {
        if (_LanguageText == null) return;
        // the language the game speaks: the stored pick, or the device's while the player picked none
        var lang = LanguageMgr.Instance.GetLanguage();
        // Every language's button says its own name (English 214, simplified Chinese 212, and so on).
        UiKit.Localized(_LanguageText, LanguageNameId(lang));
    }

    /// <summary>
    /// Gives the text id of a language's own name, for example 216 for KR. A language without an
    /// entry falls to 214, the English name, so a newly added one needs its line here.
    /// </summary>
    static int LanguageNameId(LanguageType t) => t switch
    {
        LanguageType.TC => 213, LanguageType.JP => 215, LanguageType.KR => 216, LanguageType.FR => 217, LanguageType.DE => 218,
        LanguageType.IT => 219, LanguageType.ES => 220, LanguageType.PT => 221, LanguageType.RU => 222, LanguageType.CN => 212, _ => 214,
    };

    static void OpenAddress(string url)
    {
        // No browser is opened from here: the desktop build makes no outside connections, so the
        // player is told where the page is.
        Log.Info("open address (stand-in, not opened): " + url);
        ErrorPromptUIForm.ToastById(TextIds.PageIsAt, url);
    }

    /// <summary>The support mail's link: the subject names the player by the shortened id only.</summary>
    internal static string SupportMail()
    {
        // The translated text is the format itself: a translation with a placeholder other than
        // {0} would make string.Format throw. There may be no last user, in which case ShortUserId
        // is handed null.
        var subject = string.Format(CultureInfo.InvariantCulture, ProfileDialogs.Text(TextSupportSubject), AccountManager.ShortUserId(AccountManager.GetLastLoginUser()?.Userid));
        return EmailServices.SendSupportMail(SupportAddress, subject, "");
    }

    /// <summary>
    /// Shows at most one of the Facebook pair: supported and logged out gives the login, supported
    /// and logged in the logout, unsupported neither. It also switches the whole block on, and only
    /// Start hides it again when it is empty. The destroyed check covers a login callback that
    /// comes after the page is gone.
    /// </summary>
    public void UpdateChannelButtons()
    {
        if (IsDestroyed) return;
        _FBBG?.SetActive(true);
        bool supported = AccountManager.IsChannelSupported(AccountManager.ChannelFacebook);
        bool logged = AccountManager.IsChannelLoggedIn(AccountManager.ChannelFacebook);
        _FBLogin?.SetActive(!logged && supported);
        _FBLogout?.SetActive(logged && supported);
    }

    /// <summary>
    /// Both test buttons end up hidden whatever the login state, so the test handlers set in Start
    /// cannot be reached by a tap on this page.
    /// </summary>
    public void UpdateTestButtons()
    {
        if (IsDestroyed) return;
        _FBBG?.SetActive(true);
        _TestLogin?.SetActive(false);
        _TestLogout?.SetActive(false);
    }

    // ---- flows ----

    /// <summary>A login, logout or deletion in flight; further taps wait for it to end.</summary>
    bool Begin()
    {
        // A tap while the flag is set is dropped, not queued. A caller that gets true owns the
        // flag and must clear it on each way out of its callback.
        if (_busy) return false;
        _busy = true;
        return true;
    }

    /// <summary>
    /// Runs the channel login, then the archive download for the new user, and restarts only when
    /// both give 200. A login code of 200 without a user counts as failed too.
    /// </summary>
    void ChannelLogin(string channel)
    {
        if (!Begin()) return;
        if (channel == AccountManager.ChannelFacebook) { Log.Info("_FBLogin"); }
        GlobalLoadingUIForm.Show();
        // Taken before the login starts, so it is the account being left, which the switch needs
        // beside the new one.
        var old = ProfileServices.Get<BackendSessionServices>().GetUserInfo();
        AccountManager.LoginChannel(channel, (code, user) =>
        {
            // Only the channel login is covered by the loading form. During the archive download
            // that follows, _busy alone holds back another login or a deletion.
            GlobalLoadingUIForm.Hide();
            if (code == 200 && user != null)
            {
                AccountManager.DownloadArchiveForSwitch(old, user, result =>
                {
                    if (result != 200) { LoginFailed(channel, result); return; }
                    // Cleared before Restart because Restart returns without doing anything when
                    // no game runs; the page then stays usable.
                    _busy = false;
                    TrackerStandIn("fb_login", CurrentMaxLevel());
                    Log.Info("登录成功");
                    Restart();
                });
                return;
            }
            LoginFailed(channel, code);
        });
    }

    /// <summary>
    /// Ends both kinds of failure, a refused login and an archive that did not arrive. The channel
    /// is logged out before the buttons are redrawn, since the redraw reads the login state. The
    /// code goes only to the log; the player sees the same fixed texts each time.
    /// </summary>
    void LoginFailed(string channel, int code)
    {
        _busy = false;
        AccountManager.LogoutChannel(channel);
        ProfileDialogs.Fail(224, 225);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "登录失败->{0}", code));
        if (channel == AccountManager.ChannelFacebook) UpdateChannelButtons();
        else UpdateTestButtons();
    }

    /// <summary>
    /// The first argument is only a log line naming the button. The logout runs once the player
    /// confirms, and before Restart, so the reload starts without that channel. It does not take
    /// the busy flag.
    /// </summary>
    void AskLogout(string line, string channel)
    {
        Log.Info(line);
        ProfileDialogs.Confirm(228, 229, 230, () =>
        {
            GlobalLoadingUIForm.Show();
            AccountManager.LogoutChannel(channel);
            Log.Info("重新加载");
            Restart();
            GlobalLoadingUIForm.Hide();
        }, 231);
    }

    /// <summary>
    /// Deletion needs two answers, a plain confirmation and then the typed word "delete". Begin is
    /// called only after both, so backing out of either dialog leaves the flag free.
    /// </summary>
    void AskDelete() =>
        ProfileDialogs.Confirm(271, 277, 230, () =>
            ProfileDialogs.TypedConfirm(228, 274, 273, 275, "delete", () =>
            {
                if (!Begin()) return;
                GlobalLoadingUIForm.Show();
                AccountManager.DeleteUser((code, message) =>
                {
                    // Flag and loading form are released before the code is looked at, so success
                    // and failure both leave the page usable.
                    _busy = false;
                    GlobalLoadingUIForm.Hide();
                    if (code == 200)
                    {
                        // On success the message is treated as the user id and shortened before it
                        // reaches the log, as the full id is a login secret.
                        Log.Info("删除用户成功 -> " + AccountManager.ShortUserId(message));
                        Log.Info("重新加载");
                        Restart();
                        return;
                    }
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "删除用户失败 -> {0}", code));
                    ProfileDialogs.Fail(224, 224);
                });
                Log.Info("重新加载");
            }, 276), 231);

    /// <summary>
    /// Gives "0" when the level data service is missing. The invariant culture keeps the digits the
    /// same in each language.
    /// </summary>
    internal static string CurrentMaxLevel() =>
        (Svc<AllLevelData>()?.CurrentMaxLevel ?? 0).ToString(CultureInfo.InvariantCulture);

    internal static void TrackerStandIn(string name, string detail) => Log.Info("track " + name + " " + detail);

    /// <summary>Restarts the services and reopens the loading form, so the game reloads under the new account.</summary>
    internal static void Restart()
    {
        // With no game running this only logs a warning and returns to the caller. Code after a
        // Restart call therefore still has to leave things in order, as AskLogout does by hiding
        // the loading form.
        var game = StartGame.Instance;
        if (game == null) { Log.Warn("restart asked with no game running"); return; }
        game.RestartAndReload();
    }
}
