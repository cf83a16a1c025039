using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// Start-up's way into the form manager: it puts the game's whole form table in, so every form opens
/// from the same table and scheme whatever started the game (the game, a demo, a test).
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
        UIManager.InstantiateTemplate = FormTemplates.Instantiate;
        FormTable.Install();
        // The after-level sequence shows the lava path's step with its form.
        HomeScreenProcessServices.MagmaResult = MagmaUIForm.ShowResult;
        // The balloon race's pictures exist before any form (a bonus tip among them) names them.
        BalloonForms.EnsureArt();
    }

    public void CreateScreen() => _ = UGUIScreen.Instance;

    public GameObject? OpenUIForm(string formName) => Forms.Open<BaseUIForm>(formName)?.GameObject;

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
