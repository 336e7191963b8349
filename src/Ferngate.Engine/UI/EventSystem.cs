/*
 * Routes the mouse and touches to UI objects as hover, press, click, drag and scroll events, and
 * holds the settings and the selected object that go with them. PointerInput.Process raycasts at
 * each pointer's position and then handles hover, press, movement and release in that order. What
 * a pointer is doing lives in its PointerEventData, which is kept from frame to frame and handed
 * to the handlers. The input it reads describes a single frame, so Process expects one call per
 * frame. EventSystem is reached through the static Current, and without one the defaults apply.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>
/// Settings and queries of pointer handling. The engine routes pointers whether or not a scene has this
/// component; a disabled one switches pointer events off. The mouse is pointer −1 (left button) while no
/// finger touches the screen; each finger is a pointer of its own id.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [SerializeField] private int pixelDragThreshold = 10;

    /// <summary>
    /// The system enabled last. When it is destroyed, this stays null until another one is enabled.
    /// </summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Whether the mouse acts as a pointer; a backend that turns the mouse into a touch turns this off.</summary>
    public static bool MouseAsPointer { get; set; } = true;

    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    // A disabled system stays current, so that it switches events off.

    /// <summary>The object last pressed, kept until another is pressed or it is cleared.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => CurrentSelectedGameObject = go;

    /// <summary>Whether the pointer (−1 the mouse) is over a UI graphic that takes pointers.</summary>
    public static bool IsPointerOverUi(int pointerId = -1) => UiModule.Current.Pointers.IsOverUi(pointerId);

    public bool IsPointerOverGameObject(int pointerId = -1) => IsPointerOverUi(pointerId);

    /// <summary>
    /// The fallback equals the field's default, so a scene without the component drags the same way
    /// as one with an untouched component.
    /// </summary>
    internal static int DragThreshold => Current.IsAlive() ? Current.pixelDragThreshold : 10;

    internal static bool EventsOff => Current.IsAlive() && !Current.IsActiveAndEnabled;

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDestroy()
    {
        // An older system that is destroyed must not clear a newer one that has taken its place.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    internal void Select(GameObject? go) => CurrentSelectedGameObject = go;

    internal static void ResetStatics() => Current = null;
}

/// <summary>Turns this frame's mouse and touches into pointer events on the topmost raycast targets.</summary>
internal sealed class PointerInput
{
    private const int MousePointer = -1;
    private const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Keyed by finger id, or -1 for the mouse. A finger's entry goes when it lifts; the mouse's
    /// stays while touches take over, so that its hover state is still there afterwards.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];

    // A finger's data is kept after it lifts and restarted when it touches again: every tap would allocate.
    private readonly Dictionary<int, PointerEventData> lifted = [];
    /// <summary>
    /// The ids handled in this frame; Process compares them with the known pointers to find lost
    /// fingers.
    /// </summary>
    private readonly List<int> seen = [];
    private readonly List<int> stale = [];

    public bool Active => pointers.Count > 0;

    public void Reset()
    {
        pointers.Clear();
        lifted.Clear();
        EventSystem.ResetStatics();
    }

    /// <summary>
    /// Answers from the raycast of the last Process and makes none of its own; an unknown pointer
    /// is over nothing.
    /// </summary>
    public bool IsOverUi(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.IsValid;

    public PointerEventData? Get(int pointerId) => pointers.GetValueOrDefault(pointerId);

    public void Process(UiModule ui)
    {
        if (EventSystem.EventsOff)
        {
            // Presses and hovers in progress are ended properly, so that no control stays stuck in
            // its pressed look.
            ReleaseAll(ui);
            return;
        }
        seen.Clear();
        var touches = Input.Touches;
        if (touches.Length > 0)
        {
            foreach (var t in touches)
            {
                var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                ProcessPointer(ui, t.FingerId, t.Position, pressed: !ended, down: t.Phase == TouchPhase.Began, up: ended, touch: true);
                seen.Add(t.FingerId);
            }
            // The mouse is not processed while fingers touch, so a press it still holds is ended
            // here and would otherwise stay open.
            if (pointers.TryGetValue(MousePointer, out var mouse) && mouse.IsPressed)
            {
                Release(mouse, ui.Raycast(mouse.Position));
            }
        }
        else if (EventSystem.MouseAsPointer)
        {
            ProcessPointer(ui, MousePointer, Input.MousePosition, Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), touch: false);
            seen.Add(MousePointer);
            var wheel = Input.MouseScrollDelta;
            // Relies on the ProcessPointer call above, which has just updated PointerEnter. The
            // same event data served that call's events, so its used mark is cleared before the
            // scroll is sent.
            if (wheel != Vector2.Zero && pointers.TryGetValue(MousePointer, out var m) && m.PointerEnter is { } over)
            {
                m.ResetUsed();
                ExecuteEvents.ExecuteHierarchy(over, m, ExecuteEvents.Scroll);
            }
        }
        // Fingers that went without an end (a lost frame) are let go of.
        stale.Clear();
        foreach (var id in pointers.Keys)
        {
            if (!seen.Contains(id) && id != MousePointer)
            {
                // Gathered first, because the loop below removes entries from the dictionary being
                // walked here.
                stale.Add(id);
            }
        }
        foreach (var id in stale)
        {
            var p = pointers[id];
            if (p.IsPressed)
            {
                // An empty hit has no object under it, so the press gets its Up, and its EndDrag
                // if it was dragging, but no click.
                Release(p, default);
            }
            ExitAll(p);
            pointers.Remove(id);
            lifted[id] = p;
        }
    }

    /// <summary>
    /// Sends what is still owed to pressed and hovered objects, then forgets the pointers. On later
    /// frames with events switched off the dictionary is empty and nothing is sent again.
    /// </summary>
    private void ReleaseAll(UiModule ui)
    {
        foreach (var p in pointers.Values)
        {
            if (p.IsPressed)
            {
                Release(p, ui.Raycast(p.Position));
            }
            ExitAll(p);
        }
        pointers.Clear();
    }

    /// <summary>
    /// One call can carry a whole tap: if the button went down and up within the frame, down and up
    /// are both set, and the press and release below follow each other at once.
    /// </summary>
    private void ProcessPointer(UiModule ui, int id, Vector2 position, bool pressed, bool down, bool up, bool touch)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            if (lifted.Remove(id, out var old))
            {
                data = old;
                data.Restart(id, position);
            }
            else
            {
                // Starts at the current position, so the first Delta is zero and not a jump from
                // the origin.
                data = new PointerEventData { PointerId = id, Position = position };
            }
            pointers[id] = data;
        }
        // Must be taken before Position is overwritten on the next line.
        data.Delta = position - data.Position;
        data.Position = position;
        data.Button = PointerButton.Left;
        var hit = ui.Raycast(position);
        data.PointerCurrentRaycast = hit;
        data.ResetUsed();
        // Comes before the press, so a finger that has just landed sends Enter before Down.
        HandleEnterExit(data, hit.GameObject);
        if (down && !data.IsPressed)
        {
            Press(data, hit);
        }
        // The frame of the release counts as well, so the last stretch of a drag is delivered
        // before EndDrag.
        if (data.IsPressed && (pressed || up))
        {
            Move(data);
        }
        // Also releases when the button is merely found up, in case the frame that reported it was
        // missed.
        if ((up || !pressed) && data.IsPressed)
        {
            Release(data, hit);
        }
        // A lifted finger hovers over nothing, so everything it was over gets its Exit; the mouse
        // stays where it is and keeps hovering.
        if (touch && up)
        {
            ExitAll(data);
            pointers.Remove(id);
            lifted[id] = data;
        }
    }

    private static void Press(PointerEventData data, RaycastResult hit)
    {
        var go = hit.GameObject;
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.RawPointerPress = go;
        var press = ExecuteEvents.ExecuteHierarchy(go, data, ExecuteEvents.Down);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        // An object that handles clicks but not Down still counts as pressed, and so can be
        // selected and clicked.
        press ??= click;
        var now = Time.RealtimeSinceStartup;
        data.ClickCount = ReferenceEquals(press, data.PointerPress) && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = press;
        data.PointerClick = click;
        // Looked up separately from the press: in a button inside a scroll view, the button takes
        // the press and the scroll view the drag.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (EventSystem.Current.IsAlive())
        {
            // A press that finds no handler passes null and so clears the selection.
            EventSystem.Current.Select(press);
        }
    }

    private static void Move(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null || drag.IsDestroyed)
        {
            return;
        }
        // Measured from where the press began, in pixels: with a threshold of 10, a press at (100,
        // 100) becomes a drag at (106, 108). It keeps small shakes from spoiling a click.
        if (!data.Dragging && (data.Position - data.PressPosition).Length() >= EventSystem.DragThreshold)
        {
            ExecuteEvents.Execute(drag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
            if (!ReferenceEquals(data.PointerPress, drag))
            {
                // Dragging something else than what was pressed cancels the press and its click.
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.Up);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        // Can follow BeginDrag in the same frame, with this frame's delta only; movement made
        // below the threshold is not added. A pointer that rests sends nothing.
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute(drag, data, ExecuteEvents.Drag);
        }
    }

    private static void Release(PointerEventData data, RaycastResult hit)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.Up);
        var clickNow = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        // The click handler found under the pointer now must be the one found at the press.
        // Sliding off a button before letting go gives Up without Click, while moving between two
        // children of the same button still clicks.
        if (data.PointerPress is not null && data.EligibleForClick && clickNow is not null && ReferenceEquals(clickNow, data.PointerClick))
        {
            ExecuteEvents.Execute(clickNow, data, ExecuteEvents.Click);
        }
        if (data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }
        // Cleared only after the events, so that their handlers can still read the press and drag
        // state.
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.PointerClick = null;
    }

    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        // With the old object destroyed its parents can no longer be walked for Exit events, so
        // the Hovered list is used instead. The same path serves a pointer that has left all UI.
        if (target is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            ExitAll(data);
            if (target is null)
            {
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, target))
        {
            return;
        }
        // Ancestors shared by the old and new object get no events. Going from A to B within one
        // panel exits A and enters B, while the panel stays hovered throughout. Going from a child
        // to its parent only exits the child.
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is { } old)
        {
            for (var t = old.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.Exit);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        // Enter goes to the target first and then outward; without a common ancestor it reaches
        // the root.
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.Enter);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static void ExitAll(PointerEventData data)
    {
        // Hovered holds the whole chain of entered objects, ancestors included. Looping by index
        // lets handlers change the list without an enumeration throwing.
        for (var i = 0; i < data.Hovered.Count; i++)
        {
            ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.Exit);
        }
        data.Hovered.Clear();
        data.PointerEnter = null;
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        // Walks outward from a, so the first match is the innermost shared ancestor, which may be
        // a or b itself. Objects in separate trees share none and give null.
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                {
                    return ta.GameObject;
                }
            }
        }
        return null;
    }
}
