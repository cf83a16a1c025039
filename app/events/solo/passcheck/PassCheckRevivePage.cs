using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.PassCheck;

/// <summary>The season pass page: the moves the pass would give now, shown while the pass is on sale.</summary>
public sealed class PassCheckResurrectionItem : MessageListenerBehaviour, IRevivePage
{
    internal UiText? _StepsText;
    Action? _onBought;

    internal static IRevivePage Build(GameHost host, GameObject parent, BaseUIForm form)
    {
        var item = LevelResurreclScrollView.Page<PassCheckResurrectionItem>(host, parent, form, "Star", ("ButtonYellow", TextIds.GetPass, "#9A6A10"), i => i.OnBuyClicked());
        item._StepsText = UiKit.Text(host, item.GameObject, "_StepsText", "", 56, new Vector2(-60, 20), new Vector2(260, 80), Color4.White);
        item._StepsText.OutlineColor = UiPalette.TextOnLight;
        item._StepsText.OutlineWidth = 4;
        UiKit.Localized(UiKit.Text(host, item.GameObject, "hint", "", 32, new Vector2(-60, -45), new Vector2(300, 50), UiPalette.Panel), TextIds.WithSeasonPass);
        return item;
    }

    /// <summary>The page in the revive form's pager, after the revive gift pack's.</summary>
    public const int PagerOrder = 2;

    public void Show(ReviveOffer offer) => Show(offer.Steps, offer.ReviveWithOffer);

    public void Show(int steps, Action onBought)
    {
        _onBought = onBought;
        if (_StepsText != null) _StepsText.Text = "+" + steps.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(Ports.Offers.PassOnSale());
    }

    public void OnBuyClicked()
    {
        if (_onBought != null) Ports.Offers.BuyPass(_onBought);
    }
}
