/*
 * Drives the profile screens of the settings demo through a headless-style host: each test opens a
 * form or uses the demo page, calls its handlers or feeds it input, steps frames, then checks form
 * state, stored values, toasts and log lines. The constructor builds the host and page that the
 * tests work on, and Dispose shuts the host down. Forms, services and player data are reached
 * through static accessors, so a change made through one is checked through another. Work that
 * finishes inside a call is asserted at once, while timers, taps and backend replies need frames
 * stepped first.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The profile forms on the settings demo: nickname rule, name entry, avatar picker, language picker, name widget, settings page.</summary>
public sealed class ProfileFormTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time Setup
    /// receives it. The seed is fixed, which keeps anything drawn from this random source
    /// repeatable.
    /// </summary>
    readonly GameHost _host = new(new SeededRandom(9));
    readonly SettingsDemoUIForm _demo;

    public ProfileFormTests()
    {
        // The device language is set before Setup because the demo starts up in it: the language
        // picker test relies on English being marked before any choice is made.
        TestDevice.Speaking("en", "US");
        _demo = SettingsDemo.Setup(_host, TestData.Root, new MemoryPreferences())!;
        _host.StepFrame();
    }

    /// <summary>
    /// xUnit builds a new instance for each test and each data row and disposes it afterwards, so
    /// every case gets its own host.
    /// </summary>
    public void Dispose() { _host.Shutdown(); }

    /// <summary>Steps frames, with real time passing for the backend's replies, until the condition holds (false only when hung).</summary>
    bool PumpUntil(Func<bool> condition) => Waits.Until(condition, () => _host.StepFrame());

    /// <summary>The text of the toast on screen, "" when none shows.</summary>
    static string Toast() => UIManager.Instance.GetShownForm<ErrorPromptUIForm>()?.ShownText ?? "";

    /// <summary>Typing one character at a time (a "|" in the input marks one paste of what follows).</summary>
    static (string text, int toasts) Type(string keys)
    {
        string text = "";
        int toasts = 0;
        var parts = keys.Split('|');
        // With a "|" only the piece after it is used, handed to the filter in one call. Tuple
        // elements are evaluated left to right, so the count is read after Apply has raised its
        // toasts.
        if (parts.Length > 1) return (NicknameFilter.Apply(parts[1], () => toasts++), toasts);
        // The filtered result is fed back in with the next character, so a refused character is
        // gone before the following one arrives, as in a real field.
        foreach (var ch in keys) text = NicknameFilter.Apply(text + ch, () => toasts++);
        return (text, toasts);
    }

    /// <summary>
    /// Each row gives the keys, the text left and the toast count. A refused symbol or accented
    /// letter costs a toast, while a leading space, a second space in a row and the 16th character
    /// vanish silently. In the pasted "Ab#c!" the text is cut at "#", so the valid "c" goes too,
    /// and the three toasts match the three characters lost.
    /// </summary>
    [Theory]
    [InlineData("Ab#", "Ab", 1)]
    [InlineData(" ", "", 0)]
    [InlineData("Ab  ", "Ab ", 0)]
    [InlineData("a b 1", "a b 1", 0)]
    [InlineData("abcdefghijklmnop", "abcdefghijklmno", 0)]
    [InlineData("Zoë", "Zo", 1)]
    [InlineData("|Ab#c!", "Ab", 3)]
    [InlineData("|   ", "", 0)]
    public void The_nickname_rule_applies_while_typing(string keys, string left, int toasts)
    {
        var (text, n) = Type(keys);
        Assert.Equal(left, text);
        Assert.Equal(toasts, n);
    }

    [Fact]
    public void A_field_with_the_rule_cuts_a_pasted_name_and_shows_the_toast()
    {
        var form = UIManager.Instance.OpenUIForm<EnterNameUIForm>()!;
        _host.StepFrame();
        // Setting Text hands over the whole string at once, like a paste. The filtered text and
        // the toast are both read back with no frame in between.
        form._InputField!.Text = "Ab#";
        Assert.Equal("Ab", form._InputField.Text);
        Assert.Equal("Letters and digits only (spaces allowed).", Toast());
    }

    /// <summary>
    /// Both names get past the typing rule, so it is Confirm that refuses them: "Ab" has two
    /// characters where three are needed, and the other is long enough but not allowed.
    /// </summary>
    [Theory]
    [InlineData("Ab", "Names have 3 to 15 characters.")]
    [InlineData("shitty", "This name is not allowed.")]
    public void A_name_that_fails_its_check_is_refused_with_its_toast_and_cleared(string name, string toast)
    {
        var form = UIManager.Instance.OpenUIForm<EnterNameUIForm>()!;
        form.Open(false, null);
        _host.StepFrame();
        form._InputField!.Text = name;
        form.Confirm();
        Assert.Equal(toast, Toast());
        Assert.Equal("", form._InputField.Text);
        // A refusal must leave nothing stored and keep the form open, so that the player can try
        // again.
        Assert.Equal("", AccountManager.GetNickName());
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(EnterNameUIForm)));
    }

    [Fact]
    public void A_good_name_is_stored_as_base64_announced_and_the_form_closes()
    {
        // The name goes to the backend first: a player registered on the local double.
        var dir = Path.Combine(Path.GetTempPath(), "m3-name-" + Guid.NewGuid().ToString("N"));
        // The random part of the folder name gives each run its own database file, so no earlier
        // registration can leak in.
        Directory.CreateDirectory(dir);
        using var server = new Match3.Tools.BackendDouble.BackendDouble(Path.Combine(dir, "b.db"));
        server.Start();
        // The override carries the port of the server started above and must be in place before
        // Init, so that the session talks to the local double.
        KVSdkSettings.Override = new KVSdkSettings { UseLoopback = true, TestAddresses = new IPAddresses { Host = "127.0.0.1", Port = server.Port } };
        var session = ServiceRegistry.Instance.Get<BackendSessionServices>()!;
        session.Init();
        int registered = 0;
        // The reply comes through a callback while frames are pumped. The variable stays 0 until
        // then, and the test goes on only once the code is 200.
        session.UserUidRegister((c, _) => registered = c);
        Assert.True(PumpUntil(() => registered == 200));

        var form = UIManager.Instance.OpenUIForm<EnterNameUIForm>()!;
        bool done = false, announced = false;
        // The listener is added before Confirm, so the announcement can't be missed.
        MessageCenter.AddMsgListener(AccountManager.MessageHeadUpdate, _ => announced = true);
        form.Open(false, () => done = true);
        _host.StepFrame();
        form._InputField!.Text = "Gus 42";
        form.Confirm();
        // Confirm returns before the name is accepted; the callback passed to Open marks the end,
        // so the checks below wait for it.
        Assert.True(PumpUntil(() => done));
        Assert.True(done);
        Assert.True(announced);
        Assert.Equal("Gus 42", AccountManager.GetNickName());
        // The stored value is the Base64 of the UTF-8 bytes, here "R3VzIDQy", while GetNickName
        // above returns the decoded name.
        Assert.Equal(Convert.ToBase64String("Gus 42"u8.ToArray()), PlayerDataStore.Get(AccountManager.KeyNickName, ""));
        Assert.Equal("Gus 42", ServiceRegistry.Instance.Get<TeamServices>()!.PlayerName);
        // A count of zero shows that each loading overlay raised during the exchange was taken
        // down again.
        Assert.Equal(0, GlobalLoadingUIForm.ShowCount);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(EnterNameUIForm)));
    }

    [Fact]
    public void A_mandatory_name_form_hides_its_close_and_ignores_the_back_button()
    {
        var form = UIManager.Instance.OpenUIForm<EnterNameUIForm>()!;
        // The first argument makes the name mandatory. The close button is then hidden, and a
        // close request made directly must also leave the form open.
        form.Open(true, null);
        _host.StepFrame();
        Assert.False(form._Close!.ActiveSelf);
        form.OnCloseRequest();
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(EnterNameUIForm)));
    }

    [Fact]
    public void The_avatar_picker_selects_one_entry_and_confirm_stores_it()
    {
        var picker = UIManager.Instance.OpenUIForm<HeadUIForm>()!;
        bool closed = false;
        picker.Open(() => closed = true);
        _host.StepFrame();
        var entries = picker.Entries.ToList();
        // Entries are named from 1 but indexed from 0, so entries[2] is "head3" and entries[4] is
        // "head5".
        Assert.Equal(Enumerable.Range(1, HeadLooks.Count).Select(i => "head" + i), entries.Select(e => e.ChoiceName));
        // The click handlers are invoked directly, without screen input. The second choice must
        // clear the first, leaving one entry selected.
        entries[2].GetComponent<EventTriggerListener>()!.onClick!(entries[2].GameObject);
        entries[4].GetComponent<EventTriggerListener>()!.onClick!(entries[4].GameObject);
        Assert.True(entries[4].IsSelected);
        Assert.False(entries[2].IsSelected);
        Assert.Equal("head5", picker.Selected);
        picker._Btn!.GetComponent<EventTriggerListener>()!.onClick!(picker._Btn);
        Assert.True(closed);
        Assert.Equal("head5", ServiceRegistry.Instance.Get<HeadServices>()!.GetHead());
        // the settings page's avatar follows at once
        Assert.Equal(HeadLooks.Folder + "head5", _demo.Page!._Headitem!.PicturePath);
    }

    [Fact]
    public void Closing_the_picker_keeps_the_avatar_and_an_unknown_avatar_falls_back()
    {
        // SetHead keeps a name that has no picture; only the drawing falls back. The stored
        // "head99" must also survive closing the picker without confirming.
        ServiceRegistry.Instance.Get<HeadServices>()!.SetHead("head99");
        Assert.Equal(HeadLooks.Fallback, _demo.Page!._Headitem!.PicturePath);
        var picker = UIManager.Instance.OpenUIForm<HeadUIForm>()!;
        picker.Open(null);
        _host.StepFrame();
        picker.OnCloseRequest();
        Assert.Equal("head99", ServiceRegistry.Instance.Get<HeadServices>()!.GetHead());
    }

    [Fact]
    public void A_language_button_stores_and_switches_the_language_and_marks_itself()
    {
        var picker = UIManager.Instance.OpenUIForm<LanguageUIForm>()!;
        _host.StepFrame();
        Assert.True(picker._BtnList.Single(b => b._lauguageType == LanguageType.EN).Selected);
        picker._BtnList.Single(b => b._lauguageType == LanguageType.FR).Choose();
        // The default passed here is EN, so a choice that was never stored would read as EN and
        // fail the check.
        Assert.Equal(LanguageType.FR, PlayerDataStore.Get(LanguageMgr.KeyLanguage, LanguageType.EN));
        Assert.Equal(LanguageType.FR, LanguageMgr.Instance.GetLanguage());
        // Comparing the whole list of selected buttons proves that FR is marked and that EN has
        // lost its mark.
        Assert.Equal(new[] { LanguageType.FR }, picker._BtnList.Where(b => b.Selected).Select(b => b._lauguageType));
        Assert.Equal("Français", _demo.Page!._LanguageText!.Text);
    }

    [Fact]
    public void With_no_language_picked_the_button_and_the_picker_name_the_devices_language_the_game_speaks()
    {
        // nothing stored: the game speaks the device's German, and says so
        TestDevice.Speaking("de", "DE");
        // The demo already started in English, so the new device language has to be applied by
        // hand. The message then makes the open page redraw its language label.
        LanguageMgr.Instance.ApplyDeviceLanguage();
        MessageCenter.SendMessage(LanguageMgr.MessageUpdate, null);
        Assert.Equal(LanguageType.DE, LanguageMgr.Instance.GetLanguage());
        Assert.Equal("Deutsch", _demo.Page!._LanguageText!.Text);
        var picker = UIManager.Instance.OpenUIForm<LanguageUIForm>()!;
        _host.StepFrame();
        Assert.Equal(new[] { LanguageType.DE }, picker._BtnList.Where(b => b.Selected).Select(b => b._lauguageType));
    }

    [Fact]
    public void The_chosen_languages_label_is_outlined_blue_and_the_others_red_in_their_glyphs()
    {
        var picker = UIManager.Instance.OpenUIForm<LanguageUIForm>()!;
        _host.StepFrame();
        picker._BtnList.Single(b => b._lauguageType == LanguageType.FR).Choose();
        // The outline colour travels in the mesh itself, in the uv3 channel, so the first vertex
        // of the label is enough to read it.
        static Vector4 Outline(LanguageBtn b) => UiKit.LabelOf(b)!.Mesh.Vertices[0].uv3;
        var blue = new Vector4(46 / 255f, 105 / 255f, 194 / 255f, 1);
        var red = new Vector4(175 / 255f, 63 / 255f, 90 / 255f, 1);
        foreach (var b in picker._BtnList)
        {
            var o = Outline(b);
            var want = b._lauguageType == LanguageType.FR ? blue : red;
            // The tolerance of 0.0001 absorbs float rounding but is far below one 8-bit colour
            // step, 1/255 or about 0.0039, so a channel that is off by one still fails.
            Assert.True(Vector4.Distance(want, o) < 1e-4f, $"{b._lauguageType}: {o}");
        }
    }

    [Fact]
    public void A_settings_link_is_underlined_and_a_tap_opens_its_address_once()
    {
        var page = _demo.Page!;
        _host.StepFrame();
        var link = page._PrivacyPolicy!.GetComponent<MultipleLinkButton>()!;
        Assert.Single(link.underlines);
        using var log = new ThreadLog();
        var input = new ScriptedInput();
        _host.Input = input;
        // This tap goes through the host's input at the link's screen position, so hit testing is
        // covered too. It needs the following frames to be processed.
        input.Tap(page._PrivacyPolicy.GetComponent<RectTransform>()!.ScreenPosition);
        _host.StepFrames(3);
        // Opening the address is observed through the log, and Single fails both when no line
        // names it and when two do.
        Assert.Single(log.All, l => l.Contains(SettingsUIForm.PrivacyPolicyUrl, StringComparison.Ordinal));
    }

    [Fact]
    public void The_players_own_name_is_gold_while_the_vip_period_runs_and_plain_once_it_ends()
    {
        var label = _demo.VipName!;
        var vip = ProfileServices.Get<VipServices>();
        vip.GetData().vip = true;
        vip.GetData().endDateTime = TimeMgr.Instance.UtcNow.AddSeconds(3);
        int plain = 0, gold = 0;
        label.ShowPlayerName(() => plain++, () => gold++);
        Assert.True(label.IsVipStyle);
        Assert.Equal((0, 1), (plain, gold));
        // These 360 frames are six seconds at 60 frames a second, twice the three-second period,
        // so the end falls well inside them.
        _host.StepFrames(60 * 6);
        Assert.False(label.IsVipStyle);
        // ShowPlayerName is not called again, so this one plain callback comes from the period
        // running out.
        Assert.Equal(1, plain);
    }

    [Fact]
    public void A_vip_name_turns_plain_when_its_period_ends_on_screen()
    {
        var label = _demo.VipName!;
        int plain = 0, vip = 0;
        label.ShowOtherName("Gus", TimeMgr.Instance.UtcNow.AddSeconds(3), () => plain++, () => vip++);
        Assert.True(label.IsVipStyle);
        Assert.Equal((0, 1), (plain, vip));
        Assert.Equal(NameItem.VipColor, label.GetComponent<UiText>()!.Color);
        // The gold look is fitted to the name.
        Assert.Same(label.GetComponent<GoldName>()!.Material, label.GetComponent<UiText>()!.Material);
        // Showing a name again must replace the running timer. If the first one stayed alive, both
        // would expire and the plain count below would be 2 instead of 1.
        int firstTimer = label.TimerId;
        label.ShowOtherName("Gus", TimeMgr.Instance.UtcNow.AddSeconds(3), () => plain++, () => vip++);
        Assert.NotEqual(firstTimer, label.TimerId);
        _host.StepFrames(60 * 6);
        Assert.False(label.IsVipStyle);
        Assert.Equal(1, plain);
        // the plain style keeps the colour the VIP style set
        Assert.Equal(NameItem.VipColor, label.GetComponent<UiText>()!.Color);
        Assert.Equal(0, label.GetComponent<UiText>()!.OutlineWidth);
        Assert.Null(label.GetComponent<UiText>()!.Material);
    }

    [Fact]
    public void The_players_own_name_takes_the_vip_style_while_the_vip_service_has_time_left_and_turns_plain_at_its_end()
    {
        var vipService = ProfileServices.Get<VipServices>();
        var label = _demo.VipName!;
        int plain = 0, vip = 0;
        // The counters run on through the whole test. Without VIP the first call draws plain (1,
        // 0), the second call with time left adds gold (1, 1), and the expiry adds another plain
        // (2, 1).
        label.ShowPlayerName(() => plain++, () => vip++);
        Assert.Equal((false, 1, 0), (label.IsVipStyle, plain, vip));

        vipService.GetData().endDateTime = TimeMgr.Instance.UtcNow.AddSeconds(3);
        vipService.isVip = true;
        label.ShowPlayerName(() => plain++, () => vip++);
        Assert.Equal((true, 1, 1), (label.IsVipStyle, plain, vip));
        Assert.Equal(NameItem.VipColor, label.GetComponent<UiText>()!.Color);
        _host.StepFrames(60 * 6);
        Assert.Equal((false, 2, 1), (label.IsVipStyle, plain, vip));
    }

    [Fact]
    public void A_past_vip_end_draws_plain_with_no_timer()
    {
        var label = _demo.PlainName!;
        bool plain = false;
        // The end lies one second in the past, so the plain callback runs within the call and
        // TimerId stays at -1 because nothing is scheduled.
        label.ShowOtherName("Pat", TimeMgr.Instance.UtcNow.AddSeconds(-1), () => plain = true, null);
        Assert.True(plain);
        Assert.Equal(-1, label.TimerId);
    }

    [Fact]
    public void The_settings_page_shows_a_shortened_player_id_and_never_logs_it()
    {
        const string id = "5f1c9a7e-22b4-4c1d-9e0f-abcdef123456";
        // Logging is captured before the id enters the game, so loading the user, redrawing the
        // page and tapping contact are all covered by the last check.
        using var log = new ThreadLog();
        // The order matters: the user is stored, then loaded into the account manager, and only
        // then does the message make the page rebuild its line.
        PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = id });
        AccountManager.LoadLastLoginUser();
        MessageCenter.SendMessage("Message_User_Id_Update", null);
        var line = _demo.Page!.PlayerIdLine;
        Assert.StartsWith("Player ID:", line);
        Assert.DoesNotContain(id, line);
        // The line keeps the first and last four characters of the id, "5f1c" and "3456", so a
        // player can still be recognised from it.
        Assert.Contains("5f1c", line);
        Assert.Contains("3456", line);
        _demo.Page.contactUs!.GetComponent<EventTriggerListener>()!.onClick!(_demo.Page.contactUs);
        Assert.DoesNotContain(log.All, l => l.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_contact_and_legal_button_on_the_settings_page_shows_what_it_would_open()
    {
        var page = _demo.Page!;
        foreach (var dead in new[] { page._Support, page._Message, page._Like, page._Follow }) Assert.False(dead!.ActiveSelf);

        page.contactUs!.GetComponent<EventTriggerListener>()!.onClick!(page.contactUs);
        Assert.Equal("Write to us at " + SettingsUIForm.SupportAddress, Toast());
        foreach (var (link, url) in new[] { (page._TermsOfService!, SettingsUIForm.TermsOfServiceUrl), (page._PrivacyPolicy!, SettingsUIForm.PrivacyPolicyUrl) })
        {
            // A link may carry either kind of click component, so the test uses whichever it finds
            // and expects the same toast from both.
            if (link.GetComponent<MultipleLinkButton>() is { } l) l.clickAction!();
            else link.GetComponent<EventTriggerListener>()!.onClick!(link);
            Assert.Equal("Read it at " + url, Toast());
        }
    }

    [Fact]
    public void Without_a_player_id_the_line_says_so_once_and_carries_one_label()
    {
        // a new game offline: no player registered yet
        Assert.Null(AccountManager.Instance.CurrentUser?.Userid);
        var page = _demo.Page!;
        Assert.Equal("Player ID: not assigned yet", page.PlayerIdLine);
        // A repeated update must replace the line; appending to it would show the label twice.
        MessageCenter.SendMessage("Message_User_Id_Update", null);
        Assert.Equal("Player ID: not assigned yet", page.PlayerIdLine);
    }

    [Fact]
    public void Tapping_sound_twice_restores_the_setting_and_announces_each_change()
    {
        int messages = 0;
        MessageCenter.AddMsgListener("Message_Update_Sound", _ => messages++);
        // The starting value is read rather than assumed, so the test holds whether sound begins
        // on or off.
        bool before = SoundManager.Instance.IsSoundOn();
        var tap = _demo.Page!._Sound!.GetComponent<EventTriggerListener>()!.onClick!;
        tap(_demo.Page._Sound);
        Assert.Equal(!before, _demo.Page.SoundOn);
        tap(_demo.Page._Sound);
        Assert.Equal(before, SoundManager.Instance.IsSoundOn());
        Assert.Equal(2, messages);
    }

    [Fact]
    public void Deleting_asks_twice_and_the_confirm_works_only_with_the_word_typed()
    {
        var page = _demo.Page!;
        page._DeleteUser!.GetComponent<EventTriggerListener>()!.onClick!(page._DeleteUser);
        var first = UIManager.Instance.GetShownForm<ProfileDialogUIForm>();
        Assert.Equal("Delete Account", first!.title!.Text);
        first.buttons[0].GetComponent<EventTriggerListener>()!.onClick!(first.buttons[0]);
        // The first dialog's button leads to a second dialog of the same type, so the shown form
        // is fetched again. The lookup by name needs a cast to reach its input field.
        var typed = (ProfileDialogUIForm)UIManager.Instance.GetShownForm(nameof(ProfileDialogUIForm))!;
        typed.input!.Text = "dele";
        Assert.False(typed.WordTyped);
        // The button still reacts to a tap here, but with only "dele" typed the dialog must stay
        // open and nothing may be deleted.
        typed.buttons[0].GetComponent<EventTriggerListener>()!.onClick!(typed.buttons[0]);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ProfileDialogUIForm)));
        typed.input.Text = "DELETE";
        Assert.True(typed.WordTyped);
        using var log = new ThreadLog();
        typed.buttons[0].GetComponent<EventTriggerListener>()!.onClick!(typed.buttons[0]);
        // No backend account here: only the local archive is deleted, which succeeds and asks for the restart.
        Assert.Contains(log.All, l => l.StartsWith("删除本地存档成功", StringComparison.Ordinal));
        // Only the start of the line is matched, so the text after the arrow is free to vary.
        Assert.Contains(log.All, l => l.StartsWith("删除用户成功 -> ", StringComparison.Ordinal));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(ProfileDialogUIForm)));
        Assert.Equal(0, GlobalLoadingUIForm.ShowCount);
    }

    [Fact]
    public void Save_your_progress_shows_no_channel_button_when_none_is_supported()
    {
        var form = UIManager.Instance.OpenUIForm<SaveYourProgressUIForm>()!;
        _host.StepFrame();
        // The four states are joined with "or", so a single visible login or logout button fails
        // the test. The note must be showing in their place.
        Assert.False(form._FBLogin!.ActiveSelf || form._FBLogout!.ActiveSelf || form._AppleLogin!.ActiveSelf || form._AppleLogout!.ActiveSelf);
        Assert.True(form._note!.GameObject.ActiveSelf);
    }
}
