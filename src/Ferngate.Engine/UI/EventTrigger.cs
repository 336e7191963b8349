/*
 * Routes the pointer events of one object to callbacks held in a list of bindings. Each interface
 * method pairs its event with the matching type and hands both to Run, which invokes the bindings
 * of that type in list order. Bindings come from the serialized list or from Add, and both kinds
 * share that list.
 */
namespace Ferngate.Engine.UI;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}

/// <summary>Binds pointer events of its object to calls set in scene data (or listeners added in code).</summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>One binding: the event and what it calls (methods with no parameter or a <see cref="PointerEventData"/> one).</summary>
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent<PointerEventData> callback = new();
    }

    [SerializeField] private List<Entry> triggers = [];

    /// <summary>
    /// Hands out the live list, not a copy, so entries added or removed here count from the next
    /// event on.
    /// </summary>
    public List<Entry> Triggers => triggers;

    /// <summary>Adds a code listener for one event type.</summary>
    public void Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        // Makes a new entry even if the type already has one; a listener added twice is called
        // twice.
        var entry = new Entry { eventID = type };
        entry.callback.AddListener(listener);
        triggers.Add(entry);
    }

    private void Run(EventTriggerType type, PointerEventData data)
    {
        // A callback must not add or remove entries of this list: changing a List during foreach
        // makes the next step throw InvalidOperationException.
        foreach (var e in triggers)
        {
            if (e.eventID == type)
            {
                e.callback.Invoke(data);
            }
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
}
