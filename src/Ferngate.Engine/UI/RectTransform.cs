using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// The rectangle of a canvas element, laid out against the rectangle of its parent.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> stays the one place where the element sits: its local position is
/// the anchor reference point in the parent plus <see cref="AnchoredPosition"/>. Moving the element through
/// its transform (position, local position, tweens) moves the anchored position with it; setting the anchored
/// position writes the transform. When the parent's rectangle changes (a new screen size), the layout pass
/// shifts the local position so that the anchored position is kept. Rotation and scale come from the transform.
/// When first placed, an element whose anchored position is zero but whose transform is not keeps the transform.
/// </remarks>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);

    [NonSerialized] private bool placed;
    [NonSerialized] private Vector2 lastReference;
    [NonSerialized] private Vector2 lastWritten;
    [NonSerialized] private Transform? lastParent;
    [NonSerialized] private Transform? cachedParent;
    [NonSerialized] private RectTransform? cachedParentRect;

    /// <summary>Set by a root canvas: its size in canvas units, in place of anchors and size delta.</summary>
    internal Vector2? DrivenSize { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Reanchor(value, anchorMax);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Reanchor(anchorMin, value);
    }

    /// <summary>Normalized point of the rectangle that the anchored position places; changing it keeps the rectangle where it is.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            var size = Size;
            var shift = (value - pivot) * size;
            var position = AnchoredPosition;
            pivot = value;
            AnchoredPosition = position + shift;
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>Size beyond what the anchors span: the plain size when both anchors are the same point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>Width and height in the element's own units.</summary>
    public Vector2 Size => DrivenSize ?? sizeDelta + (anchorMax - anchorMin) * ParentSize;

    /// <summary>The rectangle in the element's local space (its pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            // An object built inside a scene batch may get its parent's rect transform later: look again while there is none.
            if (!ReferenceEquals(parent, cachedParent) || cachedParentRect is null || cachedParentRect.IsDestroyed)
            {
                cachedParent = parent;
                cachedParentRect = parent?.GameObject.GetComponent<RectTransform>();
            }
            return cachedParentRect;
        }
    }

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Sets the size along one axis, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var span = (anchorMax - anchorMin) * ParentSize;
        if (axis == Axis.Horizontal)
        {
            sizeDelta.X = size - span.X;
        }
        else
        {
            sizeDelta.Y = size - span.Y;
        }
    }

    /// <summary>Fills <paramref name="corners"/> with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        }
        Sync();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>
    /// The bounding rectangle on the screen in pixels (bottom-left origin). Meant for screen-space canvases,
    /// whose world units are screen pixels.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(Flat(c[0]), Flat(c[1])), Vector2.Min(Flat(c[2]), Flat(c[3])));
            var max = Vector2.Max(Vector2.Max(Flat(c[0]), Flat(c[1])), Vector2.Max(Flat(c[2]), Flat(c[3])));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls inside the rectangle, turned and scaled as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Sync();
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), Transform.WorldToLocalMatrix);
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>A screen point in the rectangle's local space (the pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Sync();
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), Transform.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The rect transform of a component's object, added when it has none.</summary>
    public static RectTransform Ensure(Component component) =>
        component.GetComponent<RectTransform>() ?? component.GameObject.AddComponent<RectTransform>();

    /// <summary>A new object under <paramref name="parent"/> with a centre-pivoted rect transform, for panels built in code.</summary>
    public static RectTransform CreateChild(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    protected internal override void OnAfterDeserialize() => placed = false;

    /// <summary>Brings the transform and the anchored position into agreement; see the class remarks.</summary>
    internal void Sync()
    {
        if (DrivenSize is not null || !IsAttached)
        {
            return;
        }
        var reference = Reference();
        var local = Transform.LocalPosition;
        var parent = Transform.Parent;
        if (!placed)
        {
            if (anchoredPosition == Vector2.Zero && (local.X != 0f || local.Y != 0f))
            {
                anchoredPosition = new Vector2(local.X, local.Y) - reference;
            }
        }
        else if (local.X != lastWritten.X || local.Y != lastWritten.Y)
        {
            var from = ReferenceEquals(parent, lastParent) ? lastReference : reference;
            anchoredPosition = new Vector2(local.X, local.Y) - from;
        }
        var want = reference + anchoredPosition;
        if (local.X != want.X || local.Y != want.Y)
        {
            Transform.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        }
        lastWritten = want;
        lastReference = reference;
        lastParent = parent;
        placed = true;
    }

    private Vector2 Reference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }
        var pr = parent.Rect;
        return pr.Min + Vector2.Lerp(anchorMin, anchorMax, pivot) * pr.Size;
    }

    private void Reanchor(Vector2 min, Vector2 max)
    {
        var position = AnchoredPosition;
        anchorMin = min;
        anchorMax = max;
        AnchoredPosition = position;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

public enum Axis
{
    Horizontal,
    Vertical,
}
