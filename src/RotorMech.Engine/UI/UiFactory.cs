/*
 * Assembles small trees of interface objects, each under a given parent except the canvas, and
 * returns the component a caller is most likely to set up further. Two helpers make the
 * rectangles, one at an anchor point and one filling the parent; the image and text builders add a
 * graphic to those, and the larger controls combine them. In the interactive controls the root's
 * image takes the pointer, while labels, fills and knobs are kept out of raycasts so that they
 * don't block it. Nothing is cached, so repeated calls with the same name build separate objects.
 */
using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.UI;

/// <summary>Builds the usual interface objects in one call each, for scene builders.</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchor points as fractions of the parent's rectangle, x to the right and y up, so (0, 1) is
    /// its top left corner.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = Vector2.Zero;
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = Vector2.One;

    /// <summary>
    /// Takes no parent: the canvas becomes the root to pass to the other builders.
    /// </summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    /// <summary>An empty object with a rectangle at one anchor point of its parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>(r => r.Place(anchor, size, position));
    }

    /// <summary>An empty object filling its parent.</summary>
    public static RectTransform CreateStretched(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>(r => r.Stretch());
    }

    /// <summary>A full-size coloured panel that catches pointers, with a group to show and hide it.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        var rt = CreateStretched(parent, name);
        rt.gameObject.AddComponent<CanvasGroup>();
        return rt.gameObject.AddComponent<Image>(i => i.color = color);
    }

    /// <summary>
    /// A null colour means white, because a Color can't be written as a parameter's default value;
    /// a null sprite is handed on as it is.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null, Picture? sprite = null)
    {
        var rt = CreateRect(parent, name, anchor, size, position);
        return rt.gameObject.AddComponent<Image>(i => { i.color = color ?? Color.white; i.sprite = sprite; });
    }

    /// <summary>A text that fills its parent.</summary>
    public static Text CreateText(Transform parent, string name, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = CreateStretched(parent, name);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            // The setters guard these two: a null text becomes empty and the font size is held to
            // 1 … 500.
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            t.color = color ?? Color.black;
        });
    }

    /// <summary>
    /// Image and button share one object and the label is a child. Text turns its raycastTarget off
    /// when constructed, so a press on the label reaches the image behind it.
    /// </summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var image = CreateImage(parent, name, anchor, size, position, color ?? new Color(0.95f, 0.95f, 0.95f));
        var button = image.gameObject.AddComponent<Button>();
        // The label is 45% of the button's height, held to 12 … 28 and cut to a whole number:
        // height 50 gives 22, height 20 gives 12, height 80 gives 28.
        CreateText(image.transform, "Text", label, (int)MathF.Max(12f, MathF.Min(28f, size.Y * 0.45f)));
        return button;
    }

    /// <summary>A slider with a background, a fill and a handle, 0 … 1.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, bool withHandle = true)
    {
        var root = CreateRect(parent, name, anchor, size, position);
        var background = root.gameObject.AddComponent<Image>(i => i.color = new Color(0.2f, 0.2f, 0.2f, 0.8f));
        var fillArea = CreateStretched(root.transform, "Fill Area");
        var fill = CreateStretched(fillArea.transform, "Fill");
        fill.gameObject.AddComponent<Image>(i => { i.color = new Color(0.3f, 0.75f, 1f); i.raycastTarget = false; });
        // Stays null without a handle, and the slider then gets no handleRect.
        RectTransform? handle = null;
        if (withHandle)
        {
            var handleArea = CreateStretched(root.transform, "Handle Slide Area");
            // As tall as the track (the slider stretches it vertically), as wide as it is tall.
            handle = CreateRect(handleArea.transform, "Handle", Vector2.Zero, new Vector2(size.Y, 0f), Vector2.Zero);
            handle.gameObject.AddComponent<Image>(i => { i.sprite = UiTextures.circle; i.raycastTarget = false; });
        }
        // Added to the root, beside the background image, which is the only graphic here left to
        // catch pointers.
        return root.gameObject.AddComponent<Slider>(s =>
        {
            s.fillRect = fill;
            s.handleRect = handle;
            s.targetGraphic = background;
        });
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = CreateImage(parent, name, anchor, size, position, Color.white);
        // Half the field's height but at least 12: height 40 gives 20, height 20 gives 12. Both
        // texts use it, so the placeholder and the typed text match.
        int fs = (int)MathF.Max(12f, size.Y * 0.5f);
        var ph = CreateText(image.transform, "Placeholder", placeholder, fs, TextAnchor.MiddleLeft, new Color(0.2f, 0.2f, 0.2f, 0.5f));
        // Must stay equal to the margins of the typed text below, or the text would jump when it
        // takes the placeholder's place.
        ph.GetComponent<RectTransform>()!.Stretch(10f, 4f, 10f, 4f);
        var text = CreateText(image.transform, "Text", "", fs, TextAnchor.MiddleLeft);
        // Without wrapping, Layout breaks only at explicit line breaks, so a long entry stays on
        // one line instead of losing its wrapped lines to vertical truncation.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.GetComponent<RectTransform>()!.Stretch(10f, 4f, 10f, 4f);
        return image.gameObject.AddComponent<InputField>(f => { f.textComponent = text; f.placeholder = ph; });
    }

    /// <summary>A round stick base with its knob, feeding two virtual axes.</summary>
    public static VirtualJoystick CreateJoystick(Transform parent, string name, Vector2 anchor, float diameter, Vector2 position, string horizontalAxis = "Horizontal", string verticalAxis = "Vertical")
    {
        // The stick's movementRange is left at 0, so full deflection is half this square's side: a
        // diameter of 200 gives a range of 100 and a knob 90 wide.
        var area = CreateImage(parent, name, anchor, new Vector2(diameter, diameter), position, new Color(1f, 1f, 1f, 0.25f), UiTextures.circle);
        // Anchored at the centre because the stick writes the knob's anchoredPosition as an offset
        // from the middle of the area.
        var knob = CreateImage(area.transform, "Knob", Center, new Vector2(diameter * 0.45f, diameter * 0.45f), Vector2.Zero, new Color(1f, 1f, 1f, 0.7f), UiTextures.circle);
        // A press on the knob has to land on the area, whose object carries the pointer handlers.
        knob.raycastTarget = false;
        return area.gameObject.AddComponent<VirtualJoystick>(j =>
        {
            j.handle = knob.GetComponent<RectTransform>();
            j.horizontalAxisName = horizontalAxis;
            j.verticalAxisName = verticalAxis;
        });
    }

    /// <summary>A transparent area that turns the view; it still catches pointers.</summary>
    public static LookPad CreateLookPad(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name, parent);
        // With sizeDelta zero the rectangle spans exactly the two anchors: (0.5, 0) to (1, 1)
        // covers the parent's right half at any window size.
        go.AddComponent<RectTransform>(r => { r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.sizeDelta = Vector2.Zero; });
        go.AddComponent<Image>(i => i.color = Color.clear);
        return go.AddComponent<LookPad>();
    }

    /// <summary>A round on-screen button holding the virtual button <paramref name="buttonName"/>.</summary>
    public static VirtualButton CreateVirtualButton(Transform parent, string name, string label, string buttonName, Vector2 anchor, float diameter, Vector2 position)
    {
        var image = CreateImage(parent, name, anchor, new Vector2(diameter, diameter), position, new Color(1f, 1f, 1f, 0.45f), UiTextures.circle);
        // A quarter of the diameter but at least 12: 120 gives 30, 40 gives 12.
        CreateText(image.transform, "Text", label, (int)MathF.Max(12f, diameter * 0.25f), TextAnchor.MiddleCenter, Color.white);
        // With an empty buttonName the button still shows, but a press holds no virtual button.
        return image.gameObject.AddComponent<VirtualButton>(b => b.buttonName = buttonName);
    }

    public static MinimapWidget CreateMinimap(Transform parent, string name, Vector2 anchor, float diameter, Vector2 position)
    {
        var rt = CreateRect(parent, name, anchor, new Vector2(diameter, diameter), position);
        return rt.gameObject.AddComponent<MinimapWidget>();
    }

    /// <summary>A throttle display with a horizontal fill; pass the game's strip to follow it.</summary>
    public static ThrottleStrip CreateThrottleStrip(Transform parent, string name, TouchStrip? strip = null)
    {
        // This place and size last only if strip is null, when the component makes its own strip
        // over this rectangle. With a strip given, each update moves and resizes the rectangle to
        // that strip's area.
        var rt = CreateRect(parent, name, Vector2.Zero, new Vector2(640f, 50f), Vector2.Zero);
        // Both images ignore pointers, as the strip reads touches straight from the input and
        // needs no pointer events.
        rt.gameObject.AddComponent<Image>(i => { i.color = new Color(0f, 0f, 0f, 0.25f); i.raycastTarget = false; });
        var fill = CreateStretched(rt.transform, "Fill").gameObject.AddComponent<Image>(i =>
        {
            i.color = new Color(1f, 0.75f, 0.2f, 0.6f);
            // ThrottleStrip writes the slide value to fillAmount on each update, so the bar's
            // length comes from the fill and not from its rectangle.
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
        return rt.gameObject.AddComponent<ThrottleStrip>(t => { t.strip = strip; t.fill = fill; });
    }
}
