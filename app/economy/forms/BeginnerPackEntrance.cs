using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>
/// The beginner pack's icon on the map: shown while the offer is open, counting down to the end of its
/// open period; a tap opens the offer. It follows each change the pack announces (opened, closed, bought).
/// </summary>
public sealed class BeginnerPackEntrance : SoloEntrance
{
    public const string Picture = "BeginnerPack";

    internal static BeginnerPackEntrance BuildIn(GameHost host, GameObject column) =>
        Build<BeginnerPackEntrance>(host, column, nameof(BeginnerPackEntrance), Picture, UiPalette.EntranceAzure);

    public override void Init()
    {
        ReceiveMessage(MessageKeys.BEGINNER_PACK_ENTRANCE, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => Svc<BeginnerPackServices>()?.GetState() == BeginnerPackState.Open;

    // The end of the open period on the game's clock, which the pack's own period timer runs on too.
    protected override DateTime? EndsAt() => Svc<BeginnerPackServices>() is { } p ? Ports.Clock.Now + p.GetRemainingTime() : null;

    protected override int Waiting() => 0;

    protected override void OnClick()
    {
        if (Svc<BeginnerPackServices>()?.GetState() != BeginnerPackState.Open) return;
        Forms.Open<BeginnerPackUIForm>()?.Show();
    }
}
