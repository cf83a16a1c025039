/*
 * Pins down how deep DeepCopyUtility.DeepCopy goes, using a state object that mixes the member
 * kinds an event's save may hold. Lists, dictionaries and nested objects must be new at each level
 * checked here, while strings and the elements of arrays are shared with the source. Code that
 * edits an array element in a copy therefore edits the source too.
 */
using Match3.App;

namespace Match3.App.Tests;

public class SaveDeepCopyTests
{
    public enum Stage { A, B }
    public class Inner { public int N; public List<string> Tags = new(); }
    public class EventState
    {
        public List<int> Marks = new();
        public Stage Stage;
        public DateTime Start;
        public DateTime End;
        public int Level;
        public string Name = "";
        public Inner Nested = new();
        public Dictionary<int, Inner> ByLevel = new();
        public Inner[] Slots = Array.Empty<Inner>();
        /// <summary>
        /// A private field behind a property: its 5 must reach the copy like any public member.
        /// </summary>
        int _hidden;
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    [Fact]
    public void A_copy_is_independent_below_the_text_and_array_elements()
    {
        var src = new EventState
        {
            Marks = { 1, 2, 3 }, Stage = Stage.B, Start = new DateTime(2026, 1, 1), End = new DateTime(2026, 1, 8), Level = 12, Name = "magma",
            Nested = { N = 4, Tags = { "x" } }, ByLevel = { [3] = new Inner { N = 9 } }, Slots = new[] { new Inner { N = 1 } }, Hidden = 5,
        };
        var copy = DeepCopyUtility.DeepCopy(src);
        Assert.NotSame(src.Marks, copy.Marks);
        Assert.Equal(src.Marks, copy.Marks);
        Assert.Equal(Stage.B, copy.Stage);
        Assert.Equal(src.Start, copy.Start);
        Assert.Equal(src.End, copy.End);
        // Strings cannot change, so sharing the same instance is harmless.
        Assert.Same(src.Name, copy.Name);
        Assert.Equal(5, copy.Hidden);
        // The copy is changed at three depths, and the source must still show 12, a single tag and
        // 9.
        copy.Level = 13;
        copy.Nested.Tags.Add("y");
        copy.ByLevel[3].N = 10;
        Assert.Equal(12, src.Level);
        Assert.Single(src.Nested.Tags);
        Assert.Equal(9, src.ByLevel[3].N);
        // Arrays are new but keep the same elements.
        Assert.NotSame(src.Slots, copy.Slots);
        Assert.Same(src.Slots[0], copy.Slots[0]);
    }

    [Fact]
    public void Absent_gives_absent()
    {
        Assert.Null(DeepCopyUtility.DeepCopy<EventState?>(null));
        Assert.Equal(7, DeepCopyUtility.DeepCopy(7));
    }
}
