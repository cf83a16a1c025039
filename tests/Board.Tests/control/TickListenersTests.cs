namespace Match3.Board.Tests;

public class TickListenersTests
{
    // The frame ticks behave as the multicast delegate they replace, step for step: calls in the order
    // of addition (the same listener more than once as well), a removal takes the last equal one, and a
    // call walks the listeners as they stood when it began, whatever they add, remove or clear meanwhile
    // (calls inside calls included).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Listeners_are_called_as_a_multicast_delegate_calls_them(int seed)
    {
        var random = new Random(seed);
        // what each listener does on each of its calls: 0-5 nothing, 6 add, 7 remove, 8 clear, 9 call again
        var reactions = Enumerable.Range(0, 6).Select(_ => Enumerable.Range(0, 400).Select(_ => (random.Next(10), random.Next(6))).ToArray()).ToArray();
        var script = Enumerable.Range(0, 300).Select(_ => (random.Next(8), random.Next(6))).ToArray();
        Assert.Equal(new Multicast(reactions).Run(script), new Listed(reactions).Run(script));
    }

    abstract class World
    {
        readonly (int op, int id)[][] _reactions;
        readonly int[] _calls = new int[6];
        protected readonly Action[] listeners;
        readonly List<string> _log = new();
        int _depth;

        protected World((int, int)[][] reactions)
        {
            _reactions = reactions;
            listeners = Enumerable.Range(0, 6).Select(id => (Action)(() => Heard(id))).ToArray();
        }

        protected abstract void Add(int id);
        protected abstract void Remove(int id);
        protected abstract void Clear();
        protected abstract void Call();

        void Heard(int id)
        {
            _log.Add($"{_depth}:{id}");
            var (op, other) = _reactions[id][_calls[id]++ % 400];
            if (op == 9 && _depth < 3) { _depth++; Call(); _depth--; }
            else Do(op, other);
        }

        void Do(int op, int id)
        {
            if (op == 6) Add(id);
            else if (op == 7) Remove(id);
            else if (op == 8) Clear();
        }

        public List<string> Run((int op, int id)[] script)
        {
            foreach (var (op, id) in script)
            {
                if (op < 3) Add(id);
                else if (op == 3 || op == 4) Remove(id);
                else if (op == 5) Clear();
                else { _log.Add("call"); Call(); }
            }
            return _log;
        }
    }

    sealed class Multicast((int, int)[][] reactions) : World(reactions)
    {
        Action? _all;
        protected override void Add(int id) => _all += listeners[id];
        protected override void Remove(int id) => _all -= listeners[id];
        protected override void Clear() => _all = null;
        protected override void Call() => _all?.Invoke();
    }

    sealed class Listed((int, int)[][] reactions) : World(reactions)
    {
        readonly TickListeners<Action> _all = new();
        protected override void Add(int id) => _all.Add(listeners[id]);
        protected override void Remove(int id) => _all.Remove(listeners[id]);
        protected override void Clear() => _all.Clear();

        protected override void Call()
        {
            var ticks = _all.Begin();
            try { foreach (var tick in ticks) tick!(); }
            finally { _all.End(); }
        }
    }
}
