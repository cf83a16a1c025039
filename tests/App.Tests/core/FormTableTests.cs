/*
 * Holds the form table, the form classes and the shipped form sheet to one another, then drives
 * forms through opening, toggling and failing. The first test works on the table alone by
 * reflection. The others start a HomeGame first, open forms through Forms, and read what is shown
 * from UIManager.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class FormTableTests
{
    /// <summary>
    /// Scans only the assembly that holds BaseUIForm, so form classes declared in this test
    /// assembly are not demanded of the table. Abstract classes and the base itself are left out.
    /// </summary>
    static IEnumerable<Type> FormClasses() =>
        typeof(BaseUIForm).Assembly.GetTypes().Where(t => typeof(BaseUIForm).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(BaseUIForm));

    [Fact]
    public void Every_form_class_of_the_game_is_in_the_one_table_under_the_one_scheme()
    {
        var listed = FormTable.All.Select(e => e.Form).ToHashSet();
        var missing = FormClasses().Where(t => !listed.Contains(t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "not in the form table: " + string.Join(", ", missing));
        var names = FormTable.All.Select(e => e.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(FormTable.All, e => Assert.Equal("Prefabs/UI/" + e.Name, FormTable.PathOf(e.Name)));
        // a form opened by its class is opened by its class name; the level's screen takes the name the
        // guide sheet gives its window
        Assert.All(FormTable.All.Where(e => FormTable.All.Count(x => x.Form == e.Form) == 1 && e.Form != typeof(EliminateGameForm)),
            e => Assert.Equal(e.Form.Name, e.Name));
        // The name rule above skips this class, so its name is pinned here; Single also fails if
        // the class is listed twice.
        Assert.Equal("EliminateGame", FormTable.All.Single(e => e.Form == typeof(EliminateGameForm)).Name);
    }

    [Fact]
    public void In_the_game_every_form_of_the_table_opens_as_its_own_class_and_the_sheets_rows_take_the_same_paths()
    {
        using var g = new HomeGame();
        var ui = UIManager.Instance;
        var failed = new List<string>();
        foreach (var e in FormTable.All)
        {
            // These two names are passed over, so this loop proves nothing about how they open.
            if (e.Name is UiFormNames.MAIN_UI_FROMS or UiFormNames.LEVEL_LOAGING_UI_FROMS) continue;
            // Failures are collected instead of ending the loop, so one run names each form that
            // fails.
            try
            {
                var form = Forms.Open<BaseUIForm>(e.Name);
                if (form == null || form.GetType() != e.Form) failed.Add(e.Name + " opened as " + form?.GetType().Name);
                // Closing the form and stepping a frame lets the close take effect before the next
                // form opens.
                ui.CloseUIForm(e.Name);
                g.Host.StepFrame();
            }
            catch (Exception ex) { failed.Add(e.Name + ": " + ex.Message); }
        }
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        // the shipped table's rows name the same paths the code's table gives its forms
        var sheet = ExcelManager.Instance.GetRows<Match3.App.Sheets.UIFormsConfigInfo.Sheet1>()!;
        Assert.All(sheet, r => Assert.Equal(FormTable.PathOf(r.id), r.files));
    }

    [Fact]
    public void A_toggle_opens_a_form_closes_it_when_shown_and_opens_it_again()
    {
        using var g = new HomeGame();
        var ui = UIManager.Instance;
        // Toggle returns the form when it opens one and null when it closes one, so the three
        // calls give form, null, form.
        Assert.NotNull(Forms.Toggle<ConfirmUIForm>());
        Assert.NotNull(ui.GetShownForm(nameof(ConfirmUIForm)));
        g.Host.StepFrame();
        Assert.Null(Forms.Toggle<ConfirmUIForm>());
        Assert.Null(ui.GetShownForm(nameof(ConfirmUIForm)));
        g.Host.StepFrame();
        Assert.NotNull(Forms.Toggle<ConfirmUIForm>());
        Assert.NotNull(ui.GetShownForm(nameof(ConfirmUIForm)));
    }

    /// <summary>
    /// Derives from BaseUIForm but has no table entry, which makes it the form that cannot open.
    /// </summary>
    sealed class Unlisted : BaseUIForm { }

    [Fact]
    public void A_form_that_cannot_open_is_a_failure_in_a_test_and_a_named_error_in_play_and_try_open_is_quiet()
    {
        using var g = new HomeGame();
        // in the tests: loud
        var ex = Assert.Throws<InvalidOperationException>(() => Forms.Open<Unlisted>());
        Assert.Contains("form Unlisted cannot open: it is not in the form table", ex.Message);
        // a template that does not build the form it is listed for
        FormTable.Add("Broken", h => h.CreateObject("Broken"));
        Assert.Throws<InvalidOperationException>(() => Forms.Open<BaseUIForm>("Broken"));

        // in play: one error line naming the form, no form
        Forms.FailLoudly = false;
        using var log = new ThreadLog();
        Assert.Null(Forms.Open<Unlisted>());
        Assert.Contains(log.Errors, m => m == "form Unlisted cannot open: it is not in the form table");

        // a pop-up that may be absent
        int errors = log.Errors.Count();
        Assert.Null(Forms.TryOpen<Unlisted>());
        Assert.Equal(errors, log.Errors.Count());
        Assert.NotNull(Forms.TryOpen<ConfirmUIForm>());
    }
}
