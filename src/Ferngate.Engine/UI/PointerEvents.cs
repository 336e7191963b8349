/*
 * Holds the state of a pointer, declares the interfaces through which components receive pointer
 * events, and delivers those events. A caller passes an object, the pointer's data and one of the
 * ready-made delegates to ExecuteEvents, which calls the matching live components on that object.
 * GetEventHandler and ExecuteHierarchy first climb the parents to find an object that can respond.
 * The same PointerEventData travels through the handlers, so what one of them marks on it is
 * visible to the next.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>What a pointer hit: the object, the graphic, and where.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public Graphic? Graphic;
    public Vector2 ScreenPosition;
    public int SortingOrder;

    /// <summary>
    /// A default result has no object and so counts as no hit.
    /// </summary>
    public readonly bool IsValid => GameObject is not null;
}

/// <summary>
/// One pointer (the mouse, id −1, or a finger by its id) as UI handlers see it. Positions are screen pixels,
/// bottom-left origin. One object per pointer is reused from event to event.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }
    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerClick { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Marked by a handler that took the event.</summary>
    public bool Used { get; private set; }

    /// <summary>
    /// Stays set until ResetUsed or Restart clears it. Execute does not look at it, so further
    /// handlers on the same object are still called.
    /// </summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    /// <summary>
    /// Restart empties this list instead of replacing it, so its storage is kept with the reused
    /// pointer object.
    /// </summary>
    internal readonly List<GameObject> Hovered = [];

    /// <summary>Back to a fresh pointer's state, for a finger that touches down again.</summary>
    internal void Restart(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        Delta = PressPosition = Vector2.Zero;
        Button = default;
        // Object references must go too, or a new touch would inherit the hover, press and drag
        // targets of the earlier one.
        PointerEnter = PointerPress = RawPointerPress = PointerDrag = PointerClick = null;
        PointerCurrentRaycast = PointerPressRaycast = default;
        Dragging = EligibleForClick = IsPressed = Used = false;
        ClickCount = 0;
        ClickTime = 0f;
        Hovered.Clear();
    }
}

/// <summary>
/// A common base without members, which lets ExecuteEvents constrain its type parameter and keep
/// handlers of different kinds in one list.
/// </summary>
public interface IEventSystemHandler;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>Sends an event to every live handler of a type on one object.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Each thread has its own list, created on first use in Execute because a thread-static
    /// initializer would run for one thread only.
    /// </summary>
    [ThreadStatic] private static List<IEventSystemHandler>? scratch;

    /// <summary>
    /// Applies the same test as Execute, so an object found through it has a handler that Execute
    /// will collect.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.components)
        {
            if (c is T && IsLive(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object itself or the nearest one above it with a live handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // The climb includes the starting object and ends at the root; a null start gives null.
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on each live handler on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed)
        {
            return false;
        }
        // The list serves as a stack so that a handler may raise another event. If the outer call
        // holds entries 0 and 1, a nested one starts at 2 and removes its own entries before
        // returning, leaving the outer range intact.
        var list = scratch ??= [];
        var start = list.Count;
        // Handlers are collected before any is called, because a handler may add or remove
        // components, and that must not disturb this enumeration.
        foreach (var c in go.components)
        {
            if (c is T && IsLive(c))
            {
                list.Add((IEventSystemHandler)c);
            }
        }
        var any = list.Count > start;
        for (var i = start; i < list.Count; i++)
        {
            var handler = (T)list[i];
            // Checked again because an earlier handler in this loop may have disabled this one or
            // deactivated its object.
            if (handler is Behaviour b && !b.IsActiveAndEnabled)
            {
                continue;
            }
            // A failure is logged per handler, so the remaining ones still run and the list is
            // still trimmed below.
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                // The cast goes through object because T is only known as an interface; it holds
                // because the entries came from the object's components.
                var component = (Component)(object)handler;
                Debug.LogException(e, $"{typeof(T).Name} of {component.GetType().Name} on '{component.GameObject.Path}' failed");
            }
        }
        list.RemoveRange(start, list.Count - start);
        // Tells whether handlers were collected, so it is true even if they were then skipped or
        // threw.
        return any;
    }

    /// <summary>Like <see cref="Execute{T}"/> on the nearest object at or above <paramref name="go"/> that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // With no handler up the chain the target is null; Execute then does nothing and null is
        // returned.
        var target = GetEventHandler<T>(go);
        Execute(target, data, call);
        return target;
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state here and only need to be
    /// undestroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>
    /// These delegates are created once and capture nothing, so sending an event allocates no new
    /// delegate; their types also let the compiler infer T in Execute.
    /// </summary>
    internal static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, d) => h.OnPointerEnter(d);
    internal static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, d) => h.OnPointerExit(d);
    internal static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, d) => h.OnPointerDown(d);
    internal static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, d) => h.OnPointerUp(d);
    internal static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, d) => h.OnPointerClick(d);
    internal static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    internal static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    internal static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    internal static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
}
