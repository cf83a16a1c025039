/*
 * Runs the real start-up through UiBridge and the form manager, without a window, and follows it
 * through loading, the back button and a restart. The test steps frames until the loading form
 * reports it has finished, opens a pop-up of its own, closes it with the captured back action,
 * then restarts and waits for loading again.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiBridgeTests
{
    static string DataRoot()
    {
        // Climbs until a folder holds data/sheets; GetDirectoryName gives null past the root, and
        // Combine below then throws.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "data", "sheets"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir!, "data");
    }

    [Fact]
    public void Start_up_through_the_form_manager_finishes_loading_and_back_closes_the_top_pop_up()
    {
        var host = new GameHost(new SeededRandom(9));
        try
        {
            Action? back = null;
            // Keeps the action the game hands over; the returned one clears it on leaving. The
            // source is static, so the finally block resets it.
            UiBridge.BackButtonSource = a => { back = a; return () => back = null; };
            var sg = GameBootstrap.Create(host, new MemoryPreferences(), DataRoot(), new BootOptions { Ui = new UiBridge() });
            // Looked up afresh on each call, because the restart below brings up a new loading
            // form.
            LoagingUIForm? Loading() => UIManager.Instance.GetShownForm(ProConst.LEVEL_LOAGING_UI_FROMS)?.GameObject.GetComponent<LoagingUIForm>();
            Assert.True(host.StepUntil(() => Loading()?.Finished == true, 600));
            // The opening levels are played straight away; later the main screen opens.
            if (Loading()!.Outcome == ProConst.MAIN_UI_FROMS) Assert.NotNull(UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS));
            else Assert.StartsWith("level", Loading()!.Outcome);
            Assert.NotNull(back);

            // The template and the path must both be known before the form is opened by type.
            FormTemplates.Register<UiDialogForm>("UIPrefabs/UiDialogForm",
                f => f.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.ImPenetrable }));
            UIManager.Instance.SetFormPath("UiDialogForm", "UIPrefabs/UiDialogForm");
            var dialog = UIManager.Instance.OpenUIForm<UiDialogForm>()!;
            Assert.Equal("UiDialogForm", UIManager.Instance.GetTopFormName());
            back!();
            Assert.Equal(1, dialog.CloseRequests);
            Assert.Null(UIManager.Instance.GetShownForm("UiDialogForm"));

            sg.RestartAndReload();
            Assert.Equal(1, UIManager.Instance.GetShownFormCount());
            Assert.NotNull(Loading());
            Assert.True(host.StepUntil(() => Loading()?.Finished == true, 600));
        }
        finally { UiBridge.BackButtonSource = null; host.Shutdown(); }
    }
}
