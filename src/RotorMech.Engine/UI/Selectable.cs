using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint, SpriteSwap }

/// <summary>Tints of a control's looks, multiplied into its target graphic's colour.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static ColorBlock defaultColorBlock => new(
        Color.white,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Pictures for a control's looks when its transition swaps sprites (null keeps the image's own).</summary>
public record struct SpriteState(Picture? highlightedSprite, Picture? pressedSprite, Picture? selectedSprite, Picture? disabledSprite);

/// <summary>
/// A control the player can operate: it has an interactable switch (also cleared by a canvas group
/// above it), and hover, pressed and disabled looks shown through its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    bool interactableValue = true;
    Graphic? target;
    bool targetChosen;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }
    /// <summary>Whether being selected shows (fields that keep the keyboard do; a tapped button should not stay lit).</summary>
    protected virtual bool showsSelection => false;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value) isPointerDown = false;
        }
    }

    /// <summary>The graphic that shows the looks; the first graphic on the same object unless set.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (!targetChosen) { targetChosen = true; Link(GetComponent<Graphic>()); }
            return target;
        }
        set { targetChosen = true; Link(value); }
    }

    void Link(Graphic? g)
    {
        if (target is not null && target.tintedBy == this) target.tintedBy = null;
        target = g;
        if (g is not null) g.tintedBy = this;
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactableValue && CanvasGroup.Evaluate(gameObject).interactable;

    public virtual SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            if (hasSelection && showsSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    internal Color CurrentTint
    {
        get
        {
            if (transition != Transition.ColorTint) return Color.white;
            return currentSelectionState switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Selected => colors.selectedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            };
        }
    }

    internal Picture? CurrentSprite
    {
        get
        {
            if (transition != Transition.SpriteSwap) return null;
            return currentSelectionState switch
            {
                SelectionState.Highlighted => spriteState.highlightedSprite,
                SelectionState.Pressed => spriteState.pressedSprite,
                SelectionState.Selected => spriteState.selectedSprite,
                SelectionState.Disabled => spriteState.disabledSprite,
                _ => null,
            };
        }
    }

    protected override void Awake() => _ = targetGraphic;

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
    }

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) isPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;
    public virtual void OnSelect(BaseEventData e) => hasSelection = true;
    public virtual void OnDeselect(BaseEventData e) => hasSelection = false;
}

/// <summary>A push button: a click (press and release over it) runs its listeners while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>What a click does, for keyboard shortcuts and scripts; does nothing when not interactable.</summary>
    public void Press()
    {
        if (isActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float minV, maxV = 1f, val;
    bool whole;

    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start of the slider to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Anchored at the value.</summary>
    public RectTransform? handleRect;
    public UiEvent<float> onValueChanged { get; } = new();

    public float minValue { get => minV; set { if (float.IsFinite(value)) { minV = value; Set(val, false); } } }
    public float maxValue { get => maxV; set { if (float.IsFinite(value)) { maxV = value; Set(val, false); } } }
    public bool wholeNumbers { get => whole; set { whole = value; Set(val, false); } }

    public float value
    {
        get => val;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => MathF.Abs(maxV - minV) < 1e-9f ? 0f : Mathx.InverseLerp(minV, maxV, val);
        set => Set(Mathx.Lerp(minV, maxV, value), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(minV, maxV), hi = MathF.Max(minV, maxV);
        v = Mathx.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        bool changed = v != val;
        val = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    bool reverse => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (reverse) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = reverse ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    void FollowPointer(PointerEventData e)
    {
        // The track is the area the handle (or the fill) moves in.
        var track = handleRect?.transform.parent?.gameObject ?? fillRect?.transform.parent?.gameObject ?? gameObject;
        var r = UiLayout.FrameOf(track).screenRect;
        float along = axis == 0 ? (r.width > 0f ? (e.position.X - r.x) / r.width : 0f) : (r.height > 0f ? (e.position.Y - r.y) / r.height : 0f);
        along = Mathx.Clamp01(along);
        normalizedValue = reverse ? 1f - along : along;
    }
}
