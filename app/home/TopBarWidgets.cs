/*
 * Builds the coin and lives counters of the main screen and keeps them current through messages.
 * Each widget's Build creates a pill with its children and stores them in the widget's fields;
 * Init then wires the tap, shows the present value and subscribes. A gold message counts the coin
 * text up or down to the wallet's amount, while the life messages lead to LifeColumn.Refresh,
 * which shows either the unlimited time or the life count with the refill countdown. Both lives
 * countdowns share one timer id, so the old timer is removed before a new one starts.
 */
using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>The main screen's coin counter: counts up to a new gold value; a tap goes to the shop page.</summary>
public sealed class MainCionColumn : MessageListenerBehaviour
{
    internal UiText? _Text;
    internal GameObject? _button;
    internal RectTransform? _icon;
    Tween? _count;
    bool _listening;

    /// <summary>
    /// Shows the wallet's amount at once, without counting; only later gold messages animate.
    /// </summary>
    public override void Init()
    {
        if (_Text != null) _Text.Text = GameData.Instance.GetItemCount(WalletItemType.CION).ToString(CultureInfo.InvariantCulture);
        SetClickHandler(_button, _ => { MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_SHOP, null); });
        Listen();
    }

    /// <summary>
    /// Writes the caller's number instead of the wallet's, and subscribes as well, so a counter
    /// first filled this way still follows gold messages.
    /// </summary>
    public void SetCoins(int coins)
    {
        if (_Text != null) _Text.Text = coins.ToString(CultureInfo.InvariantCulture);
        Listen();
    }

    void Listen()
    {
        // Init and SetCoins both end here in either order; the flag keeps ReceiveMessage to one
        // call per widget.
        if (_listening) return;
        _listening = true;
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, OnGoldChanged);
    }

    /// <summary>The coin icon, where flying coins land.</summary>
    public RectTransform? Icon => _icon;
    /// <summary>
    /// Read back from the text itself, so during a count this is the number then on screen, not the
    /// target. A missing or unreadable text gives 0.
    /// </summary>
    public int ShownCoins => _Text != null && int.TryParse(_Text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// The message's payload is ignored: the target is read from the wallet when the message
    /// arrives.
    /// </summary>
    public void OnGoldChanged(object? _)
    {
        if (_Text == null) return;
        // Starts from the number on screen, so an interrupted count goes on smoothly: stopped at
        // 150 on its way to 200, with 300 now in the wallet, it runs from 150 to 300.
        int from = ShownCoins;
        int to = GameData.Instance.GetItemCount(WalletItemType.CION);
        // Without this the earlier count would go on writing the same text alongside the new one.
        _count?.Kill(false);
        // Holds the unrounded progress between steps; only the text gets the rounded whole number.
        float v = from;
        _count = Host.Tweens.To(() => v, x => { v = x; _Text.Text = ((int)MathF.Round(x)).ToString(CultureInfo.InvariantCulture); }, to, 0.5f, this).SetEase(Ease.OutQuad);
    }

    /// <summary>
    /// The text stays empty until Init or SetCoins fills it.
    /// </summary>
    internal static MainCionColumn Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var pill = UiKit.Image(host, parent, "CionColumn", "PanelDark", pos, new Vector2(320, 96), sliced: true);
        var w = pill.GameObject.AddComponent<MainCionColumn>();
        w._button = pill.GameObject;
        w._icon = UiKit.Image(host, pill.GameObject, "icon", "Coin", new Vector2(-140, 0), new Vector2(110, 110)).RectTransform;
        // Where flying coins land.
        w._icon.GameObject.Tag = "coin";
        w._Text = UiKit.Text(host, pill.GameObject, "text", "", 50, new Vector2(10, 2), new Vector2(180, 80), Color4.White);
        w._Text.OutlineColor = UiPalette.Outline;
        w._Text.OutlineWidth = 3;
        var plus = UiKit.Image(host, pill.GameObject, "plus", "Add", new Vector2(135, 0), new Vector2(64, 64));
        // The plus lies on the pill, which holds the tap handler; it must not catch the tap
        // itself.
        plus.RaycastTarget = false;
        return w;
    }
}

/// <summary>The lives counter with the countdown to the next life, or the unlimited-lives time.</summary>
public sealed class LifeColumn : MessageListenerBehaviour
{
    public const int TextFullLives = 401;
    internal UiText? _Text, _TimeText;
    internal GameObject? _Btn;
    internal Image? _BG;
    /// <summary>
    /// The timer behind _TimeText, for unlimited time and refill alike; 0 means that none runs.
    /// </summary>
    public int countdownId;

    /// <summary>The widget's tap: the unlimited or full pop-up, or the refill form.</summary>
    public static void OnTapped(GameObject? _ = null)
    {
        var life = SvcOrLog<LifeServices>();
        var unlimited = GameData.Instance.GetLifeData(WalletItemType.UNLIMITEDLIFE)!;
        // Unlimited time is checked before the count, so it decides the pop-up even when the lives
        // are also full.
        if (TimeMgr.GetTimeLeft(unlimited.UnlimitedTime, Ports.Clock.Now).TotalSeconds > 0)
        {
            Forms.Open<UnlimitedMoreLivesUIForm>()?.ShowUnlimited();
            return;
        }
        // The cap comes from the life service, or from WalletRules when there is no service;
        // UpdateCountdown picks its cap the same way.
        if (GameData.Instance.GetLifeData(WalletItemType.LIFE)!.num == (life?.GetMaxLives() ?? WalletRules.MaxLives()))
        {
            Forms.Open<UnlimitedMoreLivesUIForm>()?.ShowFull();
            return;
        }
        Forms.Open<MoreLivesUIForm>()?.Open(false);
    }

    protected override void Start() => Init();

    public override void Init()
    {
        SetClickHandler(_Btn, OnTapped);
        Refresh();
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, _ => Refresh());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD, _ => Refresh());
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, _ => OnPassCheckUpdate());
    }

    /// <summary>The season pass or VIP changed the life cap: the tap and the countdown follow; the listeners stay as they are.</summary>
    void OnPassCheckUpdate()
    {
        // Init is not run again here, because it would call ReceiveMessage for all its messages a
        // second time.
        SetClickHandler(_Btn, OnTapped);
        Refresh();
    }

    static TimeMgr Time => TimeMgr.Instance;

    /// <summary>
    /// Whole seconds with the fraction cut off: 0.9 seconds left gives 0, and Refresh then shows
    /// the ordinary lives. A missing record also gives 0.
    /// </summary>
    public int GetUnlimitedSeconds()
    {
        var u = GameData.Instance.GetLifeData(WalletItemType.UNLIMITEDLIFE);
        return u == null ? 0 : (int)TimeMgr.GetTimeLeft(u.UnlimitedTime, Ports.Clock.Now).TotalSeconds;
    }

    /// <summary>
    /// Unlimited time replaces the count with the infinity sign and returns early; otherwise the
    /// sign is hidden, the count shown and UpdateCountdown takes over the time text.
    /// </summary>
    public void Refresh()
    {
        int unlimited = GetUnlimitedSeconds();
        if (unlimited > 0)
        {
            // The old timer writes to the same text, so it goes before its id is overwritten;
            // after that it could no longer be removed.
            Time.RemoveTimer(countdownId);
            countdownId = Time.AddCountdown(unlimited, _TimeText, TimerTextMode.UpperLimitMinute, null);
            if (_Text != null) _Text.Text = "";
            if (_BG != null) _BG.Sprite = "Life";
            _BG?.GameObject.Find("infinity")?.SetActive(true);
            return;
        }
        _BG?.GameObject.Find("infinity")?.SetActive(false);
        var life = GameData.Instance.GetLifeData(WalletItemType.LIFE);
        if (_Text != null) _Text.Text = (life?.num ?? 0).ToString(CultureInfo.InvariantCulture);
        UpdateCountdown();
    }

    /// <summary>
    /// Seconds to the next life: one refill interval less the time since the last recovery, modulo the
    /// interval. An interval of 0 (or a bad sheet value) means no countdown rather than a division by zero.
    /// </summary>
    public static int SecondsToNextLife(int elapsed, int interval)
    {
        if (interval <= 0) return 0;
        // A last recovery that lies ahead of the clock counts as no time passed, which gives a
        // full interval.
        elapsed = Math.Max(0, elapsed);
        int k = elapsed / interval;
        // With an interval of 1800, 600 elapsed gives 1200, and 4000 gives k = 2 and 5400 - 4000 =
        // 1400. Exactly 1800 gives a full 1800 again, so a positive interval never yields 0.
        return k < 1 ? interval - elapsed : interval * (k + 1) - elapsed;
    }

    void UpdateCountdown()
    {
        var life = GameData.Instance.GetLifeData(WalletItemType.LIFE);
        int max = Svc<LifeServices>()?.GetMaxLives() ?? WalletRules.MaxLives();
        // Removed and zeroed before the early returns, so no old countdown writes over the
        // full-lives text and OnDestroy finds no stale id.
        Time.RemoveTimer(countdownId);
        countdownId = 0;
        // A missing life record is shown as full, without a countdown.
        if (life == null || life.num >= max)
        {
            if (_TimeText != null) UiKit.Localized(_TimeText, TextFullLives);
            return;
        }
        // The arguments are swapped compared with GetUnlimitedSeconds: with now as the end and the
        // stored time as the start, the result is the time elapsed since then.
        int e = (int)TimeMgr.GetTimeLeft(Ports.Clock.Now, life.tiem).TotalSeconds;
        int c = CommonSheet.Consume("RecoverLife");
        int r = SecondsToNextLife(e, c);
        // Reached only when the sheet's interval is 0 or less.
        if (r <= 0)
        {
            if (_TimeText != null) _TimeText.Text = "";
            return;
        }
        countdownId = Time.AddCountdown(r, _TimeText, TimerTextMode.UpperLimitMinute, null);
    }

    protected override void OnDestroy()
    {
        // The timer is only looked up while a host is current; the base clean-up runs either way.
        if (GameHost.HasCurrent && countdownId != 0) Time.RemoveTimer(countdownId);
        base.OnDestroy();
    }

    internal static LifeColumn Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var pill = UiKit.Image(host, parent, "LifeColumn", "PanelDark", pos, new Vector2(320, 96), sliced: true);
        var w = pill.GameObject.AddComponent<LifeColumn>();
        w._Btn = pill.GameObject;
        var heart = UiKit.Image(host, pill.GameObject, "BG", "Life", new Vector2(-140, 0), new Vector2(116, 116));
        w._BG = heart;
        // Where flying lives land.
        heart.GameObject.Tag = "life";
        w._Text = UiKit.Text(host, heart.GameObject, "count", "", 48, new Vector2(0, 4), new Vector2(80, 70), Color4.White);
        w._Text.OutlineColor = UiPalette.LifeOutline;
        w._Text.OutlineWidth = 4;
        // Refresh finds this child by its name under the heart, so the name here and there must
        // stay the same.
        var inf = UiKit.Text(host, heart.GameObject, "infinity", "", 60, new Vector2(0, 4), new Vector2(80, 70), Color4.White);
        inf.Text = "∞";
        inf.GameObject.SetActive(false);
        w._TimeText = UiKit.Text(host, pill.GameObject, "time", "", 40, new Vector2(30, 2), new Vector2(200, 70), Color4.White);
        w._TimeText.OutlineColor = UiPalette.Outline;
        w._TimeText.OutlineWidth = 3;
        return w;
    }
}

/// <summary>The safe-area measures of the screen. The desktop window has no notch: the insets are 0.</summary>
public class SafeAreaUtility
{
    public SafeAreaUtility() { }

    public void Init() { }

    public static float GetTopInset() => 0f;
    public static float GetBottomInset() => 0f;

    /// <summary>The local y of the safe area's top in a rectangle (its top edge on the desktop).</summary>
    public static float GetLocalTop(RectTransform rect, float divisor) => rect.Size.Y * (1 - rect.Pivot.Y) / (divisor == 0 ? 1 : divisor);

    public static float GetLocalBottom(RectTransform rect) => -rect.Size.Y * rect.Pivot.Y + rect.Size.Y * (1 - rect.Pivot.Y);
}
