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
