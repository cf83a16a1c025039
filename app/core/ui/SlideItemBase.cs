using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

public enum SlideDirection { Left = 0, Right = 1, Up = 2, Down = 3 }

/// <summary>An item of a slide list; told which row it shows whenever it is given one.</summary>
public class SlideItem : MessageListenerBehaviour
{
    public int DataIndex { get; private set; } = -1;
    public virtual void ShowItem(uint dataIndex, uint windowEnd, uint windowSize) => DataIndex = (int)dataIndex;
}

/// <summary>
/// A list of equal rows that keeps a window of item objects (the visible ones plus ten) and moves them
/// from one end of the window to the other as the player scrolls, one item per frame.
/// </summary>
public class SlideItemBase : Component
{
    /// <summary>The item template; the name of its object is the name of its pool.</summary>
    public GameObject? Item;
    public SlideDirection Dir = SlideDirection.Down;
    public float mItemInterval;
    public float mTopOffset;
    public int mAdaptationNum = 20;
    public bool _pd;

    /// <summary>The item template's size and the scroll area's size, in canvas units.</summary>
    public Vector2 ItemSize;
    public Vector2 ScrollSize;
    /// <summary>The content's size along and across the list.</summary>
    public Vector2 ContentSize;

    /// <summary>Hands out an item object for the list (the object pool) and takes it back.</summary>
    public Func<SlideItem?>? Spawn;
    public Action<SlideItem>? Recycle;

    uint _count, _first, _end, _window;
    float _step;
    bool _scrollable;
    Vector2 _scaledItem;
    readonly List<SlideItem> _items = new();

    public uint Count => _count;
    public uint First => _first;
    public uint End => _end;
    public uint WindowSize => _window;
    public bool Scrollable => _scrollable;
    public IReadOnlyList<SlideItem> Items => _items;

    public void SetItemCount(uint n)
    {
        _first = _end = _window = 0;
        _count = n;
        TakeLayoutFromScene();
        if (ScrollSize.X <= 0 && ScrollSize.Y <= 0) return;
        float w = ScrollSize.X, iw = ItemSize.X;
        float scale = Scale(w, iw);
        _scaledItem = ItemSize * scale;
        bool horizontal = Dir is SlideDirection.Left or SlideDirection.Right;
        float length;
        if (horizontal)
        {
            _step = _scaledItem.X + mItemInterval;
            length = _step * _count;
            _scrollable = length > ScrollSize.X;
            _window = (uint)Math.Max(0, (int)(ScrollSize.X / Math.Max(1e-3f, _scaledItem.X) + 10));
            ContentSize = new Vector2(length, ContentSize.Y);
        }
        else
        {
            _step = _scaledItem.Y + mItemInterval;
            length = _step * _count - mTopOffset;
            _scrollable = length > ScrollSize.Y;
            _window = (uint)Math.Max(0, (int)(ScrollSize.Y / Math.Max(1e-3f, _scaledItem.Y) + 10));
            ContentSize = new Vector2(ContentSize.X, length);
        }
        GameObject.LocalPosition = Vector3.Zero;
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.SetSize(ContentSize);
        foreach (var it in _items) Recycle?.Invoke(it);
        _items.Clear();
        for (uint i = 0; i < _window && i < _count && Spawn != null; i++)
        {
            var item = Spawn();
            if (item == null)
            {
                Log.Error($"slide list {GameObject.Name}: no item from pool {Item?.Name}");
                break;
            }
            item.GameObject.SetParent(GameObject);
            item.GameObject.LocalPosition = GetItemPosition(i);
            item.GameObject.LocalRotation = 0;
            item.GameObject.LocalScale = new Vector3(scale, scale, scale);
            item.GameObject.SetActive(true);
            item.ShowItem(i, _end, _window);
            _end++;
            _items.Add(item);
        }
        _first = 0;
    }

    // Sizes from the scroll area above and the item template; items come from the object pool.
    void TakeLayoutFromScene()
    {
        var area = GameObject.Parent?.GetComponentInParent<ScrollRect>();
        if (area?.GameObject.GetComponent<RectTransform>() is { } ar) ScrollSize = ar.Size;
        if (GameObject.GetComponent<RectTransform>() is { } own) ContentSize = own.Size;
        if (Item == null) return;
        if (Item.GetComponent<RectTransform>() is { } ir) ItemSize = ir.Size;
        var pool = Item.Name;
        Spawn ??= () => ObjectPoolMgr.Instance.Spawn(pool, GameObject, Vector3.Zero)?.GetComponent<SlideItem>();
        Recycle ??= it => ObjectPoolMgr.Instance.Recycle(pool, it.GameObject);
    }

    // Items wider than the list (less the margin) shrink to fit; with _pd every item is fitted.
    float Scale(float w, float iw)
    {
        if (iw > w - mAdaptationNum || (_pd && iw != w - mAdaptationNum)) return w / (iw + mAdaptationNum);
        return 1f;
    }

    public Vector3 GetItemPosition(uint i)
    {
        float h = _step * i + _step * 0.5f;
        return Dir switch
        {
            SlideDirection.Left => new Vector3(-h, ContentSize.Y * 0.5f, 0),
            SlideDirection.Right => new Vector3(h, ContentSize.Y * 0.5f, 0),
            SlideDirection.Up => new Vector3(ContentSize.X * 0.5f, mTopOffset + h, 0),
            _ => new Vector3(ContentSize.X * 0.5f, mTopOffset - h, 0),
        };
    }

    /// <summary>The scrolled row, a fraction, from the content's position.</summary>
    public float ScrolledRow()
    {
        var p = GameObject.LocalPosition;
        return Dir switch
        {
            SlideDirection.Left => Math.Abs(p.X + (ScrollSize.X - _scaledItem.X)) / _step,
            SlideDirection.Right => Math.Abs(p.X) / _step,
            SlideDirection.Up => Math.Abs(p.Y + (ScrollSize.Y - _scaledItem.Y) - mTopOffset) / _step,
            _ => Math.Abs(p.Y - mTopOffset) / _step,
        };
    }

    protected override void Update()
    {
        if (_scrollable && _items.Count > 0) Follow();
    }

    /// <summary>One frame of following the scroll.</summary>
    public void Follow()
    {
        float a = ScrolledRow();
        float d = a - _first;
        if (d >= 5)
        {
            if (d - 1 < _window)
            {
                if (_end >= _count) return;
                var item = _items[0];
                _items.RemoveAt(0);
                item.GameObject.LocalPosition = GetItemPosition(_end);
                item.ShowItem(_end, _end, _window);
                _first++;
                _end++;
                _items.Add(item);
            }
            else if (a > _count - (uint)_items.Count) Place(_count - (uint)_items.Count);
            else Place((uint)a);
        }
        else if (d <= 3)
        {
            if (_first - a < _window)
            {
                if (_first == 0) return;
                var item = _items[^1];
                _items.RemoveAt(_items.Count - 1);
                _first--;
                _end--;
                item.GameObject.LocalPosition = GetItemPosition(_first);
                item.ShowItem(_first, _end, _window);
                _items.Insert(0, item);
            }
            else Place(Math.Min((uint)a, _count - (uint)_items.Count));
        }
    }

    void Place(uint first)
    {
        for (int k = 0; k < _items.Count; k++)
        {
            uint row = first + (uint)k;
            _items[k].GameObject.LocalPosition = GetItemPosition(row);
            _items[k].ShowItem(row, _end, _window);
        }
        _first = first;
        _end = first + (uint)_items.Count;
    }
}
