/*
 * Colours level forms by level kind, fills the goal slots, and runs the booster toggles offered
 * before a level. A skin call tints the parts it is given and returns an action that puts the
 * panel's size back, for the caller to run later. Goal slots read their pictures and counts from
 * the level board and hide when there is no goal for them. A booster toggle redraws itself from
 * the saved unlock flag and the wallet whenever Init runs, and its wallet messages lead back to
 * Init. Clicking only marks a booster; the wallet is charged in TakeForStart.
 */
using System.Globalization;
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>Dresses a level form by its kind: panel and content tint, title outline, subtitle and ribbon.</summary>
public static class LevelDifficultySkin
{
    // The panels are tinted sprites here: warm for normal levels, violet for hard, crimson for super hard.
    static Color4 PanelTint(LevelKind k) => k switch
    {
        LevelKind.Hard => UiPalette.HardPanel,
        LevelKind.SuperHard => UiPalette.SuperHardPanel,
        _ => Color4.White,
    };

    /// <summary>
    /// GoldLevels has no arm of its own in these switches and takes the same default as Normal.
    /// </summary>
    static Color4 ContentTint(LevelKind k) => k switch
    {
        LevelKind.Hard => UiPalette.HardInset,
        LevelKind.SuperHard => UiPalette.SuperHardInset,
        _ => UiPalette.NormalInset,
    };

    /// <summary>
    /// Gates all recolouring in Apply. A kind outside this list keeps whatever colours the parts
    /// already have, though the caller still gets the action that restores the size.
    /// </summary>
    static bool InTable(LevelKind k) => k is LevelKind.Normal or LevelKind.Hard or LevelKind.SuperHard or LevelKind.GoldLevels;

    /// <summary>
    /// The form flag matters only in the default arm; hard and super hard titles look the same on a
    /// form and on a panel.
    /// </summary>
    static Color4 TitleColour(LevelKind k, bool form) => k switch
    {
        LevelKind.Hard => UiPalette.HardTitle,
        LevelKind.SuperHard => UiPalette.SuperHardTitle,
        _ => form ? UiPalette.NormalTitle : UiPalette.NormalPanelTitle,
    };

    /// <summary>
    /// Passing true lets Apply reach the subtitle, its icon and the ribbon. All three hang on the
    /// subtitle object: with a null subtitle the icon and ribbon are left alone too.
    /// </summary>
    public static Action ApplyToForm(UiText? title, Image? panel, Image? content, LevelKind kind,
        GameObject? subtitle, UiText? subtitleText, Image? subtitleIcon, Image? ribbon) =>
        Apply(title, panel, content, kind, subtitle, subtitleText, subtitleIcon, ribbon, true);

    public static Action ApplyToPanel(UiText? title, Image? panel, Image? content, LevelKind kind) =>
        Apply(title, panel, content, kind, null, null, null, null, false);

    /// <summary>
    /// Every part may be null and is then skipped. The returned action restores the panel size
    /// only; the colours set here stay.
    /// </summary>
    static Action Apply(UiText? title, Image? panel, Image? content, LevelKind kind, GameObject? subtitle, UiText? subtitleText,
        Image? subtitleIcon, Image? ribbon, bool form)
    {
        // Read before the caller can resize the panel. The zero for a null panel is never written
        // back, because the returned action checks the panel again.
        var size = panel?.RectTransform.SizeDelta ?? Vector2.Zero;
        if (InTable(kind))
        {
            if (panel != null) panel.Color = PanelTint(kind);
            if (content != null) content.Color = ContentTint(kind);
            var c = TitleColour(kind, form);
            if (title != null) { title.OutlineColor = c; title.ShadowColor = c.WithAlpha(0.5f); }
            if (form && subtitle != null)
            {
                // Only the two hard kinds show a subtitle. For Normal and GoldLevels it is hidden,
                // while the icon and ribbon are still set to their default look.
                bool hard = kind is LevelKind.Hard or LevelKind.SuperHard;
                subtitle.SetActive(hard);
                if (hard && subtitleText != null) { subtitleText.OutlineColor = c; subtitleText.ShadowColor = c.WithAlpha(0.5f); }
                if (subtitleIcon != null) subtitleIcon.Sprite = kind == LevelKind.SuperHard ? "Bomb" : "Star";
                if (ribbon != null) ribbon.Color = kind switch
                {
                    LevelKind.Hard => UiPalette.HardRibbon,
                    LevelKind.SuperHard => UiPalette.SuperHardRibbon,
                    _ => UiPalette.NormalRibbon,
                };
            }
        }
        // The action may run after the form is gone, so it checks for a destroyed panel before
        // touching its size.
        return () => { if (panel != null && !panel.IsDestroyed) panel.RectTransform.SizeDelta = size; };
    }

    /// <summary>
    /// Unlike the tints, this does not ask InTable: any other kind gets 103.
    /// </summary>
    public static int SubtitleId(LevelKind kind) => kind switch { LevelKind.Hard => 104, LevelKind.SuperHard => 105, _ => 103 };
}

/// <summary>One goal slot: the goal's picture and its count.</summary>
public sealed class CollectionTarget : MessageListenerBehaviour
{
    public Image? _Image;
    public UiText? _Text;

    /// <summary>Takes the picture of the goal's icon template (its sprite renderer or image).</summary>
    public void SetIcon(GameObject? icon)
    {
        // A missing template, or one without a sprite, leaves the slot's present picture in place,
        // which is "Match1" after Build.
        if (_Image == null || icon == null) return;
        var sprite = SpriteOf(icon);
        if (!string.IsNullOrEmpty(sprite)) _Image.Sprite = sprite;
    }

    /// <summary>The sprite of a goal icon; the board's colour pieces show as the interface's piece pictures.</summary>
    public static string? SpriteOf(GameObject icon)
    {
        // The image is asked only when the sprite renderer is absent or its sprite is null.
        var s = icon.GetComponent<SpriteRenderer>()?.Sprite ?? icon.GetComponent<Image>()?.Sprite;
        // The prefix is seven characters long, so s[7] is the first one after it: "e_match3_x"
        // becomes "Match3". Only one digit is read, and a name without a digit there is returned
        // unchanged.
        if (s != null && s.StartsWith("e_match", StringComparison.Ordinal) && s.Length >= 8 && char.IsDigit(s[7])) return "Match" + s[7];
        return s;
    }

    public void SetCount(string count) { if (_Text != null) _Text.Text = count; }

    /// <summary>
    /// The slot starts with a placeholder picture and an empty count; FillFromLevel supplies the
    /// real ones.
    /// </summary>
    internal static CollectionTarget Build(GameHost host, GameObject parent, string name, Vector2 pos)
    {
        var slot = UiKit.Panel(host, parent, name, pos, new Vector2(190, 190), "CellLight");
        var t = slot.GameObject.AddComponent<CollectionTarget>();
        t._Image = UiKit.Icon(host, slot.GameObject, "_Image", "Match1", new Vector2(0, 14), new Vector2(130, 130));
        t._Text = UiKit.Text(host, slot.GameObject, "_Text", "", 50, new Vector2(0, -70), new Vector2(180, 60), Color4.White);
        t._Text.OutlineColor = UiPalette.TextOnLight;
        t._Text.OutlineWidth = 4;
        return t;
    }

    /// <summary>Fills up to three slots from the level's goals; the rest are hidden.</summary>
    public static int FillFromLevel(IReadOnlyList<CollectionTarget> slots, int level)
    {
        bool ok = LevelBoard.Current.LoadLevelTargets(level, 0, out var icons, out var counts, out _);
        if (!ok) Log.Warn($"level {level}: no goals to show");
        // A failed load gives zero, so icons and counts are not read and every slot is hidden.
        // Goals beyond the number of slots are left out.
        int shown = ok ? Math.Min(icons.Length, slots.Count) : 0;
        for (int i = 0; i < slots.Count; i++)
        {
            // Positions depend on how many slots show: one goal sits at 0, two at -115 and 115,
            // three at -230, 0 and 230. Dividing by 2f keeps the half step that an even number
            // needs.
            bool show = i < shown;
            slots[i].GameObject.SetActive(show);
            if (!show) continue;
            // The shown slots sit centred in the goals panel.
            UiKit.SetX(slots[i].GameObject, (i - (shown - 1) / 2f) * 230);
            slots[i].SetIcon(icons[i]);
            // The loop is bounded by the number of icons alone, so counts must be at least as
            // long.
            slots[i].SetCount(counts[i].ToString(CultureInfo.InvariantCulture));
        }
        return shown;
    }
}

/// <summary>One pre-level booster toggle: locked, unlimited with its countdown, owned, empty or selected.</summary>
public sealed class LevelFrontProp : MessageListenerBehaviour
{
    public WalletItemType _GameDataEnum;
    public WalletItemType _GameDataEnumUnlimited;
    public GameObject? _timebg, _pitchon, _add, _unlimited, _numberbg, _lock;
    public UiText? _timeText, _numberText;
    public Image? _popr, _bg;
    /// <summary>
    /// Set by OnClicked, cleared by Init and read by TakeForStart. The Show methods only draw and
    /// do not change it.
    /// </summary>
    public bool selected;
    /// <summary>
    /// Id of the running countdown, 0 when there is none. It is the only handle by which the timer
    /// can be stopped.
    /// </summary>
    int _countdown;
    bool _listening;

    public const string UnlockKey = "FrontPropsUnlock";
    static GameData W => GameData.Instance;

    /// <summary>
    /// PLANES uses the default arm, so any other item type would listen to the third message as
    /// well.
    /// </summary>
    static string CountMessage(WalletItemType t) => t switch
    {
        WalletItemType.BOMB => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_1,
        WalletItemType.CUBE => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_2,
        _ => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_3,
    };

    static string UnlimitedMessage(WalletItemType t) => t switch
    {
        WalletItemType.UNLIMITEDBOMB => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_1,
        WalletItemType.UNLIMITEDCUBE => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_2,
        _ => MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_3,
    };

    /// <summary>The board props one use of this booster gives.</summary>
    public static EliminatePreLevelPropType[] PropsOf(WalletItemType t) => t switch
    {
        WalletItemType.BOMB or WalletItemType.UNLIMITEDBOMB => new[] { EliminatePreLevelPropType.Bomb },
        WalletItemType.CUBE or WalletItemType.UNLIMITEDCUBE => new[] { EliminatePreLevelPropType.Exchange },
        WalletItemType.PLANES or WalletItemType.UNLIMITEDPLANES => new[] { EliminatePreLevelPropType.Missle, EliminatePreLevelPropType.Missle },
        _ => Array.Empty<EliminatePreLevelPropType>(),
    };

    /// <summary>
    /// Init runs again on each message, so without the flag every wallet change would register the
    /// handlers once more.
    /// </summary>
    void Listen()
    {
        if (_listening) return;
        _listening = true;
        ReceiveMessage(CountMessage(_GameDataEnum), OnItemChanged);
        ReceiveMessage(UnlimitedMessage(_GameDataEnumUnlimited), OnItemChanged);
    }

    /// <summary>
    /// The payload is ignored and the wallet read afresh. Since this goes through Init, a change
    /// message also drops the player's selection.
    /// </summary>
    public void OnItemChanged(object? _) => Init();

    public override void Init()
    {
        Listen();
        selected = false;
        // The old countdown must go before ShowUnlimited stores a new id, or the earlier timer
        // could no longer be removed.
        TimeMgr.Instance.RemoveTimer(_countdown);
        _countdown = 0;
        // The order sets the priority: locked hides everything else, and unlimited wins over the
        // counted item. With 2 owned and unlimited time left, the countdown shows and not the 2.
        if (!PlayerDataStore.Get(UnlockKey, false)) ShowLocked();
        else if (W.GetItemCount(_GameDataEnumUnlimited) > 0) ShowUnlimited();
        else if (W.GetItemCount(_GameDataEnum) < 1) ShowEmpty();
        else ShowOwned();
    }

    /// <summary>The parts of the booster's cell a state shows; the others hide.</summary>
    [Flags]
    enum Shown { None = 0, Lock = 1, Timer = 2, Unlimited = 4, Count = 8, Add = 16, Tick = 32, Picture = 64 }

    /// <summary>
    /// Sets every part on each call, so nothing from the previous state stays visible and a state
    /// need name only what it shows.
    /// </summary>
    void Parts(Shown shown)
    {
        _lock?.SetActive(shown.HasFlag(Shown.Lock));
        _timebg?.SetActive(shown.HasFlag(Shown.Timer));
        _unlimited?.SetActive(shown.HasFlag(Shown.Unlimited));
        _numberbg?.SetActive(shown.HasFlag(Shown.Count));
        _add?.SetActive(shown.HasFlag(Shown.Add));
        _pitchon?.SetActive(shown.HasFlag(Shown.Tick));
        _popr?.GameObject.SetActive(shown.HasFlag(Shown.Picture));
    }

    public void ShowLocked() => Parts(Shown.Lock);

    public void ShowUnlimited()
    {
        Parts(Shown.Timer | Shown.Unlimited | Shown.Picture);
        // The amount of the unlimited item is its remaining time, handed straight to the
        // countdown. Enter this state through Init, which removes the earlier timer first.
        if (_timeText != null)
            _countdown = TimeMgr.Instance.AddCountdown(W.GetItemCount(_GameDataEnumUnlimited), _timeText, TimerTextMode.UpperLimitMinute, null);
    }

    public void ShowOwned()
    {
        Parts(Shown.Count | Shown.Picture);
        if (_numberText != null) _numberText.Text = W.GetItemCount(_GameDataEnum).ToString(CultureInfo.InvariantCulture);
        if (_bg != null) _bg.Sprite = NotChecked;
    }

    public void ShowEmpty()
    {
        Parts(Shown.Add | Shown.Picture);
        if (_bg != null) _bg.Sprite = NotChecked;
    }

    /// <summary>
    /// Draws the tick in place of the count. The caller sets the selected flag.
    /// </summary>
    public void ShowSelected()
    {
        Parts(Shown.Tick | Shown.Picture);
        if (_bg != null) _bg.Sprite = Checked;
    }

    const string Checked = "ButtonYellow", NotChecked = "Cell";

    public void OnClicked(GameObject? _ = null)
    {
        if (!PlayerDataStore.Get(UnlockKey, false)) { UiKit.Sound("sound_unlock"); return; }
        // An unlimited booster needs no selection, because TakeForStart gives it regardless, so
        // the click does nothing.
        if (W.GetItemCount(_GameDataEnumUnlimited) >= 1) return;
        int owned = W.GetItemCount(_GameDataEnum);
        // With 3 owned, the first click selects and the second deselects, and the wallet still
        // holds 3. With none owned, the click opens the purchase form for this booster instead.
        if (!selected && owned > 0) { ShowSelected(); selected = true; }
        else if (!selected) LevelArrowUIForm.Show()?.OpenBuyPreLevel(LevelSessionStats.Level, _GameDataEnum);
        else
        {
            // The count is checked again on deselecting, as it may have reached zero since the
            // booster was selected.
            if (owned < 1) ShowEmpty(); else ShowOwned();
            selected = false;
        }
    }

    /// <summary>
    /// The booster this toggle gives at a start: the unlimited one (nothing spent), or the counted one
    /// when selected and the wallet gives it. A refused spend gives nothing.
    /// </summary>
    public WalletItemType? TakeForStart(string source, List<WalletItemType> spent)
    {
        // Tested before the selection, so a counted item is not spent while unlimited time
        // remains.
        if (W.GetItemCount(_GameDataEnumUnlimited) > 0) return _GameDataEnumUnlimited;
        if (!selected) return null;
        if (!W.ChangeItem(_GameDataEnum, -1, source, true))
        {
            Log.Warn($"{_GameDataEnum} could not be spent; the booster is not given");
            return null;
        }
        // Records only counted boosters whose spend succeeded; an unlimited one is returned
        // without an entry here.
        spent.Add(_GameDataEnum);
        return _GameDataEnum;
    }

    protected override void OnDestroy()
    {
        // The timer is held by TimeMgr and not by this object, so it has to be removed by id here.
        TimeMgr.Instance.RemoveTimer(_countdown);
        base.OnDestroy();
    }

    internal static LevelFrontProp Build(GameHost host, GameObject parent, string name, Vector2 pos, WalletItemType counted, WalletItemType unlimited, string sprite)
    {
        var bg = UiKit.Panel(host, parent, name, pos, new Vector2(200, 200), NotChecked);
        // The background is the click target; BuildRow attaches the handler to its object.
        bg.RaycastTarget = true;
        var p = bg.GameObject.AddComponent<LevelFrontProp>();
        p._GameDataEnum = counted;
        p._GameDataEnumUnlimited = unlimited;
        p._bg = bg;
        p._popr = UiKit.Icon(host, bg.GameObject, "_popr", sprite, new Vector2(0, 6), new Vector2(140, 140));
        p._lock = UiKit.Icon(host, bg.GameObject, "_lock", "Lock", Vector2.Zero, new Vector2(110, 110)).GameObject;
        // The add mark, the tick and the count badge share the corner at (62, -62). Each state
        // shows at most one of them, and a new state must keep to that.
        p._add = UiKit.Icon(host, bg.GameObject, "_add", "Add", new Vector2(62, -62), new Vector2(70, 70)).GameObject;
        p._pitchon = UiKit.Icon(host, bg.GameObject, "_pitchon", "ToggleOn", new Vector2(62, -62), new Vector2(64, 64)).GameObject;
        var num = UiKit.Panel(host, bg.GameObject, "_numberbg", new Vector2(62, -62), new Vector2(74, 60), "ButtonBlue");
        p._numberbg = num.GameObject;
        p._numberText = UiKit.Text(host, num.GameObject, "_numberText", "", 38, Vector2.Zero, new Vector2(70, 56), Color4.White);
        var time = UiKit.Panel(host, bg.GameObject, "_timebg", new Vector2(0, -80), new Vector2(170, 50), "ButtonYellow");
        p._timebg = time.GameObject;
        p._timeText = UiKit.Text(host, time.GameObject, "_timeText", "", 32, Vector2.Zero, new Vector2(160, 46), UiPalette.TextOnLight);
        p._unlimited = UiKit.Text(host, bg.GameObject, "_unlimited", "∞", 56, new Vector2(60, 60), new Vector2(70, 70), Color4.White).GameObject;
        return p;
    }

    /// <summary>
    /// Pairs each counted item with its unlimited twin; the two must match, as the toggle reads
    /// both. Neither this method nor Build calls Init, which is what picks the state to show.
    /// </summary>
    internal static List<LevelFrontProp> BuildRow(GameHost host, GameObject parent, float y, BaseUIForm form)
    {
        var list = new List<LevelFrontProp>
        {
            Build(host, parent, "prop1", new Vector2(-230, y), WalletItemType.BOMB, WalletItemType.UNLIMITEDBOMB, "Bomb"),
            Build(host, parent, "prop2", new Vector2(0, y), WalletItemType.CUBE, WalletItemType.UNLIMITEDCUBE, "Exchange"),
            Build(host, parent, "prop3", new Vector2(230, y), WalletItemType.PLANES, WalletItemType.UNLIMITEDPLANES, "Missle"),
        };
        foreach (var p in list) form.SetClickHandler(p.GameObject, p.OnClicked);
        return list;
    }
}
