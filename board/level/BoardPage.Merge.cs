using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Merges: the tiles of a surface or outline drawn once into one texture, shown on one quad.
internal sealed partial class BoardPage
{
    public RenderTarget? grassTexture, coverGrassTexture, virusTexture, virusCoverTexture, plasticineTexture;
    public RenderTarget? trainTexture, beltTexture, linkTexture, waferTexture, waferBombTexture;

    /// <summary>Puts a tile on the hole layer, which only the mask camera draws.</summary>
    static void OnHoleLayer(GameObject go) => go.Layer = PageLayers.EHole;

    /// <summary>The merge quad: made on first use under its parent, covering the board camera's view.</summary>
    GameObject? SetupMergeQuad(ref GameObject? quad, string template, GameObject parent)
    {
        if (quad != null) return quad;
        quad = Instantiate(template, parent);
        if (quad == null) return null;
        var centre = manager?.baseCamera?.GameObject.WorldPosition ?? Vector3.Zero;
        quad.WorldPosition = new Vector3(centre.X, centre.Y, 1);
        quad.LocalRotation = 0;
        quad.LocalScale = Vector3.One;
        float w = 1, h = 1;
        manager?.GetViewSize(out w, out h);
        var look = MergeLook(quad);
        look.Size = new Vector2(w, h);
        return quad;
    }

    static SpriteRenderer MergeLook(GameObject quad) => quad.GetComponent<SpriteRenderer>() ?? quad.AddComponent<SpriteRenderer>();

    /// <summary>Second renders of each merge, with the tiles in the opposite order.</summary>
    readonly Dictionary<string, RenderTarget?> _reverseTextures = new();

    /// <summary>
    /// Draws the tiles now active on the hole layer into the texture, and once more in the opposite
    /// order into the merge's second texture; nothing without a camera. A tile's soft edge drawn over
    /// its neighbour lowers the texture's alpha there; with both orders stacked on the quad, one of
    /// the two is opaque at every join, so no seam shows.
    /// </summary>
    void RenderHole(ref RenderTarget? texture, string merge, IEnumerable<PieceTile?> tiles)
    {
        var mask = manager?.GetMaskCamera();
        if (mask == null) return;
        var looks = tiles.Where(t => t != null && t.GameObject.ActiveInHierarchy && t.look != null).Select(t => t!.look!).ToList();
        var saved = looks.Select(l => l.SortingOrder).ToList();
        int n = looks.Count;
        for (int i = 0; i < n; i++) looks[i].SortingOrder = saved[i] + i;
        EliminateUtility.RenderHoleLayer(manager!.baseCamera, mask, ref texture);
        for (int i = 0; i < n; i++) looks[i].SortingOrder = saved[i] + n - i;
        var reverse = _reverseTextures.GetValueOrDefault(merge);
        EliminateUtility.RenderHoleLayer(manager.baseCamera, mask, ref reverse);
        _reverseTextures[merge] = reverse;
        for (int i = 0; i < n; i++) looks[i].SortingOrder = saved[i];
    }

    /// <summary>Hands the textures to the quad's material and shows them on the quad.</summary>
    void ShowOnQuad(GameObject? quad, string merge, RenderTarget? main, RenderTarget? cover = null, RenderTarget? mask = null)
    {
        if (quad == null) return;
        var look = MergeLook(quad);
        // The quad covers exactly what the camera saw when it drew the texture, so the surface stays
        // in place after the camera or the window changes size.
        if (main != null && manager?.maskCamera is { } cam)
        {
            var centre = cam.GameObject.WorldPosition;
            quad.WorldPosition = new Vector3(centre.X, centre.Y, 1);
            look.Size = new Vector2(2f * cam.OrthographicSize * main.Width / main.Height, 2f * cam.OrthographicSize);
        }
        look.Texture = main;
        look.Material.SetTexture("_MainTex", main);
        if (cover != null) look.Material.SetTexture("_CoverTex", cover);
        if (mask != null) look.Material.SetTexture("_MaskTex", mask);
        var over = quad.Children.FirstOrDefault(c => c.Name == "reverse") ?? Host.CreateObject("reverse", quad);
        var second = over.GetComponent<SpriteRenderer>() ?? over.AddComponent<SpriteRenderer>();
        second.SortingLayerName = look.SortingLayerName;
        second.SortingOrder = look.SortingOrder;
        second.Color = look.Color;
        second.Size = look.Size;
        second.Texture = _reverseTextures.GetValueOrDefault(merge);
    }

    /// <summary>One outline merge: show the tiles, render them, show the quad, hide the tiles.</summary>
    void MergeOutline(IEnumerable<PieceTile> tiles, ref GameObject? quad, ref RenderTarget? texture, string template, GameObject parent)
    {
        var shown = tiles.ToList();
        foreach (var t in shown) t.GameObject.SetActive(true);
        SetupMergeQuad(ref quad, template, parent);
        RenderHole(ref texture, template, shown);
        quad?.SetActive(true);
        ShowOnQuad(quad, template, texture);
        foreach (var t in shown) t.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var quad in new[] { grassMergeObject, virusMergeObject, plasticineMergeObject, beltMergeObject })
        {
            var look = quad?.GetComponent<SpriteRenderer>();
            if (look == null) continue;
            look.Texture = null;
            look.Material = new Material();
        }
        foreach (var t in new[] { virusTexture, virusCoverTexture, plasticineTexture, trainTexture, beltTexture, grassTexture, coverGrassTexture, linkTexture, waferBombTexture, waferTexture })
            t?.Release();
        foreach (var t in _reverseTextures.Values) t?.Release();
        _reverseTextures.Clear();
        virusTexture = virusCoverTexture = plasticineTexture = trainTexture = beltTexture = grassTexture = coverGrassTexture = linkTexture = waferBombTexture = waferTexture = null;
        base.OnDestroy();
    }
}
