using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The pop-ups of a start and of the won levels after it, with the game's own registrations and services.</summary>
public class StartPopUpTests
{
    // entries 4 to 10 of the registration table: the ones the budget holds back
    static bool Ordinary(PopUpData r) => r.Priority != 0 && r.Priority != 999 && !r.MustPoPUp;

    sealed class Run : IDisposable
    {
        public readonly HomeGame G;
        public readonly List<(string position, int index)> Shown = new();

        public Run(MemoryPreferences prefs, int newest)
        {
            G = new HomeGame(finishLoading: false, prefs: prefs);
            // the registrations are watched from the start, before the start's own collection
            Assert.True(G.Host.StepUntil(() => ServiceRegistry.Instance.Has<PopUpServices>() && G.PopUps.Registrations.Count > 0
                && ServiceRegistry.Instance.Has<AllLevelData>(), 600));
            var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
            var map = new Dictionary<int, LevelData>();
            for (int i = 1; i <= newest; i++) map[i] = new LevelData { Type = i == newest ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
            levels.SetLevel(0, map);
            var regs = G.PopUps.Registrations;
            for (int i = 0; i < regs.Count; i++)
            {
                var r = regs[i];
                int k = i;
                var on = r.TurnOn;
                r.TurnOn = p => { Shown.Add((p, k)); on(p); };
            }
        }

        /// <summary>Lets the start run and closes each pop-up it opens; what it showed.</summary>
        public List<PopUpData> Start()
        {
            Assert.True(G.Host.StepUntil(() => UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null, 1200));
            G.Host.StepFrames(60);
            return CloseAll(0);
        }

        public PopUpData Reg(int index) => G.PopUps.Registrations[index];

        /// <summary>Collects a position and closes every pop-up that opens, as a player tapping each away.</summary>
        public List<PopUpData> Drain(string position)
        {
            int from = Shown.Count;
            G.PopUps.CollectForPosition(position);
            G.PopUps.ShowNext();
            return CloseAll(from);
        }

        List<PopUpData> CloseAll(int from)
        {
            for (int guard = 0; guard < 60; guard++)
            {
                G.Host.StepFrames(20);
                var top = UIManager.Instance.GetTopForm();
                if (top == null || top is MainUIForm) { if (!G.PopUps.HasPending()) break; G.PopUps.ShowNext(); continue; }
                top.OnCloseRequest();
                if (UIManager.Instance.GetTopForm() == top) top.CloseSelf();
            }
            return Shown.Skip(from).Select(s => Reg(s.index)).ToList();
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_start_shows_at_most_two_held_back_pop_ups_and_a_closed_one_does_not_come_back_in_the_run_or_the_day()
    {
        var prefs = new MemoryPreferences();
        List<PopUpData> first;
        using (var run = new Run(prefs, 30))
        {
            first = run.Start();
            Assert.True(first.Count(Ordinary) <= 2, string.Join(", ", first.Select(r => r.Priority)));
            Assert.NotEmpty(first);
            // won levels later in the run: the after-level moment admits one held-back pop-up at most, and
            // none the player already closed in this run
            for (int won = 0; won < 3; won++)
            {
                LevelSessionStats.Level = 30;
                var after = run.Drain(PopUpServices.LongMap);
                Assert.True(after.Count(Ordinary) <= 1, string.Join(", ", after.Select(r => r.Priority)));
                var again = after.Where(r => first.Any(f => f.TurnOn == r.TurnOn || f.Judge == r.Judge)).ToList();
                Assert.True(again.Count == 0, "closed this run and shown again: " + string.Join(", ", again.Select(r => r.Priority)));
                first.AddRange(after);
            }
        }
        // the next start on the same day: what is "once a day" stays away, the beginner pack may come again
        using (var run = new Run(prefs, 30))
        {
            var second = run.Start();
            Assert.True(second.Count(Ordinary) <= 2, string.Join(", ", second.Select(r => r.Priority)));
            var daily = new[] { 26, 12, 3, 2 };
            var repeated = second.Where(r => Ordinary(r) && daily.Contains(r.Priority) && first.Any(f => f.Priority == r.Priority && Ordinary(f))).ToList();
            Assert.True(repeated.Count == 0, "shown twice on one day: " + string.Join(", ", repeated.Select(r => r.Priority)));
        }
    }
}
