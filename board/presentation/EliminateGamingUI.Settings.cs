/*
 * Builds a fold-out stack of switch buttons beside the props and slides it in and out with
 * per-frame routines. InitializeSetting must run first, since it creates the objects the rest
 * takes as present. SettingButtonAt turns a world point into the handler to call; the gear's
 * handler flips settingShowing, switches board input through the manager and starts OpenSetting or
 * CloseSetting. The switch handlers change the manager's flags and then redraw the buttons from
 * them, so the manager holds the state and the buttons only mirror it.
 */
using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

// The level's settings panel: a button under the board folds out music, sound, vibration and exit.
internal sealed partial class EliminateGamingUI
{
    // ---- designer values of the panel ----
    public float settingShowSpeed = 2f, settingHideSpeed = 3f;
    /// <summary>
    /// The exit button shows only above this level: with 2, level 3 has it and level 2 does not.
    /// </summary>
    public int hideExitButtonLevel = 2;
    /// <summary>Share of the way out over the opening (and back over the closing): a little overshoot out, straight back.</summary>
    public Func<float, float> settingShowRateCurve = t => Easing.Evaluate(Ease.OutBack, Math.Clamp(t, 0, 1));
    public Func<float, float> settingHideRateCurve = t => Easing.Evaluate(Ease.InQuad, Math.Clamp(t, 0, 1));
    /// <summary>
    /// Buttons 1.05 wide with centres 1.2 apart leave 0.15 free between stacked neighbours, so
    /// their hit squares do not overlap.
    /// </summary>
    const float SettingButtonSize = 1.05f, SettingGap = 1.2f, SettingDimAlpha = 0.55f;
    /// <summary>
    /// Base of the draw orders: the dim takes 31199, button backgrounds 31200, icons 31201 and the
    /// "off" cross 31202.
    /// </summary>
    const int SettingOrder = 31200;

    public GameObject? settingUnfoldButton, settingFoldPanel, settingFoldButton, settingMusicButton, settingSoundButton, settingVibrateButton, settingExitButton;
    /// <summary>
    /// World coordinates, recomputed by LayoutSetting. settingHideToShowX is signed, so hidden X
    /// plus a share of it gives any point on the way.
    /// </summary>
    public float settingHideX, settingShowX, settingHideToShowX, settingMusicY, settingSoundY, settingVibrateY, settingExitY;
    public float settingPanelAlpha = SettingDimAlpha;
    /// <summary>
    /// Flips when a slide starts, not when it ends, so it tells where the panel is heading.
    /// </summary>
    public bool settingShowing;
    SpriteRenderer? _settingDim;
    /// <summary>
    /// Handles of the running slides, null once finished or stopped. A click stops the opposite
    /// slide first, because both write the same positions, dim colour and gear visibility.
    /// </summary>
    Routine? _settingOpen, _settingClose;
    static readonly Once SettingArt = new();

    /// <summary>
    /// Can be called again: the objects are built only the first time, while layout, visibility and
    /// switch marks are reset on each call.
    /// </summary>
    public void InitializeSetting()
    {
        RegisterSettingArt();
        if (settingUnfoldButton == null)
        {
            var root = _propRoot ?? GameObject;
            settingUnfoldButton = SettingButton(root, "settingUnfoldButton", "Gear");
            settingFoldPanel = Host.CreateObject("settingFoldPanel", root);
            // The dim is a child of the fold panel, so it appears and vanishes with it.
            _settingDim = Sprite(settingFoldPanel, "dim", "CoverDim", Vector2.Zero, new Vector2(60, 60), SettingOrder - 1);
            _settingDim.Color = new Color4(0, 0, 0, SettingDimAlpha);
            settingFoldButton = SettingButton(settingFoldPanel, "settingFoldButton", "Gear");
            settingMusicButton = SwitchButton(settingFoldPanel, "settingMusicButton", "Music");
            settingSoundButton = SwitchButton(settingFoldPanel, "settingSoundButton", "Sound");
            settingVibrateButton = SwitchButton(settingFoldPanel, "settingVibrateButton", "Vibrate");
            settingExitButton = SettingButton(settingFoldPanel, "settingExitButton", "Exit");
        }
        LayoutSetting();
        settingFoldPanel!.SetActive(false);
        settingPanelAlpha = SettingDimAlpha;
        settingShowing = false;
        // Without a manager the level counts as 0, which keeps the exit button hidden at the
        // default threshold.
        settingExitButton!.SetActive((manager?.level ?? 0) > hideExitButtonLevel);
        SetMusicAndSoundState();
        SetVibrationState();
    }

    GameObject SettingButton(GameObject parent, string name, string icon)
    {
        var go = Host.CreateObject(name, parent);
        Sprite(go, "bg", "ButtonBlue", Vector2.Zero, new Vector2(SettingButtonSize, SettingButtonSize), SettingOrder).DrawMode = SpriteDrawMode.Sliced;
        Sprite(go, "icon", icon, Vector2.Zero, new Vector2(0.72f, 0.72f), SettingOrder + 1);
        return go;
    }

    /// <summary>
    /// Only "off" carries a drawing, the cross; "on" is an empty object, so a switched-on button
    /// shows its bare icon.
    /// </summary>
    GameObject SwitchButton(GameObject parent, string name, string icon)
    {
        var go = SettingButton(parent, name, icon);
        Host.CreateObject("on", go);
        var off = Host.CreateObject("off", go);
        Sprite(off, "cross", "Close", new Vector2(0.3f, -0.3f), new Vector2(0.4f, 0.4f), SettingOrder + 2);
        return go;
    }

    /// <summary>The gear stands right of the props; open, the buttons stack above it.</summary>
    void LayoutSetting()
    {
        // The buttons are created together, so this one check covers those dereferenced below.
        if (settingUnfoldButton == null) return;
        float x = 2f * PropSpacing;
        settingUnfoldButton.LocalPosition = new Vector3(x, 0, 0);
        settingFoldButton!.LocalPosition = new Vector3(x, 0, 0);
        // The hidden column lies 3 units right of the gear. If both gears share a world X of 4,
        // the buttons travel from 7 to 4 and settingHideToShowX is -3.
        settingHideX = settingUnfoldButton.WorldPosition.X + 3f;
        settingShowX = settingFoldButton.WorldPosition.X;
        settingHideToShowX = settingShowX - settingHideX;
        float y0 = settingFoldButton.WorldPosition.Y;
        settingMusicY = y0 + SettingGap; settingSoundY = y0 + 2 * SettingGap; settingVibrateY = y0 + 3 * SettingGap; settingExitY = y0 + 4 * SettingGap;
        PlaceSettingButtons(settingHideX, settingHideX, settingHideX, settingHideX);
    }

    void PlaceSettingButtons(float music, float sound, float vibrate, float exit)
    {
        settingMusicButton!.WorldPosition = new Vector3(music, settingMusicY, 0);
        settingSoundButton!.WorldPosition = new Vector3(sound, settingSoundY, 0);
        settingVibrateButton!.WorldPosition = new Vector3(vibrate, settingVibrateY, 0);
        settingExitButton!.WorldPosition = new Vector3(exit, settingExitY, 0);
    }

    /// <summary>
    /// Reads the manager's flags afresh, so call it after they change; without a manager the marks
    /// stay as they are.
    /// </summary>
    public void SetMusicAndSoundState()
    {
        if (manager == null) return;
        Switch(settingMusicButton, !manager.musicOff);
        Switch(settingSoundButton, !manager.soundOff);
    }

    public void SetVibrationState() { if (manager != null) Switch(settingVibrateButton, manager.vibrationOn); }

    static void Switch(GameObject? button, bool on)
    {
        button?.Find("on")?.SetActive(on);
        button?.Find("off")?.SetActive(!on);
    }

    public void SettingButtonClicked()
    {
        var m = manager;
        // Refused clicks leave the panel and board input untouched. SettingPanelForceHide skips
        // these checks, so code can still fold the panel when a player may not.
        if (m == null || !interactable || m.isBonusTime || m.switchingPage || m.IsTutorialRunning() || IsFunctionButtonClicked()) return;
        m.PlaySound("ButtonClicked", settingFoldButton?.WorldPosition ?? Vector3.Zero, true, 0);
        settingShowing = !settingShowing;
        if (!settingShowing)
        {
            m.interactionEnabled = true;
            _settingOpen?.Stop(); _settingOpen = null;
            HideSettingPanel();
        }
        else
        {
            // the board takes no touches while the panel is open
            m.interactionEnabled = false;
            _settingClose?.Stop(); _settingClose = null;
            ShowSettingPanel();
            m.NotifySettingOpened();
        }
    }

    /// <summary>
    /// Stops an opening slide even when the panel counts as closed, then hands input back to the
    /// board only if the panel was out.
    /// </summary>
    public void SettingPanelForceHide()
    {
        _settingOpen?.Stop(); _settingOpen = null;
        if (!settingShowing) return;
        if (manager != null) manager.interactionEnabled = true;
        settingShowing = false;
        HideSettingPanel();
    }

    /// <summary>Folds the panel in when it is out; false when it was not.</summary>
    public bool FoldSettingPanel()
    {
        if (!settingShowing) return false;
        SettingPanelForceHide();
        return true;
    }

    public void ShowSettingPanel() => _settingOpen = StartRoutine(OpenSetting());
    public void HideSettingPanel() => _settingClose = StartRoutine(CloseSetting());

    IEnumerator<object?> OpenSetting()
    {
        // Takes the positions anew from where the gear stands now and puts the buttons at the
        // hidden X before the panel becomes visible.
        LayoutSetting();
        if (_settingDim != null) _settingDim.Color = new Color4(0, 0, 0, 0);
        settingFoldPanel!.SetActive(true);
        // The panel's own gear sits at the same local spot and takes over, so only one of the two
        // can be hit.
        settingUnfoldButton!.SetActive(false);
        float r = 0;
        while (r < 1)
        {
            if (_settingDim != null) _settingDim.Color = new Color4(0, 0, 0, r * settingPanelAlpha);
            // The curve may pass 1: at 1.1 with a travel of -3 the buttons stand 0.3 beyond their
            // resting X before settling back.
            float x = settingHideX + settingShowRateCurve(r) * settingHideToShowX;
            PlaceSettingButtons(x, x, x, x);
            // Speed is progress per second, so 2 opens in about half a second, whatever the frame
            // rate.
            r += Clock.DeltaTime * settingShowSpeed;
            yield return null;
        }
        // The loop's last placement used an r below 1, so this sets the exact resting X.
        PlaceSettingButtons(settingShowX, settingShowX, settingShowX, settingShowX);
        _settingOpen = null;
    }

    IEnumerator<object?> CloseSetting()
    {
        // Starts from the fully open pose, so folding during an opening slide jumps there first.
        if (_settingDim != null) _settingDim.Color = new Color4(0, 0, 0, settingPanelAlpha);
        PlaceSettingButtons(settingShowX, settingShowX, settingShowX, settingShowX);
        settingFoldPanel!.SetActive(true);
        settingUnfoldButton!.SetActive(false);
        float r = 0;
        while (r < 1)
        {
            if (_settingDim != null) _settingDim.Color = new Color4(0, 0, 0, (1 - r) * settingPanelAlpha);
            // Halfway, InQuad gives 0.25, so 0.75 of the travel remains: the buttons leave slowly
            // and speed up.
            float x = settingHideX + (1f - settingHideRateCurve(r)) * settingHideToShowX;
            PlaceSettingButtons(x, x, x, x);
            r += Clock.DeltaTime * settingHideSpeed;
            yield return null;
        }
        PlaceSettingButtons(settingHideX, settingHideX, settingHideX, settingHideX);
        // Hidden only after the slide, so the buttons stay visible on their way out; the outer
        // gear then returns.
        settingFoldPanel.SetActive(false);
        settingUnfoldButton.SetActive(true);
        _settingClose = null;
    }

    public void SetMusic()
    {
        var m = manager;
        if (m == null || m.switchingPage) return;
        // Both flags are passed together, so the sound flag goes in unchanged while music is
        // flipped.
        m.SetSoundAndMusic(m.soundOn, !m.musicOn);
        SetMusicAndSoundState();
        m.NotifySoundSettingsChanged();
        m.PlaySound("ButtonClicked", settingMusicButton?.WorldPosition ?? Vector3.Zero, true, 0);
    }

    public void SetSound()
    {
        var m = manager;
        if (m == null || m.switchingPage) return;
        m.SetSoundAndMusic(!m.soundOn, m.musicOn);
        // Must follow the flag change, or the cross would show the previous state.
        SetMusicAndSoundState();
        m.NotifySoundSettingsChanged();
        m.PlaySound("ButtonClicked", settingSoundButton?.WorldPosition ?? Vector3.Zero, true, 0);
    }

    public void SetVibration()
    {
        var m = manager;
        if (m == null || m.switchingPage) return;
        m.SetVibration(!m.vibrationOn);
        SetVibrationState();
        m.NotifyVibrationChanged();
        m.PlaySound("ButtonClicked", settingVibrateButton?.WorldPosition ?? Vector3.Zero, true, 0);
    }

    public void BackButtonClicked()
    {
        var m = manager;
        if (m == null || m.switchingPage || IsFunctionButtonClicked()) return;
        // Goes through the gear's handler, so an open panel folds and the board gets its input
        // back before the exit is announced.
        SettingButtonClicked();
        m.PlaySound("ButtonClicked", settingExitButton?.WorldPosition ?? Vector3.Zero, true, 0);
        // The click has sounded by now, but a running tutorial or a level already won or lost
        // keeps the exit from being announced.
        if (m.IsTutorialRunning() || m.CheckWin() || m.CheckLose()) return;
        m.NotifyExitClicked();
    }

    /// <summary>Which settings button a world point falls on; null for none.</summary>
    public Action? SettingButtonAt(Vector2 world)
    {
        // Inactive buttons never match, which rules out the folded panel's buttons and an exit
        // button hidden by level. The square reaches 0.525 from the centre, edges included.
        bool Hit(GameObject? b) => b is { ActiveInHierarchy: true } && MathF.Abs(world.X - b.WorldPosition.X) <= SettingButtonSize / 2 && MathF.Abs(world.Y - b.WorldPosition.Y) <= SettingButtonSize / 2;
        if (Hit(settingUnfoldButton) || Hit(settingFoldButton)) return SettingButtonClicked;
        if (Hit(settingMusicButton)) return SetMusic;
        if (Hit(settingSoundButton)) return SetSound;
        if (Hit(settingVibrateButton)) return SetVibration;
        if (Hit(settingExitButton)) return BackButtonClicked;
        return null;
    }

    // Once per process; a host building on another thread waits until the drawings are in.
    static void RegisterSettingArt() => SettingArt.Run(RegisterSettingArtNow);

    /// <summary>
    /// The names registered here must match the icon names given in InitializeSetting, which
    /// registers them before building the sprites.
    /// </summary>
    static void RegisterSettingArtNow()
    {
        var ink = Color4.White;
        ArtCatalogue.Shared.Register("Gear", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c =>
        {
            Sdf teeth = Circle(Vector2.Zero, 0.62f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Eight teeth, one each 45 degrees, centred at 0.72 so they straddle the rim of
                // the 0.62 disc. The boxes get no rotation, so diagonal teeth stay upright.
                teeth = Union(teeth, Box(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.72f, new Vector2(0.14f, 0.14f), 0.04f));
            }
            // The hole is cut after the teeth are joined, leaving one ring-shaped body.
            c.Draw(Subtract(teeth, Circle(Vector2.Zero, 0.26f)), ink);
        }));
        ArtCatalogue.Shared.Register("Music", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c =>
            c.Draw(Union(Union(Circle(new(-0.35f, -0.5f), 0.22f), Circle(new(0.4f, -0.38f), 0.22f)),
                Union(Union(Box(new(-0.16f, 0.05f), new(0.06f, 0.55f)), Box(new(0.59f, 0.17f), new(0.06f, 0.55f))),
                    Box(new(0.21f, 0.66f), new(0.43f, 0.1f)))), ink)));
        ArtCatalogue.Shared.Register("Sound", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c =>
        {
            c.Draw(Union(Box(new(-0.55f, 0), new(0.18f, 0.22f)), Polygon(new(-0.45f, 0.22f), new(0.05f, 0.62f), new(0.05f, -0.62f), new(-0.45f, -0.22f))), ink);
            // Intersecting with a box to the right keeps only that side of the ring, turning it
            // into a sound wave; the next line adds a wider one.
            c.Draw(Intersect(Ring(new(0.05f, 0), 0.45f, 0.07f), Box(new(0.6f, 0), new(0.5f, 0.6f))), ink);
            c.Draw(Intersect(Ring(new(0.05f, 0), 0.75f, 0.07f), Box(new(0.75f, 0), new(0.65f, 0.8f))), ink);
        }));
        ArtCatalogue.Shared.Register("Vibrate", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c =>
        {
            // Subtracting the smaller box leaves a frame; the mirrored bars beside it get shorter
            // outwards.
            c.Draw(Subtract(Box(Vector2.Zero, new(0.3f, 0.55f), 0.1f), Box(new(0, 0.04f), new(0.22f, 0.4f), 0.03f)), ink);
            c.Draw(Union(Capsule(new(-0.55f, -0.3f), new(-0.55f, 0.3f), 0.05f), Capsule(new(0.55f, -0.3f), new(0.55f, 0.3f), 0.05f)), ink);
            c.Draw(Union(Capsule(new(-0.75f, -0.18f), new(-0.75f, 0.18f), 0.05f), Capsule(new(0.75f, -0.18f), new(0.75f, 0.18f), 0.05f)), ink);
        }));
        ArtCatalogue.Shared.Register("Exit", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c =>
        {
            c.Draw(Subtract(Box(new(-0.2f, 0), new(0.45f, 0.62f), 0.08f), Box(new(-0.2f, 0), new(0.33f, 0.5f), 0.04f)), ink);
            // Drawn after the door frame and in its own colour, so the arrow lies over the frame's
            // right edge.
            c.Draw(Union(Capsule(new(-0.05f, 0), new(0.7f, 0), 0.08f), Polygon(new(0.45f, 0.28f), new(0.85f, 0), new(0.45f, -0.28f))), Colors.Hex("#FFD93B"));
        }));
    }
}
