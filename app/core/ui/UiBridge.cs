using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>A form with no behaviour of its own yet: shown and hidden by the form manager, its name on screen.</summary>
public sealed class PlainUIForm : BaseUIForm
{
    public UiText? Label;
    public override void OnCloseRequest() => CloseSelf();

    internal static GameObject Build(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Stretch();
        var form = go.AddComponent<PlainUIForm>();
        var back = UiRoot.CreateElement(host, "background", go);
        back.Stretch();
        var img = back.GameObject.AddComponent<Image>();
        img.Sprite = "White";
        img.Color = Color4.FromBytes(250, 214, 165);
        var rt = UiRoot.CreateElement(host, "label", go);
        rt.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(960, 200));
        form.Label = rt.GameObject.AddComponent<UiText>();
        form.Label.Text = name;
        form.Label.FontSize = 72;
        form.Label.Color = Color4.FromBytes(120, 60, 30);
        return go;
    }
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
        UiTestForm.RegisterTemplates();
        HomeForms.RegisterTemplates();
        ProfileForms.RegisterTemplates();
        EconomyForms.RegisterTemplates();
        RewardForms.RegisterTemplates();
    }

    static GameObject? Instantiate(string path)
    {
        if (FormTemplates.Has(path)) return FormTemplates.Instantiate(path);
        var name = path[(path.LastIndexOf('/') + 1)..];
        // The loading form runs the loading sequence wherever the form table puts its template.
        if (name == ProConst.LEVEL_LOAGING_UI_FROMS) return LoagingUIForm.Build(GameHost.Current);
        Log.Info("form template " + path + " is not built yet; opening a plain form");
        return PlainUIForm.Build(GameHost.Current, name);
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
