/*
 * Implements the pointer-driven UI controls: toggles and the groups that make them exclusive,
 * sliders, and scrolling views. Input handlers and property setters lead into a private method,
 * Set for toggles and sliders and Move for scroll views, which applies the limits, updates what is
 * shown and raises the change event only if the value really changed. A toggle and its group call
 * each other: the toggle registers itself while enabled, and the group switches its other members
 * off through ForceOff, which does not call back into the group. A scroll view also gathers a
 * velocity while it is dragged, which LateUpdate spends once the drag has ended.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>An on/off switch. Its <see cref="Graphic"/> (a check mark) shows while on; in a group, one is on at a time.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool isOn = true;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleGroup? group;
    [SerializeField] private UiEvent<bool> onValueChanged = new();

    /// <summary>
    /// The group whose list holds this toggle now. It is null while the toggle is disabled, even if
    /// the serialized group is set, and Set consults this one, so a disabled toggle follows no
    /// group rule.
    /// </summary>
    [NonSerialized] private ToggleGroup? registeredIn;

    public UiEvent<bool> OnValueChanged => onValueChanged;

    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            // While disabled only the field changes; OnEnable joins whatever group is set by then.
            if (IsActiveAndEnabled)
            {
                Join(value);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // If several toggles of an active group load as on, each one that joins switches off those
        // already there, so the last to be enabled stays on.
        Join(group);
        ShowState();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Leaves the group but keeps isOn, so the group's queries stop counting this toggle until
        // it is enabled again.
        Join(null);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        // Goes through the property so that the group rules and the event apply. Clicking the only
        // toggle that is on in an active group without AllowSwitchOff therefore changes nothing.
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        // Setting the current value again does nothing, so a listener that writes back the value
        // it was given does not start a loop.
        if (isOn == value)
        {
            return;
        }
        // The last one on in a group that must keep one on cannot be switched off.
        if (!value && registeredIn is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && !g.AnyOtherOn(this))
        {
            return;
        }
        // Must come before the others are switched off: their listeners then already see this
        // toggle on, and the group has no moment without one.
        isOn = value;
        if (value && registeredIn is { } group2 && group2.IsActiveAndEnabled)
        {
            group2.TurnOthersOff(this, notify);
        }
        ShowState();
        if (notify)
        {
            // Passes the field and not the parameter, as listeners run by TurnOthersOff may have
            // changed the state in between.
            onValueChanged.Invoke(isOn);
        }
    }

    /// <summary>
    /// Switches off without asking the group. SetAllTogglesOff depends on this, since Set would
    /// refuse to switch off the last toggle of a group that must keep one on.
    /// </summary>
    internal void ForceOff(bool notify)
    {
        if (!isOn)
        {
            return;
        }
        isOn = false;
        ShowState();
        if (notify)
        {
            onValueChanged.Invoke(false);
        }
    }

    private void Join(ToggleGroup? g)
    {
        // Rejoining the same group stops here, so it neither reorders the list nor switches other
        // toggles off.
        if (ReferenceEquals(registeredIn, g))
        {
            return;
        }
        registeredIn?.Remove(this);
        registeredIn = g;
        g?.Add(this);
        // A toggle that arrives switched on takes over from the one that was on. The others raise
        // their events; this one raises none, as its own value stays the same.
        if (isOn && g is not null && g.IsActiveAndEnabled)
        {
            g.TurnOthersOff(this, notify: true);
        }
    }

    private void ShowState()
    {
        if (graphic.IsAlive())
        {
            // Only the alpha changes, at once because the duration is zero; the graphic's object
            // stays active.
            graphic.CrossFadeAlpha(isOn ? 1f : 0f, 0f, ignoreTimeScale: true);
        }
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// When false, Toggle.Set refuses to switch off the last one on. It does not pick a toggle when
    /// none is on: such a group stays empty until one is switched on.
    /// </summary>
    [SerializeField] private bool allowSwitchOff;

    /// <summary>
    /// Holds the toggles that have joined, in the order they did so. Disabled toggles are not in
    /// it, because they leave in OnDisable.
    /// </summary>
    [NonSerialized] private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns the first toggle in joining order that is on, or null if none is.
    /// </summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
            {
                return t;
            }
        }
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Loops over a copy because ForceOff runs listeners, and one that enables, disables or
        // regroups a toggle would change the list and make the enumeration throw.
        foreach (var t in toggles.ToArray())
        {
            t.ForceOff(sendCallback);
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in toggles)
        {
            if (!ReferenceEquals(t, except) && t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        // Copied for the same reason as in SetAllTogglesOff: listeners may change the list during
        // the loop.
        foreach (var t in toggles.ToArray())
        {
            if (!ReferenceEquals(t, keep))
            {
                t.ForceOff(notify);
            }
        }
    }

    internal void Add(Toggle t)
    {
        // Keeps each toggle in the list once, so that a single Remove is enough to take it out.
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Remove(Toggle t) => toggles.Remove(t);
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked), shown by a fill
/// rectangle and a handle, and set by pressing or dragging within the handle's area.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;
    [SerializeField] private UiEvent<float> onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged;

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Applies the present value to the new range, which can change it and raise the event.
            // The order of setting the limits matters: with a value of 0 and a maximum of 1,
            // setting the minimum to 5 first moves the value to 1, since Clamp sorts the limits.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Reversed limits work too: from 10 to
        // 0, a value of 7.5 gives (7.5 - 10) / (0 - 10) = 0.25.
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnAfterDeserialize()
    {
        base.OnAfterDeserialize();
        // Brings loaded data into range without touching visuals or listeners; OnEnable updates
        // the visuals later.
        value = Clamp(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(value, notify: false);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A press on the handle leaves the value alone, so that merely grabbing it does not make
        // it jump. A press elsewhere moves the value there at once. No grab offset is kept, so the
        // first drag event puts the value right under the pointer.
        if (IsInteractable() && (handleRect is null || !handleRect.ContainsScreenPoint(eventData.Position)))
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>
    /// Nothing to prepare, as OnDrag works from the pointer's absolute position and not from a
    /// starting point.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The fill and the handle are placed by anchors, which are fractions of their parent, so
        // the parent's rectangle is the track to measure against. Without either, the slider's own
        // rectangle serves.
        var area = (fillRect ?? handleRect)?.ParentRect ?? RectTransform;
        var r = area.Rect;
        var local = area.ScreenToLocal(screen);
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // The fraction along the track from its left or bottom end: with XMin -100, width 200 and
        // a local x of 50 it is 0.75, which a right-to-left slider flips to 0.25. A track without
        // extent gives 0 before the flip. Points beyond the ends are clamped by NormalizedValue.
        var t = horizontal ? (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }
        NormalizedValue = t;
    }

    private float Clamp(float v)
    {
        // The limits are sorted because Math.Clamp throws when the lower one exceeds the upper.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        // Math.Clamp lets NaN through, so it is replaced by the lower limit here.
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var next = Clamp(v);
        var changed = next != value;
        value = next;
        // Runs even if the value stayed the same, because the range may have changed: a value of 5
        // sits at 0.5 in 0..10 but at 0.25 in 0..20.
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (fillRect.GetComponent<Image>() is { ImageType: ImageType.Filled } filled)
            {
                // A filled image cuts itself to the fraction, so its anchors keep spanning the
                // whole track and the slider's direction is not applied to it.
                filled.FillAmount = t;
            }
            else if (reversed)
            {
                // A reversed fill grows from the far end: at 0.3 it spans the anchors 0.7 to 1.
                SetAxis(ref min, axis, 1f - t);
            }
            else
            {
                SetAxis(ref max, axis, t);
            }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = reversed ? 1f - t : t;
            // Both anchors meet at one point along the axis, so the handle keeps its own length
            // there, while across the axis it stretches with the track.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }
}

/// <summary>A viewport over a larger content rectangle that is dragged (and flung) within its bounds.</summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 20f;
    [SerializeField] private UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// In content units per second. OnDrag builds it up, LateUpdate spends it, and Move clears an
    /// axis that runs into its bound.
    /// </summary>
    [NonSerialized] private Vector2 velocity;
    [NonSerialized] private bool dragging;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    public Vector2 Velocity => velocity;

    private RectTransform View => viewport ?? RectTransform.Ensure(this);

    /// <summary>0..1 on each axis: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (content is null)
            {
                return Vector2.Zero;
            }
            var (lo, hi) = Bounds();
            var p = content.AnchoredPosition;
            // Content at its highest position shows its left or bottom end, hence 0 there. With
            // 300 units of content in a view of 100 the range is 200, so content 50 below the
            // upper bound gives 0.25. An axis on which the content fits has equal bounds and gives
            // 0.
            return new Vector2(hi.X > lo.X ? (hi.X - p.X) / (hi.X - lo.X) : 0f, hi.Y > lo.Y ? (hi.Y - p.Y) / (hi.Y - lo.Y) : 0f);
        }
        set
        {
            if (content is null)
            {
                return;
            }
            var (lo, hi) = Bounds();
            var p = content.AnchoredPosition;
            // Writes the position directly: unlike Move, this raises no event and leaves the
            // velocity as it is. An axis that is switched off keeps its position.
            content.AnchoredPosition = new Vector2(
                horizontal ? float.Lerp(hi.X, lo.X, Math.Clamp(value.X, 0f, 1f)) : p.X,
                vertical ? float.Lerp(hi.Y, lo.Y, Math.Clamp(value.Y, 0f, 1f)) : p.Y);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        // Stops a running fling. This happens when the drag begins, past the drag threshold, and
        // not on the press itself.
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null)
        {
            return;
        }
        var scale = content.Transform.LossyScale;
        // The pointer's delta is in screen pixels, so it is divided by the content's scale: at
        // scale 2, 10 pixels move the content 5 units and it stays under the finger. The floor
        // avoids dividing by zero.
        var delta = new Vector2(eventData.Delta.X / Math.Max(scale.X, 1e-4f), eventData.Delta.Y / Math.Max(scale.Y, 1e-4f));
        Move(delta);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            // Averages the new speed with the old one to even out jitter: from rest, 10 units in
            // 0.02 s are 500 per second, of which 250 are taken. Frames without elapsed time are
            // skipped, as they have no speed.
            velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    /// <summary>
    /// A positive wheel delta moves the content down and reveals what lies above, by
    /// scrollSensitivity units for each unit of wheel.
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Move(new Vector2(0f, -Input.MouseScrollDelta.Y * scrollSensitivity));

    protected internal override void LateUpdate()
    {
        if (dragging || !inertia || content is null || velocity == Vector2.Zero)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        // The rate is the share of speed left after one second, so the slowdown does not depend on
        // the frame rate: at 0.135, a speed of 1000 falls to 135 in a second however many frames
        // that takes.
        velocity *= MathF.Pow(decelerationRate, dt);
        // The decay alone would only come near zero, so anything below one unit per second counts
        // as stopped.
        if (velocity.LengthSquared() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }
        Move(velocity * dt);
    }

    private void Move(Vector2 delta)
    {
        if (content is null)
        {
            return;
        }
        var (lo, hi) = Bounds();
        var p = content.AnchoredPosition;
        var next = new Vector2(horizontal ? Math.Clamp(p.X + delta.X, lo.X, hi.X) : p.X, vertical ? Math.Clamp(p.Y + delta.Y, lo.Y, hi.Y) : p.Y);
        // A result other than the one asked for means that the bound cut the move short, so the
        // fling ends on this axis while the other may go on.
        if (next.X != p.X + delta.X && horizontal)
        {
            velocity.X = 0f;
        }
        if (next.Y != p.Y + delta.Y && vertical)
        {
            velocity.Y = 0f;
        }
        if (next != p)
        {
            content.AnchoredPosition = next;
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>The anchored positions of the content that keep the view inside it.</summary>
    private (Vector2 Lo, Vector2 Hi) Bounds()
    {
        // Callers have checked that content is set.
        var c = content!;
        var view = View.Rect;
        var size = c.Size;
        var p = c.AnchoredPosition;
        // Content corners in view space at the current position, then how far it may move each way.
        var cornersMin = ViewPoint(c, new Vector2(c.Rect.XMin, c.Rect.YMin));
        var cornersMax = cornersMin + size;
        // With a view from 0 to 100 and content from -50 to 250, the content may move 150 left
        // until its right edge meets the view's, and 50 right until the left edges meet. The size
        // is added in view units, so the content is taken to have the view's scale and rotation.
        var loX = p.X - (cornersMax.X - view.XMax);
        var hiX = p.X + (view.XMin - cornersMin.X);
        var loY = p.Y - (cornersMax.Y - view.YMax);
        var hiY = p.Y + (view.YMin - cornersMin.Y);
        // Content that fits is pinned where it is: both bounds equal its position, so neither
        // dragging nor NormalizedPosition moves it on this axis.
        if (size.X <= view.Width)
        {
            loX = hiX = p.X;
        }
        if (size.Y <= view.Height)
        {
            loY = hiY = p.Y;
        }
        // Lo/Hi as defined: moving the content right (higher x) shows its left part.
        return (new Vector2(Math.Min(loX, hiX), Math.Min(loY, hiY)), new Vector2(Math.Max(loX, hiX), Math.Max(loY, hiY)));
    }

    private Vector2 ViewPoint(RectTransform c, Vector2 local)
    {
        // Goes through world space, so the content need not be a direct child of the view.
        var world = c.Transform.TransformPoint(new Vector3(local, 0f));
        var inView = View.Transform.InverseTransformPoint(world);
        return new Vector2(inView.X, inView.Y);
    }
}
