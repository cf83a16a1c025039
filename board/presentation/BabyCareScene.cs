/*
 * Builds the baby-care mini game without any asset: Build first registers the item templates, then
 * creates a root object with an EliminateMiniGame and fills its fields with the skeleton, flight
 * targets, effects, toys and sounds. BabyData assembles the skeleton from the Animations and Skins
 * tables, with MotionsOf choosing the movement for each animation name. EnsureTemplates registers
 * factories that run later, whenever a gathering effect or flying copy is asked for by name.
 * Everything visible shares the "Effect" layer, ordered baby 100, pictures 110, effects 120,
 * gathering sparkles 130, flying copies 140.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The baby-care scene by code: a baby skeleton with the skins and animations the mini game names, its
/// flight targets, effects, toys and sounds, and the gathering effects and flying copies of its items.
/// No level attaches it; a scene that wants it builds it and hands it to the controller.
/// </summary>
internal static class BabyCareScene
{
    public const string SceneName = "e_minigame";

    /// <summary>
    /// Name and length of each clip. The name also selects the movement in MotionsOf, so renaming
    /// an entry can change how it moves.
    /// </summary>
    static readonly (string name, float duration)[] Animations =
    {
        ("bear_applaud", 2.067f), ("bear_happy1", 2.5f), ("happy", 3.167f), ("happy2", 3.167f), ("bear_idle_stay", 1.567f),
        ("bear_single_blink", 1.333f), ("drink_milk", 6.967f),
        ("idle_normal1", 2f), ("idle_normal2", 2.4f), ("nervous", 1f), ("bear_unhappy", 1.6f), ("unhappy", 1.6f), ("cry", 0.8f),
    };

    /// <summary>
    /// The body colour also paints both arms, while the head colour is the same for each skin. A
    /// null hat means the skin gets no hat attachment.
    /// </summary>
    static readonly (string skin, Color4 body, string? hat)[] Skins =
    {
        ("stain", Colors.Hex("#C9A27A"), null), ("clean2", Colors.Hex("#FFD9C2"), null), ("clean", Colors.Hex("#FFE3D1"), null),
        ("clothing", Colors.Hex("#8CC8FF"), null), ("bear1", Colors.Hex("#B0784A"), null), ("bear2", Colors.Hex("#B0784A"), null),
        ("bear3", Colors.Hex("#FFE3D1"), "Bear"),
    };

    /// <summary>Bones root → body → head and two arms; slots body, head, hat. Idles breathe, joys bounce, sorrows droop.</summary>
    public static SkeletonData BabyData()
    {
        // The parent chain decides what moves together: a hop of the root carries the whole baby,
        // and a head motion carries eyes, cheeks, mouth and hat, whose slots all sit on the head
        // bone.
        var d = new SkeletonData("baby")
            .Bone("root").Bone("body", "root", 0, 0).Bone("head", "body", 0, 0.62f)
            .Bone("armL", "body", -0.45f, 0.15f, 30).Bone("armR", "body", 0.45f, 0.15f, -30)
            .Slot("armL", "armL", "arm").Slot("armR", "armR", "arm").Slot("body", "body", "body").Slot("head", "head", "head")
            .Slot("cheekL", "head", "cheek").Slot("cheekR", "head", "cheek")
            .Slot("eyeL", "head", "eye").Slot("eyeR", "head", "eye").Slot("mouth", "head", "mouth").Slot("hat", "head", "hat");
        var ink = Colors.Hex("#3B2A33");
        var blush = Colors.Hex("#FF9FB0");
        // The face goes once into the skin named "default", apart from the named skins filled
        // below. Left and right parts share one shape and differ only in the sign of their x
        // offset.
        foreach (var (slot, x) in new[] { ("eyeL", -0.14f), ("eyeR", 0.14f) })
            d.Attachment("default", slot, new SkeletonAttachment("eye", "Circle", new Vector2(0.09f, 0.11f)) { Color = ink, Offset = new Vector2(x, 0.03f) });
        foreach (var (slot, x) in new[] { ("cheekL", -0.24f), ("cheekR", 0.24f) })
            d.Attachment("default", slot, new SkeletonAttachment("cheek", "Circle", new Vector2(0.13f, 0.09f)) { Color = blush.WithAlpha(0.8f), Offset = new Vector2(x, -0.09f) });
        d.Attachment("default", "mouth", new SkeletonAttachment("mouth", "Circle", new Vector2(0.12f, 0.07f)) { Color = Colors.Hex("#D9536A"), Offset = new Vector2(0, -0.16f) });
        foreach (var (skin, colour, hat) in Skins)
        {
            d.Attachment(skin, "body", new SkeletonAttachment("body", "Circle", new Vector2(0.95f, 0.85f)) { Color = colour });
            d.Attachment(skin, "head", new SkeletonAttachment("head", "Circle", new Vector2(0.8f, 0.8f)) { Color = Colors.Hex("#FFE3D1") });
            d.Attachment(skin, "armL", new SkeletonAttachment("arm", "Circle", new Vector2(0.3f, 0.5f)) { Color = colour });
            d.Attachment(skin, "armR", new SkeletonAttachment("arm", "Circle", new Vector2(0.3f, 0.5f)) { Color = colour });
            if (hat != null) d.Attachment(skin, "hat", new SkeletonAttachment("hat", hat, new Vector2(0.6f, 0.6f)) { Offset = new Vector2(0, 0.35f) });
        }
        // Each animation is registered under the table's name, so code playing one must use
        // exactly that string.
        foreach (var (name, duration) in Animations) d.Animation(name, duration, MotionsOf(name));
        return d;
    }

    static (string, Func<float, Pose>)[] MotionsOf(string name)
    {
        if (name.StartsWith("idle")) return new (string, Func<float, Pose>)[] { ("body", Motions.Pulse(0.03f)), ("head", Motions.Bob(0.03f)) };
        // The head shakes while the arms hold a fixed, mirrored angle; their functions ignore t.
        if (name is "nervous" or "unhappy" or "bear_unhappy" or "cry")
            return new (string, Func<float, Pose>)[] { ("head", Motions.Shake(0.03f, 3f)), ("armL", t => Pose.Identity with { Rotation = -20 }), ("armR", t => Pose.Identity with { Rotation = 20 }) };
        // As t goes from 0 to 1, the sine runs through four full turns, rocking the head 10
        // degrees to either side.
        if (name == "drink_milk") return new (string, Func<float, Pose>)[] { ("head", t => Pose.Identity with { Rotation = 10 * MathF.Sin(t * MathF.Tau * 4) }) };
        // joys: a hop with the arms up
        return new (string, Func<float, Pose>)[]
        {
            ("root", t => Pose.Identity with { Offset = new Vector2(0, 0.25f * MathF.Abs(MathF.Sin(t * MathF.PI * 3))) }),
            ("armL", t => Pose.Identity with { Rotation = 60 * MathF.Sin(t * MathF.PI) }),
            ("armR", t => Pose.Identity with { Rotation = -60 * MathF.Sin(t * MathF.PI) }),
        };
    }

    public static EliminateMiniGame Build(GameHost host, GameObject? parent)
    {
        // Registering first means the effects and flying copies can be looked up by name as soon
        // as the game exists.
        EnsureTemplates();
        var root = host.CreateObject(SceneName, parent);
        var game = root.AddComponent<EliminateMiniGame>();
        var baby = host.CreateObject("baby", root);
        var sk = baby.AddComponent<SkeletonAnimation>();
        sk.SortingLayerName = "Effect";
        sk.SortingOrder = 100;
        sk.Data = BabyData();
        game.babySpine = sk;
        // Makes an empty marker under the root, so the positions are relative to the scene and
        // move with it.
        GameObject Point(string name, float x, float y)
        {
            var go = host.CreateObject(name, root);
            go.LocalPosition = new Vector3(x, y, 0);
            return go;
        }
        game.babyBodyPositoin = Point("body", 0, 0);
        game.clothFlyTargetPosition = Point("cloth", 0, 0.1f);
        game.unicornFlyTargetPosition = Point("unicorn", 0.9f, -0.3f);
        game.diaperFlyTargetPosition = Point("diaper", 0, -0.3f);
        game.bottleFlyTargetPosition = Point("bottle", 0.35f, 0.55f);
        // Matches the hat on the skeleton: the head bone sits 0.62 up and the hat attachment 0.35
        // above it, 0.97 in all.
        game.bearHatFlyTargetPosition = Point("bearHat", 0, 1f);
        game.bearClothFlyTargetPosition = Point("bearCloth", 0, 0);
        game.bearSocksFlyTargetPosition = Point("bearSocks", 0, -0.5f);
        // Each effect is left inactive, so it stays unseen until its object is switched on. The
        // make callback builds the particles; the shared settings are applied after it and
        // override what it set for them.
        GameObject Effect(string name, Func<GameObject, ParticleEffect> make)
        {
            var go = Point(name, 0, 0.2f);
            var fx = make(go);
            fx.PlayOnAwake = true;
            fx.SortingLayerName = "Effect";
            fx.SortingOrder = 120;
            go.SetActive(false);
            return go;
        }
        // Bubbles are set to loop, as is the gas below, so they last until something stops or
        // hides them; the other effects leave the preset's Loop as it is.
        game.soapBubbleEffectGO = Effect("soapBubble", go => { var fx = EffectPresets.Sparkle(go, 0.6f); fx.Loop = true; return fx; });
        game.towelDoneEffectGO = Effect("towelDone", go => EffectPresets.Sparkle(go, 0.7f));
        game.clothStartEffectGO = Effect("clothStart", go => EffectPresets.Sparkle(go, 0.7f));
        game.unicornDoneEffectGO = Effect("unicornDone", go => EffectPresets.Sparkle(go, 0.5f));
        game.diaperDoneEffectGO = Effect("diaperDone", go => EffectPresets.Sparkle(go, 0.5f));
        game.diaperGasEffectGO = Effect("diaperGas", go => { var fx = EffectPresets.Sparkle(go, 0.3f); fx.Loop = true; fx.Sprite = "smoke"; return fx; });
        game.bearHatDoneEffectGO = Effect("bearHatDone", go => EffectPresets.Sparkle(go, 0.5f));
        game.bearSocksDoneEffectGO = Effect("bearSocksDone", go => EffectPresets.Sparkle(go, 0.5f));
        game.bearClothDoneEffectGO = Effect("bearClothDone", go => EffectPresets.Sparkle(go, 0.6f));
        game.bottlePopHintGO = Point("bottleHint", 0.7f, 0.9f);
        Picture(game.bottlePopHintGO, "MiniGameBottle", 0.5f);
        // The hint bobs until the "hide" parameter is set, then shrinks away in 0.3 s. No
        // transition leads back to "show".
        var hint = new AnimatorController("bottleHint");
        hint.Parameter("hide", AnimatorParameterType.Bool);
        hint.State("show", 1f, loop: true, Motions.Bob(0.06f));
        hint.State("hidden", 0.3f, motion: Motions.Shrink());
        hint.Transition("show", "hidden").When("hide");
        game.bottlePopHintGO.AddComponent<Animator>().Controller = hint;
        game.bottlePopHintGO.SetActive(false);
        game.wantToDrinkMilkTearsGO = Point("tears", 0, 0.55f);
        Picture(game.wantToDrinkMilkTearsGO, "Circle", 0.12f).Color = Colors.Hex("#7FC8FF");
        game.wantToDrinkMilkTearsGO.SetActive(false);
        // Toy captures this variable and moves it on by 0.6 per call, so the order of the calls
        // sets the row: six toys from -1.5 to 1.5, centred on the baby.
        float x = -1.5f;
        GameObject Toy(T type)
        {
            // The enum member's name serves as both object name and sprite name, so renaming a
            // member changes the picture looked up.
            var go = Point(type.ToString(), x, -0.9f);
            x += 0.6f;
            Picture(go, type.ToString(), 0.5f);
            go.SetActive(false);
            return go;
        }
        game.toyBearAnimaGO = Toy(T.MiniGameToyBear);
        game.toyPandaAnimaGO = Toy(T.MiniGameToyPanda);
        game.toyCarAnimaGO = Toy(T.MiniGameToyCar);
        game.toyDoughnutAnimaGO = Toy(T.MiniGameToyDoughnut);
        game.toyRabbitAnimaGO = Toy(T.MiniGameToyRabbit);
        game.toyGiftBoxAnimaGO = Toy(T.MiniGameToyGiftBox);
        var sounds = host.CreateObject("sounds", root);
        // Each clip gets a source of its own, so starting one sound does not take over the source
        // of another.
        AudioSource Sound(string clip)
        {
            var src = host.CreateObject(clip, sounds).AddComponent<AudioSource>();
            src.Clip = AudioSystem.Of(host).Clips.Get(clip);
            return src;
        }
        game.audioBabyHappy = Sound("baby_happy");
        game.audioBabyNervous = Sound("baby_nervous");
        game.audioMatchSynthetic = Sound("match_synthetic");
        game.audioItemFly = Sound("item_fly");
        game.audioItemFly1 = Sound("item_fly1");
        game.audioSoapBubble = Sound("soap_bubble");
        game.audioTowelWipe = Sound("towel_wipe");
        game.audioShine = Sound("shine");
        game.audioBabySob = Sound("baby_sob");
        game.audioBabyClap = Sound("baby_clap");
        game.audioBabyHiHiHi = Sound("baby_hihihi");
        game.audioBabyCry = Sound("baby_cry");
        game.audioBottleDrop = Sound("bottle_drop");
        game.audioBabyA = Sound("baby_a");
        game.audioBabySurprice = Sound("baby_surprise");
        game.audioOneDrop = Sound("one_drop");
        game.audioBabyHeHe = Sound("baby_hehe");
        game.audioOneShine = Sound("one_shine");
        game.audioMuchShine = Sound("much_shine");
        return game;
    }

    /// <summary>
    /// Returns the renderer so that callers can override the defaults, as the tears do with their
    /// colour and the flying copies with their sorting order.
    /// </summary>
    static SpriteRenderer Picture(GameObject go, string sprite, float size)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = new Vector2(size, size);
        r.SortingLayerName = "Effect";
        r.SortingOrder = 110;
        return r;
    }

    /// <summary>
    /// Built on first use and shared by all flying copies, so a change to it reaches each of them.
    /// It defines no parameters or transitions: whoever holds a copy has to pick its state by name.
    /// </summary>
    static readonly Lazy<AnimatorController> FlyController = new(() =>
    {
        var c = new AnimatorController("em_fly");
        c.State("idle", 1f, loop: true, Motions.Shake(0.03f, 4f));
        c.State("fly", 0.4f, loop: true, Motions.Wiggle(10f));
        // Two side-to-side swings of 0.2 while fading: at t = 0.5 the copy is half transparent.
        c.State("wipe", 0.6f, motion: t => Pose.Identity with { Offset = new Vector2(0.2f * MathF.Sin(t * MathF.Tau * 2), 0), Alpha = 1 - t });
        c.State("hide", 0.3f, motion: Motions.Shrink());
        return c;
    });

    /// <summary>Gathering sparkles and flying copies ("show" with its fly, wipe and hide states) of the fifteen item types.</summary>
    public static void EnsureTemplates()
    {
        // Walks the enum by value, so it relies on the mini-game items being declared in one
        // unbroken run between these two members; a member added between them is registered as
        // well.
        for (var type = T.MiniGameSoap; type <= T.MiniGameToyGiftBox; type++)
        {
            // A for loop has a single variable that its lambdas share. The factories run after the
            // loop has ended, so without this copy each flying item would take its sprite from the
            // value past the last toy.
            var t = type;
            EliminateTemplates.Register(EliminateMiniGame.GatherEffectOf(t), (host, name) =>
            {
                var go = host.CreateObject(name);
                var fx = EffectPresets.Sparkle(go, 0.25f);
                fx.PlayOnAwake = true;
                fx.SortingLayerName = "Effect";
                fx.SortingOrder = 130;
                return go;
            });
            EliminateTemplates.Register(EliminateMiniGame.FlyItemOf(t), (host, name) =>
            {
                var go = host.CreateObject(name);
                var show = host.CreateObject("show", go);
                var r = Picture(show, t.ToString(), 0.6f);
                r.SortingOrder = 140;
                // The animator sits on the inner "show" object, so its poses shake, shrink or fade
                // the picture while the outer object's own position stays free for the flight.
                show.AddComponent<Animator>().Controller = FlyController.Value;
                return go;
            });
        }
    }
}
