using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>The picture one image takes in a skin; none leaves the image's picture as it is.</summary>
public sealed class ReplaceImage
{
    public string? sprite;
}

/// <summary>The colours one text takes in a skin, 8-bit per channel.</summary>
public sealed class ReplaceTextDate
{
    public (byte r, byte g, byte b, byte a) _TextColor = (255, 255, 255, 255);
    public (byte r, byte g, byte b, byte a) _OutlineExColor = (0, 0, 0, 255);
    public (byte r, byte g, byte b, byte a) _ShadowColor = (0, 0, 0, 255);
}

/// <summary>One skin: pictures for images and colours for texts.</summary>
public sealed class ReplaceImageAndTextData
{
    public readonly Dictionary<Image, ReplaceImage> ImageDic = new();
    public readonly Dictionary<UiText, ReplaceTextDate> TextDic = new();
}

/// <summary>Switches a group of images and texts between two skins.</summary>
public sealed class ReplaceImageAndText : Component
{
    public ReplaceImageAndTextData _Self = new(), _Other = new();

    public void ApplySelf() => Apply(_Self);
    public void ApplyOther() => Apply(_Other);

    static Color4 C((byte r, byte g, byte b, byte a) c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    static void Apply(ReplaceImageAndTextData skin)
    {
        foreach (var (image, entry) in skin.ImageDic)
            if (!string.IsNullOrEmpty(entry.sprite) && !image.IsDestroyed) image.Sprite = entry.sprite;
        foreach (var (text, entry) in skin.TextDic)
        {
            if (text.IsDestroyed) continue;
            text.Color = C(entry._TextColor);
            if (text.GameObject.GetComponent<OutlineEx>() is { } outline) outline.OutlineColor = C(entry._OutlineExColor);
            // A text has an outline only with a width, and a shadow only when it draws one.
            if (text.OutlineWidth > 0) text.OutlineColor = C(entry._OutlineExColor);
            if (text.ShadowColor.A > 0) text.ShadowColor = C(entry._ShadowColor);
        }
    }
}
