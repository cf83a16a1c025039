/*
 * Wires the working parts of a board to one EliminateManager. A bridge made from the manager is
 * handed to every part's Init, and later parts take earlier ones, so the matcher precedes the
 * resolver and the driver comes last. A gravity pass is requested once all are in place.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Puts matching, moves, touch and the stand-in resolver on a controller whose page is built.</summary>
internal static class MatchBoardSetup
{
    public sealed record Parts(EliminateManagerBridge Bridge, EliminateMatcher Matcher, EliminateMove Mover,
        BoardTouchInput Input, StandInResolver Resolver, MatchBoardDriver Driver);

    public static Parts Attach(EliminateManager manager, WorldCamera? boardCamera)
    {
        var bridge = new EliminateManagerBridge(manager);
        // With no camera the bridge keeps the mapping it was built with.
        if (boardCamera != null) bridge.ScreenToBoardMap = BoardCameraMapping.Through(boardCamera);
        var go = manager.GameObject;
        var matcher = go.AddComponent<EliminateMatcher>().Init(bridge);
        var mover = manager.Host.CreateObject(EliminateConstant.FUNCTION_MOVER, go).AddComponent<EliminateMove>().Init(bridge);
        var input = go.AddComponent<BoardTouchInput>().Init(bridge);
        input.TouchSource = new PointerTouchSource(manager.Host);
        var resolver = go.AddComponent<StandInResolver>().Init(bridge, matcher);
        // The callbacks bind to these very instances, so they can be set no earlier than this.
        bridge.SwapRequested = resolver.StartSwap;
        bridge.TapRequested = resolver.FireBooster;
        bridge.TouchBegan = mover.StopHint;
        bridge.HintTimerReset = mover.RestartHintTimer;
        var driver = go.AddComponent<MatchBoardDriver>().Init(bridge, matcher, mover, input, resolver);
        manager.RequestGravityPass(true);
        return new Parts(bridge, matcher, mover, input, resolver, driver);
    }
}
