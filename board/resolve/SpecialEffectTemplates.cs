/*
 * Builds small object trees for the special items' effects: particles, sprites and named children
 * under one root. Register hands the template registry one builder delegate per key, and a builder
 * gets the host and a name, adds its children and returns the root. Child names act as a contract,
 * since the effect routines find parts by name or path. Colours and several art keys come from
 * SpecialItemArt, and FlyCopy reads an art's size from the shared catalogue while it builds, so
 * that art has to be registered by then.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Effect templates of the special items, with the named children their routines look up: the
/// UFO's take-off, the dyeing ball with its "light" glow and one "ball" child per colour, the
/// dyeing shots, the collect rocket with one child per rocket kind holding its head, the
/// fragstone's flying copy with "show" and "shadow", and the fish that swims between bowls.
/// </summary>
internal static class SpecialEffectTemplates
{
    /// <summary>
    /// DyeingBall creates its children from these same constants, so a rename here keeps the built
    /// tree and any lookup through the constants in step.
    /// </summary>
    public const string DyeBallLight = "light", DyeBall = "ball";
    /// <summary>The path from a collect rocket's child to the head whose distance from the start drives the hits.</summary>
    public const string RocketHeadPath = "rotate/anima/cola/cover";

    /// <summary>
    /// Parallel to SpecialItemArt.DyeColours: entry i here takes its colour from entry i there, so
    /// both lists must keep the order red, green, yellow, blue, orange, purple. Reordering one
    /// alone would give a shot the wrong colour without any error.
    /// </summary>
    static readonly string[] DyeShots = { "ef_dye50red", "ef_dye50green", "ef_dye50yellow", "ef_dye50blue", "ef_dye50orange", "ef_dye50purple" };

    public static void Register()
    {
        EliminateTemplates.Register(EliminateConstant.PARTICLE_UFO, (host, n) => Ufo(host, n));
        EliminateTemplates.Register("ef_dye50", (host, n) => DyeingBall(host, n));
        for (int i = 0; i < DyeShots.Length; i++)
        {
            // Copied into a local of the loop body so that each delegate captures its own colour.
            // Reading DyeColours[i] inside the lambda would share the one loop variable, which
            // stands at 6, past the last index, once the loop ends.
            var colour = SpecialItemArt.DyeColours[i].colour;
            EliminateTemplates.Register(DyeShots[i], (host, n) => DyeShot(host, n, colour));
        }
        EliminateTemplates.Register("ef_crocket", (host, n) => CollectRocket(host, n));
        EliminateTemplates.Register(EliminateConstant.FLY_FRAGSTONE, (host, n) => FragstoneCopy(host, n));
        EliminateTemplates.Register(EliminateConstant.ITEM_FISH, (host, n) => Fish(host, n));
        foreach (var (key, art, size) in FlyCopies)
            EliminateTemplates.Register(key, (host, n) => FlyCopy(host, n, art, size));
        FlyCopyTemplates.Register();
    }

    // copies that fly to the goal panel or out of a box: the item's own look on "show"
    static readonly (string key, string art, float size)[] FlyCopies =
    {
        (EliminateConstant.FLY_UFO, "UFO", 0.72f), (EliminateConstant.FLY_CHERRY, "Cherry", 0.6f),
        (EliminateConstant.FLY_FISH, "Fish", 0.5f), (EliminateConstant.FLY_POPSICLE, "Popsicle", 0.72f),
        (EliminateConstant.FLY_BUBBLE_MACHINE, "BubbleMachine", 0.6f), (EliminateConstant.FLY_DIAPER, "Diaper1", 0.72f),
        (EliminateConstant.FLY_DIAPER3, "Diaper3", 0.72f), (EliminateConstant.FLY_FISH_BISCUIT, "FishBiscuit", 0.72f),
        (EliminateConstant.FLY_FISH_BISCUIT_GENERATE, "FishBiscuit", 0.72f), (EliminateConstant.FLY_GRASS_PACK, "GrassPackHorizon1", 0.6f),
        (EliminateConstant.FLY_FISH_BISCUIT_BOX_HORIZON, "FishBiscuitBoxHorizon", 1.2f), (EliminateConstant.FLY_FISH_BISCUIT_BOX_VERTICAL, "FishBiscuitBoxVertical", 1.2f),
        (EliminateConstant.FLY_TRAIN, "Train", 0.72f),
    };

    /// <summary>
    /// The renderer sits on the "show" child itself, and the root stays bare, so the look can be
    /// changed without touching the object that moves.
    /// </summary>
    static GameObject FlyCopy(GameHost host, string name, string art, float size)
    {
        var go = host.CreateObject(name);
        var show = Sprite(host, "show", go, art, order: 50);
        var world = ArtCatalogue.Shared.WorldSize(art);
        // Scales by the longer side, so the copy keeps its proportions and fits a square of the
        // given size. An art of 1.46 by 0.72 at size 1.2 gets a factor of about 0.82 and ends up
        // 1.2 by 0.59.
        float scale = size / MathF.Max(world.X, world.Y);
        show.Size = world * scale;
        return go;
    }

    /// <summary>
    /// Returns the renderer rather than the object, so a caller can go on to set size or tint, or
    /// reach the object through it to hide it.
    /// </summary>
    static SpriteRenderer Sprite(GameHost host, string name, GameObject parent, string key, string layer = "EItemTop", int order = 20)
    {
        var r = host.CreateObject(name, parent).AddComponent<SpriteRenderer>();
        r.Sprite = key;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    // a green beam and a ring of sparks as the saucer lifts off
    static GameObject Ufo(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var ring = EffectPresets.Pop(go, Colors.Hex("#7FE3FF"));
        ring.Speed = new Vector2(4f, 7f);
        var beam = host.CreateObject("beam", go).AddComponent<ParticleEffect>();
        beam.Duration = 0.8f; beam.Rate = 40; beam.Direction = 90; beam.Spread = 10; beam.LineWidth = 1.2f;
        beam.Speed = new Vector2(2f, 4f); beam.Gravity = Vector2.Zero; beam.Drag = 0.2f;
        beam.Lifetime = new Vector2(0.4f, 0.7f); beam.StartSize = new Vector2(0.2f, 0.4f);
        beam.StartColor = Colors.Hex("#B8FFF4").WithAlpha(0.8f); beam.EndColor = Colors.Hex("#3FC64A").WithAlpha(0f);
        beam.Sprite = "glow";
        return go;
    }

    /// <summary>
    /// Colour children are created inactive, so the ball shows only its glow until one of them is
    /// switched on. Their names are the DyeColours names, and their sprites use the "DyeBall" +
    /// name keys that SpecialItemArt registers.
    /// </summary>
    static GameObject DyeingBall(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        // the glow loops while the ball waits; its routine switches the looping
        var light = host.CreateObject(DyeBallLight, go);
        EffectPresets.Sparkle(light, 0.6f);
        var halo = host.CreateObject("halo", light).AddComponent<ParticleEffect>();
        halo.Duration = 0.5f; halo.Rate = 6; halo.Speed = Vector2.Zero; halo.Gravity = Vector2.Zero;
        halo.Lifetime = new Vector2(0.5f, 0.5f); halo.StartSize = new Vector2(1.2f, 1.2f); halo.EndSizeFactor = 1.5f;
        halo.StartColor = Color4.White.WithAlpha(0.45f); halo.EndColor = Color4.White.WithAlpha(0f); halo.Sprite = "glow";
        var ball = host.CreateObject(DyeBall, go);
        foreach (var (colour, _) in SpecialItemArt.DyeColours)
            Sprite(host, colour, ball, "DyeBall" + colour, order: 30).GameObject.SetActive(false);
        return go;
    }

    /// <summary>
    /// One plain circle serves all six colours: the orb is tinted, and the trail starts 40% of the
    /// way from that colour to white, then fades to the untinted colour at zero alpha.
    /// </summary>
    static GameObject DyeShot(GameHost host, string name, Color4 colour)
    {
        var go = host.CreateObject(name);
        var orb = Sprite(host, "orb", go, "Circle", order: 40);
        orb.Size = new Vector2(0.32f, 0.32f);
        orb.Color = colour;
        var trail = host.CreateObject("trail", go).AddComponent<ParticleEffect>();
        trail.Duration = 0.6f; trail.Rate = 50; trail.Speed = new Vector2(0f, 0.3f); trail.Gravity = Vector2.Zero;
        trail.Lifetime = new Vector2(0.2f, 0.35f); trail.StartSize = new Vector2(0.15f, 0.25f); trail.EndSizeFactor = 0f;
        trail.StartColor = Color4.Lerp(colour, Color4.White, 0.4f); trail.EndColor = colour.WithAlpha(0f); trail.Sprite = "glow";
        return go;
    }

    // one child per rocket kind; each holds the head that flies along the rocket's line
    static GameObject CollectRocket(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        // Walks the enum by value, so the collect rocket kinds must stay contiguous between these
        // two, four directions per colour in the same order.
        for (var t = EliminateItemType.CollectRocketRedUp; t <= EliminateItemType.CollectRocketPuppleRight; t++)
        {
            // The child is named after the enum member, so renaming a member also renames the
            // child that a lookup has to ask for.
            var kind = host.CreateObject(t.ToString(), go);
            var rotate = host.CreateObject("rotate", kind);
            // The offset modulo 4 gives the direction: 0 up, 1 down, 2 left, 3 right. The head art
            // points right, so right needs no turn. For the sixth kind the offset is 5, 5 % 4 is
            // 1, and the head turns by -90 to point down.
            int k = (t - EliminateItemType.CollectRocketRedUp) % 4;
            rotate.LocalRotation = k switch { 0 => 90f, 1 => -90f, 2 => 180f, _ => 0f };
            // The nesting rotate, anima, cola, cover has to match RocketHeadPath name for name, or
            // the head can't be found by that path.
            var cola = host.CreateObject("cola", host.CreateObject("anima", rotate));
            var cover = host.CreateObject("cover", cola);
            Sprite(host, "head", cover, "RocketHead", order: 60);
            var flame = host.CreateObject("flame", cover).AddComponent<ParticleEffect>();
            flame.Loop = true; flame.Duration = 0.5f; flame.Rate = 60; flame.Direction = 180; flame.Spread = 20;
            flame.Speed = new Vector2(1f, 2f); flame.Gravity = Vector2.Zero; flame.Lifetime = new Vector2(0.15f, 0.3f);
            flame.StartSize = new Vector2(0.15f, 0.3f); flame.StartColor = Colors.Hex("#FFE9A0"); flame.EndColor = Colors.Hex("#FF4A1A").WithAlpha(0f);
            flame.Sprite = "smoke";
            // Every kind starts hidden, so a new rocket shows nothing until the wanted child is
            // activated.
            kind.SetActive(false);
        }
        return go;
    }

    /// <summary>
    /// Here "show" and "shadow" are plain holders with the renderer one level below, unlike
    /// FlyCopy, where "show" carries it. Separate holders let the two parts move apart, and order
    /// 49 keeps the shadow under the stone at 50.
    /// </summary>
    static GameObject FragstoneCopy(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var show = host.CreateObject("show", go);
        Sprite(host, "fragstone", show, "Fragstone", order: 50);
        var shadow = host.CreateObject("shadow", go);
        var s = Sprite(host, "shadow", shadow, "Circle", order: 49);
        s.Color = Color4.Black.WithAlpha(0.25f);
        s.Size = new Vector2(0.6f, 0.2f);
        shadow.LocalPosition = new Vector3(0, -0.3f, 0);
        return go;
    }

    static GameObject Fish(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        Sprite(host, "show", go, "Fish", order: 30);
        return go;
    }
}
