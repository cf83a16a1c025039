using Match3.Engine;

namespace Match3.App;

/// <summary>The templates of the home screens and shared dialogs, under both the sheet's paths and the plain ones.</summary>
public static class HomeForms
{
    public static void RegisterTemplates()
    {
        Add(nameof(OccludeUIForm), OccludeUIForm.Build);
        Add(nameof(GlobalLoadingUIForm), GlobalLoadingUIForm.Build);
        Add(nameof(ErrorPromptUIForm), ErrorPromptUIForm.Build);
        Add(nameof(ConfirmUIForm), ConfirmUIForm.Build<ConfirmUIForm>);
        Add(nameof(InputFieldConfirmUIForm), ConfirmUIForm.Build<InputFieldConfirmUIForm>);
        Add(nameof(FailUIForm), FailUIForm.Build);
        Add(nameof(GameQuitUIForm), GameQuitUIForm.Build);
        Add(nameof(CommentUIForm), CommentUIForm.Build);
        Add(nameof(PrivacyPolicyUIForm), PrivacyPolicyUIForm.Build);
    }

    /// <summary>Opens a form by name; a form the shipped table does not list opens from its plain path.</summary>
    public static T? Open<T>(string name) where T : class
    {
        var ui = UIManager.Instance;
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
