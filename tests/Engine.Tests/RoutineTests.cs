using Match3.Engine;

namespace Match3.Engine.Tests;

public class RoutineTests
{
    sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void Update() => Events.Add($"update{Host.FrameCount}");
        protected internal override void LateUpdate() => Events.Add($"late{Host.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideStartAndResumesBetweenUpdateAndLateUpdate()
    {
        var host = new GameHost(new SeededRandom(1));
        var rec = host.CreateObject("r").AddComponent<Recorder>();
        IEnumerator<object?> Body()
        {
            rec.Events.Add("step0");
            yield return null;
            rec.Events.Add($"step1@{host.FrameCount}");
            yield return new WaitForSeconds(0);
            rec.Events.Add($"step2@{host.FrameCount}");
        }
        rec.StartRoutine(Body());
        Assert.Equal(new[] { "step0" }, rec.Events);
        host.StepFrames(3);
        Assert.Equal(new[] { "step0", "update1", "step1@1", "late1", "update2", "step2@2", "late2", "update3", "late3" }, rec.Events);
    }

    [Fact]
    public void RoutineStopsWithItsOwner()
    {
        var host = new GameHost(new SeededRandom(1));
        var go = host.CreateObject("o");
        var rec = go.AddComponent<Recorder>();
        int steps = 0;
        IEnumerator<object?> Body() { while (true) { steps++; yield return null; } }
        var r = rec.StartRoutine(Body());
        host.StepFrame();
        go.Destroy();
        host.StepFrames(2);
        Assert.Equal(2, steps);
        Assert.Equal(RoutineState.Stopped, r.State);
    }
}
