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
