/*
 * Boots the whole game offline with a UiBridge, using in-memory preferences and the real data
 * folder, and checks what the forms show while it loads. GameBootstrap.Create only starts the
 * loading; the tests then drive it by stepping the host's frames, so nothing moves between steps.
 * Forms are looked up through the shared UIManager.Instance, which is why each test shuts its host
 * down in a finally block. One test follows start-up, the back button and a restart, the other
 * compares the loading bar and its text with the form's Progress after each frame.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class UiBridgeTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds data/sheets. Above the drive root
    /// GetDirectoryName gives null, which ends the loop, and Path.Combine then throws, so a missing
    /// data folder fails the test at once.
    /// </summary>
    static string DataRoot()
    {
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
            // The fake device keeps the handler it is given and hands back an action that forgets
            // it, so back is non-null only while the game is subscribed.
            TestDevice.On().BackButton = a => { back = a; return () => back = null; };
            var sg = GameBootstrap.Create(host, new MemoryPreferences(), DataRoot(), new BootOptions { Ui = new UiBridge() });
            // Found among the canvas's forms: entering a level directly closes it.
            LoagingUIForm? Loading() => ChildComponentUtil.GetChildComponent<LoagingUIForm>(UIManager.Instance.GetCanvasRoot()!, UiFormNames.LEVEL_LOAGING_UI_FROMS);
            Assert.True(host.StepUntil(() => Loading()?.Finished == true, 600));
            // The opening levels are played straight away; later the main screen opens.
            if (Loading()!.Outcome == UiFormNames.MAIN_UI_FROMS) Assert.NotNull(UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS));
            else Assert.StartsWith("level", Loading()!.Outcome);
            Assert.NotNull(back);
            // The opening level now runs; the back button below is tried outside a level.
            LevelSessionStats.InLevel = false;

            // The template and the form path must share the same prefab string, and both must be
            // set before OpenUIForm, which finds the form by its type's name.
            FormTemplates.Register<UiDialogForm>("UIPrefabs/UiDialogForm",
                f => f.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp, UIForm_LucencyType = UIFormLucencyType.ImPenetrable }));
            UIManager.Instance.SetFormPath("UiDialogForm", "UIPrefabs/UiDialogForm");
            var dialog = UIManager.Instance.OpenUIForm<UiDialogForm>()!;
            Assert.Equal("UiDialogForm", UIManager.Instance.GetTopFormName());
            back!();
            // The back handler goes through OnCloseRequest, which counts the request before the
            // dialog closes itself.
            Assert.Equal(1, dialog.CloseRequests);
            Assert.Null(UIManager.Instance.GetShownForm("UiDialogForm"));

            sg.RestartAndReload();
            // A restart leaves just the loading form shown, and loading must be able to run to its
            // end a second time.
            Assert.Equal(1, UIManager.Instance.GetShownFormCount());
            Assert.NotNull(Loading());
            Assert.True(host.StepUntil(() => Loading()?.Finished == true, 600));
        }
        finally { host.Shutdown(); }
    }
    [Theory]
    [InlineData(LanguageType.EN, "Loading: ")]
    [InlineData(LanguageType.CN, "加载中: ")]
    public void The_loading_forms_bar_and_status_follow_the_loading(LanguageType language, string word)
    {
        var host = new GameHost(new SeededRandom(9));
        try
        {
            TestDevice.On().FixedLocale = language == LanguageType.CN ? ("zh", "CN") : ("en", "US");
            GameBootstrap.Create(host, new MemoryPreferences(), DataRoot(), new BootOptions { Ui = new UiBridge(), DeviceLanguage = language });
            LoagingUIForm? Loading() => UIManager.Instance.GetShownForm(UiFormNames.LEVEL_LOAGING_UI_FROMS) as LoagingUIForm;
            Assert.True(host.StepUntil(() => Loading() != null, 10));
            var form = Loading()!;
            Assert.NotNull(form.progressBarRoot);
            Assert.Equal(LoagingUIForm.Title, form.GameObject.Find("title")!.GetComponent<UiText>()!.Text);
            // Starts below zero so that the first frame, with the fill still hidden and counted as
            // width 0, passes the check.
            float last = -1;
            int steps = 0;
            while (!form.Finished && steps++ < 600)
            {
                host.StepFrame();
                float width = form.fill!.GameObject.ActiveSelf ? form.fill.SizeDelta.X : 0;
                Assert.True(width >= last, "the bar never goes back");
                last = width;
                // The cast cuts the fraction off, so a Progress of 0.999 reads 99% and 100%
                // appears only when loading is complete.
                Assert.Equal($"{word}{(int)(form.Progress * 100)}%", form.progressText!.Text);
            }
            Assert.True(form.Finished);
            Assert.Equal(720f, form.fill!.SizeDelta.X);
            Assert.Equal(word + "100%", form.progressText!.Text);
            Assert.Equal(LanguageMgr.FontOf(language), form.progressText.Font);
        }
        finally { host.Shutdown(); }
    }
}
