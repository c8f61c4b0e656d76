namespace CakeGame.Engine;

/// <summary>Space kept free inside a layout group's rect.</summary>
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Sizes a layout group gives this child (or leaves it out of the layout).</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout { get; set; }
    /// <summary>Negative: not set (the child's own size counts).</summary>
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
}

/// <summary>
/// Places the active children of its object in sibling order. Children keep their own size unless the
/// group controls it; a child's size for layout is its <see cref="LayoutElement"/> preference, else its
/// current rect. Children are anchored to the group's top-left corner while laid out.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutGroupController
{
    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected readonly List<RectTransform> rectChildren = new();

    protected void CollectChildren()
    {
        rectChildren.Clear();
        // By index: layouts run every frame, and an interface enumerator would be garbage each time.
        var kids = transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var t = kids[i];
            if (!t.gameObject.activeSelf) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (t.gameObject.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            rectChildren.Add(rt);
        }
    }

    protected static float Preferred(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        float p = le is null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        if (p >= 0) return p;
        return axis == 0 ? rt.rect.width : rt.rect.height;
    }

    protected static float Flexible(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        float f = le is null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return f > 0 ? f : 0;
    }

    /// <summary>Places a child: <paramref name="pos"/> is its distance from the group's left (x) or top (y) edge.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Where a block of <paramref name="required"/> length starts inside the padded area, by alignment.</summary>
    protected float StartOffset(int axis, float required)
    {
        var r = rectTransform.rect;
        float available = (axis == 0 ? r.width - padding.horizontal : r.height - padding.vertical);
        float surplus = available - required;
        int a = (int)childAlignment;
        float align = axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
        return (axis == 0 ? padding.left : padding.top) + surplus * align;
    }

    public abstract void SetLayout();

    /// <summary>The size the group's content needs along an axis (for content size fitters).</summary>
    public abstract float GetPreferredSize(int axis);
}

public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool reverseArrangement { get; set; }

    protected abstract int MainAxis { get; }
    private float[] _spans = new float[16];

    public override void SetLayout()
    {
        CollectChildren();
        if (rectChildren.Count == 0) return;
        int main = MainAxis, cross = 1 - main;
        var r = rectTransform.rect;
        float innerMain = main == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        float innerCross = cross == 0 ? r.width - padding.horizontal : r.height - padding.vertical;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;

        int n = rectChildren.Count;
        // Laid out every frame a list scrolls: the two spans come from one buffer kept with the group.
        if (_spans.Length < 2 * n) _spans = new float[Math.Max(2 * n, 2 * _spans.Length)];
        var sizes = _spans.AsSpan(0, n);
        var slot = _spans.AsSpan(n, n);
        float total = 0, flexTotal = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = Preferred(rectChildren[i], main);
            total += sizes[i];
            flexTotal += expandMain ? 1 : Flexible(rectChildren[i], main);
        }
        total += spacing * (n - 1);
        float surplus = Math.Max(0, innerMain - total);
        // Extra space: grows controlled children, or widens the slots of uncontrolled ones.
        for (int i = 0; i < n; i++)
        {
            float share = flexTotal > 0 ? surplus * (expandMain ? 1 : Flexible(rectChildren[i], main)) / flexTotal : 0;
            slot[i] = sizes[i] + share;
            if (controlMain) sizes[i] = slot[i];
        }
        float used = 0;
        for (int i = 0; i < n; i++) used += slot[i];
        used += spacing * (n - 1);
        float pos = StartOffset(main, used);
        for (int k = 0; k < n; k++)
        {
            int i = reverseArrangement ? n - 1 - k : k;
            var child = rectChildren[i];
            // Main axis: the child sits in its slot, placed by the alignment when the slot is wider.
            int a = (int)childAlignment;
            float align = main == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
            SetChildAlongAxis(child, main, pos + (slot[i] - sizes[i]) * align, sizes[i]);
            // Cross axis.
            float cs = controlCross ? (expandCross ? innerCross : Preferred(child, cross)) : Preferred(child, cross);
            if (controlCross && expandCross) cs = innerCross;
            SetChildAlongAxis(child, cross, StartOffset(cross, cs), cs);
            pos += slot[i] + spacing;
        }
    }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        if (rectChildren.Count == 0) return pad;
        if (axis == MainAxis)
        {
            float t = 0;
            foreach (var c in rectChildren) t += Preferred(c, axis);
            return pad + t + spacing * (rectChildren.Count - 1);
        }
        float m = 0;
        foreach (var c in rectChildren) m = Math.Max(m, Preferred(c, axis));
        return pad + m;
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in a grid of equal cells, row by row (or column by column) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns and rows the children take with the current size and constraint.</summary>
    public (int columns, int rows) GridSize()
    {
        CollectChildren();
        return Grid(rectChildren.Count);
    }

    private (int columns, int rows) Grid(int n)
    {
        if (n == 0) return (0, 0);
        int cc = Math.Max(1, constraintCount);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Min(cc, n); rows = (n + cc - 1) / cc; break;
            case Constraint.FixedRowCount:
                rows = Math.Min(cc, n); cols = (n + cc - 1) / cc; break;
            default:
            {
                var r = rectTransform.rect;
                float w = r.width - padding.horizontal + spacing.X, h = r.height - padding.vertical + spacing.Y;
                int fitCols = Math.Max(1, (int)MathF.Floor((w + 0.001f) / (cellSize.X + spacing.X)));
                int fitRows = Math.Max(1, (int)MathF.Floor((h + 0.001f) / (cellSize.Y + spacing.Y)));
                if (startAxis == Axis.Horizontal) { cols = Math.Min(fitCols, n); rows = (n + cols - 1) / cols; }
                else { rows = Math.Min(fitRows, n); cols = (n + rows - 1) / rows; }
                break;
            }
        }
        return (cols, rows);
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        var (cols, rows) = Grid(n);
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = StartOffset(0, blockW), y0 = StartOffset(1, blockH);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            SetChildAlongAxis(rectChildren[i], 0, x0 + col * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, y0 + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }

    public override float GetPreferredSize(int axis)
    {
        CollectChildren();
        var (cols, rows) = Grid(rectChildren.Count);
        if (axis == 0) return padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        return padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }
}

/// <summary>Sizes its object to what its layout group (or text) needs: scroll contents that grow with their items.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, PreferredSize = 2 }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    public void SetLayout()
    {
        var rt = RectTransform.Of(gameObject);
        for (int axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 ? horizontalFit : verticalFit) != FitMode.PreferredSize) continue;
            float size;
            if (GetComponent<LayoutGroup>() is { enabled: true } g) size = g.GetPreferredSize(axis);
            else if (GetComponent<Text>() is { } t) size = axis == 0 ? t.preferredWidth : t.preferredHeight;
            else if (GetComponent<Image>() is { activeSprite: not null } img) size = axis == 0 ? img.nativeSize.X : img.nativeSize.Y;
            else continue;
            if (MathF.Abs((axis == 0 ? rt.rect.width : rt.rect.height) - size) > 0.01f)
                rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
        }
    }
}
