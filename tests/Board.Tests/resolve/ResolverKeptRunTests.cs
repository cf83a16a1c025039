using System.Numerics;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// The short waits a cascade starts by the dozen (a match's delayed bursts, its pieces' flights to the
/// goal panel and the landed copies' return) on the real resolver of a level in play: they do what they
/// did, and once the first cascades have made their runs, starting them again makes no garbage.
/// </summary>
public class ResolverKeptRunTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(5));

    public void Dispose() => _host.Shutdown();

    EliminateManager Settled()
    {
        var f = EliminateModuleFacade.Instance;
        f.Initialize();
        var m = f.GetManager()!;
        m.TouchSourceFactory = _ => null;
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(12, 1));
        int quiet = 0;
        for (int i = 0; i < 3000 && quiet < 3; i++)
        {
            _host.StepFrame(1f / 60f);
            quiet = m.settledLastFrame && !m.roundPending && m.startDelay <= 0 ? quiet + 1 : 0;
        }
        // past the hint's delay, so the settled frames themselves make nothing
        _host.StepFrames(400, 1f / 60f);
        return m;
    }

    /// <summary>What one round starts: four of the kind, the later ones waiting longer, as a match staggers them.</summary>
    static void Round(EliminateManager m, string kind)
    {
        var r = (EliminateResolver)m.resolver!;
        var at = m.Page!.cells![4, 4]!.GameObject.WorldPosition;
        for (int i = 0; i < 4; i++)
            switch (kind)
            {
                case "burst":
                    r.SpawnParticleDelayed(EliminateConstant.GetParticleName(EliminateItemType.Match2, true, 0), at, null, 0.05f * i);
                    break;
                case "flight":
                    var copy = m.CreateEffect(EliminateConstant.GetFlyItemName(EliminateItemType.Match2, EliminateItemType.None, EliminateItemPurpose.Target), true)!;
                    r.FlyTargetByStyle(copy, Vector3.Zero, Vector3.One, at, at + new Vector3(0.3f, 0.5f, 0f), at + new Vector3(1f, 4f, 0f),
                        EliminateItemType.Match2, EliminateTargetFlyType.TargetNormal, 0.05f * i);
                    break;
            }
    }

    static int Shown(EliminateManager m)
    {
        var root = m.GetEffectsRoot()!;
        int n = 0;
        // by index, so the count itself makes nothing
        for (int i = 0; i < root.ChildCount; i++) if (root.GetChild(i).ActiveSelf) n++;
        return n;
    }

    [Theory]
    [InlineData("burst")]
    [InlineData("flight")]
    public void Delayed_effects_started_again_and_again_do_the_same_and_make_no_garbage(string kind)
    {
        var m = Settled();
        // the mascot's idle poses queue animations of their own every few seconds: not what is weighed here
        m.gamingUI!.GetComponent<EliminatePropTicker>()!.Enabled = false;
        var effects = new List<int>(8);
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Round(m, kind);
            // the flights land within a second and their copies go back a second later
            int most = Shown(m);
            for (int frame = 0; frame < 200; frame++)
            {
                _host.StepFrame(1f / 60f);
                most = Math.Max(most, Shown(m));
            }
            effects.Add(most);
            if (round >= 2) bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        // each round shows the same at its busiest: the bursts, or the copies in the air
        Assert.All(effects, n => Assert.Equal(effects[0], n));
        Assert.True(effects[0] > 0, $"{kind}: nothing showed");
        // every copy and burst is over and back in the pool
        Assert.Equal(0, Shown(m));
        Assert.Equal(0, bytes);
    }
}
