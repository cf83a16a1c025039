/*
 * Counts allocation ticks by type name while chosen stretches of game frames or level builds run,
 * and prints the totals. The listener subscribes to the runtime's events as soon as it is
 * constructed, but a tick is counted only while the switch is on, so callers turn it on around the
 * measured work and off before reporting. Each report empties the counts, which lets one sampler
 * serve several stretches in turn. Beside the sampled ticks, the drivers print exact byte figures
 * taken from the calling thread's own allocation counter.
 */
using System.Diagnostics.Tracing;

namespace Match3.Benchmarks;

/// <summary>Samples the runtime's allocation ticks (one per ~100 KB) by type name while frames are stepped.</summary>
internal sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> _ticks = new();
    bool _on;
    internal bool On { get => _on; set => _on = value; }

    /// <summary>
    /// The base constructor already calls this for event sources that exist by then. Field
    /// initialisers run before it, so the table is there even if a tick arrives at once.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The name is matched by its start because the runtime may add a version suffix, as in
        // GCAllocationTick_V4.
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        // Ticks can arrive on a thread other than the one stepping frames, so counting and
        // reporting take the same lock.
        lock (_ticks) _ticks[name] = _ticks.GetValueOrDefault(name) + 1;
    }

    internal void Report(string what)
    {
        lock (_ticks)
        {
            Console.WriteLine($"{what}: {_ticks.Values.Sum()} ticks");
            // The header's sum covers all types, so these lines can add up to less when more than
            // 25 types were seen.
            foreach (var (k, v) in _ticks.OrderByDescending(x => x.Value).Take(25)) Console.WriteLine($"  {v,6}  {k}");
            _ticks.Clear();
        }
    }

    /// <summary>What the tester's runs of the levels allocate, by type, after one warm-up run.</summary>
    public static void TesterRuns(IReadOnlyList<int> levels, int runs)
    {
        Match3.Engine.Log.ConsoleEnabled = false;
        Match3.Engine.Log.MinLevel = Match3.Engine.LogLevel.Error;
        // This run comes before the sampler exists, so its first-time allocations reach neither
        // the ticks nor the byte figure.
        Match3.Autoplay.AutoplayRunner.PlayLevel(1, new Match3.Autoplay.RunnerOptions { Runs = 1 });
        using var sampler = new AllocationSampler();
        long frames = 0, bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sampler._on = true;
        foreach (var level in levels) frames += Match3.Autoplay.AutoplayRunner.PlayLevel(level, new Match3.Autoplay.RunnerOptions { Runs = runs, Seed = 1 }).Frames;
        sampler._on = false;
        // The bytes are this thread's alone, while ticks come from the whole process, so the two
        // need not agree.
        sampler.Report($"tester, {levels.Count} levels x {runs} runs, {frames} frames, {(GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Math.Max(1, frames):F0} B a frame on this thread");
    }

    public static void IdleAndBusy(int frames)
    {
        using var sampler = new AllocationSampler();
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
        {
            using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.WithMoves(3, 6, 2));
            scene.Settle();
            // At 60 frames a second this is about 6.7 seconds, past the five-second hint delay, so
            // the idle stretch has the hint showing.
            scene.Host.StepFrames(400);
            sampler._on = true;
            scene.Host.StepFrames(frames);
            sampler._on = false;
            sampler.Report($"{kind} idle, {frames} frames");
            sampler._on = true;
            // Whole cycles only: 100 frames give 3 clears and 90 stepped frames, which is the
            // number the label works out.
            for (int n = 0; n < frames / 30; n++) { scene.ClearBlock(); scene.Host.StepFrames(30); }
            sampler._on = false;
            sampler.Report($"{kind} busy, {frames / 30 * 30} frames");
        }
    }

    /// <summary>What the frames of cascades on a full four-colour page allocate, by type, after the first cycles.</summary>
    public static void Cascades(int cycles)
    {
        using var sampler = new AllocationSampler();
        using var scene = BoardScene.Full(SeededPages.NoLine(5, 4));
        long bytes = 0;
        int frames = 0;
        for (int cycle = 0; cycle < cycles + 20; cycle++)
        {
            scene.Settle();
            scene.RemoveBoosters();
            scene.ClearBlock();
            scene.Manager.RequestFullCheck();
            bool counted = cycle >= 20;
            // Read after the clear and the check request, so the byte figure holds the stepped
            // frames alone. With 5 cycles the loop runs 25 times and counts the last 5, 300
            // frames.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sampler._on = counted;
            scene.Host.StepFrames(CascadeFrame.Frames);
            sampler._on = false;
            if (counted) { bytes += GC.GetAllocatedBytesForCurrentThread() - a0; frames += CascadeFrame.Frames; }
        }
        Console.WriteLine($"cascade frames after 20 cycles: {bytes / (double)frames:F0} B/frame");
        sampler.Report($"cascade, {frames} frames");
    }

    /// <summary>What read-and-build of one level allocates, by type, over many builds.</summary>
    public static void Builds(int builds, int level, bool warm = false)
    {
        using var sampler = new AllocationSampler();
        var text = LevelFiles.Text(level == 0 ? LevelFiles.FirstWithPages(2) : level);
        long bytes = 0;
        // warm: one module for every build, each after the level before has ended on it
        var kept = warm ? new LevelBuild() : null;
        // Sets the module up ahead of the loop; otherwise the first build would do it inside the
        // measured span.
        kept?.Module();
        for (int i = 0; i < builds; i++)
        {
            var b = kept ?? new LevelBuild();
            if (kept == null) b.Module();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sampler._on = true;
            b.BuildOnce(text);
            sampler._on = false;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            // A cold build shuts its host down, while a warm one only ends the level and keeps the
            // module for the next. Both happen after the bytes are read.
            if (kept == null) b.Drop(); else b.EndLevel();
        }
        kept?.Cleanup();
        Console.WriteLine($"{bytes / builds} B per build");
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < builds; i++) Match3.Board.EliminateLevelGroupData.ReadLevelGroup(text);
        Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - a1) / builds} B per read of the text alone");
        // a level load checks what it read before the board may use it
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        // Reads the text again as well, so the check's own cost is this figure less the one
        // before.
        for (int i = 0; i < builds; i++) Match3.Board.LevelValidator.Validate(Match3.Board.EliminateLevelGroupData.ReadLevelGroup(text)!);
        Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - a2) / builds} B per read and check of the text, as a level load does");
        sampler.Report($"level {level}, {builds} builds");
    }
}
