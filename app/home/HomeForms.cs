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
        Add("Guide1", GuideWindow.Template("Guide1", "EliminateGame", "Swap two pieces to make a row of three!"));
        Add("Guide2", GuideWindow.CopyTemplate("Guide2", "LevelFrontUIForm", "Pick a booster to start the level with a head start!", "prop1", "prop1", "prop2", "prop3"));
        Add("Guide3", GuideWindow.Template("Guide3", "EliminateGame", "The hammer breaks any one piece. Tap it, then a piece."));
        Add("Guide4", GuideWindow.Template("Guide4", "EliminateGame", "The rocket clears a whole row."));
        Add("Guide5", GuideWindow.Template("Guide5", "EliminateGame", "This rocket clears a whole column."));
        Add("Guide6", GuideWindow.Template("Guide6", "EliminateGame", "The dice shuffles the whole board."));
        Add("Guide7", GuideWindow.CircleTemplate("Guide7", ProConst.MAIN_UI_FROMS, "Teams are open! Join one to play with friends.", 300f, "TeamButton"));
    }

    /// <summary>Opens a form by name; a form the shipped table does not list opens from its plain path.</summary>
    public static T? Open<T>(string name) where T : class
    {
        // Without the form manager's templates (a test of a service alone) nothing can be shown.
        if (!FormTemplates.Has("UIPrefabs/" + name) && !FormTemplates.Has("Prefabs/UI/" + name)) return null;
        var ui = UIManager.Instance;
        if (ui.GetCanvasRoot() == null) return null;
        if (!ui.HasFormPath(name)) ui.SetFormPath(name, "UIPrefabs/" + name);
        return ui.OpenUIFormByName<T>(name);
    }

    public static T? Open<T>() where T : BaseUIForm => Open<T>(typeof(T).Name);

    static void Add(string name, Func<GameHost, GameObject> build)
    {
        FormTemplates.Register("UIPrefabs/" + name, build);
        FormTemplates.Register("Prefabs/UI/" + name, build);
    }
}
