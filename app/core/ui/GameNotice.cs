using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Messages the player must see whatever form is open (progress that cannot be read or saved):
/// dark panels stacked at the top of the screen, above every form, each under an id so that the
/// one who raised it can take it down. Every message is also logged once when it appears.
/// </summary>
public sealed class GameNotice : Component
{
    public const string ObjectName = "_GameNotice";
    const int SortingOrder = 30000;
    const float Width = 980f, LineHeight = 46f, Padding = 28f, Gap = 18f, Top = 60f;

    readonly List<(string Id, string Text, GameObject Panel, UiText Label)> _shown = new();
    GameObject? _root;

    static GameNotice Instance => GameHost.Current.Singleton(Create);

    static GameNotice Create()
    {
        var host = GameHost.Current;
        var root = UiRoot.Create(host, ObjectName);
        var canvas = root.GetComponent<Canvas>()!;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        canvas.LandscapeHeight = UGUIScreen.LandscapeHeight;
        var notice = root.AddComponent<GameNotice>();
        notice._root = root;
        return notice;
    }

    /// <summary>Shows a message under its id, or replaces the text of the one already shown.</summary>
    public static void Show(string id, string text)
    {
        var n = Instance;
        int i = n._shown.FindIndex(s => s.Id == id);
        if (i >= 0)
        {
            if (n._shown[i].Text == text) return;
            n._shown[i].Label.Text = text;
            n._shown[i] = n._shown[i] with { Text = text };
        }
        else
        {
            var (panel, label) = n.Build(id, text);
            n._shown.Add((id, text, panel, label));
        }
        Log.Warn($"notice on screen ({id}): {text}");
        n.Layout();
    }

    public static void Hide(string id)
    {
        if (!GameHost.HasCurrent || !GameHost.Current.HasSingleton<GameNotice>()) return;
        var n = Instance;
        int i = n._shown.FindIndex(s => s.Id == id);
        if (i < 0) return;
        n._shown[i].Panel.Destroy();
        n._shown.RemoveAt(i);
        n.Layout();
    }

    /// <summary>The texts on screen, top first.</summary>
    public static IReadOnlyList<string> Texts =>
        GameHost.HasCurrent && GameHost.Current.HasSingleton<GameNotice>() ? Instance._shown.Select(s => s.Text).ToArray() : Array.Empty<string>();

    public static bool IsShown(string id) => GameHost.HasCurrent && GameHost.Current.HasSingleton<GameNotice>() && Instance._shown.Any(s => s.Id == id);

    (GameObject, UiText) Build(string id, string text)
    {
        var node = _root!.Find("PopUp")!;
        var panel = UiRoot.CreateElement(Host, "notice_" + id, node);
        var img = panel.GameObject.AddComponent<Image>();
        img.Sprite = "PanelDark";
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        var label = UiRoot.CreateElement(Host, "text", panel.GameObject);
        label.Stretch(Padding, Padding * 0.6f, Padding, Padding * 0.6f);
        var t = label.GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 38;
        t.Color = UiPalette.Panel;
        t.Wrap = true;
        t.RichText = false;
        return (panel.GameObject, t);
    }

    void Layout()
    {
        float y = -Top;
        foreach (var (_, text, panel, label) in _shown)
        {
            int lines = Math.Max(1, (int)MathF.Ceiling(TextLayout.Measure(text, label.FontSize, Width - 2 * Padding, 1f).Y / LineHeight));
            float h = lines * LineHeight + Padding * 1.2f;
            panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(Width, h), new Vector2(0.5f, 1f));
            y -= h + Gap;
        }
    }
}
