namespace CakeGame.Engine;

public enum ItemsChangeKind { Insert, Remove, Replace }

/// <summary>A list that says how it changed (insert, remove, replace), for views bound to it.</summary>
public sealed class ObservableItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items = new();

    public event Action<ItemsChangeKind, int, int>? Changed;

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void Add(T item) => InsertRange(_items.Count, new[] { item });
    public void AddRange(IEnumerable<T> items) => InsertRange(_items.Count, items);

    public void InsertRange(int index, IEnumerable<T> items)
    {
        var list = items.ToList();
        _items.InsertRange(index, list);
        Changed?.Invoke(ItemsChangeKind.Insert, index, list.Count);
    }

    public void RemoveRange(int index, int count)
    {
        _items.RemoveRange(index, count);
        Changed?.Invoke(ItemsChangeKind.Remove, index, count);
    }

    public bool Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return false;
        RemoveRange(i, 1);
        return true;
    }

    public void ReplaceAll(IEnumerable<T> items)
    {
        _items.Clear();
        _items.AddRange(items);
        Changed?.Invoke(ItemsChangeKind.Replace, 0, _items.Count);
    }

    public int IndexOf(T item) => _items.IndexOf(item);
    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One cell of a recycling grid: its root and its parts, found by path under the root's "Views".</summary>
public class CellViewsHolder
{
    public RectTransform root = null!;
    public RectTransform views = null!;
    /// <summary>The item the cell shows, -1 while it waits in the pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Called once when the cell is made: find the parts here.</summary>
    public virtual void CollectViews() { }

    /// <summary>The component at a path of child names under "Views" ("TitleText", "Frame/Picture"), or null.</summary>
    public T? Find<T>(string path) where T : class
    {
        Transform? t = views.transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t is null) return null;
        }
        return t.gameObject.GetComponent<T>();
    }
}

/// <summary>
/// A vertical grid over a <see cref="ScrollRect"/> that keeps alive only the cells it shows (plus one row):
/// cells scrolled out are recycled for the items scrolled in. The number of columns follows the viewport's
/// width. The game gives it the items (an <see cref="ObservableItems{T}"/>), a maker of cells, a bind and a
/// before-recycle callback; scrolling, with its inertia, is the scroll view's.
/// </summary>
public sealed class RecyclingGrid : Component
{
    public ScrollRect? scroll;
    public Vector2 cellSize = new(300, 300);
    public Vector2 spacing = new(20, 20);
    public float padding = 20;
    /// <summary>Makes a new cell under the content (its root anchored top-left).</summary>
    public Func<RectTransform, CellViewsHolder>? createCell;
    public Action<CellViewsHolder, int>? bindCell;
    public Action<CellViewsHolder>? beforeRecycle;

    private readonly List<CellViewsHolder> _alive = new();
    private readonly Stack<CellViewsHolder> _pool = new();
    private int _count;
    private bool _dirty = true;
    private Action<ItemsChangeKind, int, int>? _listener;
    private Action? _unbind;

    public int Columns { get; private set; } = 1;
    public IReadOnlyList<CellViewsHolder> AliveCells => _alive;
    /// <summary>Every cell made so far (alive and pooled).</summary>
    public int CellsMade { get; private set; }

    /// <summary>Shows <paramref name="items"/> and follows its changes.</summary>
    public void Bind<T>(ObservableItems<T> items)
    {
        _unbind?.Invoke();
        _listener = (kind, index, count) => OnChanged(items.Count);
        items.Changed += _listener;
        var l = _listener;
        _unbind = () => items.Changed -= l;
        OnChanged(items.Count);
    }

    private void OnChanged(int count)
    {
        _count = count;
        // Every shown cell is bound again: positions of the items after a change have moved.
        foreach (var c in _alive) Recycle(c);
        _alive.Clear();
        _dirty = true;
        Refresh();
    }

    protected internal override void OnDestroy() => _unbind?.Invoke();

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Places the content and the cells for the current scroll position.</summary>
    public void Refresh()
    {
        if (scroll is null || !scroll || scroll.content is not { } content) return;
        var viewport = scroll.viewport ?? scroll.rectTransform;
        var view = viewport.rect;
        int cols = Math.Max(1, (int)((view.width - 2 * padding + spacing.X) / (cellSize.X + spacing.X)));
        if (cols != Columns) { Columns = cols; foreach (var c in _alive) Recycle(c); _alive.Clear(); _dirty = true; }
        int rows = (_count + cols - 1) / cols;
        float height = rows == 0 ? 0 : 2 * padding + rows * cellSize.Y + (rows - 1) * spacing.Y;
        if (MathF.Abs(content.sizeDelta.Y - height) > 0.01f) content.sizeDelta = new Vector2(content.sizeDelta.X, height);
        float top = Math.Max(0, content.anchoredPosition.Y); // scrolled down by this much
        float rowStep = cellSize.Y + spacing.Y;
        int firstRow = Math.Max(0, (int)((top - padding) / rowStep));
        int lastRow = Math.Min(rows - 1, (int)((top + view.height - padding) / rowStep) + 1); // one row beyond
        int first = firstRow * cols, last = Math.Min(_count, (lastRow + 1) * cols) - 1;
        // Recycle what left the range.
        for (int i = _alive.Count - 1; i >= 0; i--)
        {
            var c = _alive[i];
            if (c.ItemIndex < first || c.ItemIndex > last || c.ItemIndex >= _count) { Recycle(c); _alive.RemoveAt(i); }
        }
        float totalWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float left = Math.Max(padding, (view.width - totalWidth) / 2);
        for (int index = first; index <= last; index++)
        {
            var cell = Find(index);
            if (cell is null)
            {
                cell = Take(content);
                cell.ItemIndex = index;
                _alive.Add(cell);
                PlaceCell(cell, index, cols, left);
                bindCell?.Invoke(cell, index);
            }
            else if (_dirty) PlaceCell(cell, index, cols, left);
        }
        _dirty = false;
    }

    private void PlaceCell(CellViewsHolder cell, int index, int cols, float left)
    {
        int row = index / cols, col = index % cols;
        var rt = cell.root;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = cellSize;
        rt.anchoredPosition = new Vector2(left + col * (cellSize.X + spacing.X), -(padding + row * (cellSize.Y + spacing.Y)));
    }

    private CellViewsHolder? Find(int index)
    {
        foreach (var c in _alive) if (c.ItemIndex == index) return c;
        return null;
    }

    private CellViewsHolder Take(RectTransform content)
    {
        if (_pool.Count > 0)
        {
            var c = _pool.Pop();
            c.root.gameObject.SetActive(true);
            return c;
        }
        if (createCell is null) throw new InvalidOperationException("The grid has no maker of cells");
        var made = createCell(content);
        made.views ??= (made.root.transform.Find("Views") as Transform)?.gameObject.GetComponent<RectTransform>() ?? made.root;
        made.CollectViews();
        CellsMade++;
        return made;
    }

    private void Recycle(CellViewsHolder c)
    {
        if (c.root is null || !c.root) return;
        beforeRecycle?.Invoke(c);
        c.ItemIndex = -1;
        c.root.gameObject.SetActive(false);
        _pool.Push(c);
    }

    /// <summary>Scrolls so the content's top is at the viewport's top.</summary>
    public void ScrollToTop()
    {
        if (scroll?.content is { } content) content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0);
        scroll?.StopMovement();
        Refresh();
    }
}
