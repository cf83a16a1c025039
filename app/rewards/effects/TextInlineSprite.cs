using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// Shows a localised text in which each "&lt;sprite=0&gt;" stands for one picture: the marker becomes
/// five spaces, and the picture sits after the text before it.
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

    /// <summary>The same for a text already looked up.</summary>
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
        text.Text = "";
        var pieces = s.Split(PictureText.SpriteMarker);
        for (int i = 0; i < pieces.Length; i++)
        {
            text.Text += pieces[i];
            if (i == pieces.Length - 1) break;
            text.Text += " ";
            var go = Host.CreateObject("Image", text.GameObject);
            inlineImages.Add(go);
            var rt = go.AddComponent<RectTransform>();
            var img = go.AddComponent<Image>();
            img.Sprite = imageSprite;
            img.RaycastTarget = false;
            text.Text += "  ";
            var p = LastCharPoint();
            text.Text += "  ";
            var pivot = text.RectTransform.Pivot;
            rt.Place(pivot, new Vector2(p.X, p.Y - imageHeight / 2 + deviation.Y), new Vector2(imageWidth, imageHeight), new Vector2(0.5f, 0.5f));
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
