/*
 * Computes positions and sizes for the child rectangles of a UI object, as a row, a column or a
 * grid. Arrange collects the children that take part and hands the group's own rectangle to Place,
 * which a subclass supplies. Place works in distances from the parent's top-left corner with y
 * growing downward, and SetChild turns them into anchors, size and anchored position. The
 * collected children sit in a list that Arrange fills and Place reads, so Place depends on Arrange
 * having run first. A LayoutElement lets a single child opt out or replace its preferred size.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    /// <summary>
    /// Leaves the four sides at zero; LayoutGroup falls back to this when its padding is set to
    /// null.
    /// </summary>
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int Horizontal => left + right;

    public int Vertical => top + bottom;
}

/// <summary>Overrides of the size a layout group gives an element; <see cref="IgnoreLayout"/> leaves it alone.</summary>
public sealed class LayoutElement : Behaviour
{
    [SerializeField] private bool ignoreLayout;
    /// <summary>
    /// A negative value means no override, so the child's own size counts; zero is a real override
    /// and gives a zero width.
    /// </summary>
    [SerializeField] private float preferredWidth = -1f;
    [SerializeField] private float preferredHeight = -1f;
    [SerializeField] private float flexibleWidth = -1f;
    [SerializeField] private float flexibleHeight = -1f;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => ignoreLayout = value;
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => preferredHeight = value;
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => flexibleWidth = value;
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => flexibleHeight = value;
    }
}

/// <summary>Places the active child rectangles of its object; runs in the layout pass before the children are placed.</summary>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private RectOffset padding = new();
    [SerializeField] private TextAnchor childAlignment;

    /// <summary>
    /// Rebuilt by each Arrange in the order of the transform's children, which becomes the placing
    /// order.
    /// </summary>
    [NonSerialized] protected readonly List<RectTransform> Children = [];

    public RectOffset Padding
    {
        get => padding;
        // Null becomes zero padding, because Place reads the sides without a null check.
        set => padding = value ?? new RectOffset();
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    internal void Arrange()
    {
        // The list is reused between passes, so the children of the previous pass must go first.
        Children.Clear();
        foreach (var child in Transform.children)
        {
            // Only the child's own active flag is tested here, so an inactive child leaves no hole
            // in the layout; children without a RectTransform are passed over as well.
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            // A disabled LayoutElement has no say: its child is arranged even with IgnoreLayout
            // set.
            if (child.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true } le && le.IsActiveAndEnabled)
            {
                continue;
            }
            Children.Add(rt);
        }
        // Place can count on at least one child, which LinearLayoutGroup needs when it divides
        // free space by the count.
        if (Children.Count > 0)
        {
            Place(RectTransform.Ensure(this).Rect);
        }
    }

    protected abstract void Place(Rect area);

    /// <summary>Puts a child's rectangle at a position measured from the parent's top-left corner (y down) with a size.</summary>
    protected static void SetChild(RectTransform child, float x, float yFromTop, Vector2 size)
    {
        // Both anchors go to the parent's top-left corner, so the position below is measured from
        // there and SizeDelta is the full size.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        // The anchored position is that of the pivot, so the pivot's share of the size is added; y
        // is negated because canvas y grows upward. With x 10, yFromTop 20, size 100 by 40 and a
        // centred pivot, the result is (60, -40).
        child.AnchoredPosition = new Vector2(x + size.X * pivot.X, -yFromTop - size.Y * (1f - pivot.Y));
    }

    /// <summary>
    /// Starts from the child's SizeDelta and lets an enabled LayoutElement replace width and height
    /// independently. SetChild writes SizeDelta too, so without an override the size given in one
    /// pass is the starting size of the next.
    /// </summary>
    protected static Vector2 Preferred(RectTransform child)
    {
        var size = child.SizeDelta;
        if (child.GetComponent<LayoutElement>() is { } le && le.IsActiveAndEnabled)
        {
            size = new Vector2(le.PreferredWidth >= 0f ? le.PreferredWidth : size.X, le.PreferredHeight >= 0f ? le.PreferredHeight : size.Y);
        }
        return size;
    }

    /// <summary>
    /// Reads the anchor's number as a cell of a three by three table: the remainder gives the
    /// column, the quotient the row, each scaled to 0, 0.5 or 1. The number 5 gives (1, 0.5). A
    /// factor multiplies leftover space, so 0 keeps content at the left or top.
    /// </summary>
    protected Vector2 AlignmentFactor => new((int)childAlignment % 3 * 0.5f, (int)childAlignment / 3 * 0.5f);
}

/// <summary>Lines the children up in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childControlWidth;
    [SerializeField] private bool childControlHeight;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;
    [SerializeField] private bool reverseArrangement;

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => childForceExpandHeight = value;
    }

    public bool ReverseArrangement
    {
        get => reverseArrangement;
        set => reverseArrangement = value;
    }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Works in a main axis, along which children follow each other, and a cross axis, so rows and
    /// columns share one calculation. Free main space goes into larger children, into gaps around
    /// them, or, when neither applies, into one offset chosen by the alignment.
    /// </summary>
    protected override void Place(Rect area)
    {
        var vertical = IsVertical;
        var main = vertical ? 1 : 0;
        var inner = new Vector2(area.Width - Padding.Horizontal, area.Height - Padding.Vertical);
        var controlMain = vertical ? childControlHeight : childControlWidth;
        var controlCross = vertical ? childControlWidth : childControlHeight;
        var expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        var expandCross = vertical ? childForceExpandWidth : childForceExpandHeight;
        var count = Children.Count;
        // There is one spacing fewer than there are children, as none follows the last.
        var total = spacing * (count - 1);
        foreach (var c in Children)
        {
            total += Get(Preferred(c), main);
        }
        var free = Get(inner, main) - total;
        // Growing children needs both control and force-expand; each then gets an equal share on
        // top of its preferred size. Without enough room nothing shrinks, and the row runs past
        // the inner area.
        var extra = controlMain && expandMain && free > 0f ? free / count : 0f;
        // With force-expand but no control, sizes stay and each child gets a wider slot instead.
        // For an inner height of 260, three children of 60 and spacing 10, total is 200, free is
        // 60 and gap is 20; the children start at 10, 100 and 190.
        var gap = !controlMain && expandMain && free > 0f && count > 0 ? free / count : 0f;
        var used = total + extra * count + gap * count;
        var align = AlignmentFactor;
        var start = Get(inner, main) - used;
        // Only space left after growing or gaps is aligned. When the content is too long, it
        // starts at the padding edge rather than before it.
        var pos = start > 0f ? start * (vertical ? align.Y : align.X) : 0f;
        for (var k = 0; k < count; k++)
        {
            // Reversing changes which child takes which slot, while the slots still run from the
            // left or top.
            var c = Children[reverseArrangement ? count - 1 - k : k];
            var pref = Preferred(c);
            var mainSize = Get(pref, main) + extra;
            // Stretching across also needs both flags; otherwise the preferred cross size is kept.
            var crossSize = controlCross && expandCross ? Get(inner, 1 - main) : Get(pref, 1 - main);
            var crossFree = Get(inner, 1 - main) - crossSize;
            var crossPos = crossFree * (vertical ? align.X : align.Y);
            // Half the gap goes before the child and half after, which centres it in its slot.
            var slotPos = pos + gap * 0.5f;
            var size = vertical ? new Vector2(crossSize, mainSize) : new Vector2(mainSize, crossSize);
            if (vertical)
            {
                SetChild(c, Padding.left + crossPos, Padding.top + slotPos, size);
            }
            else
            {
                SetChild(c, Padding.left + slotPos, Padding.top + crossPos, size);
            }
            pos += mainSize + spacing + gap;
        }
    }

    /// <summary>
    /// Axis 0 is X and 1 is Y, so 1 - main selects the cross axis.
    /// </summary>
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>
/// Chooses which grid dimension is given by ConstraintCount; Flexible derives it from how many
/// cells fit.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places the children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private GridCorner startCorner;
    [SerializeField] private Axis startAxis;
    [SerializeField] private GridConstraint constraint;
    [SerializeField] private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public GridCorner StartCorner
    {
        get => startCorner;
        set => startCorner = value;
    }

    public Axis StartAxis
    {
        get => startAxis;
        set => startAxis = value;
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => constraint = value;
    }

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>
    /// Settles the column and row counts first, then aligns the whole block, and finally maps each
    /// child index to a cell.
    /// </summary>
    protected override void Place(Rect area)
    {
        var count = Children.Count;
        var innerW = area.Width - Padding.Horizontal;
        var innerH = area.Height - Padding.Vertical;
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                // Clamped here as well as in the property, since the serialized field can hold a
                // value that never went through the setter.
                columns = Math.Max(1, constraintCount);
                // Integer division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
                rows = (count + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                columns = (count + rows - 1) / rows;
                break;
            default:
                // One spacing is added to the width because the last cell has none after it. An
                // inner width of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 columns;
                // the small addend keeps rounding error from losing an exact fit. At least one
                // column remains in a narrower area.
                columns = Math.Max(1, (int)MathF.Floor((innerW + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = Math.Max(1, (int)MathF.Floor((innerH + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                // The count along the start axis stays as fitted, and the other is recomputed from
                // the children, so alignment uses the rows or columns really needed.
                if (startAxis == Axis.Horizontal)
                {
                    rows = (count + columns - 1) / columns;
                }
                else
                {
                    columns = (count + rows - 1) / rows;
                }
                break;
        }
        var usedW = columns * cellSize.X + (columns - 1) * spacing.X;
        var usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var align = AlignmentFactor;
        // A grid wider than the inner area gets no offset and overflows away from the left
        // padding.
        var offsetX = Padding.left + Math.Max(0f, innerW - usedW) * align.X;
        var offsetY = Padding.top + Math.Max(0f, innerH - usedH) * align.Y;
        var right = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var lower = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (var i = 0; i < count; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal)
            {
                col = i % columns;
                row = i / columns;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            // Mirroring uses the full column count, so in 3 columns index 0 goes to column 2 and a
            // part-filled row sits against the right side.
            if (right)
            {
                col = columns - 1 - col;
            }
            if (lower)
            {
                row = rows - 1 - row;
            }
            SetChild(Children[i], offsetX + col * (cellSize.X + spacing.X), offsetY + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
