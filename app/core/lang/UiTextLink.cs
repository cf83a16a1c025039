using Match3.Engine;

namespace Match3.App.Core;

/// <summary>An engine text element seen as a localised text.</summary>
public sealed class UiTextTarget : ILocalizedText
{
    public UiText Element { get; }
    public UiTextTarget(UiText element) { Element = element; }
    public string Text { get => Element.Text; set => Element.Text = value; }
    public int FontSize { get => (int)Element.FontSize; set => Element.FontSize = value; }
    public bool BestFit => Element.BestFit;
    // A best-fit text shrinks from its font size down; the size is its largest.
    public int BestFitMaxSize { get => (int)Element.FontSize; set => Element.FontSize = value; }
    public string FontKey { get => Element.Font; set => Element.Font = value; }
}

public static class LocalizedTextExtensions
{
    public static void SetText(this LanguageMgr mgr, int id, UiText? element)
    {
        if (element != null) mgr.SetText(id, new UiTextTarget(element));
    }

    /// <summary>Puts a text id on an element through its <see cref="Lauguage"/> (added when missing).</summary>
    public static Lauguage Localize(this UiText element, int id, float comfitHright = 0, bool unableSetHeight = true)
    {
        var l = element.GameObject.GetComponent<Lauguage>();
        if (l == null)
        {
            bool was = element.GameObject.ActiveSelf;
            element.GameObject.SetActive(false);
            l = element.GameObject.AddComponent<Lauguage>();
            l._lauguageID = id;
            l.comfitHright = comfitHright;
            l.unableSetHeight = unableSetHeight;
            l.Target = new UiTextTarget(element);
            element.GameObject.SetActive(was);
        }
        l.SetLauguageID(id);
        return l;
    }
}
