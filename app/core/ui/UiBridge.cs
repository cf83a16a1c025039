using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>A form with no behaviour of its own yet: shown and hidden by the form manager.</summary>
public sealed class PlainUIForm : BaseUIForm
{
    public override void OnCloseRequest() => CloseSelf();
}

/// <summary>
/// Start-up's way into the form manager. Forms whose template is not built yet open as plain forms
/// named after them, so the loading sequence can run to the main screen.
/// </summary>
public sealed class UiBridge : IUiBridge
{
    readonly BackButtonHandler _back = new();

    /// <summary>Subscribes a back-button action (the platform layer: Escape); returns how to leave.</summary>
    public static Func<Action, Action>? BackButtonSource
    {
        get => HostState.Get<Seam>().Source;
        set => HostState.Get<Seam>().Source = value;
    }

    sealed class Seam
    {
        public Func<Action, Action>? Source = a =>
        {
            var input = InputState.Of(GameHost.Current);
            input.BackButton += a;
            return () => input.BackButton -= a;
        };
    }

    public UiBridge()
    {
        UIManager.InstantiateTemplate = Instantiate;
        if (!FormTemplates.Has("UIPrefabs/LoagingUIForm"))
            FormTemplates.Register("UIPrefabs/LoagingUIForm", host =>
            {
                var go = host.CreateObject(ProConst.LEVEL_LOAGING_UI_FROMS);
                go.AddComponent<PlainUIForm>();
                go.AddComponent<LoagingUIForm>();
                return go;
            });
    }

    static GameObject? Instantiate(string path)
    {
        if (FormTemplates.Has(path)) return FormTemplates.Instantiate(path);
        var name = path[(path.LastIndexOf('/') + 1)..];
        Log.Info("form template " + path + " is not built yet; opening a plain form");
        var go = GameHost.Current.CreateObject(name);
        go.AddComponent<PlainUIForm>();
        return go;
    }

    public void CreateScreen() => _ = UGUIScreen.Instance;

    public GameObject? OpenUIForm(string formName)
    {
        var ui = UIManager.Instance;
        // A form the shipped table does not list yet still opens, as a plain form under its own name.
        if (!string.IsNullOrEmpty(formName) && !ui.HasFormPath(formName)) ui.SetFormPath(formName, "UIPrefabs/" + formName);
        return ui.OpenUIFormByName<BaseUIForm>(formName)?.GameObject;
    }

    public void RegisterBackButton()
    {
        if (BackButtonSource != null) _back.Register(BackButtonSource);
    }

    public void CloseAndDestroyAllForms()
    {
        var ui = UIManager.Instance;
        ui.CloseAllForms(true);
        ui.DestroyAllForms(true);
    }

    public void LoadFormPaths(IReadOnlyList<UIFormsConfigInfo.Sheet1> rows) =>
        UIManager.Instance.LoadFormPaths(rows.Select(r => (r.id, r.files)));
}
