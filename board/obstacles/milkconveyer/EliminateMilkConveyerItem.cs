/*
 * Builds a conveyor slot from sprite parts and switches it between a still look and a one-cell
 * slide. BuildTemplate creates the object tree with its parts hidden, so ResetVisual or PlayMove
 * has to run before anything shows. PlayMove starts a slide state on the animator of the motion
 * object, which carries the four layer roots, and picks the normal, growing or shrinking part of
 * each layer; ResetVisual disables the animator and returns to the still parts. SlotFade sits on
 * the growing and shrinking parts and starts over whenever one is switched on. Slide controllers
 * are cached by move time and shared between slots.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// One slot of a milk conveyor: its table, arrow, bottle and box layers. At rest the table and the
/// arrow of the slot's direction show; during an advance every layer slides one cell along, entering
/// slots grow in and a leaving one shrinks away.
/// </summary>
internal sealed class EliminateMilkConveyerItem : Component
{
    /// <summary>
    /// A missing part may stay null here and in the layers below, because Show skips null.
    /// </summary>
    public GameObject? tableRootGO, tableNormal, tableUpShow, tableUpHide, tableDownShow, tableDownHide, tableLeftShow, tableLeftHide, tableRightShow, tableRightHide;
    /// <summary>
    /// arrowUp to arrowRight keep the fixed angle given by BuildTemplate and serve the slot at
    /// rest; PlayMove turns the other five to the heading of the move.
    /// </summary>
    public GameObject? arrowRootGO, arrowNormal, arrowShow, arrowHide, arrowTurnLeft, arrowTurnRight, arrowUp, arrowDown, arrowLeft, arrowRight;
    public GameObject? bottleRootGO, bottleNormal, bottleUpShow, bottleUpHide, bottleDownShow, bottleDownHide, bottleLeftShow, bottleLeftHide, bottleRightShow, bottleRightHide;
    public GameObject? boxRootGO, boxNormal, boxUpShow, boxUpHide, boxDownShow, boxDownHide, boxLeftShow, boxLeftHide, boxRightShow, boxRightHide;
    /// <summary>
    /// BuildTemplate leaves this empty. Objects placed here are switched off by both PlayMove and
    /// ResetVisual, and nothing in this class switches them on.
    /// </summary>
    public GameObject[] points = Array.Empty<GameObject>();
    public Animator? animator;

    public static Vector3 StepOf(EliminateDirection d) => GridCell.DirectionVector(d);

    static float Angle(EliminateDirection d) => ObstacleTemplates.Heading(d);

    /// <summary>
    /// Switches the root, while PlayMove and ResetVisual switch only the parts below it, so a
    /// hidden box or bottle stays hidden through moves and resets.
    /// </summary>
    public void SetBoxVisible(bool on) => boxRootGO?.SetActive(on);
    public void SetBottleVisible(bool on) => bottleRootGO?.SetActive(on);

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    (GameObject? show, GameObject? hide) Layer(string layer, EliminateDirection from) => (layer, from) switch
    {
        ("table", EliminateDirection.Up) => (tableUpShow, tableUpHide),
        ("table", EliminateDirection.Down) => (tableDownShow, tableDownHide),
        ("table", EliminateDirection.Left) => (tableLeftShow, tableLeftHide),
        ("table", EliminateDirection.Right) => (tableRightShow, tableRightHide),
        ("box", EliminateDirection.Up) => (boxUpShow, boxUpHide),
        ("box", EliminateDirection.Down) => (boxDownShow, boxDownHide),
        ("box", EliminateDirection.Left) => (boxLeftShow, boxLeftHide),
        ("box", EliminateDirection.Right) => (boxRightShow, boxRightHide),
        ("bottle", EliminateDirection.Up) => (bottleUpShow, bottleUpHide),
        ("bottle", EliminateDirection.Down) => (bottleDownShow, bottleDownHide),
        ("bottle", EliminateDirection.Left) => (bottleLeftShow, bottleLeftHide),
        ("bottle", EliminateDirection.Right) => (bottleRightShow, bottleRightHide),
        _ => (null, null),
    };

    /// <summary>
    /// Yields the eight Show and Hide parts of a layer, two per direction. The Normal part is not
    /// among them, so callers must switch it themselves.
    /// </summary>
    IEnumerable<GameObject?> LayerParts(string layer) =>
        new[] { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Left, EliminateDirection.Right }
            .SelectMany(d => { var (a, b) = Layer(layer, d); return new[] { a, b }; });

    /// <summary>
    /// True for a clockwise quarter turn, such as Up to Right. Going straight on or reversing
    /// satisfies neither this nor IsLeftTurn, and PlayMove then uses the straight arrow.
    /// </summary>
    public static bool IsRightTurn(EliminateDirection from, EliminateDirection to) =>
        (from, to) is (EliminateDirection.Up, EliminateDirection.Right) or (EliminateDirection.Right, EliminateDirection.Down)
            or (EliminateDirection.Down, EliminateDirection.Left) or (EliminateDirection.Left, EliminateDirection.Up);

    public static bool IsLeftTurn(EliminateDirection from, EliminateDirection to) =>
        (from, to) is (EliminateDirection.Up, EliminateDirection.Left) or (EliminateDirection.Left, EliminateDirection.Down)
            or (EliminateDirection.Down, EliminateDirection.Right) or (EliminateDirection.Right, EliminateDirection.Up);

    /// <summary>The slot slides one cell along <paramref name="from"/>; entering grows its layers in, leaving shrinks them away.</summary>
    public void PlayMove(EliminateDirection from, EliminateDirection to, bool entering, bool leaving)
    {
        // A slot that stays on the belt for the whole advance keeps its full-size parts; otherwise
        // the growing or shrinking ones replace them.
        bool normal = !entering && !leaving;
        foreach (var p in points) p?.SetActive(false);
        if (animator != null && from is EliminateDirection.Up or EliminateDirection.Down or EliminateDirection.Left or EliminateDirection.Right)
        {
            animator.Enabled = true;
            // The state name is the lower-case direction, for example "up", and must match the
            // names that SlideController registers.
            EliminateItemAnimator.PlayState(animator, from.ToString().ToLowerInvariant());
        }
        foreach (var layer in new[] { "table", "box", "bottle" })
        {
            // Everything goes off before one part comes on. Switching a part on is what restarts
            // its SlotFade, so a part used in two moves running would otherwise stay at its final
            // size.
            foreach (var part in LayerParts(layer)) Show(part, false);
            var (show, hide) = Layer(layer, from);
            Show(show, entering);
            Show(hide, leaving);
        }
        Show(tableNormal, normal);
        Show(boxNormal, normal);
        Show(bottleNormal, normal);
        // the arrow rides along pointing the way in; at a turn it bends
        foreach (var a in new[] { arrowUp, arrowDown, arrowLeft, arrowRight, arrowNormal, arrowShow, arrowHide, arrowTurnLeft, arrowTurnRight }) Show(a, false);
        // These five are drawn pointing up and shared by all directions, so each move has to turn
        // them; for a move to the Left they get the heading of Left.
        foreach (var a in new[] { arrowNormal, arrowShow, arrowHide, arrowTurnLeft, arrowTurnRight }) if (a != null) a.LocalRotation = Angle(from);
        // A turn takes precedence over entering and leaving: the bent arrow shows at full size
        // while the table, box and bottle still grow or shrink. Up to Right shows arrowTurnRight,
        // rotated to the heading of Up.
        if (IsRightTurn(from, to)) Show(arrowTurnRight, true);
        else if (IsLeftTurn(from, to)) Show(arrowTurnLeft, true);
        else { Show(arrowNormal, normal); Show(arrowShow, entering); Show(arrowHide, leaving); }
    }

    /// <summary>At rest: layers back in place, the table and the arrow of the slot's direction shown.</summary>
    public void ResetVisual(EliminateDirection direction)
    {
        foreach (var p in points) p?.SetActive(false);
        // The slide must stop driving the motion object before the slot is shown at rest.
        if (animator != null) animator.Enabled = false;
        foreach (var root in new[] { tableRootGO, arrowRootGO, bottleRootGO, boxRootGO })
            if (root != null) { root.LocalPosition = Vector3.Zero; root.LocalRotation = 0; }
        foreach (var layer in new[] { "table", "box", "bottle" }) foreach (var part in LayerParts(layer)) Show(part, false);
        foreach (var a in new[] { arrowNormal, arrowShow, arrowHide, arrowTurnLeft, arrowTurnRight, arrowUp, arrowDown, arrowLeft, arrowRight }) Show(a, false);
        Show(tableNormal, true);
        // A direction outside the four gives null, which Show ignores, so such a slot rests
        // without an arrow.
        Show(direction switch
        {
            EliminateDirection.Up => arrowUp,
            EliminateDirection.Down => arrowDown,
            EliminateDirection.Left => arrowLeft,
            EliminateDirection.Right => arrowRight,
            _ => null,
        }, true);
        // Both box and bottle parts come on here; which of them is seen depends on the roots set
        // by SetBoxVisible and SetBottleVisible.
        Show(boxNormal, true);
        Show(bottleNormal, true);
    }

    // ---- the slot template, drawn by code ----

    static readonly Dictionary<float, AnimatorController> Controllers = new();

    // one cell's slide per state, in the advance's time
    static AnimatorController SlideController(float moveTime)
    {
        // The cache is static and shared by all slots, so lookup and insertion stay under one lock
        // and a move time gets a single controller.
        lock (Controllers)
        {
            if (Controllers.TryGetValue(moveTime, out var c)) return c;
            c = new AnimatorController("milk_slot");
            foreach (var d in new[] { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Left, EliminateDirection.Right })
            {
                var step = StepOf(d) * PageGeometry.Pitch;
                // The offset grows linearly with t: a quarter of a pitch at 0.25 and one whole
                // cell at 1. The state does not loop.
                c.State(d.ToString().ToLowerInvariant(), moveTime, false, t => Pose.Identity with { Offset = new Vector2(step.X, step.Y) * t });
            }
            return Controllers[moveTime] = c;
        }
    }

    public static EliminateMilkConveyerItem BuildTemplate(GameHost host, GameObject parent, float moveTime)
    {
        var go = host.CreateObject("item", parent);
        var slot = go.AddComponent<EliminateMilkConveyerItem>();
        // The animator moves this child and not the item object, so the slot's own position is
        // untouched while its layers slide together.
        var motion = host.CreateObject("motion", go);
        slot.animator = motion.AddComponent<Animator>();
        slot.animator.Controller = SlideController(moveTime);
        slot.animator.Enabled = false;
        // The sign of fade picks the behaviour: 1 adds a SlotFade that grows, -1 one that shrinks,
        // and 0 leaves the part at constant size.
        GameObject Part(GameObject root, string name, string sprite, int order, int fade, float angle = 0)
        {
            var p = host.CreateObject(name, root);
            p.LocalRotation = angle;
            var r = p.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = "Default";
            r.SortingOrder = order;
            if (fade != 0) p.AddComponent<SlotFade>().grow = fade > 0;
            // Hiding the part after grow is set means the next activation starts the fade in the
            // right direction.
            p.SetActive(false);
            return p;
        }
        // The order of the result is fixed: Normal at 0, then Show and Hide for Up, Down, Left and
        // Right at 1 to 8. The tuple assignments below read it by index, so a change of order here
        // must be made there too.
        GameObject[] Parts(GameObject root, string prefix, string sprite, int order)
        {
            var list = new List<GameObject> { Part(root, prefix + "Normal", sprite, order, 0) };
            foreach (var d in new[] { "Up", "Down", "Left", "Right" })
            {
                list.Add(Part(root, prefix + d + "Show", sprite, order, 1));
                list.Add(Part(root, prefix + d + "Hide", sprite, order, -1));
            }
            return list.ToArray();
        }
        slot.tableRootGO = host.CreateObject("table", motion);
        // Sorting orders stack the slot: table 5, arrow 6, and bottle and box both at 7.
        var t = Parts(slot.tableRootGO, "table", "MilkTable", 5);
        (slot.tableNormal, slot.tableUpShow, slot.tableUpHide, slot.tableDownShow, slot.tableDownHide, slot.tableLeftShow, slot.tableLeftHide, slot.tableRightShow, slot.tableRightHide) = (t[0], t[1], t[2], t[3], t[4], t[5], t[6], t[7], t[8]);
        slot.arrowRootGO = host.CreateObject("arrow", motion);
        slot.arrowNormal = Part(slot.arrowRootGO, "arrowNormal", "MilkArrow", 6, 0);
        slot.arrowShow = Part(slot.arrowRootGO, "arrowShow", "MilkArrow", 6, 1);
        slot.arrowHide = Part(slot.arrowRootGO, "arrowHide", "MilkArrow", 6, -1);
        slot.arrowTurnLeft = Part(slot.arrowRootGO, "arrowTurnLeft", "MilkArrowTurnLeft", 6, 0);
        slot.arrowTurnRight = Part(slot.arrowRootGO, "arrowTurnRight", "MilkArrowTurnRight", 6, 0);
        // The last argument is the resting angle in degrees, counted counterclockwise from up:
        // Left is 90 and Right is -90.
        slot.arrowUp = Part(slot.arrowRootGO, "arrowUp", "MilkArrow", 6, 0, 0);
        slot.arrowDown = Part(slot.arrowRootGO, "arrowDown", "MilkArrow", 6, 0, 180);
        slot.arrowLeft = Part(slot.arrowRootGO, "arrowLeft", "MilkArrow", 6, 0, 90);
        slot.arrowRight = Part(slot.arrowRootGO, "arrowRight", "MilkArrow", 6, 0, -90);
        slot.bottleRootGO = host.CreateObject("bottle", motion);
        var b = Parts(slot.bottleRootGO, "bottle", "MilkBottle", 7);
        (slot.bottleNormal, slot.bottleUpShow, slot.bottleUpHide, slot.bottleDownShow, slot.bottleDownHide, slot.bottleLeftShow, slot.bottleLeftHide, slot.bottleRightShow, slot.bottleRightHide) = (b[0], b[1], b[2], b[3], b[4], b[5], b[6], b[7], b[8]);
        slot.boxRootGO = host.CreateObject("box", motion);
        var x = Parts(slot.boxRootGO, "box", "MilkBox", 7);
        (slot.boxNormal, slot.boxUpShow, slot.boxUpHide, slot.boxDownShow, slot.boxDownHide, slot.boxLeftShow, slot.boxLeftHide, slot.boxRightShow, slot.boxRightHide) = (x[0], x[1], x[2], x[3], x[4], x[5], x[6], x[7], x[8]);
        return slot;
    }
}

/// <summary>A slot part that grows in (or shrinks away) over one advance each time it is switched on.</summary>
internal sealed class SlotFade : Component
{
    public bool grow;
    public float seconds = 0.67f;
    /// <summary>
    /// Seconds since the part was last switched on.
    /// </summary>
    float _t;

    /// <summary>
    /// Applying at once sets the starting size on activation, so a growing part does not appear at
    /// the full size left by its previous run.
    /// </summary>
    protected override void OnEnable() { _t = 0; Apply(); }

    protected override void Update()
    {
        // Once the time is up the scale is left alone until the next activation.
        if (_t >= seconds) return;
        _t += Clock.DeltaTime;
        Apply();
    }

    void Apply()
    {
        // With 0.67 seconds, 0.335 elapsed gives k = 0.5 and half size either way; the clamp holds
        // the last step, which may overshoot, at exactly 1.
        float k = Math.Clamp(_t / seconds, 0f, 1f);
        float s = grow ? k : 1f - k;
        // The floor of 0.01 keeps the scale from reaching zero, so a part that has shrunk away
        // remains as a speck until it is hidden.
        GameObject.LocalScale = new Vector3(Math.Max(0.01f, s), Math.Max(0.01f, s), 1);
    }
}
