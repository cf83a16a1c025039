using Match3.Engine;

namespace Match3.Board;

// The hole masks of the tutorial and the prop mask: the hole layer rendered once into a
// screen-size texture that follows the window size.
internal static partial class EliminateUtility
{
    /// <summary>Renders the "EHole" layer through the mask camera; a texture of a stale size is replaced.</summary>
    public static void RenderHoleMask(WorldCamera camera, ref RenderTarget? texture)
    {
        var screen = ScreenInfo.Of(camera.Host);
        if (texture != null && (texture.Width != screen.Width || texture.Height != screen.Height))
        {
            texture.Release();
            texture = null;
        }
        RenderHoleLayer(null, camera, ref texture);
    }

    /// <summary>Puts an object and its children on the layer only the mask camera draws.</summary>
    public static void PutOnHoleLayer(GameObject go)
    {
        go.Layer = Layers.NameToLayer("EHole");
        foreach (var child in go.Children) PutOnHoleLayer(child);
    }
}

/// <summary>Holds the material the hole mask is drawn through; the mask camera carries it.</summary>
internal sealed class EliminateMask : Component
{
    public Material maskMaterial = new();
}

/// <summary>What the device tells of itself, for its quality tier.</summary>
internal readonly record struct DeviceInfo(int GraphicsVendorId, int ProcessorCount, int GraphicsMemoryMb, int SystemMemoryMb);

internal static partial class EliminateUtility
{
    /// <summary>The width a text takes at its font size, in pixels.</summary>
    public static int GetTextPixelWidth(UiText? text) =>
        text == null ? 0 : (int)MathF.Round(TextLayout.Measure(text.Text, text.FontSize, float.PositiveInfinity, text.LineSpacing).X);

    /// <summary>A quality tier from the device: integrated graphics and few cores are low, big memories high.</summary>
    public static EliminateQualityLevel GetDeviceTier(DeviceInfo d)
    {
        if (d.GraphicsVendorId == 0x8086 || d.ProcessorCount < 5) return EliminateQualityLevel.Low;
        if (d.GraphicsMemoryMb >= 6000)
            return d.SystemMemoryMb >= 8000 ? EliminateQualityLevel.High : d.SystemMemoryMb >= 4000 ? EliminateQualityLevel.Middle : EliminateQualityLevel.Low;
        if (d.GraphicsMemoryMb >= 2000) return d.SystemMemoryMb >= 4000 ? EliminateQualityLevel.Middle : EliminateQualityLevel.Low;
        return EliminateQualityLevel.Low;
    }

    /// <summary>This machine as far as the runtime tells: no graphics details on the desktop, so the memory decides.</summary>
    public static EliminateQualityLevel GetDeviceTier()
    {
        long mb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        return GetDeviceTier(new DeviceInfo(0, Environment.ProcessorCount, 2000, (int)Math.Min(int.MaxValue, mb)));
    }
}
