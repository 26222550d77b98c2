/*
 * Turns each frame's mouse and touch state into interface events, and tells the input state which
 * presses and keys the interface has taken. PollInput handles the mouse, then touches, then the
 * selected object. Each pointer's data lives in a dictionary between frames; Process moves it,
 * raycasts, updates hover and then runs press, drag, hold and release in that order. Raycasts
 * rebuild the layout of the root canvases through Collect and Walk and reverse the hits, so the
 * last drawn comes first. Scratch lists are instance fields refilled on use, so their contents
 * last only until the next call.
 */
using System.Numerics;
using RotorMech.Engine.Input;

namespace RotorMech.Engine.UI;

/// <summary>One object of an interface, laid out, with what its canvas groups allow.</summary>
public readonly record struct UiNode(GameObject gameObject, UiFrame frame, GroupState group);

/// <summary>A graphic under a pointer.</summary>
public readonly record struct RaycastResult(Graphic graphic, GameObject gameObject, int depth);

/// <summary>
/// Routes the mouse and touches to the interface at the start of each frame. A pointer goes to
/// the topmost graphic under it (later siblings over earlier ones, canvases by sorting order) and
/// from there to the nearest object up the parent chain that handles the event; a graphic that
/// blocks raycasts therefore stops the pointer even when it handles nothing itself.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    public const int MousePointerId = -1;

    public int Order => -100;

    readonly List<Canvas> canvases = new();
    /// <summary>
    /// Touch entries are removed when the finger ends or is cancelled; the mouse entry stays once
    /// created.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<RaycastResult> hits = new();
    readonly List<UiNode> nodes = new();
    /// <summary>
    /// Only grows, so a canvas that is disabled and enabled again gets a new, higher number and
    /// moves above others of equal sortingOrder.
    /// </summary>
    long registrations;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float dragThreshold = 10f;

    public GameObject? currentSelectedGameObject { get; private set; }

    public static EventSystem current => EngineContext.Current.GetService<EventSystem>();

    internal void Register(Canvas c)
    {
        // A repeated call keeps the canvas's number, and with it its place among equals.
        if (canvases.Contains(c)) return;
        c.registrationOrder = ++registrations;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>
    /// List.Sort is not stable, so ties need the registration number. Canvases registered 1, 2, 3
    /// with sorting orders 0, 5, 0 are drawn 1, 3, 2.
    /// </summary>
    static readonly Comparison<Canvas> DrawOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationOrder.CompareTo(b.registrationOrder);

    /// <summary>Root canvases in drawing order: the last is on top.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = new List<Canvas>(canvases.Count);
        CanvasesInDrawOrder(list);
        return list;
    }

    public void CanvasesInDrawOrder(List<Canvas> result)
    {
        result.Clear();
        // Nested canvases are registered too but left out here: Walk reaches their objects through
        // the root, and listing them would collect those twice.
        foreach (var c in canvases) if (c && c.isActiveAndEnabled && c.isRootCanvas) result.Add(c);
        result.Sort(DrawOrder);
    }

    /// <summary>Every active object of a canvas, laid out, in drawing order (parents before children, siblings in order).</summary>
    public static void Collect(Canvas canvas, List<UiNode> result)
    {
        result.Clear();
        if (!canvas.gameObject.activeInHierarchy) return;
        var root = canvas.gameObject;
        // Evaluate covers the groups on the root and above it, so Walk applies only those it meets
        // on children.
        Walk(root, UiLayout.CanvasFrame(canvas), CanvasGroup.Evaluate(root), result);
    }

    /// <summary>
    /// Expects frame and group to be final for go itself; it works out both for each child before
    /// recursing. An inactive child drops its whole subtree.
    /// </summary>
    static void Walk(GameObject go, UiFrame frame, GroupState group, List<UiNode> result)
    {
        result.Add(new UiNode(go, frame, group));
        // Index loops: the read-only views would box an enumerator per object per frame.
        var children = go.transform.children;
        for (int ci = 0; ci < children.Count; ci++)
        {
            var cg = children[ci].gameObject;
            if (!cg.activeInHierarchy) continue;
            var rt = cg.GetComponent<RectTransform>();
            // An object without a RectTransform takes no space of its own and hands its parent's
            // frame on to its children.
            var f = rt is null ? frame : frame.Child(rt);
            var g = group;
            var comps = cg.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not CanvasGroup grp || grp.destroyed || !grp.enabled) continue;
                // Alphas multiply: a group at 0.8 inside one at 0.5 gives 0.4. With
                // ignoreParentGroups it starts again from the default and gives 0.8.
                g = grp.ignoreParentGroups ? GroupState.Default.With(grp) : g.With(grp);
            }
            Walk(cg, f, g, result);
        }
    }

    /// <summary>Graphics under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        CanvasesInDrawOrder(ordered);
        int depth = 0;
        var found = results;
        foreach (var canvas in ordered)
        {
            Collect(canvas, nodes);
            foreach (var n in nodes)
            {
                // Counted for each collected object, hit or not, and across canvases, so depth is
                // the place in the overall drawing order, starting at 1.
                depth++;
                // Skips this object alone: a child whose group ignores its parents can still be
                // hit.
                if (!n.group.blocksRaycasts) continue;
                var comps = n.gameObject.components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                    // One hit per object is enough, as events go to objects and not to single
                    // graphics.
                    if (g.Raycast(screenPoint, n.frame)) { found.Add(new RaycastResult(g, n.gameObject, depth)); break; }
                }
            }
        }
        // Found in drawing order; the last drawn is the topmost.
        results.Reverse();
    }

    readonly List<Canvas> ordered = new();

    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    /// <summary>Whether the mouse (or the given finger) is over a graphic that catches pointers.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId)
        => pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast != null;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == currentSelectedGameObject) return;
        var old = currentSelectedGameObject;
        // Set before the handlers run, so they already see the new selection; the old object is
        // told first.
        currentSelectedGameObject = go;
        var data = new BaseEventData();
        if (old != null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        if (go != null) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(data));
    }

    // ---- the frame ----

    public void PollInput()
    {
        var ctx = EngineContext.Current;
        var input = ctx.Input;
        input.BeginFrame();
        // Unscaled time keeps double-click timing independent of the game's time scale.
        float now = ctx.Time.unscaledTime;
        ProcessMouse(input, now);
        ProcessTouches(input, now);
        // Comes last so that it sees the selection left by this frame's presses.
        ProcessSelected(input);
    }

    PointerEventData Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new PointerEventData { pointerId = id };
        return p;
    }

    void ProcessMouse(InputState input, float now)
    {
        var p = Pointer(MousePointerId);
        if (input.CursorCaptured || !input.MousePresent)
        {
            // Mouse look: the hidden cursor presses nothing on screen.
            Cancel(p);
            // Clears the flag for new presses, so that gameplay gets them while the cursor is
            // captured.
            for (int b = 0; b < 3; b++) if (input.GetMouseButtonDown(b)) input.SetMouseButtonOverUi(b, false);
            return;
        }
        // Only button 0 presses controls; the other two are merely flagged below when they go down
        // over a graphic.
        Process(p, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), now);
        // Presses that land on the interface are not also gameplay clicks.
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButtonDown(b)) input.SetMouseButtonOverUi(b, p.pointerCurrentRaycast != null);
    }

    void ProcessTouches(InputState input, float now)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // The mouse already has its own pointer; its touch twin is for gameplay code.
            if (t.fingerId == InputState.MouseTouchId && input.MouseActsAsTouch) continue;
            var p = Pointer(t.fingerId);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    // A finger that begins again without having ended first lets go of its old
                    // press, with no click.
                    if (p.pressed) Cancel(p);
                    // Set beforehand so that Process finds a delta of zero and not a jump from the
                    // old or default position.
                    p.position = t.position;
                    Process(p, t.position, true, false, now);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Process(p, t.position, false, false, now);
                    break;
                case TouchPhase.Ended:
                    Process(p, t.position, false, true, now);
                    // A lifted finger hovers over nothing, so exit events must go out before its
                    // data is dropped.
                    EnterExit(p, null);
                    pointers.Remove(t.fingerId);
                    break;
                // Any other phase ends the touch without a click.
                default:
                    Cancel(p);
                    pointers.Remove(t.fingerId);
                    break;
            }
        }
    }

    void ProcessSelected(InputState input)
    {
        var sel = currentSelectedGameObject;
        if (sel is not null && (sel == null || !sel.activeInHierarchy))
        {
            SetSelectedGameObject(null);
            sel = null;
        }
        if (sel != null) ExecuteEvents.Execute<IUpdateSelectedHandler>(sel, h => h.OnUpdateSelected(new BaseEventData()));
        // Reads the selection afresh, because the handler above may have changed it or the field's
        // focus.
        input.KeyboardTakenByUi = currentSelectedGameObject != null && currentSelectedGameObject.GetComponent<InputField>() is { isFocused: true } f && f.isActiveAndEnabled;
    }

    /// <summary>
    /// The order matters. Press comes before Release, so a press and release within one frame still
    /// make a click, and Release comes last because it wipes the state that Drag and Hold read.
    /// </summary>
    void Process(PointerEventData p, Vector2 position, bool pressedNow, bool releasedNow, float now)
    {
        // Must precede the assignment below: moving from (100, 50) to (108, 50) gives (8, 0).
        p.delta = position - p.position;
        p.position = position;
        var hit = RaycastTop(position);
        p.pointerCurrentRaycast = hit;
        EnterExit(p, hit);
        if (pressedNow) Press(p, hit, now);
        if (p.pressed)
        {
            Drag(p);
            Hold(p);
        }
        if (releasedNow && p.pressed) Release(p, p.pointerCurrentRaycast);
    }

    readonly List<GameObject> chain = new();
    readonly List<GameObject> previous = new();

    /// <summary>The selection, presses and hovers of a left scene's objects are let go: the event
    /// system outlives scenes, and one such reference keeps a whole object tree alive.</summary>
    void IEngineSystem.SceneUnloaded()
    {
        // Turns a destroyed object into a true null, which frees the reference. Objects that are
        // still alive are kept, and no exit, up or deselect events are sent.
        static GameObject? Live(GameObject? go) => go is not null && go ? go : null;
        currentSelectedGameObject = Live(currentSelectedGameObject);
        foreach (var p in pointers.Values)
        {
            p.pointerCurrentRaycast = Live(p.pointerCurrentRaycast);
            p.rawPointerPress = Live(p.rawPointerPress);
            p.pointerPress = Live(p.pointerPress);
            p.pointerDrag = Live(p.pointerDrag);
            p.pointerEnter = Live(p.pointerEnter);
            p.hovered.RemoveAll(static go => !go);
        }
        // Iterates over a copy of the keys because the loop writes to the dictionary.
        foreach (var id in lastPresses.Keys.ToArray()) lastPresses[id] = Live(lastPresses[id]);
        chain.Clear();
    }

    /// <summary>
    /// Hover covers the hit object and all its ancestors, nearest first. Moving from button A to
    /// button B in the same panel sends exit to A and enter to B; the panel is in both chains and
    /// hears nothing. A null hit gives an empty chain, so everything hovered is exited.
    /// </summary>
    void EnterExit(PointerEventData p, GameObject? hit)
    {
        chain.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        p.pointerEnter = hit;
        if (chain.Count == p.hovered.Count && chain.SequenceEqual(p.hovered)) return;
        previous.Clear();
        previous.AddRange(p.hovered);
        // Updated before any handler runs, so handlers find the new hover list on the pointer.
        p.hovered.Clear();
        p.hovered.AddRange(chain);
        // Handlers may move the pointer's objects about; work from copies.
        var now = chain.ToArray();
        foreach (var old in previous)
            if (!now.Contains(old) && old != null) ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(old, p, static (h, e) => h.OnPointerExit(e));
        foreach (var go in now)
            if (!previous.Contains(go)) ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(go, p, static (h, e) => h.OnPointerEnter(e));
        // Scratch only: held on to, it would keep a left scene's objects alive.
        previous.Clear();
    }

    void Press(PointerEventData p, GameObject? hit, float now)
    {
        p.pressed = true;
        p.eligibleForClick = true;
        p.dragging = false;
        // Reset on each press; Drag reads it later, so a handler may clear it to start dragging
        // without the threshold.
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.rawPointerPress = hit;
        p.button = PointerButton.Left;

        // The nearest object up the chain that can be selected. Pressing empty space or a plain
        // graphic gives null and so clears the selection.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(selectable);

        // Whoever takes the pointer-down owns the press; failing that, the nearest click handler
        // does, so a control that handles only clicks still works.
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, p, static (h, e) => h.OnPointerDown(e))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // With the mouse, presses on one control at 1.0 s and 1.2 s count 1 and 2; a third at 1.6
        // s comes 0.4 s after the second and counts 1 again. The comparison needs the previous
        // press, so lastPresses is updated afterwards.
        p.clickCount = press != null && press == lastPress(p) && now - p.clickTime < 0.3f ? p.clickCount + 1 : 1;
        p.clickTime = now;
        p.pointerPress = press;
        lastPresses[p.pointerId] = press;

        // Looked up separately from the press: a button inside a draggable panel takes the press
        // while the panel is the drag target.
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.pointerDrag != null) ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(p.pointerDrag, p, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    readonly Dictionary<int, GameObject?> lastPresses = new();
    GameObject? lastPress(PointerEventData p) => lastPresses.GetValueOrDefault(p.pointerId);

    void Drag(PointerEventData p)
    {
        var drag = p.pointerDrag;
        if (drag == null) return;
        if (!p.dragging)
        {
            // Compares squares to avoid a root. With the threshold at 10, a move of (6, 8) gives
            // 36 + 64 = 100 and just starts the drag.
            bool far = (p.position - p.pressPosition).LengthSquared() >= dragThreshold * dragThreshold;
            if (p.useDragThreshold && !far) return;
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(drag, p, static (h, e) => h.OnBeginDrag(e));
            p.dragging = true;
            if (p.pointerPress != drag)
            {
                // The drag takes the pointer over: the pressed control lets go without a click.
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.eligibleForClick = false;
                // Cleared so that Hold and Release no longer reach the control that lost the
                // pointer.
                p.pointerPress = null;
            }
            // The starting frame sends a drag event as well, so the movement that crossed the
            // threshold is not lost.
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(drag, p, static (h, e) => h.OnDrag(e));
            return;
        }
        // Once dragging, a pointer that rests sends nothing.
        if (p.delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler, PointerEventData>(drag, p, static (h, e) => h.OnDrag(e));
    }

    /// <summary>
    /// Runs on each processed frame of a press, the first included. The pressed control and the
    /// drag target both hear it, but only once when they are the same object.
    /// </summary>
    static void Hold(PointerEventData p)
    {
        var a = p.pointerPress;
        var b = p.pointerDrag;
        if (a != null) ExecuteEvents.Execute<IPointerHoldHandler, PointerEventData>(a, p, static (h, e) => h.OnPointerHold(e));
        if (b != null && b != a) ExecuteEvents.Execute<IPointerHoldHandler, PointerEventData>(b, p, static (h, e) => h.OnPointerHold(e));
    }

    void Release(PointerEventData p, GameObject? hit)
    {
        var press = p.pointerPress;
        if (press != null) ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, p, static (h, e) => h.OnPointerUp(e));
        // A click needs the release over the same control that took the press.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // When the pressed control is also the drag target it stays eligible, so a drag that ends
        // over it still clicks.
        if (press != null && press == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(press, p, static (h, e) => h.OnPointerClick(e));
        if (p.dragging && p.pointerDrag != null) ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(p.pointerDrag, p, static (h, e) => h.OnEndDrag(e));
        // Comes after the handlers, which may read the press and drag state from the pointer.
        EndPress(p);
    }

    /// <summary>
    /// Ends a press with pointer-up and end-drag but never a click, then leaves all hovered
    /// objects. Repeating it on an idle pointer sends no events, which matters because ProcessMouse
    /// calls it each frame while the cursor is captured.
    /// </summary>
    void Cancel(PointerEventData p)
    {
        if (p.pressed)
        {
            if (p.pointerPress != null) ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(p.pointerPress, p, static (h, e) => h.OnPointerUp(e));
            if (p.dragging && p.pointerDrag != null) ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(p.pointerDrag, p, static (h, e) => h.OnEndDrag(e));
            EndPress(p);
        }
        p.pointerCurrentRaycast = null;
        EnterExit(p, null);
    }

    /// <summary>
    /// Leaves the click count and time alone, since the next press needs them to detect a double
    /// click.
    /// </summary>
    static void EndPress(PointerEventData p)
    {
        p.pressed = false;
        p.eligibleForClick = false;
        p.dragging = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
    }
}
