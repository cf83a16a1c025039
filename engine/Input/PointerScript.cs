using System.Globalization;
using System.Numerics;

namespace Match3.Engine;

/// <summary>
/// Pointer input played from a script, for runs without a person (a CI check under a virtual
/// display). The steps run one after another, each in its own frame:
///   wait N          N frames pass
///   wait NAME       until an object of that name is shown (at most 1200 frames, then the script stops)
///   at N            until frame N of the run
///   tap NAME        a click on the centre of the shown object of that name
///   click X Y       a click at a screen point
///   drag X1 Y1 X2 Y2 [STEPS]   press, move in STEPS frames (default 8), release
///   swap            once the board has stood still for a moment, drags the swap it would hint; passes
///                   at once when no swap will come (the level is over or its goal is met)
///   back            the back button
///   devkey          Ctrl+G (the developer panel's shortcut in a developer build)
///   type TEXT       types TEXT into the focused text input
///   log TEXT        writes TEXT to the log
/// X and Y are window pixels, or percentages of the window ("50%"). "#" starts a comment.
/// </summary>
public sealed class PointerScript
{
    public const int WaitLimitFrames = 1200;
    /// <summary>Frames the board must offer its swap in a row before a swap step drags it.</summary>
    public const int SwapSettleFrames = 12;

    abstract record Step;
    sealed record WaitFrames(int Frames) : Step;
    sealed record WaitFor(string Name) : Step;
    sealed record At(long Frame) : Step;
    sealed record Tap(string Name) : Step;
    sealed record Click(Coord X, Coord Y) : Step;
    sealed record Drag(Coord X1, Coord Y1, Coord X2, Coord Y2, int Steps) : Step;
    sealed record Swap : Step;
    sealed record Back : Step;
    sealed record DevKey : Step;
    sealed record TypeText(string Text) : Step;
    sealed record Say(string Text) : Step;

    readonly record struct Coord(float Value, bool Percent)
    {
        public float Resolve(float size) => Percent ? Value / 100f * size : Value;
    }

    readonly List<Step> _steps = new();
    int _index, _waited, _settled;
    bool _overSaid;
    readonly Queue<(PointerPhase phase, Vector2 p)> _pending = new();

    public int Count => _steps.Count;
    public bool Done => _index >= _steps.Count && _pending.Count == 0;

    /// <summary>Parses a script; a bad line is reported with its number and skipped.</summary>
    public static PointerScript Parse(string text, string source = "script")
    {
        var s = new PointerScript();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            var step = ParseStep(w);
            if (step == null) Log.Warn($"{source}:{i + 1}: cannot read '{line.Trim()}'; skipped");
            else s._steps.Add(step);
        }
        return s;
    }

    /// <summary>"X,Y@FRAME": a click at a point in a given frame of the run.</summary>
    public static bool TryParseClick(string arg, out string scriptLine)
    {
        scriptLine = "";
        var at = arg.Split('@');
        if (at.Length != 2) return false;
        var xy = at[0].Split(',');
        if (xy.Length != 2 || !long.TryParse(at[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 0) return false;
        if (!TryCoord(xy[0], out _) || !TryCoord(xy[1], out _)) return false;
        scriptLine = $"at {frame}\nclick {xy[0]} {xy[1]}";
        return true;
    }

    static Step? ParseStep(string[] w)
    {
        switch (w[0].ToLowerInvariant())
        {
            case "wait" when w.Length == 2:
                return int.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (n >= 0 ? new WaitFrames(n) : null) : new WaitFor(w[1]);
            case "at" when w.Length == 2:
                return long.TryParse(w[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) && f >= 0 ? new At(f) : null;
            case "tap" when w.Length == 2: return new Tap(w[1]);
            case "click" when w.Length == 3:
                return TryCoord(w[1], out var x) && TryCoord(w[2], out var y) ? new Click(x, y) : null;
            case "drag" when w.Length is 5 or 6:
                int steps = 8;
                if (w.Length == 6 && (!int.TryParse(w[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out steps) || steps < 1 || steps > 600)) return null;
                return TryCoord(w[1], out var x1) && TryCoord(w[2], out var y1) && TryCoord(w[3], out var x2) && TryCoord(w[4], out var y2)
                    ? new Drag(x1, y1, x2, y2, steps) : null;
            case "swap" when w.Length == 1: return new Swap();
            case "back" when w.Length == 1: return new Back();
            case "devkey" when w.Length == 1: return new DevKey();
            case "type" when w.Length >= 2: return new TypeText(string.Join(' ', w.Skip(1)));
            case "log" when w.Length >= 2: return new Say(string.Join(' ', w.Skip(1)));
            default: return null;
        }
    }

    static bool TryCoord(string text, out Coord c)
    {
        bool percent = text.EndsWith('%');
        var t = percent ? text[..^1] : text;
        bool ok = float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0;
        c = new Coord(v, percent);
        return ok;
    }

    /// <summary>A shown interface object of that name that a tap on its centre would reach (nothing covers it), or null.</summary>
    public static GameObject? FindShown(GameHost host, string name)
    {
        foreach (var root in host.Roots.ToArray())
            foreach (var go in root.SelfAndDescendants())
            {
                if (go.Name != name || !go.ActiveInHierarchy) continue;
                var rt = go.GetComponent<RectTransform>();
                if (rt == null) continue;
                var hits = UiDrawList.RaycastAll(host, rt.ScreenRect().Center);
                if (hits.Count > 0 && IsSelfOrBelow(hits[0].GameObject, go)) return go;
            }
        return null;
    }

    static bool IsSelfOrBelow(GameObject? hit, GameObject go)
    {
        for (var g = hit; g != null; g = g.Parent) if (g == go) return true;
        return false;
    }

    /// <summary>Feeds this frame's pointer samples, if the script has any, into the input state.</summary>
    public void Apply(GameHost host, InputState input)
    {
        if (_pending.Count > 0)
        {
            var (phase, p) = _pending.Dequeue();
            input.Pointer(phase, p);
            return;
        }
        // Steps that take no frame of their own run together.
        for (int guard = 0; guard < 64 && _index < _steps.Count; guard++)
        {
            var step = _steps[_index];
            var screen = ScreenInfo.Of(host);
            switch (step)
            {
                case WaitFrames wf:
                    if (_waited++ < wf.Frames) return;
                    Next();
                    continue;
                case WaitFor wn:
                    if (FindShown(host, wn.Name) == null)
                    {
                        if (_waited++ < WaitLimitFrames) return;
                        Log.Error($"script: '{wn.Name}' did not show within {WaitLimitFrames} frames; the script stops");
                        _index = _steps.Count;
                        return;
                    }
                    Next();
                    continue;
                case At a:
                    if (host.FrameCount < a.Frame) return;
                    Next();
                    continue;
                case Swap:
                    var answer = ScriptHooks.Of(host).Swap?.Invoke() ?? new ScriptSwap(ScriptSwapState.Over);
                    if (answer.State == ScriptSwapState.Over)
                    {
                        if (!_overSaid) Log.Info($"script: no swap to make from frame {host.FrameCount}");
                        _overSaid = true;
                        Next();
                        continue;
                    }
                    _overSaid = false;
                    if (answer.State == ScriptSwapState.Busy) _settled = 0;
                    else if (++_settled >= SwapSettleFrames)
                    {
                        Next();
                        Log.Info($"script: swap {answer.From.X:0},{answer.From.Y:0} -> {answer.To.X:0},{answer.To.Y:0} at frame {host.FrameCount}");
                        Press(input, answer.From, answer.To, 6);
                        return;
                    }
                    if (_waited++ < WaitLimitFrames) return;
                    Log.Error($"script: the board offered no swap within {WaitLimitFrames} frames; the script stops");
                    _index = _steps.Count;
                    return;
                case Say say:
                    Log.Info("script: " + say.Text);
                    Next();
                    continue;
                case Back:
                    input.Back();
                    Next();
                    return;
                case DevKey:
                    input.DeveloperKey();
                    Next();
                    return;
                case TypeText tt:
                    input.Type(tt.Text);
                    Next();
                    return;
                case Tap t:
                    var go = FindShown(host, t.Name);
                    Next();
                    if (go == null) { Log.Warn($"script: no shown object '{t.Name}' to tap"); continue; }
                    var c = go.GetComponent<RectTransform>()!.ScreenRect().Center;
                    Log.Info($"script: tap {t.Name} at frame {host.FrameCount}");
                    Press(input, c, c, 1);
                    return;
                case Click k:
                    var at = new Vector2(k.X.Resolve(screen.Width), k.Y.Resolve(screen.Height));
                    Next();
                    Press(input, at, at, 1);
                    return;
                case Drag d:
                    Next();
                    Press(input, new Vector2(d.X1.Resolve(screen.Width), d.Y1.Resolve(screen.Height)),
                        new Vector2(d.X2.Resolve(screen.Width), d.Y2.Resolve(screen.Height)), d.Steps);
                    return;
            }
        }
    }

    void Next()
    {
        _index++;
        _waited = _settled = 0;
    }

    // Down now; the moves and the release in the frames after.
    void Press(InputState input, Vector2 from, Vector2 to, int steps)
    {
        input.Pointer(PointerPhase.Down, from);
        for (int i = 1; i <= steps; i++) _pending.Enqueue((PointerPhase.Move, Vector2.Lerp(from, to, (float)i / steps)));
        _pending.Enqueue((PointerPhase.Up, to));
    }
}

/// <summary>Input of a headless run that plays a pointer script.</summary>
public sealed class ScriptInput : IFrameInput
{
    readonly PointerScript _script;
    public ScriptInput(PointerScript script) { _script = script; }

    public void Poll(GameHost host)
    {
        var state = InputState.Of(host);
        state.BeginFrame();
        _script.Apply(host, state);
        state.Dispatch(host);
    }
}
