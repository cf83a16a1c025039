using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// A small form to try the framework by hand: localised texts, a coin and a life counter that follow
/// the wallet, a button that opens a pop-up over it and one that switches the language.
/// Open it by name: "UiTestForm".
/// </summary>
public sealed class UiTestForm : BaseUIForm
{
    public const string Path = "UIPrefabs/UiTestForm";
    internal UiText? Coins, Lives, Language;

    /// <summary>The two templates; a form opened through the bridge finds them under "UIPrefabs/" and its name.</summary>
    public static void RegisterTemplates()
    {
        FormTemplates.Register(Path, Build);
        FormTemplates.Register(UiTestPopUpForm.Path, UiTestPopUpForm.Build);
    }

    public static void Register()
    {
        RegisterTemplates();
        var ui = UIManager.Instance;
        ui.SetFormPath(nameof(UiTestForm), Path);
        ui.SetFormPath(nameof(UiTestPopUpForm), UiTestPopUpForm.Path);
    }

    static GameObject Build(GameHost host)
    {
        var go = DemoUi.Root(host, nameof(UiTestForm));
        var form = go.AddComponent<UiTestForm>();
        form.SetCurrentUIType(new UIType());
        var panel = DemoUi.Img(host, go, "panel", "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1500));
        var title = DemoUi.Label(host, panel.GameObject, "title", 64, Color4.White, new Vector2(0, 620), new Vector2(880, 100));
        title.OutlineColor = DemoUi.Hex("#B0552A"); title.OutlineWidth = 5;
        title.Localize(9001);
        form.Coins = DemoUi.Label(host, panel.GameObject, "coins", 52, DemoUi.Hex("#5A3A22"), new Vector2(-220, 470), new Vector2(420, 80));
        form.Lives = DemoUi.Label(host, panel.GameObject, "lives", 52, DemoUi.Hex("#5A3A22"), new Vector2(220, 470), new Vector2(420, 80));
        form.Language = DemoUi.Label(host, panel.GameObject, "language", 40, DemoUi.Hex("#5A3A22"), new Vector2(0, 360), new Vector2(880, 70));
        var hint = DemoUi.Label(host, panel.GameObject, "hint", 34, DemoUi.Hex("#7A5A42"), new Vector2(0, -620), new Vector2(880, 70));
        hint.Localize(9010);

        var open = DemoUi.Button(host, panel.GameObject, "open", 9002, new Vector2(0, 180));
        form.SetClickHandler(open, _ => { SoundManager.Instance.PlaySound("UI_Btn"); UIManager.Instance.OpenUIForm<UiTestPopUpForm>(); });
        var lang = DemoUi.Button(host, panel.GameObject, "nextLanguage", 9011, new Vector2(0, 20));
        form.SetClickHandler(lang, _ =>
        {
            var l = LanguageMgr.Instance;
            l.SetLanguage((LanguageType)(((int)l.GetLanguage() + 1) % 11));
        });
        var coin = DemoUi.Button(host, panel.GameObject, "addCoins", 9008, new Vector2(0, -140));
        form.SetClickHandler(coin, _ => GameData.Instance.ChangeItem(WalletItemType.CION, 100, nameof(UiTestForm), true));
        var life = DemoUi.Button(host, panel.GameObject, "useLife", 9009, new Vector2(0, -300));
        form.SetClickHandler(life, _ =>
        {
            var w = GameData.Instance;
            if (!w.ChangeItem(WalletItemType.LIFE, -1, nameof(UiTestForm), true))
                w.ChangeItem(WalletItemType.LIFE, WalletRules.MaxLives(), nameof(UiTestForm), true);
        });
        return go;
    }

    public override void Display()
    {
        base.Display();
        ReceiveMessage("Message_Updata_Data_Gold", Refresh);
        ReceiveMessage("Message_Updata_Data_Life", Refresh);
        ReceiveMessage(LanguageMgr.MessageUpdate, Refresh);
        Refresh(null);
    }

    public override void Hiding()
    {
        RemoveMessage("Message_Updata_Data_Gold", Refresh);
        RemoveMessage("Message_Updata_Data_Life", Refresh);
        RemoveMessage(LanguageMgr.MessageUpdate, Refresh);
        base.Hiding();
    }

    void Refresh(object? _)
    {
        var l = LanguageMgr.Instance;
        var w = GameData.Instance;
        if (Coins != null) Coins.Text = l.GetText(9005) + ": " + w.GetItemCount(WalletItemType.CION);
        if (Lives != null) Lives.Text = l.GetText(9006) + ": " + (w.GetLifeData(WalletItemType.LIFE)?.num ?? 0);
        if (Language != null) Language.Text = l.GetText(9007) + ": " + l.GetText(212 + LanguageOrder(l.GetLanguage()));
    }

    // The language names stand in the sheet as CN, TC, EN, JP, KR, FR, DE, IT, ES, PT, RU.
    static int LanguageOrder(LanguageType t) => t switch
    {
        LanguageType.CN => 0, LanguageType.TC => 1, LanguageType.EN => 2, LanguageType.JP => 3, LanguageType.KR => 4,
        LanguageType.FR => 5, LanguageType.DE => 6, LanguageType.IT => 7, LanguageType.ES => 8, LanguageType.PT => 9,
        _ => 10,
    };
}

/// <summary>A pop-up over the test form: the mask behind it, closed by its button, a mask click or Escape.</summary>
public sealed class UiTestPopUpForm : BaseUIForm
{
    public const string Path = "UIPrefabs/UiTestPopUpForm";

    internal static GameObject Build(GameHost host)
    {
        var go = DemoUi.Root(host, nameof(UiTestPopUpForm));
        var form = go.AddComponent<UiTestPopUpForm>();
        form.SetCurrentUIType(new UIType
        {
            UIForms_Type = UIFormsType.PopUp,
            UIForm_LucencyType = UIFormLucencyType.Translucence,
            UIForm_NormalAnimation = UIFormNormalAnimation.None,
        });
        var panel = DemoUi.Img(host, go, "panel", "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 560));
        var text = DemoUi.Label(host, panel.GameObject, "text", 48, DemoUi.Hex("#5A3A22"), new Vector2(0, 110), new Vector2(740, 200));
        text.Localize(9003);
        var close = DemoUi.Button(host, panel.GameObject, "close", 9004, new Vector2(0, -150));
        form.SetClickHandler(close, _ => form.OnCloseRequest());
        return go;
    }

    public override void OnCloseRequest()
    {
        SoundManager.Instance.PlaySound("UI_Btn");
        CloseSelf();
    }
}

/// <summary>Code-built look of the demo forms.</summary>
internal static class DemoUi
{
    public static Color4 Hex(string hex) => Color4.TryParseHex(hex, out var c) ? c : Color4.White;

    public static GameObject Root(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    public static Image Img(GameHost host, GameObject parent, string name, string sprite)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        return img;
    }

    public static UiText Label(GameHost host, GameObject parent, string name, float size, Color4 color, Vector2 pos, Vector2 box)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), pos, box);
        var t = rt.GameObject.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    public static GameObject Button(GameHost host, GameObject parent, string name, int textId, Vector2 pos)
    {
        var img = Img(host, parent, name, "Button");
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(620, 120));
        var label = Label(host, img.GameObject, "label", 46, Color4.White, new Vector2(0, 4), new Vector2(600, 110));
        label.OutlineColor = DemoUi.Hex("#1E7A2A");
        label.OutlineWidth = 4;
        label.BestFit = true;
        label.Localize(textId);
        return img.GameObject;
    }
}
