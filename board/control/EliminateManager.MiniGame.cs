using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The baby-care mini game beside the board (no level attaches one) and the praise pop made at every start.
internal partial class EliminateManager
{
    public EliminateMiniGame? miniGame;
    public EliminatePop? praisePop;
    public bool HasMiniGame => miniGame != null;

    /// <summary>Hands the controller a mini game: it is set up with this controller and takes part from then on.</summary>
    public void AttachMiniGame(EliminateMiniGame game)
    {
        miniGame = game;
        game.Initialize(this);
    }

    /// <summary>Collected mini-game pieces: the scene reacts the first time a type comes.</summary>
    public void NotifyMiniGame(EliminateItemType type, Vector3 gatheringPoint, GridCell[] cells, float startDelay) =>
        miniGame?.OnTargetCollected(type, gatheringPoint, cells, startDelay);

    bool ConsumeMiniGameBusy() => miniGame != null && miniGame.ConsumeBusy();

    void EndMiniGame()
    {
        if (miniGame == null) return;
        miniGame.OnRelease();
        // the flying copies are children of the scene and go with it
        miniGame.GameObject.Destroy();
        miniGame = null;
    }

    void CreatePraisePop()
    {
        if (praisePop != null && !praisePop.IsDestroyed) praisePop.GameObject.Destroy();
        EliminateTemplates.Register(EliminateConstant.UI_EFFECT_POP, (host, name) =>
        {
            var go = host.CreateObject(name);
            go.AddComponent<EliminatePop>();
            return go;
        });
        var pop = EliminateTemplates.Build(Host, EliminateConstant.UI_EFFECT_POP);
        if (pop == null) { praisePop = null; return; }
        pop.SetParent(GameObject, false);
        praisePop = pop.GetComponent<EliminatePop>();
        praisePop?.Initialize(this);
    }
}
