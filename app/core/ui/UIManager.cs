/*
 * Keeps one instance of each form by name and drives it from loading to closing. An open resolves
 * a template path, builds the form inactive under the canvas node for its type, caches it in
 * _loaded, then lets its show mode choose the route. Normal and HideOther forms are entered in
 * _shown, while ReverseChange forms go only on _stack, so queries and sorting that read _shown do
 * not see them. Closing looks the form up in _loaded and follows the matching route back. Setup
 * must run before the first open, because loading needs the canvas root.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Opens, caches, shows and hides forms by name. Shown forms are sorted 100 above the highest shown
/// form whose hierarchy is not fixed; ReverseChange forms live on a stack; the back button asks the
/// top form to close.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>
    /// The gap leaves room for a form's inner canvases: where CanvasLayerHelper is applied, a form
    /// at 200 with an inner base order of 5 draws that part at 205, still below the next form at
    /// 300. Base orders of 100 or more would reach into the next form.
    /// </summary>
    public const int SortStep = 100;

    readonly Dictionary<string, string> _paths = new() { [UiFormNames.LEVEL_LOAGING_UI_FROMS] = FormTable.PathOf(UiFormNames.LEVEL_LOAGING_UI_FROMS) };
    /// <summary>
    /// Forms stay here after closing so that a reopen reuses the instance; CloseFormNormal drops
    /// those marked CloseDelete, and DestroyAllForms drops what it destroys.
    /// </summary>
    readonly Dictionary<string, BaseUIForm> _loaded = new();
    /// <summary>
    /// Forms covered by a HideOther form keep their entry although Hiding was called on them, so
    /// membership means open, not necessarily visible.
    /// </summary>
    readonly Dictionary<string, BaseUIForm> _shown = new();
    /// <summary>
    /// The last element is the top of the stack.
    /// </summary>
    readonly List<BaseUIForm> _stack = new();
    GameObject? _canvasRoot, _normal, _fixed, _popUp, _scripts;

    /// <summary>
    /// Makes a new instance of the template at a path; the canvas template and every form template are
    /// built by code and registered by path.
    /// </summary>
    static GameObject? InstantiateTemplate(string path) => FormTemplates.Instantiate(path);

    public static UIManager Instance => GameHost.Current.Singleton(() =>
    {
        var host = GameHost.Current;
        var parent = host.Find("_StartGame");
        var go = host.CreateObject("_UIManager", parent);
        if (parent == null) go.Persistent = true;
        var mgr = go.AddComponent<UIManager>();
        mgr.Setup();
        return mgr;
    });

    /// <summary>
    /// Called by the Instance factory before the manager is handed out, since LoadForm refuses to
    /// work without the canvas root and parents each form to one of the nodes found here.
    /// </summary>
    void Setup()
    {
        var canvas = InstantiateTemplate(SysDefine.SYS_PATH_CANVAS);
        // Our own canvas first: another tagged root (a placeholder screen) must not take its place.
        _canvasRoot = canvas ?? ChildComponentUtil.FindWithTag(Host, SysDefine.SYS_TAG_CANVAS);
        _normal = ChildComponentUtil.FindChild(_canvasRoot, SysDefine.SYS_NORMAL_NODE);
        _fixed = ChildComponentUtil.FindChild(_canvasRoot, SysDefine.SYS_FIXED_NODE);
        _popUp = ChildComponentUtil.FindChild(_canvasRoot, SysDefine.SYS_POPUP_NODE);
        _scripts = ChildComponentUtil.FindChild(_canvasRoot, SysDefine.SYS_SCRIPTMANAGER_NODE);
        if (_canvasRoot != null) _canvasRoot.Persistent = true;
    }

    public GameObject? GetCanvasRoot() => _canvasRoot;

    public T? OpenUIForm<T>() where T : BaseUIForm => OpenUIFormByName<T>(typeof(T).Name);

    public BaseUIForm? OpenUIFormByName(string name) => OpenUIFormByName<BaseUIForm>(name);

    /// <summary>
    /// The stack is cleared before the form is shown, so a ReverseChange form with IsClearStack
    /// ends up as the only entry. The entry animation runs ahead of the show step and therefore
    /// replays even when the form is already shown. The result is null when loading fails, but also
    /// when the opened form's object has no component of type T.
    /// </summary>
    public T? OpenUIFormByName<T>(string name) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        var form = GetOrLoadForm(name);
        if (form == null) return null;
        var type = form.GetCurrentUIType();
        if (type.IsClearStack) ClearStack();
        if (type.UIForms_Type == UIFormsType.PopUp) PlayEntry(form, type.UIForm_NormalAnimation);
        switch (type.UIForms_ShowMode)
        {
            case UIFormsShowMode.Normal: ShowFormNormal(name); break;
            case UIFormsShowMode.ReverseChange: PushForm(name); break;
            case UIFormsShowMode.HideOther: ShowFormHideOthers(name); break;
        }
        return form.GameObject.GetComponent<T>();
    }

    // Pop-ups come in with a small bounce or a grow, every time they are opened.
    void PlayEntry(BaseUIForm form, UIFormNormalAnimation anim)
    {
        var go = form.GameObject;
        var tweens = Host.Tweens;
        switch (anim)
        {
            case UIFormNormalAnimation.None:
                // Earlier tweens on the object are killed first, otherwise they could go on
                // writing the scale that is reset below. The sequence then runs 1.08, 1.01, 0.985,
                // 1, taking 0.153 in all.
                tweens.Kill(go);
                UICanvasLink.SetAlpha(go, 1f);
                go.LocalScale = new Vector3(1.08f, 1.08f, 1f);
                var seq = tweens.Sequence();
                seq.Append(tweens.ScaleTo(go, new Vector3(1.01f, 1.01f, 1f), 0.018f));
                seq.Append(tweens.ScaleTo(go, new Vector3(0.985f, 0.985f, 1f), 0.045f));
                seq.Append(tweens.ScaleTo(go, new Vector3(1f, 1f, 1f), 0.09f));
                break;
            case UIFormNormalAnimation.Enlarge:
                tweens.Kill(go);
                UICanvasLink.SetAlpha(go, 1f);
                go.LocalScale = new Vector3(0.6f, 0.6f, 1f);
                tweens.ScaleTo(go, new Vector3(1f, 1f, 1f), 0.2f);
                break;
        }
    }

    BaseUIForm? GetOrLoadForm(string name) => _loaded.TryGetValue(name, out var f) ? f : LoadForm(name);

    /// <summary>
    /// A failed load logs, returns null and caches nothing, so the next open tries again. An empty
    /// path counts as a missing template.
    /// </summary>
    BaseUIForm? LoadForm(string name)
    {
        var path = PathOf(name);
        GameObject? instance = string.IsNullOrEmpty(path) ? null : InstantiateTemplate(path);
        if (_canvasRoot == null || instance == null)
        {
            Log.Error("_TraCanvasTransfrom==null Or goCloneUIPrefabs==null!! ,Plese Check!, 参数uiFormName=" + name);
            Log.Error("出现不可以预估的错误，请检查，参数 uiFormName=" + name);
            return null;
        }
        var form = instance.GetComponent<BaseUIForm>();
        if (form == null)
        {
            Log.Error("baseUiForm==null! ,请先确认窗体预设对象上是否加载了baseUIForm的子类脚本！ 参数 uiFormName=" + name);
            return null;
        }
        var node = form.GetCurrentUIType().UIForms_Type switch
        {
            UIFormsType.PopUp => _popUp,
            UIFormsType.Fixed => _fixed,
            _ => _normal,
        };
        instance.SetParent(node, false);
        // The form stays inactive until one of the show routes calls Display.
        instance.SetActive(false);
        _loaded[name] = form;
        return form;
    }

    /// <summary>
    /// A form that is already shown keeps its order and is not displayed again; use the public
    /// BringToFront to raise it.
    /// </summary>
    void ShowFormNormal(string name)
    {
        if (_shown.ContainsKey(name) || !_loaded.TryGetValue(name, out var form)) return;
        _shown[name] = form;
        if (!form.GetCurrentUIType().FixedHierarchy) BringToFront(form);
        form.Display();
    }

    /// <summary>Raises a shown form 100 above the highest other shown form, without displaying it again.</summary>
    public void BringToFront(string name)
    {
        if (_shown.TryGetValue(name, out var form)) BringToFront(form);
    }

    void BringToFront(BaseUIForm form)
    {
        // Starting from 0 means a form with no others to beat gets 100. With others at 100 and 300
        // it gets 400; its own order is left out, so repeated calls do not push it ever higher.
        int best = 0;
        foreach (var other in _shown.Values)
            if (other != form && !other.GetCurrentUIType().FixedHierarchy) best = Math.Max(best, other.SortingOrder);
        form.SortingOrder = best + SortStep;
    }

    void PushForm(string name)
    {
        if (_stack.Count > 0) _stack[^1].Freeze();
        if (!_loaded.TryGetValue(name, out var form))
        {
            Log.Error("baseUIForm==null,Please Check, 参数 uiFormName=" + name);
            return;
        }
        form.Display();
        _stack.Add(form);
    }

    void ShowFormHideOthers(string name)
    {
        if (string.IsNullOrEmpty(name) || _shown.ContainsKey(name)) return;
        // The others are hidden before the new form is entered, so it does not hide itself. They
        // stay in _shown and _stack, which is how CloseFormHideOthers knows what to redisplay.
        // ToArray lets Hiding change the collections without breaking the loop.
        foreach (var f in _shown.Values.ToArray()) f.Hiding();
        foreach (var f in _stack.ToArray()) f.Hiding();
        if (!_loaded.TryGetValue(name, out var form)) return;
        _shown[name] = form;
        BringToFront(form);
        form.Display();
    }

    public void CloseUIForm(string name)
    {
        if (string.IsNullOrEmpty(name) || !_loaded.TryGetValue(name, out var form)) return;
        switch (form.GetCurrentUIType().UIForms_ShowMode)
        {
            case UIFormsShowMode.Normal: CloseFormNormal(name); break;
            case UIFormsShowMode.ReverseChange: PopForm(); break;
            case UIFormsShowMode.HideOther: CloseFormHideOthers(name); break;
        }
    }

    void CloseFormNormal(string name)
    {
        if (!_shown.Remove(name, out var form)) return;
        form.Hiding();
        if (form.GetCurrentUIType().CloseDelete)
        {
            // The cache entry goes together with the object, so the next open builds a new
            // instance instead of finding a destroyed one.
            _loaded.Remove(name);
            form.GameObject.Destroy();
        }
    }

    /// <summary>
    /// Undoes PushForm: with A below B, B is removed and hidden, then A, frozen when B was pushed,
    /// is redisplayed.
    /// </summary>
    void PopForm()
    {
        if (_stack.Count == 0) return;
        var top = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        top.Hiding();
        if (_stack.Count > 0) _stack[^1].Redisplay();
    }

    void CloseFormHideOthers(string name)
    {
        if (!_shown.TryGetValue(name, out var form)) return;
        form.Hiding();
        // Removed before the loops so that the closing form is not redisplayed with the rest.
        _shown.Remove(name);
        foreach (var f in _shown.Values.ToArray()) f.Redisplay();
        foreach (var f in _stack.ToArray()) f.Redisplay();
    }

    public void CloseAllForms(bool keepCloseDelete)
    {
        // The names are copied first because CloseUIForm removes entries from _shown. With
        // keepCloseDelete, forms marked CloseDelete are passed over.
        var names = _shown.Where(kv => !(keepCloseDelete && kv.Value.GetCurrentUIType().CloseDelete)).Select(kv => kv.Key).ToArray();
        foreach (var n in names) CloseUIForm(n);
    }

    /// <summary>
    /// Destroys loaded forms whether shown or not, without calling Hiding. The same Keep test
    /// drives all three passes, so _shown and _loaded lose the forms that were destroyed.
    /// </summary>
    public void DestroyAllForms(bool keepCloseDelete)
    {
        bool Keep(BaseUIForm f) => keepCloseDelete && f.GetCurrentUIType().CloseDelete;
        foreach (var f in _loaded.Values.Where(f => !Keep(f)).ToArray()) f.GameObject.Destroy();
        foreach (var n in _shown.Where(kv => !Keep(kv.Value)).Select(kv => kv.Key).ToArray()) _shown.Remove(n);
        foreach (var n in _loaded.Where(kv => !Keep(kv.Value)).Select(kv => kv.Key).ToArray()) _loaded.Remove(n);
    }

    public void LoadFormPaths(IEnumerable<(string id, string files)>? rows)
    {
        if (rows == null) return;
        // Rows are merged into the table, and a later row with the same id replaces the earlier
        // one.
        foreach (var (id, files) in rows) _paths[id] = files;
    }

    /// <summary>
    /// Affects only later loads; a form already in _loaded keeps the instance built from its old
    /// path.
    /// </summary>
    public void SetFormPath(string name, string path) => _paths[name] = path;
    public bool HasFormPath(string name) => PathOf(name) != null;

    /// <summary>The template path of a form: the sheet's row, else the code's form table under its one scheme.</summary>
    public string? PathOf(string name) =>
        _paths.TryGetValue(name, out var p) ? p : FormTable.Has(name) ? FormTable.PathOf(name) : null;

    public BaseUIForm? GetShownForm(string name) => _shown.TryGetValue(name, out var f) ? f : null;
    /// <summary>
    /// Relies on the form being opened under its class name, as OpenUIForm&lt;T&gt; does; a form of
    /// another type under that name gives null.
    /// </summary>
    public T? GetShownForm<T>() where T : BaseUIForm => GetShownForm(typeof(T).Name) as T;
    public BaseUIForm? FindShownForm(string name) => _shown.FirstOrDefault(kv => kv.Key == name).Value;

    /// <summary>The shown form with the highest order (ties to the one met later; negative orders never).</summary>
    public BaseUIForm? GetTopForm()
    {
        BaseUIForm? best = null;
        int bestOrder = 0;
        foreach (var f in _shown.Values)
        {
            if (f.SortingOrder >= bestOrder) { best = f; bestOrder = f.SortingOrder; }
        }
        return best;
    }

    /// <summary>
    /// Picks by the same order and tie rule as GetTopForm, among pop-ups only; passing a form as
    /// except finds the highest one besides it.
    /// </summary>
    public BaseUIForm? GetTopPopUp(BaseUIForm? except = null)
    {
        BaseUIForm? best = null;
        int bestOrder = 0;
        foreach (var f in _shown.Values)
        {
            if (f == except || f.GetCurrentUIType().UIForms_Type != UIFormsType.PopUp) continue;
            if (f.SortingOrder >= bestOrder) { best = f; bestOrder = f.SortingOrder; }
        }
        return best;
    }

    public string GetTopFormName()
    {
        var top = GetTopForm();
        if (top == null) return "";
        // The name is found by searching for the instance, since it is held as the key of _shown.
        foreach (var kv in _shown)
            if (kv.Value == top) return kv.Key;
        return "";
    }

    public int GetLoadedFormCount() => _loaded.Count;
    public int GetShownFormCount() => _shown.Count;
    public int GetStackCount() => _stack.Count;

    /// <summary>
    /// Only passes the request on: nothing is closed here, and with no top form nothing happens.
    /// </summary>
    public void RequestCloseTopForm() => GetTopForm()?.OnCloseRequest();

    /// <summary>
    /// Returns whether there was anything to drop. The forms themselves remain in _loaded.
    /// </summary>
    public bool ClearStack()
    {
        if (_stack.Count == 0) return false;
        _stack.Clear();
        return true;
    }
}
