/*
 * Runs a covered three-reel machine from its first hit to its pay-out. Init must run before hits
 * arrive, since it fills the reel table and leaves at least one result kind. OnHit then removes
 * the cover or shows one reel, and SettleReels, called once a move's hits are in, hides a partly
 * shown row. The third reel starts ResultRoutine, which flies out the boosters and destroys the
 * piece. Update animates the reels from reelPop and keeps the page busy while payoutRunning is
 * set.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The slot machine: a cover, then three reels that show the current result kind one per hit;
/// a move without a hit on a partly shown machine hides its reels and turns to the next kind.
/// The third reel pays out three boosters of the kind and removes the machine as one `Slots` goal.
/// </summary>
internal sealed class EliminateSlots : Component, IEliminateMechanism, IEliminateMechanismSetup, IEliminateReelSettle
{
    /// <summary>
    /// BuildTemplate names the child with this and BindTo looks it up, so both must use the same
    /// constant.
    /// </summary>
    public const string ChildName = "slots";

    /// <summary>Binds the reels on the controller piece's look as its mechanism.</summary>
    public static IEliminateMechanism? BindTo(EliminateItem controller, int[] resultTypes) =>
        controller.BindMechanism(ChildName, new MechanismSetup(controller.manager, controller, null, null, false, resultTypes));
    /// <summary>
    /// The order must match the numbers from PropKindIndex, which index the second dimension of
    /// reels.
    /// </summary>
    static readonly string[] ColumnNames = { "exchange", "bomb", "vertical", "missile" };

    public float propShowTimeCost = ObstacleTemplates.SlotsPropShowTimeCost;
    public float propShowDoneTimeCost = ObstacleTemplates.SlotsPropShowDoneTimeCost;
    public GameObject? coverGO;
    public GameObject?[] propColumns = new GameObject?[3];
    public GameObject?[] propShowPoints = new GameObject?[3];

    EliminateManager? manager;
    EliminateItem? item;
    public T[] resultTypes = Array.Empty<T>();
    /// <summary>
    /// Position in resultTypes; SettleReels moves it on and wraps it.
    /// </summary>
    public int resultIndex;
    /// <summary>
    /// Runs from 0 to 3; at 3 the pay-out has started and further hits are refused.
    /// </summary>
    public int reelsShown;
    public bool hitThisMove, settledThisMove;
    /// <summary>The pay-out holds the board from its first wait until its boosters stand on their cells.</summary>
    public bool payoutRunning;
    /// <summary>
    /// Raised on each waiting frame of the pay-out and cleared by whoever reads it through
    /// ConsumeChangedFlag.
    /// </summary>
    bool busy;
    readonly GameObject?[,] reels = new GameObject?[3, 4];
    /// <summary>
    /// Animation time left per reel: positive while growing in, negative while shrinking away, 0 at
    /// rest.
    /// </summary>
    readonly float[] reelPop = new float[3];
    Routine? result;

    /// <summary>
    /// Falls back to Bomb while the list is still empty, before Init has run.
    /// </summary>
    public T CurrentKind => resultTypes.Length == 0 ? T.Bomb : resultTypes[resultIndex % resultTypes.Length];
    public bool IsCoverShown => coverGO is { ActiveSelf: true };

    /// <summary>Prop column of a result kind; −1 for a kind the machine cannot show.</summary>
    public static int PropKindIndex(T kind) => kind switch
    {
        T.Exchange => 0, T.Bomb => 1, T.Vertical => 2, T.Missle => 3, _ => -1,
    };

    public static bool IsKnownResult(int kind) => PropKindIndex((T)kind) >= 0;

    public void Setup(MechanismSetup setup) => Init(setup.manager, setup.piece, setup.numbers ?? Array.Empty<int>());

    public void Init(EliminateManager? controller, EliminateItem piece, int[] types)
    {
        manager = controller;
        item = piece;
        // unknown kinds are refused when the level loads; one that slips through is left out here
        resultTypes = types.Where(IsKnownResult).Select(t => (T)t).ToArray();
        // SettleReels divides by this length, so the list must never stay empty.
        if (resultTypes.Length == 0) resultTypes = new[] { T.Bomb };
        coverGO?.SetActive(true);
        bool super = controller?.IsSuperExchangeMode ?? false;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
            {
                var name = c == 0 && super ? "super_exchange" : ColumnNames[c];
                // In super exchange mode column 0 takes the super picture, or the plain one if the
                // look has none.
                reels[r, c] = propColumns[r]?.Find(name) ?? propColumns[r]?.Find(ColumnNames[c]);
                reels[r, c]?.SetActive(false);
            }
        reelsShown = resultIndex = 0;
        hitThisMove = settledThisMove = payoutRunning = busy = false;
        // A pay-out left from an earlier use must not go on and destroy the piece that was just
        // set up again.
        result?.Stop();
        result = null;
        item.SetLifeIndex(item.totalLifeCount - 1);
    }

    public bool AcceptsHit() => IsCoverShown || reelsShown < 3;

    public void OnHit(T source)
    {
        if (item == null) return;
        var at = item.Position;
        if (IsCoverShown)
        {
            // Plain colour matches do not break the cover, and they leave hitThisMove unset.
            if (source is >= T.Match1 and <= T.Match6) return;
            manager?.SpawnParticle("ef_slots_cover", at);
            manager?.PlaySound("SlotsCoverDestroy", at);
            coverGO?.SetActive(false);
            item.OnClicked();
            // No reel is shown under a cover, so this gives life index 3; the three reel hits then
            // lower it to 2, 1 and 0.
            item.SetLifeIndex(3 - reelsShown);
            hitThisMove = true;
            return;
        }
        if (reelsShown <= 2)
        {
            int column = PropKindIndex(CurrentKind);
            // Pictures of the previous kind may still be shrinking when a new row starts, so the
            // row is cleared first.
            if (reelsShown == 0)
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                        reels[r, c]?.SetActive(false);
            int before = reelsShown++;
            item.SetLifeIndex(2 - before);
            Pop(before, column, true);
            item.OnClicked();
            manager?.PlaySound("SlotsScroll", at);
            if (reelsShown == 3) StartPayout();
        }
        hitThisMove = true;
    }

    /// <summary>
    /// Belongs at the start of a move: until it runs, settledThisMove keeps SettleReels from hiding
    /// anything.
    /// </summary>
    public void ResetTurnFlags() { hitThisMove = false; settledThisMove = false; }

    public void SettleReels()
    {
        if (reelsShown is 1 or 2 && !hitThisMove && !settledThisMove)
        {
            // Read before resultIndex moves, because the pictures to hide are those of the old
            // kind.
            int column = PropKindIndex(CurrentKind);
            for (int r = reelsShown - 1; r >= 0; r--) Pop(r, column, false);
            reelsShown = 0;
            // With two kinds, index 0 goes to 1, and 1 goes back to 0.
            resultIndex = (resultIndex + 1) % resultTypes.Length;
            // the machine again needs three reel hits
            item?.SetLifeIndex(2);
        }
        // hitThisMove is cleared here, so without this flag a second call in the same move would
        // take the machine as not hit and hide its reels.
        settledThisMove = true;
        hitThisMove = false;
    }

    void Pop(int reel, int column, bool show)
    {
        var go = column >= 0 ? reels[reel, column] : null;
        if (go == null) return;
        // Switched on for hiding too, as Update scales active pictures only; it switches them off
        // when the shrink ends.
        go.SetActive(true);
        reelPop[reel] = show ? ObstacleTemplates.SlotsReelPop : -ObstacleTemplates.SlotsReelPop;
    }

    void StartPayout()
    {
        // Set before the routine starts, so that Update holds the page through the waits as well.
        payoutRunning = true;
        result = StartRoutine(ResultRoutine());
    }

    /// <summary>The kinds paid out: three of the result kind, a line kind drawn per booster.</summary>
    public T[] PayoutKinds(IRandomSource random)
    {
        var kinds = new T[3];
        // Only the line kind uses the random source: draws of 4, 7 and 2 give Vertical, Horizon,
        // Vertical.
        for (int i = 0; i < 3; i++)
            kinds[i] = CurrentKind == T.Vertical ? (random.Range(0, 10) % 2 == 0 ? T.Vertical : T.Horizon) : CurrentKind;
        return kinds;
    }

    public IEnumerator<object?> ResultRoutine()
    {
        for (float t = propShowTimeCost; t > 0; t -= Clock.DeltaTime) { busy = true; yield return null; }
        int column = PropKindIndex(CurrentKind);
        // Ensures that all three pictures are on before the shake, whatever their animations did.
        for (int r = 0; r < 3; r++) if (column >= 0) reels[r, column]?.SetActive(true);
        item?.itemAnimator?.PlayState("shake");
        if (item != null) manager?.PlaySound("SlotsBodyDestroy", item.Position);
        for (float t = propShowDoneTimeCost; t > 0; t -= Clock.DeltaTime) { busy = true; Shake(t); yield return null; }
        // The shake ends on an arbitrary offset, so the reels are put back in place.
        GameObject.LocalPosition = Vector3.Zero;
        var random = manager?.Random ?? Host.Random;
        var kinds = PayoutKinds(random);
        var starts = new Vector3[3];
        // Each booster starts at its reel's point, or at the piece if the look has no such point.
        for (int i = 0; i < 3; i++) starts[i] = propShowPoints[i]?.WorldPosition ?? item?.Position ?? Vector3.Zero;
        var flights = ObstacleBoard.StartBoosterFlights(manager, kinds, starts, random);
        var piece = item;
        if (piece != null) manager?.SpawnParticle("ef_slots_body", piece.Position);
        // the boosters fly while the machine stands; the board stays busy until they have landed
        var page = manager?.Page;
        while (flights.Step(Clock.DeltaTime)) { busy = true; if (page != null) page.busyFlag = true; yield return null; }
        // The goal is counted only after the flights have ended, and before the piece is
        // destroyed.
        manager?.CountTarget(T.Slots, -1, false);
        payoutRunning = false;
        piece?.DestroyOutright(-1, -1);
        result = null;
    }

    void Shake(float t) => GameObject.LocalPosition = new Vector3(MathF.Sin(t * 70f) * 0.04f, 0, 0);

    protected override void Update()
    {
        if (payoutRunning && manager?.Page is { } page) page.busyFlag = true;
        float dt = Clock.DeltaTime;
        for (int r = 0; r < 3; r++)
        {
            float p = reelPop[r];
            if (p == 0) continue;
            // Moves towards 0 from either side and stops there, so a long frame cannot flip a
            // growing reel into a shrinking one.
            float left = p > 0 ? MathF.Max(0, p - dt) : MathF.Min(0, p + dt);
            reelPop[r] = left;
            float k = 1 - MathF.Abs(left) / ObstacleTemplates.SlotsReelPop;
            // Height only: growing goes from 0.3 through 0.9 at half time to 1, shrinking goes
            // evenly from 1 to 0.
            float scale = p > 0 ? 0.3f + 0.7f * k + MathF.Sin(k * MathF.PI) * 0.25f : 1 - k;
            for (int c = 0; c < 4; c++)
                if (reels[r, c] is { ActiveSelf: true } go)
                {
                    go.LocalScale = new Vector3(1, Math.Max(0.01f, scale), 1);
                    if (p < 0 && left == 0) go.SetActive(false);
                }
        }
    }

    // ---- the obstacle contract ----
    public int RemainingCount() => (item?.lifeIndex ?? 0) + 1;
    /// <summary>
    /// Reading clears it, so a second read before the next waiting frame gives false.
    /// </summary>
    public bool ConsumeChangedFlag() { bool b = busy; busy = false; return b; }
    public IReadOnlyList<EliminateItem?> Listeners() => item?.listeners ?? Array.Empty<EliminateItem?>();
    public bool AcceptsListenerHit(EliminateItem listener, T source) => AcceptsHit();
    /// <summary>
    /// A hit on any listener counts as a hit on the machine itself; which listener and which wave
    /// make no difference.
    /// </summary>
    public void OnListenerHit(EliminateItem listener, T source, int waveId) => OnHit(source);
    public void ResetTurn() => ResetTurnFlags();
    public void OnTouched() { }

    // ---- template: body art is the piece's own look; cover and reels are children ----
    public static void BuildTemplate(GameHost host, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var slots = root.AddComponent<EliminateSlots>();
        slots.coverGO = ObstacleTemplates.Sprite(host, "cover", root, "SlotsCover", new Vector3(0, 0.04f, 0), 30).GameObject;
        for (int r = 0; r < 3; r++)
        {
            var column = host.CreateObject("column" + r, root);
            column.LocalPosition = new Vector3((r - 1) * 0.42f, 0.06f, 0);
            slots.propColumns[r] = column;
            // Init finds these children by name; a name that differs from ColumnNames leaves that
            // reel entry null, and Pop then shows nothing for it.
            foreach (var (name, key) in new[] { ("exchange", "Exchange"), ("super_exchange", "Exchange"), ("bomb", "Bomb"), ("vertical", "Vertical"), ("missile", "Missle") })
            {
                var s = ObstacleTemplates.Sprite(host, name, column, key, Vector3.Zero, 20, active: false);
                s.Size = new Vector2(0.36f, 0.36f);
            }
            var point = host.CreateObject("point" + r, root);
            point.LocalPosition = column.LocalPosition;
            slots.propShowPoints[r] = point;
        }
    }
}

/// <summary>The slot machine's end-of-reaction step, apart from its start-of-move reset.</summary>
internal interface IEliminateReelSettle
{
    /// <summary>
    /// Meant to follow the move's hits; called earlier, it would hide a row that a later hit should
    /// have kept.
    /// </summary>
    void SettleReels();
}
