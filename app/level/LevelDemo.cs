using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The "--level N" switch: once the loading form is done, the pre-level form of level N opens on
/// the player's own archive. A level beyond the newest one opens the newest, so records stay whole.
/// </summary>
public sealed class LevelDemo : Component
{
    int _level;

    public static void OpenWhenLoaded(GameHost host, int level)
    {
        var go = host.CreateObject("_LevelDemo");
        go.Persistent = true;
        go.AddComponent<LevelDemo>()._level = level;
    }

    protected override void Update()
    {
        var loading = ChildComponentUtil.GetChildComponent<LoagingUIForm>(UIManager.Instance.GetCanvasRoot() ?? GameObject, UiFormNames.LEVEL_LOAGING_UI_FROMS);
        if (loading == null || !loading.Finished) return;
        Enabled = false;
        if (LevelSessionStats.InLevel)
        {
            LevelBoard.Current.EndLevel();
            LevelSessionStats.InLevel = false;
        }
        UIManager.Instance.CloseAllForms(false);
        int newest = LevelRows.NewestLevel();
        int level = Math.Clamp(_level, 1, newest);
        if (level != _level) Log.Info($"--level {_level}: the newest level is {newest}; opening {level}");
        if (UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) StartGame.Instance?.Ui.OpenUIForm(UiFormNames.MAIN_UI_FROMS);
        LevelFrontUIForm.Show()?.Open(level, null);
        GameObject.Destroy();
    }
}
