using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Board camera and screen layout: the 9 x 12 board fits the band left between the display's top
// and bottom bands (and the safe-area inset and a host banner) and is centred in it.
internal partial class EliminateManager
{
    /// <summary>The camera that shows the board.</summary>
    public WorldCamera? baseCamera;
    /// <summary>Renders the hole and grid layers into textures; never draws on screen itself.</summary>
    public WorldCamera? maskCamera;
    bool _ownsCamera;
    float _builtOffsetY;
    bool _screenHooked;

    int ScreenW => ScreenInfo.Of(Host).Width;
    int ScreenH => ScreenInfo.Of(Host).Height;

    /// <summary>Display scale: 1 from 9:16 on, 0.445 at 1:4 and narrower.</summary>
    public float GetHudScale() => Math.Clamp(0.445f + ((float)ScreenW / ScreenH - 0.25f) * 1.776f, 0.445f, 1f);

    /// <summary>The screen's safe area; the host's fallback when the screen reports its full height.</summary>
    public EliminateRect GetSafeArea()
    {
        var s = ScreenInfo.Of(Host).SafeArea;
        var safe = new EliminateRect(s.X, s.Y, s.Width, s.Height);
        if ((int)(safe.height + 0.01f) == ScreenH) return fallbackSafeArea ?? new EliminateRect(0, 0, ScreenW, ScreenH);
        return safe;
    }

    /// <summary>Top inset as a fraction of the screen height, less the part the display already allows for.</summary>
    public float GetTopInsetRatio()
    {
        var safe = GetSafeArea();
        float h = ScreenH;
        return Math.Clamp((h - (safe.y + safe.height)) / h - 0.0234375f, 0f, 1f);
    }

    public float GetBottomBannerRatio() => Math.Clamp(unusedScale / ScreenH - 0.01953125f, 0f, 1f);

    /// <summary>
    /// A window this much wider than tall has room beside the board: the display stands in a column on
    /// its left, the boosters in one on its right, and the board takes the window's height.
    /// </summary>
    public const float SideBySideAspect = 1.4f;

    /// <summary>The share of the window's height kept free above and below the board when the display stands beside it.</summary>
    const float SideBySideMargin = 0.035f;

    /// <summary>The width of the whole board in world units (the width the camera fits when fitting by width).</summary>
    public const float BoardWidth = 9.3f * 9.1f / 12f;

    public bool SideBySide => (float)ScreenW / ScreenH >= SideBySideAspect;

    /// <summary>The width of each column beside the board, in world units; none when the display is above and below it.</summary>
    public float SideColumnWidth()
    {
        if (!SideBySide) return 0;
        float size = baseCamera?.OrthographicSize ?? GetCameraSize();
        return MathF.Max(0, (2f * size * ScreenW / ScreenH - BoardWidth) / 2f);
    }

    void FreeBand(out float top, out float bottom)
    {
        if (SideBySide)
        {
            top = 1f - GetTopInsetRatio() - SideBySideMargin;
            bottom = GetBottomBannerRatio() + SideBySideMargin;
            return;
        }
        float s = GetHudScale();
        top = 1f - GetTopInsetRatio() - 0.192f * s;
        bottom = GetBottomBannerRatio() + 0.121f * s;
    }

    /// <summary>Orthographic size that fits the board by width and into the free band by height.</summary>
    public float GetCameraSize()
    {
        FreeBand(out var top, out var bottom);
        float byWidth = 4.65f * 9.1f / (12f * ScreenW / ScreenH);
        float byHeight = 4.65f / MathF.Max(1e-4f, top - bottom);
        return MathF.Max(byWidth, byHeight);
    }

    /// <summary>Vertical offset of the board's centre: the middle of the free band.</summary>
    public float GetBoardOffsetY()
    {
        FreeBand(out var top, out var bottom);
        return GetCameraSize() / 4.65f * 9.12f * ((top + bottom) / 2f - 0.5f);
    }

    public virtual void GetViewSize(out float width, out float height)
    {
        var cam = baseCamera ?? WorldCamera.Main(Host);
        height = 2f * (cam?.OrthographicSize ?? 5f);
        width = height * (cam?.Aspect ?? 1f);
    }

    void EnsureCamera()
    {
        if (!_screenHooked)
        {
            _screenHooked = true;
            ScreenInfo.Of(Host).Changed += OnScreenChanged;
        }
        if (baseCamera == null || baseCamera.IsDestroyed)
        {
            var go = Host.CreateObject("e_camera", GameObject);
            go.LocalPosition = new Vector3(0, 0, -100);
            go.LocalScale = Vector3.One;
            baseCamera = go.AddComponent<WorldCamera>();
            baseCamera.BackgroundColor = Colors.Hex("#2A2F6B");
            baseCamera.IsMain = WorldCamera.Main(Host) == null;
            _ownsCamera = true;
        }
        baseCamera.GameObject.SetActive(true);
    }

    void OnScreenChanged(ScreenInfo _) { if (isLevelRunning) ApplyLayout(); }

    /// <summary>Camera size from the screen, and the board moved to the middle of the free band.</summary>
    public void ApplyLayout()
    {
        if (baseCamera != null && _ownsCamera) baseCamera.OrthographicSize = GetCameraSize();
        if (maskCamera != null && baseCamera != null) maskCamera.OrthographicSize = baseCamera.OrthographicSize;
        if (pagesRoot != null)
        {
            float offset = GetBoardOffsetY();
            pagesRoot.LocalPosition = new Vector3(0, offset - _builtOffsetY, 0);
        }
        gamingUI?.Layout();
        if (backgroundObject != null && isLevelRunning) BuildBackground();
    }

    /// <summary>The mask camera lined up with the board camera; made on first use, null without a board camera.</summary>
    public virtual WorldCamera? GetMaskCamera()
    {
        baseCamera ??= WorldCamera.Main(Host);
        if (baseCamera == null) return maskCamera;
        if (maskCamera == null)
        {
            maskCamera = Host.CreateObject("MaskCamera", GameObject).AddComponent<WorldCamera>();
            // Disabled: it renders only when asked, into a texture.
            maskCamera.Enabled = false;
            maskCamera.ClearFlags = CameraClear.Nothing;
            maskCamera.CullingMask = 0;
        }
        maskCamera.GameObject.WorldPosition = baseCamera.GameObject.WorldPosition;
        maskCamera.OrthographicSize = baseCamera.OrthographicSize;
        return maskCamera;
    }

    /// <summary>The background behind the board: the host's sprite or the named one, made once under the camera.</summary>
    public GameObject? backgroundObject;
    /// <summary>The art drawn when the host named no background picture the art knows.</summary>
    public const string DefaultBackgroundArt = "Background";

    void BuildBackground()
    {
        if (baseCamera == null) return;
        if (backgroundObject == null || backgroundObject.IsDestroyed)
        {
            backgroundObject = Host.CreateObject("e_bg", baseCamera.GameObject);
            backgroundObject.LocalPosition = new Vector3(0, 0, 100);
            var show = Host.CreateObject("show", backgroundObject).AddComponent<SpriteRenderer>();
            show.SortingLayerName = "Background";
        }
        var renderer = backgroundObject.Children[0].GetComponent<SpriteRenderer>()!;
        var offset = Vector2.Zero;
        string art = backgroundSprite ?? DefaultBackgroundArt;
        renderer.Sprite = art;
        var size = DrawList.NativeSize(art);
        if (size.X <= 0 || size.Y <= 0) size = new Vector2(9f, 16f);
        var (scale, position) = CoverFit((float)ScreenW / ScreenH, size, baseCamera.OrthographicSize, offset);
        backgroundObject.LocalScale = new Vector3(scale, scale, 1);
        backgroundObject.LocalPosition = new Vector3(position.X, position.Y, 100);
        backgroundObject.SetActive(true);
    }

    /// <summary>
    /// Scale and position that make a sprite of the given size cover the view of a camera of the
    /// given orthographic size; the offset (fractions of the overflow) shifts the picture by at most
    /// the part that overflows on that axis.
    /// </summary>
    public static (float scale, Vector2 position) CoverFit(float screenAspect, Vector2 sprite, float orthoSize, Vector2 offset)
    {
        float spriteAspect = sprite.X / sprite.Y;
        if (screenAspect < spriteAspect)
        {
            float scale = 2 * orthoSize / sprite.Y;
            float x = MathF.Sign(offset.X) * MathF.Min(MathF.Abs(offset.X), (1 - screenAspect / spriteAspect) / 2) * (2 * orthoSize * sprite.X / sprite.Y);
            return (scale, new Vector2(x, 0));
        }
        else
        {
            float scale = 2 * orthoSize * screenAspect / sprite.X;
            float y = MathF.Sign(offset.Y) * MathF.Min(MathF.Abs(offset.Y), (1 - (1 / screenAspect) / (sprite.Y / sprite.X)) / 2)
                * (2 * orthoSize * screenAspect * (sprite.Y / sprite.X));
            return (scale, new Vector2(0, y));
        }
    }

    /// <summary>From here on the still background and cell backgrounds show as one baked quad.</summary>
    void SetupGridMask()
    {
        ShaderGlobals.Of(Host).SetFloat("_GridMaskDefaultValue", 1f);
    }

    /// <summary>Screen pixel (y up) to a board point through the board camera.</summary>
    public Vector2 ScreenToBoard(Vector2 screen)
    {
        var cam = baseCamera ?? WorldCamera.Main(Host);
        if (cam == null) return screen / 100f;
        var (_, h) = cam.PixelSize();
        var w = cam.ScreenToWorld(new Vector2(screen.X, h - screen.Y));
        return new Vector2(w.X, w.Y);
    }

}
