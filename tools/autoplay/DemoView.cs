/*
 * Builds the demo's windows once, in the constructor, under a single canvas, and afterwards only
 * switches panels on and off and rewrites their texts and sprites. Clicks go out to EliminateDemo
 * through the lambdas handed to Btn, and EliminateDemo answers by calling the Show and Set
 * methods, so the state of the demo is kept there and not here. The constructor leaves its panels
 * active, so the owner calls HideAll before it shows the first one. A Show method hides nothing
 * itself, which is why HideAll comes first when one window replaces another.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>The demo scene's windows, drawn on a screen canvas in the game's panel style.</summary>
internal sealed class DemoView
{
    static readonly Color4 Ink = Colors.Hex("#5A3418");
    static readonly Color4 Outline = Colors.Hex("#1A2240");
    readonly EliminateDemo _demo;
    readonly GameHost _host;
    readonly GameObject _root;
    readonly GameObject _select, _pre, _win, _lose, _playing;
    readonly UiText _levelText, _subText, _playerText, _strategyText, _status, _fps, _score, _runtime;
    readonly UiText _winTitle, _winStats, _loseStats;
    /// <summary>
    /// Index i of an icon array and of the matching count array is one goal slot. The length of 4
    /// is the most goals a window can show.
    /// </summary>
    readonly Image[] _preIcons = new Image[4], _loseIcons = new Image[4];
    readonly UiText[] _preCounts = new UiText[4], _loseCounts = new UiText[4];
    /// <summary>
    /// Ticks on the booster buttons in the order bomb, exchange, missile, which SetPreProps relies
    /// on.
    /// </summary>
    readonly Image[] _preChecks = new Image[3];
    readonly GameObject _preButtons;
    /// <summary>
    /// Filled by Btn under the element's name, so a second button with the same name would replace
    /// the first one here.
    /// </summary>
    public readonly Dictionary<string, Button> Buttons = new();
    static readonly AudioClip ClickClip = ClipSynth.Click("demo_click");
    /// <summary>
    /// Each is added on first use and then reused, so clicks and jingles have separate sources,
    /// each with a volume of its own.
    /// </summary>
    AudioSource? _clicker, _jingle;

    /// <summary>The end-of-level jingle: the fanfare for a win, the falling phrase for a loss.</summary>
    public void PlayJingle(bool won)
    {
        _jingle ??= _root.AddComponent<AudioSource>();
        _jingle.Volume = 0.6f;
        _jingle.PlayClip(won ? CueClips.Win() : CueClips.Lose());
    }

    /// <summary>
    /// Positions are in canvas units for a 1080 by 1920 layout. The contents of a panel mostly hang
    /// from its top centre, so a y of -820 means 820 units below the panel's top edge.
    /// </summary>
    public DemoView(EliminateDemo demo, GameHost host)
    {
        _demo = demo;
        _host = host;
        _root = UiRoot.Create(host, "DemoCanvas", new Vector2(1080, 1920));
        // The layout relies on UiRoot.Create having made a child of this name, since the windows
        // and both corner labels are put under it.
        var top = _root.Find("PopUp")!;

        _fps = Label(top, "FPS", "", 30, Color4.White);
        _fps.Alignment = TextAnchor.UpperLeft;
        _fps.RectTransform.Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(300, 44), new Vector2(0, 0));
        _score = Label(top, "starCount", "", 30, Color4.White);
        _score.Alignment = TextAnchor.UpperRight;
        _score.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(500, 44), new Vector2(1, 0));

        // level select
        _select = Panel(top, "levelSelect", new Vector2(920, 1060));
        Title(_select, "Board demo");
        _levelText = Row(_select, "level", -250, () => _demo.MoveLevel(-1), () => _demo.MoveLevel(1), "levelDown", "levelUp");
        _subText = Row(_select, "subLevel", -380, () => _demo.MoveSubLevel(-1), () => _demo.MoveSubLevel(1), "subDown", "subUp");
        var pt = Btn(_select, "playerType", "ButtonBlue", "", new Vector2(0, -520), new Vector2(640, 110), () => _demo.NextPlayerType());
        // Btn puts its label in a child of the button, so this lookup finds it. The text starts
        // empty and is filled by SetLevelTexts.
        _playerText = pt.GameObject.GetComponentInChildren<UiText>()!;
        var st = Btn(_select, "dynamicStrategy", "ButtonBlue", "", new Vector2(0, -650), new Vector2(640, 110), () => _demo.NextStrategy());
        _strategyText = st.GameObject.GetComponentInChildren<UiText>()!;
        _strategyText.FontSize = 38;
        Btn(_select, "levelButton", "Button", "Play", new Vector2(0, -820), new Vector2(460, 140), () => _demo.ShowPreWindow());
        _status = Label(_select, "loadingInfo", "", 30, Colors.Hex("#B03020"));
        _status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -940), new Vector2(840, 100), new Vector2(0.5f, 1));

        // pre-level window
        _pre = Panel(top, "preWindow", new Vector2(920, 900));
        Title(_pre, "Level goals");
        // The slots get no position here because it depends on how many goals the level has;
        // PlaceTargets sets it each time the window opens.
        for (int i = 0; i < 4; i++)
        {
            _preIcons[i] = Img(_pre, "preTargetIcon" + i, "Circle", ImageType.Simple);
            _preCounts[i] = Label(_pre, "preTargetCount" + i, "", 52, Color4.White);
            _preCounts[i].OutlineColor = Outline; _preCounts[i].OutlineWidth = 4;
        }
        // Sprite names in the order of the indexes 1 to 3 that PrePropButtonClicked tells apart,
        // so reordering them means changing that method and _preChecks too.
        string[] props = { "Bomb", "Exchange", "Missle" };
        for (int i = 0; i < 3; i++)
        {
            // A fresh variable for each pass, so each click handler keeps its own number. A
            // handler that captured i would see the loop's final value, 3, on all of the buttons.
            int index = i + 1;
            // Centres the row: i of 0, 1 and 2 gives x of -250, 0 and 250.
            float x = (i - 1) * 250;
            var b = Btn(_pre, "preProp" + index, "ButtonYellow", "", new Vector2(x, -500), new Vector2(200, 200), () => _demo.PrePropButtonClicked(index));
            var icon = Img(b.GameObject, "icon", props[i], ImageType.Simple);
            icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(130, 130), new Vector2(0.5f, 0.5f));
            _preChecks[i] = Img(b.GameObject, "ok", "Check", ImageType.Simple);
            _preChecks[i].RectTransform.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(70, 70), new Vector2(1, 0));
        }
        // A holder for Start and Back, so that ShowPreWindow can hide both with one switch. It is
        // stretched over the panel so that their offsets still count from the panel's top.
        _preButtons = UiRoot.CreateElement(host, "buttons", _pre).GameObject;
        _preButtons.GetComponent<RectTransform>()!.Stretch();
        Btn(_preButtons, "preOKButton", "Button", "Start", new Vector2(180, -750), new Vector2(320, 120), () => _demo.OnPreOKButtonClicked());
        Btn(_preButtons, "preCancelButton", "ButtonRed", "Back", new Vector2(-180, -750), new Vector2(320, 120), () => _demo.OnPreCancelButtonClicked());

        // win panel
        _win = Panel(top, "winInfo", new Vector2(920, 1000));
        _winTitle = Title(_win, "Level complete!");
        _winStats = Label(_win, "winStats", "", 40, Ink);
        _winStats.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(820, 520), new Vector2(0.5f, 1));
        Btn(_win, "nextLevel", "Button", "Next level", new Vector2(200, -840), new Vector2(360, 120), () => _demo.PlayNextLevel());
        Btn(_win, "winBack", "ButtonBlue", "Levels", new Vector2(-200, -840), new Vector2(360, 120), () => _demo.Close());

        // lose window
        _lose = Panel(top, "loseWindow", new Vector2(920, 960));
        Title(_lose, "Out of moves");
        for (int i = 0; i < 4; i++)
        {
            _loseIcons[i] = Img(_lose, "loseTargetIcon" + i, "Circle", ImageType.Simple);
            _loseCounts[i] = Label(_lose, "loseTargetCount" + i, "", 52, Color4.White);
            _loseCounts[i].OutlineColor = Outline; _loseCounts[i].OutlineWidth = 4;
        }
        _loseStats = Label(_lose, "loseStats", "", 36, Ink);
        _loseStats.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(820, 200), new Vector2(0.5f, 1));
        Btn(_lose, "loseBuyStepButton", "Button", "+5 moves", new Vector2(200, -800), new Vector2(360, 120), () => _demo.OnBuyStepButtonClicked());
        Btn(_lose, "loseCancelButton", "ButtonRed", "Give up", new Vector2(-200, -800), new Vector2(360, 120), () => _demo.OnLoseCancelButtonClicked());

        // during play: the level's name and a way back
        _playing = UiRoot.CreateElement(host, "playing", top).GameObject;
        _playing.GetComponent<RectTransform>()!.Stretch();
        _runtime = Label(_playing, "runtimeLevelShow", "", 34, Color4.White);
        _runtime.OutlineColor = Outline; _runtime.OutlineWidth = 3;
        // The zero offsets of these two buttons do not last, because PlaceRow anchors them to the
        // sides of the screen.
        _back = Btn(_playing, "backButton", "ButtonBlue", "Levels", new Vector2(0, 0), RowButton, () => _demo.OnBackButtonClicked());
        _goals = Btn(_playing, "goalsButton", "ButtonYellow", "Goals", new Vector2(0, 0), RowButton, () => _demo.ShowCurrentTargetInfo());
        // Has to come after the label and both buttons are made. The row stays near the bottom
        // edge until EliminateDemo passes in the measured top of the prop buttons.
        PlaceRow(0f);
    }

    /// <summary>The share of the screen's height the board leaves free above its prop buttons for the row of the demo's own buttons.</summary>
    public const float RowStrip = 0.055f;
    static readonly Vector2 RowButton = new(220, 76);
    Button? _back, _goals;

    /// <summary>The playing row (Levels, the level's name, Goals) stands in the strip above the board's prop buttons, whose top is at the given share of the screen's height.</summary>
    public void PlaceRow(float propsTop)
    {
        // Starts the row a quarter of the strip above the prop buttons. On a canvas 1920 units
        // high the strip is 105.6 units, the gap is 26.4, and a button 76 high ends at 102.4,
        // still inside the strip.
        float y = propsTop + RowStrip * 0.25f;
        _runtime.RectTransform.Place(new Vector2(0.5f, y), new Vector2(0, 4), new Vector2(400, 60), new Vector2(0.5f, 0));
        // Each button has its anchor and pivot on its own side of the screen, so the gap of 30
        // units to the edge holds whatever the canvas width.
        _back?.GetComponent<RectTransform>()!.Place(new Vector2(0, y), new Vector2(30, 0), RowButton, new Vector2(0, 0));
        _goals?.GetComponent<RectTransform>()!.Place(new Vector2(1, y), new Vector2(-30, 0), RowButton, new Vector2(1, 0));
    }

    // ---- windows ----
    public void HideAll()
    {
        // The FPS and score labels belong to no panel, so they stay visible whichever window is
        // open.
        _select.SetActive(false);
        _pre.SetActive(false);
        _win.SetActive(false);
        _lose.SetActive(false);
        _playing.SetActive(false);
        // Cleared so that an old message does not come back the next time the level select opens.
        _status.Text = "";
    }

    public void ShowLevelSelect() => _select.SetActive(true);
    public void ShowPlaying() => _playing.SetActive(true);
    public void ShowChest(bool on) { }
    /// <summary>
    /// The status label is a child of the select panel, so the panel has to be active for the
    /// message to be seen.
    /// </summary>
    public void SetStatus(string text) { _select.SetActive(true); _status.Text = text; }
    public void SetFps(string text) => _fps.Text = text;
    public void SetScore(string text) => _score.Text = text;
    public void SetRuntimeLevel(string text) => _runtime.Text = text;

    public void SetLevelTexts(int level, int times, string player, string strategy)
    {
        _levelText.Text = "Level " + level;
        _subText.Text = "Sub-level " + times;
        _playerText.Text = "Player type: " + player;
        _strategyText.Text = strategy;
    }

    public void SetPreProps(bool bomb, bool exchange, bool missile)
    {
        _preChecks[0].GameObject.SetActive(bomb);
        _preChecks[1].GameObject.SetActive(exchange);
        _preChecks[2].GameObject.SetActive(missile);
    }

    /// <summary>
    /// With buttons false the window only reports the goals of the level in play, so Start and Back
    /// are hidden.
    /// </summary>
    public void ShowPreWindow(string?[] sprites, int[] counts, bool buttons = true)
    {
        _pre.SetActive(true);
        _preButtons.SetActive(buttons);
        PlaceTargets(_preIcons, _preCounts, sprites, counts, -300);
    }

    /// <summary>
    /// Reads boosters as missiles, horizontal rockets, vertical rockets, bombs, colour balls and
    /// charges, and matches as six colours from red to orange. The order is the caller's duty, and
    /// an array that is too short throws.
    /// </summary>
    public void ShowWin(int bonus, int score, int stars, int[] boosters, int[] matches)
    {
        _win.SetActive(true);
        // A string cannot be built with a negative count, and the title has room for three marks,
        // hence the clamp. With 2 stars the title ends in two asterisks, while the text below
        // prints the number as it came.
        _winTitle.Text = "Level complete!  " + new string('*', Math.Clamp(stars, 0, 3));
        _winStats.Text =
            $"Bonus {bonus}\nScore {score}   Stars {stars}\n\n" +
            $"Missiles {boosters[0]}   Rockets {boosters[1] + boosters[2]}\nBombs {boosters[3]}   Colour balls {boosters[4]}   Charges {boosters[5]}\n\n" +
            $"Cleared  red {matches[0]}  yellow {matches[1]}  green {matches[2]}\n           blue {matches[3]}  purple {matches[4]}  orange {matches[5]}";
    }

    /// <summary>
    /// Takes the boosters in the same order as ShowWin but leaves out the charges at index 5.
    /// </summary>
    public void ShowLose(string?[] sprites, int[] counts, int[] boosters)
    {
        _lose.SetActive(true);
        PlaceTargets(_loseIcons, _loseCounts, sprites, counts, -300);
        _loseStats.Text = $"Missiles {boosters[0]}   Rockets {boosters[1] + boosters[2]}   Bombs {boosters[3]}   Colour balls {boosters[4]}";
    }

    /// <summary>
    /// Lays out one row of goals, centred on the panel, with y counted from the panel's top.
    /// Sprites decide how many slots show, and counts only fill in the numbers.
    /// </summary>
    static void PlaceTargets(Image[] icons, UiText[] texts, string?[] sprites, int[] counts, float y)
    {
        // Goals beyond the four slots are dropped; an empty array hides the whole row.
        int n = Math.Min(sprites.Length, icons.Length);
        for (int i = 0; i < icons.Length; i++)
        {
            bool on = i < n;
            // Unused slots are switched off on each call, because an earlier level with more goals
            // may have left them on.
            icons[i].GameObject.SetActive(on);
            texts[i].GameObject.SetActive(on);
            if (!on) continue;
            // Centres n slots spaced 200 apart: three goals stand at -200, 0 and 200, four at
            // -300, -100, 100 and 300.
            float x = (i - (n - 1) / 2f) * 200;
            // EliminateDemo.Sprites gives null for an icon without a sprite, and a plain circle
            // then takes its place.
            icons[i].Sprite = sprites[i] ?? "Circle";
            icons[i].RectTransform.Place(new Vector2(0.5f, 1), new Vector2(x, y + 90), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
            // A goal with no matching count keeps its icon and shows an empty number instead of
            // failing on the index.
            texts[i].Text = i < counts.Length ? counts[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            texts[i].RectTransform.Place(new Vector2(0.5f, 1), new Vector2(x + 50, y + 10), new Vector2(120, 70), new Vector2(0.5f, 0.5f));
        }
    }

    // ---- building blocks ----
    GameObject Panel(GameObject parent, string name, Vector2 size)
    {
        var img = Img(parent, name, "Panel", ImageType.Sliced);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        return img.GameObject;
    }

    UiText Title(GameObject panel, string text)
    {
        var t = Label(panel, "title", text, 64, Color4.White);
        t.OutlineColor = Colors.Hex("#9A5A22"); t.OutlineWidth = 5;
        t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(860, 100), new Vector2(0.5f, 1));
        return t;
    }

    /// <summary>
    /// One value with a minus button on its left and a plus button on its right. Returns the label
    /// so that the caller can rewrite the value; y is the row's centre, counted from the panel's
    /// top.
    /// </summary>
    UiText Row(GameObject panel, string name, float y, Action down, Action up, string downName, string upName)
    {
        var back = Img(panel, name, "BarBack", ImageType.Sliced);
        back.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 100), new Vector2(0.5f, 0.5f));
        var t = Label(back.GameObject, "text", "", 46, Color4.White);
        t.RectTransform.Stretch();
        Btn(panel, downName, "ButtonRed", "-", new Vector2(-300, y), new Vector2(110, 100), down);
        Btn(panel, upName, "Button", "+", new Vector2(300, y), new Vector2(110, 100), up);
        return t;
    }

    /// <summary>
    /// The position is the button's centre, offset from the top centre of its parent.
    /// </summary>
    Button Btn(GameObject parent, string name, string sprite, string text, Vector2 at, Vector2 size, Action click)
    {
        var img = Img(parent, name, sprite, ImageType.Sliced);
        img.RectTransform.Place(new Vector2(0.5f, 1), at, size, new Vector2(0.5f, 0.5f));
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() =>
        {
            // The source sits on the canvas root and not on the button, whose panel the click may
            // be about to hide. The sound is started before the action runs.
            _clicker ??= _root.AddComponent<AudioSource>();
            _clicker.Volume = 0.5f;
            _clicker.PlayClip(ClickClip);
            click();
        });
        var t = Label(img.GameObject, "text", text, 44, Color4.White);
        t.OutlineColor = Outline; t.OutlineWidth = 3;
        t.RectTransform.Stretch(8, 8, 8, 0);
        Buttons[name] = b;
        return b;
    }

    /// <summary>
    /// Like Label, this leaves the new element without a position, so the caller has to Place or
    /// Stretch it.
    /// </summary>
    Image Img(GameObject parent, string name, string sprite, ImageType type)
    {
        var rt = UiRoot.CreateElement(_host, name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite; img.Type = type;
        return img;
    }

    UiText Label(GameObject parent, string name, string text, float size, Color4 colour)
    {
        var rt = UiRoot.CreateElement(_host, name, parent);
        var t = rt.GameObject.AddComponent<UiText>();
        t.Text = text; t.FontSize = size; t.Color = colour;
        return t;
    }
}
