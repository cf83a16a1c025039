using System.Numerics;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// A form holding the settings page on its own, for trying the profile forms by hand; two player name
/// labels below it (empty until a name is shown in them) try the VIP and plain name styles.
/// </summary>
public sealed class SettingsDemoUIForm : BaseUIForm
{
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
        ServiceRegistry.Instance.Register(new BackendSessionServices());
        ServiceRegistry.Instance.Register(new TeamServices());
        var censor = new CensorshipFilter();
        var words = Path.Combine(Path.GetFullPath(dataRoot), "sheets", "Censorship.Sheet1.csv");
        if (File.Exists(words)) censor.Build(File.ReadLines(words).Skip(1).Select(l => l.Split(',', 2).ElementAtOrDefault(1)));
        ServiceRegistry.Instance.Register(censor);
        TimeMgr.Instance.StartSecondTimer();
        var demo = Forms.Open<SettingsDemoUIForm>();
        if (open == nameof(HeadUIForm)) Forms.Open<HeadUIForm>()?.Open(null);
        else if (open == nameof(EnterNameUIForm)) Forms.Open<EnterNameUIForm>()?.Open(false, null);
        else if (open == "DeleteDialog") ProfileDialogs.TypedConfirm(228, 274, 273, 275, "delete", () => { }, 276);
        else if (open == "CloudSaveAhead") CloudArchiveService.ShowAhead(12, 3, () => { }, () => { });
        else if (open == "CloudSaveFailing") CloudArchiveService.ShowFailing();
        else if (open != null) Forms.Open<BaseUIForm>(open);
        return demo;
    }
}
