using System.Globalization;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>A kit button: its picture, its label and the engine button that scales it while pressed.</summary>
public sealed class FormButton : Component
{
    public UiText? Label { get; internal set; }
    public ButtonStyle Style { get; internal set; }
    public Image? Image => GameObject.GetComponent<Image>();
    public Button Button => GameObject.GetOrAddComponent<Button>();
    /// <summary>Taps and <see cref="Button.Press"/> calls; the form's own click handler works as well.</summary>
    public UiEvent OnClick => Button.OnClick;

    public string Text
    {
        get => Label?.Text ?? "";
        set { if (Label != null) Label.Text = value; }
    }

    /// <summary>Another style: the art and the label's outline follow.</summary>
    public void SetStyle(ButtonStyle style)
    {
        Style = style;
        if (Image is { } img) img.Sprite = UiPalette.SpriteOf(style);
        if (Label != null) Label.OutlineColor = UiPalette.OutlineOf(style);
    }

    /// <summary>Lets a form write <c>var (go, label) = UiKit.Button(...)</c>.</summary>
    public void Deconstruct(out GameObject go, out UiText label)
    {
        go = GameObject;
        label = Label ?? throw new InvalidOperationException(GameObject.Name + " has no label");
    }
}

/// <summary>
/// The click sound of anything pressable. It plays on a real tap only: not when the tap ended a drag
/// (a scrolled list), not while the button is switched off, and not for clicks made from code.
/// </summary>
public sealed class ButtonSound : Component, IPointerClickHandler
{
    /// <summary>The cue to play; null keeps the button silent (its handler plays its own).</summary>
    public string? Clip { get; set; } = UiKit.ClickSound;

    public void OnPointerClick(PointerEventData e)
    {
        if (Clip == null) return;
        if (GameObject.GetComponent<Selectable>() is { } s && !s.IsInteractable()) return;
        if (GameObject.GetComponent<EventTriggerListener>() is { ClickAllowed: false }) return;
        UiKit.Sound(Clip);
    }
}

/// <summary>
/// The parts of a text that come from data, not from the game's words: a player's or a team's name, a
/// chat line, a mail from the server, a store's product title. They show as they were written, in
/// whatever language that was; the rest of the text is the game's and follows its language.
/// </summary>
public sealed class TextFromData : Component
{
    /// <summary>The parts from data; null when the whole text is.</summary>
    public IReadOnlyList<string>? Parts { get; set; }

    /// <summary>The text less its parts from data: the game's own words in it.</summary>
    public string OwnWords(string text)
    {
        if (Parts == null) return "";
        foreach (var p in Parts.Where(p => p.Length > 0).OrderByDescending(p => p.Length))
            text = text.Replace(p, " ", StringComparison.Ordinal);
        return text;
    }
}

/// <summary>A number beside its icon; the text is only rewritten when the number changes.</summary>
public sealed class Counter : Component
{
    public Image Icon { get; internal set; } = null!;
    public UiText Value { get; internal set; } = null!;
    public Image? Plus { get; internal set; }
    long? _shown;

    public long Shown => _shown ?? 0;

    public void Set(long value)
    {
        if (_shown == value) return;
        _shown = value;
        Value.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A word instead of a number ("Full"); the next <see cref="Set"/> writes the number again.</summary>
    public void SetText(string text)
    {
        _shown = null;
        Value.Text = text;
    }
}

/// <summary>A horizontal bar filled to <see cref="Value"/> (0..1); an optional label over it.</summary>
public sealed class ProgressBar : Component
{
    public Image Fill { get; internal set; } = null!;
    public UiText? Label { get; internal set; }
    float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Fill.FillAmount = _value;
        }
    }

    /// <summary>"have / need" on the label, and the bar filled to their ratio.</summary>
    public void Show(int have, int need)
    {
        Value = need <= 0 ? 1f : (float)have / need;
        if (Label != null) Label.Text = have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The game's one countdown label: it counts down to a moment on its own (<see cref="Run"/>), or shows
/// what a <see cref="TimeMgr"/> countdown hands it (<see cref="Show"/>), always in the game's countdown
/// format ("1d 5h", "3h 20m", "04:05"). The text is made only when what it shows changes, so an idle
/// frame builds nothing.
/// </summary>
public sealed class CountdownLabel : Component
{
    DateTime _end;
    Func<DateTime> _now = () => Ports.Clock.Now;
    UiText? _text;
    long _shownStep = long.MinValue, _shownSeconds;
    string? _written;
    bool _running;
    DelMessageDelivery? _onLanguage;

    protected override void Awake()
    {
        // a clock shown by the hour keeps its text for an hour: a language switch writes its units at once
        _onLanguage = _ => { if (_written != null && ReferenceEquals(Text.Text, _written)) { _shownStep = long.MinValue; Show(_shownSeconds); } };
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _onLanguage);
    }

    protected override void OnDestroy()
    {
        if (_onLanguage != null) MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _onLanguage);
    }

    public UiText Text => _text ??= GameObject.GetComponent<UiText>()!;
    /// <summary>Once, when the countdown reaches zero.</summary>
    public UiEvent Ended { get; } = new();
    /// <summary>What is shown at zero; the last "00:00" when null.</summary>
    public string? EndText { get; set; }
    public bool Running => _running;

    /// <summary>Counts down to <paramref name="end"/>; <paramref name="now"/> is the game's clock unless given.</summary>
    public void Run(DateTime end, Func<DateTime>? now = null)
    {
        _end = end;
        if (now != null) _now = now;
        _running = true;
        Tick();
    }

    public void Stop(string? text = null)
    {
        _running = false;
        if (text != null) Text.Text = text;
    }

    /// <summary>Whole seconds left, never below zero; a clock moved back only makes the wait longer.</summary>
    public long SecondsLeft => Math.Max(0, (long)Math.Ceiling((_end - _now()).TotalSeconds));

    /// <summary>Shows the seconds in the countdown format; a text someone else wrote in between is replaced.</summary>
    public void Show(long seconds)
    {
        seconds = Math.Max(0, seconds);
        long step = Step(seconds);
        _shownSeconds = seconds;
        if (step == _shownStep && ReferenceEquals(Text.Text, _written)) return;
        _shownStep = step;
        Text.Text = _written = Format(seconds);
    }

    protected override void Update() { if (_running) Tick(); }

    void Tick()
    {
        long left = SecondsLeft;
        if (left > 0)
        {
            Show(left);
            return;
        }
        _running = false;
        if (EndText != null) Text.Text = EndText;
        else Show(0);
        Ended.Invoke();
    }

    /// <summary>What the format shows of the seconds: whole hours from a day, whole minutes from an hour, else the seconds.</summary>
    static long Step(long seconds) =>
        seconds >= 86400 ? (2L << 40) | (seconds / 3600) : seconds >= 3600 ? (1L << 40) | (seconds / 60) : seconds;

    /// <summary>"1d 5h" from a day, "3h 20m" from an hour, else "mm:ss"; never below "00:00".</summary>
    public static string Format(long seconds) => ItemRewardFormat.Countdown(Math.Max(0, seconds));
}

/// <summary>The red dot over a button: hidden at zero, a plain dot for one, the number from two up.</summary>
public sealed class RedDot : Component
{
    public UiText Number { get; internal set; } = null!;
    int _count = -1;

    public int Count
    {
        get => Math.Max(0, _count);
        set
        {
            value = Math.Max(0, value);
            if (value == _count) return;
            _count = value;
            GameObject.SetActive(value > 0);
            Number.Text = value > 1 ? (value > 99 ? "99+" : value.ToString(CultureInfo.InvariantCulture)) : "";
        }
    }

    public bool Shown { get => GameObject.ActiveSelf; set => Count = value ? Math.Max(1, Count) : 0; }

    /// <summary>The dot with a mark of its own ("!", or a count shown even at one); none hides it.</summary>
    public void Mark(string? text)
    {
        _count = -1;
        GameObject.SetActive(text != null);
        if (text != null) Number.Text = text;
    }
}

/// <summary>
/// One reward: an item's icon and amount. A tap asks for the item's preview through
/// <see cref="PreviewRequested"/>, or, when the cell has no listener, the game-wide preview
/// (<see cref="IRewardShows.PreviewCell"/>).
/// </summary>
public sealed class RewardCell : Component
{
    public Image Icon { get; internal set; } = null!;
    public UiText Amount { get; internal set; } = null!;
    public WalletItemType Item { get; private set; } = WalletItemType.NORMAL;
    public int Count { get; private set; }
    public UiEvent<RewardCell> PreviewRequested { get; } = new();

    /// <summary>Shows an item and its amount ("X3", "500", "2h" for timed items).</summary>
    public RewardCell Set(WalletItemType item, int count)
    {
        Item = item;
        Count = count;
        Icon.Sprite = UiKit.ItemSprite(item);
        Amount.Text = ItemRewardFormat.Amount(item, count, plainCoins: true) ?? count.ToString(CultureInfo.InvariantCulture);
        return this;
    }

    internal void Tapped()
    {
        if (PreviewRequested.Count > 0) PreviewRequested.Invoke(this);
        else Ports.Rewards.PreviewCell(this);
    }
}

/// <summary>A row of a scroll list: its ground, a title and a second line; the row's index in the list.</summary>
public sealed class ListRow : ScrollCell
{
    public Image Background { get; internal set; } = null!;
    public UiText Title { get; internal set; } = null!;
    public UiText Detail { get; internal set; } = null!;
    public int Index { get; internal set; }
}

/// <summary>Tabs of which one is chosen; the chosen tab is gold, the others blue.</summary>
public sealed class TabStrip : Component
{
    readonly List<FormButton> _tabs = new();
    public int Selected { get; private set; } = -1;
    public IReadOnlyList<FormButton> Tabs => _tabs;
    /// <summary>The newly chosen tab's index, when a tap or <see cref="Select"/> changes it.</summary>
    public UiEvent<int> Changed { get; } = new();

    internal void Add(FormButton tab) => _tabs.Add(tab);

    public void Select(int index, bool notify = true)
    {
        if (index < 0 || index >= _tabs.Count || index == Selected) return;
        Selected = index;
        for (int i = 0; i < _tabs.Count; i++) _tabs[i].SetStyle(i == index ? ButtonStyle.Accent : ButtonStyle.Secondary);
        if (notify) Changed.Invoke(index);
    }
}

/// <summary>
/// One place of a ranking: a medal for the first three places under the rank's number, a picture (an avatar
/// or a team badge, put in <see cref="Picture"/>), the name, the score with its icon and the place's prize
/// (put in <see cref="Prize"/>). The player's own place is drawn blue.
/// </summary>
public sealed class RankRow : Component
{
    public Image Ground { get; internal set; } = null!;
    public Image Medal { get; internal set; } = null!;
    public UiText RankText { get; internal set; } = null!;
    public UiText NameText { get; internal set; } = null!;
    public UiText ScoreText { get; internal set; } = null!;
    public Image? ScoreIcon { get; internal set; }
    /// <summary>Where the avatar or badge stands.</summary>
    public RectTransform Picture { get; internal set; } = null!;
    /// <summary>Where the place's prize stands.</summary>
    public RectTransform Prize { get; internal set; } = null!;

    /// <summary>The place (below 1: none, shown as "-") and whether it is the player's own.</summary>
    public void Show(int rank, bool own)
    {
        bool medal = rank is >= 1 and <= 3;
        Medal.GameObject.SetActive(medal);
        if (medal) Medal.Color = UiPalette.Medals[rank - 1];
        RankText.Text = rank > 0 ? rank.ToString(CultureInfo.InvariantCulture) : "-";
        Ground.Sprite = own ? UiPalette.SpriteOf(ButtonStyle.Secondary) : UiKit.DarkPanelSprite;
    }
}
