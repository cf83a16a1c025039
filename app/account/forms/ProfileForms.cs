using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>The profile forms by name: their code-built templates and their paths in the form manager.</summary>
public static class ProfileForms
{
    static readonly (string name, string path, Func<GameHost, GameObject> build)[] Forms =
    {
        (nameof(ProfileDialogUIForm), ProfileDialogUIForm.Path, ProfileDialogUIForm.Build),
        (nameof(ProfileToastUIForm), ProfileToastUIForm.Path, ProfileToastUIForm.Build),
        (nameof(ProfileSpinnerUIForm), ProfileSpinnerUIForm.Path, ProfileSpinnerUIForm.Build),
        (nameof(HeadUIForm), HeadUIForm.Path, HeadUIForm.Build),
        (nameof(EnterNameUIForm), EnterNameUIForm.Path, EnterNameUIForm.Build),
        (nameof(LanguageUIForm), LanguageUIForm.Path, LanguageUIForm.Build),
        (nameof(SaveYourProgressUIForm), SaveYourProgressUIForm.Path, SaveYourProgressUIForm.Build),
        (nameof(SettingsDemoUIForm), SettingsDemoUIForm.Path, SettingsDemoUIForm.Build),
    };

    /// <summary>The form table's path of the language picker.</summary>
    public const string TableLanguagePath = "Prefabs/UI/LanguageUIForm";

    /// <summary>The templates, under their own paths (and the language picker under the form table's too).</summary>
    public static void RegisterTemplates()
    {
        foreach (var (_, path, build) in Forms) FormTemplates.Register(path, build);
        FormTemplates.Register(TableLanguagePath, LanguageUIForm.Build);
    }

    /// <summary>Opens a profile form by its class name; a form the table does not list gets its own path first.</summary>
    public static T? Open<T>() where T : BaseUIForm
    {
        var ui = UIManager.Instance;
        var name = typeof(T).Name;
        if (!ui.HasFormPath(name))
        {
            var path = Forms.FirstOrDefault(f => f.name == name).path;
            if (path != null)
            {
                if (!FormTemplates.Has(path)) RegisterTemplates();
                ui.SetFormPath(name, path);
            }
        }
        return ui.OpenUIFormByName<T>(name);
    }

    /// <summary>Templates and their paths in the form manager, for a host without the form table.</summary>
    public static void Register()
    {
        RegisterTemplates();
        foreach (var (name, path, _) in Forms) UIManager.Instance.SetFormPath(name, path);
    }
}

/// <summary>
/// A form holding the settings page on its own, for trying the profile forms by hand; two player name
/// labels below it (empty until a name is shown in them) try the VIP and plain name styles.
/// </summary>
public sealed class SettingsDemoUIForm : BaseUIForm
{
    public const string Path = "UIPrefabs/SettingsDemoUIForm";
    internal SettingsUIForm? Page;
    internal NameItem? VipName, PlainName;

    internal static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, nameof(SettingsDemoUIForm));
        var form = go.AddComponent<SettingsDemoUIForm>();
        form.SetCurrentUIType(new UIType());
        var page = SettingsUIForm.Build(host, go);
        page.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 60);
        form.Page = page.GetComponent<SettingsUIForm>();
        form.Page!.ShowAccountButtons = true;
        var vip = UiKit.Text(host, go, "vipName", "", 46, new Vector2(-240, -860), new Vector2(440, 70), Color4.White);
        form.VipName = vip.GameObject.AddComponent<NameItem>();
        var plain = UiKit.Text(host, go, "plainName", "", 46, new Vector2(240, -860), new Vector2(440, 70), Color4.White);
        form.PlainName = plain.GameObject.AddComponent<NameItem>();
        return go;
    }

}

/// <summary>Brings up the settings page on a throwaway archive: "--settings-demo".</summary>
public static class SettingsDemo
{
    /// <summary>"--settings-demo Name" also opens that profile form over the page (HeadUIForm, LanguageUIForm, ...).</summary>
    public static string? FormToOpen(string[] args)
    {
        int i = Array.IndexOf(args, "--settings-demo");
        return i >= 0 && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
    }

    public static SettingsDemoUIForm? Setup(GameHost host, string dataRoot, IPreferences? prefs = null, Func<DateTime>? utcNow = null, string? open = null)
    {
        UiDemo.Setup(host, dataRoot, prefs ?? new MemoryPreferences(), utcNow);
        UIManager.Instance.CloseUIForm(nameof(UiTestForm));
        ServiceRegistry.Instance.Register(new HeadServices());
        ServiceRegistry.Instance.Register(new VipServices());
        ServiceRegistry.Instance.Register(new BackendSessionServices());
        ServiceRegistry.Instance.Register(new TeamServices());
        var censor = new CensorshipFilter();
        var words = Path.Combine(Path.GetFullPath(dataRoot), "sheets", "Censorship.Sheet1.csv");
        if (File.Exists(words)) censor.Build(File.ReadLines(words).Skip(1).Select(l => l.Split(',', 2).ElementAtOrDefault(1)));
        ServiceRegistry.Instance.Register(censor);
        ProfileForms.Register();
        TimeMgr.Instance.StartSecondTimer();
        var demo = UIManager.Instance.OpenUIForm<SettingsDemoUIForm>();
        if (open == nameof(HeadUIForm)) ProfileForms.Open<HeadUIForm>()?.Open(null);
        else if (open == nameof(EnterNameUIForm)) ProfileForms.Open<EnterNameUIForm>()?.Open(false, null);
        else if (open == "DeleteDialog") ProfileDialogs.TypedConfirm(228, 274, 273, 275, "delete", () => { }, 276);
        else if (open != null) UIManager.Instance.OpenUIFormByName(open);
        return demo;
    }
}
