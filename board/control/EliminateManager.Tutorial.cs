using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The in-level tutorial as the controller runs it: set up for each ready page, asked before any
// input, moved on at the end of a move, and the cover overlay it draws through.
internal partial class EliminateManager
{
    public EliminateTutoral? inLevelTutorial;
    public EliminateCoverUI? coverUI;
    /// <summary>Whether the next start may show the level's own tutorial: the host switches it off for a level already tried.</summary>
    public bool tutorialAllowed = true;

    /// <summary>The overlay above the board and display; made with the level's interface.</summary>
    void BuildCover()
    {
        if (uiRoot == null) return;
        var cover = CreateChildObject("cover", uiRoot);
        coverUI = cover.AddComponent<EliminateCoverUI>();
        coverUI.InitialCoverUI(this);
        gamingUI?.InitialUIProps(coverUI);
    }

    /// <summary>The page is ready: its tutorial is loaded and its first wave shown after a short wait.</summary>
    void SetupTutorial()
    {
        if (coverUI == null || Page == null) return;
        if (inLevelTutorial == null || inLevelTutorial.IsDestroyed)
        {
            var go = CreateChildObject(EliminateConstant.FUNCTION_TUTORAL, coverUI.GameObject);
            inLevelTutorial = go.AddComponent<EliminateTutoral>();
        }
        var data = levelData?.pages is { } ps && subLevelIndex >= 0 && subLevelIndex < ps.Length ? ps[subLevelIndex].tutoralData : null;
        inLevelTutorial.Initialize(data, this, coverUI.GameObject);
        // a repeated attempt plays without the tutorial, and so does the auto-play tester
        if (times > 1 || !tutorialAllowed || (IsAutoPlaying?.Invoke() ?? false)) inLevelTutorial.SetEnabled(false);
        int pageCount = pages?.Length ?? 1;
        float delay = pageCount <= 1 ? 1.1f : subLevelIndex == 0 ? 0.3f : 1.2f;
        ShowTutorialWave(delay);
    }

    void ShowTutorialWave(float delay)
    {
        if (inLevelTutorial == null) return;
        if (IsAutoPlaying?.Invoke() ?? false) inLevelTutorial.SetEnabled(false);
        if (inLevelTutorial.ShowCurrentWave(delay) && inLevelTutorial.GetWaveHint() is { } hint) mover?.ShowHint(hint, 1f);
    }

    void ReleaseTutorial()
    {
        inLevelTutorial?.Release();
        if (inLevelTutorial != null && !inLevelTutorial.IsDestroyed) inLevelTutorial.GameObject.Destroy();
        inLevelTutorial = null;
        coverUI = null;
    }

    public virtual bool IsTutorialRunning() => inLevelTutorial?.IsRunning() ?? false;
    public void GetTutorialMask(out bool[,]? mask) { mask = null; inLevelTutorial?.GetMissileMask(ref mask); }
    public void GetTutorialShowMask(out bool[,]? mask) { mask = null; inLevelTutorial?.GetShowMask(ref mask); }
    public bool IsUIPropAllowedByTutorial(EliminateUIPropType prop) => inLevelTutorial?.IsUIPropAllowed(prop) ?? true;

    /// <summary>Whether the prop is free because the running tutorial asks for it now or later.</summary>
    public bool IsUIPropInTutorial(EliminateUIPropType prop) =>
        // a switched-off tutorial (a repeated attempt) makes nothing free: it would be shown free and then charged
        inLevelTutorial != null && inLevelTutorial.IsRunning() && inLevelTutorial.IsUIPropInLaterWave(prop);

    public bool TutorialAllowsSwap(GridCell a, GridCell b) =>
        inLevelTutorial == null || !inLevelTutorial.IsRunning() || (!IsAnyCellMoving() && inLevelTutorial.IsCellInteractive(a, 0, false) && inLevelTutorial.IsCellInteractive(b, 1, false));

    public bool TutorialAllowsCell(GridCell cell, bool tap) => inLevelTutorial?.IsCellInteractive(cell, 0, tap) ?? true;

    /// <summary>The current wave ends: the next one shows at once.</summary>
    public void NextTutorialStep()
    {
        if (inLevelTutorial == null || !inLevelTutorial.IsRunning()) return;
        inLevelTutorial.NextWave();
        ShowTutorialWave(-1);
    }

    /// <summary>A press on a prop button: the wave that asked for it moves on; otherwise the display just hides.</summary>
    public void AdvanceTutorialOnUIProp(EliminateUIPropType prop)
    {
        if (inLevelTutorial == null) return;
        if (!inLevelTutorial.IsRunning()) { inLevelTutorial.HideTutorial(); return; }
        if (inLevelTutorial.IsUIPropAllowed(prop) && inLevelTutorial.waves[inLevelTutorial.waveIndex].uiProp == prop)
        {
            inLevelTutorial.HideTutorial();
            NextTutorialStep();
        }
    }

    public void HideTutorialHand() => inLevelTutorial?.HideHandAndArrow();
    public void HideTutorialDisplay() => inLevelTutorial?.HideTutorial();

    /// <summary>A touch on the board ends a wave that only asks for a tap.</summary>
    void TutorialTouchBegan()
    {
        if (inLevelTutorial == null || !inLevelTutorial.IsTapOnlyWave()) return;
        inLevelTutorial.HideTutorial();
        NextTutorialStep();
    }

    bool ConsumeTutorialShowing() => inLevelTutorial?.ConsumeShowing() ?? false;
}

// The display's questions and reports around the in-level props.
internal partial class EliminateManager
{
    /// <summary>Turn resolution is busy with a move.</summary>
    // read without consuming the frame's busy flags, which only the frame step may clear
    public bool IsReacting() => !settledLastFrame || (resolver?.IsShuffling(false) ?? false);
    public void RequestUIPropPurchase(EliminateUIPropType prop) => OnPropBuyClicked?.Invoke(prop);
    public void NotifyUIPropUsed(EliminateUIPropType prop) => OnUseOneProp?.Invoke(prop);
}
