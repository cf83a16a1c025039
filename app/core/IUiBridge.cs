using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// What start-up and restart ask of the form manager and screen helpers. The form manager
/// plugs its own implementation in; until then <see cref="PlaceholderUi"/> opens plain forms.
/// </summary>
public interface IUiBridge
{
    /// <summary>Brings up the screen record (done once at start-up).</summary>
    void CreateScreen();
    /// <summary>Opens a form by class name; returns its object, or null when it cannot be opened.</summary>
    GameObject? OpenUIForm(string formName);
    /// <summary>Creates the back-button handler and registers it.</summary>
    void RegisterBackButton();
    /// <summary>Closes every shown form, then destroys every cached one, except forms marked to be kept.</summary>
    void CloseAndDestroyAllForms();
    /// <summary>Hands the form table to the form manager.</summary>
    void LoadFormPaths(IReadOnlyList<UIFormsConfigInfo.Sheet1> rows);
}

/// <summary>A plain form: a named object the drawing code can show, until the real form exists.</summary>
public sealed class PlaceholderForm : Component
{
    public string FormName => Name;
}

/// <summary>Opens plain forms under "Canvas"; the loading form is the placeholder loading form.</summary>
public sealed class PlaceholderUi : IUiBridge
{
    readonly Dictionary<string, string> _paths = new();
    public IReadOnlyDictionary<string, string> FormPaths => _paths;
    public List<string> Opened { get; } = new();

    static GameObject Canvas()
    {
        var host = GameHost.Current;
        var c = host.Find("Canvas");
        if (c == null) { c = host.CreateObject("Canvas"); c.Persistent = true; }
        return c;
    }

    public void CreateScreen() { }

    public GameObject? OpenUIForm(string formName)
    {
        Log.Info("open form " + formName);
        Opened.Add(formName);
        var canvas = Canvas();
        var existing = canvas.Find(formName);
        if (existing != null && !existing.IsDestroyed && formName != UiFormNames.LEVEL_LOAGING_UI_FROMS)
        {
            existing.SetActive(true);
            existing.SetAsLastSibling();
            return existing;
        }
        // Each opening of the loading form runs a new loading sequence.
        existing?.DestroyImmediate();
        var go = GameHost.Current.CreateObject(formName, canvas);
        if (formName == UiFormNames.LEVEL_LOAGING_UI_FROMS) go.AddComponent<LoagingUIForm>();
        else go.AddComponent<PlaceholderForm>();
        return go;
    }

    public void RegisterBackButton() { }

    public void CloseAndDestroyAllForms()
    {
        var canvas = GameHost.Current.Find("Canvas");
        if (canvas == null) return;
        foreach (var f in canvas.Children.ToArray()) f.DestroyImmediate();
    }

    public void LoadFormPaths(IReadOnlyList<UIFormsConfigInfo.Sheet1> rows)
    {
        foreach (var r in rows) _paths[r.id] = r.files;
    }
}
