using Match3.Engine;

namespace Match3.Board;

/// <summary>The board camera's shake: its presets and the camera's state machine, made with the first shake.</summary>
internal sealed class CameraShake
{
    /// <summary>The board camera's shake presets; made with the camera.</summary>
    internal EliminateScreenShake? screenShake;
    Animator? _cameraAnimator;

    /// <summary>
    /// Plays the preset's state on <paramref name="baseCamera"/> from its start (unless already in it) and
    /// lets it vibrate; the page shows its grab quad meanwhile.
    /// </summary>
    public void Shake(WorldCamera? baseCamera, BoardPage? page, bool vibrationOn, ScreenShakeType type, bool camera, bool vibrate)
    {
        if (screenShake == null && baseCamera != null && !baseCamera.IsDestroyed)
        {
            var go = baseCamera.GameObject;
            screenShake = go.GetComponent<EliminateScreenShake>() ?? go.AddComponent<EliminateScreenShake>();
            _cameraAnimator = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
            if (_cameraAnimator.Controller == null)
            {
                _cameraAnimator.Controller = EliminateScreenShake.BuildCameraController();
                var animator = _cameraAnimator;
                // a resting camera costs nothing: the state machine sleeps until the next shake
                animator.StateEntered += name => { if (name == "Idle") animator.Enabled = false; };
                animator.Enabled = false;
            }
        }
        if (screenShake == null) return;
        var state = screenShake.GetShakeState(type, vibrationOn, camera, vibrate);
        if (state.Length == 0 || _cameraAnimator == null || _cameraAnimator.IsInState(state, 0)) return;
        // the grab quad hides the seam the moving camera opens; only with a grab to show
        if (page?.grabTexture != null) page.SetGrabVisible(true);
        _cameraAnimator.Enabled = true;
        _cameraAnimator.Play(state, 0, 0f);
    }
}
