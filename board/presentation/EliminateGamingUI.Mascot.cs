using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

// The bear beside the goals: idles while moves are plenty, gets nervous at three, sulks at none,
// cheers when the goals are met. It only shows; nothing waits for it.
internal sealed partial class EliminateGamingUI
{
    public float bearIdleRandomTime = 10f, bearLessStepTime = -1f, bearLoseTime = -1f;
    public bool bearIsPlayWinned;
    public GameObject? bearRootGO;
    public SkeletonAnimation? bearSpine;
    bool _bearSeenBonus;

    /// <summary>The bear's animations and their lengths in seconds.</summary>
    static readonly (string name, float length)[] BearAnimations =
    {
        ("bear_idle1", 1.667f), ("bear_idle1_loop", 2f), ("bear_idle2", 3.3f), ("bear_idle3_star", 1.567f),
        ("bear_idle3_loop", 1.333f), ("bear_idle3_end", 0.633f), ("bear_idle4", 3f), ("bear_idle5", 3f),
        ("bear_nervous_star", 2.367f), ("bear_nervous_loop", 2.667f), ("bear_nervous_loop2", 2.333f),
        ("bear_lose1_star", 0.667f), ("bear_lose1_loop", 3.333f), ("bear_lose1_loop2", 1.333f), ("bear_win1", 2.667f),
    };

    static readonly Once BearArt = new();

    public void InitializeBear()
    {
        RegisterBearArt();
        if (bearRootGO == null)
        {
            bearRootGO = Host.CreateObject("bearRoot", _content ?? GameObject);
            // at the right end of the goals panel
            bearRootGO.LocalPosition = new Vector3(4.25f, -1.3f, 0);
            var scale = Host.CreateObject("scale", bearRootGO);
            var spine = Host.CreateObject("spine", scale);
            bearSpine = spine.AddComponent<SkeletonAnimation>();
            var data = new SkeletonData("bear");
            foreach (var (name, length) in BearAnimations) data.Animation(name, length);
            bearSpine.Data = data;
            bearSpine.Sprite = "Bear";
            bearSpine.Size = new Vector2(1.2f, 1.2f);
            bearSpine.SortingOrder = Front + 5;
        }
        bearIsPlayWinned = false;
        bearIdleRandomTime = 10f;
        bearLessStepTime = bearLoseTime = -1f;
        bearSpine?.Initialize();
        bearSpine?.AnimationState.SetAnimation(0, "bear_idle1_loop", true);
        _bearSeenBonus = false;
    }

    int BearMoves => interactionCountDown;
    bool InBonus => manager?.isBonusTime ?? false;
    float R(float min, float max) => manager?.Random.Range(min, max) ?? (min + max) / 2f;
    bool OddDraw() => (manager?.Random.Range(0, 10) ?? 0) % 2 == 1;

    // every pose starts from the setup pose with no tracks; the state and its entries are used again,
    // as the bear strikes a pose every few seconds for the whole level
    SkeletonAnimationState? Reset()
    {
        if (bearSpine == null) return null;
        bearSpine.Restart();
        return bearSpine.AnimationState;
    }

    /// <summary>The animation the bear shows now on its first track, for a look in tests.</summary>
    public string BearPose => bearSpine?.AnimationState.GetCurrent(0)?.Name ?? "";

    public void BearIdle(float dt)
    {
        if (BearMoves < 4 || InBonus) return;
        bearIdleRandomTime -= dt;
        if (bearIdleRandomTime >= 0) return;
        var s = Reset();
        switch (manager?.Random.Range(1, 5) ?? 1)
        {
            case 1: s?.Replay(0, "bear_idle1", false); s?.Requeue(1, "bear_idle1_loop", true, 1.667f); break;
            case 2: s?.Replay(0, "bear_idle2", false); s?.Requeue(1, "bear_idle1_loop", true, 3.3f); break;
            case 3:
                s?.Replay(0, "bear_idle3_star", false);
                s?.Requeue(1, "bear_idle3_loop", false, 1.567f);
                s?.Requeue(2, "bear_idle3_end", false, 2.9f);
                s?.Requeue(3, "bear_idle1_loop", true, 3.533f);
                break;
            default: s?.Replay(0, "bear_idle4", false); s?.Requeue(1, "bear_idle1_loop", true, 3f); break;
        }
        bearIdleRandomTime = R(5f, 15f) + 5f;
    }

    /// <summary>Puts the bear back on its idle loop, so a test can see the next pose start.</summary>
    internal void BearIdlePoseForTest() => Reset()?.SetAnimation(0, "bear_idle1_loop", true);

    public void BearMegaReaction()
    {
        if (BearMoves < 4 || InBonus || bearIsPlayWinned) return;
        var s = Reset();
        s?.Replay(0, "bear_idle5", false);
        s?.Requeue(1, "bear_idle1_loop", true, 3f);
        bearIdleRandomTime = R(0f, 10f) + 15f;
    }

    public void BearLessStep()
    {
        if (existCoinTarget || BearMoves != 3 || InBonus || bearIsPlayWinned) return;
        var s = Reset();
        s?.ClearTracks();
        s?.Replay(0, "bear_nervous_star", false);
        if (OddDraw()) { s?.Requeue(1, "bear_nervous_loop2", true, 2.367f); bearLessStepTime = 4.7f; }
        else { s?.Requeue(1, "bear_nervous_loop", true, 2.367f); bearLessStepTime = 5.034f; }
        bearIdleRandomTime = -1f;
    }

    public void BearLessStepLoop(float dt)
    {
        if (existCoinTarget || BearMoves is < 1 or > 3 || InBonus || bearIsPlayWinned) return;
        bearLessStepTime -= dt;
        if (bearLessStepTime >= 0) return;
        var s = Reset();
        s?.ClearTracks();
        if (OddDraw()) { s?.Replay(0, "bear_nervous_loop2", true); bearLessStepTime = 2.333f; }
        else { s?.Replay(0, "bear_nervous_loop", true); bearLessStepTime = 2.667f; }
    }

    public void BearLose()
    {
        if (existCoinTarget) { BearWin(); return; }
        if (BearMoves != 0 || InBonus || bearIsPlayWinned) return;
        var s = Reset();
        s?.ClearTracks();
        s?.Replay(0, "bear_lose1_star", false);
        if (OddDraw()) { s?.Requeue(1, "bear_lose1_loop2", true, 0.667f); bearLoseTime = 2f; }
        else { s?.Requeue(1, "bear_lose1_loop", true, 0.667f); bearLoseTime = 4f; }
        bearIdleRandomTime = -1f;
    }

    public void BearLoseLoop(float dt)
    {
        if (existCoinTarget || BearMoves != 0 || InBonus || bearIsPlayWinned) return;
        bearLoseTime -= dt;
        if (bearLoseTime >= 0) return;
        var s = Reset();
        s?.ClearTracks();
        if (OddDraw()) { s?.Replay(0, "bear_lose1_loop2", true); bearLoseTime = 1.333f; }
        else { s?.Replay(0, "bear_lose1_loop", true); bearLoseTime = 3.333f; }
    }

    public void BearWinReady() => BearWin();

    public void BearWin()
    {
        if (bearIsPlayWinned) return;
        var s = Reset();
        s?.Replay(0, "bear_win1", false);
        s?.Requeue(1, "bear_idle1_loop", true, 2.667f);
        bearIsPlayWinned = true;
        bearIdleRandomTime = R(5f, 15f) + 5f;
    }

    /// <summary>The mascot's frame: its timed loops, and its answer to the moves and the goals it sees change.</summary>
    public void StepBear(float dt)
    {
        if (bearSpine == null) return;
        bool bonus = InBonus;
        if (bonus && !_bearSeenBonus)
        {
            // the goals are met: the bear cheers, and a panel left open would stay stuck, since its
            // button takes no clicks in bonus time
            BearWin();
            SettingPanelForceHide();
        }
        _bearSeenBonus = bonus;
        BearIdle(dt);
        BearLessStepLoop(dt);
        BearLoseLoop(dt);
    }

    /// <summary>The level screen's own drawings registered, and their keys, for painting ahead of the first level.</summary>
    public static IEnumerable<string> RegisterArt()
    {
        RegisterBearArt();
        RegisterSettingArt();
        return new[] { "Bear", "Gear" };
    }

    // Once per process; a host building on another thread waits until the drawings are in.
    static void RegisterBearArt() => BearArt.Run(RegisterBearArtNow);

    static void RegisterBearArtNow()
    {
        var fur = Colors.Hex("#B9773F");
        var dark = Colors.Hex("#6E4022");
        var snout = Colors.Hex("#F2D3A8");
        ArtCatalogue.Shared.Register("Bear", new ArtRecipe(128, 128, new Vector2(1.2f, 1.2f), c =>
        {
            var ears = Union(Circle(new(-0.58f, 0.55f), 0.26f), Circle(new(0.58f, 0.55f), 0.26f));
            var head = Circle(new(0, -0.05f), 0.72f);
            c.Draw(Union(ears, head), dark);
            c.Draw(Union(Circle(new(-0.58f, 0.55f), 0.2f), Circle(new(0.58f, 0.55f), 0.2f)), fur);
            c.Draw(Circle(new(0, -0.05f), 0.66f), Paints.Linear(new(0, 0.7f), new(0, -0.7f), Color4.Lerp(fur, Color4.White, 0.2f), fur));
            c.Draw(Union(Circle(new(-0.58f, 0.55f), 0.11f), Circle(new(0.58f, 0.55f), 0.11f)), snout);
            c.Draw(Circle(new(0, -0.3f), 0.3f), snout);
            c.Draw(Union(Circle(new(-0.26f, 0.1f), 0.08f), Circle(new(0.26f, 0.1f), 0.08f)), Colors.Hex("#2A1A10"));
            c.Draw(Union(Circle(new(-0.23f, 0.13f), 0.025f), Circle(new(0.29f, 0.13f), 0.025f)), Color4.White);
            c.Draw(Box(new(0, -0.2f), new(0.1f, 0.07f), 0.06f), Colors.Hex("#2A1A10"));
            c.Draw(Union(Circle(new(-0.45f, -0.2f), 0.09f), Circle(new(0.45f, -0.2f), 0.09f)), Colors.Hex("#F29C9C").WithAlpha(0.6f));
        }));
    }
}
