using System.Numerics;

namespace RotorMech.Engine.UI;

public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
}

public enum PointerButton { Left, Right, Middle }

/// <summary>One pointer (the mouse, or a finger) as the interface sees it. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>−1 for the mouse; a touch's finger id otherwise.</summary>
    public int pointerId { get; internal set; }
    public PointerButton button { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>What was hit under the pointer this frame (topmost), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>What was hit when the press began.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object that took the press (a press or click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>A drag handler may clear this when a drag begins so that it follows the finger from its first pixel.</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    internal bool pressed;
    internal readonly List<GameObject> hovered = new();
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Every frame while a press that this object took is held (on-screen sticks keep their axes alive).</summary>
public interface IPointerHoldHandler : IEventSystemHandler { void OnPointerHold(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
/// <summary>Every frame while the object is selected (keyboard entry).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData e); }

/// <summary>Sends events to components: to the first object up the parent chain that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object from <paramref name="go"/> upward with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        }
        return false;
    }

    /// <summary>Calls every enabled handler on <paramref name="go"/>; returns whether there was one.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler =>
        Execute<T, Action<T>>(go, call, static (h, c) => c(h));

    // Handlers may add or remove components, or send further events: each call works from its own
    // part of this buffer, so that pointer routing every frame allocates nothing.
    [ThreadStatic] static List<Component>? handlers;

    /// <summary>As <see cref="Execute{T}(GameObject?, Action{T})"/>, passing <paramref name="arg"/> to a
    /// call that need not capture it.</summary>
    public static bool Execute<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go.activeInHierarchy) return false;
        var buf = handlers ??= new();
        int start = buf.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T) buf.Add(comps[i]);
        bool any = false;
        try
        {
            for (int i = start; i < buf.Count; i++)
            {
                var c = buf[i];
                if (c is not T h || c.destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
                any = true;
                try { call(h, arg); }
                catch (Exception e) { EngineContext.Current.ReportException(e, $"{c.GetType().Name}.{typeof(T).Name} on {go.name}"); }
            }
        }
        finally { buf.RemoveRange(start, buf.Count - start); }
        return any;
    }

    /// <summary>Sends to the nearest handler up the chain; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }

    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        Execute(target, arg, call);
        return target;
    }
}
