using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The animated look of a piece (animator wrapper, skeletal animation, sprites), supplied by the
/// presentation layer as a component on the piece's "show" child. Without one, pieces still play
/// by the same rules; only the looks are skipped.
/// </summary>
internal interface IEliminateItemView
{
    void Initialize(EliminateManager? manager);
    void SetLife(int life);
    void PlayIdle();
    /// <summary><see cref="Initialize"/>, <see cref="SetLife"/> and <see cref="PlayIdle"/> in one, as a piece is set up in its cell.</summary>
    void SetUpAtRest(EliminateManager? manager, int life);
    void PlayJump();
    void PlayDestroy();
    /// <summary>The destroy trigger after a delay; the view raises the destroy-done event when it ends.</summary>
    void PlayDestroyAfter(float delay);
    void OnRecycle();
    void PlayState(string state);
    void PlayLifeState(string state);
    void PlayFall(bool spawn);
    void PlayFallFinish(EliminateDirection direction);
    void ResetFall(bool keep);
    void SetEnabled(bool enabled);
    void SetShineShake(bool on);
    void PlayShow(string state);
    void PlayClick();
    void PlaySwitch(string state);
    void PlayBubbleShow();
    void PlayBubbleHide();
    /// <summary>Skeletal animation of a life; false when the piece has none or it did not play.</summary>
    bool PlaySpineLife(int index, bool animating, bool force);
    void PlaySpineState(int skin, bool animating);
    /// <summary>Whether the skeletal animation is still frame-driven (a delayed release waits on it).</summary>
    bool IsSpineAnimating { get; }
    bool HasSpine { get; }
    void ShowSprite(string? sprite);
}
