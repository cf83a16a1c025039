using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// Shows a localised text in which each "&lt;sprite=0&gt;" stands for one picture, in a room of its own
/// between the text before and after it.
/// </summary>
public sealed class TextInlineSprite : Component
{
    public UiText? textComponent;
    public string? imageSprite;
    public float imageWidth = 40, imageHeight = 40;
    /// <summary>Only y is used: an extra vertical offset of every picture.</summary>
    public Vector2 deviation;
    /// <summary>Set on templates; <see cref="Show"/> takes its text id as an argument.</summary>
    public int LanguageID;
    public readonly List<GameObject> inlineImages = new();

    protected override void Awake() => textComponent ??= GetComponent<UiText>();

    public void Show(int textId) => ShowText(LanguageMgr.Instance.GetText(textId));

    /// <summary>
    /// The same for a text already looked up: each marker becomes a space, an invisible room as wide as the
    /// picture and a space, and each picture is centred on its own room (a text shrunk to fit shrinks its pictures with it).
    /// </summary>
    public void ShowText(string s)
    {
        for (int i = inlineImages.Count - 1; i >= 0; i--)
        {
            var old = inlineImages[i];
            if (old.IsDestroyed) continue;
            old.SetActive(false);
            old.DestroyImmediate();
        }
        inlineImages.Clear();
        var text = textComponent ??= GetComponent<UiText>();
        if (text == null) return;
        float nominal = text.FontSize > 0 ? text.FontSize : 40;
        var (shown, rooms) = PictureText.ParseSprites(s, imageWidth / nominal);
        text.Text = shown;
        float size = text.ResolvedFontSize, scale = size / nominal;
        var layout = TextGlyphs.Layout(text);
        var pivot = text.RectTransform.Pivot;
        foreach (int k in rooms)
        {
            var go = Host.CreateObject("Image", text.GameObject);
            inlineImages.Add(go);
            var rt = go.AddComponent<RectTransform>();
            var img = go.AddComponent<Image>();
            img.Sprite = imageSprite;
            img.RaycastTarget = false;
            var centre = k < layout.Count ? TextGlyphs.ToLocal(text, layout[k].Position + new Vector2(layout[k].Advance / 2f, size / 2f)) : Vector2.Zero;
            rt.Place(pivot, centre + new Vector2(0, deviation.Y), new Vector2(imageWidth, imageHeight) * scale, new Vector2(0.5f, 0.5f));
        }
    }

    /// <summary>The cursor of the last laid-out character (its left edge at the line's top), in the text's local units.</summary>
    public Vector3 LastCharPoint()
    {
        var text = textComponent;
        if (text == null) return Vector3.Zero;
        var layout = TextGlyphs.Layout(text);
        int i = layout.Count - 1;
        if (i < 0)
        {
            Log.Warn("Character index is out of range.");
            return Vector3.Zero;
        }
        var g = layout[i];
        var p = TextGlyphs.ToLocal(text, g.Position);
        Log.Info($"Last character position: {p}");
        return new Vector3(p, 0);
    }
}
