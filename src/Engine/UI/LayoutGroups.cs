using System.Numerics;

namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in reference units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public static readonly RectOffset zero = new(0, 0, 0, 0);
}

/// <summary>
/// Places the active children of its object in child order, overriding their own anchors. The children keep their
/// own sizes unless the group sizes them; the block of children is placed by <see cref="childAlignment"/>.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private RectOffset _padding = RectOffset.zero;
    public RectOffset padding
    {
        get => _padding;
        set => UiLayout.Set(ref _padding, value, this);
    }
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => UiLayout.Set(ref _childAlignment, value, this);
    }

    /// <summary>Called by the layout pass once per frame before the first child; <paramref name="count"/> children follow.</summary>
    internal abstract void Begin(UiRect area, Transform parent, int count);

    /// <summary>The rectangle of the next child, in child order.</summary>
    internal abstract UiRect Next(RectTransform child);

    private protected UiRect Inner(UiRect area) => new(
        area.x + padding.left,
        area.y + padding.bottom,
        MathF.Max(0, area.width - padding.left - padding.right),
        MathF.Max(0, area.height - padding.top - padding.bottom));

    /// <summary>Offset that puts a block of <paramref name="used"/> into <paramref name="free"/> by alignment fraction.</summary>
    private protected static float Align(float free, float used, float fraction) => (free - used) * fraction;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(horizontal: true) { }
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(horizontal: false) { }
}

public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly bool _horizontal;
    private UiRect _inner;
    private float _cursor;
    private float _share;

    private protected LinearLayoutGroup(bool horizontal) => _horizontal = horizontal;

    private float _spacing;
    public float spacing
    {
        get => _spacing;
        set => UiLayout.Set(ref _spacing, value, this);
    }

    /// <summary>Whether the group gives every child an equal share of its width (else children keep their widths).</summary>
    private bool _controlChildWidth;
    public bool controlChildWidth
    {
        get => _controlChildWidth;
        set => UiLayout.Set(ref _controlChildWidth, value, this);
    }

    /// <summary>Whether the group gives every child its full height (else children keep their heights).</summary>
    private bool _controlChildHeight;
    public bool controlChildHeight
    {
        get => _controlChildHeight;
        set => UiLayout.Set(ref _controlChildHeight, value, this);
    }

    internal override void Begin(UiRect area, Transform parent, int count)
    {
        _inner = Inner(area);
        bool controlMain = _horizontal ? controlChildWidth : controlChildHeight;
        float mainSpace = _horizontal ? _inner.width : _inner.height;
        _share = count > 0 ? MathF.Max(0, (mainSpace - spacing * (count - 1)) / count) : 0;
        // The block's length along the main axis decides where the first child starts.
        float total = 0;
        int laid = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).gameObject;
            if (!go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            total += controlMain ? _share : _horizontal ? rt.sizeDelta.X : rt.sizeDelta.Y;
            laid++;
        }
        if (laid > 1) total += spacing * (laid - 1);
        float align = _horizontal ? childAlignment.Horizontal() : childAlignment.VerticalFromTop();
        _cursor = Align(mainSpace, total, align);
    }

    internal override UiRect Next(RectTransform child)
    {
        if (_horizontal)
        {
            float w = controlChildWidth ? _share : child.sizeDelta.X;
            float h = controlChildHeight ? _inner.height : child.sizeDelta.Y;
            float y = _inner.y + _inner.height - h - Align(_inner.height, h, childAlignment.VerticalFromTop());
            var r = new UiRect(_inner.x + _cursor, y, w, h);
            _cursor += w + spacing;
            return r;
        }
        else
        {
            float w = controlChildWidth ? _inner.width : child.sizeDelta.X;
            float h = controlChildHeight ? _share : child.sizeDelta.Y;
            float x = _inner.x + Align(_inner.width, w, childAlignment.Horizontal());
            var r = new UiRect(x, _inner.yMax - _cursor - h, w, h);
            _cursor += h + spacing;
            return r;
        }
    }
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private UiRect _inner;
    private int _columns;
    private int _index;
    private Vector2 _origin;

    private Vector2 _cellSize = new(100f, 100f);
    public Vector2 cellSize
    {
        get => _cellSize;
        set => UiLayout.Set(ref _cellSize, value, this);
    }
    private Vector2 _spacing;
    public Vector2 spacing
    {
        get => _spacing;
        set => UiLayout.Set(ref _spacing, value, this);
    }
    private GridConstraint _constraint = GridConstraint.Flexible;
    public GridConstraint constraint
    {
        get => _constraint;
        set => UiLayout.Set(ref _constraint, value, this);
    }
    private int _constraintCount = 2;
    public int constraintCount
    {
        get => _constraintCount;
        set => UiLayout.Set(ref _constraintCount, value, this);
    }

    /// <summary>Columns the grid uses for <paramref name="count"/> children in a width of <paramref name="width"/>.</summary>
    internal int ColumnsFor(int count, float width)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount:
                int rows = Math.Max(1, constraintCount);
                return Math.Max(1, (count + rows - 1) / rows);
            default:
                float step = cellSize.X + spacing.X;
                int fit = step > 0 ? (int)MathF.Floor((width + spacing.X) / step + 1e-4f) : count;
                return Math.Max(1, fit);
        }
    }

    internal override void Begin(UiRect area, Transform parent, int count)
    {
        _inner = Inner(area);
        _columns = ColumnsFor(count, _inner.width);
        _index = 0;
        int usedColumns = Math.Min(_columns, Math.Max(count, 1));
        int rows = count == 0 ? 0 : (count + _columns - 1) / _columns;
        float blockW = usedColumns * cellSize.X + Math.Max(0, usedColumns - 1) * spacing.X;
        float blockH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float left = _inner.x + Align(_inner.width, blockW, childAlignment.Horizontal());
        float top = _inner.yMax - Align(_inner.height, blockH, childAlignment.VerticalFromTop());
        _origin = new Vector2(left, top);
    }

    internal override UiRect Next(RectTransform child)
    {
        int col = _index % _columns, row = _index / _columns;
        _index++;
        float x = _origin.X + col * (cellSize.X + spacing.X);
        float yTop = _origin.Y - row * (cellSize.Y + spacing.Y);
        return new UiRect(x, yTop - cellSize.Y, cellSize.X, cellSize.Y);
    }
}
