using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

public enum ListPosition { First = 0, Last = 1 }
public enum CellSide { Before = 0, After = 1 }

/// <summary>Rows a list page hands to the view.</summary>
public interface IScrollDataSource
{
    int GetItemCount();
    float GetItemSize(int dataIndex);
    ScrollCell GetItemView(int dataIndex);
}

/// <summary>The base of every list cell; cells with equal identifiers stand in for one another.</summary>
public class ScrollCell : MessageListenerBehaviour
{
    public int cellIndex;
    public int dataIndex;
    public bool active;
    public string cellIdentifier = "";
    /// <summary>Height this cell was given for its row (its layout element's minimum height).</summary>
    public float minHeight;
}

/// <summary>A row record that list pages use for their own rows.</summary>
public sealed class ScrollItemData
{
    public string InstantiateName = "";
    public object? obj;
}

/// <summary>Padding of the list: left, right, top, bottom.</summary>
public struct ScrollPadding
{
    public int left, right, top, bottom;
    public ScrollPadding(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// A long vertical list that keeps cells only for the rows in view. Rows above and below are stood in
/// for by two padders; cells that scroll out go to a hidden container and are reused by identifier.
/// The view places the cells itself (top-down under "contentList"); the scroll area above it reports
/// its viewport height and normalized position.
/// </summary>
public class ScrollView : Component
{
    public ScrollPadding padding;
    public float spacing;
    public GameObject? contentList;

    float _scrollPosition;
    readonly List<float> _sizes = new();
    readonly List<float> _offsets = new();
    int _first, _last;
    GameObject? _firstPadder, _lastPadder, _recycled;
    readonly List<ScrollCell> _active = new();
    readonly List<ScrollCell> _recycledCells = new();
    IScrollDataSource? _source;
    bool _reloadPending;
    Tween? _glide;

    public Action<ScrollCell, bool>? cellViewVisibilityChanged;
    public Action<ScrollView, bool>? scrollerTweeningChanged;

    ScrollRect? _scrollRect;
    RectTransform? _viewport;
    float? _viewportHeight, _viewportWidth;

    /// <summary>Height of the visible window: the scroll area's viewport unless set by hand.</summary>
    public float ViewportHeight { get => _viewportHeight ?? _viewport?.Size.Y ?? 0; set => _viewportHeight = value; }
    /// <summary>Width of the view, for <see cref="GetAdaptationScale"/>.</summary>
    public float ViewportWidth { get => _viewportWidth ?? _viewport?.Size.X ?? 0; set => _viewportWidth = value; }
    /// <summary>Raised with the vertical normalized position (1 top, 0 bottom) whenever the view moves itself.</summary>
    public event Action<float>? NormalizedPositionChanged;
    public float NormalizedPosition { get; private set; } = 1f;
    public float FirstPadderHeight { get; private set; }
    public float LastPadderHeight { get; private set; }
    public IReadOnlyList<ScrollCell> ActiveCells => _active;
    public IReadOnlyList<ScrollCell> RecycledCells => _recycledCells;

    protected override void Awake()
    {
        _scrollRect = GameObject.GetComponent<ScrollRect>();
        _viewport = _scrollRect?.Viewport ?? GameObject.GetComponent<RectTransform>();
        var content = _scrollRect?.Content?.GameObject ?? GameObject;
        if (contentList == null)
        {
            contentList = new GameObject(Host, "contentList", content);
            if (_scrollRect != null)
            {
                var rt = contentList.AddComponent<RectTransform>();
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.Pivot = new Vector2(0.5f, 1);
                rt.SizeDelta = Vector2.Zero;
            }
            contentList.LocalPosition = Vector3.Zero;
        }
        _scrollRect?.OnValueChanged.AddListener(OnScrollRectMoved);
        _firstPadder = new GameObject(Host, "First Padder", contentList);
        _lastPadder = new GameObject(Host, "Last Padder", contentList);
        _recycled = new GameObject(Host, "Recycled Cells", GameObject);
        _recycled.SetActive(false);
    }

    protected override void Update()
    {
        if (_reloadPending) ReloadData(0);
    }

    public void SetDataSource(IScrollDataSource source) { _source = source; _reloadPending = true; }
    public IScrollDataSource? GetDataSource() => _source;
    public void PrepareReload() { }

    int Count => _source == null ? 0 : Math.Max(0, _source.GetItemCount());

    public void ReloadData(float normalized)
    {
        if (contentList == null) return;
        _reloadPending = false;
        foreach (var c in _active.ToArray()) Recycle(c);
        _active.Clear();
        _first = _last = 0;
        if (_source != null) Rebuild(false);
        _scrollPosition = Math.Clamp(GetScrollSize() * normalized, 0, MaxPosition());
        SetNormalized(1f - normalized);
        RefreshActive(true);
    }

    void Rebuild(bool keepPosition)
    {
        _sizes.Clear();
        _offsets.Clear();
        int n = Count;
        if (n == 0) return;
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            float s = _source!.GetItemSize(i) + (i > 0 ? spacing : 0);
            _sizes.Add(s);
            sum += s;
            _offsets.Add(sum);
        }
        float keep = _scrollPosition;
        var content = _scrollRect?.Content;
        if (content != null) content.SetSize(new Vector2(content.Size.X, GetContentSize()));
        if (contentList?.GetComponent<RectTransform>() is { } listRect) listRect.SetSize(new Vector2(listRect.Size.X, GetContentSize()));
        RefreshActive(true);
        SetScrollPosition(keepPosition ? keep : 0);
    }

    public float GetContentSize() => _offsets.Count == 0 ? 0 : Math.Max(0, _offsets[^1] + padding.top + padding.bottom);
    public float GetScrollSize() => Math.Max(0, GetContentSize() - ViewportHeight);
    public float GetViewportHeight() => ViewportHeight;
    public float GetScrollPosition() => _scrollPosition;

    // as far as the content can really move: a short list never scrolls, so no row it shows is taken for one out of view
    float MaxPosition() => GetScrollSize();

    /// <summary>
    /// Pixels from the top of the list to a row's edge. Rows past the end answer the end of the last row
    /// (not of the one before it), so a jump past the end lands on the last row.
    /// </summary>
    public float GetCellPosition(int i, CellSide side)
    {
        int n = _offsets.Count;
        if (_source == null || n == 0 || (i <= 0 && side == CellSide.Before)) return 0;
        if (i < 0) i = 0;
        if (i >= n) return _offsets[n - 1] + padding.top;
        return side == CellSide.After ? _offsets[i] + padding.top : _offsets[i - 1] + spacing + padding.top;
    }

    public float GetScrollPositionForDataIndex(int i, CellSide side) => GetCellPosition(i, side);

    public int GetDataIndexAtPosition(float y)
    {
        int n = _offsets.Count;
        if (n == 0) return 0;
        int low = 0, high = n - 1;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (y <= _offsets[mid] + padding.top) high = mid; else low = mid + 1;
        }
        return low;
    }

    public (int first, int last) GetVisibleRange() =>
        (GetDataIndexAtPosition(_scrollPosition), GetDataIndexAtPosition(_scrollPosition + ViewportHeight));

    public ScrollCell? GetVisibleCell(int dataIndex) => _active.FirstOrDefault(c => c.dataIndex == dataIndex);

    public float GetAdaptationScale(float templateWidth)
    {
        float w = templateWidth + padding.left + padding.right;
        return w <= 0 ? 1f : ViewportWidth / w;
    }

    /// <summary>Moves the list; a content that fits the viewport stays at the top instead of dividing by zero.</summary>
    public void SetScrollPosition(float y)
    {
        y = Math.Clamp(y, 0, MaxPosition());
        if (y == _scrollPosition) return;
        _scrollPosition = y;
        float size = GetScrollSize();
        SetNormalized(size > 0 ? 1f - Math.Min(1f, y / size) : 1f);
        RefreshActive(false);
    }

    void SetNormalized(float n)
    {
        NormalizedPosition = n;
        if (_scrollRect?.Content != null) _scrollRect.NormalizedPosition = new Vector2(_scrollRect.NormalizedPosition.X, n);
        NormalizedPositionChanged?.Invoke(n);
    }

    void OnScrollRectMoved(Vector2 normalized)
    {
        // A horizontal scroll area keeps the list where it is.
        if (_scrollRect != null && _scrollRect.Vertical) OnScrollValueChanged(normalized.Y);
    }

    protected override void OnDestroy() => _scrollRect?.OnValueChanged.RemoveListener(OnScrollRectMoved);

    /// <summary>The scroll area's value changed (player drag or fling): normalized y, 1 at the top.</summary>
    public void OnScrollValueChanged(float normalizedY)
    {
        _scrollPosition = Math.Clamp((1f - normalizedY) * GetScrollSize(), 0, MaxPosition());
        NormalizedPosition = normalizedY;
        RefreshActive(false);
    }

    void RefreshActive(bool force)
    {
        if (contentList == null) return;
        int n = _offsets.Count;
        if (n == 0) { PlacePadders(); return; }
        int first = GetDataIndexAtPosition(_scrollPosition);
        int last = GetDataIndexAtPosition(_scrollPosition + ViewportHeight);
        if (!force && first == _first && last == _last && _active.Count > 0) return;
        var kept = new List<int>();
        foreach (var c in _active.ToArray())
        {
            if (c.cellIndex < first || c.cellIndex > last) Recycle(c);
            else kept.Add(c.cellIndex);
        }
        if (kept.Count == 0)
        {
            for (int i = first; i <= last; i++) AddRow(i, ListPosition.Last);
        }
        else
        {
            int lo = kept.Min(), hi = kept.Max();
            for (int i = last; i >= first; i--) if (i < lo) AddRow(i, ListPosition.First);
            for (int i = first; i <= last; i++) if (i > hi) AddRow(i, ListPosition.Last);
        }
        _first = first;
        _last = last;
        PlacePadders();
        LayOut();
    }

    void PlacePadders()
    {
        if (_offsets.Count == 0) { FirstPadderHeight = LastPadderHeight = 0; }
        else
        {
            FirstPadderHeight = _offsets[_first] - _sizes[_first];
            LastPadderHeight = _offsets[^1] - _offsets[_last];
        }
        _firstPadder?.SetActive(FirstPadderHeight > 0);
        _lastPadder?.SetActive(LastPadderHeight > 0);
    }

    // The vertical layout, top-down: padder, cells in row order, padder.
    void LayOut()
    {
        float y = padding.top + FirstPadderHeight;
        foreach (var c in _active)
        {
            float gap = c.cellIndex >= 1 ? spacing : 0;
            y += gap;
            var p = c.GameObject.LocalPosition;
            c.GameObject.LocalPosition = new Vector3(c.GameObject.GetComponent<RectTransform>() != null ? p.X : padding.left, -y, 0);
            y += c.minHeight;
        }
    }

    void AddRow(int i, ListPosition where)
    {
        int n = Count;
        if (n == 0 || _source == null) return;
        int data = i % n;
        var cell = _source.GetItemView(data);
        cell.active = true;
        cell.cellIndex = i;
        cell.dataIndex = data;
        cell.minHeight = _sizes[i] - (i >= 1 ? spacing : 0);
        cell.GameObject.SetParent(contentList);
        cell.GameObject.LocalScale = Vector3.One;
        cell.GameObject.SetActive(true);
        if (where == ListPosition.Last)
        {
            _active.Add(cell);
            cell.GameObject.SetSiblingIndex(_lastPadder!.SiblingIndex);
        }
        else
        {
            _active.Insert(0, cell);
            cell.GameObject.SetSiblingIndex(_firstPadder!.SiblingIndex + 1);
        }
        cellViewVisibilityChanged?.Invoke(cell, true);
    }

    void Recycle(ScrollCell c)
    {
        cellViewVisibilityChanged?.Invoke(c, false);
        _active.Remove(c);
        _recycledCells.Add(c);
        c.GameObject.SetParent(_recycled);
        c.cellIndex = 0;
        c.dataIndex = 0;
        c.active = false;
    }

    /// <summary>A recycled cell of the template's kind, or a new copy made by the factory.</summary>
    public T GetCellView<T>(string identifier, Func<T> create) where T : ScrollCell
    {
        for (int i = 0; i < _recycledCells.Count; i++)
        {
            if (_recycledCells[i].cellIdentifier == identifier && _recycledCells[i] is T t)
            {
                _recycledCells.RemoveAt(i);
                return t;
            }
        }
        var made = create();
        made.cellIdentifier = identifier;
        made.GameObject.SetParent(contentList);
        made.GameObject.LocalPosition = Vector3.Zero;
        return made;
    }

    public void JumpToDataIndex(int i, float viewportOffset = 0, float cellOffset = 0, bool useSpacing = true,
        Ease ease = Ease.Linear, float time = 0, Action? onComplete = null, Action<float, float>? onProgress = null,
        CellSide side = CellSide.Before)
    {
        int n = Count;
        float extra = 0;
        if (cellOffset != 0)
        {
            extra = _source == null ? 0 : _source.GetItemSize(i);
            if (useSpacing)
            {
                extra += spacing;
                if (i > 0 && i < n - 1) extra += spacing;
            }
            extra *= cellOffset;
        }
        if (viewportOffset == 1) extra += padding.bottom;
        if (i == 0) extra += padding.top;
        float target = Math.Clamp(extra - ViewportHeight * viewportOffset + GetCellPosition(i, side), 0, MaxPosition());
        if (useSpacing) target = Math.Clamp(target - spacing, 0, MaxPosition());
        if (target == _scrollPosition) { onComplete?.Invoke(); return; }
        _glide?.Kill();
        if (time != 0) scrollerTweeningChanged?.Invoke(this, true);
        float start = _scrollPosition, distance = target - start;
        if (time > 0)
        {
            float pos = start;
            _glide = Host.Tweens.To(() => pos, v =>
            {
                pos = v;
                SetScrollPosition(v);
                onProgress?.Invoke(v, 1f - (target - v) / distance);
            }, target, time, this).SetEase(ease);
            _glide.OnComplete(() =>
            {
                scrollerTweeningChanged?.Invoke(this, false);
                onComplete?.Invoke();
            });
        }
        else
        {
            SetScrollPosition(target);
            onComplete?.Invoke();
        }
    }
}
