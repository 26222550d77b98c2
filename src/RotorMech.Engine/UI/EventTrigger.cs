/*
 * Routes pointer, drag and selection events to callbacks kept in a list. The interface handlers
 * each pass their own event type and data to Run, which invokes the matching entries in list
 * order.
 */
namespace RotorMech.Engine.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Select, Deselect }

/// <summary>
/// A list of entries, each running its callback when its kind of pointer event reaches the
/// object. Entries are independent: two click entries both run on one click.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Typed to the base event data because Select and Deselect carry no PointerEventData; a
    /// pointer callback has to cast to reach pointer details.
    /// </summary>
    public sealed class TriggerEvent : UiEvent<BaseEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers = new();

    void Run(EventTriggerType type, BaseEventData e)
    {
        // Loops over a copy, so a callback may add or remove entries without the enumeration
        // throwing. An entry added meanwhile is not run by this pass, while a removed one still
        // is. A null callback is skipped.
        foreach (var entry in triggers.ToArray())
            if (entry.eventID == type) entry.callback?.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);
    public void OnSelect(BaseEventData e) => Run(EventTriggerType.Select, e);
    public void OnDeselect(BaseEventData e) => Run(EventTriggerType.Deselect, e);
}
