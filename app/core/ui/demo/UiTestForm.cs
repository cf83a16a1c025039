/*
 * Provides a hand-testing form and the pop-up it opens. Each Build creates the objects and wires
 * the click handlers once. The handlers change only the wallet or the language and leave the
 * labels alone. The labels are rewritten by Refresh, which Display subscribes to the gold, life
 * and language messages and Hiding unsubscribes.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// A small form to try the framework by hand: localised texts, a coin and a life counter that follow
/// the wallet, a button that opens a pop-up over it and one that switches the language.
/// Open it by name: "UiTestForm".
/// </summary>
public sealed class UiTestForm : BaseUIForm
{
    /// <summary>
    /// Filled in by Build and null until then, which is why Refresh checks each one.
    /// </summary>
    internal UiText? Coins, Lives, Language;

    internal static GameObject Build(GameHost host)
    {
        var (go, form) = UiKit.Form<UiTestForm>(host, popUp: false);
        var frame = UiKit.Frame(host, go, new Vector2(960, 1500), "");
        var panel = frame.GameObject;
        UiKit.Localized(frame.Title, 9001);
        // The three status texts start empty because Refresh composes them from a translated word
        // and a live value; the fixed texts are bound to a text id instead.
        form.Coins = UiKit.Text(host, panel, "coins", "", 52, new Vector2(-220, 470), new Vector2(420, 80));
        form.Lives = UiKit.Text(host, panel, "lives", "", 52, new Vector2(220, 470), new Vector2(420, 80));
        form.Language = UiKit.Text(host, panel, "language", "", 40, new Vector2(0, 360), new Vector2(880, 70));
        UiKit.Localized(UiKit.Text(host, panel, "hint", "", 34, new Vector2(0, -620), new Vector2(880, 70), UiPalette.TextSoft), 9010);

        // The four buttons step down by 160 from y 180 to -300; at a height of 120 that leaves 40
        // between neighbours.
        var open = Button(host, panel, "open", 9002, new Vector2(0, 180));
        form.SetClickHandler(open, _ => Forms.Open<UiTestPopUpForm>());
        var lang = Button(host, panel, "nextLanguage", 9011, new Vector2(0, 20));
        form.SetClickHandler(lang, _ =>
        {
            var l = LanguageMgr.Instance;
            // Steps through the enum values 0 to 10 and wraps: 9 gives 10, and 10 gives 11 % 11 =
            // 0. The 11 must follow the number of languages.
            l.SetLanguage((LanguageType)(((int)l.GetLanguage() + 1) % 11));
        });
        var coin = Button(host, panel, "addCoins", 9008, new Vector2(0, -140));
        form.SetClickHandler(coin, _ => GameData.Instance.ChangeItem(WalletItemType.CION, 100, nameof(UiTestForm), true));
        var life = Button(host, panel, "useLife", 9009, new Vector2(0, -300));
        form.SetClickHandler(life, _ =>
        {
            var w = GameData.Instance;
            // When taking one life is refused, the same tap gives MaxLives() lives instead, so the
            // button can go on being used.
            if (!w.ChangeItem(WalletItemType.LIFE, -1, nameof(UiTestForm), true))
                w.ChangeItem(WalletItemType.LIFE, WalletRules.MaxLives(), nameof(UiTestForm), true);
        });
        return go;
    }

    /// <summary>
    /// Shared with the pop-up, so a change of size here alters the buttons of both forms.
    /// </summary>
    internal static GameObject Button(GameHost host, GameObject parent, string name, int textId, Vector2 pos) =>
        UiKit.LocalizedButton(host, parent, name, textId, pos, new Vector2(620, 120)).GameObject;

    public override void Display()
    {
        base.Display();
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, Refresh);
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, Refresh);
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, Refresh);
        // Messages report only later changes, so the current values are written once by hand.
        Refresh(null);
    }

    public override void Hiding()
    {
        // Mirrors Display key by key. Naming Refresh again works because delegates for the same
        // method on the same object compare equal; a lambda written out twice would not.
        RemoveMessage(MessageKeys.MESSAGE_UPDATE_DATA_GOLD, Refresh);
        RemoveMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, Refresh);
        RemoveMessage(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, Refresh);
        base.Hiding();
    }

    void Refresh(object? _)
    {
        var l = LanguageMgr.Instance;
        var w = GameData.Instance;
        if (Coins != null) Coins.Text = l.GetText(9005) + ": " + w.GetItemCount(WalletItemType.CION);
        // A missing life record counts as 0.
        if (Lives != null) Lives.Text = l.GetText(9006) + ": " + (w.GetLifeData(WalletItemType.LIFE)?.num ?? 0);
        // Language names start at text id 212 in the sheet's order, not the enum's: JP is 3, so
        // its name is text 215, and RU, through the fallback, is 222.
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
    internal static GameObject Build(GameHost host)
    {
        var (go, form) = UiKit.Form<UiTestPopUpForm>(host, popUp: true);
        var panel = UiKit.Panel(host, go, new Vector2(820, 560)).GameObject;
        UiKit.Localized(UiKit.Text(host, panel, "text", "", 48, new Vector2(0, 110), new Vector2(740, 200)), 9003);
        var close = UiTestForm.Button(host, panel, "close", 9004, new Vector2(0, -150));
        form.SetClickHandler(close, _ => form.OnCloseRequest());
        return go;
    }

    /// <summary>
    /// The close button's handler comes through here too, so anything added runs for it as well.
    /// </summary>
    public override void OnCloseRequest() => CloseSelf();
}
