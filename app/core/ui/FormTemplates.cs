using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The interface templates by path. The game ships no art: the root canvas and every form are built
/// by code, one builder per path.
/// </summary>
public static class FormTemplates
{
    sealed class Registry
    {
        public readonly Dictionary<string, Func<GameHost, GameObject>> Builders = new()
        {
            [SysDefine.SYS_PATH_CANVAS] = BuildCanvas,
        };
    }

    static Dictionary<string, Func<GameHost, GameObject>> Builders => HostState.Get<Registry>().Builders;

    public static void Register(string path, Func<GameHost, GameObject> build) => Builders[path] = build;

    /// <summary>Registers a form built as an object named after it with the form component on it.</summary>
    public static void Register<T>(string path, Action<T>? setUp = null) where T : BaseUIForm, new() =>
        Register(path, host =>
        {
            var go = host.CreateObject(typeof(T).Name);
            go.Layer = Layers.UI;
            go.AddComponent<RectTransform>().Stretch();
            var form = go.AddComponent<T>();
            setUp?.Invoke(form);
            return go;
        });

    public static bool Has(string path) => Builders.ContainsKey(path);

    public static GameObject? Instantiate(string path)
    {
        if (!Builders.TryGetValue(path, out var build))
        {
            Log.Error("/LoadAsset()/克隆资源不成功，请检查。 path=" + path);
            return null;
        }
        try { return build(GameHost.Current); }
        catch (Exception ex)
        {
            Log.Exception(ex, "building template " + path);
            return null;
        }
    }

    /// <summary>The root canvas: nodes "Normal", "Fixed", "PopUp", "_ScriptMgr" and the mask panel.</summary>
    static GameObject BuildCanvas(GameHost host)
    {
        var root = UiRoot.Create(host);
        root.GetComponent<Canvas>()!.LandscapeHeight = UGUIScreen.LandscapeHeight;
        var mask = UiRoot.CreateElement(host, SysDefine.SYS_UIMASK_PANEL, root.Find(SysDefine.SYS_POPUP_NODE)!);
        mask.Stretch();
        var canvas = mask.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        var img = mask.GameObject.AddComponent<Image>();
        img.Sprite = "White";
        img.Color = new Color4(0, 0, 0, 0);
        mask.GameObject.AddComponent<UIMaskPanel>();
        mask.GameObject.SetActive(false);
        return root;
    }
}
