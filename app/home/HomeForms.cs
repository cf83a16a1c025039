using Match3.Engine;

namespace Match3.App;

/// <summary>The templates of the home screens and shared dialogs, under both the sheet's paths and the plain ones.</summary>
public static class HomeForms
{
    public static void RegisterTemplates()
    {
        Add(ProConst.MAIN_UI_FROMS, MainUIForm.Build);
        Add(nameof(OccludeUIForm), OccludeUIForm.Build);
        Add(nameof(GlobalLoadingUIForm), GlobalLoadingUIForm.Build);
        Add(nameof(ErrorPromptUIForm), ErrorPromptUIForm.Build);
        Add(nameof(ConfirmUIForm), ConfirmUIForm.Build<ConfirmUIForm>);
        Add(nameof(InputFieldConfirmUIForm), ConfirmUIForm.Build<InputFieldConfirmUIForm>);
        Add(nameof(FailUIForm), FailUIForm.Build);
        Add(nameof(GameQuitUIForm), GameQuitUIForm.Build);
        Add(nameof(CommentUIForm), CommentUIForm.Build);
        Add(nameof(PrivacyPolicyUIForm), PrivacyPolicyUIForm.Build);
        SoloForms.RegisterTemplates();
        CompetitionForms.RegisterTemplates();
        BalloonForms.RegisterTemplates();
        IndividualCompetitionForms.RegisterTemplates();
        Add(EliminateGameForm.Window, EliminateGameForm.Build);
        // the first swap is taught by the level's own tutorial: the step only records it
        Add("Guide1", GuideWindow.Steps("Guide1"));
        Add("Guide2", GuideWindow.CopyTemplate("Guide2", "LevelFrontUIForm", TextIds.GuideBoosters, "prop1", "prop1", "prop2", "prop3"));
        // each in-level prop is presented on its card; the hammer's level then teaches it with its own
        // tutorial, the others point at their button on the board
        Add("Guide3", GuideWindow.Steps("Guide3", GuideWindow.Card(WalletItemType.HAMMER)));
        Add("Guide4", GuideWindow.Steps("Guide4", GuideWindow.Card(WalletItemType.HORIZ), GuideWindow.BoardButton(TextIds.GuideRow, "horizon")));
        Add("Guide5", GuideWindow.Steps("Guide5", GuideWindow.Card(WalletItemType.VERT), GuideWindow.BoardButton(TextIds.GuideColumn, "vertical")));
        Add("Guide6", GuideWindow.Steps("Guide6", GuideWindow.Card(WalletItemType.DICE), GuideWindow.BoardButton(TextIds.GuideDice, "shuffle")));
        Add("Guide7", GuideWindow.CircleTemplate("Guide7", ProConst.MAIN_UI_FROMS, TextIds.GuideTeams, 300f, "TeamButton"));
    }

    /// <summary>Opens a form by name; a form the shipped table does not list opens from its plain path.</summary>
    public static T? Open<T>(string name) where T : class
    {
        // Without the form manager's templates (a test of a service alone) nothing can be shown.
        if (!FormTemplates.HasForm(name)) return null;
        var ui = UIManager.Instance;
        if (ui.GetCanvasRoot() == null) return null;
        FormTemplates.UsePlainPath(name);
        return ui.OpenUIFormByName<T>(name);
    }

    public static T? Open<T>() where T : BaseUIForm => Open<T>(typeof(T).Name);

    static void Add(string name, Func<GameHost, GameObject> build) => FormTemplates.RegisterForm(name, build);
}
