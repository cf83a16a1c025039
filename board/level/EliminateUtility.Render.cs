using Match3.Engine;

namespace Match3.Board;

// Rendering one scene layer of the board into a screen-size texture.
internal static partial class EliminateUtility
{
    /// <summary>Draws the cell layer "EGrid" once into the texture (made on first use, kept by the caller).</summary>
    public static void RenderGridLayer(WorldCamera? unused, WorldCamera camera, ref RenderTarget? texture) =>
        RenderLayer(camera, "EGrid", ref texture);

    /// <summary>Draws the hole layer "EHole" once into the texture (made on first use, kept by the caller).</summary>
    public static void RenderHoleLayer(WorldCamera? unused, WorldCamera camera, ref RenderTarget? texture) =>
        RenderLayer(camera, "EHole", ref texture);

    public static RenderTarget GetTemporaryTexture(int width, int height) => new(width, height, "temp");

    static void RenderLayer(WorldCamera camera, string layer, ref RenderTarget? texture)
    {
        if (texture == null || texture.Released) texture = RenderTargets.GetTemporary(camera.Host, layer);
        camera.TargetTexture = texture;
        camera.CullingMask = 1 << (Layers.NameToLayer(layer) & 31);
        camera.Render();
        // The camera draws nothing until the next call.
        camera.TargetTexture = null;
        camera.CullingMask = 0;
    }
}
