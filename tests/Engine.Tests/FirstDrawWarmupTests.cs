using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class FirstDrawWarmupTests
{
    // The window's thread prepares the first frame only while the frame thread is busy elsewhere: once
    // the frame thread asks for the window (here during a step, as it does from its own thread), the
    // step under way ends and no other is begun, so the frame thread waits for one step at most.
    [Theory]
    [InlineData(0, 0)]   // asked for before the window opened: nothing is drawn ahead
    [InlineData(1, 1)]   // asked for during the first step
    [InlineData(3, 3)]   // asked for during the third
    [InlineData(-1, 4)]  // never asked for while preparing: every step runs
    public void Steps_stop_as_soon_as_the_frame_thread_wants_the_window(int askedDuringStep, int ran)
    {
        bool wanted = askedDuringStep == 0;
        var begun = new List<int>();
        var steps = Enumerable.Range(1, 4).Select(n => (Action)(() =>
        {
            begun.Add(n);
            if (n == askedDuringStep) wanted = true;
        })).ToList();

        Assert.Equal(ran, FirstDrawWarmup.Run(steps, () => wanted));
        Assert.Equal(Enumerable.Range(1, ran), begun);
    }
}
