using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// An event's tip on the loss tips page of the revive and quit forms (a bear whose bubble names up to two events the
/// loss would cost). <paramref name="Order"/> places its display among the page's (rising: built, and so drawn, later)
/// and lines up equal priorities; of the due tips the two of the highest <paramref name="Priority"/> show.
/// <paramref name="Build"/> makes its display, hidden, on the page.
/// </summary>
public sealed record LossTipRow(int Order, int Priority, Func<GameHost, GameObject, ILossTip> Build);

/// <summary>Where the loss tips page stands: after a loss on the newest level, and on the quit form rather than the revive offer.</summary>
public sealed record LossAsk(bool Newest, bool Quitting);

/// <summary>An event's tip built on the loss tips page.</summary>
public interface ILossTip
{
    /// <summary>The id of its words in the bubble when the loss would cost its event something now; null when not.</summary>
    int? Due(LossAsk ask);
    /// <summary>Shows its display for what <see cref="Due"/> last found, as one of <paramref name="shown"/> tips.</summary>
    void Show(int shown);
    void Hide();
    /// <summary>Its display on the page.</summary>
    GameObject Display { get; }
}

/// <summary>
/// A tip of what an event reads as <typeparamref name="T"/>: due when <see cref="Source"/> has an answer and the ask
/// allows it, its words chosen by that answer, its display shown from it.
/// </summary>
public sealed class LossTip<T> : ILossTip where T : struct
{
    readonly Func<LossAsk, T, bool> _when;
    readonly Func<T, int> _textId;
    readonly Action<T, int> _show;
    T _found;

    public LossTip(GameObject display, Func<T?> source, Func<LossAsk, T, bool> when, Func<T, int> textId, Action<T, int> show)
    {
        Display = display;
        Source = source;
        _when = when;
        _textId = textId;
        _show = show;
    }

    /// <summary>What the loss would cost the event now; null when nothing (a test puts in its own).</summary>
    public Func<T?> Source { get; set; }

    public GameObject Display { get; }

    public int? Due(LossAsk ask)
    {
        if (Source() is not { } v || !_when(ask, v)) return null;
        _found = v;
        return _textId(v);
    }

    public void Show(int shown)
    {
        Display.SetActive(true);
        _show(_found, shown);
    }

    public void Hide() => Display.SetActive(false);
}

/// <summary>The display most loss tips give: a picture with a number under it, in one of the page's places.</summary>
public sealed class LossTipSlot
{
    /// <summary>The page has two places beside each other (two tips show at most) and its middle.</summary>
    public const float Left = -120, Right = 120, Middle = 0;
    /// <summary>The height the tips' displays stand at on the page.</summary>
    public const float Y = -105;

    public readonly GameObject GameObject;
    public readonly Image Image;
    public readonly UiText Text;

    public LossTipSlot(GameHost host, GameObject page, string name, string sprite, float x)
    {
        Image = UiKit.Icon(host, page, name, sprite, new Vector2(x, Y), new Vector2(110, 110));
        GameObject = Image.GameObject;
        Text = UiKit.Text(host, GameObject, "text", "", 36, new Vector2(0, -50), new Vector2(180, 50), Color4.White);
        Text.OutlineColor = UiPalette.TextOnLight;
        Text.OutlineWidth = 4;
    }
}
