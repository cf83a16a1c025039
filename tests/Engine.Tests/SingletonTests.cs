namespace Match3.Engine.Tests;

public class SingletonTests
{
    sealed class Box(int n) { public readonly int N = n; }

    [Fact]
    public void A_singleton_answers_for_its_own_host_through_clearing_replacing_and_shutdown()
    {
        var a = new GameHost(new SeededRandom(1));
        var b = new GameHost(new SeededRandom(2));
        var a1 = a.Singleton(() => new Box(1));
        Assert.Same(a1, a.Singleton(() => new Box(-1)));
        // another host on the same thread has its own
        var b1 = b.Singleton(() => new Box(2));
        Assert.NotSame(a1, b1);
        Assert.Same(a1, a.Singleton(() => new Box(-1)));
        Assert.Same(b1, b.Singleton(() => new Box(-1)));
        // cleared right after an answer, then made again
        Assert.Same(a1, a.Singleton(() => new Box(-1)));
        a.ClearSingleton<Box>();
        Assert.False(a.HasSingleton<Box>());
        var a2 = a.Singleton(() => new Box(3));
        Assert.Equal(3, a2.N);
        Assert.Same(a2, a.Singleton(() => new Box(-1)));
        Assert.Same(b1, b.Singleton(() => new Box(-1)));
        // replaced the way a game setting is handed in
        var given = new Box(4);
        a.ClearSingleton<Box>();
        a.Singleton(() => given);
        Assert.Same(given, a.Singleton(() => new Box(-1)));
        // a host that shut down starts from nothing
        a.Shutdown();
        Assert.Equal(5, a.Singleton(() => new Box(5)).N);
        b.Shutdown();
    }

    sealed class HostBox(GameHost host) { public readonly GameHost Host = host; }

    // Made from the host it is asked of, once per host; the engine's systems are asked for this way
    // on every new audio source, and an ask that captured its host made a closure each time.
    [Fact]
    public void A_singleton_made_from_its_host_is_that_hosts_one_and_asking_again_makes_no_garbage()
    {
        var a = new GameHost(new SeededRandom(1));
        var b = new GameHost(new SeededRandom(2));
        int made = 0;
        HostBox Ask(GameHost h) => h.Singleton(x => { made++; return new HostBox(x); });
        var a1 = Ask(a);
        Assert.Same(a, a1.Host);
        var b1 = Ask(b);
        Assert.Same(b, b1.Host);
        Assert.Same(a1, Ask(a));
        Assert.Same(b1, Ask(b));
        Assert.Equal(2, made);
        a.ClearSingleton<HostBox>();
        Assert.NotSame(a1, Ask(a));
        Assert.Equal(3, made);

        var audio = AudioSystem.Of(a);
        var events = EventSystem.Of(a);
        // the thread's remembered answers, made again once the second system joined the host's table
        AudioSystem.Of(a);
        EventSystem.Of(a);
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool same = true;
        for (int i = 0; i < 100; i++) same &= ReferenceEquals(audio, AudioSystem.Of(a)) && ReferenceEquals(events, EventSystem.Of(a));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(same);
        a.Shutdown();
        b.Shutdown();
    }

    [Fact]
    public void Each_thread_gets_the_hosts_one_singleton()
    {
        var host = new GameHost(new SeededRandom(1));
        var mine = host.Singleton(() => new Box(1));
        Box? theirs = null;
        var t = new Thread(() => theirs = host.Singleton(() => new Box(2)));
        t.Start();
        t.Join();
        Assert.Same(mine, theirs);
        Assert.Same(mine, host.Singleton(() => new Box(3)));
        host.Shutdown();
    }
}
