/*
 * Builds a demonstration screen from code alone, half of it world sprites and half interface.
 * Build is the entry: it makes the camera and backdrop, lays out rows of sprites, then hands over
 * to BuildAnimated for moving objects and BuildInterface for the panel and its controls. Once
 * built, the motion comes from animator states, effects and the small nested components, which
 * find their partners on their own object or its parent. The play button ties both halves
 * together, since its tap turns a screen position into a world one and spawns a pooled burst
 * there.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Gallery;

/// <summary>
/// A look at the presentation layer in one screen: pieces, boosters, obstacles, icons, a panel
/// with texts in five languages, a button, a switch, an input field, animation and particles.
/// </summary>
public static class GalleryScene
{
    const float Pitch = 0.76f;

    public static void Build(GameHost host)
    {
        // The camera object is kept because the backdrop becomes its child, and CoverView looks
        // for the camera on its parent.
        var camGo = host.CreateObject("Main Camera");
        camGo.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<WorldCamera>();
        cam.OrthographicSize = 7f;
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.GallerySky;

        var bg = host.CreateObject("bg", camGo).AddComponent<SpriteRenderer>();
        // This size only serves until CoverView's first LateUpdate, which replaces it with one
        // computed from the view.
        bg.Sprite = "Background"; bg.SortingLayerName = "Background"; bg.Size = new Vector2(8.2f, 14.4f);
        // The local z of 10 cancels the camera's -10, so the backdrop lies at world z 0 while
        // still following the camera.
        bg.GameObject.LocalPosition = new Vector3(0, 0, 10);
        bg.GameObject.AddComponent<CoverView>();

        var world = host.CreateObject("gallery");
        Row(host, world, 5.0f, new[] { "Match1", "Match2", "Match3", "Match4", "Match5", "Match6" }, cells: true);
        Row(host, world, 3.85f, new[] { "Horizon", "Vertical", "Bomb", "Exchange", "Missle" }, cells: true);
        // The returned list is kept for its last entry: "Match4" gets the chain as a child, so the
        // chain sits exactly on that piece, one sorting layer up. Reordering the keys moves the
        // chain to whichever piece comes last.
        var obstacles = Row(host, world, 2.7f, new[] { "Ice_2", "Box_3", "Stone", "Cookie_2", "Grass", "Match4" }, cells: true);
        var chain = host.CreateObject("chain", obstacles[^1].GameObject).AddComponent<SpriteRenderer>();
        chain.Sprite = "Chain"; chain.SortingLayerName = "EItemTop";
        Row(host, world, 1.6f, new[] { "Coin", "Life", "Star", "Hammer", "Shuffle", "Lock" }, cells: false, size: 0.7f);

        BuildAnimated(host, world);
        BuildInterface(host);
        Log.Info("gallery built");
    }

    /// <summary>
    /// Lays the keys out left to right, centred on x 0, and returns the renderers in key order so a
    /// caller can pick one by index. Each key serves as both object name and sprite name.
    /// </summary>
    static List<SpriteRenderer> Row(GameHost host, GameObject parent, float y, string[] keys, bool cells, float size = 0.8f)
    {
        var list = new List<SpriteRenderer>();
        float spacing = 1.05f;
        // Half of the total span to the left: six keys give -5 * 1.05 / 2 = -2.625, so the last
        // one lands on +2.625. A single key lands on 0.
        float x0 = -(keys.Length - 1) * spacing / 2f;
        for (int i = 0; i < keys.Length; i++)
        {
            var go = host.CreateObject(keys[i], parent);
            go.LocalPosition = new Vector3(x0 + i * spacing, y, 0);
            if (cells)
            {
                // The cell is a child of the piece's object, so it needs no position of its own.
                // Its lower sorting layer keeps it behind the piece.
                var cell = host.CreateObject("cell", go).AddComponent<SpriteRenderer>();
                cell.Sprite = (i % 2 == 0) ? "Cell" : "CellLight";
                cell.Size = new Vector2(0.98f, 0.98f);
                cell.SortingLayerName = "EItemBottom";
            }
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = keys[i];
            // The "is ... or ..." pattern binds first, then ||, then the ?:, so the factor applies
            // to a key with an underscore, to "Stone" and to "Grass". "Ice_2" at size 0.8 becomes
            // 0.864, while "Match4" stays 0.8.
            sr.Size = new Vector2(size, size) * (keys[i].Contains('_') || keys[i] is "Stone" or "Grass" ? 1.08f : 1f);
            sr.SortingLayerName = "EItemMiddle";
            list.Add(sr);
        }
        return list;
    }

    /// <summary>
    /// Adds the moving exhibits, each an independent object under the given parent. Components that
    /// look up a neighbour, such as Jumper or MascotLoop, are added after the component they use.
    /// </summary>
    static void BuildAnimated(GameHost host, GameObject parent)
    {
        // a piece that breathes and now and then jumps
        var jumper = host.CreateObject("jumper", parent);
        jumper.LocalPosition = new Vector3(-2.7f, 0.35f, 0);
        var sr = jumper.AddComponent<SpriteRenderer>();
        sr.Sprite = "Match2"; sr.SortingLayerName = "EItemMiddle"; sr.Size = new Vector2(0.9f, 0.9f);
        var ctl = new AnimatorController("piece");
        ctl.State("idle", 1.2f, loop: true, Motions.Pulse(0.06f));
        // Over t from 0 to 1 the height goes 0, 0.3, 0. The scale starts squashed at (1.12, 0.88),
        // is stretched to (0.88, 1.12) at the top and lands squashed again.
        ctl.State("jump", 0.6f, loop: false, t => Pose.Identity with
        {
            Offset = new Vector2(0, MathF.Sin(t * MathF.PI) * 0.3f),
            Scale = new Vector2(1 + 0.12f * MathF.Cos(t * MathF.Tau), 1 - 0.12f * MathF.Cos(t * MathF.Tau)),
        });
        // The sway layer waits for the same "jump" trigger, so one SetTrigger call starts the hop
        // and the spin together. Both states last 0.6 s, which also brings them back together;
        // change the two lengths as a pair.
        ctl.Transition("idle", "jump").When("jump");
        ctl.Transition("jump", "idle").AfterExitTime(1f);
        // a second layer sways it on top, and on each jump gives it a quick spin of its own
        var sway = ctl.AddLayer("sway", 1f, AnimatorLayerBlending.Additive);
        sway.State("sway", 2f, loop: true, t => Pose.Identity with { Rotation = MathF.Sin(t * MathF.Tau) * 12f });
        // A full turn ends in the orientation it began with, and the sway state starts at sin 0 =
        // 0, so the return to it shows no snap.
        sway.State("spin", 0.6f, loop: false, t => Pose.Identity with { Rotation = -360f * Ease01(t) });
        sway.Transition("sway", "spin").When("jump");
        sway.Transition("spin", "sway").AfterExitTime(1f);
        var anim = jumper.AddComponent<Animator>();
        anim.Controller = ctl;
        jumper.AddComponent<Jumper>();

        // a skeleton playing a queue of animations
        var skel = host.CreateObject("mascot", parent);
        skel.LocalPosition = new Vector3(-1.35f, 0.45f, 0);
        var sa = skel.AddComponent<SkeletonAnimation>();
        // MascotLoop asks for these animations and this skin by name, so a rename here has to be
        // repeated there.
        sa.Data = new SkeletonData("mascot").Animation("idle", 1.4f).Animation("jump", 0.7f).Animation("hit", 0.5f).Skin("green");
        sa.Sprite = "Match5"; sa.Size = new Vector2(0.9f, 0.9f); sa.SortingLayerName = "EItemMiddle";
        skel.AddComponent<MascotLoop>();

        // a fountain of sparks around a bomb
        var fountain = host.CreateObject("fountain", parent);
        fountain.LocalPosition = new Vector3(0.2f, 0.35f, 0);
        var bomb = fountain.AddComponent<SpriteRenderer>();
        bomb.Sprite = "Bomb"; bomb.SortingLayerName = "EItemMiddle"; bomb.Size = new Vector2(0.9f, 0.9f);
        var sparks = host.CreateObject("sparks", fountain);
        sparks.LocalPosition = new Vector3(0.2f, 0.4f, 0);
        var pe = sparks.AddComponent<ParticleEffect>();
        pe.Loop = true; pe.Duration = 1f; pe.Rate = 45; pe.Direction = 80; pe.Spread = 70; pe.Speed = new Vector2(1.6f, 3f);
        pe.Gravity = new Vector2(0, -4f); pe.Lifetime = new Vector2(0.5f, 0.9f); pe.StartSize = new Vector2(0.14f, 0.3f);
        // The end colour has alpha 0, so sparks fade away instead of vanishing at full strength.
        pe.StartColor = UiPalette.SparkStart; pe.EndColor = UiPalette.SparkEnd.WithAlpha(0f);
        // The constant seed is set before Play, so the effect starts from the same seed on each
        // build.
        pe.Reseed(7);
        pe.Play();

        // a missile flying a loop with a trail
        var orbit = host.CreateObject("orbit", parent);
        // Orbiter overwrites the flyer's local position every frame, so the place of the loop is
        // set on this parent; a position given to the flyer itself would be lost.
        orbit.LocalPosition = new Vector3(2.1f, 0.45f, 0);
        var flyer = host.CreateObject("flyer", orbit);
        var fs = flyer.AddComponent<SpriteRenderer>();
        fs.Sprite = "Missle"; fs.Size = new Vector2(0.6f, 0.6f); fs.SortingLayerName = "EItemTop";
        var trail = flyer.AddComponent<TrailRenderer>();
        trail.Time = 0.45f; trail.StartWidth = 0.16f; trail.EndWidth = 0.02f; trail.SortingLayerName = "EItemMiddle";
        trail.StartColor = UiPalette.TrailStart.WithAlpha(0.9f); trail.EndColor = UiPalette.TrailEnd.WithAlpha(0f);
        flyer.AddComponent<Orbiter>();

        BuildWorldLabel(host, parent);

        // a link line between the row of boosters
        var line = host.CreateObject("link", parent).AddComponent<LineRenderer>();
        line.SortingLayerName = "EItemBottom";
        line.StartWidth = line.EndWidth = 0.07f;
        line.StartColor = UiPalette.LineStart.WithAlpha(0.8f); line.EndColor = UiPalette.LineEnd.WithAlpha(0.8f);
        // Points that share an x make the upright steps: the line runs at y -0.2, rises to 0
        // between x -0.6 and 0.9, then drops back.
        line.SetPositions(new[] { new Vector3(-3.3f, -0.2f, 0), new Vector3(-0.6f, -0.2f, 0), new Vector3(-0.6f, 0f, 0), new Vector3(0.9f, 0f, 0), new Vector3(0.9f, -0.2f, 0), new Vector3(3.3f, -0.2f, 0) });
    }

    /// <summary>
    /// Smooth step with zero slope at both ends: 0 gives 0, 0.5 gives 0.5, 1 gives 1. The input is
    /// not clamped, so it must stay within 0 to 1; 2 would give -4.
    /// </summary>
    static float Ease01(float t) => t * t * (3f - 2f * t);

    // a small interface label standing in the world: drawn among the pieces, tapped through the camera
    static void BuildWorldLabel(GameHost host, GameObject parent)
    {
        var go = host.CreateObject("worldLabel", parent);
        go.LocalPosition = new Vector3(2.2f, 0.98f, 0);
        // Brings interface units down to world units: the 170 by 44 rectangle becomes 1.7 by 0.44.
        go.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        go.LocalRotation = -6f;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(170, 44);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // The label shares the pieces' sorting layer, so its order of 50 decides its place among
        // them.
        canvas.SortingLayerName = "EItemMiddle"; canvas.SortingOrder = 50;
        var back = Img(host, go, "back", "PanelDark", ImageType.Sliced);
        back.SliceScale = 0.5f;
        back.RectTransform.Stretch();
        var text = Label(host, back.GameObject, "text", "World label", 24, UiPalette.AmountOnDark);
        text.RectTransform.Stretch(6, 2, 6, 2);
        // The click handler captures this local, so the count lives as long as the handler and
        // belongs to this label alone. It is raised before it is shown, so the first tap reads
        // "Tapped 1".
        int taps = 0;
        back.GameObject.AddComponent<Button>().OnClick.AddListener(() => text.Text = $"Tapped {++taps}");
    }

    /// <summary>
    /// Builds the top bar under the root's "Fixed" node and the panel under "Normal". The click and
    /// switch handlers are closures over locals of this method, so the pools and counters need no
    /// fields.
    /// </summary>
    static void BuildInterface(GameHost host)
    {
        var root = UiRoot.Create(host);
        var normal = root.FindRequired("Normal");
        var fixedNode = root.FindRequired("Fixed");

        // top bar: coins, lives, stars
        var bar = Img(host, fixedNode, "topbar", "PanelDark", ImageType.Sliced);
        // Anchored to both top corners, the bar follows the parent's width: a size delta of -40
        // leaves 20 free on each side, and the top pivot with y -20 leaves 20 above.
        bar.RectTransform.AnchorMin = new Vector2(0, 1); bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1); bar.RectTransform.SizeDelta = new Vector2(-40, 130);
        bar.RectTransform.AnchoredPosition = new Vector2(0, -20);
        Counter(host, bar.GameObject, "Coin", "1,250", -340);
        Counter(host, bar.GameObject, "Life", "5", 0);
        Counter(host, bar.GameObject, "Star", "36", 340);

        // the panel
        var panel = Img(host, normal, "panel", "Panel", ImageType.Sliced);
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 860), new Vector2(0.5f, 0));
        var title = Label(host, panel.GameObject, "title", "Hello, <color=#FFE066>world</color>!", 64, Color4.White);
        title.OutlineColor = UiPalette.TitleOutline; title.OutlineWidth = 5;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 90), new Vector2(0.5f, 1));

        string[] texts =
        {
            "English: Collect 30 stars to win!",
            "中文：收集三十颗星星即可获胜！",
            "日本語：星を30個集めて勝利しよう！",
            "한국어: 별 30개를 모아 승리하세요!",
            "Русский: Собери 30 звёзд и победи!",
        };
        for (int i = 0; i < texts.Length; i++)
        {
            var t = Label(host, panel.GameObject, "line" + i, texts[i], 40, UiPalette.TextOnLight);
            t.Alignment = TextAnchor.MiddleLeft;
            t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -140 - i * 62), new Vector2(880, 60), new Vector2(0.5f, 1));
        }

        // a star bar filling from the left and a countdown ring emptying clockwise from the top
        var barBack = Img(host, panel.GameObject, "starBar", "BarBack", ImageType.Sliced);
        barBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 318), new Vector2(520, 52), new Vector2(0.5f, 0));
        var barFill = Img(host, barBack.GameObject, "fill", "BarFillLong", ImageType.Filled);
        barFill.RectTransform.Stretch(6, 6, 6, 6);
        barFill.FillMethod = FillMethod.Horizontal;
        var ringBack = Img(host, panel.GameObject, "ringBack", "RingThick", ImageType.Simple);
        // The same ring sprite at a quarter of its opacity acts as the track that shows where the
        // filled ring has emptied.
        ringBack.Color = UiPalette.TextOnLight.WithAlpha(0.25f);
        ringBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(140, 300), new Vector2(110, 110), new Vector2(0.5f, 0));
        var ring = Img(host, ringBack.GameObject, "ring", "RingThick", ImageType.Filled);
        ring.RectTransform.Stretch();
        // FillOrigin is a plain int, so the enum that belongs to the chosen fill method is cast;
        // changing the method means changing the enum too.
        ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = (int)FillOrigin360.Top; ring.FillClockwise = true;
        ring.Color = UiPalette.Ring;
        var seconds = Label(host, ringBack.GameObject, "seconds", "5", 44, UiPalette.RingText);
        seconds.RectTransform.Stretch();
        panel.GameObject.AddComponent<FillDemo>().Set(barFill, ring, seconds);

        // input field
        var inputBack = Img(host, panel.GameObject, "name", "InputBack", ImageType.Sliced);
        inputBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-150, 200), new Vector2(560, 84), new Vector2(0.5f, 0));
        var input = inputBack.GameObject.AddComponent<InputField>();
        var itext = Label(host, inputBack.GameObject, "text", "", 36, UiPalette.InputText);
        // Typed text and placeholder use equal insets and alignment, so the first typed character
        // appears where the hint began.
        itext.Alignment = TextAnchor.MiddleLeft; itext.RectTransform.Stretch(24, 0, 24, 0);
        var ph = Label(host, inputBack.GameObject, "placeholder", "Your name…", 36, UiPalette.Placeholder);
        ph.Alignment = TextAnchor.MiddleLeft; ph.RectTransform.Stretch(24, 0, 24, 0);
        input.TextComponent = itext; input.Placeholder = ph; input.CharacterLimit = 16;

        // switch
        var sw = Img(host, panel.GameObject, "music", "ToggleOn", ImageType.Simple);
        sw.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 210), new Vector2(130, 76), new Vector2(0.5f, 0));
        var toggle = sw.GameObject.AddComponent<Toggle>();
        toggle.OnSprite = "ToggleOn"; toggle.OffSprite = "ToggleOff";
        // Sets the starting state without raising OnValueChanged; the sprite given above already
        // shows the switch as on.
        toggle.SetIsOnWithoutNotify(true);
        var swLabel = Label(host, panel.GameObject, "musicLabel", "Music", 34, UiPalette.TextOnLight);
        swLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 290), new Vector2(200, 44), new Vector2(0.5f, 0));

        // button
        var btnImg = Img(host, panel.GameObject, "play", "Button", ImageType.Sliced);
        btnImg.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(440, 120), new Vector2(0.5f, 0));
        var btn = btnImg.GameObject.AddComponent<Button>();
        var btnText = Label(host, btnImg.GameObject, "label", "Play  开始", 52, Color4.White);
        btnText.OutlineColor = UiPalette.PrimaryOutline; btnText.OutlineWidth = 4;
        btnText.RectTransform.Stretch(0, 8, 0, 0);
        int taps = 0;
        // Both pools are made once here and captured by the handler, so taps share them instead of
        // building new ones.
        var pool = new EffectPool(host);
        var players = new SoundPlayerPool(host);
        // The key must match the one given to Spawn below, and BuildBurst is passed as the factory
        // for it.
        pool.Register("ef_burst", BuildBurst);
        btn.OnClick.AddListener(() =>
        {
            taps++;
            btnText.Text = $"Tapped {taps}";
            // The camera is looked up at each tap. Without one only the burst is skipped; the
            // count and the sound still happen.
            var cam = WorldCamera.Main(host);
            if (cam != null) pool.Spawn("ef_burst", null, cam.ScreenToWorld(btnImg.RectTransform.ScreenPosition) + new Vector3(0, 2.5f, 0));
            players.Play("UI_Btn");
        });

        // a pulsing star badge by the title
        var badge = Img(host, panel.GameObject, "badge", "Star", ImageType.Simple);
        // Anchored and pivoted at the panel's top right corner, then moved 40 in and 40 up, so the
        // badge sticks out over the top edge.
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, 40), new Vector2(150, 150), new Vector2(1, 1));
        var bctl = new AnimatorController("badge");
        // One swing of 14 degrees each way and two pulses between 0.92 and 1.08 per loop. Both are
        // whole sine cycles, so the end meets the start without a jump.
        bctl.State("spin", 2.4f, loop: true, t => Pose.Identity with { Rotation = MathF.Sin(t * MathF.Tau) * 14f, Scale = Vector2.One * (1f + 0.08f * MathF.Sin(t * MathF.Tau * 2)) });
        badge.GameObject.AddComponent<Animator>().Controller = bctl;

        // soft music in the background
        var music = host.CreateObject("music").AddComponent<AudioSource>();
        music.IsMusic = true; music.Loop = true; music.Volume = 0.4f;
        music.Clip = AudioSystem.Of(host).Clips.Get("sound_main");
        music.Play();
        // Mutes through the host's audio system rather than stopping this source. It is attached
        // after the starting state is set, so it hears only later changes.
        toggle.OnValueChanged.AddListener(on => AudioSystem.Of(host).MusicMuted = !on);
    }

    /// <summary>
    /// Factory for the "ef_burst" pool: an explosion on the root and confetti on a child 4 units
    /// higher. Both effects are set to return to the pool when they stop, which is what lets an
    /// instance be reused.
    /// </summary>
    static GameObject BuildBurst(GameHost host)
    {
        var go = host.CreateObject("ef_burst");
        EffectPresets.Explosion(go).StopAction = ParticleStopAction.ReturnToPool;
        var confetti = host.CreateObject("confetti", go);
        confetti.LocalPosition = new Vector3(0, 4f, 0);
        EffectPresets.Confetti(confetti).StopAction = ParticleStopAction.ReturnToPool;
        return go;
    }

    /// <summary>
    /// Creates an interface element with an image and leaves its layout to the caller, which must
    /// place or stretch it.
    /// </summary>
    static Image Img(GameHost host, GameObject parent, string name, string sprite, ImageType type)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite; img.Type = type;
        return img;
    }

    static UiText Label(GameHost host, GameObject parent, string name, string text, float size, Color4 color)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        var t = rt.GameObject.AddComponent<UiText>();
        t.Text = text; t.FontSize = size; t.Color = color;
        return t;
    }

    /// <summary>
    /// Draws one top bar counter around x, with a fixed value that nothing updates. For x 340 the
    /// backing spans 250 to 490 and the icon 202 to 298, so the icon covers the backing's left end;
    /// the text's left inset of 40 makes room for it.
    /// </summary>
    static void Counter(GameHost host, GameObject bar, string icon, string value, float x)
    {
        var back = Img(host, bar, icon + "Back", "BarBack", ImageType.Sliced);
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x + 30, 0), new Vector2(240, 70), new Vector2(0.5f, 0.5f));
        var img = Img(host, bar, icon, icon, ImageType.Simple);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x - 90, 0), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
        var t = Label(host, back.GameObject, "value", value, 44, Color4.White);
        t.OutlineColor = UiPalette.Outline; t.OutlineWidth = 3;
        t.RectTransform.Stretch(40, 0, 0, 0);
    }

    /// <summary>Keeps the backdrop covering the camera's view at any window shape.</summary>
    sealed class CoverView : Component
    {
        /// <summary>
        /// Recomputes the size every frame, after the Update calls, so a changed window or camera
        /// size shows at once. If the camera or renderer is missing, the last size stays.
        /// </summary>
        protected override void LateUpdate()
        {
            var cam = GameObject.Parent?.GetComponent<WorldCamera>();
            var sr = GetComponent<SpriteRenderer>();
            if (cam == null || sr == null) return;
            var view = cam.ViewRect();
            // The larger ratio wins, so the 9 by 16 picture covers both sides and overflows on
            // one, with 2 percent to spare. A 16 by 9 view gives k = 16 / 9 * 1.02, about 1.81,
            // and a size of about 16.3 by 29.
            float k = MathF.Max(view.Width / 9f, view.Height / 16f) * 1.02f;
            sr.Size = new Vector2(9f * k, 16f * k);
        }
    }

    /// <summary>The bar grows over four seconds and starts again; the ring counts five seconds down.</summary>
    sealed class FillDemo : Component
    {
        /// <summary>
        /// Empty until Set is called; Update checks each one, so it can run before that.
        /// </summary>
        Image? _bar, _ring;
        UiText? _seconds;
        /// <summary>
        /// Runs Update at once so the bar, ring and number agree from the start, without waiting
        /// for the next frame.
        /// </summary>
        public void Set(Image bar, Image ring, UiText seconds) { _bar = bar; _ring = ring; _seconds = seconds; Update(); }
        protected override void Update()
        {
            float t = (float)Clock.Time;
            // Runs from 0.15 up to just under 1, then drops back: at 2 s it is 0.15 + 0.85 * 0.5 =
            // 0.575.
            if (_bar != null) _bar.FillAmount = 0.15f + 0.85f * ((t / 4f) % 1f);
            // The remainder stays below 5, so left goes from 5 down towards 0 without reaching it,
            // and the rounded-up text shows 5 to 1 but no 0. At 1.2 s left is 3.8: the ring is at
            // 0.76 and the text reads 4.
            float left = 5f - (t % 5f);
            if (_ring != null) _ring.FillAmount = left / 5f;
            if (_seconds != null) _seconds.Text = ((int)MathF.Ceiling(left)).ToString();
        }
    }

    /// <summary>
    /// Fires the animator's "jump" trigger on a steady beat, which drives both of its layers.
    /// </summary>
    sealed class Jumper : Component
    {
        protected override void Start() => StartRoutine(Loop());
        IEnumerator<object?> Loop()
        {
            while (true)
            {
                // The wait comes first, so the first jump is 1.5 s after the start. It is longer
                // than the 0.6 s jump and spin, so both layers are back at rest before the next
                // trigger.
                yield return new WaitForSeconds(1.5f);
                GetComponent<Animator>()?.SetTrigger("jump");
            }
        }
    }

    /// <summary>
    /// Repeats jump, idle, hit without end: the three are queued once, and the end of "hit" queues
    /// them again. With the lengths given in BuildAnimated a round takes 0.7 + 1.4 + 0.5 = 2.6 s.
    /// </summary>
    sealed class MascotLoop : Component
    {
        protected override void Start()
        {
            var s = GetComponent<SkeletonAnimation>()!;
            s.SetSkin("green");
            // SetAnimation starts track 0 afresh and AddAnimation queues behind it. None of the
            // three loops, because the restart depends on "hit" coming to its end.
            s.AnimationState.SetAnimation(0, "jump", false);
            s.AnimationState.AddAnimation(0, "idle", false, 0);
            s.AnimationState.AddAnimation(0, "hit", false, 0);
            s.AnimationState.Complete += e =>
            {
                // Completions of jump and idle are ignored, since the queue moves on by itself.
                // Testing for the current entry keeps one already replaced on the track from
                // restarting the round.
                if (s.AnimationState.GetCurrent(0) == e && e.Name == "hit")
                {
                    // The same sequence as in Start; a change to the order has to be made in both
                    // places.
                    s.AnimationState.SetAnimation(0, "jump", false);
                    s.AnimationState.AddAnimation(0, "idle", false, 0);
                    s.AnimationState.AddAnimation(0, "hit", false, 0);
                }
            };
        }
    }

    /// <summary>
    /// Moves its object around an ellipse centred on the parent, 0.75 wide and 0.45 high each way
    /// from the centre, one round in 2π / 2.2, about 2.9 s.
    /// </summary>
    sealed class Orbiter : Component
    {
        protected override void Update()
        {
            float t = (float)Clock.Time * 2.2f;
            GameObject.LocalPosition = new Vector3(MathF.Cos(t) * 0.75f, MathF.Sin(t) * 0.45f, 0);
            // A quarter turn ahead of the position angle is the direction of travel on a circle,
            // here a close match for the ellipse. It is turned into degrees and shifted by a fixed
            // -35, so at t = 0 the result is 90 - 35 = 55.
            GameObject.LocalRotation = (t + MathF.PI / 2f) * 180f / MathF.PI - 35f;
        }
    }
}
