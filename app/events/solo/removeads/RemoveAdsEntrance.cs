/*
 * Keeps the entrance in step with RemoveAdsServices.IsShowing: a MESSAGE_REMOVE_ADS refreshes it,
 * and a click opens the offer form.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.RemoveAds;

/// <summary>The remove-ads offer's entrance, shown while the offer stands.</summary>
public sealed class RemoveAdsEntrance : SoloEntrance
{
    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_REMOVE_ADS, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => Svc<RemoveAdsServices>()?.IsShowing() == true;
    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => 0;
    protected override void OnClick()
    {
        // Asked again at the click: if the offer has ended meanwhile, the entrance refreshes
        // instead of opening the form.
        if (Svc<RemoveAdsServices>()?.IsShowing() == true) Forms.Open<BaseUIForm>(RemoveAdsServices.FormName);
        else Refresh();
    }
}
