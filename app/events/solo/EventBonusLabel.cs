using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>
/// What the bonus label of the level-start and restart forms shows: the count multiplier of double time and of
/// hard levels, while an event that counts won newest levels runs.
/// </summary>
public static class EventBonusLabel
{
    public enum CollectDoubleKind { None = 0, Time = 1, Difficulty = 2, SuperDifficult = 3 }

    /// <summary>The count multiplier of double time and of hard and super-hard levels.</summary>
    public static int GetMultiple(LevelKind kind)
    {
        int m = IsDoubleTimeRunning() ? 2 : 1;
        if (kind == LevelKind.Hard) m *= CommonSheet.Consume("HardMultiple");
        else if (kind == LevelKind.SuperHard) m *= CommonSheet.Consume("SuperHardMultiple");
        return m;
    }

    public static bool IsDoubleTimeRunning() => GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) > 0;

    /// <summary>A listed event that counts won levels while it runs (the collect event, the season pass, the races).</summary>
    public static bool IsCountingEventActive() => EventList.All.Any(e => e.CountsWonLevels);

    public static CollectDoubleKind KindFor(LevelKind kind, bool newestLevel)
    {
        if (!newestLevel || !IsCountingEventActive()) return CollectDoubleKind.None;
        if (GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1) return CollectDoubleKind.Time;
        return kind switch
        {
            LevelKind.Hard => CollectDoubleKind.Difficulty,
            LevelKind.SuperHard => CollectDoubleKind.SuperDifficult,
            _ => CollectDoubleKind.None,
        };
    }
}

/// <summary>
/// The small label on the level-start and restart forms: the count multiplier of the level shown while an event
/// that counts won newest levels runs, with the double time's countdown while that runs. A tap explains it.
/// </summary>
public sealed class CollegeDoubleLabel : MessageListenerBehaviour, ILevelFormWidget
{
    public const int TextMultiple = 2611;
    internal GameObject? _TimeType, _DifficultyType;
    internal CountdownLabel? _TimeclockText;
    internal UiText? _TimeDouble, _DifficultyDouble;
    internal Image? _image;
    /// <summary>The label's grounds: blue for double time, yellow for a hard level, purple for a super-hard one.</summary>
    public const string _BlueBG = "ButtonBlue", _YellowBG = "ButtonYellow";
    public static readonly Color4 PurpleTint = UiPalette.BonusTint;

    int _level;
    LevelKind _kind;
    bool _wired;

    public EventBonusLabel.CollectDoubleKind Shown { get; private set; }

    public void Show(int level, LevelKind kind)
    {
        _level = level;
        _kind = kind;
        Shown = EventBonusLabel.KindFor(kind, LevelSessionStats.IsNewestLevel);
        // one countdown at a time: the next Show replaces the last one's
        _TimeclockText?.Stop();
        if (Shown == EventBonusLabel.CollectDoubleKind.None)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        string multiple = N(EventBonusLabel.GetMultiple(kind));
        string Text() => Fmt.One(UiKit.Tr(TextMultiple), multiple);
        bool time = Shown == EventBonusLabel.CollectDoubleKind.Time;
        _TimeType?.SetActive(time);
        _DifficultyType?.SetActive(!time);
        if (time)
        {
            if (_TimeDouble != null) UiKit.Localized(_TimeDouble, Text);
            long left = GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE);
            _TimeclockText?.Run(Ports.Clock.Now.AddSeconds(left));
            SetGround(_BlueBG, Color4.White);
        }
        else
        {
            if (_DifficultyDouble != null) UiKit.Localized(_DifficultyDouble, Text);
            if (Shown == EventBonusLabel.CollectDoubleKind.SuperDifficult) SetGround(_BlueBG, PurpleTint);
            else SetGround(_YellowBG, Color4.White);
        }
        if (_wired) return;
        _wired = true;
        _TimeclockText?.Ended.AddListener(() => Show(_level, _kind));
        SetClickHandler(GameObject, _ => OnClick());
    }

    public void Hide() => GameObject.SetActive(false);

    public void Refresh(int level, LevelKind kind) => Show(level, kind);
    // it needs the level: a form that gives none shows no label
    void IFormWidget.Refresh(bool raceLevel) => Hide();
    bool IFormWidget.Shown => GameObject.ActiveSelf;

    public string Ground => _image?.Sprite ?? "";

    void SetGround(string sprite, Color4 tint)
    {
        if (_image == null) return;
        _image.Sprite = sprite;
        _image.Color = tint;
    }

    void OnClick()
    {
        RewardForms.ShowBonusTip(GameObject, _kind);
    }

    internal static CollegeDoubleLabel Build(GameHost host, GameObject panel, Vector2 pos)
    {
        var size = new Vector2(330, 76);
        var img = UiKit.Image(host, panel, nameof(CollegeDoubleLabel), "Button", pos, size, sliced: true);
        var l = img.GameObject.AddComponent<CollegeDoubleLabel>();
        l._image = img;
        UiKit.Pressable(img.GameObject);
        var time = UiKit.Element(host, img.GameObject, "_TimeType", Vector2.Zero, size).GameObject;
        l._TimeType = time;
        UiKit.Icon(host, time, "clock", "Star", new Vector2(-135, 0), 56);
        l._TimeDouble = UiKit.TextOnDark(host, time, "_TimeDouble", "", 32, new Vector2(-30, 0), new Vector2(150, 60));
        l._TimeclockText = UiKit.Countdown(host, time, "_TimeclockText", UiKit.CountSize, new Vector2(95, 0), new Vector2(130, 56));
        var diff = UiKit.Element(host, img.GameObject, "_DifficultyType", Vector2.Zero, size).GameObject;
        l._DifficultyType = diff;
        UiKit.Icon(host, diff, "skull", "Star", new Vector2(-120, 0), 56);
        l._DifficultyDouble = UiKit.TextOnDark(host, diff, "_DifficultyDouble", "", 34, new Vector2(25, 0), new Vector2(240, 60));
        img.GameObject.SetActive(false);
        return l;
    }
}
