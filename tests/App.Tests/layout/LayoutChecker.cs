using System.Numerics;
using System.Text.RegularExpressions;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests.Layout;

/// <summary>What the layout check finds wrong on a screen.</summary>
public enum LayoutRule
{
    /// <summary>A text wider or taller than its box at the size it is drawn.</summary>
    TextOverflow,
    /// <summary>A word wider than its box, so the line breaks inside it.</summary>
    WordBroken,
    /// <summary>Two tappable elements over each other.</summary>
    TapOverlap,
    /// <summary>A tap at a tappable element's centre reaches another element.</summary>
    TapCovered,
    /// <summary>A text, icon or tappable element past the window or the safe area.</summary>
    OffScreen,
    /// <summary>An image with no art behind its name, or a text with a character its font has no glyph for.</summary>
    NoPicture,
    /// <summary>A raw key or placeholder on screen.</summary>
    RawText,
    /// <summary>A word of another language than the game's.</summary>
    ForeignText,
    /// <summary>A text of a pop-up drawn over what is behind it with no panel of its own under it.</summary>
    NoPanel,
    /// <summary>Back left the form as it was, and nothing said why.</summary>
    BackStuck,
    /// <summary>A text drawn smaller on the screen than a player can read at that window.</summary>
    TextTooSmall,
}

public sealed record LayoutFault(LayoutRule Rule, string Element, string Detail)
{
    public override string ToString() => $"{Rule} {Element}: {Detail}";
}

/// <summary>How much the check looked at on one screen.</summary>
public sealed record LayoutLook(IReadOnlyList<string> Forms, int Texts, int Tappables, int Images);

/// <summary>
/// Reads the laid-out interface of a host (what the draw pass and the input system see) and says
/// what a player would find broken on it. Measures with whatever measurer the thread uses: the
/// check runs it with the real font files.
/// </summary>
public sealed class LayoutChecker
{
    readonly GameHost _host;
    readonly Vocabulary? _words;
    readonly FontFileMetrics? _fonts;

    public LayoutChecker(GameHost host, Vocabulary? words = null, FontFileMetrics? fonts = null)
    {
        _host = host; _words = words; _fonts = fonts;
    }

    /// <summary>
    /// The smallest letters a player can read, in screen pixels (a font size, the height of a capital and
    /// its descender): 11 at a window of a phone's shape or a laptop's, less at the smallest window.
    /// </summary>
    public static float ReadablePixels(float width, float height) => MathF.Min(width, height) < 400 ? 8f : 11f;

    /// <summary>Forms and screens made only for developers: a hub of a demo is no screen of the game.</summary>
    public Func<GameObject, bool> Ignored { get; init; } = go => false;

    sealed record Seen(UiDrawList.Entry Entry, Graphic Graphic, Rect Rect, Rect Visible, int Index);

    public LayoutLook Look { get; private set; } = new(Array.Empty<string>(), 0, 0, 0);

    public List<LayoutFault> Inspect()
    {
        var faults = new List<LayoutFault>();
        var screen = ScreenInfo.Of(_host);
        var window = new Rect(0, 0, screen.Width, screen.Height);
        var safe = screen.SafeArea.Intersect(window);
        var all = new List<Seen>();
        var entries = UiDrawList.Elements(_host);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Element is not Graphic g || !Shows(e, g)) continue;
            var r = g.RectTransform.ScreenRect();
            var v = e.Clip is { } c ? r.Intersect(c) : r;
            if (e.Clip != null && (v.Width <= 0.5f || v.Height <= 0.5f)) continue;
            all.Add(new Seen(e, g, r, v, i));
        }
        // the front: what stands over the last element that covers the window and takes its taps (the mask of a pop-up, a page's ground)
        int front = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Graphic.RaycastTarget && all[i].Entry.BlocksRaycasts && Covers(all[i].Visible, window, 0.95f)) front = i;
        var seen = all.Skip(front).Where(s => !Ignored(s.Graphic.GameObject)).ToList();
        // a demo's hub stands where the map would: what is behind a pop-up counts whoever drew it
        var behind = all.Take(front).ToList();

        int texts = 0, images = 0;
        foreach (var s in seen)
        {
            if (s.Graphic is UiText t) { texts++; CheckText(t, s, faults); }
            else if (s.Graphic is Image img) { images++; CheckImage(img, faults); }
            // plain fills (dims, grounds) may run past the edges
            bool fill = s.Graphic is Image { Sprite: "White" };
            if (!fill && Small(s.Rect, window) && (s.Graphic is UiText || s.Graphic is Image { RaycastTarget: false } || Tappable(s.Graphic.GameObject) != null))
                CheckOnScreen(s, safe, faults);
        }
        // the world (a level's board and its display) stands under the interface: seen while nothing covers the window
        if (!all.Take(front + 1).Any(s => s.Graphic.RaycastTarget && s.Entry.BlocksRaycasts && Covers(s.Visible, window, 0.95f)))
            texts += CheckWorldTexts(window, faults);
        var taps = CheckTaps(seen, window, safe, faults);
        CheckInkOverTaps(seen, faults);
        if (behind.Count > 0 && UIMaskMgrShown()) CheckPanels(seen, behind, faults);
        Look = new LayoutLook(ShownForms(), texts, taps, images);
        return faults;
    }

    bool UIMaskMgrShown() => UIMaskMgr.Instance.MaskShown;

    List<string> ShownForms()
    {
        var names = new List<string>();
        var canvas = UIManager.Instance.GetCanvasRoot();
        if (canvas == null) return names;
        foreach (var f in canvas.GetComponentsInChildren<BaseUIForm>())
            if (f.GameObject.ActiveInHierarchy && !names.Contains(f.FormName)) names.Add(f.FormName);
        return names;
    }

    static bool Shows(UiDrawList.Entry e, Graphic g)
    {
        float alpha = e.Alpha * g.Color.A;
        if (g is UiText t) return alpha > 0.05f && !string.IsNullOrWhiteSpace(t.Text);
        if (g is Image img) return (img.Sprite != null || img.Texture != null) && alpha > 0.05f || g.RaycastTarget && e.BlocksRaycasts;
        return alpha > 0.05f;
    }

    static bool Covers(Rect r, Rect window, float share) =>
        r.Intersect(window).Width * r.Intersect(window).Height >= share * window.Width * window.Height;

    // backgrounds may bleed past the edges; what is smaller than most of the window may not
    static bool Small(Rect r, Rect window) => r.Width < window.Width * 0.6f || r.Height < window.Height * 0.6f;

    /// <summary>The element a tap on this object is handled by: itself or its nearest parent with a click handler.</summary>
    static GameObject? Tappable(GameObject? from)
    {
        for (var go = from; go != null; go = go.Parent)
            foreach (var c in go.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is EventTriggerListener l) { if (l.onClick != null || l.onDown != null) return go; continue; }
                if (c is IPointerClickHandler) return go;
            }
        return null;
    }

    public string Name(GameObject go)
    {
        var form = go.GetComponentInParent<BaseUIForm>();
        if (form == null) return go.FullPath;
        var root = form.GameObject;
        var path = go == root ? "" : go.FullPath[(root.FullPath.Length + 1)..];
        return path.Length == 0 ? form.FormName : form.FormName + "/" + path;
    }

    // ---- texts --------------------------------------------------------------------------------

    void CheckText(UiText t, Seen s, List<LayoutFault> faults)
    {
        var plain = t.RichText ? RichText.Strip(t.Text) : t.Text;
        var box = t.RectTransform.Size;
        float size = t.ResolvedFontSize;
        if (size <= 0 || box.X <= 1 || box.Y <= 1) { faults.Add(new(LayoutRule.TextOverflow, Name(t.GameObject), $"\"{Short(plain)}\" has no room ({box.X:0}×{box.Y:0})")); return; }
        var lines = TextLayout.Lines(plain, size, t.Wrap ? box.X : float.PositiveInfinity);
        float wide = 0;
        foreach (var l in lines) wide = MathF.Max(wide, TextLayout.Width(l, size));
        // the ink of the last line ends one font size below its top, not a whole line height
        float tall = (lines.Count - 1) * size * TextLayout.LineHeight * t.LineSpacing + size;
        float tol = 2f + 0.01f * MathF.Max(box.X, box.Y);
        if (wide > box.X + tol || tall > box.Y + tol)
            faults.Add(new(LayoutRule.TextOverflow, Name(t.GameObject), $"\"{Short(plain)}\" needs {wide:0}×{tall:0} at size {size:0}, its box is {box.X:0}×{box.Y:0}"));
        // the size on the screen: the box's units drawn at the window's scale
        var screen = ScreenInfo.Of(_host);
        float px = size * s.Rect.Height / box.Y, least = ReadablePixels(screen.Width, screen.Height);
        if (px < least - 0.05f && plain.Any(char.IsLetterOrDigit))
            faults.Add(new(LayoutRule.TextTooSmall, Name(t.GameObject), $"\"{Short(plain)}\" is drawn {px:0.0} px tall, under the {least:0} px a player can read"));
        if (t.Wrap)
            foreach (Match w in Regex.Matches(plain, @"[^\s-]+-?"))
            {
                if (w.Value.Any(ch => TextLayout.IsWide(ch))) continue;
                if (TextLayout.Width(w.Value, size) > box.X + tol)
                {
                    faults.Add(new(LayoutRule.WordBroken, Name(t.GameObject), $"\"{w.Value}\" is wider than its box ({box.X:0}) and breaks inside: \"{string.Join(" / ", lines)}\""));
                    break;
                }
            }
        if (_fonts != null)
            foreach (var cp in TextLayout.Codepoints(plain))
                if (!char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && cp != 0x200B && !_fonts.HasGlyph(cp))
                {
                    faults.Add(new(LayoutRule.NoPicture, Name(t.GameObject), $"\"{Short(plain)}\" holds U+{cp:X4}, which its font has no glyph for"));
                    break;
                }
        CheckWords(t, plain, faults);
    }

    static readonly Regex Placeholder = new(@"^(TODO|TBD|FIXME|UserId|New Text|Text|Label|label|text|Lorem.*|null|NaN|undefined)$|\{\w*\}|%[sd]|TODO", RegexOptions.Compiled);
    static readonly Regex Identifier = new(@"^([a-z]+[A-Z]\w*|[A-Z][a-z]+[A-Z][a-z]\w*|\w+_\w+)$", RegexOptions.Compiled);

    void CheckWords(UiText t, string plain, List<LayoutFault> faults)
    {
        // names and other players' words come from data: they are no key, and of no language of the game's
        if (t.GameObject.GetComponent<TextFromData>() is { } data)
        {
            if (data.Parts == null) return;
            plain = data.OwnWords(plain);
        }
        var text = plain.Trim();
        if (text.Length == 0) return;
        if (Placeholder.IsMatch(text) || Identifier.IsMatch(text))
        {
            faults.Add(new(LayoutRule.RawText, Name(t.GameObject), $"\"{Short(text)}\" is a key or a placeholder, not a text"));
            return;
        }
        // a lone lower-case word on a button is the key it should have been looked up by
        if (Regex.IsMatch(text, "^[a-z]{3,}$") && Tappable(t.GameObject) != null && _words?.Language is not (LanguageType.DE))
        {
            faults.Add(new(LayoutRule.RawText, Name(t.GameObject), $"\"{text}\" on a button reads as a key"));
            return;
        }
        var lang = t.GameObject.GetComponent<Lauguage>();
        if (lang != null && lang._lauguageID != 0 && text == lang._lauguageID.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            faults.Add(new(LayoutRule.RawText, Name(t.GameObject), $"\"{text}\" is its own text id"));
            return;
        }
        if (_words?.Foreign(text) is { } word)
            faults.Add(new(LayoutRule.ForeignText, Name(t.GameObject), $"\"{Short(text)}\": \"{word}\" is not {_words.Language}"));
    }

    /// <summary>
    /// The texts the cameras draw into the window (a level's display, its boosters, its lesson), at the
    /// size they come out on the screen.
    /// </summary>
    int CheckWorldTexts(Rect window, List<LayoutFault> faults)
    {
        int n = 0;
        var said = new HashSet<string>();
        float least = ReadablePixels(window.Width, window.Height);
        foreach (var root in _host.Roots)
            foreach (var cam in root.GetComponentsInChildren<WorldCamera>())
            {
                if (!cam.IsActiveAndEnabled || cam.TargetTexture != null || cam.CullingMask == 0) continue;
                foreach (var it in DrawList.CollectWorld(_host, cam))
                {
                    if (it.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(it.Text) || it.Color.A <= 0.05f || !it.Text.Any(char.IsLetterOrDigit)) continue;
                    var at = it.ScreenSpace ? it.Position : cam.WorldToScreen(new Vector3(it.Position, 0));
                    if (!window.Contains(at)) continue;
                    n++;
                    float px = it.ScreenSpace ? it.FontSize : it.FontSize * cam.PixelsPerUnit;
                    var name = it.Source?.FullPath ?? "world";
                    if (px < least - 0.05f && said.Add(name))
                        faults.Add(new(LayoutRule.TextTooSmall, name, $"\"{Short(it.Text)}\" is drawn {px:0.0} px tall, under the {least:0} px a player can read"));
                }
            }
        return n;
    }

    static string Short(string s)
    {
        s = s.Replace("\n", " / ");
        return s.Length <= 60 ? s : s[..57] + "...";
    }

    /// <summary>Where a text's letters fall on the screen: its lines as aligned in its box.</summary>
    static Rect Ink(UiText t)
    {
        var plain = t.RichText ? RichText.Strip(t.Text) : t.Text;
        var rt = t.RectTransform;
        var box = rt.LocalRect;
        float size = t.ResolvedFontSize;
        var lines = TextLayout.Lines(plain, size, t.Wrap ? box.Width : float.PositiveInfinity);
        float wide = 0;
        foreach (var l in lines) wide = MathF.Max(wide, TextLayout.Width(l, size));
        float lineH = size * TextLayout.LineHeight * t.LineSpacing, tall = lines.Count * lineH;
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float x0 = box.XMin + col switch { 0 => 0, 1 => (box.Width - wide) / 2, _ => box.Width - wide };
        // local y grows upward: the block hangs from the top, sits in the middle or on the bottom
        float top = box.YMax - row switch { 0 => 0, 1 => (box.Height - tall) / 2, _ => box.Height - tall };
        float inkTop = top - (lineH - size) / 2, inkBottom = top - tall + (lineH - size) / 2;
        var m = rt.LocalToScreenMatrix();
        var a = Vector2.Transform(new Vector2(x0, inkTop), m);
        var b = Vector2.Transform(new Vector2(x0 + wide, inkBottom), m);
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    // A text whose letters run onto a button it does not belong to (a title over the close badge).
    void CheckInkOverTaps(List<Seen> seen, List<LayoutFault> faults)
    {
        var taps = new Dictionary<GameObject, Rect>();
        foreach (var s in seen)
            if (s.Graphic.RaycastTarget && s.Entry.BlocksRaycasts && Tappable(s.Graphic.GameObject) is { } tap && !Ignored(tap) && Small(s.Visible, new Rect(0, 0, ScreenInfo.Of(_host).Width, ScreenInfo.Of(_host).Height)))
                taps[tap] = taps.TryGetValue(tap, out var had) ? Union(had, s.Visible) : s.Visible;
        var window = new Rect(0, 0, ScreenInfo.Of(_host).Width, ScreenInfo.Of(_host).Height);
        foreach (var s in seen)
        {
            if (s.Graphic is not UiText t) continue;
            var ink = Ink(t);
            if (s.Entry.Clip is { } clip) ink = ink.Intersect(clip);
            if (ink.Width <= 0 || ink.Height <= 0) continue;
            // the band, button or pill it is written on: the last sliced ground drawn under its middle
            // (a text on a badge or an icon has that picture as its ground)
            var parent = t.GameObject.Parent;
            var ground = parent?.GetComponent<Image>() is { Type: not ImageType.Sliced } badge ? seen.FirstOrDefault(g => g.Graphic == badge)
                : seen.LastOrDefault(g => g.Index < s.Index && g.Graphic is Image { Type: ImageType.Sliced } img && img.Sprite != "White"
                    && g.Entry.Alpha * img.Color.A > 0.5f && Small(g.Visible, window) && g.Visible.Contains(ink.Center));
            // a name written on a tappable row (its ground's sibling) is the row's own words, whoever holds the click
            var own = ground != null && ground.Graphic.GameObject.Parent == parent ? Tappable(ground.Graphic.GameObject) : null;
            if (ground != null)
            {
                var r = ground.Visible;
                const float tol = 2f;
                if (ink.XMin < r.XMin - tol || ink.XMax > r.XMax + tol || ink.YMin < r.YMin - tol || ink.YMax > r.YMax + tol)
                    faults.Add(new(LayoutRule.TextOverflow, Name(t.GameObject), $"\"{Short(t.Text)}\" {Describe(ink)} runs off {Name(ground.Graphic.GameObject)} {Describe(r)}"));
            }
            foreach (var (tap, area) in taps)
            {
                if (tap == own || IsBelow(t.GameObject, tap) || t.GameObject == tap || IsBelow(tap, t.GameObject) || Scrolled(tap) != Scrolled(t.GameObject)) continue;
                var x = ink.Intersect(area);
                if (x.Width > 3 && x.Height > 3 && x.Width * x.Height > 0.05f * area.Width * area.Height)
                {
                    faults.Add(new(LayoutRule.TextOverflow, Name(t.GameObject), $"\"{Short(t.Text)}\" runs onto {Name(tap)} ({x.Width:0}×{x.Height:0} px)"));
                    break;
                }
            }
        }
    }

    // ---- pictures -----------------------------------------------------------------------------

    void CheckImage(Image img, List<LayoutFault> faults)
    {
        if (img.Sprite != null && img.Texture == null && !ArtCatalogue.Shared.Has(img.Sprite))
            faults.Add(new(LayoutRule.NoPicture, Name(img.GameObject), $"sprite \"{img.Sprite}\" has no art"));
    }

    // ---- the window ---------------------------------------------------------------------------

    void CheckOnScreen(Seen s, Rect safe, List<LayoutFault> faults)
    {
        var r = s.Visible;
        const float tol = 2f;
        if (r.XMin < safe.XMin - tol || r.YMin < safe.YMin - tol || r.XMax > safe.XMax + tol || r.YMax > safe.YMax + tol)
            faults.Add(new(LayoutRule.OffScreen, Name(s.Graphic.GameObject),
                $"{Describe(r)} leaves the {(safe.Width < ScreenInfo.Of(_host).Width || safe.Height < ScreenInfo.Of(_host).Height ? "safe area" : "window")} {Describe(safe)}"));
    }

    static string Describe(Rect r) => $"[{r.XMin:0},{r.YMin:0} – {r.XMax:0},{r.YMax:0}]";

    // ---- taps ---------------------------------------------------------------------------------

    int CheckTaps(List<Seen> seen, Rect window, Rect safe, List<LayoutFault> faults)
    {
        // every tappable element and the part of it a tap can reach (its graphics that take taps)
        var areas = new Dictionary<GameObject, Rect>();
        foreach (var s in seen)
        {
            if (!s.Graphic.RaycastTarget || !s.Entry.BlocksRaycasts) continue;
            var tap = Tappable(s.Graphic.GameObject);
            if (tap == null || Ignored(tap)) continue;
            var r = s.Visible.Intersect(window);
            if (r.Width <= 0 || r.Height <= 0) continue;
            areas[tap] = areas.TryGetValue(tap, out var had) ? Union(had, r) : r;
        }
        // a tap anywhere (a "tap to continue" ground, a mask) is no button of its own
        foreach (var k in areas.Where(kv => Covers(kv.Value, window, 0.6f)).Select(kv => kv.Key).ToList()) areas.Remove(k);
        var list = areas.ToList();
        var order = new Dictionary<GameObject, int>();
        foreach (var s in seen) { var t = Tappable(s.Graphic.GameObject); if (t != null) order[t] = s.Index; }
        // a button standing on a tappable card or row: it is drawn over the card and wholly inside it
        bool OnCard(GameObject small, Rect rs, GameObject card, Rect rc) =>
            rs.Intersect(rc).Width * rs.Intersect(rc).Height >= 0.95f * rs.Width * rs.Height && order.GetValueOrDefault(small) > order.GetValueOrDefault(card);
        var events = EventSystem.Of(_host);
        foreach (var (go, area) in list)
        {
            var centre = area.Center;
            var by = events.RaycastTop(centre);
            var hit = Tappable(by);
            if (hit == go || hit != null && IsBelow(hit, go)) continue;
            if (hit != null && areas.TryGetValue(hit, out var hr) && OnCard(hit, hr, go, area)) continue;
            if (hit != null && Allowed(go, hit)) continue;
            // a list or the map scrolls its content under the bars that stand over it
            if (by != null && Scrolled(go) is { } scroll && Scrolled(by) != scroll) continue;
            faults.Add(new(LayoutRule.TapCovered, Name(go),
                by == null ? $"a tap at its centre {centre.X:0},{centre.Y:0} reaches nothing" : $"a tap at its centre {centre.X:0},{centre.Y:0} reaches {Name(by)}"));
        }
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var (a, ra) = list[i];
                var (b, rb) = list[j];
                if (IsBelow(a, b) || IsBelow(b, a) || Scrolled(a) != Scrolled(b) || OnCard(a, ra, b, rb) || OnCard(b, rb, a, ra) || Allowed(a, b)) continue;
                var x = ra.Intersect(rb);
                float small = MathF.Min(ra.Width * ra.Height, rb.Width * rb.Height);
                if (x.Width > 2 && x.Height > 2 && x.Width * x.Height > 0.1f * small)
                    faults.Add(new(LayoutRule.TapOverlap, Name(a), $"overlaps {Name(b)} by {x.Width:0}×{x.Height:0} px"));
            }
        return list.Count;
    }

    /// <summary>
    /// Overlaps that are meant: the map's avatar stands on the newest level's button and a tap on
    /// either opens that level.
    /// </summary>
    static bool Allowed(GameObject a, GameObject b)
    {
        static bool Avatar(GameObject g) => g.GetComponent<MapAvatarBtn>() != null;
        static bool Level(GameObject g) => LogonUIForm.Find()?.HighlightedButton is { } newest && g.GetComponentInParent<MapLevelBtn>() == newest;
        return Avatar(a) && Level(b) || Avatar(b) && Level(a);
    }

    /// <summary>The scroll area whose content holds the object, if any.</summary>
    static ScrollRect? Scrolled(GameObject go)
    {
        for (var p = go.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollRect>() is { } s && s.IsActiveAndEnabled) return s;
        return null;
    }

    static bool IsBelow(GameObject child, GameObject ancestor)
    {
        for (var p = child.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    static Rect Union(Rect a, Rect b) => Rect.FromMinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    // ---- pop-ups over what is behind -------------------------------------------------------------

    // A pop-up's text needs a ground of its own: over the dimmed form behind it a label reads as part of that form.
    void CheckPanels(List<Seen> front, List<Seen> behind, List<LayoutFault> faults)
    {
        foreach (var s in front)
        {
            if (s.Graphic is not UiText t) continue;
            var c = s.Visible.Center;
            bool grounded = front.Any(g => g.Index < s.Index && g.Graphic is Image { } img && img.Color.A * g.Entry.Alpha > 0.6f
                && !Covers(g.Visible, new Rect(0, 0, ScreenInfo.Of(_host).Width, ScreenInfo.Of(_host).Height), 0.9f) && g.Visible.Contains(c));
            if (grounded) continue;
            var window = new Rect(0, 0, ScreenInfo.Of(_host).Width, ScreenInfo.Of(_host).Height);
            var under = behind.FirstOrDefault(b => (b.Graphic is UiText || Tappable(b.Graphic.GameObject) != null) && !Covers(b.Visible, window, 0.6f)
                && Overlap(b.Visible, s.Visible) > 0.15f);
            if (under != null)
                faults.Add(new(LayoutRule.NoPanel, Name(t.GameObject), $"\"{Short(t.Text)}\" stands on no panel, over {Name(under.Graphic.GameObject)} behind"));
        }
    }

    static float Overlap(Rect a, Rect b)
    {
        var x = a.Intersect(b);
        float area = b.Width * b.Height;
        return area <= 0 ? 0 : x.Width * x.Height / area;
    }

    // ---- back ---------------------------------------------------------------------------------

    /// <summary>
    /// Presses Back on the top form and says whether it left: it closed, another form came over it, or
    /// something new appeared on screen that says why not. A page under no form (the map) has nothing to leave.
    /// </summary>
    public LayoutFault? CheckBack(ScriptedInput input, Func<int, bool> step, string? mainPage)
    {
        var ui = UIManager.Instance;
        var top = ui.GetTopForm();
        if (top == null || top.FormName == mainPage || Ignored(top.GameObject)) return null;
        var before = VisibleTexts();
        int shown = ui.GetShownFormCount();
        input.Back();
        step(40);
        var now = ui.GetTopForm();
        if (now != top || ui.GetShownForm(top.FormName) == null || !top.GameObject.ActiveInHierarchy || ui.GetShownFormCount() != shown) return null;
        // a countdown ticking is not a reason
        if (VisibleTexts().Except(before).Any(t => !t.Any(char.IsDigit))) return null;
        return new LayoutFault(LayoutRule.BackStuck, top.FormName, "Back left it open and nothing new says why");
    }

    HashSet<string> VisibleTexts()
    {
        var set = new HashSet<string>();
        foreach (var e in UiDrawList.Elements(_host))
            if (e.Element is UiText t && Shows(e, t)) set.Add(t.Text);
        return set;
    }
}
