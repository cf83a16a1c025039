using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Start-up's way into the form manager: it puts the game's whole form table in, so every form opens
/// from the same table and scheme whatever started the game (the game, a demo, a test).
/// </summary>
public sealed class UiBridge : IUiBridge
{
    readonly BackButtonHandler _back = new();

    public UiBridge()
    {
        FormTable.Install();
        // The events' drawn pictures exist before any form (a bonus tip among them) names them.
        EventList.ReadyArt();
    }

    public void CreateScreen() => _ = UGUIScreen.Instance;

    public GameObject? OpenUIForm(string formName) => Forms.Open<BaseUIForm>(formName)?.GameObject;

    public void RegisterBackButton()
    {
        _back.Register(Ports.Device.WatchBackButton);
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
