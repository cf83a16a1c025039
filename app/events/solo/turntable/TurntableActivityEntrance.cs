namespace Match3.App.Events.Solo.Turntable;

/// <summary>The lucky wheel's entrance: shown from its start level, with a mark while an advert turn can be taken.</summary>
public sealed class TurntableActivityEntrance : SoloEntrance
{
    static TurntableActivityServices? W => Svc<TurntableActivityServices>();

    public override void Init()
    {
        foreach (var m in new[] { MessageKeys.TURNTABLE_ACTIVITY_UPDATE, MessageKeys.TURNTABLE_ACTIVITY_FREENUM, MessageKeys.MAIN_UI_FORM_DISPKAY, MessageKeys.AD_LOAD_SUCCEEDED })
            ReceiveMessage(m, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => W is { } w && w.IsOpenAt(SoloKit.NewestLevel());
    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => W?.ShowsTip() == true ? 1 : 0;

    protected override void OnClick()
    {
        Forms.Open<TurntableActivityUIForm>()?.Show();
    }
}
